using BrindleCup.Content.Audio.Synth;

namespace BrindleCup.Content.Audio.Music;

internal static partial class Pieces
{
    /// <summary>
    /// The town: a swinging F major tune on I-VI-ii-V changes. Vibraphone on the tune, electric piano comping
    /// rootless chords on a Charleston rhythm, walking upright bass, ride cymbal, a feathered kick and
    /// brushes; the first verse is played as the last, so the loop turns over without the band dropping out. The
    /// middle section is the break: the piano takes the tune, the vibes hold chords, the bass holds one note
    /// a bar and the kit drops to soft brushes with no ride and no kick. Form A A' B A, 32 bars.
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

        var (breakFrom, breakTo) = Road.Middle;
        Grid.Melody(vibes, s, s.BarBeat(0), head, velocity: 0.8f);
        Grid.Melody(vibes, s, s.BarBeat(8), head2, velocity: 0.82f);
        Grid.Melody(lead, s, s.BarBeat(breakFrom), bridge, velocity: 0.8f);
        Grid.Melody(vibes, s, s.BarBeat(24), head, velocity: 0.8f);

        // Comping: a Charleston figure, varied; bars with two chords get a hit on each. Under the piano's
        // tune in the break the vibes hold the changes instead.
        string[] single = { "x..x....", "x..x..x.", ".x...x..", "x....x.." };
        const string split = "x..-x.x.";
        for (int bar = 0; bar < 32; bar++)
        {
            bool two = !ReferenceEquals(p.At(s.BarBeat(bar)), p.At(s.BarBeat(bar) + 2));
            if (bar >= breakFrom && bar < breakTo)
                Patterns.Chords(vibeChords, s, p, bar, 1, two ? "x---x---" : "x-------", 60, 0.6f, spread: 0.06, withRoot: false);
            else
                Patterns.Chords(comp, s, p, bar, 1, two ? split : single[bar % single.Length], 53, 0.62f, spread: 0.015, withRoot: false, gate: 0.7);
        }

        Patterns.Walk(bass, s, p, 0, breakFrom, 29, 50, 0.82f, 7);
        Patterns.Bass(bass, s, p, breakFrom, breakTo - breakFrom, "R - - -", 29, 0.85f, gate: 0.8);
        Patterns.Walk(bass, s, p, breakTo, 32 - breakTo, 29, 50, 0.82f, 9);

        Grid.Hits(ride, s, 0, breakFrom, "x.Xox.Xo");
        Grid.Hits(ride, s, breakTo, 32 - breakTo, "x.Xox.Xo");
        Grid.Hits(hat, s, 0, 32, "..x...x.", velocity: 0.55f);
        Grid.Hits(kick, s, 0, breakFrom, "x.o.x.o.", velocity: 0.42f);
        Grid.Hits(kick, s, breakTo, 32 - breakTo, "x.o.x.o.", velocity: 0.42f);
        Grid.Hits(snare, s, 0, breakFrom, "......o....x....", patternBars: 2, velocity: 0.55f);
        Grid.Hits(snare, s, breakFrom, breakTo - breakFrom, "oxox", velocity: 0.35f);
        Grid.Hits(snare, s, breakTo, 32 - breakTo, "...o...x.o....x.", patternBars: 2, velocity: 0.55f);
        // The fill into the top is lighter than the others: the first bars it comes round to have none.
        foreach (int bar in new[] { 7, 15, 23, 31 }) Grid.Hits(snare, s, bar, 1, "....o.xX", velocity: bar == 31 ? 0.5f : 0.7f);
        return s;
    }
}
