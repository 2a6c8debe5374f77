using BrindleCup.Platform.Core;

namespace BrindleCup.Ads;

/// <summary>Shows a default-placement video when the back key is released and one is ready.</summary>
public sealed class ShowAdi : Component
{
    protected override void Update()
    {
        var video = Engine.Ads?.VideoAds;
        if (Input.BackReleased && video?.IsReady() == true) video.Show();
    }
}
