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
        BackReleased = frame.BackReleased;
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
    private bool held;
    private Vector2 position;

    public void Down(float x, float y) => Queue(PointerEventKind.Down, x, y, true);

    public void Move(float x, float y) => Queue(PointerEventKind.Move, x, y, held);

    public void Up(float x, float y) => Queue(PointerEventKind.Up, x, y, false);

    public void Back()
    {
        lock (gate) pending.BackReleased = true;
    }

    public InputFrame Sample()
    {
        lock (gate)
        {
            var frame = pending;
            frame.PointerHeld = held;
            frame.Position = position;
            pending = new InputFrame();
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
