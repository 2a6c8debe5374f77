using System.Numerics;
using BrindleCup.Platform.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// The window's pointer and back key: the left mouse button and the first touch are one pointer; Escape
/// is the back key. Positions are render pixels from the top-left corner.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly PointerTracker tracker = new();

    public InputFrame Sample()
    {
        int touches = Rl.GetTouchPointCount();
        var position = touches > 0 ? Rl.GetTouchPosition(0) : Rl.GetMousePosition();
        // On a scaled display the window reports points, the engine works in render pixels.
        int sw = Rl.GetScreenWidth(), sh = Rl.GetScreenHeight();
        if (sw > 0 && sh > 0) position *= new Vector2(Rl.GetRenderWidth() / (float)sw, Rl.GetRenderHeight() / (float)sh);
        var frame = tracker.Next(new PointerSample(
            Rl.IsMouseButtonPressed(MouseButton.Left),
            Rl.IsMouseButtonReleased(MouseButton.Left),
            Rl.IsMouseButtonDown(MouseButton.Left),
            touches > 0,
            position));
        // raylib keeps a key's state per frame, so a tap pressed and let go between two frames never shows
        // as released; its queue of presses still has it.
        bool tapped = false;
        for (int key = Rl.GetKeyPressed(); key != 0; key = Rl.GetKeyPressed())
        {
            if (key == (int)KeyboardKey.Escape) tapped = true;
        }
        frame.BackReleased = Rl.IsKeyReleased(KeyboardKey.Escape) || tapped && !Rl.IsKeyDown(KeyboardKey.Escape);
        return frame;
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
