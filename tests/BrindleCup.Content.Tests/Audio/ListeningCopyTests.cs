using System.Globalization;
using System.Text;
using BrindleCup.Content.Audio;
using Xunit.Abstractions;
using BrindleCup.Content.Tests.Support;

namespace BrindleCup.Content.Tests.Audio;

/// <summary>
/// Writes every clip as a WAV file for a person to listen to (there is no sound device on the build
/// machines), with a report of lengths, levels and how long each took to make.
/// </summary>
[Collection(SoundsCollection.Name)]
public sealed class ListeningCopyTests
{
    public const string Folder = "/tmp/brindlecup-sounds";

    private readonly SoundsFixture fixture;
    private readonly ITestOutputHelper output;

    public ListeningCopyTests(SoundsFixture fixture, ITestOutputHelper output)
    {
        this.fixture = fixture;
        this.output = output;
    }

    [Fact]
    public void Every_clip_is_written_as_a_wav_file_that_reads_back_as_the_clip()
    {
        Directory.CreateDirectory(Folder);
        var report = new StringBuilder();
        report.AppendLine(CultureInfo.InvariantCulture,
            $"{"clip",-17} {"length",8} {"ch",2} {"made in",8} {"peak",6} {"true pk",7} {"M400",6} {"M100",6} {"S3 max",6} {"whole",6}");
        foreach (var clip in fixture.Sounds.All)
        {
            string path = Path.Combine(Folder, clip.Name + ".wav");
            Pcm.WriteWav(clip, path);

            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
            Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
            Assert.Equal(clip.Channels, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(clip.SampleRate, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            Assert.Equal(clip.FrameCount * clip.Channels * 2, BitConverter.ToInt32(bytes, 40));
            var s = clip.GetSamples();
            Assert.Equal(s[^1], BitConverter.ToInt16(bytes, bytes.Length - 2));

            var made = fixture.Sounds.GenerationTime(clip);
            bool loop = clip.Name.StartsWith("music_", StringComparison.Ordinal);
            report.AppendLine(CultureInfo.InvariantCulture,
                $"{clip.Name,-17} {clip.LengthSeconds,7:F2}s {clip.Channels,2} {made?.TotalMilliseconds,6:F0}ms {Signal.Db(Signal.Peak(s)),6:F1} {(loop ? double.NaN : Loudness.TruePeakDb(s, clip.Channels)),7:F1} " +
                $"{Loudness.Max(s, clip.Channels, clip.SampleRate),6:F1} {Loudness.Max(s, clip.Channels, clip.SampleRate, 0.1),6:F1} " +
                $"{(loop ? Loudness.Max(s, clip.Channels, clip.SampleRate, Loudness.ShortTerm) : double.NaN),6:F1} {Loudness.Whole(s, clip.Channels, clip.SampleRate),6:F1}");
        }
        File.WriteAllText(Path.Combine(Folder, "report.txt"), report.ToString());
        output.WriteLine(report.ToString());
    }

    // Pictures to look at: the putt (its contact click is the bright column at the start), a hard knock,
    // holing out, the first bars of a loop, and two loops whole (their break is the stretch in the middle
    // that looks unlike the rest).
    [Theory]
    [InlineData("hit", 0.0, 0.15, 128)]
    [InlineData("wall_hard", 0.0, 0.3, 256)]
    [InlineData("win", 0.0, 2.2, 1024)]
    [InlineData("music_beach", 0.0, 8.0, 1024)]
    [InlineData("music_grass", 0.0, 80.0, 2048)]
    [InlineData("music_road", 0.0, 80.0, 2048)]
    public void Spectrograms_are_drawn_for_a_person_to_look_at(string name, double from, double seconds, int size)
    {
        Directory.CreateDirectory(Folder);
        var clip = fixture.Clip(name);
        string path = Path.Combine(Folder, name + ".spectrogram.png");
        Spectrogram.Write(clip.GetSamples(), clip.Channels, clip.SampleRate, from, seconds, path, size);
        Assert.True(new FileInfo(path).Length > 1000);
    }
}
