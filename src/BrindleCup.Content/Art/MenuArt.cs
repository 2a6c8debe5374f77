using BrindleCup.Platform.Gui;
using SkiaSharp;

namespace BrindleCup.Content.Art;

/// <summary>
/// The pictures and looks of the menu scene: main menu, quit confirmation, world choice, hole grid and
/// loading screen. Each field is named after the field of the menu it is bound to. Creating the set draws
/// nothing; pictures are drawn when first shown.
/// </summary>
public sealed partial class MenuArt : ArtSet
{
    // Main menu
    public readonly Texture bkgrnd;
    public readonly GuiStyle playBtn;
    public readonly GuiStyle moreBtn;
    public readonly GuiStyle likeBtn;
    public readonly GuiStyle soundBtn;
    public readonly GuiStyle soundBtnOff;
    public readonly GuiStyle settingsBtn;
    public readonly GuiStyle warningText;

    // Quit confirmation
    public readonly Texture quitShade;
    public readonly Texture quitBG;
    public readonly GuiStyle yesBtn;
    public readonly GuiStyle noBtn;

    // World choice
    public readonly Texture playBG;
    public readonly GuiStyle env1;
    public readonly GuiStyle env2;
    public readonly GuiStyle env3;
    public readonly GuiStyle env4;
    public readonly GuiStyle env5;
    public readonly Texture lockBG2;
    public readonly Texture lockBG3;
    public readonly Texture lockBG4;
    public readonly Texture lockBG5;

    // Hole grid
    public readonly Texture levelBG;
    public readonly GuiStyle backBtn;
    public readonly GuiStyle level1;
    public readonly GuiStyle level2;
    public readonly GuiStyle level3;
    public readonly GuiStyle level4;
    public readonly GuiStyle level5;
    public readonly GuiStyle level6;
    public readonly GuiStyle level7;
    public readonly GuiStyle level8;
    public readonly GuiStyle level9;
    public readonly GuiStyle level10;
    public readonly GuiStyle level11;
    public readonly GuiStyle level12;
    public readonly GuiStyle level13;
    public readonly GuiStyle level14;
    public readonly GuiStyle level15;
    public readonly GuiStyle level16;
    public readonly GuiStyle level17;
    public readonly GuiStyle level18;
    public readonly GuiStyle level19;
    public readonly GuiStyle level20;
    public readonly GuiStyle level1T;
    public readonly GuiStyle level2T;
    public readonly GuiStyle level3T;
    public readonly GuiStyle level4T;
    public readonly GuiStyle level5T;
    public readonly GuiStyle level6T;
    public readonly GuiStyle level7T;
    public readonly GuiStyle level8T;
    public readonly GuiStyle level9T;
    public readonly GuiStyle level10T;
    public readonly GuiStyle level11T;
    public readonly GuiStyle level12T;
    public readonly GuiStyle level13T;
    public readonly GuiStyle level14T;
    public readonly GuiStyle level15T;
    public readonly GuiStyle level16T;
    public readonly GuiStyle level17T;
    public readonly GuiStyle level18T;
    public readonly GuiStyle level19T;
    public readonly GuiStyle level20T;
    public readonly Texture lockShade;

    // Loading
    public readonly Texture loading;
    public readonly GuiStyle loadingText;

    // The build's version, small in a corner of the main menu.
    public readonly GuiStyle versionText;

    private MenuArt()
    {
        bkgrnd = MainBackground();
        playBtn = Buttons.Pill("playBtn", 273, 113, Palette.Green, Icon.Play, "PLAY", 40);
        moreBtn = Buttons.Pill("moreBtn", 273, 113, Palette.Blue, Icon.Grid, "MORE GAMES", 30);
        likeBtn = Buttons.Square("likeBtn", 80, 81, Palette.Pink, Icon.Heart, 0.66f);
        soundBtn = Buttons.Square("soundBtn", 80, 81, Palette.Orange, Icon.SpeakerOn, 0.7f);
        soundBtnOff = Buttons.Square("soundBtnOff", 80, 81, Palette.Slate, Icon.SpeakerOff, 0.7f);
        settingsBtn = Buttons.Square("settingsBtn", 80, 81, Palette.Teal, Icon.Gear, 0.7f);
        warningText = Buttons.Label("warningText", 26);

        quitShade = InGameArt.Backdrop("quitShade");
        quitBG = QuitDialog();
        yesBtn = Buttons.Pill("yesBtn", 258, 101, Palette.Green, Icon.Check, "YES", 34);
        noBtn = Buttons.Pill("noBtn", 258, 101, Palette.Red, Icon.Cross, "NO", 34);

        playBG = WorldChoiceBackground();
        env1 = WorldCard(1);
        env2 = WorldCard(2);
        env3 = WorldCard(3);
        env4 = WorldCard(4);
        env5 = WorldCard(5);
        lockBG2 = LockedWorld(2);
        lockBG3 = LockedWorld(3);
        lockBG4 = LockedWorld(4);
        lockBG5 = LockedWorld(5);

        levelBG = HoleGridBackground();
        backBtn = Buttons.Square("backBtn", 70, 67, Palette.Orange, Icon.Back, 0.7f);
        level1 = Tile(1);
        level2 = Tile(2);
        level3 = Tile(3);
        level4 = Tile(4);
        level5 = Tile(5);
        level6 = Tile(6);
        level7 = Tile(7);
        level8 = Tile(8);
        level9 = Tile(9);
        level10 = Tile(10);
        level11 = Tile(11);
        level12 = Tile(12);
        level13 = Tile(13);
        level14 = Tile(14);
        level15 = Tile(15);
        level16 = Tile(16);
        level17 = Tile(17);
        level18 = Tile(18);
        level19 = Tile(19);
        level20 = Tile(20);
        // The numbers are centred on 10 × 10 boxes near the middle of each slot and run over them.
        level1T = Buttons.Label("level1T", 44, 2.5f);
        level2T = Buttons.Label("level2T", 44, 2.5f);
        level3T = Buttons.Label("level3T", 44, 2.5f);
        level4T = Buttons.Label("level4T", 44, 2.5f);
        level5T = Buttons.Label("level5T", 44, 2.5f);
        level6T = Buttons.Label("level6T", 44, 2.5f);
        level7T = Buttons.Label("level7T", 44, 2.5f);
        level8T = Buttons.Label("level8T", 44, 2.5f);
        level9T = Buttons.Label("level9T", 44, 2.5f);
        level10T = Buttons.Label("level10T", 44, 2.5f);
        level11T = Buttons.Label("level11T", 44, 2.5f);
        level12T = Buttons.Label("level12T", 44, 2.5f);
        level13T = Buttons.Label("level13T", 44, 2.5f);
        level14T = Buttons.Label("level14T", 44, 2.5f);
        level15T = Buttons.Label("level15T", 44, 2.5f);
        level16T = Buttons.Label("level16T", 44, 2.5f);
        level17T = Buttons.Label("level17T", 44, 2.5f);
        level18T = Buttons.Label("level18T", 44, 2.5f);
        level19T = Buttons.Label("level19T", 44, 2.5f);
        level20T = Buttons.Label("level20T", 44, 2.5f);
        lockShade = LockedTile();

        loading = LoadingScreen();
        loadingText = Buttons.Label("loadingText", 48, 3f);
        versionText = new GuiStyle("versionText")
        {
            Normal = new GuiStyleState { TextColor = new Platform.Gui.Color(255, 255, 255, 220) },
            Font = GameFonts.Ui,
            FontSize = 17,
            Alignment = TextAnchor.MiddleLeft,
            TextShadow = 1.5f,
        };
    }

    /// <summary>The stage buttons, level1 first.</summary>
    public IReadOnlyList<GuiStyle> Levels =>
    [
        level1, level2, level3, level4, level5, level6, level7, level8, level9, level10,
        level11, level12, level13, level14, level15, level16, level17, level18, level19, level20,
    ];

    /// <summary>The number labels of the stage slots, level1T first.</summary>
    public IReadOnlyList<GuiStyle> LevelLabels =>
    [
        level1T, level2T, level3T, level4T, level5T, level6T, level7T, level8T, level9T, level10T,
        level11T, level12T, level13T, level14T, level15T, level16T, level17T, level18T, level19T, level20T,
    ];

    private static readonly Lazy<MenuArt> Kept = new(() => new MenuArt());

    /// <summary>The menu's art; immutable and kept for the process (a picture is drawn again only after a host has let go of its pixels).</summary>
    public static MenuArt Create() => Kept.Value;

    /// <summary>
    /// Starts drawing the main menu's pictures on worker threads, so that a host opening on the menu has
    /// them ready by the time its window is: the first frame then only sends them to the GPU.
    /// </summary>
    public static Task PrewarmMainMenu() => Task.Run(() =>
    {
        // The set itself is made here too: its many pictures and styles are a good few milliseconds.
        var art = Create();
        var pictures = new[] { art.bkgrnd, art.playBtn.Normal.Background, art.moreBtn.Normal.Background, art.likeBtn.Normal.Background, art.soundBtn.Normal.Background, art.soundBtnOff.Normal.Background };
        Parallel.ForEach(pictures.OfType<Texture>(), t => t.GetPixels());
    });

    /// <summary>A set of its own, for measuring how long drawing takes.</summary>
    internal static MenuArt CreateUnshared() => new();
}
