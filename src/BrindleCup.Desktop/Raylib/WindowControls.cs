using System.Globalization;
using System.Numerics;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Input;
using BrindleCup.Platform.Services;
using BrindleCup.Platform.Settings;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// What the window does for the player beside the game: sizes itself to the monitor and remembers where it
/// was, shows the fullscreen setting (F11, Alt+Enter, the settings screen), keeps sound muted while the
/// window is in the background, and saves F12 screenshots to the pictures folder.
/// </summary>
internal sealed class WindowControls
{
    // What the window manager's panels usually take from a monitor; raylib does not report the work area.
    private const int PanelAllowance = 80;

    private readonly GameSettings settings;
    private readonly Log log;
    private readonly RaylibAudio? audio;
    private bool muted;
    private string? toast;
    private double toastUntil;

    public WindowControls(GameSettings settings, Log log, RaylibAudio? audio)
    {
        this.settings = settings;
        this.log = log;
        this.audio = audio;
    }

    /// <summary>
    /// A window size that fits the monitor's work area: the wanted size, shrunk (keeping its shape) where it
    /// would run off the screen.
    /// </summary>
    internal static (int Width, int Height) FitToWorkArea(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        int areaW = Math.Max(320, monitorWidth - 40), areaH = Math.Max(240, monitorHeight - PanelAllowance);
        float scale = MathF.Min(1f, MathF.Min(areaW / (float)width, areaH / (float)height));
        return (Math.Max(320, (int)(width * scale)), Math.Max(240, (int)(height * scale)));
    }

    /// <summary>Places the new window: where it was last time if that still fits the monitor, else centred at a size that fits.</summary>
    public void PlaceWindow(int wantedWidth, int wantedHeight, bool sizeGiven)
    {
        int m = Rl.GetCurrentMonitor();
        int mw = Rl.GetMonitorWidth(m), mh = Rl.GetMonitorHeight(m);
        int w = wantedWidth, h = wantedHeight;
        bool remembered = !sizeGiven && settings.WindowWidth.Value > 0 && settings.WindowHeight.Value > 0;
        if (remembered) (w, h) = (settings.WindowWidth.Value, settings.WindowHeight.Value);
        (w, h) = FitToWorkArea(w, h, mw, mh);
        Rl.SetWindowSize(w, h);
        var origin = Rl.GetMonitorPosition(m);
        int x = (int)origin.X + Math.Max(0, (mw - w) / 2), y = (int)origin.Y + Math.Max(0, (mh - h) / 2);
        if (remembered && settings.WindowX.Value >= origin.X && settings.WindowY.Value >= origin.Y
            && settings.WindowX.Value + w <= origin.X + mw && settings.WindowY.Value + h <= origin.Y + mh)
        {
            (x, y) = (settings.WindowX.Value, settings.WindowY.Value);
        }
        if (mw > 0 && mh > 0) Rl.SetWindowPosition(x, y);
    }

    private static bool IsFullscreen => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Once a frame, after the game's frame: the window follows the settings and the focus.</summary>
    public void AfterFrame(Engine engine)
    {
        if (settings.Fullscreen.Value != IsFullscreen)
        {
            // Borderless on the window's own monitor; raylib puts the window back where and as big as it was.
            Rl.ToggleBorderlessWindowed();
            log.Info(IsFullscreen ? "fullscreen on" : "fullscreen off");
        }
        if (!IsFullscreen && Rl.IsWindowReady())
        {
            var p = Rl.GetWindowPosition();
            Remember((int)p.X, (int)p.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        }
        bool wantMuted = !engine.Input.Focused;
        if (wantMuted != muted)
        {
            muted = wantMuted;
            Rl.SetMasterVolume(muted ? 0f : 1f);
            log.Info(muted ? "window in the background: sound muted" : "window in front: sound on");
        }
        if (audio is not null)
        {
            audio.MusicLevel = settings.MusicVolume.Value;
            audio.EffectsLevel = settings.EffectsVolume.Value;
        }
    }

    private void Remember(int x, int y, int w, int h)
    {
        // Kept in memory each frame, written with the other settings when they next change or at exit.
        if (settings.WindowX.Saved == x && settings.WindowY.Saved == y && settings.WindowWidth.Saved == w && settings.WindowHeight.Saved == h) return;
        settings.WindowX.Set(x);
        settings.WindowY.Set(y);
        settings.WindowWidth.Set(w);
        settings.WindowHeight.Set(h);
    }

    /// <summary>After the picture is drawn, before it is shown: the screenshot key, and the note saying where it went.</summary>
    public void OnPicture(Engine engine)
    {
        if (engine.Input.Pressed(InputAction.Screenshot))
        {
            string dir = PicturesFolder();
            string file = Path.Combine(dir, "brindlecup-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
            bool ok = SaveScreen(file, log);
            toast = ok ? $"Screenshot saved to {file}" : "Could not save the screenshot (see the log)";
            toastUntil = Rl.GetTime() + 3;
        }
        if (toast is not null && Rl.GetTime() < toastUntil)
        {
            int size = Math.Max(16, Rl.GetRenderHeight() / 40);
            int width = Rl.MeasureText(toast, size);
            int x = 16, y = Rl.GetRenderHeight() - size - 24;
            Rl.DrawRectangle(x - 8, y - 6, width + 16, size + 12, new Color(0, 0, 0, 170));
            Rl.DrawText(toast, x, y, size, Color.White);
        }
    }

    /// <summary>The user's pictures folder: the XDG pictures directory on Linux, else ~/Pictures/BrindleCup.</summary>
    internal static string PicturesFolder(string? home = null, string? userDirsFile = null)
    {
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        userDirsFile ??= Path.Combine(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config"), "user-dirs.dirs");
        try
        {
            foreach (var raw in File.ReadLines(userDirsFile))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
                if (Path.IsPathRooted(value) && value.TrimEnd('/') != home.TrimEnd('/')) return value;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No such file: the usual place below.
        }
        return Path.Combine(home, "Pictures", "BrindleCup");
    }

    /// <summary>Writes what is on screen now as a PNG (the folder made as needed); logs where, or why not.</summary>
    internal static bool SaveScreen(string path, Log log)
    {
        // Whatever is still batched must reach the screen before it is read back.
        Rlgl.DrawRenderBatchActive();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not write screenshot {path}: {e.Message}");
            return false;
        }
        var image = Rl.LoadImageFromScreen();
        bool ok = Rl.ExportImage(image, Path.GetFullPath(path));
        Rl.UnloadImage(image);
        if (ok) log.Info($"screenshot written to {path}");
        else log.Error($"could not write screenshot {path}");
        return ok;
    }
}
