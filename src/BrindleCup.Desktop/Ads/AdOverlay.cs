using System.Numerics;
using BrindleCup.Platform.Ads;
using BrindleCup.Platform.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace BrindleCup.Desktop.Ads;

/// <summary>
/// Draws what the house ad network shows over the game: the banner strip and full-window cards for the
/// game's own worlds, with a close (or skip) control once the card allows it.
/// </summary>
public sealed class AdOverlay
{
    private static readonly (string Name, string Line, Color Top, Color Bottom)[] Worlds =
    {
        ("Grass", "Putt through the park: 20 sunny holes", new Color(88, 190, 90, 255), new Color(40, 120, 60, 255)),
        ("Road", "Dodge the traffic on 20 town holes", new Color(90, 150, 220, 255), new Color(50, 60, 90, 255)),
        ("Beach", "Sand, sea and 20 holes in the sun", new Color(90, 210, 230, 255), new Color(230, 200, 130, 255)),
        ("Snow", "Glide over ice on 20 frosty holes", new Color(200, 220, 245, 255), new Color(110, 140, 200, 255)),
        ("CartoonEnv", "Candy islands high in the sky: 20 holes", new Color(250, 150, 210, 255), new Color(140, 100, 230, 255)),
    };

    private readonly HouseAdNetwork network;
    private readonly Font font;

    public AdOverlay(HouseAdNetwork network, Font font)
    {
        this.network = network;
        this.font = font;
    }

    /// <summary>Where the close (or skip) control of a card is, in window pixels.</summary>
    public static Rectangle CloseRect(int width, int height)
    {
        float s = height / 800f;
        return new Rectangle(width - 150 * s, 30 * s, 120 * s, 56 * s);
    }

    /// <summary>The banner strip's rectangle, in window pixels.</summary>
    public static Rectangle BannerRect(BannerState banner, int width, int height)
    {
        float s = height / 800f;
        float h = HouseAdNetwork.StandardBannerHeight * s;
        float w = banner.Size == AdSize.SmartBanner ? width : HouseAdNetwork.StandardBannerWidth * s * 1.6f;
        float x = (width - w) / 2f;
        float y = banner.Position == AdPosition.Top ? 0 : height - h;
        return new Rectangle(x, y, w, h);
    }

    public void Draw(int width, int height)
    {
        if (network.BannerOnScreen is { } banner && network.Card is null) DrawBanner(banner, width, height);
        if (network.Card is { } card) DrawCard(card, width, height);
    }

    private void DrawBanner(BannerState banner, int width, int height)
    {
        var r = BannerRect(banner, width, height);
        var w = Worlds[(banner.Motif - 1) % Worlds.Length];
        Rl.DrawRectangleGradientH((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, w.Top, w.Bottom);
        float s = height / 800f;
        Text($"Brindle Cup: {w.Name}", new Vector2(r.X + 14 * s, r.Y + 6 * s), 20 * s, Color.White);
        Text(w.Line, new Vector2(r.X + 14 * s, r.Y + 28 * s), 15 * s, new Color(255, 255, 255, 220));
        Badge(new Vector2(r.X + r.Width - 40 * s, r.Y + 6 * s), s);
    }

    private void DrawCard(AdCard card, int width, int height)
    {
        float s = height / 800f;
        var w = Worlds[(card.Motif - 1) % Worlds.Length];
        Rl.DrawRectangle(0, 0, width, height, new Color(10, 14, 24, 235));
        var panel = new Rectangle(width * 0.12f, height * 0.12f, width * 0.76f, height * 0.76f);
        Rl.DrawRectangleGradientV((int)panel.X, (int)panel.Y, (int)panel.Width, (int)panel.Height, w.Top, w.Bottom);
        Rl.DrawRectangleLinesEx(panel, 4 * s, new Color(255, 255, 255, 200));
        // A putting green with its flag, the house ad's one picture.
        var green = new Vector2(panel.X + panel.Width * 0.5f, panel.Y + panel.Height * 0.72f);
        Rl.DrawEllipse((int)green.X, (int)green.Y, panel.Width * 0.3f, panel.Height * 0.12f, new Color(60, 170, 80, 255));
        Rl.DrawLineEx(green, green + new Vector2(0, -panel.Height * 0.32f), 6 * s, Color.White);
        Rl.DrawTriangle(green + new Vector2(0, -panel.Height * 0.32f), green + new Vector2(0, -panel.Height * 0.22f), green + new Vector2(panel.Width * 0.09f, -panel.Height * 0.27f), new Color(230, 60, 60, 255));
        Rl.DrawCircleV(green + new Vector2(-panel.Width * 0.12f, panel.Height * 0.02f), 12 * s, Color.White);
        Text($"Brindle Cup: {w.Name}", new Vector2(panel.X + 40 * s, panel.Y + 36 * s), 54 * s, Color.White);
        Text(w.Line, new Vector2(panel.X + 40 * s, panel.Y + 100 * s), 28 * s, new Color(255, 255, 255, 230));
        Badge(new Vector2(panel.X + panel.Width - 60 * s, panel.Y + 16 * s), s);

        double age = network.Now - card.ShownAt;
        if (card.Kind != CardKind.Interstitial)
        {
            float done = (float)Math.Clamp(age / network.Options.VideoSeconds, 0, 1);
            Rl.DrawRectangle((int)panel.X, (int)(panel.Y + panel.Height - 10 * s), (int)(panel.Width * done), (int)(10 * s), new Color(255, 220, 80, 255));
        }
        var close = CloseRect(width, height);
        if (network.CanClose)
        {
            Rl.DrawRectangleRounded(close, 0.4f, 8, new Color(255, 255, 255, 235));
            Text(card.Kind == CardKind.Interstitial ? "CLOSE  X" : "SKIP  >", new Vector2(close.X + 14 * s, close.Y + 14 * s), 26 * s, new Color(30, 30, 40, 255));
        }
        else
        {
            int left = (int)Math.Ceiling(network.Options.CloseAfterSeconds - age);
            Text(left.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(close.X + close.Width - 40 * s, close.Y + 12 * s), 30 * s, new Color(255, 255, 255, 200));
        }
    }

    private void Badge(Vector2 at, float s)
    {
        Rl.DrawRectangleRounded(new Rectangle(at.X, at.Y, 34 * s, 20 * s), 0.3f, 6, new Color(255, 200, 40, 255));
        Text("AD", at + new Vector2(7 * s, 2 * s), 16 * s, new Color(40, 30, 10, 255));
    }

    private void Text(string text, Vector2 at, float size, Color color) =>
        Rl.DrawTextEx(font, text, at, size, size * 0.04f, color);
}

/// <summary>While an ad card is up the game gets no input: presses go to the card's close control.</summary>
public sealed class AdInputFilter : IInputSource
{
    private readonly IInputSource inner;
    private readonly HouseAdNetwork network;
    private readonly Func<(int Width, int Height)> screen;

    public AdInputFilter(IInputSource inner, HouseAdNetwork network, Func<(int Width, int Height)> screen)
    {
        this.inner = inner;
        this.network = network;
        this.screen = screen;
    }

    public InputFrame Sample()
    {
        var frame = inner.Sample();
        if (network.Card is null) return frame;
        var (w, h) = screen();
        var close = AdOverlay.CloseRect(w, h);
        foreach (var e in frame.Events)
        {
            if (e.Kind == PointerEventKind.Down && Rl.CheckCollisionPointRec(e.Position, close)) network.PressClose();
        }
        return new InputFrame { Position = frame.Position };
    }
}
