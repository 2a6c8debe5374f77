/*
 * Paints the house ads from the network's current state each time Draw is called, keeping no state
 * of its own between frames and changing nothing in the network. Draw picks either the banner or
 * the card, and both look up their text and colours by motif, then share the text and badge
 * helpers. Rectangles come from AdCardLayout, so the control seen is the one AdCardGate tests
 * clicks against. RaylibCardKeys supplies that gate with the window's closing keys.
 */
using System.Numerics;
using BrindleCup.Platform.Ads;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace BrindleCup.Desktop.Ads;

/// <summary>
/// Draws what the house ad network shows over the game: the banner strip and full-window cards for the
/// game's own worlds, with a close (or skip) control once the card allows it. Where things are comes from
/// <see cref="AdCardLayout"/>, which the input side uses too.
/// </summary>
public sealed class AdOverlay
{
    /// <summary>
    /// Listed in the same order as the themes, Grass first. A motif counts from 1 and wraps round
    /// this table, so adding a row changes which world the motifs above 5 show.
    /// </summary>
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

    /// <summary>
    /// The font is used on every draw and not unloaded here, so the caller must keep it loaded for
    /// as long as the overlay draws.
    /// </summary>
    public AdOverlay(HouseAdNetwork network, Font font)
    {
        this.network = network;
        this.font = font;
    }

    /// <summary>
    /// Call it after the game's own drawing, or the game would paint over the ad. A card suppresses
    /// the banner even while the network still reports one on screen.
    /// </summary>
    public void Draw(int width, int height)
    {
        if (network.BannerOnScreen is { } banner && network.Card is null) DrawBanner(banner, width, height);
        if (network.Card is { } card) DrawCard(card, width, height);
    }

    private void DrawBanner(BannerState banner, int width, int height)
    {
        var r = ToRectangle(AdCardLayout.Banner(banner, width, height));
        // Motif 1 gives index 0 and motif 6 wraps back to 0. The motif must be at least 1, since
        // the remainder of a negative number is negative and would index outside the table.
        var w = Worlds[(banner.Motif - 1) % Worlds.Length];
        Rl.DrawRectangleGradientH((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, w.Top, w.Bottom);
        // The same height-based scale AdCardLayout.Banner uses, so the text offsets keep their
        // place in the strip: at 1600 pixels high everything doubles.
        float s = height / 800f;
        Text($"Brindle Cup: {w.Name}", new Vector2(r.X + 14 * s, r.Y + 6 * s), 20 * s, Color.White);
        Text(w.Line, new Vector2(r.X + 14 * s, r.Y + 28 * s), 15 * s, new Color(255, 255, 255, 220));
        Badge(new Vector2(r.X + r.Width - 40 * s, r.Y + 6 * s), s);
    }

    private void DrawCard(AdCard card, int width, int height)
    {
        float s = height / 800f;
        var w = Worlds[(card.Motif - 1) % Worlds.Length];
        // Painted first and nearly opaque, it dims the whole window; everything after it lies on
        // top, with the close control last.
        Rl.DrawRectangle(0, 0, width, height, new Color(10, 14, 24, 235));
        var panel = new Rectangle(width * 0.12f, height * 0.12f, width * 0.76f, height * 0.76f);
        Rl.DrawRectangleGradientV((int)panel.X, (int)panel.Y, (int)panel.Width, (int)panel.Height, w.Top, w.Bottom);
        Rl.DrawRectangleLinesEx(panel, 4 * s, new Color(255, 255, 255, 200));
        // A putting green with its flag, the house ad's one picture.
        var green = new Vector2(panel.X + panel.Width * 0.5f, panel.Y + panel.Height * 0.72f);
        Rl.DrawEllipse((int)green.X, (int)green.Y, panel.Width * 0.3f, panel.Height * 0.12f, new Color(60, 170, 80, 255));
        Rl.DrawLineEx(green, green + new Vector2(0, -panel.Height * 0.32f), 6 * s, Color.White);
        // Corners run counter-clockwise on screen (pole top, lower on the pole, tip to the right),
        // the order raylib needs; reversed, the flag would not appear.
        Rl.DrawTriangle(green + new Vector2(0, -panel.Height * 0.32f), green + new Vector2(0, -panel.Height * 0.22f), green + new Vector2(panel.Width * 0.09f, -panel.Height * 0.27f), new Color(230, 60, 60, 255));
        Rl.DrawCircleV(green + new Vector2(-panel.Width * 0.12f, panel.Height * 0.02f), 12 * s, Color.White);
        Text($"Brindle Cup: {w.Name}", new Vector2(panel.X + 40 * s, panel.Y + 36 * s), 54 * s, Color.White);
        Text(w.Line, new Vector2(panel.X + 40 * s, panel.Y + 100 * s), 28 * s, new Color(255, 255, 255, 230));
        Badge(new Vector2(panel.X + panel.Width - 60 * s, panel.Y + 16 * s), s);

        // Seconds the card has been up by the network's clock, which drives both the progress bar
        // and the countdown.
        double age = network.Now - card.ShownAt;
        if (card.Kind != CardKind.Interstitial)
        {
            // The clamp keeps the bar inside the panel if the age passes the video's length; a
            // quarter of VideoSeconds fills a quarter of the width.
            float done = (float)Math.Clamp(age / network.Options.VideoSeconds, 0, 1);
            Rl.DrawRectangle((int)panel.X, (int)(panel.Y + panel.Height - 10 * s), (int)(panel.Width * done), (int)(10 * s), new Color(255, 220, 80, 255));
        }
        // At 1280 × 800 this spans y 24 to 84, just above the panel's top edge at 96.
        var close = ToRectangle(AdCardLayout.CloseControl(width, height));
        if (network.CanClose)
        {
            Rl.DrawRectangleRounded(close, 0.4f, 8, new Color(255, 255, 255, 235));
            Label(card.Kind == CardKind.Interstitial ? "CLOSE  X" : "SKIP  >", close, new Color(30, 30, 40, 255));
        }
        else
        {
            // Rounds up so a started second still counts: with 5 seconds to wait and an age of
            // 3.2, the 1.8 left shows as 2. The number takes the control's own place but has no
            // button behind it, as clicks are not accepted yet.
            int left = (int)Math.Ceiling(network.Options.CloseAfterSeconds - age);
            Label(left.ToString(System.Globalization.CultureInfo.InvariantCulture), close, new Color(255, 255, 255, 200));
        }
    }

    /// <summary>Centres a label in the control at the size that keeps it inside.</summary>
    private void Label(string text, Rectangle control, Color color)
    {
        var rect = new BrindleCup.Platform.Gui.Rect(control.X, control.Y, control.Width, control.Height);
        // Measures with the same 4% letter spacing that Text draws with; if the two differed, the
        // label would sit off centre or overflow. In a 150 × 60 control the first try is 27.6, and
        // a label 150 wide at that size shrinks to about 21.6 to fit the 120 of room.
        float size = AdCardLayout.LabelSize(rect, sz => Rl.MeasureTextEx(font, text, sz, sz * 0.04f).X);
        var measured = Rl.MeasureTextEx(font, text, size, size * 0.04f);
        Text(text, new Vector2(control.X + (control.Width - measured.X) / 2f, control.Y + (control.Height - measured.Y) / 2f), size, color);
    }

    private static Rectangle ToRectangle(BrindleCup.Platform.Gui.Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// The position is the badge's top left corner and its width is 34 units, so the banner's
    /// offset of 40 leaves 6 units to the right edge.
    /// </summary>
    private void Badge(Vector2 at, float s)
    {
        Rl.DrawRectangleRounded(new Rectangle(at.X, at.Y, 34 * s, 20 * s), 0.3f, 6, new Color(255, 200, 40, 255));
        Text("AD", at + new Vector2(7 * s, 2 * s), 16 * s, new Color(40, 30, 10, 255));
    }

    private void Text(string text, Vector2 at, float size, Color color) =>
        Rl.DrawTextEx(font, text, at, size, size * 0.04f, color);
}

/// <summary>The window's card keys: Enter (either one) and the first gamepad's B; Escape comes as the back key.</summary>
public sealed class RaylibCardKeys : ICardKeys
{
    /// <summary>
    /// Only looks at key state and consumes nothing, so AdCardGate can read it again while it waits
    /// for keys to be let go.
    /// </summary>
    public CardKeyState Read()
    {
        bool pad = Rl.IsGamepadAvailable(0);
        bool released = Rl.IsKeyReleased(KeyboardKey.Enter) || Rl.IsKeyReleased(KeyboardKey.KpEnter)
            || pad && Rl.IsGamepadButtonReleased(0, GamepadButton.RightFaceRight);
        // Escape counts as held but not as released above, because its release reaches the gate as
        // BackReleased. Without it here, the gate could stop draining while Escape is still down
        // and let its release through to the game.
        bool held = Rl.IsKeyDown(KeyboardKey.Escape) || Rl.IsKeyDown(KeyboardKey.Enter) || Rl.IsKeyDown(KeyboardKey.KpEnter)
            || pad && Rl.IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
        return new CardKeyState(released, held);
    }
}
