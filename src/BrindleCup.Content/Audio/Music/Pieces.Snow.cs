using BrindleCup.Content.Audio.Synth;

namespace BrindleCup.Content.Audio.Music;

internal static partial class Pieces
{
    /// <summary>
    /// The snow: a gentle waltz in D. Celesta sings, a harp rolls the chords, pizzicato bass, strings held
    /// underneath, sleigh bells, a triangle for the frost and a soft kick on the downbeat. The middle section
    /// is the break, a minor third up in F: the celesta, the bells and the kick rest and the harp sings the
    /// tune alone over the strings and the bass on one. After it the tune turns to G minor for a moment, then comes home with a
    /// glockenspiel on its long notes. Form A A' B B' A, 40 bars of 3/4.
    /// </summary>
    private static Song ComposeSnow()
    {
        var s = Snow.NewSong(seed: 41, room: new Reverb(0.86, 0.25));
        var p = new Progression()
            .Add("D | Bm | G | A | D | F#m | G | A7", 3)
            .Add("D | Bm | G | A | Bm | G | A7 | D", 3)
            .Add("Bb | C | Am | Dm | Bb | C | F | A7", 3)
            .Add("G | Gm | D/F# | Bm | Em7 | A7 | D | A7", 3)
            .Add("D | Bm | G | A | D | F#m | G | A7", 3);

        const string verse =
            "A4 - D5 - F#5 - | A5 - - - F#5 - | B5 - A5 - G5 - | E5 - - - - - |" +
            "A4 - D5 - F#5 - | C#6 - - - A5 - | D6 - B5 - G5 - | E5 - - - C#5 -";
        const string verse2 =
            "D5 - F#5 - A5 - | D6 - - - B5 - | B5 - A5 - G5 - | C#5 - E5 - A5 - |" +
            "B5 - - - F#5 - | G5 - - - D5 - | A5 - G5 - E5 - | D5 - - - - -";
        // The break sits a minor third up, in F, and the A7 at its end leans back towards home.
        const string bridge =
            "F5 Bb5 D6 - C6 Bb5 | E5 G5 C6 - Bb5 G5 | E5 A5 C6 - G5 E5 | D5 F5 A5 - - - |" +
            "F5 Bb5 D6 - C6 Bb5 | G5 C6 E6 - D6 C6 | A5 - C6 - F6 - | E5 - - - C#5 -";
        const string bridge2 =
            "B5 - - - G5 - | Bb5 - - - G5 - | A5 - - - F#5 - | B5 - A5 - F#5 - |" +
            "G5 - F#5 - E5 - | A5 - G5 - E5 - | F#5 - - - D5 - | E5 - - - C#5 -";

        var (breakFrom, breakTo) = Snow.Middle;
        var celesta = s.Add(new Track("celesta", Instruments.Celesta, 0.52f, 0.1f, 0.35f));
        var glock = s.Add(new Track("glockenspiel", Instruments.Glockenspiel, 0.25f, 0.35f, 0.4f));
        var harp = s.Add(new Track("harp", Instruments.Harp, 0.34f, -0.3f, 0.35f));
        var harpTune = s.Add(new Track("harp tune", Instruments.Harp, 0.8f, 0.05f, 0.4f));
        var strings = s.Add(new Track("strings", Instruments.Strings, 0.1f, 0f, 0.45f));
        var bass = s.Add(new Track("pizzicato", Instruments.Pizzicato, 0.85f, 0f, 0.12f));
        var bells = s.Add(new Track("sleigh bells", Drums.SleighBells, 0.27f, 0.4f, 0.2f));
        var triangle = s.Add(new Track("triangle", Drums.Triangle, 0.2f, -0.4f, 0.3f));
        var kick = s.Add(new Track("kick", Drums.SoftKick, 0.8f, 0f, 0.05f));

        Grid.Melody(celesta, s, s.BarBeat(0), verse, velocity: 0.8f);
        Grid.Melody(celesta, s, s.BarBeat(8), verse2, velocity: 0.8f);
        Grid.Melody(harpTune, s, s.BarBeat(breakFrom), bridge, velocity: 0.85f);
        Grid.Melody(celesta, s, s.BarBeat(24), bridge2, velocity: 0.8f);
        Grid.Melody(celesta, s, s.BarBeat(32), verse, velocity: 0.8f);
        Patterns.Double(glock, celesta.Notes.Where(n => n.Beats >= 1.5), s.BarBeat(32), s.BarBeat(38), 12, 0.5f);
        // The last two bars ring out fully, so the tune comes round to its first bar as it left it.
        Patterns.Double(glock, celesta.Notes, s.BarBeat(38), s.BarBeat(40), 12, 0.6f);
        // Through the minor turn the glockenspiel only rings the top of each chord.
        for (int bar = 24; bar < 32; bar++)
        {
            var v = p.At(s.BarBeat(bar)).Voicing(74);
            glock.Add(s.BarBeat(bar), 2.5, v[^1], 0.55f);
        }

        int[] waltz = { 0, 1, 2, 3, 2, 1 };
        Patterns.Arpeggio(harp, s, p, 0, breakFrom, waltz, 0.5, 50, 0.6f, 1.4);
        Patterns.Chords(harp, s, p, breakFrom, breakTo - breakFrom, ".-x-x-", 50, 0.5f, spread: 0.04, gate: 0.9);
        Patterns.Arpeggio(harp, s, p, breakTo, 40 - breakTo, waltz, 0.5, 50, 0.6f, 1.4);
        Patterns.Held(strings, s, p, 0, 40, 57, 0.6f);

        Patterns.Bass(bass, s, p, 0, breakFrom, "R - - - 5 -", 38, 0.8f);
        Patterns.Bass(bass, s, p, breakFrom, breakTo - breakFrom, "R - - - - -", 38, 0.8f);
        Patterns.Bass(bass, s, p, breakTo, 40 - breakTo, "R - - - 5 -", 38, 0.8f);

        Grid.Hits(bells, s, 0, breakFrom, "X.x.x.", velocity: 0.45f);
        Grid.Hits(bells, s, 24, 8, "x.....", velocity: 0.45f);
        Grid.Hits(bells, s, 32, 8, "X.x.xo", velocity: 0.55f);
        Grid.Hits(triangle, s, 0, 40, "x.....", midi: 100, patternBars: 4, velocity: 0.5f);
        Grid.Hits(kick, s, 0, breakFrom, "x.....", velocity: 0.45f);
        Grid.Hits(kick, s, breakTo, 40 - breakTo, "x.....", velocity: 0.45f);
        return s;
    }
}
