using System.Collections.Concurrent;
using System.Diagnostics;
using BrindleCup.Content.Audio.Music;
using BrindleCup.Platform.Audio;

namespace BrindleCup.Content.Audio;

/// <summary>
/// Every sound and music loop of the game, synthesized by code. Creating the set only creates clip
/// objects with their lengths; a clip's samples are made the first time something asks for them
/// (<see cref="AudioClip.GetSamples"/>), once, even when asked from two threads at the same time.
/// All are 16-bit PCM. Sounds that happen at one spot (stroke, wall knocks, button) are mono; the
/// holing-out and losing jingles and the music are stereo. Effects peak at -3 dBFS (the button and the
/// softer knocks lower), music at -10 dBFS; music loops last over a minute and come round without a seam.
/// </summary>
public sealed class GameSounds
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Impact speeds (world units per second) from which the medium and the hard wall knock play.</summary>
    public const float WallMediumFrom = 2f;

    public const float WallHardFrom = 6f;

    private static readonly Lazy<GameSounds> shared = new(() => new GameSounds());

    private readonly AudioClip[] wallHits;
    private readonly AudioClip[] levelMusic;
    private readonly ConcurrentDictionary<string, TimeSpan> generationTimes = new();
    private int synthesized;

    public GameSounds(int sampleRate = DefaultSampleRate)
    {
        SampleRate = sampleRate;
        int sr = sampleRate;
        Hit = Clip("hit", 1, Effects.Frames(Effects.HitSeconds, sr), () => Effects.Hit(sr));
        Win = Clip("win", 2, Effects.Frames(Effects.WinSeconds, sr), () => Effects.Win(sr));
        Lose = Clip("lose", 2, Effects.Frames(Effects.LoseSeconds, sr), () => Effects.Lose(sr));
        Click = Clip("click", 1, Effects.Frames(Effects.ClickSeconds, sr), () => Effects.Click(sr));
        wallHits = Enum.GetValues<WallStrength>()
            .Select(w => Clip("wall_" + w.ToString().ToLowerInvariant(), 1, Effects.Frames(Effects.WallSeconds, sr), () => Effects.Wall(sr, w)))
            .ToArray();
        MenuMusic = Music(Pieces.Menu);
        levelMusic = Pieces.Levels.Select(Music).ToArray();
    }

    /// <summary>One set for the whole process, so scenes that load again reuse the clips already made.</summary>
    public static GameSounds Shared => shared.Value;

    public int SampleRate { get; }

    /// <summary>The putter striking the ball.</summary>
    public AudioClip Hit { get; }

    /// <summary>The ball rattling into the cup and a short cheerful jingle.</summary>
    public AudioClip Win { get; }

    /// <summary>A gentle descending "aww" when the attempt is lost.</summary>
    public AudioClip Lose { get; }

    /// <summary>A UI button.</summary>
    public AudioClip Click { get; }

    public AudioClip MenuMusic { get; }

    /// <summary>The wall knocks from soft to hard (index = <see cref="WallStrength"/>).</summary>
    public IReadOnlyList<AudioClip> WallHits => wallHits;

    /// <summary>How many clips of this set have been synthesized so far.</summary>
    public int SynthesizedCount => Volatile.Read(ref synthesized);

    /// <summary>Every clip of the set: effects first, then the menu music and the five level pieces.</summary>
    public IEnumerable<AudioClip> All => new[] { Hit, Win, Lose, Click }.Concat(wallHits).Append(MenuMusic).Concat(levelMusic);

    public static WallStrength WallStrengthFor(float impactSpeed) =>
        impactSpeed >= WallHardFrom ? WallStrength.Hard : impactSpeed >= WallMediumFrom ? WallStrength.Medium : WallStrength.Soft;

    /// <summary>The wall knock for a ball meeting a border at <paramref name="impactSpeed"/> (world units per second).</summary>
    public AudioClip WallHit(float impactSpeed) => wallHits[(int)WallStrengthFor(impactSpeed)];

    /// <summary>
    /// A volume scale for a wall knock, rising with the speed so knocks between the variants' thresholds
    /// still differ: about 0.3 at a nudge, 1 from 8 units per second.
    /// </summary>
    public static float WallHitVolume(float impactSpeed) => Math.Clamp(0.3f + 0.7f * impactSpeed / 8f, 0.3f, 1f);

    /// <summary>The music of environment 1..5: Grass, Road, Beach, Snow, CartoonEnv.</summary>
    public AudioClip LevelMusic(int environment)
    {
        if (environment < 1 || environment > levelMusic.Length)
            throw new ArgumentOutOfRangeException(nameof(environment), environment, $"environments are 1 to {levelMusic.Length}");
        return levelMusic[environment - 1];
    }

    /// <summary>How long a clip took to synthesize, once it has been.</summary>
    public TimeSpan? GenerationTime(AudioClip clip) => generationTimes.TryGetValue(clip.Name, out var t) ? t : null;

    /// <summary>Synthesizes every clip now (e.g. behind a loading screen) instead of on first play.</summary>
    public void Prepare()
    {
        // Effects are small; music renders spread over the cores on their own, so one at a time.
        Parallel.ForEach(new[] { Hit, Win, Lose, Click }.Concat(wallHits), c => c.GetSamples());
        MenuMusic.GetSamples();
        foreach (var m in levelMusic) m.GetSamples();
    }

    private AudioClip Music(Piece piece) =>
        Clip("music_" + piece.Name, 2, piece.Frames(SampleRate), () => LoopRenderer.Render(piece.Compose(), SampleRate));

    private AudioClip Clip(string name, int channels, int frames, Func<short[]> synthesize)
    {
        var samples = new Lazy<short[]>(() =>
        {
            var watch = Stopwatch.StartNew();
            var s = synthesize();
            generationTimes[name] = watch.Elapsed;
            Interlocked.Increment(ref synthesized);
            if (s.Length != frames * channels)
                throw new InvalidOperationException($"{name}: made {s.Length} samples, declared {frames} frames of {channels} channels");
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        return new AudioClip(name, SampleRate, channels, frames, () => samples.Value);
    }
}
