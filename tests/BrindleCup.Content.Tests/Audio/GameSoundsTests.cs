using BrindleCup.Content.Audio;
using BrindleCup.Platform.Audio;
using BrindleCup.Content.Tests.Support;

namespace BrindleCup.Content.Tests.Audio;

[Collection(SoundsCollection.Name)]
public sealed class GameSoundsTests
{
    private readonly SoundsFixture fixture;

    public GameSoundsTests(SoundsFixture fixture) => this.fixture = fixture;

    private static IEnumerable<AudioClip> EveryClipOf(GameSounds g) =>
        g.All.Concat(Enumerable.Range(1, 5).Select(g.LevelMusic)).Concat(new[] { 0f, 3f, 9f }.Select(g.WallHit));

    [Fact]
    public void Creating_a_set_and_touching_every_clip_synthesizes_nothing_until_samples_are_asked_for()
    {
        var g = new GameSounds();
        var clips = EveryClipOf(g).ToList();
        Assert.All(clips, c => Assert.True(c.FrameCount > 0 && c.LengthSeconds > 0));
        Assert.Equal(0, g.SynthesizedCount);
        Assert.All(clips, c => Assert.Null(g.GenerationTime(c)));

        g.Click.GetSamples();
        Assert.Equal(1, g.SynthesizedCount);
        Assert.NotNull(g.GenerationTime(g.Click));
        Assert.Null(g.GenerationTime(g.Hit));
    }

    [Fact]
    public void A_clip_asked_for_from_many_threads_at_once_is_synthesized_once()
    {
        var g = new GameSounds();
        var got = new short[8][];
        Parallel.For(0, got.Length, i => got[i] = g.Hit.GetSamples());
        Assert.Equal(1, g.SynthesizedCount);
        Assert.All(got, s => Assert.Same(got[0], s));
    }

    [Fact]
    public void The_set_has_thirteen_distinct_clips_with_distinct_names()
    {
        var g = fixture.Sounds;
        var all = g.All.ToList();
        Assert.Equal(13, all.Count);
        Assert.Equal(all.Count, all.Select(c => c.Name).Distinct().Count());
        Assert.Equal(SoundsFixture.Effects.Concat(SoundsFixture.Music).Order(), all.Select(c => c.Name).Order());
        Assert.Equal(5, Enumerable.Range(1, 5).Select(g.LevelMusic).Distinct().Count());
        Assert.DoesNotContain(g.MenuMusic, Enumerable.Range(1, 5).Select(g.LevelMusic));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-1)]
    public void Level_music_outside_the_five_environments_is_refused(int environment)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => fixture.Sounds.LevelMusic(environment));
    }

    [Theory]
    [MemberData(nameof(SoundsFixture.AllNames), MemberType = typeof(SoundsFixture))]
    public void Every_clip_makes_exactly_its_declared_frames_and_channels(string name)
    {
        var clip = fixture.Clip(name);
        int channels = name.StartsWith("music_", StringComparison.Ordinal) || name is "win" or "lose" ? 2 : 1;
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(GameSounds.DefaultSampleRate, clip.SampleRate);
        Assert.Equal(clip.FrameCount * clip.Channels, clip.GetSamples().Length);
    }

    // The mix, by loudness as a player hears it (K-weighted; the loudest 400 ms for the jingles, 100 ms for
    // short effects, the whole loop for music): holing out is the loudest moment of a hole, losing 4-6 LU
    // under it, the stroke and a full knock under both, the button under the stroke, music 8-10 LU under
    // holing out. Nothing passes -1 dBTP, between samples included.
    [Theory]
    [InlineData("win", 0.4, -17.0)]
    [InlineData("lose", 0.4, -22.0)]
    [InlineData("hit", 0.1, -18.0)]
    [InlineData("wall_hard", 0.1, -19.0)]
    [InlineData("wall_medium", 0.1, -19.0)]
    [InlineData("wall_soft", 0.1, -19.0)]
    [InlineData("click", 0.1, -22.0)]
    [InlineData("music_menu", 0, -26.0)]
    [InlineData("music_grass", 0, -26.0)]
    [InlineData("music_road", 0, -26.0)]
    [InlineData("music_beach", 0, -26.0)]
    [InlineData("music_snow", 0, -26.0)]
    [InlineData("music_cartoonenv", 0, -26.0)]
    public void Every_clip_sits_at_its_loudness_in_the_mix_and_never_clips(string name, double window, double lufs)
    {
        var clip = fixture.Clip(name);
        var s = clip.GetSamples();
        double measured = window > 0 ? fixture.MaxLoudness(name, window) : Loudness.Whole(s, clip.Channels, clip.SampleRate);
        Assert.InRange(measured, lufs - 1.5, lufs + 1.5);
        Assert.True(fixture.TruePeakDb(name) <= -0.5, $"{name}: true peak {fixture.TruePeakDb(name):F2} dBTP");
        Assert.DoesNotContain(s, v => v is short.MinValue or short.MaxValue or -short.MaxValue);
    }

    [Fact]
    public void Holing_out_is_louder_than_losing_which_is_louder_than_the_stroke_and_shorter_than_holing_out()
    {
        double Loud(string n) => fixture.MaxLoudness(n, Loudness.Momentary);
        string table = string.Join(", ", new[] { "win", "lose", "hit" }.Select(n => $"{n} {Loud(n):F1}"));
        Assert.True(Loud("win") > Loud("lose") && Loud("lose") > Loud("hit"), table);
        Assert.InRange(Loud("win") - Loud("lose"), 4, 6);
        Assert.True(fixture.Clip("lose").LengthSeconds < fixture.Clip("win").LengthSeconds);
        // The jingle after the rattle into the cup is the loudest part of holing out.
        var win = fixture.Clip("win");
        var windows = Loudness.Windows(win.GetSamples(), 2, win.SampleRate, Loudness.Momentary);
        Assert.True(Array.IndexOf(windows, windows.Max()) * 0.01 >= 0.45, $"loudest 400 ms start at {Array.IndexOf(windows, windows.Max()) * 0.01:F2} s");
    }

    // Every loop the same loudness within 1 LU, so going from one environment to the next, or back to the
    // menu, is no jump in level.
    [Fact]
    public void Music_sits_eight_to_ten_LU_under_holing_out_and_every_loop_at_one_level()
    {
        double win = fixture.MaxLoudness("win", Loudness.Momentary);
        var loops = SoundsFixture.Music.Select(fixture.Clip).ToDictionary(c => c.Name, c => Loudness.Whole(c.GetSamples(), c.Channels, c.SampleRate));
        Assert.All(loops, l => Assert.InRange(win - l.Value, 8, 10));
        Assert.True(loops.Values.Max() - loops.Values.Min() <= 1, string.Join(", ", loops.Select(l => $"{l.Key} {l.Value:F1}")));
    }

    [Theory]
    [InlineData("hit")]
    [InlineData("win")]
    [InlineData("lose")]
    [InlineData("click")]
    [InlineData("wall_soft")]
    [InlineData("wall_medium")]
    [InlineData("wall_hard")]
    public void One_shots_start_and_end_at_silence_so_they_never_click(string name)
    {
        var clip = fixture.Clip(name);
        var s = clip.GetSamples();
        int last = s.Length - clip.Channels;
        for (int c = 0; c < clip.Channels; c++)
        {
            Assert.InRange(Math.Abs((int)s[c]), 0, 100);
            Assert.Equal(0, s[last + c]);
        }
        var tail = Signal.MonoMix(s[^(clip.Channels * 88)..], clip.Channels);
        Assert.True(Signal.Db(Signal.Rms(tail)) < -50, $"{name}: the last 2 ms are at {Signal.Db(Signal.Rms(tail)):F1} dBFS");
    }

    [Theory]
    [InlineData(0f, WallStrength.Soft)]
    [InlineData(1.99f, WallStrength.Soft)]
    [InlineData(GameSounds.WallMediumFrom, WallStrength.Medium)]
    [InlineData(5.99f, WallStrength.Medium)]
    [InlineData(GameSounds.WallHardFrom, WallStrength.Hard)]
    [InlineData(40f, WallStrength.Hard)]
    public void Wall_knocks_are_picked_by_impact_speed(float speed, WallStrength expected)
    {
        Assert.Equal(expected, GameSounds.WallStrengthFor(speed));
        Assert.Same(fixture.Sounds.WallHits[(int)expected], fixture.Sounds.Knock(speed).Clip);
    }

    // How loud a knock is heard (its clip's loudness at the volume it is played at) follows the impact speed
    // on one smooth curve: never softer for a harder hit, no jump where the variant changes, the softest
    // knock still within 6 LU of the music and a full one under the stroke.
    [Fact]
    public void Knock_loudness_rises_smoothly_with_impact_speed()
    {
        var g = fixture.Sounds;
        var levels = new List<(float Speed, double Lufs)>();
        for (float speed = BrindleCup.Game.ImpactSounds.MinimumSpeed; speed <= 20; speed += 0.05f)
        {
            var (clip, volume) = g.Knock(speed);
            levels.Add((speed, fixture.MaxLoudness(clip.Name, 0.1) + Signal.Db(volume)));
        }
        for (int i = 1; i < levels.Count; i++)
        {
            double step = levels[i].Lufs - levels[i - 1].Lufs;
            Assert.True(step >= -0.05 && step <= 2, $"from {levels[i - 1].Speed:F2} to {levels[i].Speed:F2} u/s the knock changes by {step:F2} dB");
        }
        var music = fixture.Clip("music_grass");
        double musicLufs = Loudness.Whole(music.GetSamples(), 2, music.SampleRate);
        Assert.True(levels[0].Lufs >= musicLufs - 6, $"softest knock {levels[0].Lufs:F1}, music {musicLufs:F1}");
        Assert.True(levels[^1].Lufs < fixture.MaxLoudness("hit", 0.1), $"full knock {levels[^1].Lufs:F1}");
        Assert.True(levels[^1].Lufs - levels[0].Lufs >= 10, "a nudge and a slam sound nearly alike");
    }

    // A knock rings on like wood (80-200 ms before it has fallen 40 dB from its peak, measured on 5 ms
    // windows), and the stroke opens with a click of contact: energy above 8 kHz in its first 3 ms that is
    // gone a few milliseconds later.
    [Theory]
    [InlineData("wall_soft")]
    [InlineData("wall_medium")]
    [InlineData("wall_hard")]
    public void Knocks_ring_for_80_to_200_ms(string name)
    {
        var clip = fixture.Clip(name);
        var x = Signal.MonoMix(clip.GetSamples(), 1);
        int w = clip.SampleRate / 200;
        var env = Enumerable.Range(0, x.Length / w).Select(k => Signal.Db(Signal.Rms(x.AsSpan(k * w, w)))).ToArray();
        int top = Array.IndexOf(env, env.Max());
        int end = Array.FindIndex(env, top, e => e < env[top] - 40);
        double ring = (end < 0 ? env.Length : end) * w / (double)clip.SampleRate;
        Assert.InRange(ring, 0.08, 0.2);
    }

    [Fact]
    public void The_stroke_opens_with_a_bright_click_of_contact()
    {
        var clip = fixture.Clip("hit");
        var x = Signal.MonoMix(clip.GetSamples(), 1);
        int sr = clip.SampleRate;
        double High(int from, int length) => Signal.HighBandShare(x.AsSpan(from, length), sr, 8000);
        // The body of the stroke (the tock and the thump) carries most of the energy even there; a click
        // 27 dB under it is plainly heard as an edge (without one the band sat 60 dB under).
        double click = Signal.Db(Math.Sqrt(High(0, sr * 3 / 1000)));
        double after = Signal.Db(Math.Sqrt(High(sr * 8 / 1000, sr * 3 / 1000)));
        Assert.True(click > -27, $"above 8 kHz in the first 3 ms: {click:F1} dB of the whole");
        Assert.True(after < click - 20, $"the click lasts past 8 ms: {after:F1} dB there, {click:F1} dB at the start");
    }
}
