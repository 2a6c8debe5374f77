/*
 * Checks what finishing a hole does to saved progress and how the stars appear, by calling the
 * level controller directly and not through the screen. unlock_next moves env and curStage on and
 * opens locks, setBest stores the stroke count, and makeStars is a timed sequence that needs
 * frames to advance. Scene loads are caught through the SceneLoaded event, and a requested load
 * happens only when a frame runs.
 */
using BrindleCup.Game;
using BrindleCup.Tests.Support;

namespace BrindleCup.Tests.Game;

public sealed class HoleResultsTests
{
    [Theory]
    [InlineData(3, 7, 8, "lock_48", "Beach")]
    [InlineData(5, 19, 20, "lock_100", "CartoonEnv")]
    [InlineData(1, 1, 2, "lock_2", "Grass")]
    public void UnlockNext_WithinAnEnvironment_OpensTheNextLevelAndReloads(int env, int stage, int nextStage, string lockKey, string scene)
    {
        using var level = new LevelHost(env, stage);
        // Locked first, so the 0 read later must come from unlock_next.
        level.Game.Store.SetInt(lockKey, 1);
        var loaded = new List<string>();
        level.Game.Engine.SceneLoaded += loaded.Add;
        level.Controller.unlock_next();
        Assert.Equal(nextStage, level.Game.Key("curStage"));
        Assert.Equal(0, level.Game.Key(lockKey));
        Assert.Empty(loaded); // after the frame
        level.Frames(1);
        Assert.Equal(new[] { scene }, loaded);
    }

    [Theory]
    [InlineData(1, "lock_env2", "lock_21", 2, true)]
    [InlineData(2, "lock_env3", "lock_41", 3, false)]
    [InlineData(3, "lock_env4", "lock_61", 4, false)]
    [InlineData(4, "lock_env5", "lock_81", 5, false)]
    public void UnlockNext_AfterStage20_OpensTheNextEnvironment_WithoutLoading(int env, string envLock, string firstLock, int nextEnv, bool yes)
    {
        using var level = new LevelHost(env, 20);
        var store = level.Game.Store;
        var loaded = new List<string>();
        level.Game.Engine.SceneLoaded += loaded.Add;
        level.Controller.unlock_next();
        // A load would take effect in this frame, so the empty list below means that none was
        // asked for.
        level.Frames(1);
        // The first level of the next environment is opened as well: after environment 2 that is 2
        // × 20 + 1 = 41.
        Assert.Equal((0, 0, nextEnv, 1), (store.GetInt(envLock), store.GetInt(firstLock), store.GetInt("env"), store.GetInt("curStage")));
        Assert.Empty(loaded);
        var lines = level.Game.Lines.SkipWhile(l => l != "info 20th level!").ToList();
        Assert.Equal("info 20th level!", lines[0]);
        Assert.Equal(yes, lines.Contains("info Yes!"));
    }

    [Theory]
    [InlineData(5, 20)]
    [InlineData(1, 0)]
    [InlineData(1, 21)]
    public void UnlockNext_ChangesNothing_AfterTheLastEnvironmentOrOutsideTheStages(int env, int stage)
    {
        // A level out of the stages never starts (the menu opens instead), so the stored stage moves out of
        // range under a running level.
        using var level = new LevelHost(env, Math.Clamp(stage, 1, 20));
        level.Game.Store.SetInt("curStage", stage);
        var before = level.Game.Store.Snapshot();
        level.Controller.unlock_next();
        Assert.Equal(before, level.Game.Store.Snapshot());
        // Stage 20 of environment 5 still logs its line, although there is no further environment
        // to open.
        Assert.Equal(stage == 20, level.Game.Lines.Contains("info 20th level!"));
    }

    [Fact]
    public void SetBest_FirstCompletionAlwaysStores_LaterOnlyStrictlyBetter()
    {
        using var level = new LevelHost(1, 12);
        Assert.Equal(12, level.Controller.counter);
        // No best is stored yet, so even a poor 9 is kept. After that an equal 9 changes nothing
        // and an 8 replaces it.
        Ball.turn = 9;
        level.Controller.setBest();
        Assert.Equal(9, level.Game.Key("best12"));
        level.Game.Store.SetInt("probe", 0);
        Ball.turn = 9;
        level.Controller.setBest();
        Assert.Equal(9, level.Game.Key("best12"));
        Ball.turn = 8;
        level.Controller.setBest();
        Assert.Equal(8, level.Game.Key("best12"));
    }

    [Fact]
    public void SetBest_AfterUnlockNextFinishedEnvironment2_StillRecordsLevel40()
    {
        using var level = new LevelHost(2, 20);
        Ball.turn = 4;
        // This moves the saved place on to environment 3, stage 1, which is level 41. The best
        // must still go to level 40, so setBest cannot work out the level from the saved keys at
        // this point.
        level.Controller.unlock_next();
        level.Controller.setBest();
        Assert.Equal((3, 1, 4), (level.Game.Key("env"), level.Game.Key("curStage"), level.Game.Key("best40")));
    }

    [Theory]
    [InlineData(1, "100")]
    [InlineData(2, "110")]
    [InlineData(3, "111")]
    [InlineData(0, "000")]
    [InlineData(4, "000")]
    public void MakeStars_RevealsSlotsHalfASecondApart(int num, string after)
    {
        using var level = new LevelHost();
        var c = level.Controller;
        c.StartSequence(c.makeStars(num));
        // The first slot opens as soon as the sequence starts, before any frame. The others follow
        // at 0.5 s and 1 s, which 61 frames cover. Counts outside 1 to 3 open none.
        Assert.Equal(num is >= 1 and <= 3, c.st1);
        level.Frames(61);
        Assert.Equal(after, $"{(c.st1 ? 1 : 0)}{(c.st2 ? 1 : 0)}{(c.st3 ? 1 : 0)}");
    }

    [Fact]
    public void MakeStars_UnderTimeScaleZero_OnlyTheFirstSlot()
    {
        using var level = new LevelHost();
        var c = level.Controller;
        level.Game.Engine.Time.TimeScale = 0f;
        c.StartSequence(c.makeStars(3));
        // The waits run on scaled time, so no number of frames ends them while the scale is 0.
        // Once it is 1 again, 31 frames are enough for the next slot.
        level.Frames(200);
        Assert.Equal((true, false, false), (c.st1, c.st2, c.st3));
        level.Game.Engine.Time.TimeScale = 1f;
        level.Frames(31);
        Assert.True(c.st2);
    }
}
