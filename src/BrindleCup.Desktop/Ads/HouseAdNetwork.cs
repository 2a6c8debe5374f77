using System.Globalization;
using BrindleCup.Platform.Ads;

namespace BrindleCup.Desktop.Ads;

/// <summary>Settings of the house ad network.</summary>
public sealed record HouseAdOptions
{
    /// <summary>Seconds a load takes before it reports.</summary>
    public double LoadSeconds { get; init; } = 0.8;

    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Seconds before a card's close (or a video's skip) control appears.</summary>
    public double CloseAfterSeconds { get; init; } = 3.0;

    /// <summary>Length of a video; it finishes by itself after this.</summary>
    public double VideoSeconds { get; init; } = 6.0;

    /// <summary>Cards close themselves after this many seconds (headless runs); null waits for the player.</summary>
    public double? AutoCloseSeconds { get; init; }

    /// <summary>Seconds after a video load found no fill before the network tries that placement again.</summary>
    public double VideoRetrySeconds { get; init; } = 5.0;

    /// <summary>Seed of the fill decisions, so a run can be repeated.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Every load fails (no fill), as the command line's --no-ads asks.</summary>
    public bool NoFill { get; init; }
}

public enum CardKind
{
    Interstitial,
    Video,
    Rewarded,
}

/// <summary>A full-window ad on screen.</summary>
public sealed class AdCard
{
    internal AdCard(CardKind kind, string placement, double shownAt, int motif)
    {
        Kind = kind;
        Placement = placement;
        ShownAt = shownAt;
        Motif = motif;
    }

    public CardKind Kind { get; }

    public string Placement { get; }

    public double ShownAt { get; }

    /// <summary>Which house ad it shows (one of the game's worlds), 1..5.</summary>
    public int Motif { get; }

    internal Action<ShowResult>? Result { get; init; }

    internal Action? Closed { get; init; }
}

/// <summary>The banner on screen, if any.</summary>
public sealed record BannerState(string Unit, AdSize Size, AdPosition Position, int Motif);

/// <summary>
/// Our own ad network for the desktop: house ads for the game's other worlds. Loads take a set time and
/// fill at a set rate; like real SDKs it reports on a worker thread. Banners are strips at the top or
/// bottom of the window; interstitials and videos are full-window cards with a close (or skip) control
/// after a few seconds. Videos load by themselves, as a video SDK does: the default placement from the
/// start, any other the first time it is asked about, each again after it was shown or found no fill.
/// The network keeps its own clock, advanced by the host every frame.
/// </summary>
public sealed class HouseAdNetwork : IMobileAds, IVideoAds, IDisposable
{
    public const float StandardBannerHeight = 50f;
    public const float StandardBannerWidth = 320f;

    private readonly object gate = new();
    private readonly List<(double Due, long Order, Action Job)> jobs = new();
    private readonly Thread worker;
    private readonly Random random;
    private readonly Action<string>? noFillNotice;
    private readonly List<Interstitial> interstitials = new();
    private readonly List<Rewarded> rewardeds = new();
    private readonly Dictionary<string, VideoSlot> videos = new();
    private double clock;
    private long order;
    private int running;
    private bool stopping;
    private bool noFillLogged;
    private int nextMotif;
    private Banner? shownBanner;

    public HouseAdNetwork(HouseAdOptions options, Action<string>? noFillNotice = null)
    {
        Options = options;
        random = new Random(options.Seed);
        this.noFillNotice = noFillNotice;
        worker = new Thread(Work) { IsBackground = true, Name = "house ads" };
        worker.Start();
        LoadVideo(DefaultPlacement);
    }

    /// <summary>The name the video side gives its default placement.</summary>
    public const string DefaultPlacement = "default";

    public HouseAdOptions Options { get; }

    /// <summary>Raised for every SDK call, as "sdk ..." lines (the headless runner prints them).</summary>
    public event Action<string>? SdkCall;

    /// <summary>The card on screen, if any.</summary>
    public AdCard? Card { get; private set; }

    public BannerState? BannerOnScreen => shownBanner is { Loaded: true, Destroyed: false } b ? new BannerState(b.Unit, b.Size, b.Position, b.Motif) : null;

    /// <summary>While a card is up and the game asked for it, the game does not run.</summary>
    public bool PausesGame => PauseWhileShowing && Card is not null;

    public bool PauseWhileShowing { get; private set; }

    public double Now
    {
        get
        {
            lock (gate) return clock;
        }
    }

    // ----- IMobileAds -----

    public void SetiOSAppPauseOnBackground(bool pause) => PauseWhileShowing = pause;

    public void Initialize(string appId) => Call($"sdk init {appId}");

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        Call($"sdk banner-create {adUnitId} {(size == AdSize.Banner ? "standard" : "smart")} {(position == AdPosition.Top ? "top" : "bottom")}");
        return new Banner(this, adUnitId, size, position);
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Call($"sdk interstitial-create {adUnitId}");
        var ad = new Interstitial(this, adUnitId);
        lock (gate) interstitials.Add(ad);
        return ad;
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        Call($"sdk rewarded-create {adUnitId}");
        var ad = new Rewarded(this, adUnitId);
        lock (gate) rewardeds.Add(ad);
        return ad;
    }

    // ----- IVideoAds -----

    public bool IsReady(string? placement = null)
    {
        string name = placement ?? DefaultPlacement;
        bool known, loaded;
        lock (gate)
        {
            known = videos.TryGetValue(name, out var slot);
            loaded = known && slot!.Loaded;
        }
        // A placement nobody asked about yet starts loading now; until it has, it is not ready.
        if (!known) LoadVideo(name);
        return loaded && Card is null;
    }

    public void Show()
    {
        Call("sdk video-show default");
        if (!IsReady()) return;
        OpenVideo(DefaultPlacement, null);
    }

    public void Show(string placement, Action<ShowResult> resultCallback)
    {
        Call($"sdk video-show {placement}");
        if (!IsReady(placement))
        {
            Schedule(0, () => resultCallback(ShowResult.Failed));
            return;
        }
        OpenVideo(placement, resultCallback);
    }

    // ----- the host's side -----

    /// <summary>Moves the network's clock on by a frame (real time: ads run while the game is paused).</summary>
    public void Advance(double seconds)
    {
        lock (gate)
        {
            clock += Math.Max(0, seconds);
            // The worker only has something to do once a job falls due; waking it every frame for nothing
            // costs the game a thread switch a frame.
            if (AnyDue()) Monitor.PulseAll(gate);
        }
        var card = Card;
        if (card is null) return;
        double age = Now - card.ShownAt;
        if (card.Kind != CardKind.Interstitial && age >= Options.VideoSeconds) CloseCard(ShowResult.Finished);
        else if (Options.AutoCloseSeconds is { } auto && age >= auto) CloseCard(card.Kind == CardKind.Interstitial ? ShowResult.Finished : ShowResult.Skipped);
    }

    /// <summary>Blocks until every report that is due has been made (deterministic headless runs).</summary>
    public void WaitIdle()
    {
        lock (gate)
        {
            while (running > 0 || AnyDue()) Monitor.Wait(gate, 50);
        }
    }

    /// <summary>Whether the close (or skip) control of the card is showing.</summary>
    public bool CanClose => Card is { } c && Now - c.ShownAt >= Options.CloseAfterSeconds;

    /// <summary>The player pressed the card's close or skip control.</summary>
    public bool PressClose()
    {
        if (Card is null || !CanClose) return false;
        CloseCard(Card.Kind == CardKind.Interstitial ? ShowResult.Finished : ShowResult.Skipped);
        return true;
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        worker.Join(1000);
    }

    // ----- inside -----

    /// <summary>Whether a job's time has come (called holding the gate).</summary>
    private bool AnyDue()
    {
        foreach (var j in jobs)
            if (j.Due <= clock) return true;
        return false;
    }

    private void Call(string line) => SdkCall?.Invoke(line);

    private void Request(AdRequest request) => Call("sdk request " + string.Join(' ', request.Added));

    /// <summary>A load: print it, decide the fill now, report after the load time on the worker thread.</summary>
    private void Load(AdRequest request, string what, Func<bool> stillWanted, Action loaded, Action<string> failed)
    {
        Request(request);
        Call($"sdk {what}-load");
        bool fill = DecideFill();
        Schedule(Options.LoadSeconds, () =>
        {
            if (!stillWanted()) return;
            if (fill) loaded();
            else failed("No fill");
        });
    }

    private bool DecideFill()
    {
        if (Options.NoFill)
        {
            if (!noFillLogged)
            {
                noFillLogged = true;
                noFillNotice?.Invoke("ads: the network is off (--no-ads); every load reports no fill");
            }
            return false;
        }
        lock (gate) return random.NextDouble() < Options.FillRate;
    }

    private void Schedule(double delay, Action job)
    {
        lock (gate)
        {
            jobs.Add((clock + delay, order++, job));
            Monitor.PulseAll(gate);
        }
    }

    private void Work()
    {
        while (true)
        {
            Action? job = null;
            lock (gate)
            {
                while (!stopping)
                {
                    var due = jobs.Where(j => j.Due <= clock).OrderBy(j => j.Due).ThenBy(j => j.Order).FirstOrDefault();
                    if (due.Job is not null)
                    {
                        jobs.Remove(due);
                        job = due.Job;
                        running++;
                        break;
                    }
                    Monitor.Wait(gate);
                }
                if (stopping) return;
            }
            try
            {
                job!();
            }
            finally
            {
                lock (gate)
                {
                    running--;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    /// <summary>Starts loading a video placement unless it is loaded or loading already.</summary>
    private void LoadVideo(string placement)
    {
        VideoSlot slot;
        lock (gate)
        {
            if (!videos.TryGetValue(placement, out slot!)) videos[placement] = slot = new VideoSlot();
            if (slot.Loaded || slot.Loading) return;
            slot.Loading = true;
        }
        bool fill = DecideFill();
        Schedule(Options.LoadSeconds, () =>
        {
            lock (gate)
            {
                slot.Loading = false;
                slot.Loaded = fill;
            }
            // A switched-off network will never fill; asking again would only spin.
            if (!fill && !Options.NoFill) Schedule(Options.VideoRetrySeconds, () => LoadVideo(placement));
        });
    }

    private void OpenVideo(string placement, Action<ShowResult>? result)
    {
        lock (gate) videos[placement].Loaded = false;
        OpenCard(CardKind.Video, placement, result, null);
    }

    private int NextMotif() => (Interlocked.Increment(ref nextMotif) - 1) % 5 + 1;

    private void OpenCard(CardKind kind, string placement, Action<ShowResult>? result, Action? closed)
    {
        Card = new AdCard(kind, placement, Now, NextMotif()) { Result = result, Closed = closed };
    }

    private void CloseCard(ShowResult result)
    {
        var card = Card;
        if (card is null) return;
        Card = null;
        // The next video of the placement loads at once, here on the caller's thread so a seeded run repeats.
        if (card.Kind == CardKind.Video) LoadVideo(card.Placement);
        if (card.Result is { } r) Schedule(0, () => r(result));
        if (card.Closed is { } c) Schedule(0, c);
    }

    private sealed class VideoSlot
    {
        public bool Loading;
        public bool Loaded;
    }

    private sealed class Banner : IBannerView
    {
        private readonly HouseAdNetwork net;

        public Banner(HouseAdNetwork net, string unit, AdSize size, AdPosition position)
        {
            this.net = net;
            Unit = unit;
            Size = size;
            Position = position;
            Motif = net.NextMotif();
        }

        public event EventHandler? OnAdLoaded;

        public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

        // The house strip is a picture that takes no presses, so it never opens, closes or leaves the app.
        public event EventHandler? OnAdOpening { add { } remove { } }

        public event EventHandler? OnAdClosed { add { } remove { } }

        public event EventHandler? OnAdLeavingApplication { add { } remove { } }

        public string Unit { get; }

        public AdSize Size { get; }

        public AdPosition Position { get; }

        public int Motif { get; }

        public bool Loaded { get; private set; }

        public bool Destroyed { get; private set; }

        public void LoadAd(AdRequest request) => net.Load(request, "banner", () => !Destroyed, () =>
        {
            Loaded = true;
            net.shownBanner = this;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }, m => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(m)));

        public void Destroy()
        {
            net.Call("sdk banner-destroy");
            Destroyed = true;
            if (net.shownBanner == this) net.shownBanner = null;
        }

    }

    private sealed class Interstitial : IInterstitialAd
    {
        private readonly HouseAdNetwork net;
        private volatile bool loaded;
        private bool destroyed;

        public Interstitial(HouseAdNetwork net, string unit)
        {
            this.net = net;
            Unit = unit;
        }

        public event EventHandler? OnAdLoaded;

        public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

        public event EventHandler? OnAdOpening;

        public event EventHandler? OnAdClosed;

        // A house card closes back into the game; it never hands the player to another app.
        public event EventHandler? OnAdLeavingApplication { add { } remove { } }

        public string Unit { get; }

        public void LoadAd(AdRequest request) => net.Load(request, "interstitial", () => !destroyed, () =>
        {
            loaded = true;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }, m => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(m)));

        public bool IsLoaded() => loaded && !destroyed;

        public void Show()
        {
            net.Call("sdk interstitial-show");
            if (!IsLoaded() || net.Card is not null) return;
            loaded = false;
            net.Schedule(0, () => OnAdOpening?.Invoke(this, EventArgs.Empty));
            net.OpenCard(CardKind.Interstitial, Unit, null, () => OnAdClosed?.Invoke(this, EventArgs.Empty));
        }

        public void Destroy()
        {
            net.Call("sdk interstitial-destroy");
            destroyed = true;
        }
    }

    private sealed class Rewarded : IRewardedAd
    {
        private readonly HouseAdNetwork net;
        private volatile bool loaded;

        public Rewarded(HouseAdNetwork net, string unit)
        {
            this.net = net;
            Unit = unit;
        }

        public event EventHandler? OnAdLoaded;

        public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

        public event EventHandler? OnAdOpening;

        public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

        public event EventHandler<RewardEventArgs>? OnUserEarnedReward;

        public event EventHandler? OnAdClosed;

        public string Unit { get; }

        public void LoadAd(AdRequest request) => net.Load(request, "rewarded", () => true, () =>
        {
            loaded = true;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }, m => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(m)));

        public bool IsLoaded() => loaded;

        public void Show()
        {
            net.Call("sdk rewarded-show");
            if (!loaded || net.Card is not null)
            {
                net.Schedule(0, () => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("Ad not ready")));
                return;
            }
            loaded = false;
            net.Schedule(0, () => OnAdOpening?.Invoke(this, EventArgs.Empty));
            net.OpenCard(CardKind.Rewarded, Unit, result =>
            {
                if (result == ShowResult.Finished) OnUserEarnedReward?.Invoke(this, new RewardEventArgs("coins", 10));
            }, () => OnAdClosed?.Invoke(this, EventArgs.Empty));
        }
    }

    internal static string Format(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
