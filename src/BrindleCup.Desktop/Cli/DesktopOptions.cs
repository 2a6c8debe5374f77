namespace BrindleCup.Desktop.Cli;

/// <summary>How the desktop window should run, as parsed from the command line.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 800;

    /// <summary>The window size was named on the command line (otherwise the remembered one fits the monitor).</summary>
    public bool SizeGiven { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Window not shown (screenshots); the GL context still renders.</summary>
    public bool Hidden { get; init; }

    /// <summary>Folder of the save file and the log file.</summary>
    public required string DataDir { get; init; }

    public bool Sound { get; init; } = true;

    public bool Ads { get; init; } = true;

    /// <summary>Share of ad loads that fill, 0 to 1.</summary>
    public double AdFill { get; init; } = 0.9;

    /// <summary>Seconds an ad load takes.</summary>
    public double AdLatency { get; init; } = 0.8;

    public bool UnlockAll { get; init; }

    /// <summary>Scene to open first; "Menu" unless a tool asks for another.</summary>
    public string FirstScene { get; init; } = "Menu";

    /// <summary>Go straight to this level (1..100) instead of the menu.</summary>
    public int? Level { get; init; }

    /// <summary>For a screenshot of a world's scene: which stage of it (1..20) to build.</summary>
    public int? Stage { get; init; }

    /// <summary>For a screenshot of a hole: the whole hole from above, without the game's buttons.</summary>
    public bool Overview { get; init; }

    /// <summary>
    /// For a screenshot: every so many frames the frame is drawn again whole and compared with the picture
    /// kept from the frames before, which must be the same.
    /// </summary>
    public bool CheckPicture { get; init; }

    /// <summary>The data folder was named on the command line (screenshots otherwise leave saves alone).</summary>
    public bool DataDirGiven { get; init; }

    /// <summary>Run this many frames, write a PNG of the window to <see cref="ScreenshotPath"/> and exit.</summary>
    public int? ScreenshotAfterFrames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Trade picture quality for speed (smaller shadow map, no MSAA).</summary>
    public bool LowQuality { get; init; }

    /// <summary>Print frame time figures (median, 95th percentile) when the window closes.</summary>
    public bool ReportFrameTimes { get; init; }

    /// <summary>A folder of the player's own course files laid over the built-in ones.</summary>
    public string? Courses { get; init; }

    /// <summary>play-course: the one course file to play (in <see cref="FirstScene"/>'s world), reloaded when it changes.</summary>
    public string? CourseFile { get; init; }
}
