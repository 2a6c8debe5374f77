using System.Collections.Concurrent;
using System.Diagnostics;
using BrindleCup.Content.Audio.Music;
using BrindleCup.Game;
using BrindleCup.Platform.Audio;

namespace BrindleCup.Content.Audio;

/// <summary>
/// Every sound and music loop of the game, synthesized by code. Creating the set only creates clip
/// objects with their lengths; a clip's samples are made the first time something asks for them
/// (<see cref="AudioClip.GetSamples"/>), once, even when asked from two threads at the same time, or
/// all of them on a background thread (<see cref="PrepareInBackground"/>) so no frame of play waits.
/// All are 16-bit PCM. Sounds that happen at one spot (stroke, wall knocks, button) are mono; the
/// holing-out and losing jingles and the music are stereo. Levels are set by loudness (see Effects and
/// LoopRenderer): every clip is mixed to be played at volume 1, so a player's volume setting multiplies it
/// directly; knocks get theirs from <see cref="KnockVolume"/>. Music loops come round without a seam.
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
    private readonly ConcurrentDictionary<string, int> madeOnThread = new();
    private readonly Lazy<Task> background;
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
        background = new Lazy<Task>(StartBackground);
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

    /// <summary>From this impact speed on, a knock plays at full volume.</summary>
    public const float KnockFullFrom = 8f;

    /// <summary>How far under a full knock the softest one (at <see cref="ImpactSounds.MinimumSpeed"/>) plays, in dB.</summary>
    public const double KnockRangeDb = 12;

    /// <summary>
    /// The volume of a knock at <paramref name="impactSpeed"/>: one smooth curve, even in decibels over the
    /// logarithm of the speed (each doubling of speed is the same step louder), from the softest audible
    /// nudge to full volume at <see cref="KnockFullFrom"/>. The three variants are equally loud, so the
    /// level follows this curve alone and the variant only sets how bright the knock is.
    /// </summary>
    public static float KnockVolume(float impactSpeed)
    {
        double t = Math.Log(Math.Max(impactSpeed, ImpactSounds.MinimumSpeed) / ImpactSounds.MinimumSpeed) / Math.Log(KnockFullFrom / ImpactSounds.MinimumSpeed);
        return (float)Math.Pow(10, -KnockRangeDb * (1 - Math.Clamp(t, 0, 1)) / 20);
    }

    /// <summary>The knock for an impact: its variant and the volume to play it at.</summary>
    public (AudioClip Clip, float Volume) Knock(float impactSpeed) => (WallHit(impactSpeed), KnockVolume(impactSpeed));

    /// <summary>The music of environment 1..5: Grass, Road, Beach, Snow, CartoonEnv.</summary>
    public AudioClip LevelMusic(int environment)
    {
        if (environment < 1 || environment > levelMusic.Length)
            throw new ArgumentOutOfRangeException(nameof(environment), environment, $"environments are 1 to {levelMusic.Length}");
        return levelMusic[environment - 1];
    }

    /// <summary>
    /// Starts making the music of an environment a player is about to play (the loading screen's wait
    /// covers it) and lets go of the other environments' loops: only the menu's and the world's in play are
    /// held, not all six (68 MB).
    /// </summary>
    public AudioClip PrepareLevelMusic(int environment)
    {
        var wanted = LevelMusic(environment);
        foreach (var m in levelMusic)
            if (m != wanted) m.Release();
        wanted.Prepare();
        return wanted;
    }

    /// <summary>How long a clip took to synthesize, once it has been.</summary>
    public TimeSpan? GenerationTime(AudioClip clip) => generationTimes.TryGetValue(clip.Name, out var t) ? t : null;

    /// <summary>
    /// The managed thread a clip was synthesized on, once it has been: a frame of play runs on the main
    /// thread, so a clip made there made a frame wait.
    /// </summary>
    public int? SynthesizedOnThread(AudioClip clip) => madeOnThread.TryGetValue(clip.Name, out var t) ? t : null;

    /// <summary>Synthesizes every clip now, spread over the cores, and returns when all are made.</summary>
    public void Prepare() => Parallel.ForEach(All, c => c.GetSamples());

    /// <summary>
    /// Starts synthesizing on a background thread the clips play can want at any moment: the effects first
    /// (they are small and any of them may be wanted the moment play starts), then the menu music. A world's
    /// music is made when the player picks the world (<see cref="PrepareLevelMusic"/>), or when its scene asks
    /// to play it. Calling it again returns the same work.
    /// </summary>
    public Task PrepareInBackground() => background.Value;

    private Task StartBackground()
    {
        var done = new TaskCompletionSource();
        var thread = new Thread(() =>
        {
            try
            {
                Parallel.ForEach(new[] { Hit, Win, Lose, Click }.Concat(wallHits), c => c.GetSamples());
                MenuMusic.GetSamples();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        {
            IsBackground = true,
            Name = "sound synthesis",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return done.Task;
    }

    private AudioClip Music(Piece piece) =>
        Clip("music_" + piece.Name, 2, piece.Frames(SampleRate), () =>
        {
            var loop = LoopRenderer.Render(piece.Compose(), SampleRate);
            // Making a loop leaves around a hundred megabytes of large arrays that only a full collection
            // frees: collected now (a pause of a few milliseconds), they are handed back while the player
            // is still on the menu or the loading screen instead of at some later collection.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            return loop;
        });

    private AudioClip Clip(string name, int channels, int frames, Func<short[]> synthesize)
    {
        // The clip makes its samples once, however many threads ask at the same time.
        return new AudioClip(name, SampleRate, channels, frames, () =>
        {
            var watch = Stopwatch.StartNew();
            madeOnThread[name] = Environment.CurrentManagedThreadId;
            var s = synthesize();
            generationTimes[name] = watch.Elapsed;
            Interlocked.Increment(ref synthesized);
            if (s.Length != frames * channels)
                throw new InvalidOperationException($"{name}: made {s.Length} samples, declared {frames} frames of {channels} channels");
            return s;
        });
    }
}
