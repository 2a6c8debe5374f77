namespace BrindleCup.Content.Audio.Music;

/// <summary>A chord symbol ("Am7", "D/F#", "Bbmaj7"): root, intervals above it and the note in the bass.</summary>
internal sealed class Chord
{
    private static readonly Dictionary<string, int[]> Qualities = new()
    {
        [""] = new[] { 0, 4, 7 },
        ["m"] = new[] { 0, 3, 7 },
        ["7"] = new[] { 0, 4, 7, 10 },
        ["maj7"] = new[] { 0, 4, 7, 11 },
        ["m7"] = new[] { 0, 3, 7, 10 },
        ["6"] = new[] { 0, 4, 7, 9 },
        ["m6"] = new[] { 0, 3, 7, 9 },
        ["9"] = new[] { 0, 4, 7, 10, 14 },
        ["maj9"] = new[] { 0, 4, 7, 11, 14 },
        ["m9"] = new[] { 0, 3, 7, 10, 14 },
        ["add9"] = new[] { 0, 4, 7, 14 },
        ["6/9"] = new[] { 0, 4, 7, 9, 14 },
        ["sus2"] = new[] { 0, 2, 7 },
        ["sus4"] = new[] { 0, 5, 7 },
        ["7sus4"] = new[] { 0, 5, 7, 10 },
        ["dim"] = new[] { 0, 3, 6 },
        ["dim7"] = new[] { 0, 3, 6, 9 },
        ["m7b5"] = new[] { 0, 3, 6, 10 },
        ["aug"] = new[] { 0, 4, 8 },
    };

    private Chord(string symbol, int root, int[] intervals, int bass)
    {
        Symbol = symbol;
        Root = root;
        Intervals = intervals;
        Bass = bass;
    }

    public string Symbol { get; }

    /// <summary>Pitch class of the root, 0 = C.</summary>
    public int Root { get; }

    public int[] Intervals { get; }

    /// <summary>Pitch class in the bass (the root unless the symbol has a slash).</summary>
    public int Bass { get; }

    public int Third => Root + Intervals[1];

    public int Fifth => Root + (Intervals.Length > 2 ? Intervals[2] : 7);

    public static Chord Parse(string symbol)
    {
        string s = symbol.Trim();
        int slash = s.IndexOf('/', 1);
        // "6/9" is a quality, not a slash chord.
        if (slash > 0 && s[(slash - 1)..].StartsWith("6/9", StringComparison.Ordinal)) slash = s.IndexOf('/', slash + 1);
        string main = slash > 0 ? s[..slash] : s;
        int len = main.Length > 1 && (main[1] == '#' || main[1] == 'b') ? 2 : 1;
        int root = PitchClass(main[..len]);
        if (!Qualities.TryGetValue(main[len..], out var intervals))
            throw new FormatException($"unknown chord quality in \"{symbol}\"");
        int bass = slash > 0 ? PitchClass(s[(slash + 1)..]) : root;
        return new Chord(s, root, intervals, bass);
    }

    public static int PitchClass(string name)
    {
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"not a note name: \"{name}\""),
        };
        foreach (char c in name.AsSpan(1))
        {
            if (c == '#') pc++;
            else if (c == 'b') pc--;
            else throw new FormatException($"not a note name: \"{name}\"");
        }
        return (pc + 12) % 12;
    }

    /// <summary>The lowest MIDI note of pitch class <paramref name="pc"/> at or above <paramref name="low"/>.</summary>
    public static int Place(int pc, int low) => low + (((pc - low) % 12) + 12) % 12;

    /// <summary>Close voicing: every chord tone once, each within the octave above <paramref name="low"/>, sorted.</summary>
    public int[] Voicing(int low, bool withRoot = true)
    {
        var notes = new List<int>();
        foreach (int iv in Intervals)
        {
            if (!withRoot && iv == 0 && Intervals.Length > 3) continue;
            int n = Place(Root + iv, low);
            if (!notes.Contains(n)) notes.Add(n);
        }
        notes.Sort();
        return notes.ToArray();
    }

    /// <summary>Every chord tone between <paramref name="low"/> and <paramref name="high"/> inclusive, ascending.</summary>
    public int[] Tones(int low, int high)
    {
        var set = new SortedSet<int>();
        foreach (int iv in Intervals)
            for (int n = Place(Root + iv, low); n <= high; n += 12) set.Add(n);
        return set.ToArray();
    }

    public override string ToString() => Symbol;
}

/// <summary>Chords laid on the beat line: "G | Em | Am7 D7 | G" gives one chord per bar, two in the third.</summary>
internal sealed class Progression
{
    private readonly List<(double Beat, double Beats, Chord Chord)> spans = new();

    public IReadOnlyList<(double Beat, double Beats, Chord Chord)> Spans => spans;

    /// <summary>Appends bars written as chord symbols, bars split by '|', chords in a bar sharing it equally.</summary>
    public Progression Add(string bars, int beatsPerBar)
    {
        double beat = spans.Count == 0 ? 0 : spans[^1].Beat + spans[^1].Beats;
        foreach (string bar in bars.Split('|'))
        {
            var chords = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (chords.Length == 0) throw new FormatException($"empty bar in \"{bars}\"");
            double each = beatsPerBar / (double)chords.Length;
            foreach (var c in chords)
            {
                spans.Add((beat, each, Chord.Parse(c)));
                beat += each;
            }
        }
        return this;
    }

    public double Beats => spans.Count == 0 ? 0 : spans[^1].Beat + spans[^1].Beats;

    public Chord At(double beat)
    {
        foreach (var s in spans)
            if (beat < s.Beat + s.Beats - 1e-9) return s.Chord;
        return spans[^1].Chord;
    }

    /// <summary>The chord after the one sounding at <paramref name="beat"/>, wrapping to the first (the piece loops).</summary>
    public Chord Next(double beat)
    {
        for (int i = 0; i < spans.Count; i++)
            if (beat < spans[i].Beat + spans[i].Beats - 1e-9) return spans[(i + 1) % spans.Count].Chord;
        return spans[0].Chord;
    }
}

/// <summary>Diatonic steps in a major key, for harmony lines a third or sixth away from a melody.</summary>
internal sealed class Scale
{
    private static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };

    public Scale(string tonic) => Tonic = Chord.PitchClass(tonic);

    public int Tonic { get; }

    /// <summary>Moves <paramref name="midi"/> by <paramref name="steps"/> scale degrees; off-scale notes move from the degree below.</summary>
    public int Step(int midi, int steps)
    {
        int rel = midi - Tonic;
        int octave = (int)Math.Floor(rel / 12.0);
        int within = rel - octave * 12;
        int degree = 0;
        for (int d = 0; d < 7; d++)
            if (Major[d] <= within) degree = d;
        int chroma = within - Major[degree];
        int target = degree + steps;
        int oct = (int)Math.Floor(target / 7.0);
        int deg = target - oct * 7;
        return Tonic + (octave + oct) * 12 + Major[deg] + chroma;
    }
}
