using BrindleCup.Platform.Services;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// Fonts baked at the pixel size they are drawn at (crisp on a 2560×1600 screen as on a small window),
/// cached by file and size. Text with a character the bake lacks bakes the font again with it. A missing
/// face falls back to DejaVu Sans Bold, then to raylib's built-in font.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const string FallbackPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    // Enough bakes for every size on a screen and a transition; the least recently used go first.
    private const int MaxBakes = 48;

    private static readonly int[] BaseCodepoints = MakeBaseCodepoints();

    private readonly Log log;
    private readonly Dictionary<(string Path, int Size), Bake> bakes = new();
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private long uses;

    public FontCache(Log log) => this.log = log;

    public int Count => bakes.Count;

    /// <summary>A font for <paramref name="path"/> at <paramref name="pixelSize"/> that can draw <paramref name="text"/>.</summary>
    public DrawFont Get(string? path, int pixelSize, string text)
    {
        var file = Resolve(path);
        if (file is null) return new DrawFont(Rl.GetFontDefault(), true);
        var key = (file, pixelSize);
        if (bakes.TryGetValue(key, out var bake))
        {
            var missing = Missing(bake.Codepoints, text);
            if (missing.Count > 0)
            {
                Rl.UnloadFont(bake.Font);
                bakes.Remove(key);
                bake = Load(file, pixelSize, bake.Codepoints.Concat(missing));
                bakes[key] = bake;
            }
        }
        else
        {
            if (bakes.Count >= MaxBakes) EvictOldest();
            bake = Load(file, pixelSize, BaseCodepoints.Concat(Missing(new HashSet<int>(BaseCodepoints), text)));
            bakes[key] = bake;
        }
        bake.LastUse = ++uses;
        if (bake.Failed) return new DrawFont(Rl.GetFontDefault(), true);
        return new DrawFont(bake.Font, false);
    }

    public void Dispose()
    {
        foreach (var b in bakes.Values)
        {
            if (!b.Failed) Rl.UnloadFont(b.Font);
        }
        bakes.Clear();
    }

    private string? Resolve(string? path)
    {
        if (!string.IsNullOrEmpty(path) && File.Exists(path)) return path;
        // A face shipped with the game is named relative to where the game is installed.
        if (!string.IsNullOrEmpty(path) && !Path.IsPathRooted(path))
        {
            var shipped = Path.Combine(AppContext.BaseDirectory, path);
            if (File.Exists(shipped)) return shipped;
        }
        if (!string.IsNullOrEmpty(path) && reported.Add(path)) log.Warning($"font \"{path}\" not found: using {(File.Exists(FallbackPath) ? "DejaVu Sans Bold" : "raylib's built-in font")}");
        if (File.Exists(FallbackPath)) return FallbackPath;
        if (reported.Add(FallbackPath)) log.Warning($"fallback font {FallbackPath} not found: using raylib's built-in font");
        return null;
    }

    private Bake Load(string file, int size, IEnumerable<int> codepoints)
    {
        var set = new HashSet<int>(codepoints);
        var list = set.OrderBy(c => c).ToArray();
        Font font;
        // raylib grumbles about every accented capital taller than the nominal size; we check the result instead.
        using (RaylibLog.Mute()) font = Rl.LoadFontEx(file, size, list, list.Length);
        // raylib hands back its built-in font when a file will not load; that one must never be unloaded.
        bool failed = font.Texture.Id == 0 || font.Texture.Id == Rl.GetFontDefault().Texture.Id;
        if (failed)
        {
            if (reported.Add(file + "#load")) log.Warning($"font \"{file}\" could not be loaded: using raylib's built-in font");
        }
        else
        {
            Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            DropGlyphImages(font);
        }
        return new Bake(font, set, failed);
    }

    /// <summary>
    /// raylib keeps every glyph's bitmap after packing them into the texture, though text is drawn from
    /// the texture alone; with dozens of bakes of a few hundred glyphs that is megabytes held for nothing.
    /// Unloading the font later frees the emptied images as nothing.
    /// </summary>
    private static unsafe void DropGlyphImages(Font font)
    {
        if (font.Glyphs is null) return;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Rl.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    private static List<int> Missing(HashSet<int> have, string text)
    {
        var missing = new List<int>();
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value >= 32 && !have.Contains(r.Value) && !missing.Contains(r.Value)) missing.Add(r.Value);
        }
        return missing;
    }

    private void EvictOldest()
    {
        var oldest = bakes.MinBy(kv => kv.Value.LastUse);
        if (!oldest.Value.Failed) Rl.UnloadFont(oldest.Value.Font);
        bakes.Remove(oldest.Key);
    }

    private static int[] MakeBaseCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Punctuation and symbols a game's text tends to use.
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2606 });
        return list.ToArray();
    }

    private sealed class Bake
    {
        public Bake(Font font, HashSet<int> codepoints, bool failed)
        {
            Font = font;
            Codepoints = codepoints;
            Failed = failed;
        }

        public Font Font { get; }

        public HashSet<int> Codepoints { get; }

        public bool Failed { get; }

        public long LastUse { get; set; }
    }
}

/// <summary>A font ready to draw; raylib's built-in one needs letter spacing the others do not.</summary>
internal readonly record struct DrawFont(Font Font, bool BuiltIn)
{
    public float Spacing(float pixelSize) => BuiltIn ? pixelSize / 10f : 0f;
}
