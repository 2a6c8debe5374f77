using System.Numerics;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// Where on screen something in the world can show, as a rectangle of framebuffer pixels (origin at the
/// bottom left, like OpenGL's): what a frame must draw again when only a few things changed.
/// </summary>
internal static class ScreenRegion
{
    /// <summary>
    /// The pixels a sphere can cover, a pixel to spare (through the box round it).
    /// </summary>
    public static TexelRect Sphere(Vector3 center, float radius, Matrix4x4 viewProjection, int width, int height)
    {
        var r = new Vector3(radius);
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            corners[i] = Corner(center, r, i);
        }
        return Points(corners, viewProjection, width, height);
    }

    /// <summary>
    /// The pixels a mesh's box can cover (<paramref name="center"/> ± <paramref name="half"/> in its own
    /// space, grown by <paramref name="margin"/> each way), placed by <paramref name="world"/>: for a long
    /// thin thing far fewer than the sphere round it.
    /// </summary>
    public static TexelRect Box(Vector3 center, Vector3 half, float margin, Matrix4x4 world, Matrix4x4 viewProjection, int width, int height)
    {
        var h = half + new Vector3(margin);
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            corners[i] = Vector3.Transform(Corner(center, h, i), world);
        }
        return Points(corners, viewProjection, width, height);
    }

    /// <summary>
    /// Where a floating thing's box shows while it is drawn at <paramref name="time"/>: its corners moved
    /// as its bob and sway move them (a turn and a lift, so the moved box still holds the whole mesh).
    /// Tighter than its box grown by all the way it can move, which a drift of half a pixel would redraw.
    /// </summary>
    public static TexelRect FloatingBox(Vector3 center, Vector3 half, Matrix4x4 world, float time, Matrix4x4 viewProjection, int width, int height)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        var origin = world.Translation;
        for (int i = 0; i < 8; i++)
        {
            corners[i] = SurfaceMotionMath.Float(Vector3.Transform(Corner(center, half, i), world), origin, time);
        }
        return Points(corners, viewProjection, width, height);
    }

    /// <summary>
    /// <see cref="ShadowColumn"/> cut to the things that stand in it: for each box of world space
    /// (<paramref name="boxes"/>, lowest and highest corners) that the column passes through, the column
    /// between the box's bottom and top. Over a flat course most of the column is empty air, and the
    /// ground takes only a thin slice of it.
    /// </summary>
    public static void ShadowColumnThrough(TexelRect texels, int mapSize, Matrix4x4 lightViewProjection, float minY, float maxY,
        IReadOnlyList<(Vector3 Min, Vector3 Max)> boxes, Matrix4x4 viewProjection, int width, int height, List<TexelRect> into)
    {
        if (texels.IsEmpty) return;
        if (!Matrix4x4.Invert(lightViewProjection, out var toWorld))
        {
            into.Add(Whole(width, height));
            return;
        }
        Span<Vector3> a = stackalloc Vector3[4];
        Span<Vector3> b = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            var (x, y) = MapCorner(texels, mapSize, i);
            a[i] = Unproject(new Vector3(x, y, -1f), toWorld);
            b[i] = Unproject(new Vector3(x, y, 1f), toWorld);
            // A light along the ground sends no column: the caller's whole range stands in for it.
            if (MathF.Abs(b[i].Y - a[i].Y) < 1e-6f)
            {
                into.Add(ShadowColumn(texels, mapSize, lightViewProjection, minY, maxY, viewProjection, width, height));
                return;
            }
        }
        Span<Vector3> points = stackalloc Vector3[8];
        foreach (var (min, max) in boxes)
        {
            float lo = MathF.Max(minY, min.Y), hi = MathF.Min(maxY, max.Y);
            if (lo > hi) continue;
            float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                float dy = b[i].Y - a[i].Y;
                float t0 = Math.Clamp((lo - a[i].Y) / dy, 0f, 1f), t1 = Math.Clamp((hi - a[i].Y) / dy, 0f, 1f);
                points[2 * i] = Vector3.Lerp(a[i], b[i], t0);
                points[2 * i + 1] = Vector3.Lerp(a[i], b[i], t1);
                foreach (var p in points.Slice(2 * i, 2))
                {
                    x0 = MathF.Min(x0, p.X);
                    x1 = MathF.Max(x1, p.X);
                    z0 = MathF.Min(z0, p.Z);
                    z1 = MathF.Max(z1, p.Z);
                }
            }
            if (x1 < min.X || x0 > max.X || z1 < min.Z || z0 > max.Z) continue;
            into.Add(Points(points, viewProjection, width, height));
        }
    }

    /// <summary>
    /// The pixels that can see texels <paramref name="texels"/> of a shadow map: the column of world the
    /// light sends through them, cut to the heights <paramref name="minY"/>..<paramref name="maxY"/> where
    /// something can stand in it.
    /// </summary>
    public static TexelRect ShadowColumn(TexelRect texels, int mapSize, Matrix4x4 lightViewProjection, float minY, float maxY,
        Matrix4x4 viewProjection, int width, int height)
    {
        if (texels.IsEmpty) return TexelRect.Empty;
        if (!Matrix4x4.Invert(lightViewProjection, out var toWorld)) return Whole(width, height);
        Span<Vector3> points = stackalloc Vector3[8];
        for (int i = 0; i < 4; i++)
        {
            var (x, y) = MapCorner(texels, mapSize, i);
            var a = Unproject(new Vector3(x, y, -1f), toWorld);
            var b = Unproject(new Vector3(x, y, 1f), toWorld);
            float dy = b.Y - a.Y;
            if (MathF.Abs(dy) < 1e-6f)
            {
                points[2 * i] = a;
                points[2 * i + 1] = b;
                continue;
            }
            // The stretch of the ray between the two heights, kept within the map's own depth range.
            float t0 = Math.Clamp((minY - a.Y) / dy, 0f, 1f), t1 = Math.Clamp((maxY - a.Y) / dy, 0f, 1f);
            points[2 * i] = Vector3.Lerp(a, b, t0);
            points[2 * i + 1] = Vector3.Lerp(a, b, t1);
        }
        // Corner 2i + k: the map corner's two bits above, the lower or upper end below.
        return Points(points, viewProjection, width, height);
    }

    /// <summary>
    /// The pixels that can see the slab of the light's view through texels <paramref name="texels"/>
    /// between map depths <paramref name="near"/> and <paramref name="far"/> (0..1 over the map's depth range).
    /// </summary>
    public static TexelRect ShadowSlab(TexelRect texels, int mapSize, Matrix4x4 lightViewProjection, float near, float far,
        Matrix4x4 viewProjection, int width, int height)
    {
        if (texels.IsEmpty || near > far) return TexelRect.Empty;
        if (!Matrix4x4.Invert(lightViewProjection, out var toWorld)) return Whole(width, height);
        Span<Vector3> points = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var (x, y) = MapCorner(texels, mapSize, i);
            float z = ((i & 4) == 0 ? near : far) * 2f - 1f;
            points[i] = Unproject(new Vector3(x, y, z), toWorld);
        }
        return Points(points, viewProjection, width, height);
    }

    public static TexelRect Whole(int width, int height) => new(0, 0, width, height);

    /// <summary>Corner <paramref name="i"/> (0..7, a bit an axis) of the box <paramref name="center"/> ± <paramref name="half"/>.</summary>
    internal static Vector3 Corner(Vector3 center, Vector3 half, int i) =>
        center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);

    /// <summary>Corner <paramref name="i"/> (its two low bits) of a rectangle of map texels, in the light's device coordinates.</summary>
    private static (float X, float Y) MapCorner(TexelRect texels, int mapSize, int i) =>
        (((i & 1) == 0 ? texels.X0 : texels.X1) * 2f / mapSize - 1f, ((i & 2) == 0 ? texels.Y0 : texels.Y1) * 2f / mapSize - 1f);

    /// <summary>
    /// Joins rectangles that overlap or lie so close that one rectangle round both costs little more than
    /// the two, then the cheapest pairs until at most <paramref name="most"/> are left: each one left is a
    /// pass over the scene.
    /// </summary>
    public static void Merge(List<TexelRect> rects, int most)
    {
        rects.RemoveAll(r => r.IsEmpty);
        while (true)
        {
            int bestI = -1, bestJ = -1;
            long bestGrowth = long.MaxValue;
            for (int i = 0; i < rects.Count; i++)
            {
                for (int j = i + 1; j < rects.Count; j++)
                {
                    long growth = rects[i].Union(rects[j]).Area - rects[i].Area - rects[j].Area;
                    if (rects[i].Overlaps(rects[j])) growth = Math.Min(growth, 0);
                    if (growth < bestGrowth) (bestI, bestJ, bestGrowth) = (i, j, growth);
                }
            }
            // A pass costs about as much as this many pixels drawn for nothing.
            if (bestI < 0 || (bestGrowth > 4096 && rects.Count <= most)) return;
            rects[bestI] = rects[bestI].Union(rects[bestJ]);
            rects.RemoveAt(bestJ);
        }
    }

    /// <summary>The rectangle grown by <paramref name="margin"/> pixels each way and cut to the screen.</summary>
    public static TexelRect Grow(TexelRect r, int margin, int width, int height)
    {
        if (r.IsEmpty) return r;
        var g = new TexelRect(Math.Max(r.X0 - margin, 0), Math.Max(r.Y0 - margin, 0), Math.Min(r.X1 + margin, width), Math.Min(r.Y1 + margin, height));
        return g.IsEmpty ? TexelRect.Empty : g;
    }

    private static Vector3 Unproject(Vector3 ndc, Matrix4x4 toWorld)
    {
        var w = Vector4.Transform(new Vector4(ndc, 1f), toWorld);
        return new Vector3(w.X, w.Y, w.Z) / w.W;
    }

    /// <summary>
    /// The pixels a hexahedron's eight corners (in <see cref="Corner"/>'s order: a bit an axis) can cover:
    /// each face cut to the view before it is projected. A corner behind the eye projects nowhere useful,
    /// and one just in front of it anywhere at all; cut to the view first, a sea that runs past the eye
    /// covers the strip where it shows, not the whole window.
    /// </summary>
    /// <remarks>
    /// Any ray from the eye into what the view holds of the hexahedron leaves it through one of its faces
    /// (it is bounded), so the faces cut to the view cover all of it on screen.
    /// </remarks>
    private static TexelRect Points(ReadOnlySpan<Vector3> points, Matrix4x4 viewProjection, int width, int height)
    {
        Span<Vector4> clip = stackalloc Vector4[8];
        for (int i = 0; i < 8; i++) clip[i] = Vector4.Transform(new Vector4(points[i], 1f), viewProjection);
        var bounds = new ClipBounds();
        // A face a bit an axis held at 0 or 1; its other two bits walk round it in order.
        Span<Vector4> face = stackalloc Vector4[4];
        for (int axis = 0; axis < 3; axis++)
        {
            int u = 1 << ((axis + 1) % 3), v = 1 << ((axis + 2) % 3);
            for (int side = 0; side < 2; side++)
            {
                int at = side << axis;
                face[0] = clip[at];
                face[1] = clip[at | u];
                face[2] = clip[at | u | v];
                face[3] = clip[at | v];
                bounds.AddClipped(face);
            }
        }
        if (bounds.Empty) return TexelRect.Empty;
        var r = new TexelRect(
            (int)MathF.Floor((bounds.X0 + 1f) * 0.5f * width) - 1, (int)MathF.Floor((bounds.Y0 + 1f) * 0.5f * height) - 1,
            (int)MathF.Ceiling((bounds.X1 + 1f) * 0.5f * width) + 1, (int)MathF.Ceiling((bounds.Y1 + 1f) * 0.5f * height) + 1);
        return Grow(r, 0, width, height);
    }

    /// <summary>The screen bounds (device coordinates, -1..1) of polygons cut to the view.</summary>
    private ref struct ClipBounds
    {
        // Just in front of the eye: the near plane itself may lie anywhere before what is drawn.
        private const float Front = 1e-3f;

        public float X0 = float.MaxValue, Y0 = float.MaxValue, X1 = float.MinValue, Y1 = float.MinValue;

        public ClipBounds()
        {
        }

        public readonly bool Empty => X0 > X1;

        /// <summary>Cuts a convex polygon in clip space by the near side and the four sides of the view, and takes in what is left.</summary>
        public void AddClipped(scoped ReadOnlySpan<Vector4> polygon)
        {
            // Each cut adds at most one corner.
            Span<Vector4> a = stackalloc Vector4[polygon.Length + 5];
            Span<Vector4> b = stackalloc Vector4[polygon.Length + 5];
            polygon.CopyTo(a);
            int n = polygon.Length;
            for (int plane = 0; plane < 5 && n > 0; plane++)
            {
                int m = 0;
                for (int i = 0; i < n; i++)
                {
                    var p = a[i];
                    var q = a[(i + 1) % n];
                    float dp = Distance(p, plane), dq = Distance(q, plane);
                    if (dp >= 0f) b[m++] = p;
                    if ((dp >= 0f) != (dq >= 0f)) b[m++] = Vector4.Lerp(p, q, dp / (dp - dq));
                }
                n = m;
                b[..n].CopyTo(a);
            }
            for (int i = 0; i < n; i++)
            {
                float w = MathF.Max(a[i].W, Front);
                float x = Math.Clamp(a[i].X / w, -1f, 1f), y = Math.Clamp(a[i].Y / w, -1f, 1f);
                X0 = MathF.Min(X0, x);
                X1 = MathF.Max(X1, x);
                Y0 = MathF.Min(Y0, y);
                Y1 = MathF.Max(Y1, y);
            }
        }

        /// <summary>How far inside a side of the view a point lies (negative: outside).</summary>
        private static float Distance(Vector4 p, int plane) => plane switch
        {
            0 => p.W - Front,
            1 => p.W + p.X,
            2 => p.W - p.X,
            3 => p.W + p.Y,
            _ => p.W - p.Y,
        };
    }
}
