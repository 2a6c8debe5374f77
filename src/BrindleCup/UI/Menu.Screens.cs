using System.Globalization;
using BrindleCup.Game;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;

namespace BrindleCup.UI;

// The menu's screens: main menu, quit confirmation, environment choice, level grid and loading screen.
// Which one shows is decided anew in every pass from the flags and the saved keys read in that pass.
public sealed partial class Menu
{
    /// <summary>The game's own page in the app store.</summary>
    public const string StorePageLink = "market://details?id=plombeck.brindlecup";

    public Texture? bkgrnd;
    public GuiStyle? playBtn;
    public GuiStyle? likeBtn;
    public GuiStyle? moreBtn;
    public GuiStyle? soundBtn;
    public GuiStyle? soundBtnOff;
    public GuiStyle? settingsBtn;
    public GuiStyle? warningText;
    public Texture? quitShade;
    public Texture? quitBG;
    public GuiStyle? yesBtn;
    public GuiStyle? noBtn;
    public Texture? playBG;
    public GuiStyle? env1;
    public GuiStyle? env2;
    public GuiStyle? env3;
    public GuiStyle? env4;
    public GuiStyle? env5;
    public Texture? lockBG2;
    public Texture? lockBG3;
    public Texture? lockBG4;
    public Texture? lockBG5;
    public Texture? levelBG;
    public GuiStyle? backBtn;
    public GuiStyle? level1;
    public GuiStyle? level2;
    public GuiStyle? level3;
    public GuiStyle? level4;
    public GuiStyle? level5;
    public GuiStyle? level6;
    public GuiStyle? level7;
    public GuiStyle? level8;
    public GuiStyle? level9;
    public GuiStyle? level10;
    public GuiStyle? level11;
    public GuiStyle? level12;
    public GuiStyle? level13;
    public GuiStyle? level14;
    public GuiStyle? level15;
    public GuiStyle? level16;
    public GuiStyle? level17;
    public GuiStyle? level18;
    public GuiStyle? level19;
    public GuiStyle? level20;
    public GuiStyle? level1T;
    public GuiStyle? level2T;
    public GuiStyle? level3T;
    public GuiStyle? level4T;
    public GuiStyle? level5T;
    public GuiStyle? level6T;
    public GuiStyle? level7T;
    public GuiStyle? level8T;
    public GuiStyle? level9T;
    public GuiStyle? level10T;
    public GuiStyle? level11T;
    public GuiStyle? level12T;
    public GuiStyle? level13T;
    public GuiStyle? level14T;
    public GuiStyle? level15T;
    public GuiStyle? level16T;
    public GuiStyle? level17T;
    public GuiStyle? level18T;
    public GuiStyle? level19T;
    public GuiStyle? level20T;

    private static readonly NumberedFields<GuiStyle> LevelStyles = new(typeof(Menu), "level", Progress.StagesPerEnvironment);
    private static readonly NumberedFields<GuiStyle> LevelLabelStyles = new(typeof(Menu), "level", Progress.StagesPerEnvironment, "T");
    public Texture? lockShade;
    public Texture? loading;
    public GuiStyle? loadingText;
    public GuiStyle? versionText;

    /// <summary>Web host of the app store, for the publisher's page (scene data).</summary>
    public string storeWebHost = "";

    /// <summary>The publisher's identifier in the app store (scene data).</summary>
    public string publisherId = "";

    /// <summary>The publisher's page: https, the store's web host, "/store/apps/dev", query "id".</summary>
    public string PublisherPageLink =>
        new UriBuilder(Uri.UriSchemeHttps, storeWebHost) { Path = "/store/apps/dev", Query = "id=" + Uri.EscapeDataString(publisherId) }.Uri.AbsoluteUri;

    protected override void Update()
    {
        if (!GameObject.Exists(ads)) ads = Engine.Find("ads");
        if (SettingsScreen.OpenOn(GameObject)) return;
        if (!Input.BackReleased) return;
        if (isENV) isENV = false;
        else if (isPlay) isPlay = false;
        else if (!isQuit)
        {
            isQuit = true;
            if (GameObject.Exists(ads))
            {
                ads!.SendMessage("AdsCallReceive", 5);
                ads.SendMessage("AdsCallReceive", 3);
            }
            Log.Info("Quit!");
        }
    }

    protected override void OnGui()
    {
        AutoResize((int)native_width, (int)native_height);
        if (SettingsScreen.OpenOn(GameObject)) return;
        if (!isPlay && !isQuit && !isENV) MainMenu();
        if (isQuit && !isPlay && !isENV) QuitConfirmation();
        bool onReturn = Store.GetInt(Progress.IsStage) == 1;
        if (!(isPlay || isENV || (onReturn && !isQuit))) return;
        if (isPlay) LevelGrid();
        if (isENV || Store.GetInt(Progress.IsStage) == 1) EnvironmentChoice();
        if (isloading) LoadingScreen();
    }

    private void MainMenu()
    {
        Gui.DrawTexture(new Rect(0, 0, 1280, 800), bkgrnd, nameof(bkgrnd));
        // Progress that will not be kept must not come as a surprise after an evening's play.
        if (Store is BrindleCup.Platform.Storage.MemoryStore { Warning: { } warning })
            Gui.Label(new Rect(40, 18, 1200, 40), warning, warningText, nameof(warningText));
        Gui.Label(new Rect(14, 770, 160, 22), "v" + BrindleCup.Platform.Services.BuildInfo.Version, versionText, nameof(versionText));
        if (Gui.Button(new Rect(347, 520, 273, 113), "", playBtn, nameof(playBtn))) isENV = true;
        // Back from a level the world choice covers this screen: its links and sound switch are out of
        // sight, so they are not issued at all and touches there reach the world cards on top.
        if (Store.GetInt(Progress.IsStage) == 1) return;
        if (Gui.Button(new Rect(670, 630, 80, 81), "", likeBtn, nameof(likeBtn))) App.OpenLink(StorePageLink);
        if (Gui.Button(new Rect(660, 520, 273, 113), "", moreBtn, nameof(moreBtn)) && storeWebHost.Length > 0) App.OpenLink(PublisherPageLink);
        if (Gui.Button(new Rect(810, 630, 80, 81), "", settingsBtn, nameof(settingsBtn))) GetComponent<SettingsScreen>()?.Open();
        int soundOff = Store.GetInt(Progress.SoundOff);
        if (soundOff == 0)
        {
            if (Gui.Button(new Rect(530, 630, 80, 81), "", soundBtn, nameof(soundBtn)))
            {
                Store.SetInt(Progress.SoundOff, 1);
                MenuAudio?.Stop();
            }
        }
        else if (soundOff == 1)
        {
            if (Gui.Button(new Rect(530, 630, 80, 81), "", soundBtnOff, nameof(soundBtnOff)))
            {
                Store.SetInt(Progress.SoundOff, 0);
                MenuAudio?.Play();
            }
        }
    }

    private void QuitConfirmation()
    {
        Gui.DrawTexture(new Rect(0, 0, 1280, 800), quitShade, nameof(quitShade));
        Gui.DrawTexture(new Rect(185, 190, 920, 493), quitBG, nameof(quitBG));
        if (Gui.Button(new Rect(382, 504, 258, 101), "", yesBtn, nameof(yesBtn))) App.Quit();
        if (Gui.Button(new Rect(658, 504, 258, 101), "", noBtn, nameof(noBtn), chosenFirst: true))
        {
            isQuit = false;
            if (GameObject.Exists(ads)) ads!.SendMessage("AdsCallReceive", 2);
        }
    }

    /// <summary>Top-left corner of stage slot n (1..20); slots are 158 x 158 on a step of 156.</summary>
    internal static (float X, float Y) SlotPosition(int n) => n switch
    {
        <= 8 => (18 + 156 * (n - 1), 143),
        <= 16 => (18 + 156 * (n - 9), 320),
        _ => (330 + 156 * (n - 17), 497),
    };

    private static readonly float[] LabelX = { 85, 243, 401, 559, 717, 875, 1033, 1181 };

    /// <summary>Top-left corner of the 10 x 10 number label of stage n.</summary>
    internal static (float X, float Y) LabelPosition(int n) => n switch
    {
        <= 8 => (LabelX[n - 1], 210),
        <= 16 => (LabelX[n - 9], 388),
        _ => (LabelX[n - 17 + 2], 566),
    };

    private void LevelGrid()
    {
        Gui.DrawTexture(new Rect(0, 0, 1280, 800), levelBG, nameof(levelBG));
        if (Gui.Button(new Rect(36, 41, 70, 67), "", backBtn, nameof(backBtn))) isPlay = false;
        for (int n = 1; n <= Progress.StagesPerEnvironment; n++)
        {
            var (x, y) = SlotPosition(n);
            var rect = new Rect(x, y, 158, 158);
            if (n > 1 && Store.GetInt(Progress.LevelLock(Progress.LevelNumber(env, n))) == 1)
            {
                Gui.DrawTexture(rect, lockShade, nameof(lockShade));
                continue;
            }
            if (Gui.Button(rect, "", LevelStyles.Get(this, n), LevelStyles.Name(n), chosenFirst: n == 1))
            {
                Store.SetInt(Progress.CurStage, n);
                StartSequence(ShowAd());
            }
        }
        for (int n = 1; n <= Progress.StagesPerEnvironment; n++)
        {
            var (x, y) = LabelPosition(n);
            Gui.Label(new Rect(x, y, 10, 10), n.ToString("00", CultureInfo.InvariantCulture), LevelLabelStyles.Get(this, n), LevelLabelStyles.Name(n));
        }
    }

    private void EnvironmentChoice()
    {
        Gui.DrawTexture(new Rect(0, 0, 1280, 800), playBG, nameof(playBG));
        if (Gui.Button(new Rect(220, 145, 266, 266), "", env1, nameof(env1))) ChooseEnvironment(1);
        EnvironmentSlot(2, new Rect(508, 145, 266, 266), lockBG2, env2);
        EnvironmentSlot(3, new Rect(795, 145, 266, 266), lockBG3, env3);
        EnvironmentSlot(4, new Rect(370, 432, 266, 266), lockBG4, env4);
        EnvironmentSlot(5, new Rect(660, 432, 266, 266), lockBG5, env5);
    }

    private void EnvironmentSlot(int k, Rect rect, Texture? locked, GuiStyle? button)
    {
        string k1 = k.ToString(CultureInfo.InvariantCulture);
        int value = Store.GetInt(Progress.EnvLock(k));
        if (value == 1)
        {
            Gui.DrawTexture(rect, locked, "lockBG" + k1);
        }
        else if (value == 0 && Gui.Button(rect, "", button, "env" + k1))
        {
            if (k == 2) Log.Info("Button2");
            ChooseEnvironment(k);
        }
    }

    private void ChooseEnvironment(int k)
    {
        Store.SetInt(Progress.Env, k);
        env = k;
        isENV = false;
        isPlay = true;
        Store.SetInt(Progress.IsStage, 0);
    }

    private void LoadingScreen()
    {
        Gui.DrawTexture(new Rect(0, 0, 1280, 800), loading, nameof(loading));
        Gui.Label(new Rect(610, 400, 10, 10), "LOADING...", loadingText, nameof(loadingText));
    }

    /// <summary>Whether an environment's sounds are made (they are made in the background; the loading screen waits for them).</summary>
    public Func<int, bool> levelSoundsReady = _ => true;

    /// <summary>Starts whatever an environment's hole can have made before its scene loads (the loading screen's wait covers it).</summary>
    public Action<int> prepareLevel = _ => { };

    /// <summary>
    /// The loading sequence: the loading screen for 1.5 s of game time (longer if the environment's music is
    /// still being made), the ad requests, then the environment's scene.
    /// </summary>
    public System.Collections.IEnumerator ShowAd()
    {
        isloading = true;
        prepareLevel(env);
        if (Progress.SceneOf(env) is { } coming) Engine.ExpectScene(coming);
        yield return new WaitForSeconds(1.5f);
        while (!levelSoundsReady(env)) yield return null;
        // The player asked to quit while waiting: the confirmation stays and no level starts under it.
        if (isQuit)
        {
            isloading = false;
            yield break;
        }
        if (GameObject.Exists(ads))
        {
            if (Store.GetInt(Progress.InterFirst) == 1) ads!.SendMessage("AdsCallReceive", 1);
            ads!.SendMessage("AdsCallReceive", 3);
        }
        var scene = Progress.SceneOf(env);
        if (scene is not null) Engine.LoadScene(scene);
    }
}
