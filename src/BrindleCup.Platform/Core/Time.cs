namespace BrindleCup.Platform.Core;

/// <summary>
/// Frame timing. The time scale is the game's pause switch: at 0 no physics step runs and game-time waits
/// stand still, while unscaled time keeps running.
/// </summary>
public sealed class GameTime
{
    /// <summary>The fixed physics step, seconds of game time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>The longest frame we account for; a longer stall is treated as this long.</summary>
    public const float MaxFrameTime = 1f / 3f;

    private float timeScale = 1f;

    /// <summary>Multiplier from real to game time; 0 pauses the game.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled duration of the current frame (0 while the time scale is 0).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real duration of the current frame, after clamping.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since the engine started, the clock of timed sequences and delayed calls.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since the engine started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames started so far, counting the current one.</summary>
    public long FrameCount { get; private set; }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        UnscaledDeltaTime = Math.Min(realDelta, MaxFrameTime);
        DeltaTime = UnscaledDeltaTime * timeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }
}
