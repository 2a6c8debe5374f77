namespace BrindleCup.Content.Audio.Synth;

/// <summary>
/// The last stage of every clip: set by how loud it is heard, not by its peak, and kept under a true-peak
/// ceiling. Loudness is K-weighted (the head's high shelf and a low cut, as broadcast meters weigh it),
/// channels summed; a clip's level is its loudest window (400 ms for tunes and jingles, 100 ms for
/// knocks and clicks, which are over before a longer window fills) or, for a loop, its whole length.
/// </summary>
internal static class Mastering
{
    /// <summary>No clip goes above this, between samples included: room for the device's own resampling.</summary>
    public const double CeilingDb = -1;

    /// <summary>Interleaved float frames to per-frame K-weighted power, channels summed.</summary>
    public static double[] WeightedPower(float[] x, int channels, int sr)
    {
        int frames = x.Length / channels;
        var power = new double[frames];
        for (int c = 0; c < channels; c++)
        {
            var shelf = KShelf(sr);
            var low = KLowCut(sr);
            for (int i = 0; i < frames; i++)
            {
                double y = low.Next(shelf.Next(x[i * channels + c]));
                power[i] += y * y;
            }
        }
        return power;
    }

    /// <summary>The loudest window of <paramref name="seconds"/> (LUFS); a clip shorter than that counts as followed by silence.</summary>
    public static double MaxLoudness(float[] x, int channels, int sr, double seconds)
    {
        var p = WeightedPower(x, channels, sr);
        int window = (int)Math.Round(seconds * sr), hop = Math.Max(1, sr / 200);
        double sum = 0, best = 0;
        int from = 0;
        // A running sum over the window, read every hop.
        for (int i = 0; i < p.Length; i++)
        {
            sum += p[i];
            if (i - from + 1 > window) sum -= p[from++];
            if (i % hop == 0 || i == p.Length - 1) best = Math.Max(best, sum);
        }
        return Lufs(best / window);
    }

    /// <summary>
    /// The loudness of the whole clip (LUFS): the mean of <see cref="WeightedPower"/> summed as it is
    /// worked out, frame by frame, rather than kept (a loop's would be 24 MB, worked out again on every
    /// pass of <see cref="ToLoudness"/>).
    /// </summary>
    public static double WholeLoudness(float[] x, int channels, int sr)
    {
        int frames = x.Length / channels;
        var shelves = new Biquad[channels];
        var lows = new Biquad[channels];
        for (int c = 0; c < channels; c++)
        {
            shelves[c] = KShelf(sr);
            lows[c] = KLowCut(sr);
        }
        double sum = 0;
        for (int i = 0; i < frames; i++)
        {
            double power = 0;
            for (int c = 0; c < channels; c++)
            {
                double y = lows[c].Next(shelves[c].Next(x[i * channels + c]));
                power += y * y;
            }
            sum += power;
        }
        return Lufs(sum / Math.Max(1, frames));
    }

    private static double Lufs(double meanSquare) => -0.691 + 10 * Math.Log10(Math.Max(meanSquare, 1e-20));

    /// <summary>
    /// Scales a clip to <paramref name="targetLufs"/> over windows of <paramref name="seconds"/> (null: the
    /// whole clip) and limits it to <see cref="CeilingDb"/> true peak. Limiting takes a little loudness away,
    /// so the gain is found again on the limited result until it lands.
    /// </summary>
    public static float[] ToLoudness(float[] x, int channels, int sr, double targetLufs, double? seconds, bool circular = false)
    {
        double Measure(float[] y) => seconds is { } s ? MaxLoudness(y, channels, sr, s) : WholeLoudness(y, channels, sr);
        double gainDb = targetLufs - Measure(x);
        // One buffer for every pass: a loop's is 24 MB, and each pass starts again from the clip.
        var result = new float[x.Length];
        var need = new float[x.Length / channels];
        var gain = new float[x.Length / channels];
        for (int pass = 0; pass < 4; pass++)
        {
            Array.Copy(x, result, x.Length);
            float g = Dsp.DbToGain(gainDb);
            for (int i = 0; i < result.Length; i++) result[i] *= g;
            Limit(result, channels, sr, CeilingDb, circular, need, gain);
            double error = targetLufs - Measure(result);
            if (Math.Abs(error) < 0.05) break;
            gainDb += error;
        }
        return result;
    }

    /// <summary>
    /// A look-ahead peak limiter: wherever a sample, or the waveform between two samples, would pass the
    /// ceiling, the gain ramps down over about a millisecond beforehand and recovers over 60 ms after. On a
    /// loop the gain is worked out round the circle, so the seam is untouched like any other point.
    /// </summary>
    /// <remarks><paramref name="need"/> and <paramref name="gain"/> are working buffers of a frame each, written before they are read.</remarks>
    public static void Limit(float[] x, int channels, int sr, double ceilingDb, bool circular, float[] need, float[] gain)
    {
        int n = x.Length / channels;
        if (n == 0) return;
        float ceiling = Dsp.DbToGain(ceilingDb);
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            float peak = 0;
            for (int c = 0; c < channels; c++) peak = Math.Max(peak, Between(x, channels, c, i, n, circular));
            need[i] = peak > ceiling ? ceiling / peak : 1f;
            any |= peak > ceiling;
        }
        if (!any) return;

        float attackStep = 1f / Math.Max(1, (int)(0.001 * sr));
        float release = 1f / Math.Max(1, (int)(0.06 * sr));
        int rounds = circular ? 2 : 1;
        float g = 1;
        for (int k = rounds * n - 1; k >= 0; k--)
        {
            int i = k % n;
            g = Math.Min(need[i], g + attackStep);
            gain[i] = g;
        }
        g = gain[circular ? n - 1 : 0];
        for (int k = 0; k < rounds * n; k++)
        {
            int i = k % n;
            g = Math.Min(gain[i], g + (1 - g) * release);
            if (k >= (rounds - 1) * n || !circular) gain[i] = g;
        }
        for (int i = 0; i < n; i++)
            for (int c = 0; c < channels; c++) x[i * channels + c] *= gain[i];
    }

    /// <summary>
    /// The largest magnitude of one channel at frame <paramref name="i"/> and at the quarter points to the
    /// next frame, on a cubic through the four nearest samples: the overs a converter makes between samples.
    /// </summary>
    private static float Between(float[] x, int channels, int c, int i, int n, bool circular)
    {
        float At(int k)
        {
            if (circular) k = ((k % n) + n) % n;
            else if (k < 0 || k >= n) return 0f;
            return x[k * channels + c];
        }
        float p1 = At(i), p2 = At(i + 1);
        float peak = Math.Abs(p1);
        // Between two small samples the curve stays small; only look closer near the top.
        if (Math.Max(peak, Math.Abs(p2)) < 0.4f) return peak;
        float p0 = At(i - 1), p3 = At(i + 2);
        for (int q = 1; q < 4; q++)
        {
            float t = q / 4f;
            float v = p1 + 0.5f * t * (p2 - p0 + t * (2 * p0 - 5 * p1 + 4 * p2 - p3 + t * (3 * (p1 - p2) + p3 - p0)));
            peak = Math.Max(peak, Math.Abs(v));
        }
        return peak;
    }

    /// <summary>
    /// A high shelf of <paramref name="db"/> above about <paramref name="hz"/> and a wider stereo image
    /// (the side signal times <paramref name="width"/>). On a loop the shelf runs once over the last second
    /// first, so it arrives at the seam already settled and the loop comes round without a step.
    /// </summary>
    public static void Colour(float[] x, int sr, double db, double hz, float width, bool circular)
    {
        int n = x.Length / 2;
        if (db != 0)
        {
            for (int c = 0; c < 2; c++)
            {
                var shelf = Biquad.HighShelf(hz, db, sr);
                if (circular)
                    for (int i = Math.Max(0, n - sr); i < n; i++) shelf.Next(x[2 * i + c]);
                for (int i = 0; i < n; i++) x[2 * i + c] = (float)shelf.Next(x[2 * i + c]);
            }
        }
        if (width != 1)
        {
            for (int i = 0; i < n; i++)
            {
                float mid = 0.5f * (x[2 * i] + x[2 * i + 1]), side = 0.5f * (x[2 * i] - x[2 * i + 1]) * width;
                x[2 * i] = mid + side;
                x[2 * i + 1] = mid - side;
            }
        }
    }

    private static Biquad KShelf(int sr)
    {
        double k = Math.Tan(Math.PI * 1681.974450955533 / sr);
        double q = 0.7071752369554196, vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private static Biquad KLowCut(int sr)
    {
        double k = Math.Tan(Math.PI * 38.13547087602444 / sr), q = 0.5003270373238773;
        double a0 = 1 + k / q + k * k;
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }
}

/// <summary>A direct-form biquad in double precision (shelves and meters want the low-frequency accuracy).</summary>
internal sealed class Biquad
{
    private readonly double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    public Biquad(double b0, double b1, double b2, double a1, double a2) => (this.b0, this.b1, this.b2, this.a1, this.a2) = (b0, b1, b2, a1, a2);

    /// <summary>The usual cookbook high shelf, slope 1.</summary>
    public static Biquad HighShelf(double hz, double db, int sr)
    {
        double a = Math.Pow(10, db / 40), w = 2 * Math.PI * hz / sr, cos = Math.Cos(w), alpha = Math.Sin(w) / 2 * Math.Sqrt(2);
        double sq = 2 * Math.Sqrt(a) * alpha;
        double a0 = (a + 1) - (a - 1) * cos + sq;
        return new Biquad(a * ((a + 1) + (a - 1) * cos + sq) / a0, -2 * a * ((a - 1) + (a + 1) * cos) / a0, a * ((a + 1) + (a - 1) * cos - sq) / a0,
            2 * ((a - 1) - (a + 1) * cos) / a0, ((a + 1) - (a - 1) * cos - sq) / a0);
    }

    public double Next(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        (x2, x1, y2, y1) = (x1, x, y1, y);
        return y;
    }
}
