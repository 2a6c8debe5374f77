using BrindleCup.Platform.Gui;
using SkiaSharp;

namespace BrindleCup.Content.Art;

// World cards and hole tiles, with their locked versions.
public sealed partial class MenuArt
{
    private const int CardSize = 266;
    private const int TileSize = 158;

    /// <summary>The colour of a hole tile: one per row of the grid, a little lighter along the row.</summary>
    internal static SKColor TileColor(int stage)
    {
        var (row, index) = stage <= 8 ? (0, stage - 1) : stage <= 16 ? (1, stage - 9) : (2, stage - 17);
        SKColor[] rows = [Palette.Green, Palette.Blue, Palette.Purple];
        return rows[row].Lighter(index * 0.025f);
    }

    private static GuiStyle WorldCard(int number) =>
        Buttons.Style("env" + number, CardSize, CardSize, (c, look) => PaintCard(c, Art.World.Get(number), look));

    private static void PaintCard(SKCanvas c, World world, Look look)
    {
        const float depth = 10f;
        var face = Buttons.Face(CardSize, CardSize, depth);
        var f = Buttons.Body(c, face, 34, depth, world.Accent, look);
        var picture = new SKRect(f.Left + 7, f.Top + 7, f.Right - 7, f.Bottom - 7);
        using (var frame = Draw.RoundRect(picture, 28))
        {
            c.Save();
            c.ClipPath(frame, antialias: true);
            Scenery.World(c, world, picture);
            if (look == Look.Hover) c.DrawColor(SKColors.White.Alpha(0.12f), SKBlendMode.SrcOver);
            if (look == Look.Active) c.DrawColor(SKColors.Black.Alpha(0.12f), SKBlendMode.SrcOver);
            Draw.Gloss(c, picture, 28, 0.22f);
            c.Restore();
            Draw.Outline(c, frame, SKColors.White.Alpha(0.8f), 2.5f);
        }
        // Low on the card, so the green and its flag stay in view above it.
        Motifs.Ribbon(c, f.MidX, f.Bottom - 13, 168, 42, world.Accent, world.Name, 27);

        // The world's number on a gold coin in the corner.
        float bx = f.Left + 30, by = f.Top + 30;
        using var coin = Draw.Circle(bx, by, 19);
        Draw.Shadow(c, coin, 0, 2, 2, SKColors.Black.Alpha(0.3f));
        Draw.Outline(c, coin, SKColors.White, 5);
        Draw.PathShader(c, coin, Draw.Radial(bx - 6, by - 8, 26, Palette.GoldLight, Palette.Gold, Palette.GoldDark));
        ArtText.Centered(c, world.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), bx, by, 22, TextLook.White(new SKColor(0xA0, 0x5A, 0x00), 2f, 1f));
    }

    /// <summary>A world card washed to grey with a padlock over it: the world is not open yet.</summary>
    private static Texture LockedWorld(int number) => ArtRender.Picture("lockBG" + number, CardSize, CardSize, c =>
    {
        // Grey with a cool cast; Skia takes the offsets as fractions of full scale.
        float[] grey =
        [
            0.30f, 0.55f, 0.12f, 0, 0.05f,
            0.30f, 0.55f, 0.12f, 0, 0.06f,
            0.30f, 0.55f, 0.12f, 0, 0.11f,
            0, 0, 0, 1, 0,
        ];
        using (var layer = new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix(grey) })
        {
            c.SaveLayer(layer);
            PaintCard(c, Art.World.Get(number), Look.Normal);
            c.Restore();
        }
        var face = Buttons.Face(CardSize, CardSize, 10);
        var picture = new SKRect(face.Left + 7, face.Top + 7, face.Right - 7, face.Bottom - 7);
        using (var veil = Draw.RoundRect(picture, 28))
        {
            Draw.Path(c, veil, Palette.Ink.Alpha(0.3f));
        }
        using (var halo = Draw.Circle(picture.MidX, picture.MidY - 16, 52))
        {
            Draw.Path(c, halo, SKColors.White.Alpha(0.25f));
        }
        Motifs.Padlock(c, picture.MidX, picture.MidY - 10, 78);
    });

    private static GuiStyle Tile(int stage) => Buttons.Style("level" + stage, TileSize, TileSize, (c, look) =>
    {
        const float depth = 8f;
        var face = Buttons.Face(TileSize, TileSize, depth);
        var f = Buttons.Body(c, face, 30, depth, TileColor(stage), look);
        // A small green with its flag under the number (the number is a label drawn on top).
        float gy = f.Bottom - 19;
        var green = new SKRect(f.MidX - 46, gy - 9, f.MidX + 46, gy + 9);
        using (var g = Draw.Oval(green))
        {
            Draw.Shadow(c, g, 0, 2, 1.5f, SKColors.Black.Alpha(0.25f));
            Draw.PathShader(c, g, Draw.Radial(green.MidX - 10, green.Top, 60, Palette.Felt.Lighter(0.3f), Palette.Felt, Palette.Felt.Darker(0.1f)));
        }
        Motifs.Flag(c, f.MidX + 36, gy - 1, 40, Palette.FlagRed, 0.06f);
        Motifs.Ball(c, f.MidX - 30, gy + 1, 5.5f);
    });

    /// <summary>What a locked hole shows instead of its tile: a grey slab with a padlock under its number.</summary>
    private static Texture LockedTile() => ArtRender.Picture("lockShade", TileSize, TileSize, c =>
    {
        const float depth = 8f;
        var face = Buttons.Face(TileSize, TileSize, depth);
        using (var layer = new SKPaint { Color = SKColors.White.Alpha(0.92f) })
        {
            c.SaveLayer(layer);
            Buttons.Body(c, face, 30, depth, new SKColor(0x6F, 0x7D, 0x94), Look.Normal);
            c.Restore();
        }
        Motifs.Padlock(c, face.MidX, face.Bottom - 20, 30);
    });
}
