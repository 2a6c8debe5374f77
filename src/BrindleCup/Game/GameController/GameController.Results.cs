using System.Collections;
using BrindleCup.Platform.Core;

namespace BrindleCup.Game;

// The results of a played hole: the best stroke count, opening the next level or environment, and the
// star reveal.
public sealed partial class GameController
{
    public bool st1;
    public bool st2;
    public bool st3;

    private bool resultKept;

    /// <summary>Moves the saved position on: the next stage (and reloads the scene), or after stage 20 the next environment.</summary>
    public void unlock_next()
    {
        int s = Store.GetInt(Progress.CurStage);
        if (s is >= 1 and <= 19)
        {
            Store.SetInt(Progress.CurStage, s + 1);
            var scene = Progress.SceneOf(ENV);
            if (scene is null) return;
            Store.SetInt(Progress.LevelLock(Progress.LevelNumber(ENV, s + 1)), 0);
            Engine.LoadScene(scene);
        }
        else if (s == 20)
        {
            Log.Info("20th level!");
            if (ENV is < 1 or > 4) return;
            Store.SetInt(Progress.EnvLock(ENV + 1), 0);
            Store.SetInt(Progress.LevelLock(ENV * 20 + 1), 0);
            Store.SetInt(Progress.Env, ENV + 1);
            Store.SetInt(Progress.CurStage, 1);
            if (ENV == 1) Log.Info("Yes!");
        }
    }

    /// <summary>
    /// Keeps a completed hole's result the moment the level-complete screen appears: the best stroke count
    /// and the locks Next would open, so leaving by Menu or Restart loses neither. Where play goes on
    /// ("curStage", "env") is still Next's to write, so Restart replays this hole.
    /// </summary>
    private void KeepResult()
    {
        if (resultKept) return;
        resultKept = true;
        if (ENV is < 1 or > Progress.Environments) return;
        int s = Store.GetInt(Progress.CurStage);
        if (s is >= 1 and <= 19)
        {
            Store.SetInt(Progress.LevelLock(Progress.LevelNumber(ENV, s + 1)), 0);
        }
        else if (s == 20 && ENV <= 4)
        {
            Store.SetInt(Progress.EnvLock(ENV + 1), 0);
            Store.SetInt(Progress.LevelLock(ENV * 20 + 1), 0);
        }
        setBest();
    }

    /// <summary>Stores the stroke count under the level's best when it is the first completion or strictly better.</summary>
    public void setBest()
    {
        int n = counter;
        if (n is < 1 or > Progress.Levels) return;
        int b = Store.GetInt(Progress.Best(n));
        if (Ball.turn < b || b == 0) Store.SetInt(Progress.Best(n), Ball.turn);
    }

    /// <summary>Reveals up to three star slots, half a second of game time apart.</summary>
    public IEnumerator makeStars(int num)
    {
        if (num is < 1 or > 3) yield break;
        st1 = true;
        if (num == 1) yield break;
        yield return new WaitForSeconds(0.5f);
        st2 = true;
        if (num == 2) yield break;
        yield return new WaitForSeconds(0.5f);
        st3 = true;
    }
}
