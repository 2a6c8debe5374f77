namespace BrindleCup.Content.Scenes;

/// <summary>The ad facade's settings: identifiers issued by the ad network and which kinds of ad to use.</summary>
public sealed record AdSettings
{
    public string? AppId { get; init; } = "brindlecup-house-app";

    public bool UseBanner { get; init; } = true;

    /// <summary>Set: the standard banner size; clear: the full-width smart banner.</summary>
    public bool IsSmartBanner { get; init; } = true;

    /// <summary>Set: banner at the bottom of the screen, where it covers no button.</summary>
    public bool BannerOnDown { get; init; } = true;

    public string BannerId { get; init; } = "house-banner-1";

    public bool UseInterstitial { get; init; } = true;

    public string InterstitialId { get; init; } = "house-interstitial-1";

    public bool UseRewardedVideo { get; init; } = true;

    public string RewardedVideoId { get; init; } = "house-rewarded-1";

    public string AndroidGameId { get; init; } = "3041705";

    public string IosGameId { get; init; } = "3041704";
}
