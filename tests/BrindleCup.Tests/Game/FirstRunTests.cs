/*
 * Checks which saved keys the menu writes when it starts and when everything is unlocked. Most
 * tests load the Menu scene on a store and compare keys, and where order or silence matters a
 * CountingStore lists the writes in sequence. Passing one store to two hosts stands for closing
 * and reopening the game. The last test fixes the level numbering and key names that the saved
 * data depends on.
 */
using BrindleCup.Content.Scenes;
using BrindleCup.Game;
using BrindleCup.Platform.Audio;
using BrindleCup.UI;
using BrindleCup.Tests.Support;

namespace BrindleCup.Tests.Game;

public sealed class FirstRunTests
{
    /// <summary>
    /// Entry n - 1 holds the par of level n, and each row of 20 is one environment. The numbers are
    /// repeated here on purpose: a changed table in the game then fails the test.
    /// </summary>
    private static readonly int[] Pars =
    {
        2, 2, 2, 5, 3, 4, 6, 5, 4, 3, 8, 6, 8, 6, 5, 5, 6, 2, 2, 3,
        1, 2, 4, 2, 4, 6, 5, 2, 2, 4, 3, 4, 5, 4, 3, 5, 4, 6, 4, 5,
        2, 1, 2, 4, 2, 3, 4, 3, 4, 6, 5, 4, 4, 1, 4, 4, 5, 4, 5, 4,
        3, 3, 5, 6, 2, 4, 6, 5, 4, 5, 7, 4, 5, 1, 9, 7, 3, 5, 3, 8,
        5, 1, 2, 1, 1, 3, 2, 1, 2, 2, 1, 3, 3, 2, 1, 2, 2, 2, 2, 2,
    };

    [Fact]
    public void FreshInstall_FirstMenuStart_WritesEnvLocksAndParTable_InOrder_AndNothingElse()
    {
        var store = new CountingStore();
        using var game = new GameHost(store);
        game.Load("Menu");

        var expected = new List<string> { "env" };
        // Levels 2 to 100 get a lock, as do environments 2 to 5; level 1 and environment 1 have
        // none. With env, the 100 pars and the closing lock that makes 205 writes.
        expected.AddRange(Enumerable.Range(2, 99).Select(n => $"lock_{n}"));
        expected.AddRange(Enumerable.Range(2, 4).Select(e => $"lock_env{e}"));
        expected.AddRange(Enumerable.Range(1, 100).Select(n => $"par{n}"));
        expected.Add("lock");
        Assert.Equal(expected, store.Writes);

        Assert.Equal(1, game.Key("env"));
        Assert.Equal(1, game.Key("lock"));
        Assert.All(Enumerable.Range(2, 99), n => Assert.Equal(1, game.Key($"lock_{n}")));
        Assert.All(Enumerable.Range(2, 4), e => Assert.Equal(1, game.Key($"lock_env{e}")));
        Assert.Equal(Pars, Enumerable.Range(1, 100).Select(n => game.Key($"par{n}")));
        Assert.Equal((2, 1, 9, 2), (game.Key("par1"), game.Key("par21"), game.Key("par75"), game.Key("par100")));
        Assert.DoesNotContain(store.Snapshot(), kv => kv.Key.StartsWith("best"));
        // The menu music starts with the menu.
        Assert.Contains(game.Engine.AudioEvents, e => e.Source == "Menu" && e.Action == AudioAction.Play);
    }

    [Fact]
    public void SecondMenuStart_RewritesNothing_EvenAfterAParValueChanged()
    {
        var store = new CountingStore();
        using var game = new GameHost(store);
        game.Load("Menu");
        // A value unlike the table's 3 shows whether a later start writes the pars again. The list
        // is cleared afterwards so that this write is not counted.
        store.SetInt("par5", 9);
        store.Writes.Clear();
        game.Load("Menu");
        Assert.Empty(store.Writes);
        Assert.Equal(9, game.Key("par5"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void MenuMusic_FollowsTheSoundSwitch(int soundOff, bool plays)
    {
        using var game = new GameHost();
        // Stored before the load, because the menu decides about its music as it starts.
        game.Store.SetInt("soundOff", soundOff);
        game.Load("Menu");
        Assert.Equal(plays, game.Engine.AudioEvents.Any(e => e.Source == "Menu" && e.Action == AudioAction.Play));
    }

    [Fact]
    public void SavedEnvironment_IsKept_WhenTheMenuStarts()
    {
        using var game = new GameHost();
        game.Store.SetInt("env", 3);
        game.Load("Menu");
        Assert.Equal(3, game.Key("env"));
    }

    [Fact]
    public void UnLock_OpensEverything_AndKeepsLockParAndBest()
    {
        var store = new CountingStore();
        using var game = new GameHost(store);
        game.Load("Menu");
        store.SetInt("best7", 4);
        store.Writes.Clear();
        game.Engine.Find("Menu")!.GetComponent<Menu>()!.UnLock();

        // 99 level locks and 4 environment locks.
        Assert.Equal(103, store.Writes.Count);
        Assert.Equal(Enumerable.Range(2, 99).Select(n => $"lock_{n}").Concat(Enumerable.Range(2, 4).Select(e => $"lock_env{e}")), store.Writes);
        // The underscore in the prefix leaves out the plain lock key, which must stay 1.
        Assert.All(store.Snapshot().Where(kv => kv.Key.StartsWith("lock_")), kv => Assert.Equal(0, kv.Value));
        Assert.Equal(1, game.Key("lock"));
        Assert.Equal(4, game.Key("best7"));
        Assert.Equal(Pars, Enumerable.Range(1, 100).Select(n => game.Key($"par{n}")));
    }

    [Fact]
    public void UnlockAllOption_OpensEverythingOnAFreshInstall_AndSurvivesTheNextStart()
    {
        var store = new CountingStore();
        // The first host is disposed before the second opens the same store without the option, so
        // the open locks can only come from what was saved.
        using (var game = new GameHost(store, new GameOptions { UnlockAll = true }))
        {
            game.Load("Menu");
        }
        using var again = new GameHost(store);
        again.Load("Menu");
        Assert.Equal(1, again.Key("lock"));
        Assert.Equal(0, again.Key("lock_100"));
        Assert.Equal(0, again.Key("lock_env5"));
        Assert.Equal(2, again.Key("par1"));
    }

    [Fact]
    public void LevelNumbers_AndKeyNames()
    {
        // Twenty levels to an environment: (3 - 1) × 20 + 7 = 47.
        Assert.Equal(47, Progress.LevelNumber(3, 7));
        Assert.Equal(100, Progress.LevelNumber(5, 20));
        Assert.Equal("lock_47", Progress.LevelLock(47));
        Assert.Equal("lock_env3", Progress.EnvLock(3));
        Assert.Equal("best100", Progress.Best(100));
        Assert.Null(Progress.SceneOf(0));
        Assert.Equal("CartoonEnv", Progress.SceneOf(5));
    }
}
