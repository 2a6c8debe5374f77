namespace BrindleCup.Desktop.Raylib;

/// <summary>A rectangle of texels, X0..X1 by Y0..Y1 with the far edges excluded; empty when either side has no width.</summary>
internal readonly record struct TexelRect(int X0, int Y0, int X1, int Y1)
{
    public static TexelRect Empty => new(0, 0, 0, 0);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);

    public TexelRect Union(TexelRect other)
    {
        if (IsEmpty) return other;
        if (other.IsEmpty) return this;
        return new TexelRect(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));
    }

    /// <summary>The part inside both; empty when they do not overlap.</summary>
    public TexelRect Intersect(TexelRect other)
    {
        var r = new TexelRect(Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));
        return r.IsEmpty ? Empty : r;
    }

    public bool Overlaps(TexelRect other) =>
        !IsEmpty && !other.IsEmpty && X0 < other.X1 && other.X0 < X1 && Y0 < other.Y1 && other.Y0 < Y1;

    /// <summary>The part inside a square map of <paramref name="size"/> texels.</summary>
    public TexelRect Clip(int size)
    {
        var r = new TexelRect(Math.Max(X0, 0), Math.Max(Y0, 0), Math.Min(X1, size), Math.Min(Y1, size));
        return r.IsEmpty ? Empty : r;
    }
}
