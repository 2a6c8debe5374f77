using System.Diagnostics;
using System.Numerics;
using BrindleCup.Desktop.Raylib;
using BrindleCup.Platform.Core;
using BrindleCup.Tests.Support;
using BrindleCup.Desktop.Tests.Support;

namespace BrindleCup.Desktop.Tests.Raylib;

/// <summary>
/// Smoke tests of the real window: the built game draws the test course into a hidden window under Xvfb
/// and writes a screenshot, and the picture shows what the course should show. Not golden images: the
/// checks are coarse properties that survive any tuning of the look but not a broken renderer.
/// </summary>
public sealed class TestCourseScreenshotTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 800;

    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [DisplayFact]
    public void Screenshot_OfTheTestCourse_ShowsFeltBallAndFlag_TheRightWayRound()
    {
        var png = TakeScreenshot(TestCourseScene.Name, Width, Height, 30);
        var image = PngImage.Read(png);

        Assert.Equal(Width, image.Width);
        Assert.Equal(Height, image.Height);
        Assert.True(DistinctColours(image, 2000) > 200, "the picture is (nearly) a single colour");

        // The camera looks down the course: felt fills the middle of the picture.
        double felt = Fraction(image, 0.4, 0.6, 0.4, 0.6, IsFelt);
        Assert.True(felt > 0.6, $"only {felt:P0} of the centre is green felt");

        // The ball sits low in the middle: a patch of bright, nearly grey-free white.
        int white = Count(image, 0.35, 0.65, 0.6, 1.0, IsBrightWhite);
        Assert.True(white > 300, $"no ball: only {white} bright white pixels in the lower middle");

        // The flag flies to +x of its pole; the world is viewed left-handed, so it must be right of centre.
        var (redCount, redX) = Centroid(image, IsFlagRed);
        Assert.True(redCount > 100, $"no flag: only {redCount} red pixels");
        Assert.True(redX > 0.5 * Width, $"the flag (at +x) is drawn left of centre (x = {redX:F0}): the view is mirrored the wrong way");

        // The GUI goes over the 3D: the panel top-left (dark, see-through over the sky) with white text on it.
        double panel = Fraction(image, 0.03, 0.24, 0.04, 0.13, p => p.R + p.G + p.B < 330);
        int text = Count(image, 0.03, 0.24, 0.04, 0.13, p => p.R > 225 && p.G > 225 && p.B > 225);
        Assert.True(panel > 0.5, $"no HUD panel: {panel:P0} of its place is dark");
        Assert.True(text > 150, $"no HUD text: {text} white pixels on the panel");

        // Sky at the top, above the panel's height.
        double sky = Fraction(image, 0.4, 0.6, 0.0, 0.1, p => p.B > p.R + 20 && p.B > 150);
        Assert.True(sky > 0.8, $"only {sky:P0} of the top strip is sky");
    }

    [DisplayFact]
    public void AnOverview_ShowsTheWholeHoleFromAbove_WithoutTheButtons()
    {
        // The pinball table: pink felt, its tee at the bottom, its cup near the top, the HIT button nowhere.
        var png = TakeScreenshot("CartoonEnv", Width, Height, 20, "--stage", "7", "--overview");
        var image = PngImage.Read(png);
        static bool Pink((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G < 190 && p.B > 150 && p.R > p.G + 40;
        double middle = Fraction(image, 0.4, 0.6, 0.35, 0.65, Pink);
        Assert.True(middle > 0.5, $"only {middle:P0} of the middle is the table's felt");
        // The whole table: felt reaches from near the bottom of the picture to near its top.
        Assert.True(Count(image, 0.4, 0.6, 0.8, 0.95, Pink) > 500, "the plunger lane at the bottom is missing");
        Assert.True(Count(image, 0.35, 0.65, 0.12, 0.25, Pink) > 500, "the top of the table is missing");
        // No HUD: the round red stroke button bottom right is not drawn.
        int red = Count(image, 0.75, 0.9, 0.72, 0.95, p => p.R > 200 && p.G < 80 && p.B < 80);
        Assert.True(red < 200, $"{red} red pixels where the stroke button would be");
    }

    [DisplayFact]
    public void Screenshot_InLowQuality_AtAnotherSize_StillShowsTheCourse()
    {
        var png = TakeScreenshot(TestCourseScene.Name, 800, 600, 5, "--low-quality");
        var image = PngImage.Read(png);

        Assert.Equal((800, 600), (image.Width, image.Height));
        Assert.True(Fraction(image, 0.4, 0.6, 0.4, 0.6, IsFelt) > 0.6, "the centre is not felt");
        Assert.True(Count(image, 0.35, 0.65, 0.6, 1.0, IsBrightWhite) > 100, "no ball");
    }

    [DisplayFact]
    public void Screenshot_OfTheSea_MovesWithTime_WhileTheSandBankStaysPut()
    {
        var early = PngImage.Read(TakeScreenshot(MotionTestScene.Name, Width, Height, 5));
        string earlyLog = lastOutput;
        var late = PngImage.Read(TakeScreenshot(MotionTestScene.Name, Width, Height, 90, "--frame-times"));

        Assert.DoesNotContain("did not compile", earlyLog + lastOutput);
        // Open sea left of the sand bank, clear of the islands and their shadows.
        double sea = MeanDifference(early, late, 0.04, 0.30, 0.62, 0.72);
        Assert.True(sea > 2.0, $"the sea looks the same a second later (mean difference {sea:F2})");
        double sand = MeanDifference(early, late, 0.40, 0.47, 0.54, 0.60);
        Assert.True(sand < 1.0, $"the sand bank changed between the pictures (mean difference {sand:F2})");
        Assert.True(Fraction(late, 0.04, 0.30, 0.62, 0.72, p => p.B > p.R + 60) > 0.9, "the sea is not blue water");

        // The camera holds still and only the islands move: after the first frame the shadow map is only
        // ever drawn where they are, and only on the frames when one has drifted far enough to show.
        var render = System.Text.RegularExpressions.Regex.Match(lastOutput, @"shadow-map full=(\d+) partial=(\d+) reused=(\d+)");
        Assert.True(render.Success, "no render line in the frame-time report: " + lastOutput);
        int full = int.Parse(render.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        int partial = int.Parse(render.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        int reused = int.Parse(render.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(full <= 2 && partial >= 10 && partial + reused >= 80,
            $"shadow map drawn whole {full} times, in part {partial} times and kept {reused} times in 90 frames");
        Assert.Contains("edge-smoothing=on", lastOutput);
    }

    // Holes where things keep moving while the camera holds still, so the picture is patched every frame:
    // spinners and a slider with their shadows, floating islands bobbing over the ground they shade.
    [DisplayTheory]
    [InlineData("Snow", "15", "")]
    [InlineData("CartoonEnv", "8", "--low-quality")]
    [InlineData("CartoonEnv", "8", "")]
    [InlineData("Beach", "10", "")]
    [InlineData("Beach", "6", "")]
    [InlineData("CartoonEnv", "4", "")]
    public void APicturePatchedFrameAfterFrame_IsTheSameAsTheFrameDrawnWhole(string scene, string stage, string quality)
    {
        var extra = new List<string> { "--stage", stage, "--check-picture", "--frame-times" };
        if (quality.Length > 0) extra.Add(quality);
        TakeScreenshot(scene, Width, Height, 90, [.. extra]);

        var check = System.Text.RegularExpressions.Regex.Match(lastOutput, @"picture-check frames=(\d+) differing=(\d+)");
        Assert.True(check.Success, "no picture-check line: " + lastOutput);
        Assert.True(int.Parse(check.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 4, check.Value);
        Assert.True(check.Groups[2].Value == "0", $"{check.Value}: the patched picture differs from the frame drawn whole");
        // The frames between the checks were patched, not drawn whole: otherwise there was nothing to compare.
        var render = System.Text.RegularExpressions.Regex.Match(lastOutput, @"picture full=\d+ partial=(\d+)");
        Assert.True(render.Success && int.Parse(render.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 60, "too few patched frames: " + render.Value);
    }

    // Grass 13: the follow camera looks along the hole from a heading whose cosine is next to nothing,
    // and rocked in its last bit every frame; the lake beyond ripples, far enough off to be shaded again
    // only now and then. Beach 6: the sea runs past the eye to the side, and shows only as a band beyond
    // the course. Neither may have the window put together whole frame after frame.
    [DisplayTheory]
    [InlineData("Grass", "13")]
    [InlineData("Beach", "6")]
    public void AHoleWithTheCameraAtRest_KeepsItsPicture(string scene, string stage)
    {
        TakeScreenshot(scene, Width, Height, 90, "--stage", stage, "--frame-times");
        var render = System.Text.RegularExpressions.Regex.Match(lastOutput, @"picture full=(\d+) partial=(\d+) reused=(\d+)");
        Assert.True(render.Success, "no render line: " + lastOutput);
        Assert.True(int.Parse(render.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) <= 2, "drawn whole again and again: " + render.Value);
        var composed = System.Text.RegularExpressions.Regex.Match(lastOutput, @"window composed=(\d+) %");
        Assert.True(composed.Success && int.Parse(composed.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) < 50, "the window was put together whole again and again: " + composed.Value);
    }

    [DisplayFact]
    public void Screenshot_OfABallBehindAPost_ShowsTheBallsSilhouetteThroughIt()
    {
        var image = PngImage.Read(TakeScreenshot(MotionTestScene.Name, Width, Height, 5));

        var rotation = Transforms.LookRotation(MotionTestScene.CameraTarget - MotionTestScene.CameraPosition, Vector3.UnitY) ?? Quaternion.Identity;
        var vp = ViewMath.View(MotionTestScene.CameraPosition, rotation) * ViewMath.Perspective(60f, Width / (float)Height, 0.05f, 500f);
        (int X, int Y) Pixel(Vector3 world)
        {
            var ndc = ViewMath.Project(world, vp);
            return ((int)MathF.Round((ndc.X * 0.5f + 0.5f) * Width), (int)MathF.Round((0.5f - ndc.Y * 0.5f) * Height));
        }
        double Brightness((int X, int Y) at)
        {
            double sum = 0;
            for (int dy = -2; dy <= 2; dy++)
            {
                for (int dx = -2; dx <= 2; dx++)
                {
                    var (r, g, b, _) = image[at.X + dx, at.Y + dy];
                    sum += (r + g + b) / 3.0;
                }
            }
            return sum / 25;
        }

        var ball = Pixel(MotionTestScene.BallPosition);
        // The same row of the post, off to the side of the ball.
        var front = MotionTestScene.PostCenter with { Z = MotionTestScene.PostCenter.Z - MotionTestScene.PostSize.Z / 2f };
        var side = Pixel(front with { X = 0.14f, Y = front.Y + (MotionTestScene.BallPosition.Y - front.Y) * 0.5f });
        side = (side.X, ball.Y);
        double behind = Brightness(ball), post = Brightness(side);
        Assert.True(behind > post + 40, $"the hidden ball at {ball} is {behind:F0} bright, the post beside it at {side} {post:F0}");
    }

    private static double MeanDifference(PngImage a, PngImage b, double x0, double x1, double y0, double y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)(y0 * a.Height); y < (int)(y1 * a.Height); y++)
        {
            for (int x = (int)(x0 * a.Width); x < (int)(x1 * a.Width); x++)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                sum += (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2)) / 3.0;
                n++;
            }
        }
        return sum / n;
    }

    private string lastOutput = "";

    private string TakeScreenshot(string scene, int width, int height, int frames, params string[] extra)
    {
        var output = Path.Combine(dir.Path, "shots", $"{scene}-{width}x{height}-{frames}.png");
        var args = new List<string>
        {
            DesktopAssembly(), "screenshot", "--out", output, "--scene", scene, "--size", $"{width}x{height}",
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir.Path, "data"),
        };
        args.AddRange(extra);
        var (program, arguments) = DisplayRunner.Wrap("dotnet", args, width, height);
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the screenshot run did not finish in 3 minutes");
        }
        string log = $"exit code {process.ExitCode}\nstdout:\n{stdout.Result}\nstderr:\n{stderr.Result}";
        lastOutput = stdout.Result + stderr.Result;
        Assert.True(process.ExitCode == 0, "the screenshot run failed: " + log);
        Assert.True(File.Exists(output), "no screenshot was written: " + log);
        return output;
    }

    /// <summary>The built desktop game: next to this test's own build, in the same configuration.</summary>
    private static string DesktopAssembly()
    {
        var overridden = Environment.GetEnvironmentVariable("BRINDLECUP_DESKTOP_DLL");
        if (!string.IsNullOrEmpty(overridden)) return overridden;
        // .../tests/BrindleCup.Desktop.Tests/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;
        string configuration = here.Parent!.Name;
        for (var d = here; d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "BrindleCup.slnx")))
            {
                var dll = Path.Combine(d.FullName, "src", "BrindleCup.Desktop", "bin", configuration, framework, "brindlecup.dll");
                Assert.True(File.Exists(dll), $"the desktop game is not built at {dll}");
                return dll;
            }
        }
        throw new InvalidOperationException($"no BrindleCup.slnx above {here.FullName}");
    }

    private static bool IsFelt((byte R, byte G, byte B, byte A) p) => p.G > 90 && p.G > p.R + 30 && p.G > p.B + 20;

    private static bool IsBrightWhite((byte R, byte G, byte B, byte A) p) =>
        p.R > 210 && p.G > 210 && p.B > 210 && Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) < 30;

    private static bool IsFlagRed((byte R, byte G, byte B, byte A) p) => p.R > 160 && p.G < 90 && p.B < 90;

    private static int Count(PngImage image, double x0, double x1, double y0, double y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (int y = (int)(y0 * image.Height); y < (int)(y1 * image.Height); y++)
        {
            for (int x = (int)(x0 * image.Width); x < (int)(x1 * image.Width); x++)
            {
                if (test(image[x, y])) n++;
            }
        }
        return n;
    }

    private static double Fraction(PngImage image, double x0, double x1, double y0, double y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        double area = ((int)(x1 * image.Width) - (int)(x0 * image.Width)) * (double)((int)(y1 * image.Height) - (int)(y0 * image.Height));
        return Count(image, x0, x1, y0, y1, test) / area;
    }

    private static (int Count, double X) Centroid(PngImage image, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        double sum = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (!test(image[x, y])) continue;
                n++;
                sum += x;
            }
        }
        return (n, n == 0 ? double.NaN : sum / n);
    }

    private static int DistinctColours(PngImage image, int enough)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < image.Rgba.Length && seen.Count < enough; i += 4)
        {
            seen.Add(image.Rgba[i] << 16 | image.Rgba[i + 1] << 8 | image.Rgba[i + 2]);
        }
        return seen.Count;
    }
}
