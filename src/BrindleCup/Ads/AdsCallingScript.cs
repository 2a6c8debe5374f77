/*
 * Picks an ad for each integer request code from two SDKs that may both be missing, and keeps
 * spare ads loading behind the scenes. Start preloads the formats the scene flags ask for; after
 * that AdsCallReceive chooses what to show, falling back from one ad source to the other. SDK
 * events travel through OnMain to the Handle methods, of which some only log while others request
 * the next ad. Update runs two countdowns that show an interstitial behind a waiting popup and
 * then hide the popup.
 */
using System.Globalization;
using BrindleCup.Platform.Ads;
using BrindleCup.Platform.Core;

namespace BrindleCup.Ads;

/// <summary>
/// The ad facade on the ads object: turns ad request codes into calls of the two ad SDKs and reloads ads on
/// its own. One instance lives for the whole run; a later one removes itself as it wakes.
/// </summary>
public sealed class AdsCallingScript : Component
{
    /// <summary>
    /// Used for both the readiness check and the show call, so the two can't drift apart; it has to
    /// match the placement name the video network knows.
    /// </summary>
    public const string RewardedPlacement = "rewardedVideo";

    // Settings from the scene data.
    public string? appId;
    /// <summary>
    /// Gates only the load in Start; request code 2 makes a banner whatever this says.
    /// </summary>
    public bool useBanner;
    public bool isSmartBanner;
    /// <summary>
    /// Read while a banner is being created: true places it at the bottom, false at the top.
    /// </summary>
    public bool Banner_onDown;
    public string BannerId = "";
    /// <summary>
    /// Gates the preload in Start and the interstitial branches of codes 1 and 5, but not
    /// ShowInterstitialOrRequest.
    /// </summary>
    public bool useIntertitial;
    public string interId = "";
    /// <summary>
    /// Gates only the preload in Start; code 4 can still create and load a rewarded ad when this is
    /// false.
    /// </summary>
    public bool useRwrdVideo;
    public string RwrdVideoId = "";
    public GameObject? popUp_;

    /// <summary>Game identifiers of the video-ad network, one per mobile platform.</summary>
    public string androidGameId = "";
    public string iosGameId = "";

    /// <summary>
    /// Null while no banner is held: before the first request and after HideBanner.
    /// </summary>
    private IBannerView? bannerView;
    private IInterstitialAd? interstitial;
    private IRewardedAd? rewardedAd;
    private bool isFirstTimer;
    private bool isSectimer;
    /// <summary>
    /// Seconds left of the wait before the interstitial; counts down only while isFirstTimer is
    /// set. timeLeft2 pairs with isSectimer in the same way.
    /// </summary>
    private float timeLeft = 1.5f;
    private float timeLeft2 = 0.5f;

    private static AdsCallingScript? instanceRef;

    internal static AdsCallingScript? Instance => instanceRef;

    internal bool WaitTimerRunning => isFirstTimer;

    internal bool CloseTimerRunning => isSectimer;

    /// <summary>
    /// Looked up on each use and null when the engine has no ads, which is why callers use ?. or
    /// return early.
    /// </summary>
    private IMobileAds? Mobile => Engine.Ads?.MobileAds;

    private IVideoAds? Video => Engine.Ads?.VideoAds;

    protected override void Wake()
    {
        // The static reference can outlive its object or its engine, so an earlier instance counts
        // only if it and its object are alive and belong to this engine. Otherwise this one takes
        // over.
        if (instanceRef is not null && !instanceRef.IsDestroyed && !instanceRef.GameObject.IsDestroyed && instanceRef.Engine == Engine)
        {
            // Removes the whole game object, not just this component, and returns before the
            // static reference is touched, so the first instance stays in charge.
            Engine.DestroyImmediate(GameObject);
            return;
        }
        instanceRef = this;
        Engine.KeepAcrossLoads(GameObject);
    }

    protected override void Start()
    {
        // The SDK is configured and initialised before the requests below, which depend on it.
        // Without a mobile SDK these calls and the requests all do nothing.
        Mobile?.SetiOSAppPauseOnBackground(true);
        if (appId is not null) Mobile?.Initialize(appId);
        if (useBanner) RequestBanner();
        if (useIntertitial) RequestInterstitial();
        if (useRwrdVideo) CreateAndLoadRewardedAd();
    }

    protected override void Update()
    {
        // Unscaled time, because the game sets the time scale to 0 when an attempt ends and a
        // scaled countdown would then stand still with the popup open.
        float dt = Time.UnscaledDeltaTime;
        if (isFirstTimer)
        {
            // The test comes before the subtraction, so the ad shows on the frame after the time
            // runs out. With frames of 0.5 s, 1.5 goes to 1.0, 0.5 and 0, and the fourth frame
            // shows it.
            if (timeLeft < 0.02f)
            {
                isFirstTimer = false;
                ShowInterstitialOrRequest();
                timeLeft2 = 0.5f;
                // The second block runs in this same Update, so this frame's time already comes
                // off the 0.5 s.
                isSectimer = true;
            }
            timeLeft -= dt;
        }
        if (isSectimer)
        {
            if (timeLeft2 < 0.02f)
            {
                isSectimer = false;
                OffInterstitialWait();
            }
            timeLeft2 -= dt;
        }
    }

    /// <summary>The one entry point of the rest of the game: an ad request code.</summary>
    public void AdsCallReceive(int adsType)
    {
        // Ball reaches this method by name through SendMessage with an int, so renaming it or
        // changing its parameter breaks that call without a compile error. A code outside 1 to 5
        // is logged and otherwise ignored.
        Log.Info(adsType.ToString(CultureInfo.InvariantCulture) + "tttt");
        switch (adsType)
        {
            case 1: ShowSimpleAd(); break;
            case 2: RequestBanner(); break;
            case 3: HideBanner(); break;
            case 4: ShowRewardedAd(); break;
            case 5: ShowCampaign(); break;
        }
    }

    /// <summary>Code 1: the interstitial if it is loaded, else a default-placement video if one is ready.</summary>
    public void ShowSimpleAd()
    {
        // A missing interstitial makes the comparison false and falls through to the video. If
        // neither is ready nothing is shown and no load is started.
        if (useIntertitial && interstitial?.IsLoaded() == true) interstitial.Show();
        else if (Video?.IsReady() == true) Video.Show();
    }

    /// <summary>Code 4: the rewarded video placement, else the rewarded ad, else load a rewarded ad.</summary>
    public void ShowRewardedAd()
    {
        // The result callback is posted to the engine so that it is handled on the main thread. In
        // the last branch this call shows nothing; the ad it loads can serve a later code 4.
        if (Video?.IsReady(RewardedPlacement) == true) Video.Show(RewardedPlacement, result => Engine.Post("video result", () => HandleShowResult(result)));
        else if (rewardedAd?.IsLoaded() == true) rewardedAd.Show();
        else CreateAndLoadRewardedAd();
    }

    /// <summary>Code 5: a default-placement video if one is ready, else the interstitial if it is loaded.</summary>
    public void ShowCampaign()
    {
        // Reverses the preference of ShowSimpleAd. Ball sends 5 when an attempt is lost and 1
        // after holing out on stages whose number divides by 3.
        if (Video?.IsReady() == true) Video.Show();
        else if (useIntertitial && interstitial?.IsLoaded() == true) interstitial.Show();
    }

    public void ShowBanner() => RequestBanner();

    public void HideBanner()
    {
        bannerView?.Destroy();
        // Dropping the reference makes a second hide harmless and keeps a later request from
        // destroying the same banner twice.
        bannerView = null;
    }

    /// <summary>
    /// Leaves a banner already on screen where it is; the new position applies from the next
    /// RequestBanner.
    /// </summary>
    public void ChangeBannerPosi() => Banner_onDown = !Banner_onDown;

    private void RequestBanner()
    {
        var sdk = Mobile;
        if (sdk is null) return;
        // The old banner goes first, so repeated requests replace it instead of stacking banners.
        bannerView?.Destroy();
        // The standard size goes with the flag set.
        var banner = sdk.CreateBanner(BannerId, isSmartBanner ? AdSize.Banner : AdSize.SmartBanner, Banner_onDown ? AdPosition.Bottom : AdPosition.Top);
        bannerView = banner;
        // Handlers are attached before LoadAd, so an event raised early in the load is not missed.
        banner.OnAdLoaded += (s, e) => OnMain(nameof(HandleAdLoaded), () => HandleAdLoaded(s, e));
        banner.OnAdFailedToLoad += (s, e) => OnMain(nameof(HandleAdFailedToLoad), () => HandleAdFailedToLoad(s, e));
        banner.OnAdOpening += (s, e) => OnMain(nameof(HandleAdOpened), () => HandleAdOpened(s, e));
        banner.OnAdClosed += (s, e) => OnMain(nameof(HandleAdClosed), () => HandleAdClosed(s, e));
        banner.OnAdLeavingApplication += (s, e) => OnMain(nameof(HandleAdLeftApplication), () => HandleAdLeftApplication(s, e));
        banner.LoadAd(CreateAdRequest());
    }

    /// <summary>
    /// Also started by name through Invoke after a failed load, so it must stay callable without
    /// arguments.
    /// </summary>
    private void RequestInterstitial()
    {
        var sdk = Mobile;
        if (sdk is null) return;
        interstitial?.Destroy();
        var ad = sdk.CreateInterstitial(interId);
        interstitial = ad;
        ad.OnAdLoaded += (s, e) => OnMain(nameof(HandleInterstitialLoaded), () => HandleInterstitialLoaded(s, e));
        ad.OnAdFailedToLoad += (s, e) => OnMain(nameof(HandleInterstitialFailedToLoad), () => HandleInterstitialFailedToLoad(s, e));
        ad.OnAdOpening += (s, e) => OnMain(nameof(HandleInterstitialOpened), () => HandleInterstitialOpened(s, e));
        ad.OnAdClosed += (s, e) => OnMain(nameof(HandleInterstitialClosed), () => HandleInterstitialClosed(s, e));
        ad.OnAdLeavingApplication += (s, e) => OnMain(nameof(HandleInterstitialLeftApplication), () => HandleInterstitialLeftApplication(s, e));
        ad.LoadAd(CreateAdRequest());
    }

    public void ShowInterstitialOrRequest()
    {
        if (interstitial?.IsLoaded() == true) interstitial.Show();
        else RequestInterstitial();
    }

    public void CreateAndLoadRewardedAd()
    {
        var sdk = Mobile;
        if (sdk is null) return;
        var ad = sdk.CreateRewardedAd(RwrdVideoId);
        // Only the reference is replaced. The previous ad's handlers stay attached, so its late
        // events still reach this component.
        rewardedAd = ad;
        ad.OnAdLoaded += (s, e) => OnMain(nameof(HandleRewardedAdLoaded), () => HandleRewardedAdLoaded(s, e));
        ad.OnAdFailedToLoad += (s, e) => OnMain(nameof(HandleRewardedAdFailedToLoad), () => HandleRewardedAdFailedToLoad(s, e));
        ad.OnAdOpening += (s, e) => OnMain(nameof(HandleRewardedAdOpening), () => HandleRewardedAdOpening(s, e));
        ad.OnAdFailedToShow += (s, e) => OnMain(nameof(HandleRewardedAdFailedToShow), () => HandleRewardedAdFailedToShow(s, e));
        ad.OnUserEarnedReward += (s, e) => OnMain(nameof(HandleUserEarnedReward), () => HandleUserEarnedReward(s, e));
        ad.OnAdClosed += (s, e) => OnMain(nameof(HandleRewardedAdClosed), () => HandleRewardedAdClosed(s, e));
        ad.LoadAd(CreateAdRequest());
    }

    public void ShowRewardedOrRequest()
    {
        if (rewardedAd?.IsLoaded() == true) rewardedAd.Show();
        else CreateAndLoadRewardedAd();
    }

    private void OnInterstitialWait()
    {
        popUp_?.SetActive(true);
        timeLeft = 1.5f;
        isFirstTimer = true;
    }

    private void ShowInterstitialAndCloseWait()
    {
        ShowInterstitialOrRequest();
        timeLeft2 = 0.5f;
        isSectimer = true;
    }

    private void OffInterstitialWait()
    {
        // Clears both flags, so neither countdown can fire again once the popup is hidden.
        isFirstTimer = false;
        isSectimer = false;
        Log.Info("adsssssssssssss...44444");
        popUp_?.SetActive(false);
    }

    /// <summary>
    /// Banner, interstitial and rewarded loads all use this, so a change here affects every format.
    /// Each call builds a fresh request.
    /// </summary>
    private static AdRequest CreateAdRequest() => new AdRequestBuilder()
        .AddTestDevice("SIMULATOR")
        .AddTestDevice("0123456789ABCDEF0123456789ABCDEF")
        .AddKeyword("game")
        .SetGender(1)
        .SetBirthday(new DateTime(1985, 1, 1))
        .TagForChildDirectedTreatment(false)
        .AddExtra("color_bg", "9B30FF")
        .Build();

    private void HandleShowResult(ShowResult result)
    {
        // The default branch takes every value other than Failed and Skipped, so a value added to
        // the enum would be logged as a completed ad.
        switch (result)
        {
            case ShowResult.Failed: Log.Error("The ad failed to be shown."); break;
            case ShowResult.Skipped: Log.Info("The ad was skipped before reaching the end."); break;
            default: Log.Info("The ad was successfully shown."); break;
        }
    }

    // SDK events arrive on the SDK's own thread: every handler runs on the main thread, at the next frame.
    private void OnMain(string handler, Action action)
    {
        // Checked here to avoid queuing work for a dead component, and again inside the posted
        // action because the component may be destroyed before that runs.
        if (IsDestroyed) return;
        Engine.Post($"ad handler {handler}", () =>
        {
            if (!IsDestroyed) action();
        });
    }

    public void HandleAdLoaded(object? sender, EventArgs args) => Log.Info("HandleAdLoaded event received");

    public void HandleAdFailedToLoad(object? sender, AdErrorEventArgs args) => Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void HandleAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");

    public void HandleAdClosed(object? sender, EventArgs args) => Log.Info("HandleAdClosed event received");

    public void HandleAdLeftApplication(object? sender, EventArgs args) => Log.Info("HandleAdLeftApplication event received");

    public void HandleInterstitialLoaded(object? sender, EventArgs args) => Log.Info("HandleInterstitialLoaded event received");

    public void HandleInterstitialFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + args.Message);
        // Waits 5 seconds before asking again, so an offline device doesn't loop through instant
        // failures. Each further failure schedules another try.
        Invoke(nameof(RequestInterstitial), 5f);
    }

    public void HandleInterstitialOpened(object? sender, EventArgs args) => Log.Info("HandleInterstitialOpened event received");

    public void HandleInterstitialClosed(object? sender, EventArgs args)
    {
        Log.Info("HandleInterstitialClosed event received");
        // A shown interstitial is used up, so the next one is loaded now to be ready for a later
        // code 1 or 5.
        RequestInterstitial();
    }

    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => Log.Info("HandleInterstitialLeftApplication event received");

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Log.Info("HandleRewardedAdLoaded event received");

    /// <summary>
    /// Schedules no retry, unlike the interstitial; the next code 4 that finds no video and no
    /// loaded ad starts a new load.
    /// </summary>
    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args) => Log.Info("HandleRewardedAdFailedToLoad event received with message: " + args.Message);

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) => Log.Info("HandleRewardedAdFailedToShow event received with message: " + args.Message);

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        Log.Info("HandleRewardedAdClosed event received");
        // A rewarded ad can be shown only once, so closing it starts loading its replacement.
        CreateAndLoadRewardedAd();
    }

    public void HandleUserEarnedReward(object? sender, RewardEventArgs args) =>
        Log.Info("HandleRewardedAdRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
}
