namespace BrindleCup.Platform.Ads;

/// <summary>Banner sizes: the standard strip, or the smart banner as wide as the screen.</summary>
public enum AdSize
{
    Banner,
    SmartBanner,
}

public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>What a finished video reports.</summary>
public enum ShowResult
{
    Finished,
    Skipped,
    Failed,
}

/// <summary>An ad request as built by <see cref="AdRequestBuilder"/>: what the network is told about the viewer.</summary>
public sealed record AdRequest(
    IReadOnlyList<string> TestDevices,
    IReadOnlyList<string> Keywords,
    int? Gender,
    DateTime? Birthday,
    bool? ChildDirected,
    IReadOnlyList<KeyValuePair<string, string>> Extras)
{
    /// <summary>Everything added, in the order it was added, for logs and checks.</summary>
    public IReadOnlyList<string> Added { get; init; } = Array.Empty<string>();
}

/// <summary>Builds an <see cref="AdRequest"/> step by step; keeps the order of the steps.</summary>
public sealed class AdRequestBuilder
{
    private readonly List<string> testDevices = new();
    private readonly List<string> keywords = new();
    private readonly List<KeyValuePair<string, string>> extras = new();
    private readonly List<string> added = new();
    private int? gender;
    private DateTime? birthday;
    private bool? childDirected;

    public AdRequestBuilder AddTestDevice(string device)
    {
        testDevices.Add(device);
        added.Add($"test-device={device}");
        return this;
    }

    public AdRequestBuilder AddKeyword(string keyword)
    {
        keywords.Add(keyword);
        added.Add($"keyword={keyword}");
        return this;
    }

    /// <summary>The SDK's gender code (1 = male).</summary>
    public AdRequestBuilder SetGender(int code)
    {
        gender = code;
        added.Add($"gender={code}");
        return this;
    }

    public AdRequestBuilder SetBirthday(DateTime date)
    {
        birthday = date;
        added.Add($"birthday={date:yyyy-MM-dd}");
        return this;
    }

    public AdRequestBuilder TagForChildDirectedTreatment(bool value)
    {
        childDirected = value;
        added.Add($"child-directed={(value ? "true" : "false")}");
        return this;
    }

    public AdRequestBuilder AddExtra(string key, string value)
    {
        extras.Add(new(key, value));
        added.Add($"extra={key}:{value}");
        return this;
    }

    public AdRequest Build() => new(testDevices.ToArray(), keywords.ToArray(), gender, birthday, childDirected, extras.ToArray()) { Added = added.ToArray() };
}

/// <summary>A failed load or show, with the network's message.</summary>
public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(string message) => Message = message;

    public string Message { get; }
}

/// <summary>A reward earned by watching a rewarded ad.</summary>
public sealed class RewardEventArgs : EventArgs
{
    public RewardEventArgs(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }

    public double Amount { get; }
}

/// <summary>A banner strip. Events may arrive on any thread.</summary>
public interface IBannerView
{
    event EventHandler? OnAdLoaded;

    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    event EventHandler? OnAdOpening;

    event EventHandler? OnAdClosed;

    event EventHandler? OnAdLeavingApplication;

    void LoadAd(AdRequest request);

    void Destroy();
}

/// <summary>A full-screen ad shown between levels. Events may arrive on any thread.</summary>
public interface IInterstitialAd
{
    event EventHandler? OnAdLoaded;

    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    event EventHandler? OnAdOpening;

    event EventHandler? OnAdClosed;

    event EventHandler? OnAdLeavingApplication;

    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();

    void Destroy();
}

/// <summary>A rewarded video of the mobile ads network. Events may arrive on any thread.</summary>
public interface IRewardedAd
{
    event EventHandler? OnAdLoaded;

    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    event EventHandler? OnAdOpening;

    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    event EventHandler<RewardEventArgs>? OnUserEarnedReward;

    event EventHandler? OnAdClosed;

    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();
}

/// <summary>The mobile ads SDK: set-up and the three kinds of ad.</summary>
public interface IMobileAds
{
    /// <summary>On iOS: pause the app while an ad is shown.</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    void Initialize(string appId);

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewardedAd(string adUnitId);
}

/// <summary>The video-ad SDK: readiness by placement and show, with or without a result callback.</summary>
public interface IVideoAds
{
    /// <summary>Whether a video can be shown now for the placement (null: the default placement).</summary>
    bool IsReady(string? placement = null);

    /// <summary>Shows the default placement, without options.</summary>
    void Show();

    /// <summary>Shows a named placement; the callback gets the result (on any thread).</summary>
    void Show(string placement, Action<ShowResult> resultCallback);
}

/// <summary>Both SDKs, as a host provides them.</summary>
public sealed record AdServices(IMobileAds MobileAds, IVideoAds VideoAds);
