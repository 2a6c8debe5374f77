using System.Runtime.InteropServices;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// The few OpenGL 1.x entry points raylib does not wrap, taken from the system's GL library (every GL
/// library exports them by name). Without the library <see cref="TextureParameters"/> says so, and the
/// renderer draws without shadows rather than read a depth map through the wrong sampler.
/// </summary>
internal static unsafe class GlNative
{
    public const int Texture2D = 0x0DE1;
    public const int TextureMinFilter = 0x2801;
    public const int TextureMagFilter = 0x2800;
    public const int Linear = 0x2601;
    public const int Nearest = 0x2600;
    public const int DepthComponent = 0x1902;
    public const int DepthComponent16 = 0x81A5;
    public const int UnsignedShort = 0x1403;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int Lequal = 0x0203;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int ClampToEdge = 0x812F;
    public const int Greater = 0x0204;
    public const int PolygonOffsetFill = 0x8037;
    public const int Framebuffer = 0x8D40;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int ColorBufferBit = 0x4000;
    public const int Rgba = 0x1908;
    public const int Bgra = 0x80E1;
    public const int UnsignedByte = 0x1401;

    private static readonly delegate* unmanaged<int, int, int, void> texParameteri;
    private static readonly delegate* unmanaged<uint, uint, void> bindTexture;
    private static readonly delegate* unmanaged<int, void> depthFunc;
    private static readonly delegate* unmanaged<int, void> enable;
    private static readonly delegate* unmanaged<int, void> disable;
    private static readonly delegate* unmanaged<float, float, void> polygonOffset;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;
    private static readonly delegate* unmanaged<int, uint*, void> genTextures;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texImage2D;

    static GlNative()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var t)) texParameteri = (delegate* unmanaged<int, int, int, void>)t;
            if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var b)) bindTexture = (delegate* unmanaged<uint, uint, void>)b;
            if (NativeLibrary.TryGetExport(lib, "glDepthFunc", out var d)) depthFunc = (delegate* unmanaged<int, void>)d;
            if (NativeLibrary.TryGetExport(lib, "glEnable", out var en)) enable = (delegate* unmanaged<int, void>)en;
            if (NativeLibrary.TryGetExport(lib, "glDisable", out var di)) disable = (delegate* unmanaged<int, void>)di;
            if (NativeLibrary.TryGetExport(lib, "glPolygonOffset", out var po)) polygonOffset = (delegate* unmanaged<float, float, void>)po;
            if (NativeLibrary.TryGetExport(lib, "glBlitFramebuffer", out var bf)) blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)bf;
            if (NativeLibrary.TryGetExport(lib, "glGenTextures", out var gt)) genTextures = (delegate* unmanaged<int, uint*, void>)gt;
            if (NativeLibrary.TryGetExport(lib, "glTexImage2D", out var ti)) texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)ti;
            if (texParameteri != null && bindTexture != null) return;
        }
    }

    public static bool Available => texParameteri != null && bindTexture != null;

    public static bool DepthControlAvailable => depthFunc != null && enable != null && disable != null && polygonOffset != null;

    /// <summary>
    /// Draws only where something nearer already is (depth test "greater"), pulled a little towards the
    /// eye so a surface never counts as behind itself; <see cref="EndBehindPass"/> puts raylib's state back.
    /// </summary>
    public static bool BeginBehindPass()
    {
        if (!DepthControlAvailable) return false;
        depthFunc(Greater);
        enable(PolygonOffsetFill);
        polygonOffset(-1f, -4f);
        return true;
    }

    public static void EndBehindPass()
    {
        if (!DepthControlAvailable) return;
        disable(PolygonOffsetFill);
        depthFunc(Lequal);
    }

    public static bool BlitAvailable => blitFramebuffer != null;

    /// <summary>
    /// Copies the colour of the bound read framebuffer's rectangle to the bound draw framebuffer, turned
    /// upside down when <paramref name="flip"/> says so.
    /// </summary>
    public static void BlitColor(int width, int height, bool flip)
    {
        if (blitFramebuffer == null) return;
        if (flip) blitFramebuffer(0, 0, width, height, 0, height, width, 0, ColorBufferBit, Nearest);
        else blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
    }

    /// <summary>Copies a rectangle of the bound read framebuffer's colour to the same place in the bound draw framebuffer.</summary>
    public static void BlitColor(TexelRect rect)
    {
        if (blitFramebuffer != null) blitFramebuffer(rect.X0, rect.Y0, rect.X1, rect.Y1, rect.X0, rect.Y0, rect.X1, rect.Y1, ColorBufferBit, Nearest);
    }

    /// <summary>A 16-bit depth texture to draw a shadow map into; 0 when the GL library does not answer.</summary>
    public static uint DepthTexture16(int width, int height) => NearestTexture(width, height, DepthComponent16, DepthComponent, UnsignedShort);

    /// <summary>
    /// A colour texture kept in the window's own byte order (blue first), so that a software rasteriser
    /// copies it to the window as plain memory instead of running a pass that reorders every pixel; 0
    /// when the GL library does not answer.
    /// </summary>
    // An unsized internal format lets the driver store the texels in the order they are given in.
    public static uint WindowOrderTexture(int width, int height) => NearestTexture(width, height, Rgba, Bgra, UnsignedByte);

    /// <summary>An empty 2D texture sampled without filtering; 0 when the GL library does not answer.</summary>
    private static uint NearestTexture(int width, int height, int internalFormat, int format, int type)
    {
        if (genTextures == null || texImage2D == null || bindTexture == null || texParameteri == null) return 0;
        uint id = 0;
        genTextures(1, &id);
        if (id == 0) return 0;
        bindTexture((uint)Texture2D, id);
        texImage2D(Texture2D, 0, internalFormat, width, height, 0, format, type, null);
        texParameteri(Texture2D, TextureMinFilter, Nearest);
        texParameteri(Texture2D, TextureMagFilter, Nearest);
        bindTexture((uint)Texture2D, 0);
        return id;
    }

    /// <summary>Sets integer parameters of a 2D texture; false when the GL library is not at hand.</summary>
    public static bool TextureParameters(uint texture, ReadOnlySpan<(int Name, int Value)> parameters)
    {
        if (!Available) return false;
        bindTexture((uint)Texture2D, texture);
        foreach (var (name, value) in parameters) texParameteri(Texture2D, name, value);
        bindTexture((uint)Texture2D, 0);
        return true;
    }
}
