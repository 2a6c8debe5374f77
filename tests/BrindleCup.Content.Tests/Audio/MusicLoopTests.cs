using BrindleCup.Content.Audio.Music;
using BrindleCup.Content.Audio.Synth;
using BrindleCup.Content.Tests.Support;

namespace BrindleCup.Content.Tests.Audio;

[Collection(SoundsCollection.Name)]
public sealed class MusicLoopTests
{
    private readonly SoundsFixture fixture;

    public MusicLoopTests(SoundsFixture fixture) => this.fixture = fixture;

    private static Piece PieceOf(string name) => new[] { Pieces.Menu }.Concat(Pieces.Levels).Single(p => "music_" + p.Name == name);

    // Over a minute, so a hole is not one verse on repeat; at most 75 s, because a loop is held in memory
    // whole (75 s of 16-bit stereo at 44.1 kHz is 13 MB).
    [Theory]
    [MemberData(nameof(SoundsFixture.MusicNames), MemberType = typeof(SoundsFixture))]
    public void Music_lasts_over_a_minute_and_at_most_75_seconds_before_it_comes_round(string name)
    {
        Assert.InRange(fixture.Clip(name).LengthSeconds, 60, 75);
    }

    // The last 3 s lead into the first 3 s at the same short-term loudness (within 1 LU) and with the same
    // band playing: the lows (bass and kick), the middle and the top (cymbals, shakers, bells) each within
    // 3 dB across the seam, so coming round is no drop from the full band to a sparse intro.
    [Theory]
    [MemberData(nameof(SoundsFixture.MusicNames), MemberType = typeof(SoundsFixture))]
    public void Music_comes_round_at_the_level_and_with_the_band_it_left(string name)
    {
        var clip = fixture.Clip(name);
        var s = clip.GetSamples();
        int sr = clip.SampleRate, frames = clip.FrameCount, w = (int)(Loudness.ShortTerm * sr);
        double end = Loudness.Whole(s[^(2 * w)..], 2, sr), start = Loudness.Whole(s[..(2 * w)], 2, sr);
        Assert.True(Math.Abs(end - start) <= 1, $"{name}: the last 3 s at {end:F1} LUFS, the first 3 s at {start:F1}");

        var mono = Signal.MonoMix(s, 2);
        var before = Signal.AverageSpectrum(mono, frames - w, w);
        var after = Signal.AverageSpectrum(mono, 0, w);
        double Band(double[] power, double low, double high)
        {
            double sum = 0;
            for (int k = 0; k < power.Length; k++)
            {
                double hz = k * sr / (2.0 * power.Length);
                if (hz >= low && hz < high) sum += power[k];
            }
            return 10 * Math.Log10(sum + 1e-20);
        }
        foreach (var (low, high, part) in new[] { (30.0, 250.0, "low"), (250.0, 4000.0, "middle"), (4000.0, 16000.0, "top") })
        {
            double drop = Band(before, low, high) - Band(after, low, high);
            Assert.True(Math.Abs(drop) <= 3, $"{name}: the {part} band changes by {drop:F1} dB across the seam");
        }
    }

    // The middle section is a break, not one more verse: its long-term spectrum on a semitone grid (110 Hz
    // to 7 kHz, each semitone as a share of the whole, so level does not count), which the notes, the voices
    // and the kit all move, lies at least 4 dB (rms over the semitones) from the opening verse's, and at
    // least half as far again as the second verse's.
    [Theory]
    [MemberData(nameof(SoundsFixture.MusicNames), MemberType = typeof(SoundsFixture))]
    public void Music_turns_to_something_else_in_its_middle(string name)
    {
        var clip = fixture.Clip(name);
        var piece = PieceOf(name);
        var (from, to) = piece.Middle;
        Assert.True(from >= 16 && to - from >= 4 && to <= piece.Bars - 4, $"{name}: the break is bars {from}-{to} of {piece.Bars}");

        var mono = Signal.MonoMix(clip.GetSamples(), 2);
        double barFrames = clip.FrameCount / (double)piece.Bars;
        const int size = 8192;
        double[] Profile(int fromBar, int toBar)
        {
            var power = Signal.AverageSpectrum(mono, (int)(fromBar * barFrames), (int)((toBar - fromBar) * barFrames), size);
            var semitones = new double[72];
            for (int k = 1; k < power.Length; k++)
            {
                int semi = (int)Math.Round(12 * Math.Log2(k * clip.SampleRate / (double)size / 110));
                if (semi >= 0 && semi < semitones.Length) semitones[semi] += power[k];
            }
            double total = semitones.Sum();
            return semitones.Select(p => 10 * Math.Log10(p / total + 1e-9)).ToArray();
        }
        double Distance(double[] a, double[] b) => Math.Sqrt(a.Zip(b, (x, y) => (x - y) * (x - y)).Average());

        var opening = Profile(0, 8);
        double middle = Distance(opening, Profile(from, to)), second = Distance(opening, Profile(8, 16));
        Assert.True(middle >= 4 && middle >= 1.5 * second, $"{name}: the break lies {middle:F2} dB from the opening, the second verse {second:F2} dB");
    }

    [Theory]
    [MemberData(nameof(SoundsFixture.MusicNames), MemberType = typeof(SoundsFixture))]
    public void Music_loops_without_a_step_or_a_gap_at_the_seam(string name)
    {
        var clip = fixture.Clip(name);
        var s = clip.GetSamples();
        int near = clip.SampleRate / 200;
        for (int c = 0; c < clip.Channels; c++)
        {
            // From the last sample to the first is a step like any other: no bigger than the steps the
            // music takes almost everywhere, or than those right beside the seam (a cymbal may ring there).
            var x = Signal.Channel(s, clip.Channels, c);
            var steps = new double[x.Length - 1];
            for (int i = 0; i < steps.Length; i++) steps[i] = Math.Abs(x[i + 1] - x[i]);
            double seam = Math.Abs(x[0] - x[^1]);
            double typical = Signal.Percentile(steps, 99.9);
            double beside = steps[..near].Concat(steps[^near..]).Max();
            Assert.True(seam <= Math.Max(typical, beside), $"{name} channel {c}: seam step {seam:F4}, 99.9th percentile {typical:F4}, beside it {beside:F4}");
        }

        // The level just before and just after the seam is like the level anywhere else in the piece, and
        // it changes across the seam no more than it does across any other bar line.
        var piece = PieceOf(name);
        var mono = Signal.MonoMix(s, clip.Channels);
        int w = clip.SampleRate / 10;
        var windows = Enumerable.Range(0, mono.Length / w).Select(k => Signal.Rms(mono.AsSpan(k * w, w))).ToArray();
        double low = Signal.Percentile(windows, 1) * 0.5, high = Signal.Percentile(windows, 99.5);
        double Level(int from)
        {
            double sum = 0;
            for (int i = 0; i < w; i++)
            {
                double v = mono[((from + i) % mono.Length + mono.Length) % mono.Length];
                sum += v * v;
            }
            return Math.Sqrt(sum / w);
        }
        Assert.InRange(Level(-w), low, high);
        Assert.InRange(Level(0), low, high);
        double barFrames = mono.Length / (double)piece.Bars;
        var jumps = Enumerable.Range(1, piece.Bars - 1).Select(b => (int)Math.Round(b * barFrames)).Select(at => Level(at) / Level(at - w)).ToArray();
        Assert.InRange(Level(0) / Level(-w), jumps.Min() / 1.25, jumps.Max() * 1.25);
    }

    [Theory]
    [MemberData(nameof(SoundsFixture.MusicNames), MemberType = typeof(SoundsFixture))]
    public void Music_never_repeats_itself_exactly_within_the_loop(string name)
    {
        // Circular correlation of the loop with itself moved by whole bars: an exact repeat of a section
        // (a loop of half the length played twice) would correlate near 1.
        var clip = fixture.Clip(name);
        var piece = PieceOf(name);
        var x = Decimate(Signal.MonoMix(clip.GetSamples(), clip.Channels), 8);
        double energy = x.Sum(v => v * v);
        double barFrames = piece.Seconds / piece.Bars * clip.SampleRate / 8;
        double worst = 0;
        for (int bars = 1; bars < piece.Bars; bars++)
        {
            int shift = (int)Math.Round(bars * barFrames);
            double sum = 0;
            for (int i = 0; i < x.Length; i++) sum += x[i] * x[(i + shift) % x.Length];
            worst = Math.Max(worst, sum / energy);
        }
        Assert.True(worst < 0.8, $"{name}: correlates {worst:F2} with itself a few bars on");
    }

    [Theory]
    [MemberData(nameof(SoundsFixture.MusicNames), MemberType = typeof(SoundsFixture))]
    public void Music_is_real_stereo_without_a_dc_offset(string name)
    {
        var clip = fixture.Clip(name);
        var s = clip.GetSamples();
        var l = Signal.Channel(s, 2, 0);
        var r = Signal.Channel(s, 2, 1);
        double lr = 0, ll = 0, rr = 0;
        for (int i = 0; i < l.Length; i++)
        {
            lr += l[i] * r[i];
            ll += l[i] * l[i];
            rr += r[i] * r[i];
        }
        Assert.InRange(lr / Math.Sqrt(ll * rr), 0.3, 0.98);
        Assert.InRange(Math.Abs(l.Average()) + Math.Abs(r.Average()), 0, 0.002);
    }

    [Fact]
    public void A_note_held_over_the_end_of_the_loop_sounds_on_at_the_start()
    {
        // A one-bar loop at 60 bpm: the pad starts half a second before the end and is held for a whole
        // second, so half of it must come out at the start of the loop, with the room's tail.
        var song = new Song("seam", 60, 4, 1) { Room = new Reverb() };
        song.Add(new Track("pad", Instruments.Strings, 1f, reverb: 0.3f)).Add(3.5, 1.0, 69, 0.8f);
        const int sr = 8000;
        var x = LoopRenderer.Mix(song, sr, parallel: false);
        Assert.Equal(4 * sr * 2, x.Length);

        double Level(double from, double to)
        {
            double sum = 0;
            int a = (int)(from * sr), b = (int)(to * sr);
            for (int i = a; i < b; i++) sum += x[2 * i] * x[2 * i];
            return Math.Sqrt(sum / (b - a));
        }

        double held = Level(3.7, 4.0);
        Assert.True(Level(0.0, 0.4) > held * 0.5, "the held note stops at the seam");
        Assert.True(Level(0.6, 1.2) > 1e-4, "the note's release and the room are missing after the seam");
        Assert.True(Level(2.2, 3.4) < held * 1e-2, "sound where the loop should be quiet");
        // Sample to sample across the seam, as anywhere inside the held note.
        double seam = Math.Abs(x[0] - x[^2]);
        double inside = Enumerable.Range((int)(3.7 * sr), sr / 4).Max(i => Math.Abs(x[2 * i + 2] - x[2 * i]));
        Assert.True(seam <= inside, $"seam step {seam:F5}, largest step inside the note {inside:F5}");
    }

    [Fact]
    public void Rendering_on_one_thread_or_many_gives_the_same_loop()
    {
        var song = Pieces.CartoonEnv.Compose();
        var a = LoopRenderer.Mix(song, 8000, parallel: false);
        var b = LoopRenderer.Mix(song, 8000, parallel: true);
        Assert.Equal(a.Length, b.Length);
        double worst = 0;
        for (int i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        Assert.True(worst < 1e-5, $"differs by {worst}");
    }

    private static double[] Decimate(double[] x, int factor)
    {
        var y = new double[x.Length / factor];
        for (int i = 0; i < y.Length; i++)
        {
            double sum = 0;
            for (int k = 0; k < factor; k++) sum += x[i * factor + k];
            y[i] = sum / factor;
        }
        return y;
    }
}
