using BrindleCup.Content.Audio.Synth;

namespace BrindleCup.Content.Audio.Music;

internal static partial class Pieces
{
    /// <summary>
    /// The town: a swinging F major tune on I-VI-ii-V changes. Vibraphone on the tune, electric piano comping
    /// rootless chords on a Charleston rhythm, upright bass in two until the repeat and walking after,
    /// ride cymbal and brushes. The middle section hands the tune to the piano and the vibes hold chords.
    /// Form A A' B A, 32 bars.
    /// </summary>
    private static Song ComposeRoad()
    {
        var s = Road.NewSong(swing: 0.64, seed: 23, room: new Reverb(0.78, 0.4));
        var p = new Progression()
            .Add("Fmaj7 | D7 | Gm7 | C7 | Am7 | D7 | Gm7 C7 | Fmaj7 C7", 4)
            .Add("Fmaj7 | D7 | Gm7 | C7 | Am7 D7 | Gm7 C7 | F6 | Cm7 F7", 4)
            .Add("Bbmaj7 | Bbm6 | Am7 | D7 | Gm7 | C7 | Am7 D7 | Gm7 C7", 4)
            .Add("Fmaj7 | D7 | Gm7 | C7 | Am7 | D7 | Gm7 C7 | F6 C7", 4);

        const string head =
            ". A4 C5 E5 - C5 A4 - | . A4 C5 F#5 - E5 C5 - | . Bb4 D5 F5 - D5 Bb4 - | G4 Bb4 C5 E5 G5 - - . |" +
            ". E5 G5 E5 C5 - A4 - | . F#5 A5 F#5 D5 - C5 - | Bb4 - A4 Bb4 E5 - D5 C5 | A4 - - - . G4 Bb4 C5";
        const string head2 =
            ". A4 C5 E5 - G5 E5 C5 | F#5 - A5 - F#5 E5 D5 C5 | . Bb4 D5 F5 - A5 F5 D5 | E5 - G5 Bb5 - G5 E5 C5 |" +
            "C5 - E5 - F#5 - A5 - | Bb5 - A5 G5 E5 - C5 - | D5 - C5 A4 F4 - - . | G4 Bb4 C5 Eb5 - C5 A4 -";
        const string bridge =
            "D5 - - F5 - - A5 - | G5 - - F5 - - Db5 - | C5 - - E5 - - G5 - | F#5 - - - E5 - D5 - |" +
            "Bb4 - - D5 - - F5 - | E5 - - - G5 - Bb5 - | A5 - G5 - F#5 - E5 - | D5 - Bb4 - E5 - G5 -";

        var vibes = s.Add(new Track("vibraphone", Instruments.Vibraphone, 0.5f, 0.2f, 0.3f));
        var lead = s.Add(new Track("piano lead", Instruments.ElectricPiano, 0.5f, -0.05f, 0.25f));
        var comp = s.Add(new Track("piano comp", Instruments.ElectricPiano, 0.21f, -0.3f, 0.2f));
        var vibeChords = s.Add(new Track("vibes chords", Instruments.Vibraphone, 0.28f, 0.35f, 0.35f));
        var bass = s.Add(new Track("bass", Instruments.UprightBass, 0.58f, 0f, 0.05f));
        var ride = s.Add(new Track("ride", Drums.Ride, 0.12f, 0.35f, 0.1f));
        var hat = s.Add(new Track("hat", Drums.ClosedHat, 0.68f, 0.25f, 0.05f));
        var kick = s.Add(new Track("kick", Drums.SoftKick, 0.52f, 0f, 0.02f));
        var snare = s.Add(new Track("snare", Drums.Brush, 0.67f, -0.15f, 0.12f));

        Grid.Melody(vibes, s, s.BarBeat(0), head, velocity: 0.8f);
        Grid.Melody(vibes, s, s.BarBeat(8), head2, velocity: 0.82f);
        Grid.Melody(lead, s, s.BarBeat(16), bridge, velocity: 0.78f);
        Grid.Melody(vibes, s, s.BarBeat(24), head, velocity: 0.85f);
        Patterns.Double(lead, vibes.Notes, s.BarBeat(24), s.BarBeat(32), -12, 0.55f);

        // Comping: a Charleston figure, varied; bars with two chords get a hit on each.
        string[] single = { "x..x....", "x..x..x.", ".x...x..", "x....x.." };
        const string split = "x..-x.x.";
        for (int bar = 0; bar < 32; bar++)
        {
            if (bar >= 16 && bar < 24) continue;
            bool two = !ReferenceEquals(p.At(s.BarBeat(bar)), p.At(s.BarBeat(bar) + 2));
            Patterns.Chords(comp, s, p, bar, 1, two ? split : single[bar % single.Length], 53, 0.62f, spread: 0.015, withRoot: false, gate: 0.7);
        }
        Patterns.Chords(comp, s, p, 16, 8, "x..x....", 53, 0.45f, withRoot: false, gate: 0.5);
        for (int bar = 16; bar < 24; bar++)
        {
            bool two = !ReferenceEquals(p.At(s.BarBeat(bar)), p.At(s.BarBeat(bar) + 2));
            Patterns.Chords(vibeChords, s, p, bar, 1, two ? "x---x---" : "x-------", 60, 0.6f, spread: 0.06, withRoot: false);
        }

        Patterns.Bass(bass, s, p, 0, 8, "R - 5 -", 29, 0.85f);
        Patterns.Walk(bass, s, p, 8, 24, 29, 50, 0.82f, 7);

        Grid.Hits(ride, s, 0, 32, "x.Xox.Xo");
        Grid.Hits(hat, s, 0, 32, "..x...x.", velocity: 0.55f);
        Grid.Hits(kick, s, 8, 24, "x.o.x.o.", velocity: 0.45f);
        Grid.Hits(snare, s, 8, 8, "......o....x....", patternBars: 2, velocity: 0.6f);
        Grid.Hits(snare, s, 16, 8, "oxox", velocity: 0.45f);
        Grid.Hits(snare, s, 24, 8, "...o...x.o....x.", patternBars: 2, velocity: 0.6f);
        foreach (int bar in new[] { 7, 15, 23, 31 }) Grid.Hits(snare, s, bar, 1, "....o.xX", velocity: 0.75f);
        return s;
    }
}
