using BrindleCup.Platform.Audio;

namespace BrindleCup.Content.Audio;

/// <summary>Float mixes to 16-bit samples, and clips to WAV files for listening outside the game.</summary>
public static class Pcm
{
    internal static short[] ToShorts(ReadOnlySpan<float> x, float gain)
    {
        var s = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
            s[i] = (short)Math.Clamp(MathF.Round(x[i] * gain * 32767f), -32767f, 32767f);
        return s;
    }

    /// <summary>Writes a clip as a 16-bit PCM WAV file (synthesizing it if it has not been yet).</summary>
    public static void WriteWav(AudioClip clip, string path)
    {
        var samples = clip.GetSamples();
        using var f = File.Create(path);
        using var w = new BinaryWriter(f);
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (short s in samples) w.Write(s);
    }
}
