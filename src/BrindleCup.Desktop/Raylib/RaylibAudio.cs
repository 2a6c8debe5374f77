using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Services;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// Sound through raylib. One-shots are aliases of one sound per clip, so the same clip can overlap itself;
/// loops run on an audio stream that we feed from the clip every frame, wrapping without a gap. A clip whose
/// samples are not made yet is never made in the frame: it is handed to a pool thread and starts once made
/// (a one-shot only if that is soon enough to still belong to what caused it). With no device (none present,
/// or sound turned off) it answers exactly like <see cref="SilentAudio"/>.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    /// <summary>Frames per half of a loop's stream buffer: ~170 ms at 48 kHz, so a long frame does not starve it.</summary>
    internal const int StreamChunkFrames = 8192;

    /// <summary>A one-shot whose clip is made later than this after it was asked for is dropped.</summary>
    internal const float LateOneShotSeconds = 0.25f;

    private readonly Log log;
    private readonly SilentAudio silent = new();
    private readonly Dictionary<AudioClip, Sound?> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<OneShotVoice> oneShots = new();
    private readonly List<LoopVoice> loops = new();
    private readonly List<PendingVoice> pending = new();
    private bool deviceOpen;

    private float musicLevel = 1f;
    private float effectsLevel = 1f;

    private RaylibAudio(Log log) => this.log = log;

    /// <summary>The player's music volume, 0 to 1: multiplies every loop's own volume, playing ones too.</summary>
    public float MusicLevel
    {
        get => musicLevel;
        set
        {
            value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (value == musicLevel) return;
            musicLevel = value;
            foreach (var v in loops) v.SetLevel(musicLevel);
        }
    }

    /// <summary>The player's effects volume, 0 to 1: multiplies the volume of one-shots started from now on.</summary>
    public float EffectsLevel
    {
        get => effectsLevel;
        set => effectsLevel = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool HasDevice => deviceOpen;

    /// <summary>One-shots still holding a sound alias (they are released once they finish).</summary>
    internal int LiveOneShots => oneShots.Count;

    /// <summary>Loops still holding an audio stream.</summary>
    internal int LiveLoops => loops.Count;

    /// <summary>Voices waiting for their clip to be made.</summary>
    internal int Waiting => pending.Count;

    /// <summary>Opens the sound device, or, with <paramref name="enabled"/> false, plays silently without touching it.</summary>
    public static RaylibAudio Open(bool enabled, Log log) => Open(enabled, log, OpenDevice);

    /// <summary>Opens with a given way of opening the device (tests stand in for a machine without one).</summary>
    internal static RaylibAudio Open(bool enabled, Log log, Func<bool> openDevice)
    {
        var audio = new RaylibAudio(log);
        if (!enabled) return audio;
        if (openDevice())
        {
            audio.deviceOpen = true;
            log.Info("sound device open");
        }
        else
        {
            log.Warning("no sound device: playing silently");
        }
        return audio;
    }

    public IVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (!deviceOpen || clip.FrameCount <= 0 || clip.Channels is < 1 or > 2 || clip.SampleRate <= 0) return silent.Play(clip, volume, loop);
        volume = Math.Clamp(volume, 0f, 1f);
        if (!clip.IsReady)
        {
            clip.Prepare();
            var wait = new PendingVoice(clip, volume, loop);
            pending.Add(wait);
            return wait;
        }
        return loop ? PlayLoop(clip, volume) : PlayOnce(clip, volume);
    }

    public void Update(float unscaledDeltaTime)
    {
        silent.Update(unscaledDeltaTime);
        if (!deviceOpen) return;
        StartWhatIsReady(unscaledDeltaTime);
        foreach (var v in loops) v.Feed();
        loops.RemoveAll(v => !v.IsPlaying);
        foreach (var v in oneShots) v.ReleaseIfDone();
        oneShots.RemoveAll(v => !v.IsPlaying);
    }

    public void Dispose()
    {
        silent.Dispose();
        if (!deviceOpen) return;
        foreach (var v in pending) v.Stop();
        foreach (var v in loops) v.Stop();
        foreach (var v in oneShots) v.Stop();
        pending.Clear();
        loops.Clear();
        oneShots.Clear();
        foreach (var s in sounds.Values)
        {
            if (s is { } sound) Rl.UnloadSound(sound);
        }
        sounds.Clear();
        Rl.CloseAudioDevice();
        deviceOpen = false;
    }

    private static bool OpenDevice()
    {
        // raylib says why it failed in several lines, and on Linux ALSA prints dozens more straight to the
        // terminal while it looks for a card; we say it once, in our words.
        using (RaylibLog.Mute())
        using (AlsaQuiet.Begin())
        {
            Rl.InitAudioDevice();
        }
        if (Rl.IsAudioDeviceReady())
        {
            Rl.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
            return true;
        }
        return false;
    }

    /// <summary>Silences ALSA's error printing for a while (it writes to stderr, bypassing every log).</summary>
    private static unsafe class AlsaQuiet
    {
        private static readonly nint SetHandler = Find();

        public static IDisposable Begin()
        {
            if (SetHandler == 0) return new Restore(false);
            ((delegate* unmanaged[Cdecl]<nint, int>)SetHandler)((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
            return new Restore(true);
        }

        // The real handler is variadic; the extra arguments are simply never read.
        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static void Ignore(nint file, int line, nint function, int error, nint format)
        {
        }

        private static nint Find()
        {
            if (!OperatingSystem.IsLinux()) return 0;
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return 0;
            return NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn) ? fn : 0;
        }

        private sealed class Restore : IDisposable
        {
            private bool active;

            public Restore(bool active) => this.active = active;

            public void Dispose()
            {
                if (!active) return;
                active = false;
                // A null handler puts ALSA's own printing back for whatever comes later.
                ((delegate* unmanaged[Cdecl]<nint, int>)SetHandler)(0);
            }
        }
    }

    private void StartWhatIsReady(float unscaledDeltaTime)
    {
        if (pending.Count == 0) return;
        foreach (var v in pending)
        {
            v.Waited += unscaledDeltaTime;
            if (v.Clip.Failure is { } failure)
            {
                log.Warning($"sound \"{v.Clip.Name}\" could not be made ({failure.Message}): playing it silently");
                v.Stop();
                continue;
            }
            if (v.Stopped || !v.Clip.IsReady) continue;
            if (v.Loop) v.Start(PlayLoop(v.Clip, v.Volume));
            else if (v.Waited <= LateOneShotSeconds) v.Start(PlayOnce(v.Clip, v.Volume));
            else v.Stop();
        }
        pending.RemoveAll(v => v.Stopped || v.Started);
    }

    private IVoice PlayOnce(AudioClip clip, float volume)
    {
        if (!sounds.TryGetValue(clip, out var sound))
        {
            sound = LoadSound(clip);
            sounds[clip] = sound;
        }
        // Aliasing an invalid sound crashes raylib; a clip that would not load plays silently instead.
        if (sound is not { } valid) return silent.Play(clip, volume, false);
        var alias = Rl.LoadSoundAlias(valid);
        if (!Rl.IsSoundValid(alias)) return silent.Play(clip, volume, false);
        Rl.SetSoundVolume(alias, volume * effectsLevel);
        Rl.PlaySound(alias);
        var voice = new OneShotVoice(alias);
        oneShots.Add(voice);
        return voice;
    }

    private IVoice PlayLoop(AudioClip clip, float volume)
    {
        var samples = clip.GetSamples();
        if (samples.Length < clip.Channels) return silent.Play(clip, volume, true);
        var stream = Rl.LoadAudioStream((uint)clip.SampleRate, 16, (uint)clip.Channels);
        if (!Rl.IsAudioStreamValid(stream))
        {
            log.Warning($"sound \"{clip.Name}\" could not get an audio stream: playing it silently");
            return silent.Play(clip, volume, true);
        }
        var voice = new LoopVoice(stream, new LoopFeeder(samples, clip.Channels, StreamChunkFrames), volume);
        voice.SetLevel(musicLevel);
        // Both halves of the buffer are full before it starts, so the loop starts at once and whole.
        voice.Feed();
        Rl.PlayAudioStream(stream);
        loops.Add(voice);
        return voice;
    }

    private Sound? LoadSound(AudioClip clip)
    {
        var wav = WavFile.Encode(clip.GetSamples(), clip.SampleRate, clip.Channels);
        var wave = Rl.LoadWaveFromMemory(".wav", wav);
        if (!Rl.IsWaveValid(wave))
        {
            log.Warning($"sound \"{clip.Name}\" could not be decoded: playing it silently");
            return null;
        }
        var sound = Rl.LoadSoundFromWave(wave);
        Rl.UnloadWave(wave);
        if (!Rl.IsSoundValid(sound))
        {
            log.Warning($"sound \"{clip.Name}\" could not be loaded: playing it silently");
            return null;
        }
        return sound;
    }

    /// <summary>A voice asked for before its clip was made: it plays as soon as the clip is ready, unless stopped first.</summary>
    private sealed class PendingVoice : IVoice
    {
        private IVoice? playing;

        public PendingVoice(AudioClip clip, float volume, bool loop) => (Clip, Volume, Loop) = (clip, volume, loop);

        public AudioClip Clip { get; }

        public float Volume { get; }

        public bool Loop { get; }

        public float Waited { get; set; }

        public bool Stopped { get; private set; }

        public bool Started => playing is not null;

        public bool IsPlaying => !Stopped && (playing?.IsPlaying ?? true);

        public void Start(IVoice voice) => playing = voice;

        public void Stop()
        {
            Stopped = true;
            playing?.Stop();
        }
    }

    private sealed class OneShotVoice : IVoice
    {
        private Sound alias;
        private bool released;

        public OneShotVoice(Sound alias) => this.alias = alias;

        public bool IsPlaying => !released && Rl.IsSoundPlaying(alias);

        public void Stop()
        {
            if (released) return;
            Rl.StopSound(alias);
            Release();
        }

        public void ReleaseIfDone()
        {
            if (!released && !Rl.IsSoundPlaying(alias)) Release();
        }

        private void Release()
        {
            released = true;
            Rl.UnloadSoundAlias(alias);
            alias = default;
        }
    }

    private sealed class LoopVoice : IVoice
    {
        private readonly LoopFeeder feeder;
        private AudioStream stream;
        private bool stopped;

        private readonly float volume;

        public LoopVoice(AudioStream stream, LoopFeeder feeder, float volume)
        {
            this.stream = stream;
            this.feeder = feeder;
            this.volume = volume;
        }

        public void SetLevel(float level)
        {
            if (!stopped) Rl.SetAudioStreamVolume(stream, volume * level);
        }

        public bool IsPlaying => !stopped;

        public unsafe void Feed()
        {
            if (stopped) return;
            while (Rl.IsAudioStreamProcessed(stream))
            {
                var chunk = feeder.Next();
                fixed (short* p = chunk) Rl.UpdateAudioStream(stream, p, feeder.ChunkFrames);
            }
        }

        public void Stop()
        {
            if (stopped) return;
            stopped = true;
            Rl.StopAudioStream(stream);
            Rl.UnloadAudioStream(stream);
            stream = default;
        }
    }
}

/// <summary>Cuts a looping clip into equal chunks for a stream, carrying on from the start wherever a chunk runs past the end.</summary>
internal sealed class LoopFeeder
{
    private readonly short[] samples;
    private readonly int channels;
    private readonly short[] chunk;
    private int position;

    public LoopFeeder(short[] samples, int channels, int chunkFrames)
    {
        this.samples = samples;
        this.channels = channels;
        ChunkFrames = chunkFrames;
        chunk = new short[chunkFrames * channels];
    }

    public int ChunkFrames { get; }

    /// <summary>The next chunk; the same buffer every time (the stream copies it).</summary>
    public short[] Next()
    {
        int length = samples.Length - samples.Length % channels;
        int filled = 0;
        while (filled < chunk.Length)
        {
            int n = Math.Min(chunk.Length - filled, length - position);
            Array.Copy(samples, position, chunk, filled, n);
            filled += n;
            position += n;
            if (position >= length) position = 0;
        }
        return chunk;
    }
}

/// <summary>16-bit PCM in a RIFF/WAVE container, the form raylib decodes sounds from.</summary>
internal static class WavFile
{
    public static byte[] Encode(short[] samples, int sampleRate, int channels)
    {
        int dataBytes = samples.Length * 2;
        var wav = new byte[44 + dataBytes];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return wav;
    }
}
