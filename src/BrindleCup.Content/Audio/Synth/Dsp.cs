using System.Runtime.CompilerServices;

namespace BrindleCup.Content.Audio.Synth;

/// <summary>
/// Table oscillators with 32-bit phase accumulators: a wrap-around is free and the top bits index the
/// table, so an oscillator costs one lookup and one lerp per sample instead of a call to Math.Sin.
/// </summary>
internal static class Osc
{
    public const int TableBits = 12;
    public const int TableSize = 1 << TableBits;
    private const int FracBits = 32 - TableBits;
    private const float FracScale = 1f / (1 << FracBits);

    private static readonly float[] SineTable = MakeSine();

    // Band-limited soft saws for pads: one table per octave so no note carries harmonics above Nyquist.
    private static readonly Lazy<float[][]> SawTables = new(MakeSaws);
    private const double SawLowestFrequency = 27.5;

    private static float[] MakeSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    private static float[][] MakeSaws()
    {
        // Table k serves fundamentals up to 27.5 Hz * 2^(k+1); its harmonics stop below 20 kHz there.
        var tables = new float[9][];
        for (int k = 0; k < tables.Length; k++)
        {
            double top = SawLowestFrequency * Math.Pow(2, k + 1);
            int harmonics = Math.Max(1, (int)(19000 / top));
            var t = new double[TableSize + 1];
            for (int h = 1; h <= harmonics; h++)
            {
                // A gentler roll-off than a true saw (1/n^1.3): warm, like strings behind a felt.
                double a = 1.0 / Math.Pow(h, 1.3);
                // Harmonic h of a table of this size lands exactly on the sine table's own entries.
                for (int i = 0; i <= TableSize; i++) t[i] += a * SineTable[(h * i) & (TableSize - 1)];
            }
            double peak = t.Max(Math.Abs);
            tables[k] = t.Select(v => (float)(v / peak)).ToArray();
        }
        return tables;
    }

    public static uint Increment(double frequency, int sampleRate)
    {
        double f = Math.Clamp(frequency / sampleRate, 0, 0.49);
        return (uint)(f * 4294967296.0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(uint phase)
    {
        int i = (int)(phase >> FracBits);
        float f = (phase & ((1u << FracBits) - 1)) * FracScale;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * f;
    }

    public static float[] SawTableFor(double frequency)
    {
        int k = (int)Math.Floor(Math.Log2(Math.Max(frequency, SawLowestFrequency) / SawLowestFrequency));
        var tables = SawTables.Value;
        return tables[Math.Clamp(k, 0, tables.Length - 1)];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lookup(float[] table, uint phase)
    {
        int i = (int)(phase >> FracBits);
        float f = (phase & ((1u << FracBits) - 1)) * FracScale;
        float a = table[i];
        return a + (table[i + 1] - a) * f;
    }

    /// <summary>
    /// PolyBLEP correction for a step at phase 0 of a naive waveform: removes most of the aliasing of
    /// square and pulse waves for two multiplies per edge.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}

/// <summary>Xorshift noise: deterministic per seed, cheap enough for every sample.</summary>
internal struct Noise
{
    private uint state;

    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next() => (int)NextUInt() * (1f / 2147483648f);

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (NextUInt() >> 8) * (1f / 16777216f);

    public static uint Mix(uint a, uint b)
    {
        uint h = a * 0x85EBCA6Bu ^ (b + 0x9E3779B9u + (a << 6) + (a >> 2));
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        return h == 0 ? 1u : h;
    }
}

/// <summary>One-pole low-pass; its complement gives a one-pole high-pass.</summary>
internal struct OnePole
{
    private float a;
    private float z;

    public OnePole(double cutoff, int sampleRate)
    {
        a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / sampleRate));
        z = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x) => z += a * (x - z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x) => x - (z += a * (x - z));
}

/// <summary>
/// Two-pole resonator (a damped sinusoid driven by its input): the cheap way to give a click a pitch,
/// as a ball, a wooden rail or a drum shell does.
/// </summary>
internal struct Resonator
{
    private readonly float b1;
    private readonly float b2;
    private readonly float gain;
    private float y1;
    private float y2;

    /// <param name="decay">Time for the ringing to fall by 60 dB.</param>
    public Resonator(double frequency, double decay, int sampleRate)
    {
        double r = Math.Pow(10, -3.0 / (decay * sampleRate));
        double w = 2 * Math.PI * frequency / sampleRate;
        b1 = (float)(2 * r * Math.Cos(w));
        b2 = (float)(-r * r);
        // An impulse rings with amplitude 1/sin(w); scale it back so a unit click rings at about unit level.
        gain = (float)Math.Max(Math.Sin(w), 1e-3);
        y1 = y2 = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float y = x * gain + b1 * y1 + b2 * y2;
        y2 = y1;
        y1 = y;
        return y;
    }
}

/// <summary>Chamberlin state-variable filter, stable for cutoffs below a sixth of the sample rate.</summary>
internal struct Svf
{
    private float f;
    private readonly float q;
    private float low;
    private float band;

    public Svf(double cutoff, double resonance, int sampleRate)
    {
        f = (float)(2 * Math.Sin(Math.PI * Math.Min(cutoff, sampleRate / 6.0) / sampleRate));
        q = (float)(1 / Math.Max(0.5, resonance));
        low = band = 0;
    }

    public void SetCutoff(double cutoff, int sampleRate) => f = (float)(2 * Math.Sin(Math.PI * Math.Min(cutoff, sampleRate / 6.0) / sampleRate));

    /// <summary>Runs one sample; returns the band-pass output.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Band(float x)
    {
        low += f * band;
        float high = x - low - q * band;
        band += f * high;
        return band;
    }
}

internal static class Dsp
{
    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Per-sample multiplier that makes a level fall by 60 dB in <paramref name="seconds"/>.</summary>
    public static float DecayPerSample(double seconds, int sampleRate) =>
        (float)Math.Pow(10, -3.0 / (Math.Max(seconds, 1e-4) * sampleRate));

    public static float DbToGain(double db) => (float)Math.Pow(10, db / 20);

    /// <summary>Equal-power pan: -1 left, 0 centre, 1 right.</summary>
    public static (float Left, float Right) Pan(float pan)
    {
        double a = (Math.Clamp(pan, -1f, 1f) + 1) * Math.PI / 4;
        return ((float)Math.Cos(a), (float)Math.Sin(a));
    }

    /// <summary>Short linear fade-in and fade-out so a note never starts or stops with a step.</summary>
    public static void EdgeFade(Span<float> s, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, s.Length);
        for (int i = 0; i < fadeIn; i++) s[i] *= i / (float)fadeIn;
        fadeOut = Math.Min(fadeOut, s.Length);
        for (int i = 0; i < fadeOut; i++) s[s.Length - 1 - i] *= i / (float)fadeOut;
    }
}
