using BrindleCup.Content.Audio.Synth;

namespace BrindleCup.Content.Audio.Music;

internal static partial class Pieces
{
    /// <summary>
    /// The park: a sunny G major tune with a little lilt. Fingerpicked guitar and upright bass throughout; a
    /// ukulele sings the tune (glockenspiel joins on the repeat). The middle section is the break: the tune
    /// goes to a whistle, the guitar strums, the drums fall to half time with a clap of wood on three, and
    /// the shaker rests. The last verse is the ukulele's again, with the band as it plays at the top, so the
    /// loop comes round from like to like. Form A A' B A, 32 bars.
    /// </summary>
    private static Song ComposeGrass()
    {
        var s = Grass.NewSong(swing: 0.56, seed: 11, room: new Reverb(0.8, 0.35));
        var p = new Progression()
            .Add("G | G/B C | Am7 | D7 | G | Em | Am7 D7 | G", 4)
            .Add("G | G/B C | Am7 | D7 | Em | C | A7 | D7", 4)
            .Add("C | D | Bm7 | Em | Am7 | D7 | G/B C | D7sus4 D7", 4)
            .Add("G | G/B C | Am7 | D7 | G | Em | Am7 D7 | G", 4);

        const string verse =
            "D5 - B4 C5 D5 - B4 - | G4 - A4 B4 C5 - E5 - | E5 - C5 D5 E5 - C5 - | A4 - B4 C5 D5 - - . |" +
            "D5 - B4 C5 D5 - G5 - | G5 - F#5 E5 B4 - E5 - | C5 - E5 - D5 - C5 - | B4 - - - G4 - A4 B4";
        const string verse2 =
            "D5 - B4 C5 D5 - B4 G4 | B4 - A4 B4 C5 - G5 - | E5 - C5 D5 E5 - A5 - | F#5 - E5 D5 C5 - A4 - |" +
            "B4 - E5 F#5 G5 - E5 - | G5 - E5 - C5 - E5 - | C#5 - E5 - A5 - G5 - | F#5 - - - . . A4 B4";
        const string bridge =
            "C5 - - - E5 - G5 - | F#5 - - - D5 - A5 - | F#5 - - - D5 - B4 - | E5 - - - - - G5 - |" +
            "A5 - - - G5 - E5 - | F#5 - - - A5 - C6 - | B5 - - - G5 - E5 - | D5 - - - C5 - - .";

        var uke = s.Add(new Track("ukulele", Instruments.Ukulele, 0.9f, 0.15f, 0.25f));
        var whistle = s.Add(new Track("whistle", Instruments.Whistle, 0.24f, 0.05f, 0.35f));
        var glock = s.Add(new Track("glockenspiel", Instruments.Glockenspiel, 0.19f, 0.4f, 0.3f));
        var guitar = s.Add(new Track("guitar", Instruments.Guitar, 0.36f, -0.3f, 0.22f));
        var bass = s.Add(new Track("bass", Instruments.UprightBass, 0.66f, 0f, 0.04f));
        var shaker = s.Add(new Track("shaker", Drums.Shaker, 0.25f, 0.5f, 0.08f));
        var kick = s.Add(new Track("kick", Drums.SoftKick, 0.5f, 0f, 0.02f));
        var rim = s.Add(new Track("rim", Drums.CrossStick, 0.32f, -0.25f, 0.12f));
        var block = s.Add(new Track("block", Drums.WoodBlock, 0.5f, 0.3f, 0.15f));

        var (breakFrom, breakTo) = Grass.Middle;
        Grid.Melody(uke, s, s.BarBeat(0), verse, velocity: 0.8f);
        Grid.Melody(uke, s, s.BarBeat(8), verse2, velocity: 0.82f);
        Patterns.Double(glock, uke.Notes, s.BarBeat(8), s.BarBeat(16), 12, 0.7f);
        Grid.Melody(whistle, s, s.BarBeat(breakFrom), bridge, velocity: 0.85f);
        Grid.Melody(uke, s, s.BarBeat(24), verse, velocity: 0.8f);
        // Coming home the glockenspiel answers only the ends of phrases, so the last verse sounds as the first.
        Patterns.Double(glock, uke.Notes.Where(n => n.Beats >= 1.5), s.BarBeat(24), s.BarBeat(32), 12, 0.55f);

        // Rolling up and down in the verses, crossing strings on the repeat, strummed through the break.
        int[] rolling = { 0, 1, 2, 3, 4, 3, 2, 1 };
        int[] crossing = { 0, 2, 1, 3, 0, 2, 1, 4 };
        Patterns.Arpeggio(guitar, s, p, 0, 8, rolling, 0.5, 52, 0.6f, 1.5);
        Patterns.Arpeggio(guitar, s, p, 8, 8, crossing, 0.5, 52, 0.6f, 1.5);
        Patterns.Chords(guitar, s, p, breakFrom, breakTo - breakFrom, "x..x..x.", 52, 0.6f, spread: 0.03, gate: 0.95);
        Patterns.Arpeggio(guitar, s, p, 24, 8, rolling, 0.5, 52, 0.6f, 1.5);

        Patterns.Bass(bass, s, p, 0, 8, "R - 5 -", 40, 0.8f);
        Patterns.Bass(bass, s, p, 8, 7, "R - 5 8", 40, 0.8f);
        Patterns.Bass(bass, s, p, 15, 1, "R - 5 A", 40, 0.8f);
        Patterns.Bass(bass, s, p, breakFrom, breakTo - breakFrom, "R - - -", 40, 0.85f, gate: 0.8);
        Patterns.Bass(bass, s, p, 24, 7, "R - 5 -", 40, 0.8f);
        Patterns.Bass(bass, s, p, 31, 1, "R - 5 A", 40, 0.8f);

        Grid.Hits(shaker, s, 0, breakFrom, "oxoxoxox");
        Grid.Hits(shaker, s, breakTo, 32 - breakTo, "oxoxoxox");
        Grid.Hits(kick, s, 0, 8, "x.......x.......");
        Grid.Hits(kick, s, 8, 8, "x.......x.....x.");
        Grid.Hits(kick, s, breakFrom, breakTo - breakFrom, "x...............");
        Grid.Hits(kick, s, 24, 8, "x.......x.......");
        Grid.Hits(rim, s, 0, breakFrom, "..x...x.", velocity: 0.7f);
        Grid.Hits(block, s, breakFrom, breakTo - breakFrom, "....x...", midi: 72, velocity: 0.5f);
        Grid.Hits(rim, s, 24, 8, "..x...x.", velocity: 0.7f);
        // Little wood-block pickups into each new section.
        foreach (int bar in new[] { 7, 15, 23, 31 }) Grid.Hits(block, s, bar, 1, "............xxx.", midi: 79 + (bar % 2) * 2, velocity: 0.6f);
        return s;
    }
}
