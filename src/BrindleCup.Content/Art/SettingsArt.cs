/*
 * Draws the pictures and builds the GUI styles for the settings screen, the controls help, the
 * hole banner and the aim dot. Each of the two classes keeps one instance behind a Lazy: the first
 * read of Shared runs the private constructor, which fills the readonly fields in one pass, and
 * later reads return that same set. Pictures come from drawing callbacks handed to ArtRender or
 * Buttons, and the styles then carry the resulting textures as backgrounds. OverlayArt borrows
 * InkLabel from SettingsArt, a static call that does not build the settings set.
 */
using BrindleCup.Platform.Gui;
using SkiaSharp;

namespace BrindleCup.Content.Art;

/// <summary>The settings screen's pictures and looks, shared by the menu and every world.</summary>
public sealed class SettingsArt : ArtSet
{
    public readonly Texture settingsShade;
    public readonly Texture settingsBG;
    public readonly GuiStyle settingsRow;
    public readonly GuiStyle settingsValue;
    public readonly GuiStyle settingsMinus;
    public readonly GuiStyle settingsPlus;
    public readonly GuiStyle settingsToggle;
    public readonly GuiStyle settingsDone;

    /// <summary>
    /// Lazy's default mode lets one thread run the constructor while others wait; if it throws, the
    /// exception is kept and thrown again on later reads of Shared.
    /// </summary>
    private static readonly Lazy<SettingsArt> Kept = new(() => new SettingsArt());

    private SettingsArt()
    {
        settingsShade = InGameArt.Backdrop("settingsShade");
        settingsBG = ArtRender.Picture("settingsBG", Panels.Width, Panels.Height, c => Panels.Paint(c, Palette.Teal, "Settings", null));
        settingsRow = InkLabel("settingsRow", 28, TextAnchor.MiddleLeft);
        settingsValue = InkLabel("settingsValue", 28, TextAnchor.MiddleCenter);
        // The 60 by 60 size must match the face that Sign lays out, since Sign has its own copy of
        // those numbers.
        settingsMinus = Buttons.Style("settingsMinus", 60, 60, (c, look) => Sign(c, look, false));
        settingsPlus = Buttons.Style("settingsPlus", 60, 60, (c, look) => Sign(c, look, true));
        // The toggle's word (ON, OFF, HIGH, LOW) is the button's text, drawn over a plain face.
        var toggle = Buttons.Style("settingsToggle", 170, 60, (c, look) =>
        {
            float depth = 5f;
            Buttons.Body(c, Buttons.Face(170, 60, depth), 22f, depth, Palette.Blue, look);
        });
        // Only the three backgrounds are taken from the button made above; the font, size, shadow
        // and white text are set here for the changing word.
        settingsToggle = new GuiStyle("settingsToggle")
        {
            Normal = new GuiStyleState { Background = toggle.Normal.Background, TextColor = Platform.Gui.Color.White },
            Hover = new GuiStyleState { Background = toggle.Hover.Background, TextColor = Platform.Gui.Color.White },
            Active = new GuiStyleState { Background = toggle.Active.Background, TextColor = Platform.Gui.Color.White },
            Font = GameFonts.Ui,
            FontSize = 26,
            TextShadow = 1.5f,
        };
        settingsDone = Buttons.Pill("settingsDone", 240, 84, Palette.Green, Icon.Check, "DONE", 30);
    }

    /// <summary>The one set (its pictures are drawn once, when first shown).</summary>
    public static SettingsArt Shared => Kept.Value;

    /// <summary>
    /// All three states share one ink colour and have no background, so a label looks the same
    /// under the pointer or when pressed.
    /// </summary>
    internal static GuiStyle InkLabel(string name, float size, TextAnchor anchor)
    {
        var ink = Platform.Gui.Color.FromHex(0x1D3457);
        return new GuiStyle(name)
        {
            Normal = new GuiStyleState { TextColor = ink },
            Hover = new GuiStyleState { TextColor = ink },
            Active = new GuiStyleState { TextColor = ink },
            Font = GameFonts.Ui,
            FontSize = size,
            Alignment = anchor,
        };
    }

    private static void Sign(SKCanvas c, Look look, bool plus)
    {
        float depth = 5f;
        var f = Buttons.Body(c, Buttons.Face(60, 60, depth), 18f, depth, Palette.Orange, look);
        // Sizes follow the face's width: a face 50 wide gives arm 13 and thick 5.5, so a bar 26
        // long and 5.5 high, with half the thickness as corner radius to round its ends.
        float arm = f.Width * 0.26f, thick = f.Width * 0.11f;
        using var bar = Draw.RoundRect(new SKRect(f.MidX - arm, f.MidY - thick / 2, f.MidX + arm, f.MidY + thick / 2), thick / 2);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawPath(bar, paint);
        if (plus)
        {
            // The same bar with its half-extents swapped, so both strokes of the plus are equally
            // long; the overlap is opaque white and leaves no mark.
            using var up = Draw.RoundRect(new SKRect(f.MidX - thick / 2, f.MidY - arm, f.MidX + thick / 2, f.MidY + arm), thick / 2);
            c.DrawPath(up, paint);
        }
    }
}

/// <summary>The looks of the controls help (F1) and the banner that names a hole at its start.</summary>
public sealed class OverlayArt : ArtSet
{
    public readonly Texture helpBG;
    public readonly GuiStyle helpText;
    public readonly GuiStyle bannerText;
    public readonly Texture aimDot;

    private static readonly Lazy<OverlayArt> Kept = new(() => new OverlayArt());

    private OverlayArt()
    {
        helpBG = ArtRender.Picture("helpBG", 1000, 680, c =>
        {
            // Panels.Paint works in Panels.Width by Panels.Height units, so the scale must be set
            // before it for the panel to fill 1000 by 680.
            c.Scale(1000f / Panels.Width, 680f / Panels.Height);
            Panels.Paint(c, Palette.Purple, "Controls", null);
        });
        helpText = SettingsArt.InkLabel("helpText", 19, TextAnchor.MiddleLeft);
        var strip = ArtRender.Picture("bannerText", 600, 64, c =>
        {
            // The 4 pixel inset leaves a shape 592 by 56, and radius 28 is half that height, which
            // makes the ends full half circles.
            using var body = Draw.RoundRect(new SKRect(4, 4, 596, 60), 28);
            Draw.Path(c, body, Palette.Ink.Alpha(0.72f));
        });
        aimDot = AimDot();
        bannerText = new GuiStyle("bannerText")
        {
            Normal = new GuiStyleState { Background = strip, TextColor = Platform.Gui.Color.White },
            Font = GameFonts.Ui,
            FontSize = 30,
            Alignment = TextAnchor.MiddleCenter,
            TextShadow = 1.5f,
        };
    }

    public static OverlayArt Shared => Kept.Value;

    private static Texture AimDot() => ArtRender.Picture("aimDot", 32, 32, c =>
    {
        using var rim = new SKPaint { IsAntialias = true, Color = Palette.Ink.Alpha(0.55f) };
        // The rim goes down first: radius 14 leaves 2 pixels free at the edge, and the white dot
        // of 10.5 over it leaves a dark ring 3.5 wide.
        c.DrawCircle(16, 16, 14, rim);
        using var dot = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawCircle(16, 16, 10.5f, dot);
    });
}
