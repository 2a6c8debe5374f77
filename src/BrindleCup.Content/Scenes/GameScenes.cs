using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Core;
using BrindleCup.Ads;

using BrindleCup.UI;

namespace BrindleCup.Content.Scenes;

/// <summary>The scene data of the game: every scene by name, built by code.</summary>
public static class GameScenes
{
    /// <summary>The names of the scenes <see cref="Register"/> adds, "Menu" first.</summary>
    public static IReadOnlyList<string> Names { get; } = [BrindleCup.Game.Progress.MenuScene, .. Theme.All.Select(t => t.Scene)];

    /// <summary>Registers every scene of the game with the engine; "Menu" is the one to open first.</summary>
    public static void Register(Engine engine, GameOptions? options = null)
    {
        options ??= new GameOptions();
        Menu.UnlockAllOnStart = options.UnlockAll;
        var assets = options.Assets ?? GameArtAndSound.Create();
        // Made behind the menu and the loading screen, so no frame of play waits for a sound; with nothing
        // to hear them on, they are never made at all.
        if (engine.Audio.HasDevice) assets.PrepareSounds();
        engine.Scenes.Register(BrindleCup.Game.Progress.MenuScene, e => BuildMenu(e, assets, options.DrawsPictures));
        EnvironmentScenes.Register(engine, assets, options.Courses);
    }

    /// <summary>Where the menu's more button leads: the app store's web host and our publisher's identifier.</summary>
    public static (string WebHost, string PublisherId) StoreLinks { get; set; } = ("play.google.com", "Plombeck");

    /// <summary>The ad identifiers and switches of the scene data.</summary>
    public static AdSettings AdSettings { get; set; } = new();

    private static void BuildMenu(Engine engine, GameAssets assets, bool drawsPictures)
    {
        var menu = engine.CreateObject("Menu");
        menu.AddComponent<AudioSource>(a =>
        {
            a.Clip = assets.MenuMusic;
            a.Loop = true;
            a.Volume = 1f;
        });
        menu.AddComponent<Menu>(m =>
        {
            assets.BindMenu(m);
            m.storeWebHost = StoreLinks.WebHost;
            m.publisherId = StoreLinks.PublisherId;
            m.levelSoundsReady = env => !engine.Audio.HasDevice || assets.LevelMusic(env)?.IsReady != false;
            m.prepareLevel = env =>
            {
                if (drawsPictures) assets.PrepareHud(env);
                if (engine.Audio.HasDevice) assets.PrepareLevelMusic(env);
            };
        });
        menu.AddComponent<ButtonClicks>(b => b.click = assets.Click);
        menu.AddComponent<SettingsScreen>(s => assets.BindSettings(s));
        menu.AddComponent<ControlsHelp>(h => assets.BindOverlay(h));

        // The ads object: the first one made survives every later scene load; later ones remove themselves.
        var ads = engine.CreateObject("ads");
        var popUp = engine.CreateObject("ad wait pop-up", ads);
        popUp.SetActive(false);
        ads.AddComponent<AdsCallingScript>(a =>
        {
            a.appId = AdSettings.AppId;
            a.useBanner = AdSettings.UseBanner;
            a.isSmartBanner = AdSettings.IsSmartBanner;
            a.Banner_onDown = AdSettings.BannerOnDown;
            a.BannerId = AdSettings.BannerId;
            a.useIntertitial = AdSettings.UseInterstitial;
            a.interId = AdSettings.InterstitialId;
            a.useRwrdVideo = AdSettings.UseRewardedVideo;
            a.RwrdVideoId = AdSettings.RewardedVideoId;
            a.androidGameId = AdSettings.AndroidGameId;
            a.iosGameId = AdSettings.IosGameId;
            a.popUp_ = popUp;
        });
    }
}
