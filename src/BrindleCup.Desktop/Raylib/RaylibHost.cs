using System.Diagnostics;
using System.Globalization;
using BrindleCup.Desktop.Ads;
using BrindleCup.Desktop.Cli;
using BrindleCup.Platform.Ads;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Services;
using BrindleCup.Platform.Settings;
using BrindleCup.Platform.Storage;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// The desktop host: a raylib window that drives the engine one frame per displayed frame, with the 3D
/// renderer, the GUI drawer, raylib sound and input, and the system's link opener.
/// </summary>
public static class RaylibHost
{
    public const string Title = "Brindle Cup";

    // The first frames compile shaders and upload the course: not what a player sees afterwards.
    private const int WarmUpFrames = 5;

    /// <summary>
    /// Opens the window, runs the game from <see cref="DesktopOptions.FirstScene"/> until the window is
    /// closed or the game quits, and returns the process exit code: 0 when it ran (and, in screenshot mode,
    /// wrote its picture), 1 when the window, the first scene or the screenshot failed.
    /// </summary>
    // The title bar and task switcher show the game's own icon (macOS takes it from the app bundle instead).
    private static void SetIcon(byte[] png)
    {
        var icon = Rl.LoadImageFromMemory(".png", png);
        if (icon.Width == 0) return;
        Rl.SetWindowIcon(icon);
        Rl.UnloadImage(icon);
    }

    public static int Run(DesktopOptions options, Action<Engine> registerScenes, Log log, Func<IKeyValueStore> store)
    {
        var started = Stopwatch.StartNew();
        NativeHeap.LimitArenas();
        // Drawn beside the window's opening and set after the first frame: a player waits for neither.
        var icon = Task.Run(() => BrindleCup.Content.Art.AppIcon.Png(128));
        bool screenshot = options.ScreenshotAfterFrames is not null;
        if (screenshot && string.IsNullOrEmpty(options.ScreenshotPath))
        {
            log.Error("a screenshot needs a file to write");
            return 1;
        }

        // The window takes a while to open: the menu's first run is done beside it (a hole of one's own
        // starts on a world and watches its file, so it is left alone).
        var menuAhead = options.FirstScene == BrindleCup.Game.Progress.MenuScene && options.CourseFile is null
            ? MenuWarmUp.Start(registerScenes, options.FirstScene, options.Width, options.Height)
            : null;

        // The player's settings; a screenshot of its own leaves them alone. Read beside the window's opening.
        var settingsRead = Task.Run(() => screenshot && !options.DataDirGiven ? new GameSettings() : GameSettings.Load(options.DataDir, log));

        RaylibLog.Attach(log);
        // No multisampling: full quality smooths edges in a pass of its own (see Renderer3D).
        var flags = ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        // Frame times are measured unthrottled; players get vertical sync.
        if (!options.ReportFrameTimes) flags |= ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), Title);
        if (!Rl.IsWindowReady())
        {
            log.Error("could not open a window (is there a display?)");
            RaylibLog.Detach();
            return 1;
        }

        // Flags count for this run only.
        var settings = settingsRead.GetAwaiter().GetResult();
        if (options.Fullscreen) settings.Fullscreen.OverrideForRun(true);
        if (options.LowQuality) settings.LowQuality.OverrideForRun(true);
        if (options.Hidden) settings.Fullscreen.OverrideForRun(false);

        Engine? engine = null;
        Renderer3D? renderer = null;
        GuiDrawer? gui = null;
        HouseAdNetwork? network = null;
        WindowControls? windowControls = null;
        Font adFont = default;
        try
        {
            // Escape is the game's back key, not a way out of the window.
            Rl.SetExitKey(KeyboardKey.Null);
            Rl.SetWindowMinSize(320, 200);
            if (!options.Hidden) windowControls = new WindowControls(settings, log, null);
            windowControls?.PlaceWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.SizeGiven);
            Rl.SetTargetFPS(options.ReportFrameTimes ? 0 : Math.Max(60, Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor())));

            var audio = RaylibAudio.Open(options.Sound, log);
            if (windowControls is not null) windowControls = new WindowControls(settings, log, audio);
            // The house ad network: loads take a moment and mostly fill; --no-ads turns fill off.
            // Screenshots close cards at once so they show the game.
            network = new HouseAdNetwork(new HouseAdOptions
            {
                LoadSeconds = options.AdLatency,
                FillRate = options.AdFill,
                CloseAfterSeconds = 3,
                VideoSeconds = 6,
                NoFill = !options.Ads,
                AutoCloseSeconds = screenshot ? 0 : null,
                Seed = Environment.TickCount,
            }, log.Info);
            var net = network;
            var cards = new AdCardGate(new RaylibInput(log), net, new RaylibCardKeys());
            MenuWarmUp.Finish(menuAhead, log);
            engine = new Engine(new EngineServices
            {
                Store = store(),
                InputSource = cards,
                Audio = audio,
                LinkOpener = new OsLinkOpener(log),
                Log = log,
                Ads = new AdServices(net, net),
                Settings = settings,
            });
            // The host's own test hole is always there for screenshots and measurements; the game's
            // scenes come after it (and would win a clash of names).
            TestCourseScene.Register(engine);
            MotionTestScene.Register(engine);
            registerScenes(engine);
            if (!engine.Scenes.Contains(options.FirstScene))
            {
                log.Error($"no scene called \"{options.FirstScene}\" (there are: {string.Join(", ", engine.Scenes.Names)})");
                return 1;
            }
            renderer = new Renderer3D(log, settings.LowQuality.Value);
            gui = new GuiDrawer(log);
            engine.ScreenWidth = Rl.GetRenderWidth();
            engine.ScreenHeight = Rl.GetRenderHeight();
            var readiness = new SceneReadiness(engine, started);
            engine.LoadSceneNow(options.FirstScene);
            string fontPath = BrindleCup.Content.Art.GameFonts.Ui.Path;
            using (RaylibLog.Mute()) adFont = File.Exists(fontPath) ? Rl.LoadFontEx(fontPath, 64, null, 0) : Rl.GetFontDefault();
            Rl.SetTextureFilter(adFont.Texture, TextureFilter.Bilinear);
            return Loop(options, engine, ref renderer, gui, network, cards, new AdOverlay(network, adFont), log, started, readiness, windowControls, icon);
        }
        finally
        {
            // The store's last writes matter more than anything on screen.
            engine?.Dispose();
            settings.Save();
            network?.Dispose();
            if (adFont.Texture.Id != 0 && adFont.Texture.Id != Rl.GetFontDefault().Texture.Id) Rl.UnloadFont(adFont);
            gui?.Dispose();
            renderer?.Dispose();
            Rl.CloseWindow();
            RaylibLog.Detach();
        }
    }

    private static int Loop(DesktopOptions options, Engine engine, ref Renderer3D renderer, GuiDrawer gui, HouseAdNetwork network, AdCardGate cards, AdOverlay overlay, Log log, Stopwatch started,
        SceneReadiness readiness, WindowControls? window, Task<byte[]> icon)
    {
        bool lowQuality = engine.Settings.LowQuality.Value;
        TimeSpan cpuAtWarmUp = default;
        var times = new FrameTimes();
        var shadowUpdates = new int[Enum.GetValues<ShadowUpdate>().Length];
        var sceneUpdates = new int[Enum.GetValues<SceneUpdate>().Length];
        var clock = new Stopwatch();
        long frames = 0;
        double composedShare = 0;
        int? screenshotAt = options.ScreenshotAfterFrames is { } n ? Math.Max(1, n) : null;
        int exitCode = 0;
        bool done = false;

        var drawWith = renderer;
        using var picture = new WindowPicture();
        var check = options.CheckPicture ? new PictureCheck() : null;
        // The first hole opened from the menu: what drawing it needs is compiled behind the loading screen.
        var warmUp = new SceneWarmUp(log);
        engine.SceneExpected += scene => warmUp.Request(scene, engine.Store);
        void Picture()
        {
            if (options.Overview) OverviewCamera.Place(engine);
            drawWith.Draw(engine, engine.ScreenWidth, engine.ScreenHeight);
            picture.Compose(drawWith, gui, options.Overview ? [] : engine.Gui.DrawList, engine.ScreenWidth, engine.ScreenHeight);
            if (!options.Overview) overlay.Draw(engine.ScreenWidth, engine.ScreenHeight);
        }
        void Render()
        {
            Rl.BeginDrawing();
            warmUp.Advance(drawWith, engine.ScreenWidth, engine.ScreenHeight, r => picture.Compose(r, gui, [], engine.ScreenWidth, engine.ScreenHeight), () =>
            {
                drawWith.Invalidate();
                picture.Invalidate();
            });
            Picture();
            if (check is not null && frames % 20 == 10)
            {
                check.Check(() =>
                {
                    drawWith.Invalidate();
                    picture.Invalidate();
                    Picture();
                });
            }
            window?.OnPicture(engine);
            if (screenshotAt is { } at && frames + 1 >= at)
            {
                exitCode = WindowControls.SaveScreen(options.ScreenshotPath!, log) ? 0 : 1;
                done = true;
            }
            Rl.EndDrawing();
            readiness.Drawn();
        }

        while (!done && !Rl.WindowShouldClose() && !engine.App.IsQuitting)
        {
            engine.ScreenWidth = Math.Max(1, Rl.GetRenderWidth());
            engine.ScreenHeight = Math.Max(1, Rl.GetRenderHeight());
            clock.Restart();
            float dt = Rl.GetFrameTime();
            // Ads run on real time; while a card is up it takes the input, and while it holds the game
            // (the pause-while-showing option) the game's picture only stands beneath it.
            network.Advance(dt);
            if (cards.Frame(engine.ScreenWidth, engine.ScreenHeight)) Render();
            else engine.Frame(dt, Render);
            window?.AfterFrame(engine);
            if (engine.Settings.LowQuality.Value != lowQuality)
            {
                // The renderer's quality is fixed when it is made: a new one uploads the scene again.
                lowQuality = engine.Settings.LowQuality.Value;
                drawWith.Dispose();
                drawWith = new Renderer3D(log, lowQuality);
                renderer = drawWith;
            }
            double ms = clock.Elapsed.TotalMilliseconds;
            frames++;
            if (frames == 1)
            {
                RaylibLog.EndStartup();
                SetIcon(icon.GetAwaiter().GetResult());
                double sinceLaunch = SinceProcessStart(started);
                log.Info(string.Create(CultureInfo.InvariantCulture, $"first frame {sinceLaunch:F0} ms after launch ({started.Elapsed.TotalMilliseconds:F0} ms in the host; {engine.ScreenWidth}x{engine.ScreenHeight}, shadow map {renderer.ShadowMapSize})"));
                if (options.ReportFrameTimes) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup first-frame={sinceLaunch:F0}ms"));
            }
            times.Add(ms);
            if (frames == WarmUpFrames) cpuAtWarmUp = ProcessCpu();
            if (readiness.TakeReady() is { } ready)
            {
                if (options.ReportFrameTimes) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene-ready scene={ready.Scene} ms={ready.Milliseconds:F0}"));
                // The scene before is gone and this one is up: what the load freed goes back to the system.
                _ = NativeHeap.TrimInBackground();
            }
            shadowUpdates[(int)drawWith.ShadowUpdate]++;
            sceneUpdates[(int)drawWith.SceneUpdate]++;
            composedShare += picture.LastComposedShare;
        }

        if (check is not null) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"picture-check frames={check.Frames} differing={check.MostDiffering}"));
        if (options.ReportFrameTimes)
        {
            // The first frames compile shaders and upload the course; a long enough run leaves them out.
            var measured = times.Count > 4 * WarmUpFrames ? times.Skip(WarmUpFrames) : times;
            var report = measured.Report();
            Console.WriteLine(report);
            log.Info(report);
            // All the process's threads, the rasteriser's included: on a machine without a graphics card
            // that is what a frame really costs, whatever the wall clock says on a busy machine.
            var cpu = ProcessCpu() - (measured.Count < times.Count ? cpuAtWarmUp : TimeSpan.Zero);
            var (peak, resident) = Memory();
            string costs = string.Create(CultureInfo.InvariantCulture,
                $"frame-cpu per-frame={cpu.TotalMilliseconds / Math.Max(1, measured.Count):F2}ms frames={measured.Count}\nmemory peak-rss={peak / 1048576.0:F0}MB rss={resident / 1048576.0:F0}MB managed={GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F0}MB managed-committed={GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F0}MB");
            Console.WriteLine(costs);
            log.Info(costs.Replace('\n', ' '));
            // What the renderer did, to read the times by.
            var s = renderer.Stats;
            string work = string.Create(CultureInfo.InvariantCulture,
                $"render drawn={s.Drawn} culled={s.Culled} triangles={s.Triangles} casters={s.ShadowCasters} edge-smoothing={(renderer.SmoothsEdges ? "on" : "off")} shadow-map full={shadowUpdates[(int)ShadowUpdate.Full]} partial={shadowUpdates[(int)ShadowUpdate.Partial]} reused={shadowUpdates[(int)ShadowUpdate.Reused]} none={shadowUpdates[(int)ShadowUpdate.None]} picture full={sceneUpdates[(int)SceneUpdate.Full]} partial={sceneUpdates[(int)SceneUpdate.Partial]} reused={sceneUpdates[(int)SceneUpdate.Reused]} none={sceneUpdates[(int)SceneUpdate.None]} redrawn={renderer.RedrawnShare:P0} window composed={composedShare / Math.Max(1, frames):P0}");
            Console.WriteLine(work);
            log.Info(work);
        }
        return exitCode;
    }

    private static TimeSpan ProcessCpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>The most resident memory the process has had, and what it has now, in bytes (from /proc where there is one).</summary>
    private static (long Peak, long Now) Memory()
    {
        try
        {
            long peak = 0, now = 0;
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line) * 1024;
                else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) now = Kilobytes(line) * 1024;
            }
            if (peak > 0) return (peak, now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        using var self = Process.GetCurrentProcess();
        return (self.PeakWorkingSet64, self.WorkingSet64);
    }

    private static long Kilobytes(string statusLine) =>
        long.TryParse(statusLine.AsSpan(statusLine.IndexOf(':') + 1).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb : 0;

    /// <summary>
    /// How long each scene took to show: from the end of the last frame of the scene before (or from the
    /// start, for the first) to the end of the first frame drawn after it loaded: the load itself, the
    /// uploads and whatever the first frame compiles.
    /// </summary>
    private sealed class SceneReadiness
    {
        private readonly Stopwatch clock;
        private double lastDrawn;
        private double? loadBegan;
        private string scene = "";
        private (string Scene, double Milliseconds)? ready;

        public SceneReadiness(Engine engine, Stopwatch clock)
        {
            this.clock = clock;
            lastDrawn = clock.Elapsed.TotalMilliseconds;
            engine.SceneLoaded += name =>
            {
                scene = name;
                loadBegan = lastDrawn;
            };
        }

        public void Drawn()
        {
            double now = clock.Elapsed.TotalMilliseconds;
            if (loadBegan is { } began)
            {
                ready = (scene, now - began);
                loadBegan = null;
            }
            lastDrawn = now;
        }

        public (string Scene, double Milliseconds)? TakeReady()
        {
            var r = ready;
            ready = null;
            return r;
        }
    }

    /// <summary>Milliseconds since the process started (the runtime's own start-up included), or since the host started if the system will not say.</summary>
    private static double SinceProcessStart(Stopwatch hostClock)
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return hostClock.Elapsed.TotalMilliseconds;
        }
    }
}
