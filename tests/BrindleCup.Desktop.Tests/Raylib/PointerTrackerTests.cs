/*
 * Feeds PointerTracker one mouse and touch sample per frame and checks the pointer events it
 * derives. Mouse and finger count as one pointer, and the tracker remembers between calls whether
 * it is down, so the order of samples matters. The second test passes its frames through
 * QueueSource into a real Engine to show that they arrive there as a press and a release.
 */
using System.Numerics;
using BrindleCup.Desktop.Raylib;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Input;
using BrindleCup.Platform.Storage;

namespace BrindleCup.Desktop.Tests.Raylib;

public sealed class PointerTrackerTests
{
    // Each step: mouse pressed / released / down this frame, a finger down, and the events expected ("" for none).
    [Theory]
    [InlineData("click over two frames", "P-D- ; -R-- ", "Down ; Up")]
    [InlineData("press and release inside one frame", "PR-- ", "Down,Up")]
    [InlineData("release and press again inside one frame", "P-D- ; PRD- ", "Down ; Up,Down")]
    [InlineData("held for a while", "P-D- ; --D- ; --D- ; -R-- ", "Down ; ; ; Up")]
    [InlineData("a touch alone", "---T ; ---T ; ---- ", "Down ; ; Up")]
    [InlineData("a finger lands while the button is held", "P-D- ; --DT ; -R-T ; ---- ", "Down ; ; ; Up")]
    [InlineData("the device missed the press edge", "--D- ; -R-- ", "Down ; Up")]
    [InlineData("the device missed the release edge", "P-D- ; ---- ", "Down ; Up")]
    public void EventsComeInTheOrderTheyHappened_AndAPressNeverSticks(string what, string steps, string expected)
    {
        // One tracker serves all frames of a case, because the same sample means different things
        // by what came before: press and release edges together give Down,Up from rest but Up,Down
        // while held.
        var tracker = new PointerTracker();
        var frames = steps.Split(';').Select(s => s.Trim()).ToArray();
        var wanted = expected.Split(';').Select(s => s.Trim()).ToArray();
        // Guards the table itself: a missing semicolon would otherwise shift the expectations.
        Assert.Equal(frames.Length, wanted.Length);

        for (int i = 0; i < frames.Length; i++)
        {
            // The four places stand for pressed, released, down and finger, in that order; a dash
            // means no.
            var f = frames[i].PadRight(4, '-');
            // The position moves by 10 each frame, so an event that carried an older position
            // would be caught.
            var frame = tracker.Next(new PointerSample(f[0] == 'P', f[1] == 'R', f[2] == 'D', f[3] == 'T', new Vector2(10 * i, 20)));
            var got = string.Join(",", frame.Events.Select(e => e.Kind.ToString()));
            Assert.True(wanted[i] == got, $"{what}, frame {i}: expected [{wanted[i]}], got [{got}]");
            Assert.All(frame.Events, e => Assert.Equal(new Vector2(10 * i, 20), e.Position));
            // Held follows the current sample alone, so after a press and release within one frame
            // it is already false although a Down was sent.
            Assert.Equal(f[2] == 'D' || f[3] == 'T', frame.PointerHeld);
        }
    }

    [Fact]
    public void AFrameFromTheTracker_DrivesTheEngine_AsAClick()
    {
        var tracker = new PointerTracker();
        var source = new QueueSource();
        using var engine = new Engine(new EngineServices { Store = new MemoryStore(), InputSource = source });

        // The frame must be queued before engine.Frame, which samples the source.
        source.Frames.Enqueue(tracker.Next(new PointerSample(true, false, true, false, new Vector2(100, 700))));
        engine.Frame(1 / 60f);
        Assert.True(engine.Input.PointerPressed);
        // PointerPressed marks the frame of the press, while PointerHeld lasts until the release
        // below.
        Assert.True(engine.Input.PointerHeld);
        // Components get bottom-left pixels.
        Assert.Equal(new Vector2(100, engine.ScreenHeight - 700), engine.Input.PressPosition);

        source.Frames.Enqueue(tracker.Next(new PointerSample(false, true, false, false, new Vector2(100, 700))));
        engine.Frame(1 / 60f);
        Assert.True(engine.Input.PointerReleased);
        Assert.False(engine.Input.PointerHeld);
    }

    private sealed class QueueSource : IInputSource
    {
        public Queue<InputFrame> Frames { get; } = new();

        /// <summary>
        /// An empty queue gives a frame without events, so extra engine frames do not throw.
        /// </summary>
        public InputFrame Sample() => Frames.Count > 0 ? Frames.Dequeue() : new InputFrame();
    }
}
