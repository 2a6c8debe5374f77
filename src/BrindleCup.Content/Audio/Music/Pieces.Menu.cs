using BrindleCup.Content.Audio.Synth;

namespace BrindleCup.Content.Audio.Music;

internal static partial class Pieces
{
    /// <summary>
    /// The menu theme: a friendly F major tune at an easy walk. Bright electric piano on the tune with a music
    /// box an octave above on the repeat, harp arpeggios, a round bass on a 3-3-2 figure, light kit. The middle
    /// section is the break: the music box takes the tune alone, the piano holds chords on one and three over
    /// strings, the kit falls to half time with the hat resting, the bass to long notes. A four-bar tag
    /// turns back to the top. Form A A' B tag, 28 bars.
    /// The holing-out jingle quotes its opening.
    /// </summary>
    private static Song ComposeMenu()
    {
        var s = Menu.NewSong(swing: 0.54, seed: 5, room: new Reverb(0.8, 0.35));
        var p = new Progression()
            .Add("F | Am | Bb | C | F | Am | Bb C | F", 4)
            .Add("F | Am | Bb | C | Dm | Bb | Gm7 | C7sus4 C7", 4)
            .Add("Bb | C | Am | Dm | Gm7 | C | F/A Bb | C7", 4)
            .Add("Bb | C | F | C7", 4);

        const string verse =
            "C5 - F5 - A5 - G5 F5 | E5 - - - C5 - - . | D5 - F5 - Bb5 - A5 G5 | G5 - - - E5 - - . |" +
            "C5 - F5 - A5 - C6 - | A5 - G5 - E5 - C5 - | D5 - F5 - E5 - G5 - | F5 - - - - - . .";
        const string verse2 =
            "C5 - F5 - A5 - G5 F5 | E5 - - - C5 - A4 C5 | D5 - F5 - Bb5 - D6 - | C6 - - - G5 - - . |" +
            "A5 - F5 - D5 - F5 - | Bb5 - A5 - F5 - D5 - | G5 - Bb5 - D6 - F5 - | F5 - - - E5 - - .";
        const string bridge =
            ". D5 F5 A5 Bb5 - F5 - | . E5 G5 Bb5 C6 - G5 - | . C5 E5 G5 A5 - E5 - | . D5 F5 A5 D6 - - - |" +
            "D6 - C6 - Bb5 - G5 - | C6 - Bb5 - G5 - E5 - | F5 - A5 - Bb5 - D6 - | C6 - - - Bb5 - G5 -";
        const string tag =
            "D5 - F5 - Bb5 - - - | C6 - Bb5 - G5 - E5 - | F5 - - - A5 - C6 - | Bb5 - - - G5 - - .";

        var lead = s.Add(new Track("piano", Instruments.BrightPiano, 0.58f, 0.05f, 0.25f));
        var box = s.Add(new Track("music box", Instruments.MusicBox, 0.36f, 0.35f, 0.35f));
        var harp = s.Add(new Track("harp", Instruments.Harp, 0.45f, -0.35f, 0.3f));
        var keys = s.Add(new Track("keys", Instruments.ElectricPiano, 0.25f, -0.15f, 0.2f));
        var strings = s.Add(new Track("strings", Instruments.Strings, 0.14f, 0.1f, 0.4f));
        var bass = s.Add(new Track("bass", Instruments.SoftBass, 0.31f, 0f, 0.03f));
        var kick = s.Add(new Track("kick", Drums.Kick, 0.7f, 0f, 0.02f));
        var snare = s.Add(new Track("snare", Drums.Snare, 0.9f, -0.1f, 0.12f));
        var hat = s.Add(new Track("hat", Drums.ClosedHat, 0.63f, 0.3f, 0.05f));
        var tamb = s.Add(new Track("tambourine", Drums.Tambourine, 0.6f, -0.4f, 0.1f));

        var (breakFrom, breakTo) = Menu.Middle;
        Grid.Melody(lead, s, s.BarBeat(0), verse, velocity: 0.78f);
        Grid.Melody(lead, s, s.BarBeat(8), verse2, velocity: 0.8f);
        Grid.Melody(box, s, s.BarBeat(breakFrom), bridge, velocity: 0.85f);
        Grid.Melody(lead, s, s.BarBeat(24), tag, velocity: 0.8f);
        Patterns.Double(box, lead.Notes, s.BarBeat(8), s.BarBeat(16), 12, 0.7f);
        Patterns.Double(box, lead.Notes, s.BarBeat(24), s.BarBeat(28), 12, 0.7f);

        Patterns.Arpeggio(harp, s, p, 0, breakFrom, new[] { 0, 2, 1, 2, 3, 2, 1, 2 }, 0.5, 53, 0.6f, 1.2);
        Patterns.Arpeggio(harp, s, p, 24, 4, new[] { 0, 1, 2, 3, 4, 3, 2, 1 }, 0.5, 53, 0.6f, 1.2);
        Patterns.Chords(keys, s, p, 8, 8, "x..x..x.", 57, 0.55f, spread: 0.01, gate: 0.6);
        Patterns.Chords(lead, s, p, breakFrom, breakTo - breakFrom, "x-x-", 53, 0.5f, spread: 0.02, gate: 0.9);
        Patterns.Held(strings, s, p, breakFrom, 28 - breakFrom, 53, 0.55f);

        Patterns.Bass(bass, s, p, 0, 8, "R - - R - - 5 -", 36, 0.85f);
        Patterns.Bass(bass, s, p, 8, 8, "R - - R - - 5 A", 36, 0.85f);
        Patterns.Bass(bass, s, p, breakFrom, breakTo - breakFrom, "R - - - - - 5 -", 36, 0.85f);
        Patterns.Bass(bass, s, p, 24, 4, "R - - R - - 8 -", 36, 0.85f);

        Grid.Hits(kick, s, 0, breakFrom, "x.......x.......", velocity: 0.7f);
        Grid.Hits(kick, s, breakFrom, breakTo - breakFrom, "x...............", velocity: 0.7f);
        Grid.Hits(kick, s, breakTo, 28 - breakTo, "x.......x.......", velocity: 0.7f);
        Grid.Hits(hat, s, 0, breakFrom, "oxoxoxox", velocity: 0.6f);
        Grid.Hits(hat, s, breakTo, 28 - breakTo, "oxoxoxox", velocity: 0.6f);
        Grid.Hits(snare, s, 8, 8, "....x.......x...", velocity: 0.6f);
        Grid.Hits(snare, s, breakFrom, breakTo - breakFrom, "........x.......", velocity: 0.6f);
        Grid.Hits(tamb, s, breakFrom, breakTo - breakFrom, ".x.x.x.x", velocity: 0.45f);
        foreach (int bar in new[] { 7, 15, 23 }) Grid.Hits(snare, s, bar, 1, "............x.xx", velocity: 0.55f);
        return s;
    }
}
