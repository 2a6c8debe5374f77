namespace BrindleCup.Content.Audio.Synth;

/// <summary>
/// Karplus-Strong string: a burst of filtered noise circulating in a tuned delay line. Guitar, ukulele,
/// harp, pizzicato and upright bass all come from it by brightness, decay and pick position.
/// </summary>
internal sealed class Pluck : Instrument
{
    /// <param name="brightness">0..1: how much high end the pick puts in.</param>
    /// <param name="decay">Ring time (-60 dB) of a note at 220 Hz; higher notes ring shorter.</param>
    /// <param name="damping">0..0.5: loop filter weight; 0.5 darkens fastest.</param>
    /// <param name="pick">Pick position along the string (0..0.5); notches the harmonics it sits on.</param>
    /// <param name="release">How fast the finger damps the string at note-off.</param>
    public Pluck(float brightness, double decay, float damping = 0.5f, float pick = 0.2f, double release = 0.25)
    {
        Brightness = brightness;
        Decay = decay;
        Damping = damping;
        PickPosition = pick;
        Release = release;
    }

    public float Brightness { get; }

    public double Decay { get; }

    public float Damping { get; }

    public float PickPosition { get; }

    public double Release { get; }

    private double RingTime(double f) => Decay * Math.Pow(220 / f, 0.5);

    protected override int Length(in NoteSpec n)
    {
        int ring = Sec(RingTime(n.Frequency), n.SampleRate);
        return Math.Min(n.HoldFrames, ring) + Sec(Release, n.SampleRate);
    }

    public override void Render(Span<float> dst, in NoteSpec n)
    {
        int sr = n.SampleRate;
        double delay = sr / n.Frequency;
        float s = Damping;
        // Loop delay = buffer + the averaging filter's s + the tuning allpass's fraction d (kept in 0.1..1.1).
        int len = Math.Max(2, (int)(delay - s - 0.1));
        double frac = delay - s - len;
        float c = (float)((1 - frac) / (1 + frac));
        float perPass = (float)Math.Pow(10, -3.0 / (RingTime(n.Frequency) * n.Frequency));

        var buf = new float[len];
        var noise = new Noise(n.Seed);
        // Velocity opens the excitation filter: soft notes are rounder, not just quieter.
        var lp = new OnePole(n.Frequency * (1.5 + 14 * Brightness * (0.4 + 0.6 * n.Velocity)), sr);
        for (int i = 0; i < len; i++) buf[i] = lp.Low(noise.Next());
        float mean = 0;
        for (int i = 0; i < len; i++) mean += buf[i];
        mean /= len;
        int pickAt = Math.Max(1, (int)(PickPosition * len));
        var shaped = new float[len];
        for (int i = 0; i < len; i++) shaped[i] = buf[i] - mean - 0.9f * (buf[(i + len - pickAt) % len] - mean);
        float peak = 1e-6f;
        foreach (var v in shaped) peak = Math.Max(peak, Math.Abs(v));
        for (int i = 0; i < len; i++) buf[i] = shaped[i] / peak;

        int hold = n.HoldFrames;
        float releaseK = Dsp.DecayPerSample(Release, sr);
        float rel = 1;
        float prev = 0, apIn = 0, apOut = 0;
        int p = 0;
        float amp = n.Velocity;
        for (int i = 0; i < dst.Length; i++)
        {
            float y = buf[p];
            float avg = (1 - s) * y + s * prev;
            prev = y;
            float ap = c * avg + apIn - c * apOut;
            apIn = avg;
            apOut = ap;
            buf[p] = ap * perPass;
            if (++p == len) p = 0;
            if (i >= hold) rel *= releaseK;
            dst[i] = y * amp * rel;
        }
        // A pick is not a click: a short ramp takes the edge off the raw noise of the first period.
        Dsp.EdgeFade(dst, Math.Min(len, sr / 600), 64);
    }
}

/// <summary>
/// Two-operator FM electric piano: a 1:1 pair whose index falls after the hammer, plus a short high
/// partial for the tine's "ding".
/// </summary>
internal sealed class FmPiano : Instrument
{
    public FmPiano(float index = 1.6f, float tine = 0.25f, double decay = 3.2, double release = 0.2)
    {
        Index = index;
        Tine = tine;
        Decay = decay;
        Release = release;
    }

    public float Index { get; }

    public float Tine { get; }

    public double Decay { get; }

    public double Release { get; }

    private double RingTime(double f) => Decay * Math.Pow(262 / f, 0.4);

    protected override int Length(in NoteSpec n) =>
        Math.Min(n.HoldFrames, Sec(RingTime(n.Frequency), n.SampleRate)) + Sec(Release, n.SampleRate);

    public override void Render(Span<float> dst, in NoteSpec n)
    {
        int sr = n.SampleRate;
        uint inc = Osc.Increment(n.Frequency, sr);
        // Carrier and modulator stay exactly 1:1: any detune would put a sideband just above 0 Hz, a
        // slow offset wandering under the music.
        uint incM = inc;
        double tineHz = n.Frequency * 7;
        uint incT = tineHz < sr * 0.45 ? Osc.Increment(tineHz, sr) : 0;
        var env = new Envelope(0.002, RingTime(n.Frequency), 0f, n.HoldFrames, Release, sr);
        float idx = Index * (0.5f + 0.7f * n.Velocity);
        float idxK = Dsp.DecayPerSample(0.9, sr);
        float tineAmp = incT == 0 ? 0 : Tine * n.Velocity;
        float tineK = Dsp.DecayPerSample(0.12, sr);
        const double radToPhase = 4294967296.0 / (2 * Math.PI);
        uint pc = 0, pm = 0, pt = 0;
        float amp = 0.4f + 0.6f * n.Velocity;
        for (int i = 0; i < dst.Length; i++)
        {
            float m = Osc.Sin(pm) * (idx + 0.25f);
            float v = Osc.Sin(pc + (uint)(long)(m * radToPhase)) + tineAmp * Osc.Sin(pt);
            dst[i] = v * env.Next() * amp;
            idx *= idxK;
            tineAmp *= tineK;
            pc += inc;
            pm += incM;
            pt += incT;
        }
        Dsp.EdgeFade(dst, 8, 64);
    }
}

/// <summary>
/// A struck bar or pan as a few decaying partials: vibraphone, marimba, celesta, glockenspiel and steel
/// drum differ only by their partial ratios, levels, decays and extras.
/// </summary>
internal sealed class ModalBar : Instrument
{
    private readonly double[] ratios;
    private readonly float[] levels;
    private readonly double[] decays;

    /// <param name="decays">Ring time of each partial for a note at 262 Hz.</param>
    public ModalBar(double[] ratios, float[] levels, double[] decays, double release = 0.3, double pitchScaling = 0.5)
    {
        this.ratios = ratios;
        this.levels = levels;
        this.decays = decays;
        Release = release;
        PitchScaling = pitchScaling;
    }

    public double Release { get; }

    /// <summary>How much faster high notes die: ring time scales by (262 / f)^this.</summary>
    public double PitchScaling { get; }

    /// <summary>Motor tremolo of a vibraphone (Hz, depth 0..1).</summary>
    public double TremoloRate { get; init; }

    public float TremoloDepth { get; init; }

    /// <summary>Level of the mallet's click (filtered noise at the attack).</summary>
    public float Mallet { get; init; }

    /// <summary>Time over which partials above the fundamental swell in (a steel pan's bloom).</summary>
    public double Bloom { get; init; }

    /// <summary>Whether note-off damps the bar (vibraphone pedal up) or it rings on regardless.</summary>
    public bool Damped { get; init; } = true;

    private double Scale(double f) => Math.Pow(262 / f, PitchScaling);

    protected override int Length(in NoteSpec n)
    {
        int ring = Sec(decays[0] * Scale(n.Frequency), n.SampleRate);
        return Damped ? Math.Min(n.HoldFrames, ring) + Sec(Release, n.SampleRate) : ring;
    }

    public override void Render(Span<float> dst, in NoteSpec n)
    {
        int sr = n.SampleRate;
        int count = 0;
        Span<uint> inc = stackalloc uint[ratios.Length];
        Span<uint> ph = stackalloc uint[ratios.Length];
        Span<float> amp = stackalloc float[ratios.Length];
        Span<float> k = stackalloc float[ratios.Length];
        double scale = Scale(n.Frequency);
        for (int j = 0; j < ratios.Length; j++)
        {
            double f = n.Frequency * ratios[j];
            if (f > sr * 0.45) continue;
            inc[count] = Osc.Increment(f, sr);
            ph[count] = (uint)(j * 0x2F000000u); // spread start phases: no partial pile-up on the first sample
            // Harder strokes bring out the upper partials.
            amp[count] = levels[j] * (j == 0 ? 1f : 0.5f + 0.7f * n.Velocity);
            k[count] = Dsp.DecayPerSample(decays[j] * scale, sr);
            count++;
        }

        dst.Clear();
        int bloomFrames = Math.Max(1, (int)(Bloom * sr));
        for (int j = 0; j < count; j++)
        {
            uint p = ph[j], di = inc[j];
            float a = amp[j], kk = k[j];
            bool bloom = j > 0 && Bloom > 0;
            for (int i = 0; i < dst.Length; i++)
            {
                float v = Osc.Sin(p) * a;
                if (bloom && i < bloomFrames) v *= 0.3f + 0.7f * i / bloomFrames;
                dst[i] += v;
                p += di;
                a *= kk;
            }
        }

        if (Mallet > 0)
        {
            var noise = new Noise(n.Seed);
            var bp = new Svf(Math.Min(n.Frequency * 3, 6000), 1.5, sr);
            float a = Mallet * n.Velocity;
            float mk = Dsp.DecayPerSample(0.02, sr);
            int end = Math.Min(dst.Length, sr / 20);
            for (int i = 0; i < end; i++)
            {
                dst[i] += bp.Band(noise.Next()) * a;
                a *= mk;
            }
        }

        float vel = 0.35f + 0.65f * n.Velocity;
        uint tInc = TremoloRate > 0 ? Osc.Increment(TremoloRate, sr) : 0;
        uint tp = 0x40000000u; // tremolo starts at its peak
        float depth = TremoloDepth * 0.5f;
        int hold = Damped ? n.HoldFrames : int.MaxValue;
        float releaseK = Dsp.DecayPerSample(Release, sr);
        float rel = 1;
        for (int i = 0; i < dst.Length; i++)
        {
            float g = vel;
            if (tInc != 0)
            {
                g *= 1 - depth + depth * Osc.Sin(tp);
                tp += tInc;
            }
            if (i >= hold) rel *= releaseK;
            dst[i] *= g * rel;
        }
        Dsp.EdgeFade(dst, 12, 64);
    }
}

/// <summary>A soft string pad: two detuned band-limited saws behind a gentle low-pass, slow attack.</summary>
internal sealed class Pad : Instrument
{
    public Pad(double attack = 0.35, double release = 1.0, double brightness = 2.5, double detuneCents = 7)
    {
        Attack = attack;
        Release = release;
        Brightness = brightness;
        DetuneCents = detuneCents;
    }

    public double Attack { get; }

    public double Release { get; }

    public double Brightness { get; }

    public double DetuneCents { get; }

    protected override int Length(in NoteSpec n) => n.HoldFrames + Sec(Release, n.SampleRate);

    public override void Render(Span<float> dst, in NoteSpec n)
    {
        int sr = n.SampleRate;
        double ratio = Math.Pow(2, DetuneCents / 1200);
        var table = Osc.SawTableFor(n.Frequency * ratio);
        uint i1 = Osc.Increment(n.Frequency * ratio, sr), i2 = Osc.Increment(n.Frequency / ratio, sr);
        uint p1 = n.Seed, p2 = n.Seed * 2654435761u;
        var lp = new OnePole(n.Frequency * Brightness + 600, sr);
        var lp2 = new OnePole(n.Frequency * Brightness + 900, sr);
        var env = new Envelope(Attack, 1.5, 0.75f, n.HoldFrames, Release, sr);
        float amp = 0.5f * (0.5f + 0.5f * n.Velocity);
        for (int i = 0; i < dst.Length; i++)
        {
            float v = Osc.Lookup(table, p1) + Osc.Lookup(table, p2);
            dst[i] = lp2.Low(lp.Low(v)) * env.Next() * amp;
            p1 += i1;
            p2 += i2;
        }
        Dsp.EdgeFade(dst, 32, 128);
    }
}

/// <summary>A whistle or wooden flute: nearly pure tone, breath noise, a scoop into pitch and late vibrato.</summary>
internal sealed class Flute : Instrument
{
    public Flute(float breath = 0.08f, float vibrato = 0.004f)
    {
        Breath = breath;
        Vibrato = vibrato;
    }

    public float Breath { get; }

    public float Vibrato { get; }

    protected override int Length(in NoteSpec n) => n.HoldFrames + Sec(0.18, n.SampleRate);

    public override void Render(Span<float> dst, in NoteSpec n)
    {
        int sr = n.SampleRate;
        var env = new Envelope(0.045, 0.6, 0.82f, n.HoldFrames, 0.12, sr);
        var noise = new Noise(n.Seed);
        var bp = new Svf(Math.Min(n.Frequency * 2, 5000), 2.0, sr);
        uint vInc = Osc.Increment(5.2, sr);
        uint vp = 0;
        double phase = 0;
        double baseInc = n.Frequency / sr;
        int vibStart = (int)(0.22 * sr), vibFull = (int)(0.6 * sr);
        int scoop = (int)(0.05 * sr);
        float amp = 0.45f + 0.55f * n.Velocity;
        for (int i = 0; i < dst.Length; i++)
        {
            float depth = i < vibStart ? 0 : Vibrato * Math.Min(1f, (i - vibStart) / (float)(vibFull - vibStart));
            double bend = i < scoop ? 1 - 0.012 * (1 - i / (double)scoop) : 1;
            phase += baseInc * bend * (1 + depth * Osc.Sin(vp));
            if (phase >= 1) phase -= 1;
            vp += vInc;
            uint p = (uint)(phase * 4294967296.0);
            float tone = Osc.Sin(p) + 0.16f * Osc.Sin(p * 2) + 0.05f * Osc.Sin(p * 3);
            float e = env.Next();
            dst[i] = (tone + bp.Band(noise.Next()) * Breath * 4) * e * amp;
        }
        Dsp.EdgeFade(dst, 16, 64);
    }
}

/// <summary>A chip-style pulse wave (anti-aliased edges) with a console's quick decay and delayed vibrato.</summary>
internal sealed class Pulse : Instrument
{
    public Pulse(float duty, float sustain = 0.55f, double decay = 0.5, double release = 0.05, float vibrato = 0.006f)
    {
        Duty = duty;
        Sustain = sustain;
        Decay = decay;
        Release = release;
        Vibrato = vibrato;
    }

    public float Duty { get; }

    public float Sustain { get; }

    public double Decay { get; }

    public double Release { get; }

    public float Vibrato { get; }

    protected override int Length(in NoteSpec n) => n.HoldFrames + Sec(Release * 1.4, n.SampleRate);

    public override void Render(Span<float> dst, in NoteSpec n)
    {
        int sr = n.SampleRate;
        var env = new Envelope(0.003, Decay, Sustain, n.HoldFrames, Release, sr);
        float dt = (float)(n.Frequency / sr);
        float t = 0;
        float w = Duty;
        uint vInc = Osc.Increment(6, sr), vp = 0;
        int vibStart = (int)(0.18 * sr);
        float dc = 2 * w - 1;
        var lp = new OnePole(9000, sr);
        float amp = 0.6f * (0.4f + 0.6f * n.Velocity);
        for (int i = 0; i < dst.Length; i++)
        {
            float fall = t - w;
            if (fall < 0) fall += 1;
            float v = (t < w ? 1f : -1f) + Osc.Blep(t, dt) - Osc.Blep(fall, dt) - dc;
            dst[i] = lp.Low(v) * env.Next() * amp;
            float d = i < vibStart ? dt : dt * (1 + Vibrato * Osc.Sin(vp));
            vp += vInc;
            t += d;
            if (t >= 1) t -= 1;
        }
        Dsp.EdgeFade(dst, 8, 48);
    }
}

/// <summary>
/// A console's 4-bit triangle: sixteen steps per half wave give the grainy bass of old game music; a low-pass
/// keeps the steps from fizzing.
/// </summary>
internal sealed class ChipTriangle : Instrument
{
    protected override int Length(in NoteSpec n) => n.HoldFrames + Sec(0.03, n.SampleRate);

    public override void Render(Span<float> dst, in NoteSpec n)
    {
        int sr = n.SampleRate;
        double t = 0, dt = n.Frequency / sr;
        var lp = new OnePole(5000, sr);
        int hold = n.HoldFrames;
        float relK = Dsp.DecayPerSample(0.025, sr), rel = 1;
        float amp = 0.6f * (0.5f + 0.5f * n.Velocity);
        for (int i = 0; i < dst.Length; i++)
        {
            double tri = 4 * Math.Abs(t - 0.5) - 1;
            float q = MathF.Round((float)tri * 7.5f) / 7.5f;
            if (i >= hold) rel *= relK;
            dst[i] = lp.Low(q) * amp * rel;
            t += dt;
            if (t >= 1) t -= 1;
        }
        Dsp.EdgeFade(dst, 32, 48);
    }
}

/// <summary>A round synth or marimba-like bass: sine with a touch of second and third harmonic, plucked envelope.</summary>
internal sealed class RoundBass : Instrument
{
    public RoundBass(double decay = 1.4, float sustain = 0.35f, float growl = 0.3f)
    {
        Decay = decay;
        Sustain = sustain;
        Growl = growl;
    }

    public double Decay { get; }

    public float Sustain { get; }

    public float Growl { get; }

    protected override int Length(in NoteSpec n) => n.HoldFrames + Sec(0.12, n.SampleRate);

    public override void Render(Span<float> dst, in NoteSpec n)
    {
        int sr = n.SampleRate;
        uint inc = Osc.Increment(n.Frequency, sr), p = 0;
        var env = new Envelope(0.006, Decay, Sustain, n.HoldFrames, 0.06, sr);
        float g = Growl * (0.5f + 0.5f * n.Velocity);
        float gK = Dsp.DecayPerSample(0.4, sr);
        float amp = 0.5f + 0.5f * n.Velocity;
        for (int i = 0; i < dst.Length; i++)
        {
            float v = Osc.Sin(p) + g * Osc.Sin(p * 2) + 0.4f * g * Osc.Sin(p * 3);
            dst[i] = v * env.Next() * amp * 0.8f;
            g *= gK;
            p += inc;
        }
        Dsp.EdgeFade(dst, 16, 64);
    }
}

/// <summary>The tuned instruments of the game's music, each voiced once here.</summary>
internal static class Instruments
{
    public static readonly Pluck Guitar = new(0.55f, 3.0, 0.5f, 0.18f, 0.3);
    public static readonly Pluck Ukulele = new(0.65f, 1.4, 0.42f, 0.25f, 0.15);
    public static readonly Pluck Harp = new(0.45f, 4.0, 0.5f, 0.3f, 0.8);
    public static readonly Pluck UprightBass = new(0.3f, 2.2, 0.5f, 0.15f, 0.12);
    public static readonly Pluck Pizzicato = new(0.35f, 0.9, 0.5f, 0.3f, 0.15);

    public static readonly FmPiano ElectricPiano = new(1.4f, 0.22f, 3.0, 0.22);
    public static readonly FmPiano BrightPiano = new(2.2f, 0.35f, 2.4, 0.18);

    public static readonly ModalBar Vibraphone = new(
        new[] { 1.0, 3.984, 10.0 }, new[] { 1f, 0.22f, 0.06f }, new[] { 3.5, 1.0, 0.3 }, release: 0.25)
    { TremoloRate = 5.2, TremoloDepth = 0.35f, Mallet = 0.15f };

    public static readonly ModalBar Marimba = new(
        new[] { 1.0, 3.93, 9.2 }, new[] { 1f, 0.35f, 0.12f }, new[] { 0.75, 0.18, 0.06 }, release: 0.1, pitchScaling: 0.6)
    { Mallet = 0.4f, Damped = false };

    public static readonly ModalBar SteelPan = new(
        new[] { 1.0, 2.0, 3.01, 4.03, 5.04 }, new[] { 1f, 0.75f, 0.4f, 0.18f, 0.07f }, new[] { 1.6, 1.1, 0.7, 0.45, 0.3 },
        release: 0.18, pitchScaling: 0.4)
    { Bloom = 0.06, Mallet = 0.1f };

    public static readonly ModalBar Celesta = new(
        new[] { 1.0, 2.0, 4.02, 6.9 }, new[] { 1f, 0.12f, 0.2f, 0.05f }, new[] { 1.8, 0.9, 0.35, 0.12 }, release: 0.5)
    { Mallet = 0.12f, Damped = false };

    public static readonly ModalBar Glockenspiel = new(
        new[] { 1.0, 2.756, 5.404, 8.933 }, new[] { 1f, 0.35f, 0.15f, 0.06f }, new[] { 3.0, 1.2, 0.5, 0.25 }, release: 0.4, pitchScaling: 0.3)
    { Mallet = 0.08f, Damped = false };

    public static readonly ModalBar MusicBox = new(
        new[] { 1.0, 3.0, 5.8 }, new[] { 1f, 0.12f, 0.05f }, new[] { 2.2, 0.5, 0.15 }, release: 0.4)
    { Mallet = 0.05f, Damped = false };

    public static readonly Pad Strings = new(0.45, 1.1, 2.2, 6);

    public static readonly Flute Whistle = new(0.06f, 0.005f);

    public static readonly Pulse ChipLead = new(0.25f, 0.6f, 0.35, 0.05, 0.007f);
    public static readonly Pulse ChipSquare = new(0.5f, 0.45f, 0.25, 0.04, 0f);
    public static readonly Pulse ChipThin = new(0.125f, 0.35f, 0.12, 0.03, 0f);
    public static readonly ChipTriangle ChipBass = new();

    public static readonly RoundBass SoftBass = new(1.2, 0.4f, 0.25f);
}
