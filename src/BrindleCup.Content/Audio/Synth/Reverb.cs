namespace BrindleCup.Content.Audio.Synth;

/// <summary>
/// Schroeder-Moorer room: parallel damped combs into series allpasses, per channel, with the right
/// channel's delays a little longer for width. Mono send in, stereo out added to a buffer.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombTunings = { 1116, 1188, 1277, 1356, 1422, 1491 };
    private static readonly int[] AllpassTunings = { 556, 441, 341, 225 };
    private const int StereoSpread = 23;

    public Reverb(double roomSize = 0.82, double damping = 0.3, float wet = 1f)
    {
        RoomSize = roomSize;
        Damping = damping;
        Wet = wet;
    }

    /// <summary>Comb feedback (0.7..0.95): how long the room rings.</summary>
    public double RoomSize { get; }

    /// <summary>How much the walls soak up the highs on each reflection (0..1).</summary>
    public double Damping { get; }

    public float Wet { get; }

    /// <summary>Runs <paramref name="send"/> (mono) through the room and adds the result into <paramref name="stereo"/>.</summary>
    public void Process(float[] send, float[] stereo, int frames, int sampleRate, bool parallel = true)
    {
        // The two channels share nothing, so they can run side by side.
        if (parallel) Parallel.For(0, 2, ch => ProcessChannel(send, stereo, frames, sampleRate, ch));
        else for (int ch = 0; ch < 2; ch++) ProcessChannel(send, stereo, frames, sampleRate, ch);
    }

    private void ProcessChannel(float[] send, float[] stereo, int frames, int sampleRate, int ch)
    {
        double scale = sampleRate / 44100.0;
        int spread = ch * StereoSpread;
        float fb = (float)RoomSize, d1 = (float)Damping, d2 = 1 - d1;
        // Freeverb's fixed input gain keeps the summed combs near unity.
        const float inGain = 0.03f;

        // One filter at a time over the whole buffer: its delay line stays in cache and the loop is tight.
        var acc = new float[frames];
        foreach (int tuning in CombTunings)
        {
            var buf = new float[Math.Max(1, (int)((tuning + spread) * scale))];
            int j = 0;
            float store = 0;
            for (int i = 0; i < frames; i++)
            {
                float y = buf[j];
                store = y * d2 + store * d1;
                buf[j] = send[i] * inGain + store * fb;
                if (++j == buf.Length) j = 0;
                acc[i] += y;
            }
        }
        foreach (int tuning in AllpassTunings)
        {
            var buf = new float[Math.Max(1, (int)((tuning + spread) * scale))];
            int j = 0;
            for (int i = 0; i < frames; i++)
            {
                float b = buf[j], x = acc[i];
                buf[j] = x + b * 0.5f;
                acc[i] = b - x;
                if (++j == buf.Length) j = 0;
            }
        }
        float wet = Wet;
        for (int i = 0; i < frames; i++) stereo[2 * i + ch] += acc[i] * wet;
    }
}

/// <summary>A ping-pong echo: repeats alternate left and right, each a little darker and quieter.</summary>
internal sealed class Echo
{
    public Echo(double delaySeconds, float feedback = 0.35f, float wet = 0.5f)
    {
        DelaySeconds = delaySeconds;
        Feedback = feedback;
        Wet = wet;
    }

    public double DelaySeconds { get; }

    public float Feedback { get; }

    public float Wet { get; }

    public void Process(float[] send, float[] stereo, int frames, int sampleRate)
    {
        int len = Math.Max(1, (int)(DelaySeconds * sampleRate));
        var left = new float[len];
        var right = new float[len];
        var lp = new OnePole(4500, sampleRate);
        int j = 0;
        for (int i = 0; i < frames; i++)
        {
            float l = left[j], r = right[j];
            left[j] = send[i] + lp.Low(r) * Feedback;
            right[j] = l;
            if (++j == len) j = 0;
            stereo[2 * i] += l * Wet;
            stereo[2 * i + 1] += r * Wet;
        }
    }
}
