/*
 * Tests how the ad script turns numeric codes, SDK events and passing time into ad calls, using a
 * fake SDK and a host whose frames the test runs itself. The constructor builds one ads object
 * with its pop-up and runs a frame, so each test begins with a banner, an interstitial and a
 * rewarded ad already created. xUnit makes a new instance for each test and data row, so the fake
 * and the log start afresh. Tests send messages to the object or raise events on the fake, run
 * frames where work is deferred, then compare recorded SDK calls and log lines.
 */
using BrindleCup.Ads;
using BrindleCup.Platform.Ads;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Hosting;
using BrindleCup.Platform.Services;
using BrindleCup.Platform.Storage;
using BrindleCup.Tests.Support;

namespace BrindleCup.Tests.Ads;

public sealed class AdFacadeTests : IDisposable
{
    private readonly FakeAdSdk sdk = new();
    private readonly HeadlessHost host;
    private readonly List<string> log = new();
    private readonly GameObject ads;
    private readonly GameObject popUp;

    public AdFacadeTests()
    {
        var l = new Log();
        // Entries are stored as level name, a space, then the text, so the assertions check
        // severity together with wording, as in "info 9tttt".
        l.AddListener(e => log.Add($"{Log.LevelName(e.Level)} {e.Text}"));
        host = new HeadlessHost(new MemoryStore(), l, ads: new AdServices(sdk, sdk));
        host.Engine.Scenes.Register("A", e => { });
        // Scene B builds a second ads object labelled "later". The label ends up in its ad unit
        // ids, which lets a test tell its SDK calls from those of the first.
        host.Engine.Scenes.Register("B", e => Facade(e, "later"));
        host.Engine.LoadSceneNow("A");
        ads = Facade(host.Engine, "first");
        popUp = ads.Children.Single();
        // Start-up calls are recorded by the end of this frame, so tests can use index 0 of the
        // fake's banners, interstitials and rewarded ads.
        host.Frame();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The pop-up is made before the script because the configuring callback assigns it to popUp_.
    /// It starts inactive, so a later active state shows that the script opened it.
    /// </summary>
    private static GameObject Facade(Engine e, string label)
    {
        var o = e.CreateObject("ads");
        var pop = e.CreateObject("pop-up " + label, o);
        pop.SetActive(false);
        o.AddComponent<AdsCallingScript>(a =>
        {
            a.appId = "app-1";
            a.useBanner = true;
            a.isSmartBanner = false;
            a.Banner_onDown = false;
            a.BannerId = "banner-" + label;
            a.useIntertitial = true;
            a.interId = "inter-" + label;
            a.useRwrdVideo = true;
            a.RwrdVideoId = "rewarded-" + label;
            a.popUp_ = pop;
        });
        return o;
    }

    private AdsCallingScript Script => ads.GetComponent<AdsCallingScript>()!;

    /// <summary>
    /// The code goes through the engine's message call by method name, so renaming AdsCallReceive
    /// in the script would not break compilation here.
    /// </summary>
    private void Code(int code) => ads.SendMessage("AdsCallReceive", code);

    /// <summary>
    /// Returns only the calls recorded while the action runs. Start-up calls are skipped by count,
    /// so an empty result means the action itself caused none.
    /// </summary>
    private string[] CallsAfter(Action act)
    {
        int before = sdk.Calls.Count;
        act();
        return sdk.Calls.Skip(before).ToArray();
    }

    [Fact]
    public void StartUp_SetsUpTheSdk_AndLoadsBannerInterstitialAndRewarded_InOrder()
    {
        Assert.Equal(new[]
        {
            "pause-on-background True", "init app-1",
            "banner-create banner-first SmartBanner Top", "banner-load",
            "interstitial-create inter-first", "interstitial-load",
            "rewarded-create rewarded-first", "rewarded-load",
        }, sdk.Calls);
        // The request captured by the first banner load shows which targeting data reached the
        // SDK.
        var request = sdk.Banners[0].Request!;
        Assert.Equal(new[] { "SIMULATOR", "0123456789ABCDEF0123456789ABCDEF" }, request.TestDevices);
        Assert.Equal(new[] { "game" }, request.Keywords);
        Assert.Equal(1, request.Gender);
        Assert.Equal(new DateTime(1985, 1, 1), request.Birthday);
        Assert.False(request.ChildDirected);
        Assert.Equal("9B30FF", request.Extras.Single(e => e.Key == "color_bg").Value);
    }

    /// <summary>
    /// Code 1 tries the interstitial first and code 5 the video first, each falling back to the
    /// other. With both ready, 1 gives "interstitial-show" and 5 gives "video-show default"; with
    /// neither ready, a null expectation means no call, though the code is still logged.
    /// </summary>
    [Theory]
    [InlineData(1, true, true, "interstitial-show")]
    [InlineData(1, false, true, "video-show default")]
    [InlineData(1, false, false, null)]
    [InlineData(5, true, true, "video-show default")]
    [InlineData(5, true, false, "interstitial-show")]
    [InlineData(5, false, false, null)]
    public void Codes1And5_TryTheirKindsInOrder(int code, bool interstitialLoaded, bool videoReady, string? shown)
    {
        sdk.Interstitials[0].IsLoadedNow = interstitialLoaded;
        if (videoReady) sdk.ReadyPlacements.Add("default");
        var calls = CallsAfter(() => Code(code));
        Assert.Equal(shown is null ? Array.Empty<string>() : new[] { shown }, calls);
        Assert.Contains($"info {code}tttt", log);
    }

    [Fact]
    public void Code1_WithInterstitialsOff_ShowsAReadyVideo()
    {
        // The interstitial is loaded as well, so only the switched-off setting can explain why the
        // video is shown.
        Script.useIntertitial = false;
        sdk.Interstitials[0].IsLoadedNow = true;
        sdk.ReadyPlacements.Add("default");
        Assert.Equal(new[] { "video-show default" }, CallsAfter(() => Code(1)));
    }

    [Fact]
    public void Code2Twice_GivesOneBanner_TheFirstDestroyedBeforeTheSecondIsCreated()
    {
        // Start-up already made a banner, so even the first request begins with a destroy. Two
        // requests therefore give six calls, and one banner is left undestroyed.
        var calls = CallsAfter(() =>
        {
            Code(2);
            Code(2);
        });
        Assert.Equal(new[] { "banner-destroy", "banner-create banner-first SmartBanner Top", "banner-load", "banner-destroy", "banner-create banner-first SmartBanner Top", "banner-load" }, calls);
        Assert.Single(sdk.Banners, b => !b.Destroyed);
    }

    [Fact]
    public void Code3_WithNoBanner_OnlyLogs()
    {
        // The first request destroys the start-up banner; the second finds none and makes no SDK
        // call, yet both are logged.
        Assert.Equal(new[] { "banner-destroy" }, CallsAfter(() => Code(3)));
        Assert.Empty(CallsAfter(() => Code(3)));
        Assert.Equal(2, log.Count(l => l == "info 3tttt"));
    }

    [Fact]
    public void Code4_PrefersTheRewardedPlacement_AndLogsItsResult()
    {
        sdk.ReadyPlacements.Add("rewardedVideo");
        Assert.Equal(new[] { "video-show rewardedVideo" }, CallsAfter(() => Code(4)));
        // The result arrives on a worker thread, and a frame is run before its log line is
        // checked. The same pattern repeats for the failed and skipped results, with only failure
        // logged as an error.
        FakeAdSdk.OnWorker(() => sdk.LastResultCallback!(ShowResult.Finished));
        host.Frame();
        Assert.Contains("info The ad was successfully shown.", log);

        Code(4);
        FakeAdSdk.OnWorker(() => sdk.LastResultCallback!(ShowResult.Failed));
        host.Frame();
        Assert.Contains("error The ad failed to be shown.", log);
        Code(4);
        FakeAdSdk.OnWorker(() => sdk.LastResultCallback!(ShowResult.Skipped));
        host.Frame();
        Assert.Contains("info The ad was skipped before reaching the end.", log);
    }

    [Fact]
    public void Code4_ShowsALoadedRewardedAd_ElseLoadsANewOne()
    {
        // No video placement is ready in this test, so code 4 falls through to the rewarded ad.
        // When that is not loaded, the request creates and loads a replacement but shows nothing.
        sdk.Rewardeds[0].IsLoadedNow = true;
        Assert.Equal(new[] { "rewarded-show" }, CallsAfter(() => Code(4)));
        sdk.Rewardeds[0].IsLoadedNow = false;
        Assert.Equal(new[] { "rewarded-create rewarded-first", "rewarded-load" }, CallsAfter(() => Code(4)));
    }

    [Fact]
    public void AnUnknownCode_OnlyLogs()
    {
        Assert.Empty(CallsAfter(() => Code(9)));
        Assert.Contains("info 9tttt", log);
    }

    [Fact]
    public void Handlers_RunOnTheMainThreadAtTheNextFrame_WithTheirTexts()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // Null means the handler has not run yet, which lets the test prove that raising the event
        // alone does nothing until a frame runs.
        int? handlerThread = null;
        host.Engine.Log.AddListener(e =>
        {
            if (e.Text == "HandleAdLoaded event received") handlerThread = Environment.CurrentManagedThreadId;
        });
        sdk.Banners[0].Loaded();
        Assert.Null(handlerThread);
        host.Frame();
        Assert.Equal(mainThread, handlerThread);

        sdk.Banners[0].Failed("No fill");
        sdk.Banners[0].OpenCloseLeave();
        sdk.Interstitials[0].OpenedAndLeft();
        sdk.Rewardeds[0].Loaded();
        sdk.Rewardeds[0].Failed("oops");
        sdk.Rewardeds[0].Opening();
        sdk.Rewardeds[0].FailedToShow("busy");
        sdk.Rewardeds[0].Rewarded("coins", 2.5);
        host.Frame();
        // Events raised on three different ad objects must be logged in the order they were
        // raised. The list starts just after the line from the earlier banner load.
        Assert.Equal(new[]
        {
            "info HandleFailedToReceiveAd event received with message: No fill",
            "info HandleAdOpened event received",
            "info HandleAdClosed event received",
            "info HandleAdLeftApplication event received",
            "info HandleInterstitialOpened event received",
            "info HandleInterstitialLeftApplication event received",
            "info HandleRewardedAdLoaded event received",
            "info HandleRewardedAdFailedToLoad event received with message: oops",
            "info HandleRewardedAdOpening event received",
            "info HandleRewardedAdFailedToShow event received with message: busy",
            "info HandleRewardedAdRewarded event received for 2.5 coins",
        }, log.SkipWhile(l => l != "info HandleAdLoaded event received").Skip(1));
    }

    [Fact]
    public void ClosedInterstitial_IsReplacedAtOnce_AndAClosedRewardedReloads()
    {
        // Both closes are raised before the frame, so their replacements appear in one ordered
        // list. The old interstitial is destroyed first, while the rewarded ad is replaced with no
        // destroy call.
        sdk.Interstitials[0].Closed();
        sdk.Rewardeds[0].Closed();
        var calls = CallsAfter(() => host.Frame());
        Assert.Equal(new[] { "interstitial-destroy", "interstitial-create inter-first", "interstitial-load", "rewarded-create rewarded-first", "rewarded-load" }, calls);
    }

    [Fact]
    public void FailedInterstitial_IsRetriedAfterFiveSecondsOfGameTime()
    {
        sdk.Interstitials[0].Failed("No fill");
        host.Frame();
        // With time scale 0, even 600 frames, 10 s at 60 frames a second, must not trigger the
        // retry. At normal scale 295 frames reach about 4.92 s, still too early, and 10 more reach
        // about 5.08 s, past the five-second wait.
        host.Engine.Time.TimeScale = 0f;
        Assert.Empty(CallsAfter(() => host.RunFrames(600)));
        host.Engine.Time.TimeScale = 1f;
        Assert.Empty(CallsAfter(() => host.RunFrames(295)));
        Assert.Contains("interstitial-create inter-first", CallsAfter(() => host.RunFrames(10)));
    }

    [Fact]
    public void ASecondAdsObject_RemovesItselfAsItWakes_AndTheFirstKeepsItsAds()
    {
        // The first object's interstitial is loaded before the scene change, so showing it at the
        // end proves that the surviving object still holds its old ad.
        sdk.Interstitials[0].Loaded();
        host.Frame();
        host.Engine.LoadScene("B");
        var calls = CallsAfter(() => host.Frame());
        Assert.DoesNotContain(calls, c => c.Contains("later"));
        var found = host.Engine.Find("ads")!;
        Assert.Same(ads, found);
        Assert.Single(host.Engine.Objects, o => o.Name == "ads");
        Assert.Equal(new[] { "interstitial-show" }, CallsAfter(() => found.SendMessage("AdsCallReceive", 1)));
    }

    [Fact]
    public void WaitPopUp_RunsOnUnscaledTime_EvenWhilePaused()
    {
        sdk.Interstitials[0].IsLoadedNow = true;
        // Time scale 0 stops game time, so any progress here must come from unscaled time. The ad
        // is absent at 89 frames and shown by 91, about 1.52 s, with the pop-up still open; by 122
        // frames, about 2.03 s, the pop-up is closed.
        host.Engine.Time.TimeScale = 0f;
        host.Engine.SendMessage(ads, "OnInterstitialWait");
        Assert.True(popUp.ActiveSelf);
        host.RunFrames(89); // 1.483 s
        Assert.DoesNotContain("interstitial-show", sdk.Calls);
        host.RunFrames(2);
        Assert.Contains("interstitial-show", sdk.Calls);
        Assert.True(popUp.ActiveSelf);
        host.RunFrames(31);
        Assert.False(popUp.ActiveSelf);
        Assert.Contains("info adsssssssssssss...44444", log);
    }

    [Fact]
    public void ChangeBannerPosi_MovesTheBannerOnlyAtTheNextRequest()
    {
        // The message makes no SDK call by itself; the new position shows only when code 2 creates
        // the next banner, which changes from Top to Bottom.
        Assert.Empty(CallsAfter(() => host.Engine.SendMessage(ads, "ChangeBannerPosi")));
        Assert.Contains("banner-create banner-first SmartBanner Bottom", CallsAfter(() => Code(2)));
    }

    [Fact]
    public void AHandlerThatThrows_IsLoggedAndTheGameGoesOn()
    {
        // The exception must become an error line that names the posted work and includes the
        // message, rather than escape from the frame. The last frame checks that the host can
        // still run afterwards.
        host.Engine.Post("a faulty handler", () => throw new InvalidOperationException("boom"));
        host.Frame();
        Assert.Contains(log, l => l.StartsWith("error a faulty handler failed") && l.Contains("boom"));
        host.Frame();
    }

    [Fact]
    public void ShowAdi_ShowsAReadyVideo_WhenTheBackKeyIsReleased()
    {
        // Idle frames show nothing, and neither does a back key with no video ready. The key is
        // sent again once the placement is ready, and that frame shows the video.
        ads.AddComponent<ShowAdi>();
        host.Frame();
        Assert.Empty(CallsAfter(() => host.RunFrames(3)));
        host.Input.Back();
        Assert.Empty(CallsAfter(() => host.Frame())); // nothing ready
        sdk.ReadyPlacements.Add("default");
        host.Input.Back();
        Assert.Equal(new[] { "video-show default" }, CallsAfter(() => host.Frame()));
    }
}
