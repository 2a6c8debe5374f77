using System.Globalization;
using BrindleCup.Desktop.Cli;
using BrindleCup.Desktop.Tools;
using BrindleCup.Game;

namespace BrindleCup.Desktop.Tests.Tools;

/// <summary>
/// Answers the course solver found (docs/holes.md), played again through the controls, written down as
/// headless scripts and replayed by the headless runner from a fresh data folder: every one must still
/// hole out within par, exactly as it was played.
/// </summary>
public sealed class AnswerReplayTests
{
    private static Stroke[] Parse(string strokes) => strokes
        .Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
        .Select(s =>
        {
            var p = s.Split(' ');
            return new Stroke(float.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
        })
        .ToArray();

    // Two or more holes of every world, par-1 holes among them, and holes with moving obstacles (marked),
    // whose answers hold only because every stroke is struck at the same moment again.
    [Theory]
    [InlineData(5, "30 28; -146.9 4")]
    [InlineData(19, "-60 17; -29 4")]
    [InlineData(21, "0 10")]
    [InlineData(22, "180 22; 180 4")] // sliders
    [InlineData(31, "150 22; 44.1 8")] // a slider
    [InlineData(35, "45 22; 82.6 8")] // traffic
    [InlineData(42, "0 28")]
    [InlineData(48, "135 28; 67.3 4")]
    [InlineData(66, "15 22; -60 22; -158.5 4")] // the snowplough's blade
    [InlineData(74, "0 8")]
    [InlineData(84, "0 12")] // a windmill
    [InlineData(88, "0 17")]
    [InlineData(96, "150 22; -93.4 4")] // spinners
    public void AnAnswer_ReplaysAsAHeadlessScript_AndHolesWithinPar(int level, string strokes)
    {
        var played = new CourseSolver(level).Play(Parse(strokes));
        Assert.True(played.Last.Holed, $"level {level}: the answer no longer holes out; it ended at {played.Last.Rest}");
        Assert.InRange(played.Strokes, 1, Progress.ParTable[level - 1]);

        string script = played.Script + string.Concat(played.States.Select(s => CourseCheck.ExpectPrefix + s + "\n"));
        Assert.Null(CourseCheck.Replay(script, played.States));
        // What the script says is what a player does: drags and taps, nothing reaching into the game.
        var commands = script.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split(' ')[0]).ToHashSet();
        Assert.Subset(new HashSet<string> { "frames", "set", "load", "down", "move", "up", "tap", "seconds", "state" }, commands);
    }

    /// <summary>
    /// On a hole with nothing moving, the same stroke struck at any moment once the hole is ready (at every
    /// phase of the 50 Hz physics step against 60 frames a second, and much later) ends in the same place.
    /// </summary>
    [Theory]
    [InlineData(74, 20f, 20)]
    [InlineData(88, 0f, 12)]
    [InlineData(4, -40f, 6)]
    public void AStrokeOnAStaticHole_EndsInTheSamePlace_WhenStruckLater(int level, float heading, int dots)
    {
        string? first = null;
        foreach (int wait in new[] { 0, 1, 2, 3, 4, 5, 54 })
        {
            using var player = new HolePlayer(level);
            player.Wait(wait);
            player.Stroke(new Stroke(heading, dots));
            string state = player.States[^1];
            string rest = state[state.IndexOf(" turn=", StringComparison.Ordinal)..state.IndexOf(" camera=", StringComparison.Ordinal)];
            first ??= rest;
            Assert.True(first == rest, $"struck {wait} frames later the ball ended at {rest}, not {first}");
        }
    }
}
