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
    // What a window manager's panels usually take from a monitor, where it does not say.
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
    /// A window size that fits the work area: the wanted size, shrunk (keeping its shape) where it would
    /// run off it.
    /// </summary>
    internal static (int Width, int Height) FitToWorkArea(int width, int height, int areaWidth, int areaHeight)
    {
        if (areaWidth <= 0 || areaHeight <= 0) return (width, height);
        float scale = MathF.Min(1f, MathF.Min(areaWidth / (float)width, areaHeight / (float)height));
        return (Math.Max(320, (int)(width * scale)), Math.Max(240, (int)(height * scale)));
    }

    /// <summary>
    /// Places the new window: where and as big as it was last time if that still fits the work area, else
    /// centred at a size that fits. A size named on the command line is used as it is.
    /// </summary>
    public void PlaceWindow(int wantedWidth, int wantedHeight, bool sizeGiven)
    {
        int m = Rl.GetCurrentMonitor();
        var origin = Rl.GetMonitorPosition(m);
        int mw = Rl.GetMonitorWidth(m), mh = Rl.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        // The window manager's work area where it publishes one (it may span monitors: keep this one's part).
        var area = ((int)origin.X, (int)origin.Y, mw, Math.Max(240, mh - PanelAllowance));
        if (WorkArea.Read() is { } wa)
        {
            int x0 = Math.Max(wa.X, (int)origin.X), y0 = Math.Max(wa.Y, (int)origin.Y);
            int x1 = Math.Min(wa.X + wa.Width, (int)origin.X + mw), y1 = Math.Min(wa.Y + wa.Height, (int)origin.Y + mh);
            area = x1 - x0 >= 320 && y1 - y0 >= 240 ? (x0, y0, x1 - x0, y1 - y0) : ((int)origin.X, (int)origin.Y, mw, mh);
        }
        else if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } && OperatingSystem.IsLinux())
        {
            // An X display without a window manager's work area has no panels either.
            area = ((int)origin.X, (int)origin.Y, mw, mh);
        }
        var (ax, ay, aw, ah) = area;
        int w = wantedWidth, h = wantedHeight;
        bool remembered = !sizeGiven && settings.WindowWidth.Value > 0 && settings.WindowHeight.Value > 0;
        if (remembered) (w, h) = (settings.WindowWidth.Value, settings.WindowHeight.Value);
        if (!sizeGiven) (w, h) = FitToWorkArea(w, h, aw, ah);
        Rl.SetWindowSize(w, h);
        int x = ax + Math.Max(0, (aw - w) / 2), y = ay + Math.Max(0, (ah - h) / 2);
        if (remembered && settings.WindowX.Value >= ax && settings.WindowY.Value >= ay
            && settings.WindowX.Value + w <= ax + aw && settings.WindowY.Value + h <= ay + ah)
        {
            (x, y) = (settings.WindowX.Value, settings.WindowY.Value);
        }
        Rl.SetWindowPosition(x, y);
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
