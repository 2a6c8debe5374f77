using BrindleCup.Content.Audio.Synth;

namespace BrindleCup.Content.Audio.Music;

internal static partial class Pieces
{
    /// <summary>
    /// The candy world: a bouncy chiptune in C. A pulse lead with a thinner pulse echoing it an eighth late,
    /// sixteenth-note chord arpeggios, a bouncing triangle bass and noise drums, all square on the grid as a
    /// console would play them. The bridge is the break: it borrows F minor, the tune moves to a hollow
    /// square voice an octave down with the thin one doubling it where it was, and the drums drop out to the hat and
    /// a kick on one before coming back in half time. Form A A' B C A, 40 bars.
    /// </summary>
    private static Song ComposeCartoonEnv()
    {
        var s = CartoonEnv.NewSong(seed: 53, room: new Reverb(0.7, 0.45));
        var p = new Progression()
            .Add("C | G | Am | F | C | G | F G | C", 4)
            .Add("C | G | Am | F | Dm7 | G | Em Am | Dm7 G", 4)
            .Add("F | G | Em | Am | F | G | C | C7", 4)
            .Add("F | Fm | C | A7 | Dm | G | Dm7 | G7", 4)
            .Add("C | G | Am | F | C | G | F G | C", 4);

        const string verse =
            "E5 . G5 . C6 - G5 . | D5 . G5 . B5 - G5 . | C5 . E5 . A5 - G5 E5 | F5 . A5 . C6 . A5 . |" +
            "G5 . E5 . G5 . C6 . | B5 . G5 . D6 - B5 . | A5 . C6 . B5 . D6 . | C6 - G5 - C6 . . .";
        const string verse2 =
            "E5 . G5 . C6 - G5 . | D5 . G5 . B5 - D6 . | C6 . B5 . A5 - E5 . | F5 . A5 . C6 - A5 . |" +
            "D5 . F5 . A5 - C6 . | B5 . A5 . G5 - D5 . | E5 . G5 . A5 . C6 . | D6 . C6 . B5 . G5 .";
        const string chorus =
            "A4 - C5 - F5 - E5 - | D5 - - - B4 - G4 - | E5 - - - G5 - E5 - | C5 - - - A4 - - - |" +
            "A4 - C5 - F5 - A5 - | G5 - F5 - D5 - B4 - | C5 - E5 - G5 - C6 - | Bb5 - - - G5 - E5 -";
        const string bridge =
            "A5 . C6 . A5 . F5 . | Ab5 . C6 . Ab5 . F5 . | G5 . E5 . C5 . E5 . | C#5 . E5 . G5 . A5 . |" +
            "F5 . A5 . D6 - A5 . | G5 . B5 . D6 - B5 . | F5 - E5 - D5 - C5 - | B4 - D5 - F5 - G5 -";

        var lead = s.Add(new Track("lead", Instruments.ChipLead, 0.5f, 0.05f, 0.12f) { Humanize = false });
        var echo = s.Add(new Track("echo", Instruments.ChipThin, 0.48f, 0.5f, 0.1f) { Humanize = false });
        var arp = s.Add(new Track("arpeggio", Instruments.ChipThin, 0.38f, -0.4f, 0.1f) { Humanize = false });
        var stabs = s.Add(new Track("stabs", Instruments.ChipSquare, 0.4f, -0.2f, 0.1f) { Humanize = false });
        var bass = s.Add(new Track("bass", Instruments.ChipBass, 0.3f, 0f, 0.02f) { Humanize = false });
        var kick = s.Add(new Track("kick", Drums.ChipKick, 0.6f, 0f, 0.02f) { Humanize = false });
        var snare = s.Add(new Track("snare", Drums.ChipSnare, 0.57f, 0.1f, 0.08f) { Humanize = false });
        var hat = s.Add(new Track("hat", Drums.ChipHat, 0.25f, 0.3f, 0.03f) { Humanize = false });

        Grid.Melody(lead, s, s.BarBeat(0), verse, velocity: 0.8f);
        Grid.Melody(lead, s, s.BarBeat(8), verse2, velocity: 0.82f);
        Grid.Melody(lead, s, s.BarBeat(16), chorus, velocity: 0.8f);
        var (breakFrom, breakTo) = CartoonEnv.Middle;
        var square = s.Add(new Track("square tune", Instruments.ChipSquare, 0.5f, -0.05f, 0.14f) { Humanize = false });
        Grid.Melody(square, s, s.BarBeat(breakFrom), bridge, velocity: 0.85f);
        for (int i = 0; i < square.Notes.Count; i++) square.Notes[i] = square.Notes[i] with { Midi = square.Notes[i].Midi - 12 };
        // The last verse ends on a run up into the first note, so the loop comes round without a pause.
        Grid.Melody(lead, s, s.BarBeat(32), verse.Replace("C6 - G5 - C6 . . .", "C6 - G5 - C6 . C5 D5", StringComparison.Ordinal), velocity: 0.85f);
        foreach (var n in lead.Notes.Where(n => n.Beat >= s.BarBeat(8) && n.Beat < s.BarBeat(16) || n.Beat >= s.BarBeat(32)))
            echo.Add((n.Beat + 0.5) % s.Beats, n.Beats, n.Midi, n.Velocity * 0.55f);
        // The chorus sits low, with the thin voice a sixth above it like the second singer of a duet.
        Patterns.Harmonize(echo, lead.Notes, new Scale("C"), 5, 0.5f, s.BarBeat(16), s.BarBeat(24));
        Patterns.Double(echo, square.Notes, s.BarBeat(breakFrom), s.BarBeat(breakTo), 12, 0.45f);

        Patterns.Arpeggio(arp, s, p, 0, 16, new[] { 0, 1, 2, 3 }, 0.25, 60, 0.6f, 0.2, accentBeats: false);
        Patterns.Chords(stabs, s, p, 16, 8, ".x.x.x.x", 60, 0.55f, gate: 0.45);
        Patterns.Arpeggio(arp, s, p, 24, 8, new[] { 0, 2, 1, 3, 2, 4, 3, 1 }, 0.25, 60, 0.6f, 0.2, accentBeats: false);
        Patterns.Arpeggio(arp, s, p, 32, 8, new[] { 0, 1, 2, 3 }, 0.25, 60, 0.62f, 0.2, accentBeats: false);

        Patterns.Bass(bass, s, p, 0, 16, "R 8 R 8 R 8 R 8", 36, 0.85f, gate: 0.7);
        Patterns.Bass(bass, s, p, 16, 8, "R - R 8 - R 8 R", 36, 0.85f, gate: 0.8);
        Patterns.Bass(bass, s, p, 24, 8, "R - . R - . 5 8", 36, 0.85f, gate: 0.8);
        Patterns.Bass(bass, s, p, 32, 8, "R 8 R 8 R 8 R 8", 36, 0.87f, gate: 0.7);

        Grid.Hits(kick, s, 0, 24, "x.....x.x.......");
        Grid.Hits(snare, s, 0, 24, "....x.......x...");
        Grid.Hits(hat, s, 0, 24, "x.o.x.o.x.o.x.o.");
        Grid.Hits(kick, s, breakFrom, 4, "x...............");
        Grid.Hits(hat, s, breakFrom, 4, "x.o.x.o.x.o.x.o.", velocity: 0.6f);
        Grid.Hits(kick, s, breakFrom + 4, 4, "x.........x.....");
        Grid.Hits(snare, s, breakFrom + 4, 4, "........x.......");
        Grid.Hits(hat, s, breakFrom + 4, 4, "x.x.x.x.x.x.x.x.", velocity: 0.6f);
        Grid.Hits(kick, s, 32, 8, "x.....x.x.....x.");
        Grid.Hits(snare, s, 32, 8, "....x.......x...");
        Grid.Hits(hat, s, 32, 8, "xoxoxoxoxoxoxoxo");
        foreach (int bar in new[] { 15, 31, 39 }) Grid.Hits(snare, s, bar, 1, "............xxxx", velocity: 0.7f);
        return s;
    }
}
