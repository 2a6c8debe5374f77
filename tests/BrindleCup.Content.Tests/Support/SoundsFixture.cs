using BrindleCup.Content.Audio;
using BrindleCup.Platform.Audio;

namespace BrindleCup.Content.Tests.Support;

/// <summary>
/// One fully synthesized sound set for all audio tests (made once per run, every clip at the same time
/// over the cores), plus the measurements the tests and the listening report share, each made once.
/// </summary>
public sealed class SoundsFixture
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string, double), double> loudest = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, double> truePeaks = new();

    public SoundsFixture()
    {
        Sounds = new GameSounds();
        Sounds.Prepare();
    }

    public GameSounds Sounds { get; }

    public AudioClip Clip(string name) => Sounds.All.Single(c => c.Name == name);

    /// <summary>The loudest window of a clip (LUFS), see <see cref="Loudness.Max"/>.</summary>
    public double MaxLoudness(string name, double seconds) => loudest.GetOrAdd((name, seconds), k =>
    {
        var clip = Clip(k.Item1);
        return Loudness.Max(clip.GetSamples(), clip.Channels, clip.SampleRate, k.Item2);
    });

    public double TruePeakDb(string name) => truePeaks.GetOrAdd(name, n =>
    {
        var clip = Clip(n);
        return Loudness.TruePeakDb(clip.GetSamples(), clip.Channels);
    });

    public static readonly string[] Music =
        { "music_menu", "music_grass", "music_road", "music_beach", "music_snow", "music_cartoonenv" };

    public static readonly string[] Effects =
        { "hit", "win", "lose", "click", "wall_soft", "wall_medium", "wall_hard" };

    public static TheoryData<string> MusicNames => new(Music);

    public static TheoryData<string> AllNames => new(Effects.Concat(Music));
}

[CollectionDefinition(Name)]
public sealed class SoundsCollection : ICollectionFixture<SoundsFixture>
{
    public const string Name = "synthesized sounds";
}

/// <summary>Level and shape measurements on interleaved 16-bit samples.</summary>
public static class Signal
{
    public static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-12));

    /// <summary>One channel of interleaved samples, scaled to -1..1.</summary>
    public static double[] Channel(short[] s, int channels, int channel)
    {
        var x = new double[s.Length / channels];
        for (int i = 0; i < x.Length; i++) x[i] = s[i * channels + channel] / 32768.0;
        return x;
    }

    public static double[] MonoMix(short[] s, int channels)
    {
        var x = new double[s.Length / channels];
        for (int i = 0; i < x.Length; i++)
        {
            double sum = 0;
            for (int c = 0; c < channels; c++) sum += s[i * channels + c];
            x[i] = sum / channels / 32768.0;
        }
        return x;
    }

    public static double Rms(ReadOnlySpan<double> x)
    {
        double sum = 0;
        foreach (double v in x) sum += v * v;
        return Math.Sqrt(sum / Math.Max(1, x.Length));
    }

    public static double Rms(short[] s) => Rms(s.Select(v => v / 32768.0).ToArray());

    public static double Peak(short[] s) => s.Length == 0 ? 0 : s.Max(v => Math.Abs((int)v)) / 32767.0;

    /// <summary>The share of a stretch's energy above <paramref name="hz"/> (a direct Fourier sum: stretches are short).</summary>
    public static double HighBandShare(ReadOnlySpan<double> x, int sampleRate, double hz)
    {
        int n = x.Length;
        double high = 0, total = 0;
        for (int k = 1; k < n / 2; k++)
        {
            double re = 0, im = 0;
            for (int i = 0; i < n; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
                re += x[i] * w * Math.Cos(2 * Math.PI * k * i / n);
                im -= x[i] * w * Math.Sin(2 * Math.PI * k * i / n);
            }
            double p = re * re + im * im;
            total += p;
            if (k * sampleRate / (double)n >= hz) high += p;
        }
        return total > 0 ? high / total : 0;
    }

    /// <summary>
    /// The average power spectrum of a stretch (Hann windows of <paramref name="size"/> samples, half
    /// overlapped), wrapping round the end so a loop can be measured across its seam; bin k is k * rate / size Hz.
    /// </summary>
    public static double[] AverageSpectrum(double[] x, int from, int length, int size = 8192)
    {
        var sum = new double[size / 2];
        var re = new double[size];
        var im = new double[size];
        for (int at = from; at + size <= from + length; at += size / 2)
        {
            for (int i = 0; i < size; i++)
            {
                re[i] = x[((at + i) % x.Length + x.Length) % x.Length] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1)));
                im[i] = 0;
            }
            Spectrogram.Fft(re, im);
            for (int k = 0; k < sum.Length; k++) sum[k] += re[k] * re[k] + im[k] * im[k];
        }
        return sum;
    }

    public static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[(int)Math.Clamp(Math.Round(p / 100 * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}
