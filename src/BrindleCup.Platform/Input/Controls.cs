namespace BrindleCup.Platform.Input;

/// <summary>A key of the keyboard or a button of the gamepad that the game listens to.</summary>
public enum Control
{
    Space,
    Enter,
    Escape,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    W,
    S,
    P,
    C,
    Tab,
    Shift,
    Alt,
    F1,
    F11,
    F12,
    PadA,
    PadB,
    PadX,
    PadY,
    PadStart,
    PadUp,
    PadDown,
    PadLeft,
    PadRight,
}

/// <summary>An analog control of the gamepad: sticks from −1 to 1 (y down is positive), triggers from 0 to 1.</summary>
public enum PadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>
/// What the player means, whatever the device: every key and pad button maps onto these, and the game
/// only ever asks for them (beside the pointer).
/// </summary>
public enum InputAction
{
    /// <summary>The stroke button: starts the meter, then strikes.</summary>
    Stroke,

    /// <summary>Presses the highlighted button; with no buttons to choose from it is the stroke button.</summary>
    Confirm,

    Pause,
    FaceCup,

    /// <summary>Held: the camera shows the whole hole from above.</summary>
    Overview,
    Help,
    Fullscreen,
    Screenshot,
    NavigateUp,
    NavigateDown,
    NavigateLeft,
    NavigateRight,
}

/// <summary>A control going down or up, in the order the device reported it.</summary>
public readonly record struct ControlEvent(Control Control, bool Down);

/// <summary>The one table from devices to actions, used for the window's devices and for scripts alike.</summary>
public static class InputBindings
{
    /// <summary>Stick travel below this is noise.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>A stick pushed past this counts as one step of menu navigation.</summary>
    public const float NavigateThreshold = 0.6f;

    /// <summary>The action a control's press stands for, given which modifiers are held.</summary>
    public static InputAction? PressAction(Control c, bool alt) => c switch
    {
        Control.Space => InputAction.Stroke,
        Control.Enter when alt => InputAction.Fullscreen,
        Control.Enter or Control.PadA => InputAction.Confirm,
        Control.P or Control.PadStart => InputAction.Pause,
        Control.C or Control.PadY => InputAction.FaceCup,
        Control.Tab or Control.PadX => InputAction.Overview,
        Control.F1 => InputAction.Help,
        Control.F11 => InputAction.Fullscreen,
        Control.F12 => InputAction.Screenshot,
        Control.Up or Control.PadUp => InputAction.NavigateUp,
        Control.Down or Control.PadDown => InputAction.NavigateDown,
        Control.Left or Control.PadLeft => InputAction.NavigateLeft,
        Control.Right or Control.PadRight => InputAction.NavigateRight,
        _ => null,
    };

    /// <summary>Orbit direction of a held key: +1 turns the aim right, −1 left, 0 for other keys.</summary>
    public static int OrbitDirection(Control c) => c switch
    {
        Control.Right or Control.D => 1,
        Control.Left or Control.A => -1,
        _ => 0,
    };

    /// <summary>Zoom direction of a held key: +1 in (closer), −1 out.</summary>
    public static int ZoomDirection(Control c) => c switch
    {
        Control.Up or Control.W => 1,
        Control.Down or Control.S => -1,
        _ => 0,
    };

    /// <summary>Controls that are the back key: released, they go back.</summary>
    public static bool IsBack(Control c) => c is Control.Escape or Control.PadB;

    /// <summary>A stick value with the dead zone taken out, still reaching ±1 at full travel.</summary>
    public static float Shape(float v)
    {
        if (!float.IsFinite(v)) return 0f;
        v = Math.Clamp(v, -1f, 1f);
        float a = MathF.Abs(v);
        return a <= DeadZone ? 0f : MathF.Sign(v) * (a - DeadZone) / (1f - DeadZone);
    }
}
