/*
 * Checks that settings survive being saved and loaded, that a damaged file falls back to defaults,
 * and that a value for one run stays out of the file. Every test works in its own temporary
 * folder, as xUnit makes a new instance per test and Dispose deletes the folder. Load stands for a
 * new start of the game: calling it again reads what the earlier instance left on disk.
 */
using BrindleCup.Platform.Services;
using BrindleCup.Platform.Settings;

namespace BrindleCup.Platform.Tests.Settings;

public sealed class GameSettingsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-settings-" + Guid.NewGuid().ToString("N"));

    public GameSettingsTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    private string FilePath => Path.Combine(dir, GameSettings.FileName);

    /// <summary>
    /// The listener is attached before GameSettings.Load runs, so warnings raised while loading
    /// land in the returned list, each as the level name followed by the text.
    /// </summary>
    private (GameSettings Settings, List<string> Lines) Load()
    {
        var log = new Log();
        var lines = new List<string>();
        log.AddListener(e => lines.Add($"{Log.LevelName(e.Level)} {e.Text}"));
        return (GameSettings.Load(dir, log), lines);
    }

    [Fact]
    public void ChangedSettings_AreThereNextTime_AndValuesAreKeptInRange()
    {
        var (s, _) = Load();
        s.MusicVolume.Set(0.25f);
        s.AimGuide.Set(false);
        s.OrbitSpeed.Set(40f);
        s.Save();
        var (again, lines) = Load();
        Assert.Equal(0.25f, again.MusicVolume.Value);
        Assert.False(again.AimGuide.Value);
        // 40 is beyond the range, so the limit itself comes back instead.
        Assert.Equal(GameSettings.MaxOrbitSpeed, again.OrbitSpeed.Value);
        Assert.Empty(lines);
    }

    [Theory]
    [InlineData("{ \"musicVolume\": 0.5, ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"aimGuide\": \"maybe\" }")]
    [InlineData("\u0000\u0001 garbage")]
    public void ADamagedFile_GivesTheDefaults_WithAWarning_AndIsWrittenAnew(string damaged)
    {
        File.WriteAllText(FilePath, damaged);
        var (s, lines) = Load();
        Assert.Equal(1f, s.MusicVolume.Value);
        Assert.True(s.AimGuide.Value);
        Assert.Contains(lines, l => l.StartsWith("warning settings: ", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        // Nothing called Save, so a second load without a warning shows that the first one already
        // dealt with the damaged file.
        var (again, second) = Load();
        Assert.Empty(second);
        Assert.True(again.AimGuide.Value);
    }

    [Fact]
    public void AValueForOneRun_IsUsed_ButNeverSaved()
    {
        var (s, _) = Load();
        s.LowQuality.OverrideForRun(true);
        s.MusicVolume.Set(0.5f);
        s.Save();
        // The override wins while this instance lives, yet saving it alongside a real change
        // stores just the change.
        Assert.True(s.LowQuality.Value);
        var (again, _) = Load();
        Assert.False(again.LowQuality.Value);
        Assert.Equal(0.5f, again.MusicVolume.Value);
    }
}
