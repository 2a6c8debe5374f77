using BrindleCup.Content.Audio.Synth;

namespace BrindleCup.Content.Audio.Music;

internal static partial class Pieces
{
    /// <summary>
    /// The beach: a calypso in C. Steel pan on the tune (long notes rolled, as a player would), marimba
    /// chords on the off-beats, a round bass on the 3-3-2 figure, shaker, congas and a soft kick. The middle
    /// section is the break: the marimba takes the tune with rolled long notes, the second pan strikes the
    /// off-beat chords, the shaker and the congas rest, the kick falls to once a bar and a clave plays the son figure. The
    /// second pan sings a third below in the first half of the last verse. Form A A' B A, 32 bars.
    /// </summary>
    private static Song ComposeBeach()
    {
        var s = Beach.NewSong(swing: 0.53, seed: 37, room: new Reverb(0.76, 0.3), echo: new Echo(0.75 * 60 / Beach.Bpm, 0.3f, 0.45f));
        var p = new Progression()
            .Add("C | F | G7 | C | C | F | G7 | C", 4)
            .Add("Am | F | Dm7 G7 | C | Am | F | Dm7 | G7", 4)
            .Add("F | G | Em7 | Am | Dm7 | G7 | C/E F | G7", 4)
            .Add("C | F | G7 | C | Am | F | G7 | C", 4);

        const string verse =
            "E5 . G5 . C6 - G5 . | A5 . F5 . C5 - A4 . | B4 . D5 F5 - E5 D5 - | C5 - - - . . G4 . |" +
            "E5 . G5 . C6 - D6 . | C6 . A5 . F5 - A5 . | G5 - F5 - D5 - B4 - | C5 - - - . G4 A4 B4";
        const string verse2 =
            "C5 . E5 . A5 - E5 . | F5 . A5 . C6 - A5 . | F5 - E5 D5 B4 - D5 - | C5 - E5 - G5 - - . |" +
            "A5 . G5 . E5 - C5 . | F5 . E5 . F5 - A5 . | D5 . F5 . A5 - C6 . | B5 - - - G5 . . .";
        const string bridge =
            "A5 - - C6 - - A5 - | B5 - - D6 - - B5 - | G5 - - B5 - - G5 E5 | A5 - - - E5 - C5 - |" +
            "F5 - - A5 - - F5 - | G5 - - B5 - - D6 - | E5 - G5 - A5 - C6 - | B5 - A5 - G5 - F5 D5";
        const string verse3 =
            "E5 . G5 . C6 - G5 . | A5 . F5 . C5 - A4 . | B4 . D5 F5 - E5 D5 - | C5 - - - . . G4 . |" +
            "A5 . G5 . E5 - C5 . | F5 . E5 . F5 - A5 . | G5 - F5 - D5 - B4 - | C5 - - - . . G4 .";

        var (breakFrom, breakTo) = Beach.Middle;
        var tune = new Track("tune", Instruments.SteelPan, 1f);
        Grid.Melody(tune, s, s.BarBeat(0), verse, velocity: 0.82f);
        Grid.Melody(tune, s, s.BarBeat(8), verse2, velocity: 0.82f);
        Grid.Melody(tune, s, s.BarBeat(24), verse3, velocity: 0.82f);
        var breakTune = new Track("break tune", Instruments.Marimba, 1f);
        Grid.Melody(breakTune, s, s.BarBeat(breakFrom), bridge, velocity: 0.85f);

        var pan = s.Add(new Track("steel pan", Instruments.SteelPan, 0.5f, 0.1f, 0.25f, echo: 0.22f));
        var pan2 = s.Add(new Track("second pan", Instruments.SteelPan, 0.28f, -0.35f, 0.25f));
        var marimba = s.Add(new Track("marimba", Instruments.Marimba, 0.26f, -0.2f, 0.18f));
        var marimbaLead = s.Add(new Track("marimba tune", Instruments.Marimba, 0.62f, 0.05f, 0.22f, echo: 0.18f));
        var bass = s.Add(new Track("bass", Instruments.SoftBass, 0.41f, 0f, 0.03f));
        var shaker = s.Add(new Track("shaker", Drums.Shaker, 0.27f, 0.45f, 0.06f));
        var congaHi = s.Add(new Track("conga high", Drums.Conga, 0.41f, 0.3f, 0.1f));
        var congaLo = s.Add(new Track("conga low", Drums.Conga, 0.57f, -0.3f, 0.1f));
        var kick = s.Add(new Track("kick", Drums.SoftKick, 0.9f, 0f, 0.02f));
        var clave = s.Add(new Track("clave", Drums.WoodBlock, 0.72f, -0.45f, 0.12f));

        Patterns.Rolled(pan, tune.Notes, 1.5, 0.25);
        Patterns.Rolled(marimbaLead, breakTune.Notes, 1, 0.125);
        var third = new Track("third below", Instruments.SteelPan, 1f);
        Patterns.Harmonize(third, tune.Notes, new Scale("C"), -2, 0.75f, s.BarBeat(24), s.BarBeat(28));
        Patterns.Rolled(pan2, third.Notes, 1.5, 0.25);

        Patterns.Chords(marimba, s, p, 0, 8, ".x.x.x.x", 60, 0.7f, gate: 0.5);
        Patterns.Chords(marimba, s, p, 8, 8, ".x.xx.x.", 60, 0.7f, gate: 0.5);
        Patterns.Chords(pan2, s, p, breakFrom, breakTo - breakFrom, ".x.x.x.x", 60, 0.75f, gate: 0.4);
        Patterns.Chords(marimba, s, p, 24, 8, ".x.x.x.x", 60, 0.7f, gate: 0.5);

        Patterns.Bass(bass, s, p, 0, 8, "R . . R . . 5 .", 36, 0.85f);
        Patterns.Bass(bass, s, p, 8, 8, "R . . R . . 8 .", 36, 0.85f);
        Patterns.Bass(bass, s, p, breakFrom, breakTo - breakFrom, "R . . . . . 5 .", 36, 0.87f);
        Patterns.Bass(bass, s, p, 24, 7, "R . . R . . 5 .", 36, 0.85f);
        Patterns.Bass(bass, s, p, 31, 1, "R . . R . 5 A .", 36, 0.85f);

        Grid.Hits(shaker, s, 0, breakFrom, "ooxoooxoooxoooxo");
        Grid.Hits(shaker, s, breakTo, 32 - breakTo, "ooxoooxoooxoooxo");
        foreach (var (from, bars) in new[] { (0, breakFrom), (breakTo, 32 - breakTo) })
        {
            Grid.Hits(congaHi, s, from, bars, "..x...xx", midi: 57, velocity: 0.7f);
            Grid.Hits(congaLo, s, from, bars, "x.....x.", midi: 50, velocity: 0.6f);
        }
        Grid.Hits(kick, s, 0, breakFrom, "x...x...", velocity: 0.55f);
        Grid.Hits(kick, s, breakFrom, breakTo - breakFrom, "x.......", velocity: 0.6f);
        Grid.Hits(kick, s, breakTo, 32 - breakTo, "x...x...", velocity: 0.55f);
        Grid.Hits(clave, s, breakFrom, breakTo - breakFrom, "x..x..x...x.x...", midi: 96, velocity: 0.7f, patternBars: 2);
        foreach (int bar in new[] { 7, 15, 23, 31 }) Grid.Hits(congaHi, s, bar, 1, "........xxxx.xx.", midi: 59, velocity: 0.6f);
        return s;
    }
}
