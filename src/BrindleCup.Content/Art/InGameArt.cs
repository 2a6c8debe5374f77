using BrindleCup.Platform.Gui;

namespace BrindleCup.Content.Art;

/// <summary>
/// The pictures and button looks of the in-game screens of one world: heads-up display, power meter, pause,
/// level-complete, game-over, world-complete and game-complete screens. Each field is named after the field
/// of the level controller it is bound to. Creating the set draws nothing; pictures are drawn when first shown.
/// </summary>
public sealed partial class InGameArt : ArtSet
{
    // Screens
    public readonly Texture bkgrnd;
    public readonly Texture pauseBG;
    public readonly Texture levelBG;
    public readonly Texture goBG;
    public readonly Texture starBG;
    public readonly Texture star1;
    public readonly Texture star2;
    public readonly Texture star3;
    public readonly Texture theEnd;
    public readonly Texture theEnd2;

    // Score panel
    public readonly Texture parLogo;
    public readonly Texture bestLogo;
    public readonly Texture turnLogo;

    // Power meter
    public readonly Texture hitMeter;
    public readonly Texture hitDir;
    public readonly Texture dot1;
    public readonly Texture dot2;
    public readonly Texture dot3;
    public readonly Texture dot4;
    public readonly Texture dot5;
    public readonly Texture dot6;
    public readonly Texture dot7;
    public readonly Texture dot8;
    public readonly Texture dot9;
    public readonly Texture dot10;
    public readonly Texture dot11;
    public readonly Texture dot12;
    public readonly Texture dot13;
    public readonly Texture dot14;
    public readonly Texture dot15;
    public readonly Texture dot16;
    public readonly Texture dot17;
    public readonly Texture dot18;
    public readonly Texture dot19;
    public readonly Texture dot20;
    public readonly Texture dot21;
    public readonly Texture dot22;
    public readonly Texture dot23;
    public readonly Texture dot24;
    public readonly Texture dot25;
    public readonly Texture dot26;
    public readonly Texture dot27;
    public readonly Texture dot28;

    // Buttons
    public readonly GuiStyle pauseBtn;
    public readonly GuiStyle settingsBtn;
    public readonly GuiStyle resumeBtn;
    public readonly GuiStyle restartBtn;
    public readonly GuiStyle menuBtn;
    public readonly GuiStyle menuBtn2;
    public readonly GuiStyle nextBtn;
    public readonly GuiStyle stagesBtn;
    public readonly GuiStyle hitBtn;

    // Labels
    public readonly GuiStyle parText;
    public readonly GuiStyle bestText;
    public readonly GuiStyle turnText;
    public readonly GuiStyle perText;
    public readonly GuiStyle errorText;

    // Pictures that look the same in every world are taken from <paramref name="shared"/> when given, so
    // that they are drawn once, not once per world.
    private InGameArt(World world, InGameArt? shared)
    {
        World = world;

        // The world shows in the pause and level-complete panels, the world-complete screen and the aim arrow.
        pauseBG = PausePanel();
        levelBG = LevelCompletePanel();
        theEnd2 = WorldComplete();
        hitDir = AimArrow();

        bkgrnd = shared?.bkgrnd ?? Backdrop("bkgrnd");
        goBG = shared?.goBG ?? GameOverPanel();
        starBG = shared?.starBG ?? StarStrip("starBG", 0);
        star1 = shared?.star1 ?? StarStrip("star1", 1);
        star2 = shared?.star2 ?? StarStrip("star2", 2);
        star3 = shared?.star3 ?? StarStrip("star3", 3);
        theEnd = shared?.theEnd ?? GameComplete();

        parLogo = shared?.parLogo ?? Caption("parLogo", "PAR", Palette.Teal);
        bestLogo = shared?.bestLogo ?? Caption("bestLogo", "BEST", Palette.Orange);
        turnLogo = shared?.turnLogo ?? Caption("turnLogo", "STROKES", Palette.Purple);

        hitMeter = shared?.hitMeter ?? MeterFrame();
        dot1 = shared?.dot1 ?? Dot(1);
        dot2 = shared?.dot2 ?? Dot(2);
        dot3 = shared?.dot3 ?? Dot(3);
        dot4 = shared?.dot4 ?? Dot(4);
        dot5 = shared?.dot5 ?? Dot(5);
        dot6 = shared?.dot6 ?? Dot(6);
        dot7 = shared?.dot7 ?? Dot(7);
        dot8 = shared?.dot8 ?? Dot(8);
        dot9 = shared?.dot9 ?? Dot(9);
        dot10 = shared?.dot10 ?? Dot(10);
        dot11 = shared?.dot11 ?? Dot(11);
        dot12 = shared?.dot12 ?? Dot(12);
        dot13 = shared?.dot13 ?? Dot(13);
        dot14 = shared?.dot14 ?? Dot(14);
        dot15 = shared?.dot15 ?? Dot(15);
        dot16 = shared?.dot16 ?? Dot(16);
        dot17 = shared?.dot17 ?? Dot(17);
        dot18 = shared?.dot18 ?? Dot(18);
        dot19 = shared?.dot19 ?? Dot(19);
        dot20 = shared?.dot20 ?? Dot(20);
        dot21 = shared?.dot21 ?? Dot(21);
        dot22 = shared?.dot22 ?? Dot(22);
        dot23 = shared?.dot23 ?? Dot(23);
        dot24 = shared?.dot24 ?? Dot(24);
        dot25 = shared?.dot25 ?? Dot(25);
        dot26 = shared?.dot26 ?? Dot(26);
        dot27 = shared?.dot27 ?? Dot(27);
        dot28 = shared?.dot28 ?? Dot(28);

        pauseBtn = shared?.pauseBtn ?? Buttons.Square("pauseBtn", 78, 84, Palette.Blue, Icon.Pause, 0.58f);
        settingsBtn = shared?.settingsBtn ?? Buttons.Square("settingsBtn", 70, 70, Palette.Teal, Icon.Gear, 0.7f);
        resumeBtn = shared?.resumeBtn ?? Buttons.Pill("resumeBtn", 258, 101, Palette.Green, Icon.Play, "RESUME", 30);
        restartBtn = shared?.restartBtn ?? Buttons.Pill("restartBtn", 258, 101, Palette.Orange, Icon.Restart, "RESTART", 30);
        menuBtn = shared?.menuBtn ?? Buttons.Pill("menuBtn", 258, 101, Palette.Blue, Icon.Home, "MENU", 30);
        menuBtn2 = shared?.menuBtn2 ?? Buttons.Pill("menuBtn2", 258, 101, Palette.Purple, Icon.Home, "MENU", 30);
        nextBtn = shared?.nextBtn ?? Buttons.Pill("nextBtn", 258, 101, Palette.Green, Icon.Next, "NEXT", 30);
        stagesBtn = shared?.stagesBtn ?? Buttons.Pill("stagesBtn", 258, 101, Palette.Teal, Icon.Globe, "WORLDS", 30);
        hitBtn = shared?.hitBtn ?? HitButton();

        // The score numbers sit in 10 × 10 boxes at x 130, centred on the wells of the captions.
        parText = shared?.parText ?? Buttons.Label("parText", 30);
        bestText = shared?.bestText ?? Buttons.Label("bestText", 30);
        turnText = shared?.turnText ?? Buttons.Label("turnText", 30);
        perText = shared?.perText ?? Buttons.Label("perText", 26);
        errorText = shared?.errorText ?? Buttons.Label("errorText", 30);
    }

    /// <summary>The world whose screens these are.</summary>
    internal World World { get; }

    /// <summary>The dots of the power meter, dot1 first (the lowest).</summary>
    public IReadOnlyList<Texture> Dots =>
    [
        dot1, dot2, dot3, dot4, dot5, dot6, dot7, dot8, dot9, dot10,
        dot11, dot12, dot13, dot14, dot15, dot16, dot17, dot18, dot19, dot20,
        dot21, dot22, dot23, dot24, dot25, dot26, dot27, dot28,
    ];

    private static readonly Lazy<InGameArt>[] Sets = Enumerable.Range(1, 5)
        .Select(n => new Lazy<InGameArt>(() => n == 1 ? new InGameArt(Art.World.Get(1), null) : new InGameArt(Art.World.Get(n), Sets![0].Value)))
        .ToArray();

    /// <summary>
    /// The in-game art of world 1 to 5 (its accent colour tints the panels, the end screens and the arrow).
    /// Sets are immutable and kept for the process, and the worlds share what they have in common, so a picture
    /// is drawn again only after a host has let go of its pixels, however often scenes are rebuilt.
    /// </summary>
    public static InGameArt Create(int environment) => Sets[Art.World.Get(environment).Number - 1].Value;

    /// <summary>
    /// Starts drawing, on worker threads, the pictures the first frame of a hole of world
    /// <paramref name="environment"/> shows (the play controls and the stroke counters), so the loading
    /// screen's wait covers them.
    /// </summary>
    public static Task PrewarmHud(int environment)
    {
        var art = Create(environment);
        var pictures = new[] { art.hitDir, art.hitMeter, art.hitBtn.Normal.Background, art.pauseBtn.Normal.Background, art.parLogo, art.bestLogo, art.turnLogo };
        return Task.Run(() => Parallel.ForEach(pictures.OfType<Texture>(), t => t.GetPixels()));
    }

    /// <summary>A set of its own, sharing nothing with the kept ones, for measuring how long drawing takes.</summary>
    internal static InGameArt CreateUnshared(int environment) => new(Art.World.Get(environment), null);
}
