using BrindleCup.Platform.Gui;
using SkiaSharp;

namespace BrindleCup.Content.Art;

/// <summary>
/// The game's shipped fonts: Comfortaa Bold for everything, DejaVu Sans Bold for glyphs it lacks. Paths are
/// resolved next to the running assembly, where the build copies content/fonts.
/// </summary>
public static class GameFonts
{
    public static string FolderPath => Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    public static FontFace Main { get; } = new("Comfortaa Bold", Path.Combine(FolderPath, "Comfortaa-Bold.ttf"));

    public static FontFace Fallback { get; } = new("DejaVu Sans Bold", Path.Combine(FolderPath, "DejaVuSans-Bold.ttf"));

    private static readonly Lazy<SKTypeface> mainTypeface = new(() => Load(Main) ?? Load(Fallback) ?? SKTypeface.Default);
    private static readonly Lazy<SKTypeface> fallbackTypeface = new(() => Load(Fallback) ?? SKTypeface.Default);

    /// <summary>The face GUI labels use: the main font when it was shipped, else the fallback.</summary>
    public static FontFace Ui => File.Exists(Main.Path) || !File.Exists(Fallback.Path) ? Main : Fallback;

    /// <summary>Comfortaa Bold for drawing into pictures (loaded once, on first use).</summary>
    public static SKTypeface MainTypeface => mainTypeface.Value;

    /// <summary>The typeface that can draw every character of <paramref name="text"/>: the main one when it can.</summary>
    public static SKTypeface TypefaceFor(string text)
    {
        using var font = new SKFont(MainTypeface);
        return font.ContainsGlyphs(text) ? MainTypeface : fallbackTypeface.Value;
    }

    private static SKTypeface? Load(FontFace face) => File.Exists(face.Path) ? SKTypeface.FromFile(face.Path) : null;
}
