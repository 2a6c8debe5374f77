using System.Globalization;
using System.Numerics;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Settings;

namespace BrindleCup.UI;

/// <summary>
/// The settings screen, opened from the main menu and the pause screen: music and effects volume, picture
/// quality, fullscreen, the aim guide and orbit speed. Every change applies at once and is kept in the
/// settings file. While it is open the screen under it neither draws nor takes input; the back key or
/// DONE closes it.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>How much one press of − or + changes a volume.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>How much one press of − or + changes the orbit speed.</summary>
    public const float OrbitStep = 0.25f;

    public Texture? settingsShade;
    public Texture? settingsBG;
    public GuiStyle? settingsRow;
    public GuiStyle? settingsValue;
    public GuiStyle? settingsMinus;
    public GuiStyle? settingsPlus;
    public GuiStyle? settingsToggle;
    public GuiStyle? settingsDone;

    private static readonly Rect FullScreen = new(0, 0, 1280, 800);

    public bool IsOpen { get; private set; }

    private GameSettings Settings => Engine.Settings;

    public void Open()
    {
        IsOpen = true;
        Log.Info("settings open");
    }

    public void Close()
    {
        IsOpen = false;
        Settings.Save();
    }

    /// <summary>Whether the object carries an open settings screen (screens under it stand aside).</summary>
    public static bool OpenOn(GameObject o) => o.GetComponent<SettingsScreen>() is { IsOpen: true };

    protected override void Update()
    {
        if (IsOpen && Input.BackReleased) Close();
    }

    protected override void OnGui()
    {
        if (!IsOpen) return;
        Gui.Matrix = GuiContext.TRS(Vector3.Zero, Quaternion.Identity, new Vector3(Gui.ScreenWidth / 1280f, Gui.ScreenHeight / 800f, 1f));
        Gui.Cover();
        Gui.DrawTexture(FullScreen, settingsShade, nameof(settingsShade));
        Gui.DrawTexture(new Rect(185, 150, 920, 493), settingsBG, nameof(settingsBG));

        Stepper(0, "Music", Settings.MusicVolume, VolumeStep, 0f, 1f, Percent);
        Stepper(1, "Effects", Settings.EffectsVolume, VolumeStep, 0f, 1f, Percent);
        Stepper(2, "Orbit speed", Settings.OrbitSpeed, OrbitStep, GameSettings.MinOrbitSpeed, GameSettings.MaxOrbitSpeed, v => v.ToString("0.##", CultureInfo.InvariantCulture) + "x");
        Toggle(0, "Quality", Settings.LowQuality, "LOW", "HIGH");
        Toggle(1, "Fullscreen", Settings.Fullscreen, "ON", "OFF");
        Toggle(2, "Aim guide", Settings.AimGuide, "ON", "OFF");
        if (Gui.Button(new Rect(520, 530, 240, 84), "", settingsDone, nameof(settingsDone), chosenFirst: true)) Close();
    }

    private static float RowY(int row) => 292 + row * 76;

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private void Stepper(int row, string name, Setting<float> setting, float step, float min, float max, Func<float, string> show)
    {
        float y = RowY(row);
        Gui.Label(new Rect(230, y, 190, 60), name, settingsRow, nameof(settingsRow));
        if (Gui.Button(new Rect(420, y, 60, 60), "", settingsMinus, nameof(settingsMinus))) setting.Set(Snap(setting.Value - step, step, min, max));
        Gui.Label(new Rect(480, y, 100, 60), show(setting.Value), settingsValue, nameof(settingsValue));
        if (Gui.Button(new Rect(580, y, 60, 60), "", settingsPlus, nameof(settingsPlus))) setting.Set(Snap(setting.Value + step, step, min, max));
    }

    private void Toggle(int row, string name, Setting<bool> setting, string onText, string offText)
    {
        float y = RowY(row);
        Gui.Label(new Rect(680, y, 200, 60), name, settingsRow, nameof(settingsRow));
        if (Gui.Button(new Rect(880, y, 170, 60), setting.Value ? onText : offText, settingsToggle, nameof(settingsToggle))) setting.Set(!setting.Value);
    }

    // Steps land on whole multiples, so ten presses down always reach exactly 0.
    private static float Snap(float v, float step, float min, float max) => Math.Clamp(MathF.Round(v / step) * step, min, max);
}
