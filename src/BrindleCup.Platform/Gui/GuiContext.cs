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
}

public enum GuiCommandKind
{
    Texture,
    Button,
    Label,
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

    /// <summary>The pointer position in GUI units under the current matrix.</summary>
    public Vector2 PointerInGui => Vector2.Transform(pointer, inverse);

    /// <summary>Draws a picture stretched into the rectangle; a missing picture draws nothing.</summary>
    public void DrawTexture(Rect rect, Texture? texture, string? source = null)
    {
        if (Pass != GuiPassKind.Repaint || texture is null) return;
        building.Add(new GuiCommand(GuiCommandKind.Texture, source ?? texture.Name, rect, matrix, texture, null, "", ButtonLook.Normal));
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
    /// nothing, but the button still reacts.
    /// </summary>
    public bool Button(Rect rect, string text, GuiStyle? style, string? source = null)
    {
        var key = new ButtonKey(Owner, rect, style);
        bool inside = !InputBlocked && rect.Contains(PointerInGui);
        switch (Pass)
        {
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

    internal void BeginPass(GuiPassKind kind, Vector2 pointerTopLeft, bool held)
    {
        current = this;
        Pass = kind;
        pointer = pointerTopLeft;
        pointerHeld = held;
        pressTaken = false;
        Matrix = Matrix4x4.Identity;
        if (kind == GuiPassKind.PointerDown) hot = null;
        if (kind == GuiPassKind.Repaint) building.Clear();
    }

    internal void EndPass()
    {
        // A press lives until the pointer goes up, wherever that happens.
        if (Pass == GuiPassKind.PointerUp) hot = null;
        if (Pass == GuiPassKind.Repaint) DrawList = building.ToArray();
        Owner = null;
        current = null;
    }

    // Buttons are immediate, so a press is remembered by who issued the button, where and with what look.
    private readonly record struct ButtonKey(Component? Owner, Rect Rect, GuiStyle? Style);
}
