/*
 * Checks the audio layer at three depths: with no sound device, in its pure helpers, and on a real
 * device. The silent tests pass Open a callback in place of the device and move time on by calling
 * Update, so they need no hardware and no waiting. LoopFeeder and WavFile are tested on plain
 * sample arrays, the latter by letting raylib decode the result. The device tests poll Update
 * until LiveOneShots or Waiting falls to zero, because finished voices and late clips are only
 * noticed there.
 */
using BrindleCup.Desktop.Raylib;
using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Services;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using BrindleCup.Desktop.Tests.Support;

namespace BrindleCup.Desktop.Tests.Raylib;

public sealed class RaylibAudioTests
{
    /// <summary>
    /// Builds a 440 Hz sine with interleaved channels. The time of sample i is i / channels frames,
    /// so in stereo the right sample lies half a frame after the left. Length in seconds is frames
    /// / rate: 2205 at 22050 is 0.1 s.
    /// </summary>
    private static AudioClip Tone(string name, int frames, int channels = 1, int rate = 22050)
    {
        var samples = new short[frames * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(8000 * Math.Sin(i / (double)channels * 2 * Math.PI * 440 / rate));
        return new AudioClip(name, rate, channels, samples);
    }

    /// <summary>
    /// The list returned keeps growing as the log is written to. Attach it before calling Open, or
    /// a warning logged while opening is missed.
    /// </summary>
    private static List<LogEntry> Capture(Log log)
    {
        var lines = new List<LogEntry>();
        log.AddListener(lines.Add);
        return lines;
    }

    [Fact]
    public void SoundOff_NeverOpensTheDevice_AndAnswersLikeSilence()
    {
        var log = new Log();
        var lines = Capture(log);
        bool asked = false;
        // The callback both records the call and returns true, so if it were asked it would also
        // claim that a device had opened.
        using var audio = RaylibAudio.Open(enabled: false, log, () => asked = true);

        var once = audio.Play(Tone("click", 2205), 1f, loop: false); // 0.1 s
        Assert.False(asked);
        Assert.False(audio.HasDevice);
        Assert.Empty(lines);
        Assert.True(once.IsPlaying);
        audio.Update(0.05f);
        Assert.True(once.IsPlaying);
        // 0.05 + 0.06 = 0.11 s, just past the clip's 0.1 s, so a silent voice must end by the
        // clock alone.
        audio.Update(0.06f);
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void NoDevice_WarnsOnce_AndLoopsRunUntilStopped()
    {
        var log = new Log();
        var lines = Capture(log);
        using var audio = RaylibAudio.Open(enabled: true, log, () => false);

        var music = audio.Play(Tone("music", 2205), 0.6f, loop: true);
        // Ten seconds in all, a hundred times the clip's length: a silent loop must not time out
        // as a one-shot does.
        for (int i = 0; i < 100; i++) audio.Update(0.1f);
        // Started after the last Update, so no time has passed for it and it still counts as
        // playing below.
        var again = audio.Play(Tone("music", 2205), 0.6f, loop: false);

        Assert.False(audio.HasDevice);
        // Compares the whole list, so a second warning from either Play would fail here.
        Assert.Equal(new[] { new LogEntry(LogLevel.Warning, "no sound device: playing silently") }, lines);
        Assert.True(music.IsPlaying);
        Assert.True(again.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);
    }

    [Theory]
    [InlineData(1, 1000, 256)]
    [InlineData(2, 1000, 300)]
    [InlineData(2, 100, 256)] // a clip shorter than one chunk
    [InlineData(1, 512, 256)] // chunks that end exactly on the clip's end
    public void LoopFeeder_ChunksJoinIntoTheClipOverAndOverWithoutAGap(int channels, int frames, int chunkFrames)
    {
        // A ramp of at most 2000 samples never reaches 30000, so each value equals its own index
        // and a repeated or skipped sample shows up at once.
        var samples = Enumerable.Range(0, frames * channels).Select(i => (short)(i % 30000)).ToArray();
        var feeder = new LoopFeeder(samples, channels, chunkFrames);

        var stream = new List<short>();
        // Each chunk is copied out before the next call, so the test holds even if the feeder
        // fills the same buffer again. Nine chunks of 256 frames are 2304 frames, a little over
        // two passes of a 1000-frame clip.
        for (int i = 0; i < 9; i++) stream.AddRange(feeder.Next());

        Assert.Equal(9 * chunkFrames * channels, stream.Count);
        for (int i = 0; i < stream.Count; i++)
        {
            if (stream[i] != samples[i % samples.Length]) Assert.Fail($"sample {i} is {stream[i]}, the clip has {samples[i % samples.Length]} there");
        }
    }

    [Theory]
    [InlineData(1, 22050, 441)]
    [InlineData(2, 44100, 1000)]
    public void WavFile_DecodesBackToTheSamePcm(int channels, int rate, int frames)
    {
        var clip = Tone("tone", frames, channels, rate);

        var wave = Rl.LoadWaveFromMemory(".wav", WavFile.Encode(clip.GetSamples(), rate, channels));
        // The wave is native memory that the garbage collector does not free, and a failed assert
        // throws, so it is unloaded in the finally.
        try
        {
            Assert.True(Rl.IsWaveValid(wave));
            Assert.Equal((uint)rate, wave.SampleRate);
            Assert.Equal((uint)channels, wave.Channels);
            Assert.Equal(16u, wave.SampleSize);
            // Despite its name this counts frames, not single samples: the stereo case expects
            // 1000, not 2000.
            Assert.Equal((uint)frames, wave.SampleCount);
        }
        finally
        {
            Rl.UnloadWave(wave);
        }
    }

    [SoundDeviceFact]
    public void WithADevice_VoicesPlayStopAndGiveTheirSoundsBack()
    {
        var log = new Log();
        var lines = Capture(log);
        using var audio = RaylibAudio.Open(enabled: true, log);
        Assert.True(audio.HasDevice, "the sound device did not open: " + string.Join("; ", lines.Select(l => l.Text)));

        // The same clip many times over itself, as a burst of bounces would play it.
        var clip = Tone("ping", 1102); // 0.05 s
        var shots = Enumerable.Range(0, 40).Select(i => audio.Play(clip, i / 40f, loop: false)).ToList();
        var music = audio.Play(Tone("music", 2205, channels: 2), 0.4f, loop: true);
        shots[0].Stop();
        // Stopping a voice that is already stopped must do no harm.
        shots[0].Stop();
        Assert.False(shots[0].IsPlaying);

        // A null device plays instantly, a real one takes the clip's length; either way they end and let go.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The time limit turns a voice that never ends into a failed assert below instead of a
        // hanging test.
        while (audio.LiveOneShots > 0 && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(10);
            audio.Update(0.01f);
        }
        Assert.Equal(0, audio.LiveOneShots);
        Assert.All(shots, s => Assert.False(s.IsPlaying));

        // The loop is fed from the clip for as long as it runs, far past the clip's own length.
        Assert.True(music.IsPlaying);
        Assert.Equal(1, audio.LiveLoops);
        music.Stop();
        // The loop is let go in Update, so the count is read only after one has run.
        audio.Update(0.01f);
        Assert.False(music.IsPlaying);
        Assert.Equal(0, audio.LiveLoops);
        Assert.DoesNotContain(lines, l => l.Level != LogLevel.Info);
    }

    [SoundDeviceFact]
    public void WithADevice_AClipNotMadeYetIsMadeElsewhere_AndPlaysOnceItIs()
    {
        using var audio = RaylibAudio.Open(enabled: true, new Log());
        Assert.True(audio.HasDevice);
        // Holds the clip's maker back until the asserts on the waiting state are done. If Play or
        // Update made the clip on this thread, it would block here for good.
        var gate = new ManualResetEventSlim();
        int madeOn = 0;
        AudioClip Slow(string name) => new(name, 22050, 2, 2205, () =>
        {
            gate.Wait();
            madeOn = Environment.CurrentManagedThreadId;
            return new short[2205 * 2];
        });
        var music = audio.Play(Slow("music"), 1f, loop: true);
        // The frame goes on: nothing waits for the clip, it is only waiting to start.
        audio.Update(0.016f);
        Assert.True(music.IsPlaying);
        Assert.Equal(1, audio.Waiting);
        Assert.Equal(0, audio.LiveLoops);
        gate.Set();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (audio.Waiting > 0 && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
            audio.Update(0.005f);
        }
        Assert.Equal(1, audio.LiveLoops);
        Assert.NotEqual(Environment.CurrentManagedThreadId, madeOn);
        music.Stop();
        audio.Update(0.01f);
        Assert.Equal(0, audio.LiveLoops);
    }

    [SoundDeviceFact]
    public void WithADevice_AClipThatFailsToBeMadeIsReported_AndPlaysSilently()
    {
        var log = new Log();
        var lines = Capture(log);
        using var audio = RaylibAudio.Open(enabled: true, log);
        // The exception's message must come back inside the brackets of the warning below.
        var broken = new AudioClip("broken", 22050, 1, 100, () => throw new InvalidOperationException("made 3 samples, declared 100"));
        var voice = audio.Play(broken, 1f, loop: true);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (audio.Waiting > 0 && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
            audio.Update(0.005f);
        }
        // A loop without a device goes on until it is stopped, but one whose clip could not be
        // made must report itself over, though nobody called Stop.
        Assert.False(voice.IsPlaying);
        Assert.Contains(new LogEntry(LogLevel.Warning, "sound \"broken\" could not be made (made 3 samples, declared 100): playing it silently"), lines);
    }
}
