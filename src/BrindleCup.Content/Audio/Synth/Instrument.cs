namespace BrindleCup.Content.Audio.Synth;

/// <summary>What one note asks of an instrument.</summary>
internal readonly record struct NoteSpec(double Frequency, float Velocity, int HoldFrames, int SampleRate, uint Seed);

/// <summary>
/// Makes the mono waveform of one note. <see cref="Frames"/> is how long the note sounds, release included;
/// <see cref="Render"/> fills exactly that many samples and must end at silence.
/// </summary>
internal abstract class Instrument
{
    /// <summary>No note rings longer than this; the loop renderer sizes its overlap from it.</summary>
    public const double MaxNoteSeconds = 6.0;

    public int Frames(in NoteSpec n) => Math.Clamp(Length(n), 1, (int)(MaxNoteSeconds * n.SampleRate));

    protected abstract int Length(in NoteSpec n);

    public abstract void Render(Span<float> dst, in NoteSpec n);

    protected static int Sec(double seconds, int sampleRate) => (int)Math.Ceiling(seconds * sampleRate);
}

/// <summary>
/// Attack, exponential decay towards a sustain level, and an exponential release from the note-off.
/// Exponential segments are one multiply per sample and sound natural for struck and plucked things.
/// </summary>
internal struct Envelope
{
    private readonly int attack;
    private readonly float decayK;
    private readonly float sustain;
    private readonly int hold;
    private readonly float releaseK;
    private int i;
    private float d;
    private float r;

    public Envelope(double attack, double decay, float sustain, int holdFrames, double release, int sampleRate)
    {
        this.attack = Math.Max(1, (int)(attack * sampleRate));
        decayK = Dsp.DecayPerSample(decay, sampleRate);
        this.sustain = sustain;
        hold = holdFrames;
        releaseK = Dsp.DecayPerSample(release, sampleRate);
        i = 0;
        d = 1;
        r = 1;
    }

    public float Next()
    {
        float e;
        if (i < attack)
        {
            float a = (i + 1) / (float)attack;
            e = a * (2 - a); // fast start, soft arrival
        }
        else
        {
            d *= decayK;
            e = sustain + (1 - sustain) * d;
        }
        if (i >= hold) r *= releaseK;
        i++;
        return e * r;
    }
}
