namespace BrindleCup.Content.Tests.Support;

/// <summary>
/// A loudness meter after ITU-R BS.1770: each channel K-weighted (a high shelf of about +4 dB above
/// 1.5 kHz, then a high-pass near 38 Hz, both biquads derived for the clip's sample rate), mean squares
/// summed over channels, -0.691 + 10 log10 of that. A mono clip counts as one channel, as the standard has it
/// (played on both speakers it is heard about 3 dB louder than its figure). Momentary loudness is the 400 ms window,
/// short-term 3 s; windows slide by 10 ms, and a clip shorter than a window is measured as if followed by
/// silence (a knock is heard against quiet, not stretched to fill the window).
/// </summary>
public static class Loudness
{
    public const double Momentary = 0.4;
    public const double ShortTerm = 3.0;

    /// <summary>The loudest window of <paramref name="seconds"/> anywhere in the clip (LUFS).</summary>
    public static double Max(short[] samples, int channels, int sampleRate, double seconds = Momentary) =>
        Windows(samples, channels, sampleRate, seconds).Max();

    /// <summary>Loudness of the whole clip as one window (for a loop: its average loudness), LUFS.</summary>
    public static double Whole(short[] samples, int channels, int sampleRate)
    {
        var power = WeightedPower(samples, channels, sampleRate);
        double sum = 0;
        foreach (double p in power) sum += p;
        return Lufs(sum / power.Length);
    }

    /// <summary>The loudness of every window position (10 ms apart), LUFS.</summary>
    public static double[] Windows(short[] samples, int channels, int sampleRate, double seconds)
    {
        var power = WeightedPower(samples, channels, sampleRate);
        int window = (int)Math.Round(seconds * sampleRate), hop = sampleRate / 100;
        var prefix = new double[power.Length + 1];
        for (int i = 0; i < power.Length; i++) prefix[i + 1] = prefix[i] + power[i];
        int last = Math.Max(0, power.Length - window);
        var result = new List<double>();
        for (int at = 0; at <= last; at += hop)
        {
            int end = Math.Min(power.Length, at + window);
            result.Add(Lufs((prefix[end] - prefix[at]) / window));
        }
        return result.ToArray();
    }

    private static double Lufs(double meanSquare) => -0.691 + 10 * Math.Log10(Math.Max(meanSquare, 1e-20));

    /// <summary>Per frame, the K-weighted squares summed over the channels.</summary>
    public static double[] WeightedPower(short[] samples, int channels, int sampleRate)
    {
        int frames = samples.Length / channels;
        var power = new double[frames];
        for (int c = 0; c < channels; c++)
        {
            var y = KWeighted(Signal.Channel(samples, channels, c), sampleRate);
            for (int i = 0; i < frames; i++) power[i] += y[i] * y[i];
        }
        return power;
    }

    public static double[] KWeighted(double[] x, int sampleRate)
    {
        // Stage 1: the head's high shelf.
        double k = Math.Tan(Math.PI * 1681.974450955533 / sampleRate);
        double q = 0.7071752369554196, vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        // Stage 2: the low cut (RLB weighting).
        k = Math.Tan(Math.PI * 38.13547087602444 / sampleRate);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        var low = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = low.Next(shelf.Next(x[i]));
        return y;
    }

    /// <summary>
    /// The true peak in dBTP: the largest magnitude of the signal upsampled four times (a windowed-sinc
    /// interpolator), which catches the overs a DAC would make between samples.
    /// </summary>
    public static double TruePeakDb(short[] samples, int channels)
    {
        const int factor = 4, taps = 12;
        var kernel = new double[factor, 2 * taps];
        for (int p = 0; p < factor; p++)
            for (int j = 0; j < 2 * taps; j++)
            {
                double t = j - taps + 1 - p / (double)factor;
                double sinc = t == 0 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
                double w = 0.5 + 0.5 * Math.Cos(Math.PI * t / taps);
                kernel[p, j] = sinc * w;
            }
        double peak = 0;
        for (int c = 0; c < channels; c++)
        {
            var x = Signal.Channel(samples, channels, c);
            for (int i = 0; i < x.Length; i++)
            {
                peak = Math.Max(peak, Math.Abs(x[i]));
                // Between samples well under the peak found so far (and under -12 dBFS) no over can hide.
                double near = Math.Max(Math.Abs(x[i]), i + 1 < x.Length ? Math.Abs(x[i + 1]) : 0);
                if (near < 0.25 && near < peak * 0.5) continue;
                for (int p = 1; p < factor; p++)
                {
                    double sum = 0;
                    for (int j = 0; j < 2 * taps; j++)
                    {
                        int at = i + j - taps + 1;
                        if (at >= 0 && at < x.Length) sum += x[at] * kernel[p, j];
                    }
                    peak = Math.Max(peak, Math.Abs(sum));
                }
            }
        }
        return Signal.Db(peak);
    }

    private sealed class Biquad
    {
        private readonly double b0, b1, b2, a1, a2;
        private double x1, x2, y1, y2;

        public Biquad(double b0, double b1, double b2, double a1, double a2) => (this.b0, this.b1, this.b2, this.a1, this.a2) = (b0, b1, b2, a1, a2);

        public double Next(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            (x2, x1, y2, y1) = (x1, x, y1, y);
            return y;
        }
    }
}
