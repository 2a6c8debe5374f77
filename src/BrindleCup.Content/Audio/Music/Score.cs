using BrindleCup.Content.Audio.Synth;

namespace BrindleCup.Content.Audio.Music;

/// <summary>One note: where it starts and how long it is held, in beats; pitch as a MIDI number.</summary>
internal readonly record struct Note(double Beat, double Beats, double Midi, float Velocity, float Pan = 0);

/// <summary>An instrument's part: its notes and where it sits in the mix.</summary>
internal sealed class Track
{
    public Track(string name, Instrument instrument, float gain, float pan = 0, float reverb = 0.2f, float echo = 0)
    {
        Name = name;
        Instrument = instrument;
        Gain = gain;
        Pan = pan;
        Reverb = reverb;
        Echo = echo;
    }

    public string Name { get; }

    public Instrument Instrument { get; }

    public float Gain { get; }

    public float Pan { get; }

    /// <summary>Send level to the room.</summary>
    public float Reverb { get; }

    /// <summary>Send level to the song's echo, if it has one.</summary>
    public float Echo { get; }

    /// <summary>Whether timing jitter applies (drum machines and chip parts stay on the grid).</summary>
    public bool Humanize { get; init; } = true;

    public List<Note> Notes { get; } = new();

    public Track Add(double beat, double beats, double midi, float velocity, float pan = 0)
    {
        Notes.Add(new Note(beat, beats, midi, velocity, pan));
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>A piece of music: tempo, metre, length, and the parts that play in it.</summary>
internal sealed class Song
{
    public Song(string name, double bpm, int beatsPerBar, int bars)
    {
        Name = name;
        Bpm = bpm;
        BeatsPerBar = beatsPerBar;
        Bars = bars;
    }

    public string Name { get; }

    public double Bpm { get; }

    public int BeatsPerBar { get; }

    public int Bars { get; }

    /// <summary>Where the off-beat eighth falls inside a beat: 0.5 straight, about 0.64 for a jazz swing.</summary>
    public double Swing { get; init; } = 0.5;

    /// <summary>Largest random timing offset of a played note, in seconds.</summary>
    public double Humanize { get; init; } = 0.006;

    public uint Seed { get; init; } = 1;

    public Reverb Room { get; init; } = new();

    public Echo? Echo { get; init; }

    /// <summary>A high shelf on the finished mix (dB above about 6.5 kHz): air for pieces whose instruments are dark.</summary>
    public double TopDb { get; init; }

    /// <summary>The side signal's scale on the finished mix: above 1 widens a narrow piece.</summary>
    public float Width { get; init; } = 1f;

    public List<Track> Tracks { get; } = new();

    public double Beats => BeatsPerBar * Bars;

    public double Seconds => Beats * 60 / Bpm;

    public int Frames(int sampleRate) => (int)Math.Round(Seconds * sampleRate);

    public Track Add(Track track)
    {
        Tracks.Add(track);
        return track;
    }

    /// <summary>Seconds from the start to <paramref name="beat"/>, with swing applied to off-beat eighths.</summary>
    public double TimeOf(double beat)
    {
        double whole = Math.Floor(beat);
        double f = beat - whole;
        double swung = f < 0.5 ? f * (Swing / 0.5) : Swing + (f - 0.5) * ((1 - Swing) / 0.5);
        return (whole + swung) * 60 / Bpm;
    }

    public double BarBeat(int bar) => bar * BeatsPerBar;
}

/// <summary>
/// Text notation for parts, one token per grid step: a note name ("C5", "F#4", "Bb3") starts a note,
/// "-" holds the previous one, "." is a rest, "|" marks a bar line (checked against the metre).
/// A trailing "!" accents a note, a trailing "?" plays it softly.
/// </summary>
internal static class Grid
{
    /// <summary>MIDI number of a note name with octave, C4 = 60.</summary>
    public static int Midi(string name)
    {
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b')) i++;
        // Letter and accidentals are counted apart so Cb4 and B#3 land across the octave line correctly.
        int letter = Chord.PitchClass(name[..1]);
        int shift = name[1..i].Count(c => c == '#') - name[1..i].Count(c => c == 'b');
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return (octave + 1) * 12 + letter + shift;
    }

    public static IEnumerable<string> Tokens(string line) =>
        line.Replace("|", " | ", StringComparison.Ordinal).Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Writes a melody line into <paramref name="track"/> from <paramref name="startBeat"/>; returns the beat after it.
    /// </summary>
    public static double Melody(Track track, Song song, double startBeat, string line, double step = 0.5, float velocity = 0.8f)
    {
        double beat = startBeat;
        int? pitch = null;
        double noteStart = 0;
        float noteVel = velocity;

        void Flush(double end)
        {
            if (pitch is int p) track.Add(noteStart, end - noteStart, p, noteVel);
            pitch = null;
        }

        foreach (var raw in Tokens(line))
        {
            if (raw == "|")
            {
                double inBar = (beat - startBeat) % song.BeatsPerBar;
                if (Math.Abs(inBar) > 1e-6 && Math.Abs(inBar - song.BeatsPerBar) > 1e-6)
                    throw new FormatException($"bar line at beat {beat - startBeat} of \"{track.Name}\" is not on a bar");
                continue;
            }
            if (raw == "-")
            {
                if (pitch is null) throw new FormatException($"hold without a note in \"{track.Name}\"");
                beat += step;
                continue;
            }
            Flush(beat);
            if (raw != ".")
            {
                string name = raw.TrimEnd('!', '?');
                noteVel = raw.EndsWith('!') ? Math.Min(1f, velocity * 1.2f) : raw.EndsWith('?') ? velocity * 0.7f : velocity;
                pitch = Midi(name);
                noteStart = beat;
            }
            beat += step;
        }
        Flush(beat);
        return beat;
    }

    /// <summary>
    /// Drum hits from a pattern of "X" (accent), "x" (normal), "o" (ghost) and "." (none), repeated for
    /// <paramref name="bars"/> bars; the pattern length sets the step.
    /// </summary>
    public static void Hits(Track track, Song song, int startBar, int bars, string pattern, double midi = 60, float velocity = 0.8f,
        double patternBars = 1)
    {
        var steps = pattern.Where(c => c != ' ' && c != '|').ToArray();
        double step = song.BeatsPerBar * patternBars / steps.Length;
        double start = song.BarBeat(startBar);
        int total = (int)Math.Round(bars / patternBars * steps.Length);
        for (int i = 0; i < total; i++)
        {
            float v = steps[i % steps.Length] switch
            {
                'X' => 1f,
                'x' => 0.75f,
                'o' => 0.42f,
                '.' => 0f,
                var c => throw new FormatException($"unknown hit '{c}' in \"{track.Name}\""),
            };
            if (v > 0) track.Add(start + i * step, step, midi, v * velocity);
        }
    }
}
