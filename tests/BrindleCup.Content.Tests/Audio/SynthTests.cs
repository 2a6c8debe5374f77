/*
 * Checks the building blocks of the sounds one note at a time, then the scores made from them. The
 * instrument tests take their cases from Tuned and DrumKind by name, render a note through Play,
 * and measure the samples with Pitch or SpectralPeak, or directly for level, length and end
 * points. The remaining tests render no audio: they check how note names, chord symbols and melody
 * lines are parsed, how swing shifts time, and whether the composed pieces fill their bars and
 * vary.
 */
using BrindleCup.Content.Audio.Music;
using BrindleCup.Content.Audio.Synth;

namespace BrindleCup.Content.Tests.Audio;

public sealed class SynthTests
{
    private const int Rate = 44100;

    /// <summary>
    /// Basses are tested at 33 to 52 (55 to 165 Hz) and the rest at 57 to 81 (220 to 880 Hz). The
    /// choice goes by the key's text, so a new bass in Tuned must be named here too or it gets the
    /// higher notes.
    /// </summary>
    public static TheoryData<string, int> TunedNotes()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in Tuned.Keys)
            foreach (int midi in name is "UprightBass" or "SoftBass" or "ChipBass" ? new[] { 33, 45, 52 } : new[] { 57, 69, 81 })
                data.Add(name, midi);
        // The string model's fractional tuning matters most across its whole range.
        foreach (int midi in new[] { 40, 47, 62, 76, 88, 96 }) data.Add("Guitar", midi);
        return data;
    }

    /// <summary>
    /// The keys are both the test case names and the way back to the instrument. Named looks here
    /// before it tries DrumKind, so a key that equals a drum's name would hide that drum.
    /// </summary>
    private static readonly Dictionary<string, Instrument> Tuned = new()
    {
        ["Guitar"] = Instruments.Guitar,
        ["Ukulele"] = Instruments.Ukulele,
        ["Harp"] = Instruments.Harp,
        ["UprightBass"] = Instruments.UprightBass,
        ["Pizzicato"] = Instruments.Pizzicato,
        ["ElectricPiano"] = Instruments.ElectricPiano,
        ["BrightPiano"] = Instruments.BrightPiano,
        ["Vibraphone"] = Instruments.Vibraphone,
        ["Marimba"] = Instruments.Marimba,
        ["SteelPan"] = Instruments.SteelPan,
        ["Celesta"] = Instruments.Celesta,
        ["Glockenspiel"] = Instruments.Glockenspiel,
        ["MusicBox"] = Instruments.MusicBox,
        ["Strings"] = Instruments.Strings,
        
        ["Whistle"] = Instruments.Whistle,
        ["ChipLead"] = Instruments.ChipLead,
        ["ChipSquare"] = Instruments.ChipSquare,
        ["ChipThin"] = Instruments.ChipThin,
        ["ChipBass"] = Instruments.ChipBass,
        ["SoftBass"] = Instruments.SoftBass,
        
    };

    /// <summary>
    /// The buffer is as long as the instrument's Frames says, not as long as seconds, which only
    /// sets how long the note is held.
    /// </summary>
    private static float[] Play(Instrument inst, double hz, double seconds = 0.5, float velocity = 0.8f)
    {
        var spec = new NoteSpec(hz, velocity, (int)(seconds * Rate), Rate, 12345);
        var x = new float[inst.Frames(spec)];
        inst.Render(x, spec);
        return x;
    }

    /// <summary>Fundamental by normalised autocorrelation: the shortest lag that correlates nearly as well as the best.</summary>
    private static double Pitch(float[] x, int from, int length, double lowHz, double highHz)
    {
        // Lags are periods in samples: for 440 Hz the caller's limits give 69 to 146 around the
        // true 100.2. Half and double that period fall outside, so no octave error can slip in.
        // One extra lag is computed on each side for the neighbour tests below, so x must reach
        // index from + length + maxLag.
        int minLag = (int)(Rate / highHz), maxLag = (int)(Rate / lowHz) + 1;
        var r = new double[maxLag + 2];
        for (int lag = minLag - 1; lag <= maxLag + 1; lag++)
        {
            double xy = 0, xx = 0, yy = 0;
            for (int i = from; i < from + length; i++)
            {
                xy += x[i] * x[i + lag];
                xx += x[i] * x[i];
                yy += x[i + lag] * x[i + lag];
            }
            // Dividing by the energy of both stretches keeps a decaying note from favouring short
            // lags; the tiny term makes silence give 0 instead of NaN.
            r[lag] = xy / Math.Sqrt(xx * yy + 1e-30);
        }
        double best = r[minLag..(maxLag + 1)].Max();
        // Asking for a local maximum rejects a lag on the slope towards a peak outside the range;
        // if there is none, First throws.
        int peak = Enumerable.Range(minLag, maxLag - minLag + 1).First(l => r[l] >= 0.97 * best && r[l] >= r[l - 1] && r[l] >= r[l + 1]);
        // Parabolic interpolation for the fraction of a sample.
        double a = r[peak - 1], b = r[peak], c = r[peak + 1];
        // With a = 0.90, b = 1.00 and c = 0.96 this gives 0.21, so lag 100 becomes 100.21, or
        // 440.06 Hz. MIDI 96 has a period of only 21 samples, where half a sample is about 40
        // cents, far over the 8 allowed.
        double frac = 0.5 * (a - c) / (a - 2 * b + c);
        return Rate / (peak + frac);
    }

    /// <summary>The strongest frequency within a semitone of <paramref name="hz"/> (Hann window, scanned in 0.5-cent steps).</summary>
    private static double SpectralPeak(float[] x, int from, int length, double hz)
    {
        double best = 0, bestHz = hz;
        // Scanned directly because the bins of an 8192-point transform lie 5.4 Hz apart, about 21
        // cents at 440 Hz, too coarse for the tolerance.
        for (double cents = -100; cents <= 100; cents += 0.5)
        {
            double f = hz * Math.Pow(2, cents / 1200);
            double re = 0, im = 0;
            for (int i = 0; i < length; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (length - 1));
                double a = 2 * Math.PI * f * i / Rate;
                re += x[from + i] * w * Math.Cos(a);
                im += x[from + i] * w * Math.Sin(a);
            }
            // Summing both squares makes the result independent of the note's phase.
            double m = re * re + im * im;
            if (m > best) (best, bestHz) = (m, f);
        }
        return bestHz;
    }

    [Theory]
    [MemberData(nameof(TunedNotes))]
    public void Tuned_instruments_play_in_tune(string instrument, int midi)
    {
        double hz = Dsp.MidiToHz(midi);
        // Measuring starts 0.06 s in, past the onset, and ends well inside the half second the
        // note is held.
        var x = Play(Tuned[instrument], hz);
        // A glockenspiel's overtones are not harmonics, so only its fundamental's own frequency says how it is tuned.
        double measured = instrument == "Glockenspiel"
            ? SpectralPeak(x, (int)(0.06 * Rate), 8192, hz)
            : Pitch(x, (int)(0.06 * Rate), 4096, hz / 1.45, hz * 1.45);
        // At 440 Hz the 8 cents allowed are about 2 Hz either way.
        double cents = 1200 * Math.Log2(measured / hz);
        Assert.True(Math.Abs(cents) < 8, $"{instrument} at MIDI {midi}: {measured:F2} Hz for {hz:F2} Hz ({cents:+0.0;-0.0} cents)");
    }

    public static TheoryData<string> Everything()
    {
        var data = new TheoryData<string>();
        foreach (var k in Tuned.Keys) data.Add(k);
        foreach (var d in Enum.GetNames<DrumKind>()) data.Add(d);
        return data;
    }

    private static Instrument Named(string name) => Tuned.TryGetValue(name, out var i) ? i : new Drum(Enum.Parse<DrumKind>(name));

    [Theory]
    [MemberData(nameof(Everything))]
    public void Every_note_starts_softly_ends_at_zero_and_stays_in_range(string name)
    {
        // A very short, an ordinary and a long hold, all at full velocity, where the range limit
        // is hardest to keep.
        foreach (double seconds in new[] { 0.05, 0.4, 3.0 })
        {
            var x = Play(Named(name), 330, seconds, 1f);
            Assert.True(Math.Abs(x[0]) < 0.05, $"{name} starts at {x[0]}");
            Assert.Equal(0f, x[^1]);
            Assert.All(x, v => Assert.True(float.IsFinite(v) && Math.Abs(v) < 4, $"{name} produced {v}"));
            Assert.True(x.Max(Math.Abs) > 0.05, $"{name} is nearly silent");
            Assert.True(x.Length <= Instrument.MaxNoteSeconds * Rate);
        }
    }

    [Theory]
    [MemberData(nameof(Everything))]
    public void Softer_notes_are_quieter(string name)
    {
        var inst = Named(name);
        // Energy is summed over the whole note. Amplitude in proportion to velocity would give a
        // ratio of 0.11, so 0.7 leaves room for gentler curves.
        double Energy(float v) => Play(inst, 330, 0.4, v).Sum(s => (double)s * s);
        Assert.True(Energy(0.3f) < Energy(0.9f) * 0.7, $"{name} hardly changes with velocity");
    }

    /// <summary>
    /// The octave number belongs to the letter, before the accidental: Cb4 is one below C4, and B#3
    /// is the same key as C4.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("Bb3", 58)]
    [InlineData("F#5", 78)]
    [InlineData("Cb4", 59)]
    [InlineData("B#3", 60)]
    [InlineData("Ab5", 80)]
    public void Note_names_map_to_midi_numbers(string name, int midi) => Assert.Equal(midi, Grid.Midi(name));

    [Theory]
    [InlineData("Am7", 9, new[] { 9, 0, 4, 7 }, 9)]
    [InlineData("D/F#", 2, new[] { 2, 6, 9 }, 6)]
    [InlineData("Bbmaj7", 10, new[] { 10, 2, 5, 9 }, 10)]
    [InlineData("C7sus4", 0, new[] { 0, 5, 7, 10 }, 0)]
    [InlineData("F#m7b5", 6, new[] { 6, 9, 0, 4 }, 6)]
    [InlineData("C/E", 0, new[] { 0, 4, 7 }, 4)]
    public void Chord_symbols_give_their_notes_and_bass(string symbol, int root, int[] pitchClasses, int bass)
    {
        var c = Chord.Parse(symbol);
        Assert.Equal(root, c.Root);
        Assert.Equal(bass, c.Bass);
        // Both sides are sorted, so only the set of notes counts: Am7 is 9 plus 0, 3, 7, 10, which
        // wraps to 9, 0, 4, 7.
        Assert.Equal(pitchClasses.Order(), c.Intervals.Select(i => (c.Root + i) % 12).Order());
        var v = c.Voicing(55);
        // 55 to 66 is twelve semitones, so each pitch class has just one place in it.
        Assert.All(v, n => Assert.InRange(n, 55, 66));
        Assert.Equal(v.Order(), v);
    }

    [Fact]
    public void A_melody_line_holds_rests_and_checks_its_bar_lines()
    {
        var song = new Song("t", 120, 4, 2);
        var t = new Track("tune", Instruments.Celesta, 1f);
        // Each token is half a beat: C5 with two holds lasts 1.5 beats, and the dot is a rest. The
        // result is the beat where the line ends, two bars of four.
        double end = Grid.Melody(t, song, 0, "C5 - - . D5! - E5? . | G5 - - - - - - -", velocity: 0.5f);
        Assert.Equal(8, end);
        Assert.Equal(
            new[] { (0.0, 1.5, 72.0, 0.5f), (2.0, 1.0, 74.0, 0.6f), (3.0, 0.5, 76.0, 0.35f), (4.0, 4.0, 79.0, 0.5f) },
            t.Notes.Select(n => (n.Beat, n.Beats, n.Midi, (float)Math.Round(n.Velocity, 3))));
        // A bar line after three tokens, then a hold with no note before it. These come last
        // because they write to the same track.
        Assert.Throws<FormatException>(() => Grid.Melody(t, song, 0, "C5 - - | D5"));
        Assert.Throws<FormatException>(() => Grid.Melody(t, song, 0, "- C5"));
    }

    [Fact]
    public void Swing_moves_only_the_off_beat_eighths()
    {
        // At 60 bpm a beat is one second, so the times below read as beats: the eighth at 1.5
        // moves to 1.667.
        var song = new Song("t", 60, 4, 1) { Swing = 2 / 3.0 };
        Assert.Equal(1.0, song.TimeOf(1), 9);
        Assert.Equal(1 + 2 / 3.0, song.TimeOf(1.5), 9);
        Assert.Equal(2.0, song.TimeOf(2), 9);
        Assert.True(song.TimeOf(1.25) < song.TimeOf(1.5) && song.TimeOf(1.75) < song.TimeOf(2));
    }

    /// <summary>
    /// Names must be unique across the pieces, since the test finds its piece with Single.
    /// </summary>
    public static TheoryData<string> PieceNames => new(new[] { Pieces.Menu }.Concat(Pieces.Levels).Select(p => p.Name));

    [Theory]
    [MemberData(nameof(PieceNames))]
    public void Every_piece_is_composed_to_its_length_with_a_tune_that_develops(string name)
    {
        var piece = new[] { Pieces.Menu }.Concat(Pieces.Levels).Single(p => p.Name == name);
        var song = piece.Compose();
        Assert.Equal(piece.Frames(Rate), song.Frames(Rate));
        // InRange includes its upper limit, so the small subtraction keeps out a note starting
        // exactly at the end.
        Assert.All(song.Tracks.SelectMany(t => t.Notes), n => Assert.InRange(n.Beat, 0, song.Beats - 1e-9));

        // Something tuned and the bass sound in every bar: no holes in the arrangement.
        var bass = song.Tracks.Single(t => t.Name is "bass" or "pizzicato");
        // Drums are left out, but the bass counts towards the four notes a bar needs. Only starts
        // count, not notes held over from the bar before.
        var tuned = song.Tracks.Where(t => t.Instrument is not Drum).SelectMany(t => t.Notes).ToList();
        for (int bar = 0; bar < song.Bars; bar++)
        {
            double a = song.BarBeat(bar), b = song.BarBeat(bar + 1);
            Assert.Contains(bass.Notes, n => n.Beat >= a && n.Beat < b);
            Assert.True(tuned.Count(n => n.Beat >= a && n.Beat < b) >= 4, $"{name}: bar {bar + 1} is nearly empty");
        }

        // Composed, not one phrase looped: the tune has at least a dozen different bars, and with the
        // accompaniment hardly any two bars of the piece are the same.
        string BarOf(IEnumerable<Note> notes, int bar) => string.Join(" ", notes
            .Where(n => n.Beat >= song.BarBeat(bar) && n.Beat < song.BarBeat(bar + 1))
            .OrderBy(n => n.Beat).ThenBy(n => n.Midi)
            .Select(n => $"{n.Beat - song.BarBeat(bar):F3}:{n.Midi}"));
        // The tune must be the first track a piece adds. Bars compare by start within the bar and
        // pitch, so a phrase moved to another key counts as different, while a change of velocity
        // or length does not.
        var lead = song.Tracks[0].Notes;
        int tuneBars = Enumerable.Range(0, song.Bars).Select(b => BarOf(lead, b)).Where(b => b.Length > 0).Distinct().Count();
        Assert.True(tuneBars >= 12, $"{name}: only {tuneBars} different bars of tune");
        int allBars = Enumerable.Range(0, song.Bars).Select(b => BarOf(tuned, b)).Distinct().Count();
        Assert.True(allBars >= song.Bars * 0.75, $"{name}: only {allBars} different bars in {song.Bars}");
    }
}
