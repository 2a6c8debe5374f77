using System.Diagnostics;
using BrindleCup.Content.Audio;
using BrindleCup.Content.Scenes;
using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Core;
using BrindleCup.Tests.Support;

namespace BrindleCup.Content.Tests.Audio;

public sealed class SoundsBeforePlayTests
{
    /// <summary>
    /// A backend as a player's machine has one: with a device. For every sound it is asked to play it notes
    /// whether the samples were already made; it never asks for them itself, so whatever the game does in a
    /// frame is all that could make a frame wait.
    /// </summary>
    private sealed class DeviceAudio : IAudioBackend
    {
        private readonly SilentAudio silent = new();

        public Func<long> Frame { get; set; } = () => 0;

        public List<(long Frame, string Clip, bool Ready)> Plays { get; } = new();

        public bool HasDevice => true;

        public IVoice Play(AudioClip clip, float volume, bool loop)
        {
            Plays.Add((Frame(), clip.Name, clip.IsReady));
            return silent.Play(clip, volume, loop);
        }

        public void Update(float unscaledDeltaTime) => silent.Update(unscaledDeltaTime);

        public void Dispose() => silent.Dispose();
    }

    // From the menu through the loading screen into a level, a stroke and holing out: every sound of the
    // level is made by the time it is played, and none was made on the thread the frames run on. (A small
    // sample rate keeps the background work short; the order of events is what is checked.)
    [Fact]
    public void No_frame_of_a_level_start_a_stroke_or_holing_out_waits_for_a_sound_to_be_made()
    {
        var sounds = new GameSounds(22050);
        var audio = new DeviceAudio();
        using var game = new GameHost(options: new GameOptions { Assets = GameArtAndSound.Create(sounds) }, audio: audio);
        audio.Frame = () => game.Engine.Time.FrameCount;
        int mainThread = Environment.CurrentManagedThreadId;

        game.Load("Menu");
        game.Host.Tap(400, 560); // play
        game.Host.Tap(300, 250); // environment 1
        var level1 = game.Engine.Gui.DrawList.Single(c => c.Source == "level1").Rect;
        game.Host.Tap(level1.X + level1.Width / 2, level1.Y + level1.Height / 2);
        var loaded = new List<string>();
        game.Engine.SceneLoaded += loaded.Add;
        var clock = Stopwatch.StartNew();
        while (loaded.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(60)) game.Host.Frame();
        Assert.Equal(new[] { "Grass" }, loaded);
        long levelStart = game.Engine.Time.FrameCount;
        game.Host.RunFrames(10);

        game.Host.Tap(1050, 690); // the meter starts
        game.Host.RunFrames(20);
        game.Host.Tap(1050, 690); // the stroke
        game.Host.RunFrames(10);
        var ball = game.Engine.FindWithTag("ball")!;
        var body = ball.GetComponent<Rigidbody>()!;
        body.Velocity = default;
        ball.Position = game.Engine.Find("Hole")!.Position + new System.Numerics.Vector3(0, 0.05f, 0);
        game.Host.StepUntil(() => audio.Plays.Any(p => p.Clip == "win"), 240, "the ball to drop into the cup");

        // The three menu buttons on the way (play, the world, the hole) each clicked.
        Assert.Equal(3, audio.Plays.Count(p => p.Clip == "click" && p.Frame < levelStart));
        var played = audio.Plays.Where(p => p.Frame >= levelStart).ToList();
        Assert.Contains(played, p => p.Clip == "music_grass");
        Assert.Contains(played, p => p.Clip == "hit");
        Assert.Contains(played, p => p.Clip == "win");
        Assert.All(played, p => Assert.True(p.Ready, $"{p.Clip} was played in frame {p.Frame} before it was made"));
        Assert.All(sounds.All.Where(c => sounds.SynthesizedOnThread(c) is not null),
            c => Assert.NotEqual(mainThread, sounds.SynthesizedOnThread(c)));
        // Of the worlds' loops only the one in play is held.
        Assert.Equal(new[] { "music_grass" }, Enumerable.Range(1, 5).Select(sounds.LevelMusic).Where(m => m.IsReady).Select(m => m.Name));
    }

    // Picking another world lets go of the last world's loop; a voice still playing it keeps its samples,
    // and asked for again the loop is made again, the same to the sample.
    [Fact]
    public void Picking_a_world_lets_go_of_the_other_worlds_music_and_makes_it_again_when_wanted()
    {
        var sounds = new GameSounds(8000);
        var grass = sounds.PrepareLevelMusic(1);
        var playing = grass.GetSamples(); // what a voice playing the loop holds
        var before = (short[])playing.Clone();

        var road = sounds.PrepareLevelMusic(2);

        Assert.False(grass.IsReady);
        Assert.Equal(before, playing);
        Assert.NotEmpty(road.GetSamples());
        var again = grass.GetSamples();
        Assert.NotSame(playing, again);
        Assert.Equal(before, again);
    }

    [Fact]
    public void With_no_device_no_sound_is_ever_made()
    {
        var sounds = new GameSounds(22050);
        using var game = new GameHost(options: new GameOptions { Assets = GameArtAndSound.Create(sounds) });
        game.Load("Menu");
        game.Host.RunFrames(30);
        Assert.Equal(0, sounds.SynthesizedCount);
    }
}
