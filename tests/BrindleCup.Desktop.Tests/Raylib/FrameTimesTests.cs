/*
 * Pins the frame-time figures and the report line. Percentiles are real samples picked by nearest
 * rank, never a value between two.
 */
using System.Globalization;
using BrindleCup.Desktop.Raylib;

namespace BrindleCup.Desktop.Tests.Raylib;

public sealed class FrameTimesTests
{
    [Theory]
    [InlineData(new double[] { 5 }, 5, 5)]
    [InlineData(new double[] { 3, 1, 2 }, 2, 3)]
    [InlineData(new double[] { 10, 20, 30, 40 }, 20, 40)]
    public void MedianAndP95_AreNearestRankFigures(double[] samples, double median, double p95)
    {
        // The rank is the share times the count, rounded up: for four samples the median is number
        // 2 (20) and p95 is number 3.8, so 4 (40).
        var times = new FrameTimes();
        foreach (var s in samples) times.Add(s);

        Assert.Equal(median, times.Median);
        Assert.Equal(p95, times.Percentile(0.95));
    }

    [Fact]
    public void Report_OfAHundredFrames_ReadsTheSameInEveryCulture()
    {
        var times = new FrameTimes();
        for (int i = 1; i <= 100; i++) times.Add(i / 4.0);
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a report that followed the current culture would
            // read 12,50.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("frame-time median=12.50ms p95=23.75ms frames=100", times.Report());
            Assert.Equal("frame-time median=13.25ms p95=24.00ms frames=95", times.Skip(5).Report());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
