using System.Numerics;

namespace BrindleCup.Platform.Input;

/// <summary>Kinds of pointer event that reach the GUI, one GUI pass each.</summary>
public enum PointerEventKind
{
    Down,
    Up,
    Move,
}

/// <summary>A pointer event in device pixels, origin at the top-left corner.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

/// <summary>What an input device reports for one frame, before the engine samples it.</summary>
public sealed class InputFrame
{
    /// <summary>Pointer events of the frame in the order they happened (device pixels, top-left origin).</summary>
    public List<PointerEvent> Events { get; } = new();

    /// <summary>Whether the primary pointer is down at the end of the frame.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>Pointer position at the end of the frame (device pixels, top-left origin).</summary>
    public Vector2 Position { get; set; }

    /// <summary>The back key (Escape) was released during the frame.</summary>
    public bool BackReleased { get; set; }

    /// <summary>Keys and pad buttons going down and up during the frame, in order; none is ever lost.</summary>
    public List<ControlEvent> Controls { get; } = new();

    /// <summary>Keys and pad buttons down at the end of the frame.</summary>
    public HashSet<Control> Held { get; } = new();

    /// <summary>Pad axes at the end of the frame, indexed by <see cref="PadAxis"/>; all 0 without a pad.</summary>
    public float[] Axes { get; } = new float[6];

    /// <summary>Mouse wheel notches turned during the frame; positive away from the player.</summary>
    public float Wheel { get; set; }

    /// <summary>Whether the window has the system's input focus.</summary>
    public bool Focused { get; set; } = true;
}

/// <summary>Where the engine gets its input from each frame: a real device or a script.</summary>
public interface IInputSource
{
    /// <summary>Collects everything that happened since the previous call.</summary>
    InputFrame Sample();
}

/// <summary>
/// The input of the current frame, sampled once at its start. Positions for components use pixels with the
/// origin at the bottom-left corner (y upwards); the GUI gets top-left positions through its events.
/// </summary>
public sealed class InputState
{
    private int screenHeight = 1;

    /// <summary>The primary pointer went down during this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The primary pointer is down (also in the frame it went down).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary pointer went up during this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Pointer position in pixels, origin bottom-left, y upwards.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer position where the first press of this frame happened (bottom-left origin).</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>The back key was released during this frame.</summary>
    public bool BackReleased { get; private set; }

    /// <summary>The pointer events of this frame, top-left origin, for the GUI passes.</summary>
    public IReadOnlyList<PointerEvent> Events { get; private set; } = Array.Empty<PointerEvent>();

    private readonly HashSet<InputAction> pressed = new();
    private readonly HashSet<InputAction> heldActions = new();
    private readonly HashSet<Control> held = new();
    private readonly float[] axes = new float[6];
    private bool stickNavigated;

    /// <summary>The action's control went down during this frame.</summary>
    public bool Pressed(InputAction action) => pressed.Contains(action);

    /// <summary>A control of the action is down.</summary>
    public bool Held(InputAction action) => heldActions.Contains(action);

    /// <summary>Whether the key or button is down at the end of the frame.</summary>
    public bool Held(Control control) => held.Contains(control);

    /// <summary>A pad axis, dead zone taken out.</summary>
    public float Axis(PadAxis axis) => axes[(int)axis];

    /// <summary>Held orbit, −1 (aim turns left) to 1 (right): keys give full rate, the left stick its travel.</summary>
    public float OrbitAxis { get; private set; }

    /// <summary>Fine orbit steps pressed this frame (Shift with a turning key): +1 right, −1 left each.</summary>
    public int OrbitSteps { get; private set; }

    /// <summary>Held zoom, −1 (out) to 1 (in): keys, the right stick and the triggers.</summary>
    public float ZoomAxis { get; private set; }

    /// <summary>Wheel notches of this frame, positive zooms in.</summary>
    public float WheelNotches { get; private set; }

    /// <summary>Whether the window has the input focus (always, headless, unless a script says otherwise).</summary>
    public bool Focused { get; private set; } = true;

    private static readonly InputAction[] ChoosingActions =
    {
        InputAction.Confirm, InputAction.NavigateUp, InputAction.NavigateDown, InputAction.NavigateLeft, InputAction.NavigateRight,
    };

    /// <summary>Which device the player used last for choosing buttons: true after an arrow, the d-pad, Confirm or the back key, false after the pointer.</summary>
    public bool UsingControls { get; private set; }

    internal void Apply(InputFrame frame, int height)
    {
        screenHeight = Math.Max(1, height);
        Events = frame.Events.ToArray();
        var down = frame.Events.FirstOrDefault(e => e.Kind == PointerEventKind.Down);
        PointerPressed = frame.Events.Any(e => e.Kind == PointerEventKind.Down);
        PointerReleased = frame.Events.Any(e => e.Kind == PointerEventKind.Up);
        // A press that began this frame counts as held in it, even when it also ended (a quick tap).
        PointerHeld = frame.PointerHeld || PointerPressed;
        PointerPosition = ToBottomLeft(frame.Position);
        PressPosition = PointerPressed ? ToBottomLeft(down.Position) : PointerPosition;
        BackReleased = frame.BackReleased || frame.Controls.Any(e => !e.Down && InputBindings.IsBack(e.Control));
        Focused = frame.Focused;
        ApplyControls(frame);
    }

    private void ApplyControls(InputFrame frame)
    {
        pressed.Clear();
        heldActions.Clear();
        held.Clear();
        held.UnionWith(frame.Held);
        OrbitSteps = 0;
        // Modifiers count from their own press on, so Shift pressed and an arrow tapped in one frame is a fine step.
        bool shift = held.Contains(Control.Shift), alt = held.Contains(Control.Alt);
        foreach (var e in frame.Controls)
        {
            if (e.Control == Control.Shift) shift = e.Down || held.Contains(Control.Shift);
            if (e.Control == Control.Alt) alt = e.Down || held.Contains(Control.Alt);
            if (!e.Down) continue;
            if (InputBindings.PressAction(e.Control, alt) is { } a) pressed.Add(a);
            if (shift) OrbitSteps += InputBindings.OrbitDirection(e.Control);
        }
        for (int i = 0; i < axes.Length; i++) axes[i] = i >= (int)PadAxis.LeftTrigger ? Math.Clamp(float.IsFinite(frame.Axes[i]) ? frame.Axes[i] : 0f, 0f, 1f) : InputBindings.Shape(frame.Axes[i]);

        float orbit = 0f, zoom = 0f;
        foreach (var c in held)
        {
            if (InputBindings.PressAction(c, false) is { } a) heldActions.Add(a);
            if (!held.Contains(Control.Shift)) orbit += InputBindings.OrbitDirection(c);
            zoom += InputBindings.ZoomDirection(c);
        }
        OrbitAxis = Math.Clamp(orbit + axes[(int)PadAxis.LeftX], -1f, 1f);
        // Stick up (negative y) and the right trigger bring the camera in.
        ZoomAxis = Math.Clamp(zoom - axes[(int)PadAxis.RightY] + axes[(int)PadAxis.RightTrigger] - axes[(int)PadAxis.LeftTrigger], -1f, 1f);
        WheelNotches = float.IsFinite(frame.Wheel) ? frame.Wheel : 0f;

        // The left stick steps through menus like the d-pad: once each time it is pushed past the threshold.
        float sx = axes[(int)PadAxis.LeftX], sy = axes[(int)PadAxis.LeftY];
        float reach = MathF.Max(MathF.Abs(sx), MathF.Abs(sy));
        if (reach >= InputBindings.NavigateThreshold && !stickNavigated)
        {
            pressed.Add(MathF.Abs(sx) >= MathF.Abs(sy) ? (sx > 0 ? InputAction.NavigateRight : InputAction.NavigateLeft) : (sy > 0 ? InputAction.NavigateDown : InputAction.NavigateUp));
            stickNavigated = true;
        }
        else if (reach < InputBindings.NavigateThreshold * 0.5f)
        {
            stickNavigated = false;
        }

        if (PointerPressed) UsingControls = false;
        // The back key counts too: a screen it opens (the quit question) shows where Enter would land.
        if (pressed.Overlaps(ChoosingActions) || frame.Controls.Any(e => e.Down && InputBindings.IsBack(e.Control))) UsingControls = true;
    }

    private Vector2 ToBottomLeft(Vector2 topLeft) => new(topLeft.X, screenHeight - topLeft.Y);
}

/// <summary>
/// Input from a script or a test: actions queued now are seen in the next frame, as if a device had
/// reported them since the last sample.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly object gate = new();
    private InputFrame pending = new();
    private readonly List<ControlEvent> afterNext = new();
    private readonly HashSet<Control> controlsHeld = new();
    private readonly float[] axisValues = new float[6];
    private bool held;
    private bool focus = true;
    private Vector2 position;

    public void Down(float x, float y) => Queue(PointerEventKind.Down, x, y, true);

    public void Move(float x, float y) => Queue(PointerEventKind.Move, x, y, held);

    public void Up(float x, float y) => Queue(PointerEventKind.Up, x, y, false);

    public void Back()
    {
        lock (gate) pending.BackReleased = true;
    }

    /// <summary>A key or pad button goes down in the next frame.</summary>
    public void ControlDown(Control c)
    {
        lock (gate) pending.Controls.Add(new ControlEvent(c, true));
    }

    /// <summary>A key or pad button goes up in the next frame.</summary>
    public void ControlUp(Control c)
    {
        lock (gate) pending.Controls.Add(new ControlEvent(c, false));
    }

    /// <summary>Down in the next frame, up in the one after.</summary>
    public void Press(Control c)
    {
        lock (gate)
        {
            pending.Controls.Add(new ControlEvent(c, true));
            afterNext.Add(new ControlEvent(c, false));
        }
    }

    /// <summary>Wheel notches turned before the next frame; positive away from the player.</summary>
    public void Wheel(float notches)
    {
        lock (gate) pending.Wheel += notches;
    }

    /// <summary>A pad axis, held at this value until changed.</summary>
    public void SetAxis(PadAxis axis, float value)
    {
        lock (gate) axisValues[(int)axis] = value;
    }

    public void SetFocus(bool focused)
    {
        lock (gate) focus = focused;
    }

    public InputFrame Sample()
    {
        lock (gate)
        {
            var frame = pending;
            frame.PointerHeld = held;
            frame.Position = position;
            frame.Focused = focus;
            foreach (var e in frame.Controls)
            {
                if (e.Down) controlsHeld.Add(e.Control);
                else controlsHeld.Remove(e.Control);
            }
            frame.Held.UnionWith(controlsHeld);
            // Whoever reads the frame before the engine (an ad card) sees a released back key as such.
            frame.BackReleased |= frame.Controls.Any(e => !e.Down && InputBindings.IsBack(e.Control));
            Array.Copy(axisValues, frame.Axes, axisValues.Length);
            pending = new InputFrame();
            pending.Controls.AddRange(afterNext);
            afterNext.Clear();
            return frame;
        }
    }

    private void Queue(PointerEventKind kind, float x, float y, bool nowHeld)
    {
        lock (gate)
        {
            position = new Vector2(x, y);
            held = nowHeld;
            pending.Events.Add(new PointerEvent(kind, position));
        }
    }
}
