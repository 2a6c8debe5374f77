using BrindleCup.Content.Audio.Synth;

namespace BrindleCup.Content.Audio.Music;

/// <summary>Accompaniment figures that follow a chord progression: arpeggios, strums, bass lines, pads.</summary>
internal static class Patterns
{
    /// <summary>
    /// Broken chords: each step plays voicing tone <c>pattern[i]</c> (0 = lowest; indices past the voicing
    /// climb into the next octave; -1 rests). Notes ring <paramref name="ring"/> beats.
    /// </summary>
    public static void Arpeggio(Track t, Song s, Progression p, int fromBar, int bars, int[] pattern, double step, int low,
        float velocity, double ring, bool accentBeats = true)
    {
        double start = s.BarBeat(fromBar), end = s.BarBeat(fromBar + bars);
        int i = 0;
        for (double b = start; b < end - 1e-9; b += step, i++)
        {
            int idx = pattern[i % pattern.Length];
            if (idx < 0) continue;
            var v = p.At(b).Voicing(low);
            int note = v[idx % v.Length] + 12 * (idx / v.Length);
            bool onBeat = Math.Abs(b - Math.Round(b)) < 1e-9;
            t.Add(b, ring, note, accentBeats && onBeat ? velocity : velocity * 0.82f);
        }
    }

    /// <summary>
    /// Chords on a rhythm ("x" hit, "X" accent, "." rest, "-" hold the last hit), one character per step;
    /// the voices are spread by <paramref name="spread"/> beats like a strum or a rolled chord.
    /// </summary>
    public static void Chords(Track t, Song s, Progression p, int fromBar, int bars, string rhythm, int low, float velocity,
        double spread = 0, bool withRoot = true, double gate = 0.9, double panSpread = 0)
    {
        var steps = rhythm.Where(c => c != ' ' && c != '|').ToArray();
        double step = s.BeatsPerBar / (double)steps.Length;
        for (int bar = fromBar; bar < fromBar + bars; bar++)
        {
            for (int i = 0; i < steps.Length; i++)
            {
                char c = steps[i];
                if (c != 'x' && c != 'X') continue;
                int holds = 1;
                while (i + holds < steps.Length && steps[i + holds] == '-') holds++;
                double b = s.BarBeat(bar) + i * step;
                var v = p.At(b).Voicing(low, withRoot);
                float vel = c == 'X' ? velocity : velocity * 0.8f;
                for (int k = 0; k < v.Length; k++)
                {
                    float pan = v.Length > 1 ? (float)(panSpread * (2.0 * k / (v.Length - 1) - 1)) : 0;
                    t.Add(b + k * spread, holds * step * gate - k * spread, v[k], vel * (1 - 0.05f * k), pan);
                }
            }
        }
    }

    /// <summary>Chords held for as long as each one lasts (pads, organ), slightly overlapped for a legato change.</summary>
    public static void Held(Track t, Song s, Progression p, int fromBar, int bars, int low, float velocity, bool withRoot = true)
    {
        double start = s.BarBeat(fromBar), end = s.BarBeat(fromBar + bars);
        foreach (var (beat, beats, chord) in p.Spans)
        {
            if (beat < start - 1e-9 || beat >= end - 1e-9) continue;
            foreach (int n in chord.Voicing(low, withRoot)) t.Add(beat, beats + 0.1, n, velocity);
        }
    }

    /// <summary>
    /// Bass line from a per-bar pattern, one token per step: "R" root (the slash note if any), "5" fifth,
    /// "3" third, "8" root an octave up, "A" a chromatic approach to the next chord's root, "-" hold, "." rest.
    /// </summary>
    public static void Bass(Track t, Song s, Progression p, int fromBar, int bars, string pattern, int low, float velocity,
        double gate = 0.92)
    {
        var tokens = Grid.Tokens(pattern).Where(x => x != "|").ToArray();
        double step = s.BeatsPerBar / (double)tokens.Length;
        for (int bar = fromBar; bar < fromBar + bars; bar++)
        {
            for (int i = 0; i < tokens.Length; i++)
            {
                string tok = tokens[i];
                if (tok is "-" or ".") continue;
                int holds = 1;
                while (i + holds < tokens.Length && tokens[i + holds] == "-") holds++;
                double b = s.BarBeat(bar) + i * step;
                var c = p.At(b);
                int root = Chord.Place(c.Bass, low);
                // A chord that arrives mid-bar is announced by its root, whatever the figure says.
                bool arrives = i > 0 && !ReferenceEquals(c, p.At(b - step));
                int note = arrives ? root : tok switch
                {
                    "R" => root,
                    "5" => Chord.Place(c.Fifth, root),
                    "3" => Chord.Place(c.Third, root),
                    "8" => root + 12,
                    "A" => Chord.Place(p.Next(b).Bass, low + 1) - 1,
                    _ => throw new FormatException($"unknown bass token \"{tok}\""),
                };
                float vel = i == 0 ? velocity : velocity * 0.85f;
                t.Add(b, holds * step * gate, note, vel);
            }
        }
    }

    /// <summary>
    /// A walking bass, one note a beat: the root on each chord's first beat, chord tones and scale steps in
    /// between, and a half-step approach into the next chord on the last beat before it changes.
    /// </summary>
    public static void Walk(Track t, Song s, Progression p, int fromBar, int bars, int low, int high, float velocity, uint seed)
    {
        var rnd = new Noise(seed);
        double start = s.BarBeat(fromBar), end = s.BarBeat(fromBar + bars);
        int prev = Chord.Place(p.At(start).Bass, low);
        for (double b = start; b < end - 1e-9; b += 1)
        {
            var c = p.At(b);
            bool chordStart = b == start || !ReferenceEquals(p.At(b - 1), c);
            bool beforeChange = !ReferenceEquals(p.At(b + 1), c) || b + 1 >= end - 1e-9;
            int note;
            if (chordStart)
            {
                // The root, in whichever octave is nearer to where the line is.
                int r = Chord.Place(c.Bass, low);
                note = r + 12 <= high && Math.Abs(r + 12 - prev) < Math.Abs(r - prev) ? r + 12 : r;
            }
            else if (beforeChange)
            {
                var next = p.At(b + 1 >= end - 1e-9 ? start : b + 1);
                int target = Chord.Place(next.Bass, low);
                if (target + 12 <= high && Math.Abs(target + 12 - prev) < Math.Abs(target - prev)) target += 12;
                note = target + (prev > target ? 1 : -1);
                // Into a chord on the same root the half step would repeat the note before: come from the other side.
                if (note == prev) note = target + (prev > target ? -1 : 1);
            }
            else
            {
                var tones = c.Tones(low, high).Where(n => n != prev && Math.Abs(n - prev) <= 7).ToArray();
                note = tones.Length == 0 ? Chord.Place(c.Fifth, low) : tones[(int)(rnd.Unit() * tones.Length)];
            }
            note = Math.Clamp(note, low, high);
            float accent = Math.Abs(b % s.BeatsPerBar) < 1e-9 ? 1f : 0.88f;
            t.Add(b, 0.9, note, velocity * accent);
            prev = note;
        }
    }

    /// <summary>A harmony line: every note of <paramref name="melody"/> moved by diatonic steps.</summary>
    public static void Harmonize(Track target, IEnumerable<Note> melody, Scale scale, int steps, float velocityScale, double fromBeat, double toBeat)
    {
        foreach (var n in melody)
            if (n.Beat >= fromBeat - 1e-9 && n.Beat < toBeat - 1e-9)
                target.Add(n.Beat, n.Beats, scale.Step((int)n.Midi, steps), n.Velocity * velocityScale);
    }

    /// <summary>Copies the notes of one part between two beats into another part, moved by semitones.</summary>
    public static void Double(Track target, IEnumerable<Note> source, double fromBeat, double toBeat, int semitones, float velocityScale)
    {
        foreach (var n in source)
            if (n.Beat >= fromBeat - 1e-9 && n.Beat < toBeat - 1e-9)
                target.Add(n.Beat, n.Beats, n.Midi + semitones, n.Velocity * velocityScale, n.Pan);
    }

    /// <summary>Steel-pan style roll: a long note is played as quick repeated strokes for as long as it lasts.</summary>
    public static void Rolled(Track target, IEnumerable<Note> source, double minBeats, double rollStep)
    {
        foreach (var n in source)
        {
            if (n.Beats < minBeats - 1e-9)
            {
                target.Add(n.Beat, n.Beats, n.Midi, n.Velocity, n.Pan);
                continue;
            }
            int k = 0;
            for (double b = n.Beat; b < n.Beat + n.Beats - 1e-9; b += rollStep, k++)
                target.Add(b, rollStep, n.Midi, n.Velocity * (k == 0 ? 1f : 0.62f), n.Pan);
        }
    }
}
