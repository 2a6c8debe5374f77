using System.Globalization;
using System.Numerics;
using System.Text;
using BrindleCup.Content.Courses;
using BrindleCup.Desktop.Cli;
using BrindleCup.Game;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Hosting;
using BrindleCup.Platform.Services;
using BrindleCup.Platform.Storage;

namespace BrindleCup.Desktop.Tools;

/// <summary>
/// Plays one hole at the controls a player has, on the headless host at its 60 frames a second: opens it
/// from the menu, turns the camera with sideways drags, strokes with two taps of the stroke button the
/// meter's time apart, and waits until the ball is at rest, its stop checks have run and the meter is back
/// before the next stroke. Everything it does is written down as a headless script, so a replay with
/// "brindlecup headless" makes exactly the same moves.
/// </summary>
public sealed class HolePlayer : IDisposable
{
    // Device pixels on the 1280×800 screen the headless host has.
    public const float StrokeButtonX = 1058f;
    public const float StrokeButtonY = 650f;

    // Drags run along the middle of the screen, clear of the stroke button, the pause button and the ball.
    private const float DragY = 400f;
    private const float DragLeft = 100f;
    private const float DragRight = 1180f;

    // How far the camera turns per second held, per pixel the finger is from where it touched down, at the
    // settings' orbit speed 1.
    private const float DegreesPerPixelSecond = 1f / 2.5f;

    // Longest a stroke may take to settle, and a hole to become playable, before the player gives up.
    private const int MaxRollFrames = 60 * 30;
    private const int MaxOpenFrames = 60 * 5;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private readonly HeadlessScript.Session session;
    private readonly HeadlessHost host;
    private readonly StringBuilder script = new();
    private bool wentOut;

    /// <summary>
    /// Opens the hole from a fresh save, as the script that replays it does. Another frame time than the
    /// headless runner's 1/60 s plays the same moves at another frame rate (its script then no longer replays).
    /// </summary>
    public HolePlayer(int level, CourseSource? courses = null, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        Level = level;
        var log = new Log();
        log.AddListener(e => wentOut |= e.Text == "Out of bounds");
        // The game as the headless runner opens it, ad network and card handling included.
        session = new HeadlessScript.Session(new MemoryStore(), log, _ => { }, courses: courses, frameTime: frameTime);
        host = session.Host;
        script.AppendLine(CultureInfo.InvariantCulture, $"# level {level}: holed by the course solver; replay with brindlecup headless --script");
        // The menu's first frame writes the first-run keys, the par table among them.
        Frames(1);
        Line(string.Create(Inv, $"set {Progress.Env} {(level - 1) / 20 + 1}"));
        Line(string.Create(Inv, $"set {Progress.CurStage} {(level - 1) % 20 + 1}"));
        Line($"load {Progress.SceneOf((level - 1) / 20 + 1)}");
        host.Frame();
        int waited = 1;
        for (; waited < MaxOpenFrames && !ReadyToStroke; waited++) host.Frame();
        if (!ReadyToStroke) throw new InvalidOperationException($"level {level}: the hole never became ready for a stroke");
        script.AppendLine(Inv, $"frames {waited}");
        StartHeading = Camera.Yaw;
        Record();
    }

    public int Level { get; }

    /// <summary>The camera's heading when the hole became playable: heading 0 of every stroke.</summary>
    public float StartHeading { get; }

    /// <summary>Frames run since the host started.</summary>
    public long FramesRun => host.Frames;

    /// <summary>Strokes taken, as the game counts them.</summary>
    public int Turn => Ball.turn;

    public bool Holed => GameController.isRO;

    public bool Lost => GameController.isgo;

    /// <summary>Where the ball lies now (the cup once holed).</summary>
    public Vector3 BallPosition => BallObject?.Position ?? CupPosition;

    public Vector3 CupPosition => host.Engine.Find("Cup")?.Position ?? Vector3.Zero;

    /// <summary>The "state" line after the opening and after each stroke, as the replay prints them.</summary>
    public List<string> States { get; } = new();

    /// <summary>The script so far: replayed from a fresh data folder, it plays exactly what this player did.</summary>
    public string Script => script.ToString();

    /// <summary>The camera's heading now, from the start view, in degrees (−180, 180].</summary>
    public float Heading => Signed(Camera.Yaw - StartHeading);

    /// <summary>An angle in degrees brought into (−180, 180].</summary>
    public static float Signed(float degrees)
    {
        float d = Transforms.NormalizeDegrees(degrees);
        return d > 180f ? d - 360f : d;
    }

    private GameObject Camera => host.Engine.Find("Main Camera") ?? throw new InvalidOperationException($"level {Level}: no camera");

    private GameObject? BallObject => host.Engine.FindWithTag("ball");

    /// <summary>Whether the next stroke can be made: see <see cref="ReadyToStroke"/>.</summary>
    public bool Ready => ReadyToStroke;

    /// <summary>At rest, its stop checks done, the meter block and stroke button on screen, the hole still on.</summary>
    private bool ReadyToStroke =>
        !GameController.isRO && !GameController.isgo && !Ball.betShot && !Ball.hitDone && host.Engine.PendingDelayedCalls == 0
        && host.Engine.Gui.DrawList.Any(c => c.Source == "hitBtn");

    /// <summary>
    /// One stroke: turn the camera to the heading with a sideways drag, start the meter, wait for the dots,
    /// strike, and wait until the ball rests with the meter back, the hole is made or the attempt is lost.
    /// Returns whether the stroke ended out of bounds.
    /// </summary>
    public bool Stroke(Stroke stroke)
    {
        if (!ReadyToStroke) throw new InvalidOperationException($"level {Level}: not ready for a stroke");
        script.AppendLine(Inv, $"# stroke {Turn + 1}: {stroke}");
        Aim(stroke.Heading);
        Tap(StrokeButtonX, StrokeButtonY);
        // Dot k lights 0.2 × (k − 1) s after the meter starts.
        Line(string.Create(Inv, $"seconds {(stroke.Strength - 1) * (double)(decimal)GameController.DotSeconds:0.0##}"));
        Tap(StrokeButtonX, StrokeButtonY);
        if (!Ball.hitDone || (int)Ball.ForceCo != stroke.Strength)
            throw new InvalidOperationException($"level {Level}: the meter showed {Ball.ForceCo} dots at the second press, not {stroke.Strength}");
        wentOut = false;
        int frames = 0;
        // The meter block stays up until the ball is seen moving; a stroke too weak to move it leaves it up.
        for (; frames < 30 && !Ball.betShot && !Holed && !Lost; frames++) host.Frame();
        for (; frames < MaxRollFrames && !Holed && !Lost && !ReadyToStroke; frames++) host.Frame();
        script.AppendLine(Inv, $"frames {frames}");
        Record();
        return wentOut;
    }

    /// <summary>Plays a list of strokes; stops at a hole-in, a lost attempt or a stroke that never settles.</summary>
    public void Play(IEnumerable<Stroke> strokes)
    {
        foreach (var s in strokes)
        {
            if (Holed || Lost || !ReadyToStroke) return;
            Stroke(s);
        }
    }

    /// <summary>Lets frames pass with hands off the controls, as a player taking a look round does.</summary>
    public void Wait(int frames)
    {
        if (frames > 0) Frames(frames);
    }

    public void Dispose() => session.Dispose();

    /// <summary>
    /// Turns the camera to a heading (from the start view) as a finger does: down, off to one side, held
    /// for whole frames, up. The camera turns frame time × offset / 2.5 degrees each frame held.
    /// </summary>
    private void Aim(float heading)
    {
        float turn = Signed(heading - Heading);
        if (MathF.Abs(turn) < 0.05f) return;
        float perFrame = host.FrameTime * DegreesPerPixelSecond * host.Engine.Settings.OrbitSpeed.Value;
        float reach = DragRight - DragLeft;
        int frames = (int)MathF.Ceiling(MathF.Abs(turn) / (reach * perFrame));
        float offset = MathF.Round(turn / (frames * perFrame), 2);
        float from = offset > 0 ? DragLeft : DragRight;
        string x0 = from.ToString("0.##", Inv), x1 = (from + offset).ToString("0.##", Inv), y = DragY.ToString("0.##", Inv);
        Line($"down {x0} {y}");
        Line($"move {x1} {y}");
        Frames(frames);
        Line($"up {x1} {y}");
        Frames(1);
    }

    private void Tap(float x, float y) => Line(string.Create(Inv, $"tap {x:0.##} {y:0.##}"));

    private void Frames(int n) => Line(string.Create(Inv, $"frames {n}"));

    /// <summary>Writes a script line and runs it as the headless runner does, from its text, so a replay repeats it exactly.</summary>
    private void Line(string line)
    {
        script.AppendLine(line);
        HeadlessScript.Parse(line).RunOn(session, _ => { });
    }

    private void Record()
    {
        script.AppendLine("state");
        States.Add(HeadlessScript.FormatState(host.Engine));
    }
}
