using System.Numerics;
using BrindleCup.Content.Courses;
using BrindleCup.Content.Scenes;
using BrindleCup.Game;
using BrindleCup.Platform.Gui;

namespace BrindleCup.Content.Tests.Courses;

/// <summary>What a player has to tell apart at a glance: water from felt, and where the cup is from the tee.</summary>
public sealed class HoleReadabilityTests
{
    public static TheoryData<int> Worlds => new() { 1, 2, 3, 4, 5 };

    public static TheoryData<int> Levels
    {
        get
        {
            var d = new TheoryData<int>();
            for (int n = 1; n <= Progress.Levels; n++) d.Add(n);
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Water_DiffersFromEveryFeltColour_InHueAndBrightness(int world)
    {
        var theme = Theme.Of(world);
        // What the eye gets: the water over its darker bed.
        var bed = Shade(theme.Skirt, 0.7f);
        float a = theme.Water.A / 255f;
        var water = new Color((byte)(theme.Water.R * a + bed.R * (1 - a)), (byte)(theme.Water.G * a + bed.G * (1 - a)), (byte)(theme.Water.B * a + bed.B * (1 - a)));
        foreach (var (name, felt) in new[] { ("felt", theme.Felt), ("felt alt", theme.FeltAlt), ("tee", theme.Tee) })
        {
            float hue = HueDistance(water, felt), ratio = ContrastRatio(water, felt);
            Assert.True(hue >= 30f && ratio >= 1.5f, $"{theme.Scene}: water {water} against {name} {felt}: hue {hue:0}° apart (want 30), brightness ratio {ratio:0.00} (want 1.5)");
        }
        foreach (var (name, floor) in new[] { ("sand", theme.Sand), ("ice", theme.Ice) })
        {
            float ratio = ContrastRatio(water, floor);
            Assert.True(ratio >= 1.5f, $"{theme.Scene}: water against {name}: brightness ratio {ratio:0.00} (want 1.5)");
        }
        // The foam line round it stands out from the water too.
        Assert.True(ContrastRatio(water, theme.Foam) >= 2f, $"{theme.Scene}: foam against water");
    }

    /// <summary>Relative luminance ratio (1 = the same brightness, 21 = black on white).</summary>
    internal static float ContrastRatio(Color a, Color b)
    {
        static float Channel(byte v)
        {
            float c = v / 255f;
            return c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        }
        static float Luminance(Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    internal static float HueDistance(Color a, Color b)
    {
        float d = MathF.Abs(Hue(a) - Hue(b)) % 360f;
        return MathF.Min(d, 360f - d);
    }

    private static float Hue(Color c)
    {
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
        if (d <= 0f) return 0f;
        float h = max == r ? (g - b) / d % 6f : max == g ? (b - r) / d + 2f : (r - g) / d + 4f;
        return (h * 60f + 360f) % 360f;
    }

    private static Color Shade(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f));

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheFlagShowsFromTheTee(int level)
    {
        var course = CourseLibrary.Load(level);
        var ball = CourseBuilder.CellCenter(course, course.Tee.Col, course.Tee.Row) + new Vector3(0, CourseBuilder.BallRadius, 0);
        var cup = CourseBuilder.CellCenter(course, course.Cup.Col, course.Cup.Row);
        // The player at the tee turns the camera towards the cup (a dogleg's tee view looks down its first
        // leg). Zoomed right out the flag stands clear above the walls round it; in the close view it shows
        // (through walls if need be) wherever that view reaches the cup's ground at all.
        Assert.True(FlagSeen(course, ball, cup, 4f, 1f, course.WallHeight), $"{course.Source}: the flag is hidden from the tee, zoomed out");
        float reach = (0.8f + ball.Y - cup.Y) / MathF.Tan((MathF.Atan2(0.8f, 1.3f) - 27.5f * MathF.PI / 180f));
        float away = Vector2.Distance(new(cup.X, cup.Z), new(ball.X, ball.Z)) + 1.3f;
        if (away < reach - 0.5f) Assert.True(FlagSeen(course, ball, cup, 1.3f, 0.8f, 0.02f), $"{course.Source}: the flag is out of the tee view, {away:0.0} away");
    }

    private static bool FlagSeen(CourseFile course, Vector3 ball, Vector3 cup, float distance, float height, float from)
    {
        float h = MathF.Atan2(cup.X - ball.X, cup.Z - ball.Z);
        // The follow camera sits behind the ball looking at it; 55° high, 1280 x 800.
        var eye = ball + new Vector3(-distance * MathF.Sin(h), height, -distance * MathF.Cos(h));
        var forward = Vector3.Normalize(ball - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        float tanV = MathF.Tan(27.5f * MathF.PI / 180f), tanH = tanV * 1.6f;
        for (float y = from; y <= CourseBuilder.FlagTop; y += 0.01f)
        {
            var v = cup + new Vector3(0, y, 0) - eye;
            float z = Vector3.Dot(v, forward);
            if (z > 0f && MathF.Abs(Vector3.Dot(v, up) / z) <= tanV && MathF.Abs(Vector3.Dot(v, right) / z) <= tanH) return true;
        }
        return false;
    }
}
