/*
 * Stands in for the banner, interstitial, rewarded and video ad services, so a test can play the
 * ad network's part. Game code creates ads through the factory methods, which log the call and
 * keep the fake in a list; the test takes it from there and raises its events by calling methods
 * such as Loaded or Closed. Nothing is answered by itself: loading or showing an ad only adds a
 * line to the shared Calls log. Ad events reach their handlers through OnWorker, on a thread other
 * than the caller's.
 */
using BrindleCup.Platform.Ads;

namespace BrindleCup.Tests.Support;

/// <summary>
/// Both SDKs as a test controls them: every call is recorded, loads stay pending until the test answers
/// them, and answers are raised on another thread as real SDKs do.
/// </summary>
public sealed class FakeAdSdk : IMobileAds, IVideoAds
{
    /// <summary>
    /// One log for all ad kinds, in call order, so a test can check the order between them, such as
    /// a banner destroyed before the next is created.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// A query without a placement looks for the name "default", so a test adds that word to make
    /// the plain video ready.
    /// </summary>
    public HashSet<string> ReadyPlacements { get; } = new();

    public List<FakeBanner> Banners { get; } = new();

    public List<FakeInterstitial> Interstitials { get; } = new();

    public List<FakeRewarded> Rewardeds { get; } = new();

    /// <summary>
    /// Null until a video is shown with a placement, and replaced by each such call; the plain Show
    /// leaves it alone. The test invokes it directly, so it runs on whatever thread the test
    /// chooses.
    /// </summary>
    public Action<ShowResult>? LastResultCallback { get; private set; }

    /// <summary>
    /// The flag is written as .NET prints it, for example "pause-on-background True".
    /// </summary>
    public void SetiOSAppPauseOnBackground(bool pause) => Calls.Add($"pause-on-background {pause}");

    public void Initialize(string appId) => Calls.Add($"init {appId}");

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        Calls.Add($"banner-create {adUnitId} {size} {position}");
        var b = new FakeBanner(this);
        Banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Calls.Add($"interstitial-create {adUnitId}");
        var i = new FakeInterstitial(this);
        Interstitials.Add(i);
        return i;
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        Calls.Add($"rewarded-create {adUnitId}");
        var r = new FakeRewarded(this);
        Rewardeds.Add(r);
        return r;
    }

    public bool IsReady(string? placement = null) => ReadyPlacements.Contains(placement ?? "default");

    public void Show() => Calls.Add("video-show default");

    public void Show(string placement, Action<ShowResult> resultCallback)
    {
        Calls.Add($"video-show {placement}");
        LastResultCallback = resultCallback;
    }

    /// <summary>Raises an SDK event on a worker thread and waits until it was raised.</summary>
    public static void OnWorker(Action raise)
    {
        // A separate thread exposes handlers that touch the game as if they ran on its own thread.
        // An exception in a handler is not passed back to the test: it is unhandled on this thread
        // and ends the process.
        var t = new Thread(() => raise());
        t.Start();
        // Waiting here means every handler has returned before the test goes on. A handler must
        // not wait for the calling thread, which is blocked until it finishes.
        t.Join();
    }

    public sealed class FakeBanner : IBannerView
    {
        private readonly FakeAdSdk sdk;

        public FakeBanner(FakeAdSdk sdk) => this.sdk = sdk;

        public event EventHandler? OnAdLoaded;

        public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

        public event EventHandler? OnAdOpening;

        public event EventHandler? OnAdClosed;

        public event EventHandler? OnAdLeavingApplication;

        public bool Destroyed { get; private set; }

        /// <summary>
        /// Null until LoadAd, then the latest request, so a test can inspect what was asked for.
        /// </summary>
        public AdRequest? Request { get; private set; }

        public void LoadAd(AdRequest request)
        {
            Request = request;
            sdk.Calls.Add("banner-load");
        }

        public void Destroy()
        {
            Destroyed = true;
            sdk.Calls.Add("banner-destroy");
        }

        public void Loaded() => OnWorker(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));

        public void Failed(string m) => OnWorker(() => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(m)));

        /// <summary>
        /// One worker thread raises all three events in this order, so their handlers run one after
        /// another.
        /// </summary>
        public void OpenCloseLeave() => OnWorker(() =>
        {
            OnAdOpening?.Invoke(this, EventArgs.Empty);
            OnAdClosed?.Invoke(this, EventArgs.Empty);
            OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
        });
    }

    public sealed class FakeInterstitial : IInterstitialAd
    {
        private readonly FakeAdSdk sdk;

        public FakeInterstitial(FakeAdSdk sdk) => this.sdk = sdk;

        public event EventHandler? OnAdLoaded;

        public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

        public event EventHandler? OnAdOpening;

        public event EventHandler? OnAdClosed;

        public event EventHandler? OnAdLeavingApplication;

        /// <summary>
        /// Set by Loaded or directly by a test. Showing, closing or failing does not clear it, so a
        /// test that wants an ad used up must set it back to false.
        /// </summary>
        public bool IsLoadedNow { get; set; }

        public bool Destroyed { get; private set; }

        public void LoadAd(AdRequest request) => sdk.Calls.Add("interstitial-load");

        public bool IsLoaded() => IsLoadedNow;

        /// <summary>
        /// Only recorded, whether or not the ad is loaded; the test raises the opening and closing
        /// events itself.
        /// </summary>
        public void Show() => sdk.Calls.Add("interstitial-show");

        public void Destroy()
        {
            Destroyed = true;
            sdk.Calls.Add("interstitial-destroy");
        }

        public void Loaded()
        {
            // The flag goes up before the event, so a handler that calls IsLoaded at once gets
            // true.
            IsLoadedNow = true;
            OnWorker(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        }

        public void Failed(string m) => OnWorker(() => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(m)));

        public void Closed() => OnWorker(() => OnAdClosed?.Invoke(this, EventArgs.Empty));

        public void OpenedAndLeft() => OnWorker(() =>
        {
            OnAdOpening?.Invoke(this, EventArgs.Empty);
            OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
        });
    }

    public sealed class FakeRewarded : IRewardedAd
    {
        private readonly FakeAdSdk sdk;

        public FakeRewarded(FakeAdSdk sdk) => this.sdk = sdk;

        public event EventHandler? OnAdLoaded;

        public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

        public event EventHandler? OnAdOpening;

        public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

        public event EventHandler<RewardEventArgs>? OnUserEarnedReward;

        public event EventHandler? OnAdClosed;

        /// <summary>
        /// Behaves as in FakeInterstitial: Loaded raises it, and only an explicit assignment lowers
        /// it.
        /// </summary>
        public bool IsLoadedNow { get; set; }

        public void LoadAd(AdRequest request) => sdk.Calls.Add("rewarded-load");

        public bool IsLoaded() => IsLoadedNow;

        public void Show() => sdk.Calls.Add("rewarded-show");

        /// <summary>
        /// Kept apart from Closed so that a test decides whether the reward comes before the
        /// closing, after it, or not at all.
        /// </summary>
        public void Rewarded(string type, double amount) => OnWorker(() => OnUserEarnedReward?.Invoke(this, new RewardEventArgs(type, amount)));

        public void Closed() => OnWorker(() => OnAdClosed?.Invoke(this, EventArgs.Empty));

        public void FailedToShow(string m) => OnWorker(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(m)));

        public void Loaded()
        {
            IsLoadedNow = true;
            OnWorker(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        }

        public void Failed(string m) => OnWorker(() => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(m)));

        public void Opening() => OnWorker(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }
}
