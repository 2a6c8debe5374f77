/*
 * Checks that the ad banner never covers a button or label, by walking a headless game through
 * seven screens and keeping what each one draws. The screens are drawn once; for each window size
 * only the banner strip is computed and mapped onto the game's canvas. Textures are left out of
 * the comparison, so backgrounds may run under the strip.
 */
using BrindleCup.Content.Scenes;
using BrindleCup.Desktop.Ads;
using BrindleCup.Game;
using BrindleCup.Platform.Ads;
using BrindleCup.Platform.Gui;
using BrindleCup.Tests.Support;

namespace BrindleCup.Desktop.Tests.Ads;

public sealed class BannerClearanceTests
{
    /// <summary>The banner the game's scene data asks for (the facade's flag reads "set = standard size").</summary>
    private static BannerState GameBanner => new("b",
        GameScenes.AdSettings.IsSmartBanner ? AdSize.Banner : AdSize.SmartBanner,
        GameScenes.AdSettings.BannerOnDown ? AdPosition.Bottom : AdPosition.Top, 1);

    [Fact]
    public void NoScreen_PutsAButtonOrLabelUnderTheBannerStrip_AtCommonWindowSizes()
    {
        using var game = new GameHost();
        var seen = new List<(string Screen, IReadOnlyList<GuiCommand> Drawn)>();
        // A frame has to run first, so that the draw list shows the screen the last tap or load
        // led to.
        void Look(string screen)
        {
            game.Host.Frame();
            seen.Add((screen, game.Engine.Gui.DrawList));
        }
        game.Load("Menu");
        Look("main menu");
        game.Host.Tap(480, 575);
        Look("world choice");
        game.Host.Tap(350, 280);
        Look("hole grid");
        game.Host.Tap(97, 222);
        Look("loading");
        game.Store.SetInt(Progress.CurStage, 1);
        game.Load("Grass");
        Look("hole");
        game.Host.Tap(1233, 57);
        Look("pause");
        game.Load("Menu");
        game.Host.Input.Back();
        Look("quit confirmation");

        foreach (var (w, h) in new[] { (1280, 800), (1920, 1080), (1024, 768), (2560, 1080) })
        {
            var strip = AdCardLayout.Banner(GameBanner, w, h);
            foreach (var (screen, drawn) in seen)
            {
                foreach (var c in drawn.Where(c => c.Kind != GuiCommandKind.Texture))
                {
                    // Laid out on the canvas: the same element at this window size.
                    var r = AdCardLayout.ToCanvas(strip, w, h);
                    // The comparisons are strict, so an element that only touches the strip's edge
                    // does not overlap it.
                    bool overlaps = c.Rect.X < r.XMax && c.Rect.XMax > r.X && c.Rect.Y < r.YMax && c.Rect.YMax > r.Y;
                    Assert.False(overlaps, $"{screen}: {c.Kind} {c.Source} at {c.Rect} lies under the banner ({r}) at {w}x{h}");
                }
            }
        }
        // A tap that missed would leave the walk on an earlier screen and the overlap check could
        // still pass, so these lines prove that two of the later screens were reached.
        Assert.Contains(seen, s => s.Screen == "loading" && s.Drawn.Any(c => c.Source == "loading"));
        Assert.Contains(seen, s => s.Screen == "quit confirmation" && s.Drawn.Any(c => c.Source == "quitBG"));
    }
}
