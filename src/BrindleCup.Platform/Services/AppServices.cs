namespace BrindleCup.Platform.Services;

/// <summary>How a host opens a link: the operating system's opener, or a recorder in tests.</summary>
public interface ILinkOpener
{
    /// <summary>Opens the link; false (with a reason) when nothing could handle it.</summary>
    bool TryOpen(Uri link, out string? failure);
}

/// <summary>Application services: opening links, quitting.</summary>
public sealed class AppServices
{
    private static readonly string[] AllowedSchemes = { "https", "market" };
    private readonly Log log;
    private readonly ILinkOpener opener;

    public AppServices(Log log, ILinkOpener opener)
    {
        this.log = log;
        this.opener = opener;
    }

    /// <summary>Raised for every link handed to the opener.</summary>
    public event Action<string>? LinkOpened;

    /// <summary>Raised once, when quitting is first requested.</summary>
    public event Action? QuitRequested;

    public bool IsQuitting { get; private set; }

    /// <summary>
    /// Opens an https: or market: link. Anything else (file:, javascript:, a relative path...) is refused
    /// and logged, so scene data cannot make us launch arbitrary programs.
    /// </summary>
    public bool OpenLink(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            log.Error($"refused to open link \"{url}\": only https: and market: links are opened");
            return false;
        }
        LinkOpened?.Invoke(uri.OriginalString);
        if (!opener.TryOpen(uri, out var failure))
        {
            log.Error($"could not open link {uri.OriginalString}: {failure}");
            return false;
        }
        return true;
    }

    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        QuitRequested?.Invoke();
    }
}

/// <summary>An opener that only records, for headless runs.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();

    public bool TryOpen(Uri link, out string? failure)
    {
        Opened.Add(link.OriginalString);
        failure = null;
        return true;
    }
}
