using BrindleCup.Content.Audio.Synth;

namespace BrindleCup.Content.Audio;

/// <summary>How hard the ball met a border; picks one of the pre-made wall sounds.</summary>
public enum WallStrength
{
    Soft,
    Medium,
    Hard,
}

/// <summary>
/// The game's sound effects, each a few modes of a struck object (resonators driven by a short impact)
/// or a short tune. Lengths are fixed here so a clip knows its length before it is made.
/// </summary>
internal static class Effects
{
    // Levels by loudness (K-weighted, the loudest 400 ms for tunes, 100 ms for knocks and clicks). Holing out
    // is the loudest moment of a hole; losing sits well under it and is over sooner; the stroke under both;
    // a hard knock just under the stroke, softer ones lower along one curve (see GameSounds.KnockVolume).
    public const double WinLufs = -17;
    public const double LoseLufs = -22;
    public const double HitLufs = -18;
    public const double WallLufs = -19;
    public const double ClickLufs = -22;

    /// <summary>The window the jingles are measured over; short effects use <see cref="ShortWindow"/>.</summary>
    public const double TuneWindow = 0.4;
    public const double ShortWindow = 0.1;

    public const double HitSeconds = 0.3;
    public const double WallSeconds = 0.3;
    public const double ClickSeconds = 0.06;
    public const double WinSeconds = 2.2;
    public const double LoseSeconds = 1.2;

    public static int Frames(double seconds, int sampleRate) => (int)Math.Round(seconds * sampleRate);

    /// <summary>
    /// Putter face on the ball: the bright click of contact (a couple of milliseconds of hiss and the ball's
    /// highest ring), a crisp mid "tock" (the club head), the ball's own short high tick and a little low thump.
    /// </summary>
    public static short[] Hit(int sr)
    {
        var x = new float[Frames(HitSeconds, sr)];
        var noise = new Noise(0xB0A1);
        Impact(x, sr, 0, 0.0003, 1f, ref noise, 0.5f,
            (1250, 0.07, 1f), (2650, 0.045, 0.55f), (4300, 0.09, 0.14f), (5900, 0.015, 0.25f), (7100, 0.02, 0.2f));
        Thump(x, sr, 0, 210, 0.05, 0.35f);
        ContactClick(x, sr, 0, 3f, ref noise);
        return Finish(x, sr, HitLufs, ShortWindow);
    }

    /// <summary>
    /// Ball into a wooden rail with a rubber facing: a duller, lower knock than the stroke. A harder impact is
    /// a shorter, brighter blow that rings a little longer and sits louder in the mix.
    /// </summary>
    public static short[] Wall(int sr, WallStrength strength)
    {
        var x = new float[Frames(WallSeconds, sr)];
        var noise = new Noise(0x3A11u + (uint)strength);
        // All three are made equally loud: how loud a knock is heard comes from one curve over the impact
        // speed, so moving from one variant to the next changes only its colour.
        var (contact, bright, ring) = strength switch
        {
            WallStrength.Soft => (0.0012, 0.4f, 0.75),
            WallStrength.Medium => (0.0008, 0.7f, 0.87),
            _ => (0.0005, 1f, 1.0),
        };
        Impact(x, sr, 0, contact, 1f, ref noise, 0.12f * bright,
            (360, 0.24 * ring, 1f), (790, 0.14 * ring, 0.6f), (1650, 0.07 * ring, 0.35f * bright), (2450, 0.04, 0.25f * bright),
            (4100, 0.025, 0.15f * bright * bright));
        Thump(x, sr, 0, 140, 0.06, 0.5f);
        ContactClick(x, sr, 0, 0.35f * bright * bright, ref noise);
        return Finish(x, sr, WallLufs, ShortWindow);
    }

    /// <summary>A soft wooden "pop" for buttons: short and high enough to cut through music, never harsh.</summary>
    public static short[] Click(int sr)
    {
        var x = new float[Frames(ClickSeconds, sr)];
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)sr;
            double f = 900 + 900 * Math.Exp(-t / 0.006);
            phase += f / sr;
            x[i] = (float)(Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.012));
        }
        var noise = new Noise(0xC11C);
        Impact(x, sr, 0, 0.0003, 0.3f, ref noise, 0.1f, (3200, 0.01, 0.4f));
        return Finish(x, sr, ClickLufs, ShortWindow);
    }

    /// <summary>
    /// Holing out: the ball rattles into the cup (bounces coming quicker and softer), then a bright rising
    /// arpeggio opens onto an F major chord, the key of the menu theme, with a glint of bells on top.
    /// </summary>
    public static short[] Win(int sr)
    {
        int frames = Frames(WinSeconds, sr);
        var dry = new float[frames * 2];
        var send = new float[frames];
        var noise = new Noise(0x417);
        var mono = new float[frames];

        // The drop: intervals shrink by a fixed ratio, like a ball settling.
        double t = 0, gap = 0.12;
        float level = 1f;
        for (int b = 0; b < 7; b++)
        {
            Impact(mono, sr, (int)(t * sr), 0.0004, level, ref noise, 0.15f,
                (930, 0.05, 1f), (1720, 0.035, 0.6f), (2950, 0.025, 0.45f), (4600, 0.015, 0.2f));
            t += gap;
            gap *= 0.68;
            level *= 0.72f;
        }
        // The rattle leads in; the jingle after it is the loudest part.
        AddMono(dry, send, mono, 0, 0.3f, 0.05f, 0.15f);

        double start = 0.5;
        int[] arpeggio = { 72, 77, 81, 84 };
        for (int k = 0; k < arpeggio.Length; k++)
        {
            double at = start + k * 0.085;
            Note(dry, send, Instruments.BrightPiano, arpeggio[k], at, 0.2, 0.8f, sr, -0.2f + 0.13f * k, 0.5f, 0.3f);
            Note(dry, send, Instruments.Glockenspiel, arpeggio[k] + 12, at, 0.2, 0.6f, sr, 0.3f, 0.22f, 0.4f);
        }
        double chordAt = start + 4 * 0.085 + 0.02;
        foreach (int m in new[] { 65, 69, 72, 77, 81 })
            Note(dry, send, Instruments.BrightPiano, m, chordAt, 1.0, 0.75f, sr, (m - 72) / 24f, 0.32f, 0.35f);
        Note(dry, send, Instruments.UprightBass, 41, chordAt, 1.0, 0.8f, sr, 0f, 0.5f, 0.05f);
        Note(dry, send, Instruments.Glockenspiel, 89, chordAt, 1.2, 0.7f, sr, 0.35f, 0.2f, 0.5f);
        Note(dry, send, Instruments.Glockenspiel, 96, chordAt + 0.12, 1.0, 0.55f, sr, -0.35f, 0.14f, 0.5f);
        Note(dry, send, Drums.Triangle, 100, chordAt, 1.0, 0.6f, sr, 0.4f, 0.08f, 0.4f);

        new Reverb(0.8, 0.3).Process(send, dry, frames, sr);
        return Finish(dry, sr, WinLufs, TuneWindow, channels: 2);
    }

    /// <summary>
    /// Game over: a soft, slightly comic "aww": a muted, vowel-coloured voice sliding down four half steps,
    /// the last note drooping and trembling as it fades, a gentle line a sixth below it.
    /// </summary>
    public static short[] Lose(int sr)
    {
        int frames = Frames(LoseSeconds, sr);
        var dry = new float[frames * 2];
        var send = new float[frames];
        var voice = new float[frames];
        var low = new float[frames];
        (double At, double Midi)[] line = { (0, 70), (0.2, 69), (0.4, 68), (0.6, 67) };
        Aww(voice, sr, line, 1f);
        Aww(low, sr, line.Select(n => (n.At, n.Midi - 9)).ToArray(), 0.45f);
        AddMono(dry, send, voice, 0, 0.8f, 0.1f, 0.25f);
        AddMono(dry, send, low, 0, 0.5f, -0.15f, 0.25f);
        new Reverb(0.75, 0.4).Process(send, dry, frames, sr);
        return Finish(dry, sr, LoseLufs, TuneWindow, channels: 2);
    }

    private static void Aww(float[] x, int sr, (double At, double Midi)[] line, float level)
    {
        var table = Osc.SawTableFor(Dsp.MidiToHz(line[0].Midi));
        var f1 = new Svf(650, 4, sr);
        var f2 = new Svf(1050, 5, sr);
        var lp = new OnePole(2500, sr);
        double phase = 0, hz = Dsp.MidiToHz(line[0].Midi), wah = 1250;
        double end = line[^1].At;
        double fadeFrom = end + 0.2, fadeTo = LoseSeconds - 0.05;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)sr;
            int k = 0;
            while (k + 1 < line.Length && t >= line[k + 1].At) k++;
            double inNote = t - line[k].At;
            double target = Dsp.MidiToHz(line[k].Midi);
            // The last note sags by a quarter tone and wobbles, as a disappointed voice does.
            if (k == line.Length - 1) target *= Math.Pow(2, (-0.5 * Math.Min(1, inNote / 0.7) + 0.12 * Math.Sin(2 * Math.PI * 5.5 * inNote) * Math.Min(1, inNote / 0.3)) / 12);
            hz += (target - hz) * 0.0025;
            phase += hz / sr;
            phase -= Math.Floor(phase);
            float saw = Osc.Lookup(table, (uint)(phase * 4294967296.0));
            // "Aw": the second formant closes as each note goes on, the wah of a muted horn. The filter
            // follows smoothly so a new note never jolts it.
            wah += (850 + 400 * Math.Exp(-inNote / 0.12) - wah) * 0.003;
            f2.SetCutoff(wah, sr);
            float v = f1.Band(saw) * 1.1f + f2.Band(saw) * 0.8f + lp.Low(saw) * 0.25f;
            // Each change of note is a small dip in the breath, centred on the change and never a step.
            double dip = 1;
            for (int j = 1; j < line.Length; j++)
            {
                double d = (t - line[j].At) / 0.03;
                dip -= 0.35 * Math.Exp(-d * d);
            }
            double fade = t < fadeFrom ? 1 : Math.Max(0, 1 - (t - fadeFrom) / (fadeTo - fadeFrom));
            double attack = Math.Min(1, t / 0.05);
            x[i] += (float)(v * dip * fade * fade * attack) * level;
        }
    }

    /// <summary>
    /// A short raised-cosine blow (its length sets how bright it is) plus a scuff of noise, ringing a set of
    /// modes (frequency, ring time, level).
    /// </summary>
    private static void Impact(float[] x, int sr, int at, double contact, float level, ref Noise noise, float scuff,
        params (double Hz, double Decay, float Level)[] modes)
    {
        int len = Math.Max(2, (int)(contact * sr));
        int noiseLen = Math.Min(x.Length - at, (int)(0.004 * sr));
        var hp = new OnePole(2500, sr);
        var burst = new float[Math.Max(len, noiseLen)];
        for (int i = 0; i < len; i++) burst[i] = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * i / len);
        float decay = Dsp.DecayPerSample(0.0015, sr), a = scuff;
        for (int i = 0; i < noiseLen; i++, a *= decay) burst[i] += hp.High(noise.Next()) * a;

        foreach (var (hz, ring, lvl) in modes)
        {
            if (hz >= sr * 0.45) continue;
            var r = new Resonator(hz, ring, sr);
            int end = Math.Min(x.Length, at + (int)(ring * 1.5 * sr) + burst.Length);
            for (int i = at; i < end; i++)
            {
                float e = i - at < burst.Length ? burst[i - at] : 0f;
                x[i] += r.Process(e) * lvl * level;
            }
        }
        for (int i = 0; i < noiseLen && at + i < x.Length; i++) x[at + i] += burst[i] * 0.2f * level;
    }

    /// <summary>
    /// The first couple of milliseconds of contact: hiss above 5 kHz falling away in about 2 ms, ringing the
    /// ball's highest modes for as long, so a strike has an edge and is placed at once.
    /// </summary>
    private static void ContactClick(float[] x, int sr, int at, float level, ref Noise noise)
    {
        int len = Math.Min(x.Length - at, (int)(0.004 * sr));
        var hp1 = new OnePole(5000, sr);
        var hp2 = new OnePole(5000, sr);
        var ring1 = new Resonator(9400, 0.004, sr);
        var ring2 = new Resonator(12800, 0.003, sr);
        double tau = 0.0005 * sr;
        for (int i = 0; i < len; i++)
        {
            float n = hp2.High(hp1.High(noise.Next())) * (float)Math.Exp(-i / tau);
            x[at + i] += (n + 0.5f * ring1.Process(n) + 0.35f * ring2.Process(n)) * level;
        }
    }

    private static void Thump(float[] x, int sr, int at, double hz, double decay, float level)
    {
        uint inc = Osc.Increment(hz, sr), p = 0;
        float a = level, k = Dsp.DecayPerSample(decay, sr);
        for (int i = at; i < x.Length; i++, a *= k, p += inc)
        {
            float attack = Math.Min(1f, (i - at) / (0.0008f * sr));
            x[i] += Osc.Sin(p) * a * attack;
        }
    }

    private static void Note(float[] dry, float[] send, Instrument inst, int midi, double at, double hold, float velocity, int sr,
        float pan, float gain, float reverb)
    {
        var spec = new NoteSpec(Dsp.MidiToHz(midi), velocity, (int)(hold * sr), sr, (uint)(midi * 7919 + (int)(at * 1000)));
        var s = new float[inst.Frames(spec)];
        inst.Render(s, spec);
        AddMono(dry, send, s, (int)(at * sr), gain, pan, reverb);
    }

    private static void AddMono(float[] dry, float[] send, float[] s, int at, float gain, float pan, float reverb)
    {
        var (l, r) = Dsp.Pan(pan);
        int frames = send.Length;
        for (int i = 0; i < s.Length && at + i < frames; i++)
        {
            float v = s[i] * gain;
            dry[2 * (at + i)] += v * l;
            dry[2 * (at + i) + 1] += v * r;
            send[at + i] += v * reverb;
        }
    }

    /// <summary>
    /// Fades the edges (a one-shot starts without a step and ends in silence), then sets the level by
    /// loudness over windows of <paramref name="window"/> seconds behind the true-peak limiter.
    /// </summary>
    private static short[] Finish(float[] x, int sr, double lufs, double window, int channels = 1)
    {
        int frames = x.Length / channels;
        // A few samples of fade-in keep the attack crisp without a step from silence.
        int fadeIn = Math.Min(frames, 16);
        for (int f = 0; f < fadeIn; f++)
            for (int c = 0; c < channels; c++) x[f * channels + c] *= f / (float)fadeIn;
        int fade = Math.Min(frames, 441);
        for (int f = 0; f < fade; f++)
        {
            float w = f / (float)fade;
            for (int c = 0; c < channels; c++) x[(frames - 1 - f) * channels + c] *= w;
        }
        return Pcm.ToShorts(Mastering.ToLoudness(x, channels, sr, lufs, window), 1f);
    }
}
