using System.Globalization;
using System.Numerics;
using BrindleCup.Game;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;

namespace BrindleCup.UI;

/// <summary>What a built course calls itself, for the banner at the start of its hole.</summary>
public sealed class HoleTitle : Component
{
    public string title = "";
}

/// <summary>When a hole starts, its number, name and par show across the top for a couple of seconds.</summary>
public sealed class HoleBanner : Component
{
    /// <summary>Seconds the banner stays; it fades over the last half second.</summary>
    public const float ShowSeconds = 2f;

    public GuiStyle? bannerText;

    private double shownAt = double.NaN;
    private string text = "";

    protected override void Update()
    {
        if (!double.IsNaN(shownAt)) return;
        // The course is built by the controller's start routine; the banner waits for it.
        var title = Engine.FindAll<HoleTitle>().FirstOrDefault();
        if (title is null || GameController.PAR == 0) return;
        int stage = Store.GetInt(Progress.CurStage);
        text = string.Create(CultureInfo.InvariantCulture, $"Hole {stage}  ·  {title.title}  ·  Par {GameController.PAR}");
        shownAt = Time.UnscaledTime;
    }

    /// <summary>The banner's words while it shows, else null.</summary>
    public string? Showing => !double.IsNaN(shownAt) && Time.UnscaledTime - shownAt < ShowSeconds ? text : null;

    protected override void OnGui()
    {
        if (Showing is not { } words || SettingsScreen.OpenOn(GameObject)) return;
        Gui.Matrix = GuiContext.TRS(Vector3.Zero, Quaternion.Identity, new Vector3(Gui.ScreenWidth / 1280f, Gui.ScreenHeight / 800f, 1f));
        Gui.Label(new Rect(340, 24, 600, 64), words, bannerText, nameof(bannerText));
    }
}
