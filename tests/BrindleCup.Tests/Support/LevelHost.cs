using BrindleCup.Game;
using BrindleCup.Platform.Gui;
using BrindleCup.Tests.UI;

namespace BrindleCup.Tests.Support;

/// <summary>A level of a test environment scene, started the way the menu starts one.</summary>
public sealed class LevelHost : IDisposable
{
    public LevelHost(int env = 1, int stage = 1, bool withAds = true)
    {
        Game = new GameHost();
        TestLevels.Register(Game.Engine);
        if (withAds) Ads = AdsSpy.Create(Game.Engine);
        Game.Load("Menu");
        // The menu scene brings the real ads object (with no ad network here); a test that wants none removes it.
        if (!withAds) Game.Engine.DestroyImmediate(Game.Engine.Objects.FirstOrDefault(o => o.Name == "ads" && o.GetComponent<AdsSpy>() is null));
        Game.Store.SetInt("env", env);
        Game.Store.SetInt("curStage", stage);
        Game.Load(BrindleCup.Game.Progress.SceneOf(env) ?? "Grass");
    }

    public GameHost Game { get; }

    public AdsSpy? Ads { get; }

    public GameController Controller => Game.Engine.Find("GameController")!.GetComponent<GameController>()!;

    public IReadOnlyList<GuiCommand> Drawn => Game.Engine.Gui.DrawList;

    public string[] Sources => Drawn.Select(c => c.Source).ToArray();

    public void Frames(int n) => Game.Host.RunFrames(n);

    public void Tap(float x, float y) => Game.Host.Tap(x, y);

    /// <summary>Clicks the stroke button within one frame (press and release in the same frame).</summary>
    public void StrokeButton()
    {
        Game.Host.Input.Down(1050, 690);
        Game.Host.Input.Up(1050, 690);
        Game.Host.Frame();
    }

    public void Back()
    {
        Game.Host.Input.Back();
        Game.Host.Frame();
    }

    public int LitDots => Enumerable.Range(1, 28).Count(k => Controller.Dot(k));

    public void Dispose() => Game.Dispose();
}
