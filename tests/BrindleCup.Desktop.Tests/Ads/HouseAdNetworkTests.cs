/*
 * Tests the simulated ad network on its own, without a window or a game: loading, fill, cards and
 * their closing, videos and banners. The tests move its clock with Advance, and load reports
 * arrive on a worker thread, so the usual order is to advance, call WaitIdle and only then look at
 * the outcome. Load time, fill rate, seed and card times come from the options, which lets a test
 * set up exactly the case it needs.
 */
using BrindleCup.Desktop.Ads;
using BrindleCup.Platform.Ads;

namespace BrindleCup.Desktop.Tests.Ads;

public sealed class HouseAdNetworkTests
{
    private static AdRequest Request() => new AdRequestBuilder().AddKeyword("game").Build();

    [Fact]
    public void Loads_ReportOnAWorkerThread_AfterTheirLoadTime()
    {
        using var net = new HouseAdNetwork(new HouseAdOptions { LoadSeconds = 0.5 });
        var ad = net.CreateInterstitial("i");
        // Null means that no report has come yet; afterwards it holds the id of the thread that
        // raised the event.
        int? thread = null;
        ad.OnAdLoaded += (_, _) => thread = Environment.CurrentManagedThreadId;
        ad.LoadAd(Request());
        net.Advance(0.4);
        net.WaitIdle();
        Assert.Null(thread);
        Assert.False(ad.IsLoaded());
        // 0.4 and 0.2 add up to 0.6 s, just past the 0.5 s load time.
        net.Advance(0.2);
        net.WaitIdle();
        Assert.NotNull(thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.True(ad.IsLoaded());
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 200)]
    public void FillRate_DecidesHowManyLoadsFill(double rate, int expected)
    {
        using var net = new HouseAdNetwork(new HouseAdOptions { LoadSeconds = 0, FillRate = rate });
        // The handlers run off the test's thread, so they count with Interlocked.
        int loaded = 0, failed = 0;
        for (int i = 0; i < 200; i++)
        {
            var ad = net.CreateRewardedAd("r");
            ad.OnAdLoaded += (_, _) => Interlocked.Increment(ref loaded);
            // The message is checked before the count goes up, so a wrong message also leaves the
            // failed total short.
            ad.OnAdFailedToLoad += (_, e) => { Assert.Equal("No fill", e.Message); Interlocked.Increment(ref failed); };
            ad.LoadAd(Request());
        }
        net.Advance(0);
        net.WaitIdle();
        Assert.Equal((expected, 200 - expected), (loaded, failed));
    }

    [Fact]
    public void HalfFill_IsSeeded_SoARunRepeats()
    {
        // Each count uses a new network, so two runs with one seed start from the same state.
        int Count(int seed)
        {
            using var net = new HouseAdNetwork(new HouseAdOptions { LoadSeconds = 0, FillRate = 0.5, Seed = seed });
            int n = 0;
            for (int i = 0; i < 100; i++)
            {
                var b = net.CreateBanner("b", AdSize.Banner, AdPosition.Top);
                b.OnAdLoaded += (_, _) => Interlocked.Increment(ref n);
                b.LoadAd(Request());
            }
            net.Advance(0);
            net.WaitIdle();
            return n;
        }
        Assert.Equal(Count(7), Count(7));
        // About 50 of 100 loads should fill. The range is four standard deviations (of 5) to
        // either side, and the fixed seed keeps the result from changing between runs.
        Assert.InRange(Count(7), 30, 70);
    }

    [Fact]
    public void NoFill_FailsEveryLoad_AndSaysSoOnce()
    {
        var notices = new List<string>();
        using var net = new HouseAdNetwork(new HouseAdOptions { LoadSeconds = 0, NoFill = true }, notices.Add);
        var a = net.CreateInterstitial("i");
        var b = net.CreateBanner("b", AdSize.SmartBanner, AdPosition.Bottom);
        a.LoadAd(Request());
        b.LoadAd(Request());
        net.Advance(0);
        net.WaitIdle();
        Assert.False(a.IsLoaded());
        Assert.Null(net.BannerOnScreen);
        // Two loads of different formats failed, yet only one notice may be given.
        Assert.Single(notices);
        Assert.False(net.IsReady());
    }

    [Fact]
    public void Interstitial_ShowsACard_WhoseCloseComesAfterAFewSeconds_AndClosingReports()
    {
        using var net = new HouseAdNetwork(new HouseAdOptions { LoadSeconds = 0, CloseAfterSeconds = 3 });
        var ad = net.CreateInterstitial("i");
        bool opened = false, closed = false;
        ad.OnAdOpening += (_, _) => opened = true;
        ad.OnAdClosed += (_, _) => closed = true;
        ad.LoadAd(Request());
        net.Advance(0);
        net.WaitIdle();
        ad.Show();
        Assert.Equal(CardKind.Interstitial, net.Card!.Kind);
        // No time has passed since Show, so the press is refused and the card stays up.
        Assert.False(net.PressClose());
        net.Advance(3.1);
        Assert.True(net.PressClose());
        // The events are reported through the worker, so the flags are read only once it is idle.
        net.WaitIdle();
        Assert.True(opened && closed);
        Assert.Null(net.Card);
        Assert.False(ad.IsLoaded()); // shown once
    }

    [Fact]
    public void Video_FinishesByItself_OrIsSkipped_WithItsResult()
    {
        using var net = new HouseAdNetwork(new HouseAdOptions { LoadSeconds = 0, CloseAfterSeconds = 2, VideoSeconds = 6 });
        var results = new List<ShowResult>();
        Assert.False(net.IsReady("rewardedVideo")); // first asked about: it starts loading
        net.Advance(0);
        net.WaitIdle();
        net.Show("rewardedVideo", r => { lock (results) results.Add(r); });
        // 6.1 s outlasts the 6 s video, which gives Finished. With no load time the next video is
        // ready for the second Show at once.
        net.Advance(6.1);
        net.WaitIdle();
        net.Show("rewardedVideo", r => { lock (results) results.Add(r); });
        // 2.5 s is past the 2 s close delay but short of the 6 s length, so closing here gives
        // Skipped.
        net.Advance(2.5);
        net.PressClose();
        net.WaitIdle();
        Assert.Equal(new[] { ShowResult.Finished, ShowResult.Skipped }, results);
    }

    /// <summary>
    /// The last case shows that NoFill wins over a fill rate of 1.
    /// </summary>
    [Theory]
    [InlineData(1.0, false, true)]
    [InlineData(0.0, false, false)]
    [InlineData(1.0, true, false)]
    public void Videos_LoadLikeTheOtherFormats_WithTheLoadTimeAndFill(double fill, bool noFill, bool fills)
    {
        // The load is due at 0.5 s, between the checks at 0.4 and 0.6 s. The later advance of 6 s
        // is longer than the 5 s retry wait, so a failed load gets its second try and must fail
        // again.
        using var net = new HouseAdNetwork(new HouseAdOptions { LoadSeconds = 0.5, FillRate = fill, NoFill = noFill, VideoRetrySeconds = 5 });
        net.Advance(0.4);
        net.WaitIdle();
        Assert.False(net.IsReady());
        net.Show();
        Assert.Null(net.Card); // nothing loaded, nothing shown
        net.Advance(0.2);
        net.WaitIdle();
        Assert.Equal(fills, net.IsReady());
        // A failed load is tried again after a while; a filled one stays ready.
        net.Advance(6);
        net.WaitIdle();
        Assert.Equal(fills, net.IsReady());
    }

    [Fact]
    public void AShownVideo_LoadsItsNextOneOnlyAfterItCloses_AndTheLoadTime()
    {
        using var net = new HouseAdNetwork(new HouseAdOptions { LoadSeconds = 0.5, VideoSeconds = 6 });
        net.Advance(0.6);
        net.WaitIdle();
        net.Show();
        Assert.Equal(CardKind.Video, net.Card!.Kind);
        // Showing uses the loaded video up, and no replacement is ready while it plays.
        Assert.False(net.IsReady());
        net.Advance(6.1); // it ends by itself; the next one starts loading
        net.WaitIdle();
        Assert.Null(net.Card);
        // The next load began only when the video ended, so it still has its full 0.5 s ahead of
        // it.
        Assert.False(net.IsReady());
        net.Advance(0.6);
        net.WaitIdle();
        Assert.True(net.IsReady());
    }

    [Fact]
    public void PauseWhileShowing_HoldsTheGame_OnlyWhileACardIsUp()
    {
        using var net = new HouseAdNetwork(new HouseAdOptions { LoadSeconds = 0 });
        net.SetiOSAppPauseOnBackground(true);
        net.Advance(0);
        net.WaitIdle();
        // A video is loaded by now, but loading alone must not pause the game.
        Assert.False(net.PausesGame);
        net.Show();
        Assert.True(net.PausesGame);
        // VideoSeconds keeps its default here, so this step relies on a default video being over
        // within 10 s.
        net.Advance(10);
        Assert.False(net.PausesGame);
    }

    [Fact]
    public void Banner_IsOnScreenOnceLoaded_UntilDestroyed()
    {
        using var net = new HouseAdNetwork(new HouseAdOptions { LoadSeconds = 0 });
        var b = net.CreateBanner("b", AdSize.Banner, AdPosition.Bottom);
        b.LoadAd(Request());
        net.Advance(0);
        net.WaitIdle();
        // The test does not fix which motif is drawn, so that value is taken from the banner
        // itself and only the other fields are really compared.
        Assert.Equal(new BannerState("b", AdSize.Banner, AdPosition.Bottom, net.BannerOnScreen!.Motif), net.BannerOnScreen);
        b.Destroy();
        // Destroying takes effect at once, with no advance or wait in between.
        Assert.Null(net.BannerOnScreen);
    }
}
