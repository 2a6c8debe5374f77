/*
 * Checks what the in-game screen draws for each state and what its buttons do to the scene, the
 * saved keys and the time scale. Tests set the flags isgp, isRO and isgo by hand, often with time
 * stopped as it is when a hole ends, then run a frame and read the drawn images in order. Taps go
 * to fixed screen positions, so a changed layout breaks them. The level-complete tests separate
 * what is saved when the screen appears from what only the next button does.
 */
using BrindleCup.Game;
using BrindleCup.Platform.Gui;
using BrindleCup.Tests.Support;

namespace BrindleCup.Tests.Game;

public sealed class InGameScreenTests
{
    private static string[] Buttons(LevelHost level) =>
        level.Drawn.Where(c => c.Kind == GuiCommandKind.Button).Select(c => c.Source).ToArray();

    [Fact]
    public void Playing_DrawsMeterThenHud_InOrder()
    {
        using var level = new LevelHost();
        GameController.PAR = 3;
        Ball.turn = 2;
        level.Frames(1);
        // The order is checked as well as the content, because images drawn later cover earlier
        // ones.
        Assert.Equal(new[] { "perText", "hitDir", "hitMeter", "hitBtn", "pauseBtn", "parLogo", "bestLogo", "turnLogo", "parText", "bestText", "turnText" }, level.Sources);
        Assert.Equal("2", level.Drawn.Single(c => c.Source == "turnText").Text);
        Assert.Equal(new Rect(130, 180, 10, 10), level.Drawn.Single(c => c.Source == "turnText").Rect);
    }

    /// <summary>
    /// A single flag gives the full screen for that state. Two flags at once match none of the
    /// screens, and only the background is drawn.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, new[] { "bkgrnd", "pauseBG", "restartBtn", "resumeBtn", "menuBtn", "settingsBtn" })]
    [InlineData(false, true, false, new[] { "bkgrnd", "levelBG", "star2", "menuBtn2", "nextBtn", "restartBtn" })]
    [InlineData(false, false, true, new[] { "bkgrnd", "goBG", "starBG", "menuBtn2", "restartBtn" })]
    [InlineData(true, true, false, new[] { "bkgrnd" })]
    [InlineData(false, true, true, new[] { "bkgrnd" })]
    public void EachFlagCombination_DrawsItsScreen(bool paused, bool holed, bool lost, string[] expected)
    {
        using var level = new LevelHost();
        level.Controller.isgp = paused;
        GameController.isRO = holed;
        GameController.isgo = lost;
        // Two stars select the star2 image in the level-complete row; the other rows do not show
        // it.
        GameController.stars = 2;
        level.Game.Engine.Time.TimeScale = 0f;
        level.Frames(1);
        Assert.Equal(expected, level.Sources);
    }

    [Fact]
    public void PauseResumePause_SendsCode1Twice_FromButtonOrBackKey()
    {
        using var level = new LevelHost();
        level.Tap(1230, 50); // pause button
        Assert.True(level.Controller.isgp);
        Assert.Equal(0f, level.Game.Engine.Time.TimeScale);
        // The key must not pause a second time, which would add another code and make three
        // instead of two.
        level.Back(); // ignored while paused
        level.Tap(900, 560); // resume
        // Resuming clears isAds, and that lets the next pause send its code again.
        Assert.False(level.Controller.isAds);
        level.Back();
        Assert.True(level.Controller.isgp);
        Assert.Equal(new[] { 1, 1 }, level.Ads!.Codes);
    }

    [Fact]
    public void PauseWithoutAds_StillPauses_AndTriesAgainNextTime()
    {
        using var level = new LevelHost(withAds: false);
        level.Tap(1230, 50);
        Assert.True(level.Controller.isgp);
        // The flag is set only when a code was really sent. Without ads it stays false, so a later
        // pause can try again.
        Assert.False(level.Controller.isAds);
    }

    [Theory]
    [InlineData(250, 550, "Menu")]  // menu
    [InlineData(600, 550, "Grass")] // restart
    public void PauseScreenButtons_LoadAScene_WithTimeScaleBackTo1(float x, float y, string scene)
    {
        using var level = new LevelHost();
        // Pausing stops time, so the check at the end shows that leaving the pause screen starts
        // it again and the loaded scene is not frozen.
        level.Back();
        var loaded = new List<string>();
        level.Game.Engine.SceneLoaded += loaded.Add;
        level.Tap(x, y);
        Assert.Equal(new[] { scene }, loaded);
        Assert.Equal(1f, level.Game.Engine.Time.TimeScale);
    }

    [Fact]
    public void NextOnStage7OfEnvironment3_UnlocksReloadsAndStoresTheBest()
    {
        using var level = new LevelHost(3, 7);
        Ball.turn = 3;
        GameController.isRO = true;
        level.Game.Engine.Time.TimeScale = 0f;
        var loaded = new List<string>();
        level.Game.Engine.SceneLoaded += loaded.Add;
        level.Tap(900, 560); // next
        Assert.Contains("info in the ENVs", level.Game.Lines);
        // Environment 3, stage 7 is level 47: its best is stored while the lock of 48 is opened
        // and the stage moves to 8.
        Assert.Equal((8, 0, 3), (level.Game.Key("curStage"), level.Game.Key("lock_48"), level.Game.Key("best47")));
        Assert.Equal(new[] { "Beach" }, loaded);
        Assert.Equal(1f, level.Game.Engine.Time.TimeScale);
    }

    [Fact]
    public void NextOnStage20OfEnvironment2_ShowsEnvironmentComplete_ThenStagesReturnsToTheChoice()
    {
        using var level = new LevelHost(2, 20);
        Ball.turn = 5;
        GameController.isRO = true;
        level.Game.Engine.Time.TimeScale = 0f;
        level.Tap(900, 560);
        Assert.Equal((0, 3, 5), (level.Game.Key("lock_env3"), level.Game.Key("env"), level.Game.Key("best40")));
        // No scene is loaded here, so time stays stopped under the screen that follows.
        Assert.Equal(0f, level.Game.Engine.Time.TimeScale);
        // The tap only changes the state; the environment-complete screen is drawn in the next
        // frame, with isRO cleared so that the level-complete screen is gone.
        level.Frames(1);
        Assert.Equal(new[] { "theEnd2", "menuBtn", "stagesBtn" }, level.Sources);
        Assert.False(GameController.isRO);
        var loaded = new List<string>();
        level.Game.Engine.SceneLoaded += loaded.Add;
        level.Tap(600, 600); // stages
        // Saved before the menu loads, so that the menu can read it as it starts.
        Assert.Equal(1, level.Game.Key("isStage"));
        Assert.Equal(new[] { "Menu" }, loaded);
    }

    [Fact]
    public void NextOnStage20OfEnvironment5_ShowsGameComplete_StoresBestOnly()
    {
        using var level = new LevelHost(5, 20);
        Ball.turn = 2;
        GameController.isRO = true;
        level.Game.Engine.Time.TimeScale = 0f;
        // Keys beginning with best are set aside, because best100 is the one change expected. The
        // rest must be the same before and after.
        var before = level.Game.Store.Snapshot().Where(kv => !kv.Key.StartsWith("best")).ToList();
        level.Tap(900, 560);
        Assert.DoesNotContain("info in the ENVs", level.Game.Lines);
        Assert.Equal(2, level.Game.Key("best100"));
        Assert.Equal(before, level.Game.Store.Snapshot().Where(kv => !kv.Key.StartsWith("best")).ToList());
        level.Frames(1);
        Assert.Equal(new[] { "theEnd", "menuBtn" }, level.Sources);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void UnderLevelCompleteOrGameOver_TheStrokeButtonIsNotLive(bool holed, bool lost)
    {
        using var level = new LevelHost();
        GameController.isRO = holed;
        GameController.isgo = lost;
        level.Game.Engine.Time.TimeScale = 0f;
        // This is where the stroke button lies during play. The tap checks that the button takes
        // no input here, and the last line that it is not drawn either.
        level.Tap(1050, 690);
        Assert.False(level.Controller.hitBool);
        Assert.DoesNotContain("hitBtn", level.Sources);
    }

    /// <summary>
    /// The menu and restart buttons are each tried inside an environment, and one row finishes
    /// environment 2, where both the next environment and its first level, 41, must open.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 250, 550, "Menu", "best4", new[] { "lock_5" })]
    [InlineData(1, 4, 600, 550, "Grass", "best4", new[] { "lock_5" })]
    [InlineData(2, 20, 250, 550, "Menu", "best40", new[] { "lock_env3", "lock_41" })]
    [InlineData(5, 7, 600, 550, "CartoonEnv", "best87", new[] { "lock_88" })]
    public void LevelComplete_KeepsBestAndUnlocks_HoweverThePlayerLeaves_ButOnlyNextMovesOn(int env, int stage, float x, float y, string scene, string bestKey, string[] opened)
    {
        using var level = new LevelHost(env, stage);
        // Locked beforehand, so a 0 after one frame shows that the screen itself opened them.
        foreach (var key in opened) level.Game.Store.SetInt(key, 1);
        Ball.turn = 3;
        GameController.isRO = true;
        level.Game.Engine.Time.TimeScale = 0f;
        level.Frames(1);
        // Kept as soon as the screen is up, before any button.
        Assert.Equal(3, level.Game.Key(bestKey));
        Assert.All(opened, key => Assert.Equal(0, level.Game.Key(key)));
        var loaded = new List<string>();
        level.Game.Engine.SceneLoaded += loaded.Add;
        level.Tap(x, y);
        Assert.Equal(new[] { scene }, loaded);
        // Only next moves env and curStage on; after menu or restart the player is still on the
        // finished level.
        Assert.Equal((env, stage), (level.Game.Key("env"), level.Game.Key("curStage")));
        Assert.Equal(3, level.Game.Key(bestKey));
    }

    [Fact]
    public void LevelComplete_KeepsOnlyABetterBest()
    {
        using var level = new LevelHost(1, 4);
        level.Game.Store.SetInt("best4", 2);
        Ball.turn = 3;
        GameController.isRO = true;
        level.Game.Engine.Time.TimeScale = 0f;
        // Fewer strokes are better, so the 3 of this round must not replace the stored 2.
        level.Frames(2);
        Assert.Equal(2, level.Game.Key("best4"));
    }

    [Fact]
    public void NextWithEnvironmentOutOfRange_DoesNothing()
    {
        using var level = new LevelHost(1, 4);
        // Environments run from 1 to 5. With 7 neither the appearing screen nor the tap may write
        // anything, not even a best.
        level.Controller.ENV = 7;
        GameController.isRO = true;
        level.Game.Engine.Time.TimeScale = 0f;
        var before = level.Game.Store.Snapshot();
        level.Tap(900, 560);
        Assert.Equal(before, level.Game.Store.Snapshot());
    }

    [Fact]
    public void At2560x1600_ThePauseButtonCovers2388_30_156x168()
    {
        using var level = new LevelHost();
        level.Game.Host.SetScreen(2560, 1600);
        level.Frames(1);
        // DeviceRect is in screen pixels: the button ends at 2388 + 156 = 2544, which leaves 16 to
        // the right edge.
        Assert.Equal(new Rect(2388, 30, 156, 168), level.Drawn.Single(c => c.Source == "pauseBtn").DeviceRect);
    }

    [Fact]
    public void LevelComplete_DrawsOnlyTheEarnedStrip_WhileStarSlotsAreClear()
    {
        using var level = new LevelHost();
        GameController.isRO = true;
        GameController.stars = 3;
        level.Game.Engine.Time.TimeScale = 0f;
        level.Frames(1);
        // The prefix matches any star image, so a second strip or a slot drawn too early would
        // fail here.
        Assert.Single(level.Sources, s => s.StartsWith("star"));
        Assert.Contains("star3", level.Sources);
    }
}
