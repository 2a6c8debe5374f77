using System.Numerics;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Input;

namespace BrindleCup.Platform.Gui;

/// <summary>What kind of GUI pass is running.</summary>
public enum GuiPassKind
{
    PointerDown,
    PointerUp,
    Repaint,

    /// <summary>A pass with no pointer in which the button the keys or pad chose (or a shortcut's button) clicks.</summary>
    Command,
}

public enum GuiCommandKind
{
    Texture,
    Button,
    Label,

    /// <summary>The frame round the button that keys and the pad would press (drawn last, over everything).</summary>
    Highlight,
}

/// <summary>Which look of its style a button shows.</summary>
public enum ButtonLook
{
    Normal,
    Hover,
    Active,
}

/// <summary>
/// One element drawn by the repaint pass: canvas rectangle, the GUI matrix in force, and what supplied the
/// picture or style (its name, e.g. the scene-data field).
/// </summary>
public sealed record GuiCommand(
    GuiCommandKind Kind,
    string Source,
    Rect Rect,
    Matrix4x4 Matrix,
    Texture? Texture,
    GuiStyle? Style,
    string Text,
    ButtonLook Look)
{
    /// <summary>How opaque the element is drawn, 0 to 1.</summary>
    public float Alpha { get; init; } = 1f;

    /// <summary>The rectangle in device pixels (top-left origin) under the command's matrix.</summary>
    public Rect DeviceRect
    {
        get
        {
            var a = Vector2.Transform(new Vector2(Rect.X, Rect.Y), Matrix);
            var b = Vector2.Transform(new Vector2(Rect.XMax, Rect.YMax), Matrix);
            return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }
}

/// <summary>
/// The immediate-mode GUI. The engine runs one pass per pointer event of the frame and a final repaint
/// pass; in every pass the components set the matrix, draw their elements in order and test their
/// buttons. A button reports a click in the pass where a press that began inside it ends inside it; the
/// first button issued in the press's pass takes the press; pictures and labels take none.
/// </summary>
public sealed class GuiContext
{
    [ThreadStatic]
    private static GuiContext? current;

    private readonly List<GuiCommand> building = new();
    private Matrix4x4 matrix = Matrix4x4.Identity;
    private Matrix4x4 inverse = Matrix4x4.Identity;
    private ButtonKey? hot;
    private bool pressTaken;
    private Vector2 pointer;
    private bool pointerHeld;

    /// <summary>The GUI whose pass is running on this thread, for static helpers of screens; null between passes.</summary>
    public static GuiContext? Current => current;

    /// <summary>Device screen width in pixels.</summary>
    public int ScreenWidth { get; internal set; } = 1280;

    /// <summary>Device screen height in pixels.</summary>
    public int ScreenHeight { get; internal set; } = 800;

    public GuiPassKind Pass { get; private set; } = GuiPassKind.Repaint;

    /// <summary>What the last repaint pass drew, in drawing order.</summary>
    public IReadOnlyList<GuiCommand> DrawList { get; private set; } = Array.Empty<GuiCommand>();

    /// <summary>When set, no pass sees the pointer (an ad card covers the game).</summary>
    public bool InputBlocked { get; set; }

    /// <summary>The transform from GUI units to device pixels for the rest of the pass.</summary>
    public Matrix4x4 Matrix
    {
        get => matrix;
        set
        {
            matrix = value;
            if (!Matrix4x4.Invert(value, out inverse)) inverse = Matrix4x4.Identity;
        }
    }

    internal Component? Owner { get; set; }

    /// <summary>Builds a translation, rotation and scale matrix, the way screens set theirs.</summary>
    public static Matrix4x4 TRS(Vector3 translation, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);

    /// <summary>How opaque pictures drawn from here on in the pass are, 0 to 1 (1 again at every pass).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>The pointer position in GUI units under the current matrix.</summary>
    public Vector2 PointerInGui => Vector2.Transform(pointer, inverse);

    /// <summary>Draws a picture stretched into the rectangle; a missing picture draws nothing.</summary>
    public void DrawTexture(Rect rect, Texture? texture, string? source = null)
    {
        if (Pass != GuiPassKind.Repaint || texture is null) return;
        building.Add(new GuiCommand(GuiCommandKind.Texture, source ?? texture.Name, rect, matrix, texture, null, "", ButtonLook.Normal) { Alpha = Alpha });
    }

    /// <summary>Draws text with a style; labels take no touches.</summary>
    public void Label(Rect rect, string text, GuiStyle? style, string? source = null)
    {
        if (Pass != GuiPassKind.Repaint) return;
        building.Add(new GuiCommand(GuiCommandKind.Label, source ?? style?.Name ?? "none", rect, matrix, null, style, text, ButtonLook.Normal));
    }

    /// <summary>How many buttons have been clicked since the engine started (a sound can follow it).</summary>
    public long Clicks { get; private set; }

    /// <summary>The source name of the last button clicked.</summary>
    public string LastClicked { get; private set; } = "";

    /// <summary>
    /// A button; true in the pass where a press that began inside it ends inside it. A missing style draws
    /// nothing, but the button still reacts. A button with a <paramref name="shortcut"/> also clicks when
    /// that action is pressed, and stays out of the arrow-key choice unless <paramref name="chosable"/>
    /// says otherwise; the chosable buttons of a frame are what the arrow keys or the pad move a highlight
    /// between and Confirm presses. A screen marks with <paramref name="chosenFirst"/> the button its
    /// highlight starts on (otherwise the first one issued).
    /// </summary>
    public bool Button(Rect rect, string text, GuiStyle? style, string? source = null, InputAction? shortcut = null, bool chosenFirst = false, bool? chosable = null)
    {
        bool inRing = chosable ?? shortcut is null;
        var key = new ButtonKey(Owner, rect, style);
        bool inside = !InputBlocked && rect.Contains(PointerInGui);
        switch (Pass)
        {
            case GuiPassKind.Command:
                if (InputBlocked) return false;
                if (shortcut is { } s && shortcuts.Remove(s)) return true;
                if (inRing && commanded is { } c && c.Equals(key))
                {
                    commanded = null;
                    return true;
                }
                return false;
            case GuiPassKind.PointerDown:
                if (inside && !pressTaken)
                {
                    pressTaken = true;
                    hot = key;
                }
                return false;
            case GuiPassKind.PointerUp:
                if (inside && hot is { } h && h.Equals(key))
                {
                    hot = null;
                    Clicks++;
                    LastClicked = source ?? style?.Name ?? "none";
                    return true;
                }
                return false;
            default:
                var look = ButtonLook.Normal;
                if (inside) look = hot is { } k && k.Equals(key) && pointerHeld ? ButtonLook.Active : ButtonLook.Hover;
                // The button's own command comes next in the list.
                if (inRing) ring.Add(new RingButton(key, building.Count, chosenFirst));
                if (style is not null)
                {
                    building.Add(new GuiCommand(GuiCommandKind.Button, source ?? style.Name, rect, matrix, null, style, text, look));
                }
                else
                {
                    building.Add(new GuiCommand(GuiCommandKind.Button, source ?? "none", rect, matrix, null, null, text, look));
                }
                return false;
        }
    }

    /// <summary>
    /// Says that what is drawn from here on covers everything drawn before it in this pass: the buttons
    /// issued so far are out of the arrow-key choice.
    /// </summary>
    public void Cover()
    {
        if (Pass == GuiPassKind.Repaint) ring.Clear();
    }

    internal void BeginPass(GuiPassKind kind, Vector2 pointerTopLeft, bool held)
    {
        current = this;
        Pass = kind;
        pointer = pointerTopLeft;
        pointerHeld = held;
        pressTaken = false;
        Matrix = Matrix4x4.Identity;
        Alpha = 1f;
        if (kind == GuiPassKind.PointerDown) hot = null;
        if (kind == GuiPassKind.Repaint) building.Clear();
    }

    internal void EndPass()
    {
        // A press lives until the pointer goes up, wherever that happens.
        if (Pass == GuiPassKind.PointerUp) hot = null;
        if (Pass == GuiPassKind.Repaint)
        {
            choices = ring.ToArray();
            ring.Clear();
            focus = Resolve(focus);
            if (HighlightShown && !InputBlocked && focus is { } f && Array.FindIndex(choices, r => r.Key.Equals(f)) is int i and >= 0)
            {
                var b = building[choices[i].DrawIndex];
                building.Add(b with { Kind = GuiCommandKind.Highlight });
            }
            DrawList = building.ToArray();
        }
        Owner = null;
        current = null;
    }

    // ----- choosing buttons with keys and the pad -----

    private readonly List<RingButton> ring = new();
    private readonly HashSet<InputAction> shortcuts = new();
    private RingButton[] choices = Array.Empty<RingButton>();
    private ButtonKey? focus;
    private ButtonKey? commanded;

    /// <summary>Whether the highlight is on screen: after a key or pad button was used, until the pointer is.</summary>
    public bool HighlightShown { get; private set; }

    /// <summary>What the highlighted button was drawn with (its field), or null with nothing to choose.</summary>
    public string? HighlightedSource
    {
        get
        {
            if (focus is not { } f) return null;
            int i = Array.FindIndex(choices, r => r.Key.Equals(f));
            return i < 0 || choices[i].DrawIndex >= DrawList.Count ? null : DrawList[choices[i].DrawIndex].Source;
        }
    }

    /// <summary>
    /// Reads the frame's navigation and confirm presses against the buttons of the last repaint; answers
    /// whether a command pass is needed. Confirm with no button to choose is the stroke button.
    /// </summary>
    internal bool Navigate(InputState input)
    {
        shortcuts.Clear();
        commanded = null;
        bool wasShown = HighlightShown;
        HighlightShown = input.UsingControls;
        if (InputBlocked) return false;
        focus = Resolve(focus);
        // The first arrow after the pointer only brings the highlight back where it was.
        foreach (var (action, dir) in Directions)
        {
            if (input.Pressed(action) && wasShown && focus is { } f) focus = Step(f, dir);
        }
        foreach (var a in new[] { InputAction.Stroke, InputAction.Pause })
        {
            if (input.Pressed(a)) shortcuts.Add(a);
        }
        if (input.Pressed(InputAction.Confirm))
        {
            if (focus is { } f) commanded = f;
            else shortcuts.Add(InputAction.Stroke);
        }
        return shortcuts.Count > 0 || commanded is not null;
    }

    internal void BeginCommandPass()
    {
        current = this;
        Pass = GuiPassKind.Command;
        pressTaken = true;
        Matrix = Matrix4x4.Identity;
    }

    private static readonly (InputAction, Vector2)[] Directions =
    {
        (InputAction.NavigateUp, new Vector2(0, -1)),
        (InputAction.NavigateDown, new Vector2(0, 1)),
        (InputAction.NavigateLeft, new Vector2(-1, 0)),
        (InputAction.NavigateRight, new Vector2(1, 0)),
    };

    private ButtonKey? Resolve(ButtonKey? wanted)
    {
        if (choices.Length == 0) return null;
        if (wanted is { } w && Array.Exists(choices, r => r.Key.Equals(w))) return w;
        // A new screen: its marked button, or the first.
        return (Array.Find(choices, r => r.ChosenFirst) ?? choices[0]).Key;
    }

    private Vector2 Centre(RingButton r)
    {
        var d = DrawList.Count > r.DrawIndex ? DrawList[r.DrawIndex].DeviceRect : r.Key.Rect;
        return new Vector2(d.X + d.Width / 2, d.Y + d.Height / 2);
    }

    // The nearest button whose centre lies that way, sideways distance weighing double.
    private ButtonKey Step(ButtonKey from, Vector2 dir)
    {
        var origin = Array.Find(choices, r => r.Key.Equals(from));
        if (origin is null) return from;
        var o = Centre(origin);
        ButtonKey best = from;
        float bestScore = float.PositiveInfinity;
        foreach (var r in choices)
        {
            if (r.Key.Equals(from)) continue;
            var d = Centre(r) - o;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = r.Key;
            }
        }
        return best;
    }

    private sealed record RingButton(ButtonKey Key, int DrawIndex, bool ChosenFirst);

    // Buttons are immediate, so a press is remembered by who issued the button, where and with what look.
    private readonly record struct ButtonKey(Component? Owner, Rect Rect, GuiStyle? Style);
}
