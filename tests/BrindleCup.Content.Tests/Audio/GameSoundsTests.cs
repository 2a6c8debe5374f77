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

    // Effects sit above the music: stroke, holing out and a hard knock at -3 dBFS, the music at -10 dBFS,
    // softer knocks and the button lower; the held "aww" of a loss lower still, so it sounds as loud.
    [Theory]
    [InlineData("hit", -3.0)]
    [InlineData("win", -3.0)]
    [InlineData("lose", -12.0)]
    [InlineData("wall_hard", -3.0)]
    [InlineData("click", -4.0)]
    [InlineData("wall_medium", -9.0)]
    [InlineData("wall_soft", -15.0)]
    [InlineData("music_menu", -10.0)]
    [InlineData("music_grass", -10.0)]
    [InlineData("music_road", -10.0)]
    [InlineData("music_beach", -10.0)]
    [InlineData("music_snow", -10.0)]
    [InlineData("music_cartoonenv", -10.0)]
    public void Every_clip_peaks_at_its_level_is_audible_and_never_clips(string name, double peakDb)
    {
        var s = fixture.Clip(name).GetSamples();
        Assert.InRange(Signal.Db(Signal.Peak(s)), peakDb - 0.3, peakDb + 0.3);
        Assert.DoesNotContain(s, v => v is short.MinValue or short.MaxValue or -short.MaxValue);
        // Audible: far above the noise floor, and not a lone spike in silence either.
        Assert.True(Signal.Db(Signal.Rms(s)) > peakDb - 35, $"{name}: RMS {Signal.Db(Signal.Rms(s)):F1} dBFS");
    }

    // Peaks say little about how loud a sound is heard: a held note at the same peak as a chime is far
    // louder. The loudest 400 ms of each main effect stays within a few dB of the others.
    [Fact]
    public void Stroke_holing_out_losing_and_a_hard_knock_sound_about_as_loud_as_each_other()
    {
        var loudest = new[] { "hit", "win", "lose", "wall_hard" }.ToDictionary(n => n, n =>
        {
            var clip = fixture.Clip(n);
            var mono = Signal.MonoMix(clip.GetSamples(), clip.Channels);
            int window = (int)(0.4 * clip.SampleRate), hop = window / 8;
            double best = 0;
            for (int at = 0; at < Math.Max(1, mono.Length - window + 1); at += hop)
            {
                double sum = 0;
                for (int i = at; i < Math.Min(mono.Length, at + window); i++) sum += mono[i] * mono[i];
                best = Math.Max(best, sum / window);
            }
            return Signal.Db(Math.Sqrt(best));
        });
        string table = string.Join(", ", loudest.Select(p => $"{p.Key} {p.Value:F1} dB"));
        Assert.True(loudest.Values.Max() - loudest.Values.Min() <= 4.5, table);
        Assert.True(loudest["lose"] <= loudest["win"] + 3, table);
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
        Assert.Same(fixture.Sounds.WallHits[(int)expected], fixture.Sounds.WallHit(speed));
    }

    [Fact]
    public void Faster_impacts_never_sound_softer()
    {
        var g = fixture.Sounds;
        double previousRms = 0, previousPeak = 0;
        float previousVolume = 0;
        for (float speed = 0; speed <= 20; speed += 0.25f)
        {
            var s = g.WallHit(speed).GetSamples();
            double rms = Signal.Rms(s), peak = Signal.Peak(s);
            Assert.True(rms >= previousRms && peak >= previousPeak, $"at {speed} u/s the knock is softer than just below it");
            float volume = GameSounds.WallHitVolume(speed);
            Assert.InRange(volume, previousVolume, 1f);
            (previousRms, previousPeak, previousVolume) = (rms, peak, volume);
        }
        // The steps between variants are clearly audible, not a decibel apart.
        var levels = g.WallHits.Select(c => Signal.Db(Signal.Rms(c.GetSamples()))).ToArray();
        Assert.True(levels[1] - levels[0] > 3 && levels[2] - levels[1] > 3, string.Join(", ", levels.Select(l => l.ToString("F1"))));
    }
}
