using BrindleCup.Content.Audio.Synth;

namespace BrindleCup.Content.Audio.Music;

internal static partial class Pieces
{
    /// <summary>
    /// The snow: a gentle waltz in D. Celesta sings, a harp rolls the chords, pizzicato bass on the downbeat,
    /// strings come in on the repeat; sleigh bells and a triangle for the frost. The second half of the
    /// middle section turns to G minor for a moment before the tune comes home with glockenspiel above it.
    /// Form A A' B B' A, 40 bars of 3/4.
    /// </summary>
    private static Song ComposeSnow()
    {
        var s = Snow.NewSong(seed: 41, room: new Reverb(0.86, 0.25));
        var p = new Progression()
            .Add("D | Bm | G | A | D | F#m | G | A7", 3)
            .Add("D | Bm | G | A | Bm | G | A7 | D", 3)
            .Add("G | A | F#m | Bm | G | A | D | D7", 3)
            .Add("G | Gm | D/F# | Bm | Em7 | A7 | D | A7", 3)
            .Add("D | Bm | G | A | D | F#m | G | A7", 3);

        const string verse =
            "A4 - D5 - F#5 - | A5 - - - F#5 - | B5 - A5 - G5 - | E5 - - - - - |" +
            "A4 - D5 - F#5 - | C#6 - - - A5 - | D6 - B5 - G5 - | E5 - - - C#5 -";
        const string verse2 =
            "D5 - F#5 - A5 - | D6 - - - B5 - | B5 - A5 - G5 - | C#5 - E5 - A5 - |" +
            "B5 - - - F#5 - | G5 - - - D5 - | A5 - G5 - E5 - | D5 - - - - -";
        const string bridge =
            "D5 G5 B5 - A5 G5 | C#5 E5 A5 - G5 E5 | C#5 F#5 A5 - E5 C#5 | B4 D5 F#5 - - - |" +
            "D5 G5 B5 - A5 G5 | E5 A5 C#6 - B5 A5 | F#5 - A5 - D6 - | C6 - - - A5 -";
        const string bridge2 =
            "B5 - - - G5 - | Bb5 - - - G5 - | A5 - - - F#5 - | B5 - A5 - F#5 - |" +
            "G5 - F#5 - E5 - | A5 - G5 - E5 - | F#5 - - - D5 - | E5 - - - C#5 -";

        var celesta = s.Add(new Track("celesta", Instruments.Celesta, 0.52f, 0.1f, 0.35f));
        var glock = s.Add(new Track("glockenspiel", Instruments.Glockenspiel, 0.25f, 0.35f, 0.4f));
        var harp = s.Add(new Track("harp", Instruments.Harp, 0.34f, -0.3f, 0.35f));
        var strings = s.Add(new Track("strings", Instruments.Strings, 0.1f, 0f, 0.45f));
        var bass = s.Add(new Track("pizzicato", Instruments.Pizzicato, 0.85f, 0f, 0.12f));
        var bells = s.Add(new Track("sleigh bells", Drums.SleighBells, 0.27f, 0.4f, 0.2f));
        var triangle = s.Add(new Track("triangle", Drums.Triangle, 0.2f, -0.4f, 0.3f));
        var kick = s.Add(new Track("kick", Drums.SoftKick, 0.8f, 0f, 0.05f));

        Grid.Melody(celesta, s, s.BarBeat(0), verse, velocity: 0.78f);
        Grid.Melody(celesta, s, s.BarBeat(8), verse2, velocity: 0.8f);
        Grid.Melody(celesta, s, s.BarBeat(16), bridge, velocity: 0.8f);
        Grid.Melody(celesta, s, s.BarBeat(24), bridge2, velocity: 0.8f);
        Grid.Melody(celesta, s, s.BarBeat(32), verse, velocity: 0.82f);
        Patterns.Double(glock, celesta.Notes, s.BarBeat(32), s.BarBeat(40), 12, 0.6f);
        // Through the minor turn the glockenspiel only rings the top of each chord.
        for (int bar = 24; bar < 32; bar++)
        {
            var v = p.At(s.BarBeat(bar)).Voicing(74);
            glock.Add(s.BarBeat(bar), 2.5, v[^1], 0.55f);
        }

        int[] waltz = { 0, 1, 2, 3, 2, 1 };
        Patterns.Arpeggio(harp, s, p, 0, 40, waltz, 0.5, 50, 0.6f, 1.4);
        Patterns.Held(strings, s, p, 8, 32, 57, 0.6f);

        Patterns.Bass(bass, s, p, 0, 8, "R - - - - -", 38, 0.8f);
        Patterns.Bass(bass, s, p, 8, 32, "R - - - 5 -", 38, 0.8f);

        Grid.Hits(bells, s, 0, 8, "x.....", velocity: 0.5f);
        Grid.Hits(bells, s, 8, 16, "X.x.x.", velocity: 0.55f);
        Grid.Hits(bells, s, 24, 8, "x.....", velocity: 0.45f);
        Grid.Hits(bells, s, 32, 8, "X.x.xo", velocity: 0.55f);
        Grid.Hits(triangle, s, 0, 40, "x.....", midi: 100, patternBars: 4, velocity: 0.5f);
        Grid.Hits(kick, s, 16, 16, "x.....", velocity: 0.5f);
        return s;
    }
}
