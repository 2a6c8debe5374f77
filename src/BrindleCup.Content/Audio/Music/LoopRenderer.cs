using BrindleCup.Content.Audio.Synth;

namespace BrindleCup.Content.Audio.Music;

/// <summary>
/// Renders a <see cref="Song"/> into a loop that plays on without a seam. The song is rendered on a circle:
/// notes are placed modulo the loop length, everything that rings past the end (held notes, the room,
/// the echo) is rendered into a tail and added back onto the beginning, so the last sample leads into the
/// first exactly as any sample leads into the next.
/// </summary>
internal static class LoopRenderer
{
    /// <summary>
    /// Music sits under the effects: a loop's loudness over its whole length is 9 LU under holing out,
    /// so a tune carries the scene without covering a knock.
    /// </summary>
    public const double Lufs = -26;

    // After the last note has stopped, the room and the echo need this long to fall below hearing.
    private const double EffectsTailSeconds = 3.0;
    private const double TailFadeSeconds = 0.5;

    private readonly record struct Event(int Start, int Length, Instrument Instrument, NoteSpec Spec, float Left, float Right, float Reverb, float Echo);

    public static short[] Render(Song song, int sampleRate, bool parallel = true) => Master(Mix(song, sampleRate, parallel), song, sampleRate);

    /// <summary>The loop as interleaved stereo floats, exactly <c>song.Frames(sampleRate)</c> frames, before mastering.</summary>
    public static float[] Mix(Song song, int sampleRate, bool parallel = true)
    {
        int loop = song.Frames(sampleRate);
        var events = Schedule(song, sampleRate, loop);
        int maxLen = events.Count == 0 ? 1 : events.Max(e => e.Length);
        int lastEnd = events.Count == 0 ? loop : events.Max(e => e.Start + e.Length);
        int tail = Math.Max(0, lastEnd - loop) + (int)(EffectsTailSeconds * sampleRate);
        int frames = loop + tail;

        var dry = new float[frames * 2];
        var room = new float[frames];
        bool hasEcho = song.Echo is not null && song.Tracks.Any(t => t.Echo > 0);
        var echo = hasEcho ? new float[frames] : Array.Empty<float>();

        // Notes are grouped into sections at least one note long; a note only reaches into the next
        // section, so every other section can be rendered at once without two threads writing the same frame.
        int sectionLen = Math.Max(maxLen, (loop + 11) / 12);
        int sections = (loop + sectionLen - 1) / sectionLen;
        var bySection = new List<Event>[sections];
        for (int k = 0; k < sections; k++) bySection[k] = new List<Event>();
        foreach (var e in events) bySection[Math.Min(sections - 1, e.Start / sectionLen)].Add(e);

        void RenderSection(int k)
        {
            var scratch = new float[maxLen];
            foreach (var e in bySection[k])
            {
                int len = Math.Min(e.Length, frames - e.Start);
                var s = scratch.AsSpan(0, e.Length);
                e.Instrument.Render(s, e.Spec);
                int at = e.Start;
                for (int i = 0; i < len; i++)
                {
                    float v = s[i];
                    dry[2 * (at + i)] += v * e.Left;
                    dry[2 * (at + i) + 1] += v * e.Right;
                    room[at + i] += v * e.Reverb;
                }
                if (hasEcho && e.Echo > 0)
                    for (int i = 0; i < len; i++) echo[at + i] += s[i] * e.Echo;
            }
        }

        for (int phase = 0; phase < 2; phase++)
        {
            var mine = Enumerable.Range(0, sections).Where(k => k % 2 == phase).ToArray();
            if (parallel) Parallel.ForEach(mine, RenderSection);
            else foreach (int k in mine) RenderSection(k);
        }

        song.Room.Process(room, dry, frames, sampleRate, parallel);
        if (hasEcho) song.Echo!.Process(echo, dry, frames, sampleRate);

        // Close the circle. The very end of the tail is far below hearing; a short fade makes sure it
        // leaves no step where it lands inside the loop.
        var output = new float[loop * 2];
        Array.Copy(dry, output, loop * 2);
        int fade = Math.Min(tail, (int)(TailFadeSeconds * sampleRate));
        for (int i = 0; i < tail; i++)
        {
            float w = i < tail - fade ? 1f : 0.5f + 0.5f * MathF.Cos(MathF.PI * (i - (tail - fade)) / fade);
            int to = (i % loop) * 2;
            output[to] += dry[2 * (loop + i)] * w;
            output[to + 1] += dry[2 * (loop + i) + 1] * w;
        }
        return output;
    }

    private static List<Event> Schedule(Song song, int sampleRate, int loop)
    {
        var events = new List<Event>();
        for (int ti = 0; ti < song.Tracks.Count; ti++)
        {
            var track = song.Tracks[ti];
            for (int ni = 0; ni < track.Notes.Count; ni++)
            {
                var n = track.Notes[ni];
                uint seed = Noise.Mix(Noise.Mix(song.Seed, (uint)ti), (uint)ni);
                var rnd = new Noise(seed);
                double t0 = song.TimeOf(n.Beat), t1 = song.TimeOf(n.Beat + n.Beats);
                double jitter = track.Humanize ? rnd.Next() * song.Humanize : 0;
                float vel = Math.Clamp(n.Velocity * (track.Humanize ? 1 + 0.06f * rnd.Next() : 1), 0.02f, 1f);
                long start = (long)Math.Round((t0 + jitter) * sampleRate);
                start = ((start % loop) + loop) % loop;
                int hold = Math.Max(1, (int)Math.Round((t1 - t0) * sampleRate));
                var spec = new NoteSpec(Dsp.MidiToHz(n.Midi), vel, hold, sampleRate, rnd.NextUInt());
                int len = track.Instrument.Frames(spec);
                var (l, r) = Dsp.Pan(track.Pan + n.Pan);
                events.Add(new Event((int)start, len, track.Instrument, spec, l * track.Gain, r * track.Gain,
                    track.Reverb * track.Gain, track.Echo * track.Gain));
            }
        }
        return events;
    }

    /// <summary>
    /// Rounds off the loudest transients (a smooth knee about 13 dB over the average level), gives the piece
    /// its top and width, and sets it to <see cref="Lufs"/> behind the true-peak limiter. Every stage is per
    /// sample or worked round the circle, so the loop stays seamless.
    /// </summary>
    public static short[] Master(float[] x, Song song, int sampleRate)
    {
        double sum = 0;
        foreach (float v in x) sum += v * (double)v;
        float rms = (float)Math.Sqrt(sum / Math.Max(1, x.Length));
        float knee = 4.5f * rms, width = 0.5f * knee;
        if (knee > 0)
        {
            for (int i = 0; i < x.Length; i++)
            {
                float a = Math.Abs(x[i]);
                if (a > knee) x[i] = MathF.CopySign(knee + width * MathF.Tanh((a - knee) / width), x[i]);
            }
        }
        Mastering.Colour(x, sampleRate, song.TopDb, 6500, song.Width, circular: true);
        return Pcm.ToShorts(Mastering.ToLoudness(x, 2, sampleRate, Lufs, seconds: null, circular: true), 1f);
    }
}
