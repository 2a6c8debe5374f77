/*
 * Checks the menu art set and the five world sets against tables of expected field names and
 * canvas sizes, then looks at the drawn pixels. Set names such as "menu" and "world3" drive the
 * data-driven tests: a name is turned into a set, and reflection reaches its fields by name. Some
 * tests inspect only how sets are built and shared, while others call GetPixels, which yields the
 * RGBA data that the colour, transparency and shape checks measure. The set-making helpers are
 * also used to write the art out as files.
 */
using System.Reflection;
using BrindleCup.Content.Art;
using BrindleCup.Platform.Gui;
using BrindleCup.Content.Tests.Support;

namespace BrindleCup.Content.Tests.Art;

public sealed class ArtSetTests
{
    /// <summary>
    /// Compared after sorting, so the order here is free, but a field added to or dropped from the
    /// in-game set must be changed here too. The spread adds dot1 to dot28.
    /// </summary>
    private static readonly string[] InGameFields =
    [
        "bkgrnd", "pauseBG", "levelBG", "goBG", "starBG", "star1", "star2", "star3", "theEnd", "theEnd2",
        "parLogo", "bestLogo", "turnLogo", "hitMeter", "hitDir",
        .. Enumerable.Range(1, 28).Select(k => "dot" + k),
        "pauseBtn", "settingsBtn", "resumeBtn", "restartBtn", "menuBtn", "menuBtn2", "nextBtn", "stagesBtn", "hitBtn",
        "parText", "bestText", "turnText", "perText", "errorText",
    ];

    /// <summary>
    /// Each hole has two entries: "level7" is its button and "level7T" its number label. Both
    /// ranges must cover the same 20 holes.
    /// </summary>
    private static readonly string[] MenuFields =
    [
        "bkgrnd", "playBtn", "moreBtn", "likeBtn", "soundBtn", "soundBtnOff", "settingsBtn", "warningText",
        "quitShade", "quitBG", "yesBtn", "noBtn",
        "playBG", "env1", "env2", "env3", "env4", "env5", "lockBG2", "lockBG3", "lockBG4", "lockBG5",
        "levelBG", "backBtn",
        .. Enumerable.Range(1, 20).Select(k => "level" + k),
        .. Enumerable.Range(1, 20).Select(k => "level" + k + "T"),
        "lockShade", "loading", "loadingText", "versionText",
    ];

    /// <summary>Canvas size of every picture, by the field (or style) it belongs to.</summary>
    private static (int W, int H) CanvasSize(string which, string field) => field switch
    {
        "levelBG" => which == "menu" ? (1280, 800) : (920, 493),
        "bkgrnd" or "theEnd" or "theEnd2" or "quitShade" or "playBG" or "loading" => (1280, 800),
        "pauseBG" or "goBG" or "quitBG" => (920, 493),
        "starBG" or "star1" or "star2" or "star3" => (308, 107),
        "parLogo" or "bestLogo" or "turnLogo" => (190, 43),
        "hitMeter" => (29, 405),
        "hitDir" => (60, 120),
        "pauseBtn" => (78, 84),
        "resumeBtn" or "restartBtn" or "menuBtn" or "menuBtn2" or "nextBtn" or "stagesBtn" or "yesBtn" or "noBtn" => (258, 101),
        "hitBtn" => (167, 201),
        "playBtn" or "moreBtn" => (273, 113),
        "likeBtn" or "soundBtn" or "soundBtnOff" => (80, 81),
        "settingsBtn" => which == "menu" ? (80, 81) : (70, 70),
        "backBtn" => (70, 67),
        "lockShade" => (158, 158),
        _ when field.StartsWith("dot", StringComparison.Ordinal) => (15, 14),
        _ when field.StartsWith("env", StringComparison.Ordinal) || field.StartsWith("lockBG", StringComparison.Ordinal) => (266, 266),
        _ when field.StartsWith("level", StringComparison.Ordinal) => (158, 158),
        _ => throw new ArgumentException("no size known for " + field),
    };

    /// <summary>
    /// The last character of a world name is read as its number, so these names must end in a
    /// single digit.
    /// </summary>
    private static readonly string[] SetNames = ["menu", "world1", "world2", "world3", "world4", "world5"];

    public static TheoryData<string> Sets => new(SetNames);

    /// <summary>
    /// Subtracting '0' turns the final digit into an int: "world3" gives '3' - '0' = 3. Any name
    /// other than "menu" is treated as a world, and a bad digit is left for InGameArt.Create to
    /// refuse.
    /// </summary>
    internal static ArtSet Make(string which) =>
        which == "menu" ? MenuArt.Create() : InGameArt.Create(which[^1] - '0');

    /// <summary>A set sharing no picture with any other, so nothing in it has been drawn yet.</summary>
    internal static ArtSet MakeUnshared(string which) =>
        which == "menu" ? MenuArt.CreateUnshared() : InGameArt.CreateUnshared(which[^1] - '0');

    /// <summary>
    /// Only public instance fields are listed, so properties such as Dots stay out of the
    /// comparison. Null values are passed on for the caller to judge.
    /// </summary>
    private static IEnumerable<(string Field, object? Value)> Fields(ArtSet set) =>
        set.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => (f.Name, f.GetValue(set)));

    [Theory]
    [MemberData(nameof(Sets))]
    public void EveryField_IsSet_AndCarriesTheNameOfItsField(string which)
    {
        var set = Make(which);
        var expected = which == "menu" ? MenuFields : InGameFields;
        // Sorting both sides is needed because reflection promises no field order. The comparison
        // catches missing, extra and renamed fields at once.
        Assert.Equal(expected.Order(), Fields(set).Select(f => f.Field).Order());
        foreach (var (field, value) in Fields(set))
        {
            // A null field, or one of another type, matches neither case and fails here with the
            // field's name in the message.
            var name = value switch
            {
                Texture t => t.Name,
                GuiStyle s => s.Name,
                _ => throw new Xunit.Sdk.XunitException($"{field} is {value?.GetType().Name ?? "null"}"),
            };
            Assert.Equal(field, name);
        }
    }

    [Fact]
    public void CreatingEveryArtSet_DrawsNoPicture()
    {
        // The counter belongs to the type and may already be above zero from earlier tests, so the
        // check is that it does not move, not that it is zero.
        int before = ArtRender.RenderCount;
        // ToList runs the lazy creation here, once per set. Unshared sets are included because a
        // shared one could have been drawn already and would then prove nothing.
        var sets = SetNames.Select(MakeUnshared).Concat(SetNames.Select(Make)).ToList();
        Assert.All(sets, s => Assert.NotEmpty(s.AllTextures()));
        Assert.Equal(before, ArtRender.RenderCount);
    }

    [Fact]
    public void Worlds_ShareWhatLooksTheSame_AndKeepTheirOwnPanelsAndArrow()
    {
        Assert.Same(InGameArt.Create(3), InGameArt.Create(3));
        Assert.Same(MenuArt.Create(), MenuArt.Create());
        var (grass, snow) = (InGameArt.Create(1), InGameArt.Create(4));
        Assert.Same(grass.dot7, snow.dot7);
        Assert.Same(grass.hitBtn, snow.hitBtn);
        Assert.Same(grass.goBG, snow.goBG);
        Assert.NotSame(grass.pauseBG, snow.pauseBG);
        Assert.NotSame(grass.levelBG, snow.levelBG);
        Assert.NotSame(grass.theEnd2, snow.theEnd2);
        Assert.NotSame(grass.hitDir, snow.hitDir);
    }

    [Fact]
    public void WorldsOutsideOneToFive_AreRefused()
    {
        // 0 and 6 are the nearest values beyond each end of the range, so an off-by-one in the
        // bounds check would show.
        Assert.Throws<ArgumentOutOfRangeException>(() => InGameArt.Create(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => InGameArt.Create(6));
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void EveryPicture_IsTwiceItsCanvasSize_AndNotOneFlatColour(string which)
    {
        var set = Make(which);
        var pictures = set.AllTextures();
        var rendered = new Pixels?[pictures.Count];
        // Drawing is the slow part and runs in parallel; each index writes only its own slot, so
        // no lock is needed. The assertions wait until all pictures are done and then run in list
        // order.
        Parallel.For(0, pictures.Count, i => rendered[i] = pictures[i].GetPixels());
        for (int i = 0; i < pictures.Count; i++)
        {
            var t = pictures[i];
            // The part of the name before the first dot selects the size, and a name without a dot
            // is used whole. "level12" falls through to the "level" prefix, 158x158, so its
            // picture must be 316x316.
            var (w, h) = CanvasSize(which, t.Name.Split('.')[0]);
            Assert.True((t.Width, t.Height) == (2 * w, 2 * h), $"{t.Name} is {t.Width}x{t.Height}, not twice {w}x{h}");
            var p = rendered[i]!;
            // Four bytes per pixel, with no row padding: a 78x84 pauseBtn is 156x168 pixels and
            // needs 104,832 bytes.
            Assert.Equal((t.Width, t.Height, t.Width * t.Height * 4), (p.Width, p.Height, p.Rgba.Length));
            Assert.True(ArtImages.DistinctColours(p) > 1, $"{t.Name} is a single colour");
        }
    }

    [Theory]
    [InlineData("menu", "quitShade")]
    [InlineData("world2", "bkgrnd")]
    public void Backdrops_LetTheScreenBehindShowThrough(string which, string field)
    {
        var set = Make(which);
        var t = (Texture)set.GetType().GetField(field)!.GetValue(set)!;
        var p = t.GetPixels()!;
        // Every pixel must be partly transparent: alpha 0 would leave a hole in the shade and 255
        // would hide the screen behind it.
        Assert.Equal(0, ArtImages.CountPixels(p, (_, _, _, a) => a is 0 or 255));
    }

    [Fact]
    public void StarStrips_ShowMoreGoldFromStarBgToThreeStars()
    {
        var art = InGameArt.Create(1);
        int Gold(Texture t) => ArtImages.CountPixels(t.GetPixels()!, ArtImages.IsGold);
        int none = Gold(art.starBG), one = Gold(art.star1), two = Gold(art.star2), three = Gold(art.star3);
        Assert.True(none < 50, $"the empty strip has {none} gold pixels");
        // Equal stars would give ratios of 2 and then 1.5, as in 2000, 4000 and 6000 pixels; the
        // limits of 1.5 and 1.2 leave room for stars that differ in size or overlap.
        Assert.True(one > 1000 && two > one * 1.5 && three > two * 1.2, $"gold pixels: {one}, {two}, {three}");
    }

    [Fact]
    public void MeterDots_RunFromGreenAtTheBottomThroughYellowToRedAtTheTop()
    {
        var dots = InGameArt.Create(1).Dots;
        Assert.Equal(28, dots.Count);
        // A dot is 30x28 pixels, so (15, 16) lies near its middle, away from the edges. Index k -
        // 1 holds dot k, which makes dots[13] dot14.
        var (r1, g1, b1, _) = ArtImages.At(dots[0].GetPixels()!, 15, 16);
        var (r14, g14, b14, _) = ArtImages.At(dots[13].GetPixels()!, 15, 16);
        var (r28, g28, _, _) = ArtImages.At(dots[27].GetPixels()!, 15, 16);
        Assert.True(g1 > r1 + 60 && g1 > b1 + 60, $"dot1 is {r1},{g1},{b1}");
        Assert.True(r14 > 180 && g14 > 150 && b14 < 100, $"dot14 is {r14},{g14},{b14}");
        Assert.True(r28 > g28 + 100, $"dot28 is {r28},{g28}");
    }

    [Fact]
    public void AimArrow_PointsUpTheScreen()
    {
        var p = InGameArt.Create(1).hitDir.GetPixels()!;
        // Counts the pixels in one row that are more than half opaque, so faint edges add nothing
        // to the width.
        int Width(int y) => Enumerable.Range(0, p.Width).Count(x => ArtImages.At(p, x, y).A > 128);
        // Rows count down from the top. With 240 rows this compares row 80, across the head, with
        // row 200, across the shaft.
        Assert.True(Width(p.Height / 3) > 2 * Width(p.Height * 5 / 6), "the arrow head should be at the top");
    }

    [Theory]
    [InlineData("world1", "resumeBtn")]
    [InlineData("world4", "hitBtn")]
    [InlineData("world3", "pauseBtn")]
    [InlineData("menu", "playBtn")]
    [InlineData("menu", "env3")]
    [InlineData("menu", "level12")]
    public void Buttons_HaveThreeLooks_AndThePressedOneIsDarker(string which, string field)
    {
        var set = Make(which);
        var style = (GuiStyle)set.GetType().GetField(field)!.GetValue(set)!;
        var looks = new[] { style.Normal.Background, style.Hover.Background, style.Active.Background };
        Assert.All(looks, Assert.NotNull);
        // A style reusing one picture for two looks would leave only two distinct entries. The
        // null check has to come first, as the pixel reads below rely on it.
        Assert.Equal(3, looks.Distinct().Count());
        var (normal, hover, active) = (looks[0]!.GetPixels()!, looks[1]!.GetPixels()!, looks[2]!.GetPixels()!);
        Assert.True(ArtImages.MeanLuminance(active) < ArtImages.MeanLuminance(normal), "pressed should be darker");
        Assert.True(ArtImages.MeanLuminance(hover) > ArtImages.MeanLuminance(normal), "hover should be brighter");
    }

    public static TheoryData<string, string, float> Labels()
    {
        var data = new TheoryData<string, string, float>
        {
            { "world1", "parText", 30 }, { "world1", "bestText", 30 }, { "world1", "turnText", 30 }, { "world5", "perText", 26 },
            { "menu", "loadingText", 48 },
        };
        // Adds the 20 hole labels to the five rows above, 25 cases in all.
        for (int k = 1; k <= 20; k++) data.Add("menu", $"level{k}T", 44);
        return data;
    }

    [Theory]
    [MemberData(nameof(Labels))]
    public void Labels_AreCentredOnTheirSmallBox_AndNotClipped(string which, string field, float size)
    {
        var set = Make(which);
        var style = (GuiStyle)set.GetType().GetField(field)!.GetValue(set)!;
        // The text is larger than the box it is centred on, so clipping would cut it off.
        Assert.False(style.Clip);
        Assert.Equal(TextAnchor.MiddleCenter, style.Alignment);
        Assert.Equal(size, style.FontSize);
        Assert.True(style.TextShadow > 0);
        Assert.Equal(Color.White, style.Normal.TextColor);
        // File.Exists returns false for null, so a style with no font fails with this message
        // instead of throwing.
        Assert.True(File.Exists(style.Font?.Path), $"{field} has no font file: {style.Font?.Path}");
    }

    [Fact]
    public void TheGameFont_IsTheShippedComfortaa()
    {
        Assert.True(File.Exists(GameFonts.Main.Path), GameFonts.Main.Path);
        Assert.Equal(GameFonts.Main, GameFonts.Ui);
        Assert.Contains("Comfortaa", GameFonts.MainTypeface.FamilyName, StringComparison.OrdinalIgnoreCase);
        // The sample mixes capitals, digits, punctuation and a percent sign; getting the same
        // typeface back means none of them causes a switch to another font.
        Assert.Same(GameFonts.MainTypeface, GameFonts.TypefaceFor("LEVEL COMPLETE! 01 %"));
    }
}
