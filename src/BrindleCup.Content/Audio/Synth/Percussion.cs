/*
 * Synthesizes drum and percussion hits from swept sines, filtered noise, resonators and stepped
 * console-style waves. Render looks for a finished stroke in a static cache; on a miss it has
 * RenderRaw build one at full velocity, multiplies it by the gain from Calibration, and stores it.
 * Every later hit with the same key is only a copy scaled by velocity. RenderRaw picks a recipe by
 * Kind, whose helpers take turns drawing from one noise generator, so changing their order changes
 * the sound. Both caches are static and so shared by all Drum instances.
 */
using System.Collections.Concurrent;

namespace BrindleCup.Content.Audio.Synth;

/// <summary>
/// Picks both the length in Seconds and the recipe in RenderRaw, and is part of both cache keys. A
/// member added without those two cases lasts 0.2 s and renders as silence.
/// </summary>
internal enum DrumKind
{
    Kick,
    SoftKick,
    Snare,
    Brush,
    CrossStick,
    ClosedHat,
    Ride,
    Shaker,
    Tambourine,
    Conga,
    WoodBlock,
    SleighBells,
    Triangle,
    ChipKick,
    ChipSnare,
    ChipHat,
}

/// <summary>
/// Drums and small percussion. The note's frequency tunes the pitched ones (conga, wood block, triangle);
/// the rest ignore it. Note-off is ignored: a drum rings as long as it rings.
/// </summary>
internal sealed class Drum : Instrument
{
    // Inharmonic square-wave cluster of an analogue drum machine's cymbals: metallic without a sample.
    private static readonly double[] MetalHz = { 205.3, 304.4, 369.6, 522.7, 540.0, 800.0 };

    public Drum(DrumKind kind) => Kind = kind;

    public DrumKind Kind { get; }

    /// <summary>
    /// Buffer length, not decay time. Except in ChipSweep, which sizes its decay from the buffer,
    /// each layer falls by 60 dB before the end: the kick's body takes 0.32 s of its 0.45 s.
    /// </summary>
    private double Seconds => Kind switch
    {
        DrumKind.Kick => 0.45,
        DrumKind.SoftKick => 0.4,
        DrumKind.Snare => 0.3,
        DrumKind.Brush => 0.3,
        DrumKind.CrossStick => 0.08,
        DrumKind.ClosedHat => 0.08,
        DrumKind.Ride => 1.6,
        DrumKind.Shaker => 0.12,
        DrumKind.Tambourine => 0.25,
        DrumKind.Conga => 0.35,
        DrumKind.WoodBlock => 0.12,
        DrumKind.SleighBells => 0.35,
        DrumKind.Triangle => 2.2,
        DrumKind.ChipKick => 0.14,
        DrumKind.ChipSnare => 0.16,
        DrumKind.ChipHat => 0.05,
        _ => 0.2,
    };

    protected override int Length(in NoteSpec n) => Sec(Seconds, n.SampleRate);

    // Every drum is linear in velocity, so each kind is made a few times at full velocity (a few strokes
    // that differ, so repeats do not sound like a machine gun) and then only scaled.
    private const int Variants = 4;

    /// <summary>
    /// The arrays are handed out again on each hit, so nothing may write to one once it is stored.
    /// </summary>
    private static readonly ConcurrentDictionary<(DrumKind Kind, int Hz, int Rate, uint Variant), float[]> Strokes = new();

    public override void Render(Span<float> dst, in NoteSpec n)
    {
        int sr = n.SampleRate;
        double hz = n.Frequency;
        uint variant = n.Seed % Variants;
        // The pitch is rounded for the key but not for the render: 261.6 and 262.3 Hz share key
        // 262, and the stroke stored first serves both.
        var stroke = Strokes.GetOrAdd((Kind, (int)Math.Round(hz), sr, variant), _ =>
        {
            // The seed depends on the variant alone, not on the note, so a variant sounds the same
            // whichever note asks first. Variant 2 gets 24301 + 15838 = 40139.
            var spec = new NoteSpec(hz, 1f, 1, sr, 0x5EED + variant * 7919);
            var s = new float[Frames(spec)];
            RenderRaw(s, spec);
            float g = Calibration(sr);
            for (int i = 0; i < s.Length; i++) s[i] *= g;
            return s;
        });
        float v = n.Velocity;
        // Stroke length depends only on kind and rate, so a dst sized by Frames matches exactly; a
        // longer one is padded with silence.
        int len = Math.Min(dst.Length, stroke.Length);
        for (int i = 0; i < len; i++) dst[i] = stroke[i] * v;
        dst[len..].Clear();
    }

    // Each kind is scaled once so a full-velocity hit peaks at the same level: parts set their balance
    // by track gain, not by how loud a formula happened to come out. A drum peaks differently at another
    // sample rate (its filters sit elsewhere against the Nyquist limit), so each rate has its own scale.
    private float Calibration(int sampleRate) => Calibrations.GetOrAdd((Kind, sampleRate), _ =>
    {
        // One probe at 262 Hz with seed 1 sets the gain for every pitch and variant of the kind,
        // so other strokes peak near 0.8 rather than exactly there. It calls RenderRaw because
        // Render itself needs this gain.
        var spec = new NoteSpec(262, 1f, 1, sampleRate, 1);
        var probe = new float[Frames(spec)];
        RenderRaw(probe, spec);
        float peak = 0;
        foreach (float v in probe) peak = Math.Max(peak, Math.Abs(v));
        // A probe peaking at 1.6 gives a gain of 0.5; a silent one keeps 1 instead of dividing by
        // zero.
        return peak > 0 ? 0.8f / peak : 1f;
    });

    private static readonly ConcurrentDictionary<(DrumKind Kind, int Rate), float> Calibrations = new();

    private void RenderRaw(Span<float> dst, in NoteSpec n)
    {
        int sr = n.SampleRate;
        // Noise is a struct, so the helpers take it by ref; a copy would make each layer replay
        // the same random sequence.
        var noise = new Noise(n.Seed);
        float v = n.Velocity;
        // The helpers add to dst so that layers can stack, which needs a zeroed buffer to start
        // from.
        dst.Clear();
        switch (Kind)
        {
            case DrumKind.Kick:
                SweptSine(dst, sr, 50, 120, 0.03, 0.32, v);
                Click(dst, sr, ref noise, 0.25f * v, 0.003, 3000);
                break;
            case DrumKind.SoftKick:
                SweptSine(dst, sr, 55, 70, 0.04, 0.25, v * 0.9f);
                break;
            case DrumKind.Snare:
                SweptSine(dst, sr, 185, 40, 0.02, 0.09, 0.45f * v);
                NoiseHit(dst, sr, ref noise, 0.7f * v, 0.002, 0.18, 1800, 9000);
                break;
            case DrumKind.Brush:
                NoiseHit(dst, sr, ref noise, 0.5f * v, 0.012, 0.22, 900, 6000);
                break;
            case DrumKind.CrossStick:
                Ring(dst, sr, ref noise, 1700, 0.04, 0.8f * v);
                Ring(dst, sr, ref noise, 520, 0.05, 0.5f * v);
                break;
            case DrumKind.ClosedHat:
                Metal(dst, sr, ref noise, 0.05, 7000, v);
                break;
            case DrumKind.Ride:
                Metal(dst, sr, ref noise, 1.4, 5000, 0.6f * v, ratio: 1.45);
                Ring(dst, sr, ref noise, 3050, 0.9, 0.05f * v, tone: true);
                break;
            case DrumKind.Shaker:
                NoiseHit(dst, sr, ref noise, 0.55f * v, 0.018, 0.06, 4500, 12000);
                break;
            case DrumKind.Tambourine:
                NoiseHit(dst, sr, ref noise, 0.3f * v, 0.001, 0.12, 6000, 14000);
                foreach (double hz in new[] { 7200.0, 8900, 10400 }) Ring(dst, sr, ref noise, hz, 0.15, 0.12f * v);
                break;
            case DrumKind.Conga:
                SweptSine(dst, sr, n.Frequency, n.Frequency * 0.08, 0.02, 0.22, 0.9f * v);
                NoiseHit(dst, sr, ref noise, 0.12f * v, 0.001, 0.02, 1500, 7000);
                break;
            case DrumKind.WoodBlock:
                Ring(dst, sr, ref noise, n.Frequency, 0.06, 0.9f * v);
                Ring(dst, sr, ref noise, n.Frequency * 2.74, 0.03, 0.35f * v);
                break;
            case DrumKind.SleighBells:
                SleighBells(dst, sr, ref noise, v);
                break;
            case DrumKind.Triangle:
                // Each tuple is frequency ratio, level and 60 dB decay in seconds; the higher
                // partials die sooner.
                foreach (var (r, a, d) in new[] { (1.0, 0.6f, 2.0), (2.83, 0.35f, 1.4), (5.4, 0.25f, 0.9), (8.1, 0.12f, 0.6) })
                    Partial(dst, sr, n.Frequency * r, a * v, d);
                break;
            case DrumKind.ChipKick:
                ChipSweep(dst, sr, 180, 45, 0.03, v);
                break;
            case DrumKind.ChipSnare:
                ChipNoise(dst, sr, ref noise, 0.12, 0.75f * v, 16);
                ChipSweep(dst, sr, 240, 140, 0.02, 0.4f * v);
                break;
            case DrumKind.ChipHat:
                ChipNoise(dst, sr, ref noise, 0.03, 0.5f * v, 1);
                break;
        }
        // Brings the first and last samples to zero, hiding the abrupt start of a click and
        // whatever tail is left at the cut.
        Dsp.EdgeFade(dst, 2, 64);
    }

    /// <summary>
    /// The pitch starts at endHz + sweepHz and glides down to endHz. sweepTime is a time constant,
    /// while decay is a 60 dB time: the kick starts at 170 Hz and after 0.03 s is at 50 + 120 *
    /// 0.37, about 94 Hz.
    /// </summary>
    private static void SweptSine(Span<float> dst, int sr, double endHz, double sweepHz, double sweepTime, double decay, float level)
    {
        double phase = 0;
        float a = level;
        float k = Dsp.DecayPerSample(decay, sr);
        float sweepK = (float)Math.Exp(-1.0 / (sweepTime * sr));
        double sweep = sweepHz;
        for (int i = 0; i < dst.Length; i++)
        {
            dst[i] += Osc.Sin((uint)(phase * 4294967296.0)) * a;
            phase += (endHz + sweep) / sr;
            // Phase is counted in cycles and kept in [0, 1), so scaling it by 2^32 fits the
            // oscillator's uint.
            phase -= Math.Floor(phase);
            sweep *= sweepK;
            a *= k;
        }
    }

    private static void Click(Span<float> dst, int sr, ref Noise noise, float level, double decay, double cutoff)
    {
        var lp = new OnePole(cutoff, sr);
        float a = level, k = Dsp.DecayPerSample(decay, sr);
        // At 1.5 decay times the burst is 90 dB down, so the rest of the buffer is skipped.
        int end = Math.Min(dst.Length, (int)(decay * sr * 1.5));
        for (int i = 0; i < end; i++)
        {
            dst[i] += lp.Low(noise.Next()) * a;
            a *= k;
        }
    }

    /// <summary>
    /// low is the high-pass corner and high the low-pass corner, so the noise is kept between them.
    /// </summary>
    private static void NoiseHit(Span<float> dst, int sr, ref Noise noise, float level, double attack, double decay, double low, double high)
    {
        var hp = new OnePole(low, sr);
        var lp = new OnePole(high, sr);
        int att = Math.Max(1, (int)(attack * sr));
        float a = level, k = Dsp.DecayPerSample(decay, sr);
        for (int i = 0; i < dst.Length; i++)
        {
            float x = lp.Low(hp.High(noise.Next()));
            float e = i < att ? i / (float)att : 1f;
            dst[i] += x * a * e;
            // Decay waits for the attack to finish, so the envelope reaches the full level at its
            // top.
            if (i >= att) a *= k;
        }
    }

    private static void Ring(Span<float> dst, int sr, ref Noise noise, double hz, double decay, float level, bool tone = false)
    {
        // Skips modes too near Nyquist: at 22050 Hz the limit is about 9922, so the tambourine's
        // 10400 Hz ring drops out. No noise is drawn then.
        if (hz >= sr * 0.45) return;
        var r = new Resonator(hz, decay, sr);
        // A tone gets a single unit impulse and rings identically each time; otherwise half a
        // millisecond of noise (24 samples at 48 kHz) strikes it, so variants differ.
        int excite = tone ? 1 : Math.Max(1, sr / 2000);
        for (int i = 0; i < dst.Length; i++)
        {
            float x = i < excite ? (tone ? 1f : noise.Next()) : 0f;
            dst[i] += r.Process(x) * level * 2;
        }
    }

    private static void Partial(Span<float> dst, int sr, double hz, float level, double decay)
    {
        // Osc.Increment clamps high frequencies instead of rejecting them, so without this a
        // partial above the limit would sound at the wrong pitch.
        if (hz >= sr * 0.45) return;
        uint inc = Osc.Increment(hz, sr), p = 0;
        float a = level, k = Dsp.DecayPerSample(decay, sr);
        for (int i = 0; i < dst.Length; i++)
        {
            dst[i] += Osc.Sin(p) * a;
            p += inc;
            a *= k;
        }
    }

    private static void Metal(Span<float> dst, int sr, ref Noise noise, double decay, double cutoff, float level, double ratio = 1.0)
    {
        Span<double> ph = stackalloc double[MetalHz.Length];
        Span<double> inc = stackalloc double[MetalHz.Length];
        for (int j = 0; j < MetalHz.Length; j++)
        {
            inc[j] = MetalHz[j] * ratio * 1.8 / sr;
            // Random starting phases make the cluster beat differently in each variant.
            ph[j] = noise.Unit();
        }
        var hp1 = new OnePole(cutoff, sr);
        var hp2 = new OnePole(cutoff, sr);
        float a = level * 0.35f, k = Dsp.DecayPerSample(decay, sr);
        for (int i = 0; i < dst.Length; i++)
        {
            float sq = 0;
            for (int j = 0; j < ph.Length; j++)
            {
                ph[j] += inc[j];
                // One subtraction is enough because each increment is below a full cycle.
                if (ph[j] >= 1) ph[j] -= 1;
                sq += ph[j] < 0.5 ? 1f : -1f;
            }
            // Six squares sum to at most 6, so 0.17 brings them to about unit level before the
            // noise joins; two one-poles in series cut the lows more steeply than one.
            float x = hp2.High(hp1.High(sq * 0.17f + noise.Next() * 0.5f));
            dst[i] += x * a;
            a *= k;
        }
    }

    private static void SleighBells(Span<float> dst, int sr, ref Noise noise, float level)
    {
        // A shake is a handful of little bells struck a few milliseconds apart.
        int hits = 5;
        for (int h = 0; h < hits; h++)
        {
            // Strikes fall anywhere in the first 50 ms, the first one included, so the stroke may
            // begin with a short silence.
            int at = (int)(noise.Unit() * 0.05 * sr);
            float a = level * (h == 0 ? 0.5f : 0.25f + 0.2f * noise.Unit());
            for (int b = 0; b < 3; b++)
            {
                double hz = 4200 + noise.Unit() * 4800;
                var r = new Resonator(hz, 0.12 + 0.1 * noise.Unit(), sr);
                for (int i = at; i < dst.Length; i++)
                {
                    float x = i - at < 40 ? noise.Next() : 0f;
                    dst[i] += r.Process(x) * a;
                }
            }
        }
        var hp = new OnePole(3500, sr);
        // Overwrites dst instead of adding to it, so any layer rendered earlier would be filtered
        // too.
        for (int i = 0; i < dst.Length; i++) dst[i] = hp.High(dst[i]);
    }

    private static void ChipSweep(Span<float> dst, int sr, double fromHz, double toHz, double time, float level)
    {
        double t = 0;
        float a = level * 0.8f;
        // The 60 dB time is 1.1 times the buffer, leaving the sweep about 55 dB down at the end
        // for the edge fade to finish.
        float k = Dsp.DecayPerSample(dst.Length / (double)sr * 1.1, sr);
        for (int i = 0; i < dst.Length; i++)
        {
            double f = toHz + (fromHz - toHz) * Math.Exp(-i / (time * sr));
            double tri = 4 * Math.Abs(t - 0.5) - 1;
            // Rounds the triangle to steps of 1/7.5 for a coarse, low-resolution sound: 0.5
            // becomes 3.75, then 4, then 0.533.
            dst[i] += MathF.Round((float)tri * 7.5f) / 7.5f * a;
            t += f / sr;
            t -= Math.Floor(t);
            a *= k;
        }
    }

    /// <summary>A console noise channel: a 15-bit shift register clocked at a fraction of the sample rate.</summary>
    private static void ChipNoise(Span<float> dst, int sr, ref Noise noise, double decay, float level, int hold)
    {
        // The low bit is forced on because an all-zero register would feed back zeros forever and
        // give a constant level.
        uint lfsr = (noise.NextUInt() & 0x7FFF) | 1;
        float a = level * 0.6f, k = Dsp.DecayPerSample(decay, sr);
        float x = 0;
        for (int i = 0; i < dst.Length; i++)
        {
            // Each value is held for hold samples: 16 at 48 kHz clocks the register 3000 times a
            // second, darker than the hat's 1. The first sample always clocks, so the initial zero
            // is never heard.
            if (i % hold == 0)
            {
                uint bit = (lfsr ^ (lfsr >> 1)) & 1;
                lfsr = (lfsr >> 1) | (bit << 14);
                x = (lfsr & 1) == 0 ? 1f : -1f;
            }
            dst[i] += x * a;
            a *= k;
        }
    }
}

/// <summary>
/// One shared instance per kind; a Drum holds only its Kind, so notes can use the same one without
/// affecting each other.
/// </summary>
internal static class Drums
{
    public static readonly Drum Kick = new(DrumKind.Kick);
    public static readonly Drum SoftKick = new(DrumKind.SoftKick);
    public static readonly Drum Snare = new(DrumKind.Snare);
    public static readonly Drum Brush = new(DrumKind.Brush);
    public static readonly Drum CrossStick = new(DrumKind.CrossStick);
    public static readonly Drum ClosedHat = new(DrumKind.ClosedHat);
    public static readonly Drum Ride = new(DrumKind.Ride);
    public static readonly Drum Shaker = new(DrumKind.Shaker);
    public static readonly Drum Tambourine = new(DrumKind.Tambourine);
    public static readonly Drum Conga = new(DrumKind.Conga);
    public static readonly Drum WoodBlock = new(DrumKind.WoodBlock);
    public static readonly Drum SleighBells = new(DrumKind.SleighBells);
    public static readonly Drum Triangle = new(DrumKind.Triangle);
    public static readonly Drum ChipKick = new(DrumKind.ChipKick);
    public static readonly Drum ChipSnare = new(DrumKind.ChipSnare);
    public static readonly Drum ChipHat = new(DrumKind.ChipHat);
}
