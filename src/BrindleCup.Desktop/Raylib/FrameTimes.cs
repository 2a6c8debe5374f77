using System.Globalization;

namespace BrindleCup.Desktop.Raylib;

/// <summary>Frame times in milliseconds and the figures we report from them.</summary>
internal sealed class FrameTimes
{
    private readonly List<double> samples = new();

    public int Count => samples.Count;

    public void Add(double milliseconds) => samples.Add(milliseconds);

    /// <summary>The same figures without the first <paramref name="count"/> frames.</summary>
    public FrameTimes Skip(int count)
    {
        var rest = new FrameTimes();
        rest.samples.AddRange(samples.Skip(count));
        return rest;
    }

    /// <summary>The value below which <paramref name="fraction"/> of the samples lie (nearest rank); NaN with no samples.</summary>
    public double Percentile(double fraction)
    {
        if (samples.Count == 0) return double.NaN;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(fraction, 0.0, 1.0) * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public double Median => Percentile(0.5);

    /// <summary>The report line: <c>frame-time median=X.XXms p95=Y.YYms frames=N</c>.</summary>
    public string Report() => string.Create(CultureInfo.InvariantCulture, $"frame-time median={Median:F2}ms p95={Percentile(0.95):F2}ms frames={Count}");
}
