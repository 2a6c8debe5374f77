using System.Numerics;
using BrindleCup.Platform.Input;
using BrindleCup.Platform.Services;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// The window's devices: the left mouse button and the first touch are one pointer (positions in render
/// pixels from the top-left corner); the keys, the wheel, the first gamepad there is (plugged in or out at
/// any time) and the window's focus are reported as the engine's controls.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Control Control, KeyboardKey[] Keys)[] KeyTable =
    {
        (Control.Space, new[] { KeyboardKey.Space }),
        (Control.Enter, new[] { KeyboardKey.Enter, KeyboardKey.KpEnter }),
        (Control.Escape, new[] { KeyboardKey.Escape }),
        (Control.Left, new[] { KeyboardKey.Left }),
        (Control.Right, new[] { KeyboardKey.Right }),
        (Control.Up, new[] { KeyboardKey.Up }),
        (Control.Down, new[] { KeyboardKey.Down }),
        (Control.A, new[] { KeyboardKey.A }),
        (Control.D, new[] { KeyboardKey.D }),
        (Control.W, new[] { KeyboardKey.W }),
        (Control.S, new[] { KeyboardKey.S }),
        (Control.P, new[] { KeyboardKey.P }),
        (Control.C, new[] { KeyboardKey.C }),
        (Control.Tab, new[] { KeyboardKey.Tab }),
        (Control.Shift, new[] { KeyboardKey.LeftShift, KeyboardKey.RightShift }),
        (Control.Alt, new[] { KeyboardKey.LeftAlt, KeyboardKey.RightAlt }),
        (Control.F1, new[] { KeyboardKey.F1 }),
        (Control.F11, new[] { KeyboardKey.F11 }),
        (Control.F12, new[] { KeyboardKey.F12 }),
    };

    private static readonly (Control Control, GamepadButton Button)[] PadTable =
    {
        (Control.PadA, GamepadButton.RightFaceDown),
        (Control.PadB, GamepadButton.RightFaceRight),
        (Control.PadX, GamepadButton.RightFaceLeft),
        (Control.PadY, GamepadButton.RightFaceUp),
        (Control.PadStart, GamepadButton.MiddleRight),
        (Control.PadUp, GamepadButton.LeftFaceUp),
        (Control.PadDown, GamepadButton.LeftFaceDown),
        (Control.PadLeft, GamepadButton.LeftFaceLeft),
        (Control.PadRight, GamepadButton.LeftFaceRight),
    };

    private readonly PointerTracker tracker = new();
    private readonly ControlTracker controls = new();
    private readonly X11ClickEdges? clicks = X11ClickEdges.Open();
    private readonly Log? log;
    private int pad = -1;

    public RaylibInput(Log? log = null) => this.log = log;

    public InputFrame Sample()
    {
        int touches = Rl.GetTouchPointCount();
        var position = touches > 0 ? Rl.GetTouchPosition(0) : Rl.GetMousePosition();
        // On a scaled display the window reports points, the engine works in render pixels.
        int sw = Rl.GetScreenWidth(), sh = Rl.GetScreenHeight();
        if (sw > 0 && sh > 0) position *= new Vector2(Rl.GetRenderWidth() / (float)sw, Rl.GetRenderHeight() / (float)sh);
        bool pressed = Rl.IsMouseButtonPressed(MouseButton.Left), released = Rl.IsMouseButtonReleased(MouseButton.Left), down = Rl.IsMouseButtonDown(MouseButton.Left);
        var (rawPresses, rawReleases) = clicks?.Take() ?? (0, 0);
        // A click that came and went between two frames leaves raylib's state as it was: the server's
        // record of the edges still has it, and it counts where the pointer is, if that is on the window.
        if (!pressed && !released && !down && rawPresses > 0 && rawReleases > 0 && Rl.IsWindowFocused()
            && position.X >= 0 && position.Y >= 0 && position.X < Rl.GetRenderWidth() && position.Y < Rl.GetRenderHeight())
        {
            pressed = released = true;
        }
        var frame = tracker.Next(new PointerSample(pressed, released, down, touches > 0, position));
        // raylib keeps a key's state per frame, so a tap pressed and let go between two frames never shows
        // as down; its queue of presses still has it.
        var queued = new HashSet<int>();
        for (int key = Rl.GetKeyPressed(); key != 0; key = Rl.GetKeyPressed()) queued.Add(key);
        foreach (var (control, keys) in KeyTable)
        {
            controls.Next(frame, control, keys.Any(k => queued.Contains((int)k)), keys.Any(k => Rl.IsKeyDown(k)));
        }
        SamplePad(frame);
        // Whoever reads the frame before the game (an ad card) sees the back key as it always did.
        frame.BackReleased = frame.Controls.Any(e => !e.Down && InputBindings.IsBack(e.Control));
        frame.Wheel = Rl.GetMouseWheelMove();
        frame.Focused = Rl.IsWindowFocused();
        return frame;
    }

    private void SamplePad(InputFrame frame)
    {
        int found = -1;
        for (int i = 0; i < 4 && found < 0; i++)
        {
            if (Rl.IsGamepadAvailable(i)) found = i;
        }
        if (found != pad)
        {
            if (found >= 0) log?.Info($"gamepad connected: {Rl.GetGamepadName_(found)}");
            else log?.Info("gamepad disconnected");
            pad = found;
        }
        foreach (var (control, button) in PadTable)
        {
            controls.Next(frame, control, pad >= 0 && Rl.IsGamepadButtonPressed(pad, button), pad >= 0 && Rl.IsGamepadButtonDown(pad, button));
        }
        if (pad < 0) return;
        frame.Axes[(int)PadAxis.LeftX] = Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        frame.Axes[(int)PadAxis.LeftY] = Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        frame.Axes[(int)PadAxis.RightX] = Rl.GetGamepadAxisMovement(pad, GamepadAxis.RightX);
        frame.Axes[(int)PadAxis.RightY] = Rl.GetGamepadAxisMovement(pad, GamepadAxis.RightY);
        // Triggers rest at −1; the lower half of their travel is taken as rest, which also covers drivers
        // that report 0 until a trigger is first touched.
        frame.Axes[(int)PadAxis.LeftTrigger] = Math.Max(0f, Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger));
        frame.Axes[(int)PadAxis.RightTrigger] = Math.Max(0f, Rl.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger));
    }
}

/// <summary>
/// Turns per-frame key states into the control events of the frame: a press the device queued counts even
/// when the key was let go again before the frame (then down and up), and a release is never missed.
/// </summary>
internal sealed class ControlTracker
{
    private readonly HashSet<Control> held = new();

    public void Next(InputFrame frame, Control control, bool pressedSinceLast, bool down)
    {
        bool was = held.Contains(control);
        if (pressedSinceLast && was) frame.Controls.Add(new ControlEvent(control, false));
        if (pressedSinceLast || (down && !was)) frame.Controls.Add(new ControlEvent(control, true));
        if (!down && (was || pressedSinceLast)) frame.Controls.Add(new ControlEvent(control, false));
        if (down) held.Add(control);
        else held.Remove(control);
        if (down) frame.Held.Add(control);
    }
}

/// <summary>What the devices said in one frame: the mouse button's edges and state, whether a finger is down, and where the pointer is.</summary>
internal readonly record struct PointerSample(bool MousePressed, bool MouseReleased, bool MouseDown, bool TouchDown, Vector2 Position);

/// <summary>
/// Turns per-frame device states into the pointer events of the frame, in the order they must have
/// happened. raylib reports a state per frame, not a history: a press and a release seen in the same
/// frame happened down-then-up if the pointer was up before, up-then-down if it was held; mouse and touch
/// together are one pointer, so a finger landing while the button is held adds nothing. A transition whose
/// edge the device missed is still reported, so a press never sticks.
/// </summary>
internal sealed class PointerTracker
{
    private bool held;
    private bool touchHeld;

    public bool Held => held;

    public InputFrame Next(PointerSample s)
    {
        var frame = new InputFrame { Position = s.Position };
        bool touchDown = s.TouchDown && !touchHeld;
        bool touchUp = !s.TouchDown && touchHeld;
        touchHeld = s.TouchDown;
        bool sawDown = s.MousePressed || touchDown;
        bool sawUp = s.MouseReleased || touchUp;
        bool nowHeld = s.MouseDown || s.TouchDown;
        if (sawDown && sawUp)
        {
            if (held)
            {
                Add(frame, PointerEventKind.Up);
                if (nowHeld) Add(frame, PointerEventKind.Down);
            }
            else
            {
                Add(frame, PointerEventKind.Down);
                Add(frame, PointerEventKind.Up);
                if (nowHeld) Add(frame, PointerEventKind.Down);
            }
        }
        else if (nowHeld && !held)
        {
            Add(frame, PointerEventKind.Down);
        }
        else if (!nowHeld && held)
        {
            Add(frame, PointerEventKind.Up);
        }
        held = nowHeld;
        frame.PointerHeld = nowHeld;
        return frame;
    }

    private static void Add(InputFrame frame, PointerEventKind kind) => frame.Events.Add(new PointerEvent(kind, frame.Position));
}
