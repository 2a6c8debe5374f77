/*
 * Drives the menu scene as a player would, with taps and the back key, and checks what is drawn,
 * stored, logged, played and sent. Each test loads "Menu", prepares store keys, taps at 1280 by
 * 800 layout positions and reads the draw list left by the latest frame. Choosing a stage starts a
 * timed wait before the level scene loads, so several tests advance the clock to either side of
 * its end. AdsSpy stands in the engine as the "ads" object and keeps the codes it receives in
 * order.
 */
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;
using BrindleCup.UI;
using BrindleCup.Tests.Support;

namespace BrindleCup.Tests.UI;

/// <summary>Records the ad request codes the game sends to the ads object.</summary>
public sealed class AdsSpy : Component
{
    public List<int> Codes { get; } = new();

    public void AdsCallReceive(int code) => Codes.Add(code);

    /// <summary>
    /// Call this before loading the menu. The object is kept across loads, so one spy goes on
    /// collecting codes through later scene changes.
    /// </summary>
    public static AdsSpy Create(Engine engine)
    {
        var o = engine.CreateObject("ads");
        engine.KeepAcrossLoads(o);
        return o.AddComponent<AdsSpy>();
    }
}

public sealed class MenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees the store, scene or
    /// draw list of another.
    /// </summary>
    private readonly GameHost game = new();

    public MenuTests() => TestLevels.Register(game.Engine);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up on each access, since a scene load can replace the object. It throws when the
    /// current scene has no Menu, so don't use it after a level has loaded.
    /// </summary>
    private Menu Menu => game.Engine.Find("Menu")!.GetComponent<Menu>()!;

    /// <summary>
    /// Commands stand in drawing order, so the last entries lie on top. Read it again after each
    /// input instead of keeping an old result.
    /// </summary>
    private IReadOnlyList<GuiCommand> Drawn => game.Engine.Gui.DrawList;

    private string[] Sources => Drawn.Select(c => c.Source).ToArray();

    private void Tap(float x, float y) => game.Host.Tap(x, y);

    /// <summary>
    /// The key press is only queued as input; the frame that follows lets the menu react and
    /// redraw.
    /// </summary>
    private void Back()
    {
        game.Host.Input.Back();
        game.Host.Frame();
    }

    /// <summary>
    /// Single makes this fail both when the element is missing and when it is drawn twice.
    /// </summary>
    private GuiCommand Element(string source) => Drawn.Single(c => c.Source == source);

    [Fact]
    public void FreshInstall_PlayThenEnvironment1_ShowsStage1OpenAndTheRestShaded()
    {
        game.Load("Menu");
        Assert.Equal(new[] { "playBtn", "likeBtn", "moreBtn", "settingsBtn", "soundBtn" }, Drawn.Where(c => c.Kind == GuiCommandKind.Button).Select(c => c.Source));
        Tap(400, 560); // play
        Assert.True(Menu.IsEnvOpen);
        Assert.Equal(new[] { "env1" }, Drawn.Where(c => c.Kind == GuiCommandKind.Button).Select(c => c.Source));
        // Locked environments are drawn as textures and not as buttons, so one button and four
        // lock pictures account for all five.
        Assert.Equal(4, Drawn.Count(c => c.Kind == GuiCommandKind.Texture && c.Source.StartsWith("lockBG")));

        Tap(300, 250); // environment 1
        Assert.Equal(1, game.Key("env"));
        Assert.Equal(0, game.Key("isStage"));
        Assert.True(Menu.IsGridOpen);
        Assert.Equal(new[] { "backBtn", "level1" }, Drawn.Where(c => c.Kind == GuiCommandKind.Button).Select(c => c.Source));
        // Only stage 1 of the 20 is open, which leaves 19 shades, while the labels still run from
        // 01 to 20.
        Assert.Equal(19, Drawn.Count(c => c.Source == "lockShade"));
        var labels = Drawn.Where(c => c.Kind == GuiCommandKind.Label).ToList();
        Assert.Equal(Enumerable.Range(1, 20).Select(n => n.ToString("00")), labels.Select(l => l.Text));
        // Indexes start at zero, so these are the labels of stages 8 and 20.
        Assert.Equal(new Rect(1181, 210, 10, 10), labels[7].Rect);
        Assert.Equal(new Rect(875, 566, 10, 10), labels[19].Rect);
    }

    [Fact]
    public void MainMenu_ElementsAtTheirRectangles()
    {
        game.Load("Menu");
        Assert.Equal(new Rect(0, 0, 1280, 800), Element("bkgrnd").Rect);
        Assert.Equal(new Rect(347, 520, 273, 113), Element("playBtn").Rect);
        Assert.Equal(new Rect(670, 630, 80, 81), Element("likeBtn").Rect);
        Assert.Equal(new Rect(660, 520, 273, 113), Element("moreBtn").Rect);
        Assert.Equal(new Rect(530, 630, 80, 81), Element("soundBtn").Rect);
    }

    [Fact]
    public void OpenStageOfEnvironment2_AnnouncesRoadAtOnce_AndLoadsItAfterTheWait_WithCurStage2()
    {
        game.Load("Menu");
        game.Store.SetInt("lock_env2", 0);
        // Lock keys number the stages straight through, 20 to an environment: stage 2 of
        // environment 2 is 20 + 2 = 22. Zero means open.
        game.Store.SetInt("lock_22", 0);
        Tap(400, 560);
        Tap(600, 250); // environment 2
        Assert.Contains("info Button2", game.Lines);
        Assert.Equal(new[] { "backBtn", "level1", "level2" }, Drawn.Where(c => c.Kind == GuiCommandKind.Button).Select(c => c.Source));
        var expected = new List<string>();
        // Subscribed before the tap, because the announcement comes with the press itself and
        // would otherwise be missed.
        game.Engine.SceneExpected += expected.Add;
        Tap(174 + 80, 143 + 80); // stage 2
        // curStage holds the number within the environment, so it is 2 here and not 22.
        Assert.Equal(2, game.Key("curStage"));
        Assert.True(Menu.isloading);
        // The host hears of the hole while the loading screen is up, so it can get its drawing ready.
        Assert.Equal(new[] { "Road" }, expected);
        Assert.Equal("Menu", game.Engine.CurrentScene);
        Assert.Equal("loading", Drawn[^2].Source);
        Assert.Equal("LOADING...", Drawn[^1].Text);
        var loaded = new List<string>();
        game.Engine.SceneLoaded += loaded.Add;
        // Nothing has loaded after 1.4 seconds, and the scene is there after 1.6, which brackets
        // the end of the wait.
        game.Host.AdvanceSeconds(1.4);
        Assert.Empty(loaded);
        game.Host.AdvanceSeconds(0.2);
        Assert.Equal(new[] { "Road" }, loaded);
    }

    [Fact]
    public void BackKey_OnTheMainMenu_OpensQuitConfirmation_SendsFiveThenThree_AndLogsQuit()
    {
        var ads = AdsSpy.Create(game.Engine);
        game.Load("Menu");
        Back();
        Assert.True(Menu.IsQuitOpen);
        Assert.Equal(new[] { 5, 3 }, ads.Codes);
        Assert.Contains("info Quit!", game.Lines);
        Assert.Equal(new[] { "quitShade", "quitBG", "yesBtn", "noBtn" }, Sources.Where(s => s is "quitShade" or "quitBG" or "yesBtn" or "noBtn"));
        Assert.DoesNotContain("playBtn", Sources);
        // With the confirmation already open, a second press must neither send the codes nor log
        // the line again.
        Back(); // changes nothing
        Assert.Equal(new[] { 5, 3 }, ads.Codes);
        Assert.Single(game.Lines, l => l == "info Quit!");
        Tap(700, 550); // no
        Assert.False(Menu.IsQuitOpen);
        Assert.Equal(new[] { 5, 3, 2 }, ads.Codes);
        Assert.Contains("playBtn", Sources);
        Back();
        Tap(450, 550); // yes
        Assert.True(game.Engine.App.IsQuitting);
    }

    [Fact]
    public void QuitConfirmation_WorksWithoutAnAdsObject()
    {
        // No spy is created here, so opening and cancelling the confirmation must both work with
        // nobody to receive their codes.
        game.Load("Menu");
        Back();
        Assert.Contains("info Quit!", game.Lines);
        Tap(700, 550);
        Assert.False(Menu.IsQuitOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeavingTheLevelGrid_LeadsToTheMainMenu(bool withBackKey)
    {
        game.Load("Menu");
        Tap(400, 560);
        Tap(300, 250);
        // Both ways out skip the environment choice and land on the main menu. The tap hits the
        // grid's own back button.
        if (withBackKey) Back();
        else Tap(60, 70);
        Assert.False(Menu.IsGridOpen);
        Assert.False(Menu.IsEnvOpen);
        Assert.Contains("playBtn", Sources);
        Assert.DoesNotContain("playBG", Sources);
    }

    [Fact]
    public void ReturnWithIsStage_ShowsTheEnvironmentChoiceOverTheMainMenu_AndTheBackKeyOpensQuitAlone()
    {
        // Set before the load, so the menu starts up with the flag already in the store.
        game.Store.SetInt("isStage", 1);
        game.Load("Menu");
        Assert.Equal(new[] { "bkgrnd", "versionText", "playBtn", "playBG" }, Sources[..4]);
        Back();
        // The whole list is compared, so neither the main menu nor the environment choice may be
        // drawn beneath the confirmation.
        Assert.Equal(new[] { "quitShade", "quitBG", "yesBtn", "noBtn" }, Sources);
        Tap(700, 550);
        Assert.Contains("playBG", Sources);
        Assert.Contains("playBtn", Sources);
    }

    [Theory]
    [InlineData(400, 560, "isENV")]      // environment 4 over play: the covered play button still takes it
    [InlineData(570, 660, "env4")]       // environment 4 over the hidden sound switch
    [InlineData(800, 560, "env5")]       // environment 5 over the hidden more button
    [InlineData(700, 660, "env5")]       // environment 5 over the hidden like button
    [InlineData(400, 460, "env4")]       // environment 4 alone
    public void ReturnWithIsStage_HiddenMainMenuButtons_OpenNoLinkAndChangeNoSetting(float x, float y, string expected)
    {
        game.Store.SetInt("isStage", 1);
        game.Load("Menu");
        game.Store.SetInt("lock_env4", 0);
        game.Store.SetInt("lock_env5", 0);
        var links = (BrindleCup.Platform.Services.RecordingLinkOpener)game.Host.Links;
        Tap(x, y);
        // The first matching outcome names the result, so a press that also triggered a main menu
        // action is reported as that action and not as the environment. For example, (570, 660)
        // lies inside the sound switch's rectangle, yet must give "env4".
        string got = Menu.IsEnvOpen ? "isENV"
            : game.Key("soundOff") == 1 ? "sound"
            : links.Opened.Any(l => l.StartsWith("https://")) ? "more"
            : links.Opened.Any(l => l.StartsWith("market://")) ? "like"
            : Menu.IsGridOpen ? "env" + Menu.ChosenEnv
            : "nothing";
        Assert.Equal(expected, got);
    }

    [Fact]
    public void LockedEnvironmentPicture_DoesNotBlockTheMainMenuButtonBeneath()
    {
        game.Store.SetInt("isStage", 1);
        game.Load("Menu");
        // The point lies in the play button's rectangle, x 347 to 620 and y 520 to 633. A locked
        // picture is no button, so the press reaches play.
        Tap(400, 560); // environment 4 is locked: its picture lies over play
        Assert.True(Menu.IsEnvOpen);
    }

    [Fact]
    public void InterFirst_DecidesCode1_BeforeCode3()
    {
        var ads = AdsSpy.Create(game.Engine);
        game.Load("Menu");
        Tap(400, 560);
        Tap(300, 250);
        Tap(90, 220);
        // Long enough for the wait to end, which is when the codes for the level are sent.
        game.Host.AdvanceSeconds(1.6);
        Assert.Equal(new[] { 3 }, ads.Codes);

        // The spy outlives the second load, so its list is cleared to keep the 3 from the first
        // round out of the comparison.
        game.Store.SetInt("interFirst", 1);
        ads.Codes.Clear();
        game.Load("Menu");
        Tap(400, 560);
        Tap(300, 250);
        Tap(90, 220);
        game.Host.AdvanceSeconds(1.6);
        Assert.Equal(new[] { 1, 3 }, ads.Codes);
    }

    [Fact]
    public void BackKeyDuringTheWait_ShowsTheMainMenu_YetTheSceneStillLoads()
    {
        game.Load("Menu");
        Tap(400, 560);
        Tap(300, 250);
        Tap(90, 220);
        // Going back hides the loading screen but doesn't cancel the wait that is already running.
        Back();
        Assert.Contains("playBtn", Sources);
        Assert.DoesNotContain("loading", Sources);
        var loaded = new List<string>();
        game.Engine.SceneLoaded += loaded.Add;
        game.Host.AdvanceSeconds(1.6);
        Assert.Equal(new[] { "Grass" }, loaded);
    }

    [Fact]
    public void QuitConfirmationOpenWhenTheWaitEnds_DropsTheLoad_AndStaysUp()
    {
        var ads = AdsSpy.Create(game.Engine);
        // With this key set, a load that went through would add codes 1 and 3. The list below
        // holds just the 5 and 3 of the confirmation, which shows that the load was dropped before
        // its codes went out.
        game.Store.SetInt("interFirst", 1);
        game.Load("Menu");
        Tap(400, 560);
        Tap(300, 250);
        Tap(90, 220);
        Back(); // the main menu
        Back(); // the quit confirmation
        var loaded = new List<string>();
        game.Engine.SceneLoaded += loaded.Add;
        game.Host.AdvanceSeconds(2);
        Assert.Empty(loaded);
        Assert.Equal(new[] { 5, 3 }, ads.Codes);
        Assert.Contains("quitBG", Sources);
        // Returning to the grid shows that the loading state was cleared too, and the further two
        // seconds show that the load was dropped and not merely put off.
        Tap(700, 550); // no
        Tap(400, 560);
        Tap(300, 250);
        Assert.DoesNotContain("loading", Sources);
        game.Host.AdvanceSeconds(2);
        Assert.Empty(loaded);
    }

    [Fact]
    public void SecondStageDuringTheWait_TheLastPressedIsPlayed()
    {
        game.Load("Menu");
        game.Store.SetInt("lock_3", 0);
        Tap(400, 560);
        Tap(300, 250);
        Tap(90, 220); // stage 1
        game.Host.AdvanceSeconds(0.5);
        // The grid still takes presses during the wait, and this one overwrites curStage. Both
        // stages belong to the same environment, so the scene is "Grass" either way and curStage
        // alone tells which stage is played.
        Tap(330 + 80, 143 + 80); // stage 3
        Assert.Equal(3, game.Key("curStage"));
        var loaded = new List<string>();
        game.Engine.SceneLoaded += loaded.Add;
        game.Host.AdvanceSeconds(1.6);
        // First looks at the earliest load only, so the test leaves open whether another one
        // follows.
        Assert.Equal("Grass", loaded.First());
        Assert.Equal(3, game.Key("curStage"));
    }

    [Fact]
    public void SharedStripBetweenOpenNeighbours_GoesToTheLowerStage()
    {
        game.Load("Menu");
        // Slot 2 must be open to compete for the press. Slots are 158 wide but start 156 apart, at
        // 18 and 174, so the first ends at 176 and overlaps the second by two units.
        game.Store.SetInt("lock_2", 0);
        Tap(400, 560);
        Tap(300, 250);
        Tap(175, 200); // x 174..176 is shared by slots 1 and 2
        Assert.Equal(1, game.Key("curStage"));
    }

    [Fact]
    public void SoundSwitch_WritesTheKeyAtOnce_AndStopsAndRestartsTheMusic()
    {
        // Buttons click, but not the one that has just turned sound off.
        game.Load("Menu");
        // Fetched once and read after both taps, so the later events must show up in this same
        // list.
        var events = game.Engine.AudioEvents;
        Tap(570, 670);
        Assert.Equal(1, game.Key("soundOff"));
        Assert.Equal(BrindleCup.Platform.Audio.AudioAction.Stop, events[^1].Action);
        Assert.Contains("soundBtnOff", Sources);
        Tap(570, 670);
        Assert.Equal(0, game.Key("soundOff"));
        // Turning sound on restarts the music first and clicks second, hence the positions counted
        // from the end.
        Assert.Equal(BrindleCup.Platform.Audio.AudioAction.Play, events[^2].Action);
        Assert.Equal((BrindleCup.Platform.Audio.AudioAction.PlayOnce, "click"), (events[^1].Action, events[^1].Clip));
        // One click over two taps: the press that turned sound off stayed silent.
        Assert.Single(events, e => e.Clip == "click");
        // The key is read again while the menu is showing. A value other than 0 or 1 matches
        // neither picture, so no switch is drawn.
        game.Store.SetInt("soundOff", 7);
        game.Host.Frame();
        Assert.DoesNotContain(Sources, s => s.StartsWith("sound"));
    }

    [Fact]
    public void Links_OpenTheStorePages()
    {
        game.Load("Menu");
        var links = (BrindleCup.Platform.Services.RecordingLinkOpener)game.Host.Links;
        // The like button, followed by the more button; the links are compared in that order.
        Tap(700, 660);
        Tap(800, 560);
        Assert.Equal(new[] { "market://details?id=plombeck.brindlecup", "https://play.google.com/store/apps/dev?id=Plombeck" }, links.Opened);
    }

    [Fact]
    public void LevelGrid_ReadsOnlyTheChosenEnvironmentsLocks()
    {
        game.Load("Menu");
        game.Store.SetInt("lock_env3", 0);
        // Environment 3 starts after 40 stages, so its stage 7 is 40 + 7 = 47, while lock_7
        // belongs to environment 1. Stage 1 shows as open without any key being set here.
        game.Store.SetInt("lock_47", 0);
        game.Store.SetInt("lock_7", 0);
        Tap(400, 560);
        Tap(900, 250); // environment 3
        Assert.Equal(new[] { "backBtn", "level1", "level7" }, Drawn.Where(c => c.Kind == GuiCommandKind.Button).Select(c => c.Source));
    }
}
