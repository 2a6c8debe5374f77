using BrindleCup.Platform.Core;

namespace BrindleCup.Platform.Audio;

/// <summary>
/// Mono or stereo 16-bit PCM, made on demand (sounds are synthesized by code). Making may take a while, so
/// a backend asks <see cref="IsReady"/> before it touches the samples in a frame, and a game prepares its
/// clips on another thread (<see cref="Prepare"/>); asked from several threads at once, a clip is made once.
/// A clip made on demand can let go of its samples (<see cref="Release"/>) and make them again when next
/// asked: a music loop of a minute is 11 MB, and only the one playing needs to be held.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<short[]>? make;
    private readonly object making = new();
    private short[]? samples;

    public AudioClip(string name, int sampleRate, int channels, int frameCount, Func<short[]> make)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frameCount;
        this.make = make;
    }

    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = samples.Length / Math.Max(1, channels);
        this.samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public int FrameCount { get; }

    public float LengthSeconds => FrameCount / (float)SampleRate;

    /// <summary>True once the samples exist: reading them then costs nothing.</summary>
    public bool IsReady => Volatile.Read(ref samples) is not null;

    /// <summary>Interleaved samples; made the first time they are asked for (waiting for them if another thread is making them).</summary>
    public short[] GetSamples()
    {
        var made = Volatile.Read(ref samples);
        if (made is not null) return made;
        lock (making)
        {
            if (samples is null) Volatile.Write(ref samples, make!());
            return samples!;
        }
    }

    /// <summary>
    /// Lets go of the samples of a clip made on demand, so they are made again when next asked for; one
    /// already playing keeps the array it was given. False for a clip given its samples, which it keeps.
    /// </summary>
    public bool Release()
    {
        if (make is null) return false;
        lock (making) Volatile.Write(ref samples, null);
        return true;
    }

    /// <summary>Why making the samples failed on a pool thread (see <see cref="Prepare"/>), if it did.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>Makes the samples on a pool thread unless they exist or are being made; never waits.</summary>
    public void Prepare()
    {
        if (!IsReady) ThreadPool.UnsafeQueueUserWorkItem(static c => c.MakeOrNoteFailure(), this, preferLocal: false);
    }

    // A failure on a pool thread would end the process; it is kept for the backend to report instead.
    private void MakeOrNoteFailure()
    {
        try
        {
            GetSamples();
        }
        catch (Exception e)
        {
            Failure = e;
        }
    }

    public override string ToString() => Name;
}

/// <summary>What an audio source did, as a host or a test sees it.</summary>
public enum AudioAction
{
    Play,
    Stop,
    PlayOnce,
}

/// <summary>One audio action: who, what clip, at which volume, in which frame.</summary>
public readonly record struct AudioEvent(long Frame, string Source, AudioAction Action, string Clip, float Volume, bool Loop);

/// <summary>A playing sound, as the backend knows it.</summary>
public interface IVoice
{
    bool IsPlaying { get; }

    void Stop();
}

/// <summary>The sound device. A backend without a device plays nothing but still answers.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound really reaches a device.</summary>
    bool HasDevice { get; }

    IVoice Play(AudioClip clip, float volume, bool loop);

    /// <summary>Called once a frame, so streams can be fed.</summary>
    void Update(float unscaledDeltaTime);
}

/// <summary>
/// A backend with no device: voices keep time (one-shots end after their clip's length, loops run until
/// stopped) so the game sees the same answers it would with sound.
/// </summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly List<SilentVoice> voices = new();

    public bool HasDevice => false;

    public IVoice Play(AudioClip clip, float volume, bool loop)
    {
        var v = new SilentVoice(loop ? double.PositiveInfinity : clip.LengthSeconds);
        voices.Add(v);
        return v;
    }

    public void Update(float unscaledDeltaTime)
    {
        foreach (var v in voices) v.Remaining -= unscaledDeltaTime;
        voices.RemoveAll(v => !v.IsPlaying);
    }

    public void Dispose() => voices.Clear();

    private sealed class SilentVoice : IVoice
    {
        public SilentVoice(double length) => Remaining = length;

        public double Remaining { get; set; }

        public bool IsPlaying => Remaining > 0;

        public void Stop() => Remaining = 0;
    }
}

/// <summary>
/// An audio source on a scene object: plays its own clip (looping or not), stops, or plays a given clip
/// once at a volume scale. Every action is recorded in <see cref="Engine.AudioEvents"/>, with or without a
/// sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<IVoice> oneShots = new();
    private IVoice? voice;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Volume of this source, 0 to 1; one-shots are scaled by it too.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Keep sounding after the object is destroyed (only one-shots, which then finish on their own).</summary>
    public bool OneShotsOutliveObject { get; set; }

    public bool IsPlaying => voice?.IsPlaying == true;

    /// <summary>Plays the source's own clip from the start; a clip already playing restarts.</summary>
    public void Play()
    {
        voice?.Stop();
        voice = null;
        Engine.RecordAudio(new AudioEvent(Engine.Time.FrameCount, GameObject.Name, AudioAction.Play, Clip?.Name ?? "none", Volume, Loop));
        if (Clip is null) return;
        voice = Engine.Audio.Play(Clip, Volume, Loop);
    }

    public void Stop()
    {
        Engine.RecordAudio(new AudioEvent(Engine.Time.FrameCount, GameObject.Name, AudioAction.Stop, Clip?.Name ?? "none", Volume, Loop));
        voice?.Stop();
        voice = null;
    }

    /// <summary>Plays a clip once over whatever is playing, at <paramref name="volumeScale"/> times the source volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        Engine.RecordAudio(new AudioEvent(Engine.Time.FrameCount, GameObject.Name, AudioAction.PlayOnce, clip?.Name ?? "none", Volume * volumeScale, false));
        if (clip is null) return;
        oneShots.RemoveAll(v => !v.IsPlaying);
        // Volumes above 1 are as loud as the device allows.
        oneShots.Add(Engine.Audio.Play(clip, Math.Clamp(Volume * volumeScale, 0f, 1f), false));
    }

    internal void Silence()
    {
        voice?.Stop();
        voice = null;
        if (OneShotsOutliveObject) return;
        foreach (var v in oneShots) v.Stop();
        oneShots.Clear();
    }
}
