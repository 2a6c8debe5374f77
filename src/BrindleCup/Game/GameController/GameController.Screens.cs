/*
 * Runs the screens of a hole from the state flags isgp, isRO, isgo, isEnd and stageEnd, which the
 * buttons drawn here also change. OnGui sets the canvas scale, gives way to a build error or open
 * settings, then draws the end screens, the playing screen or one panel. A button takes effect
 * inside the pass that draws it, by flipping a flag, setting Time.TimeScale or loading a scene.
 * Pausing sets the time scale to 0, so each way out of the pause panel back to play or to another
 * scene sets it to 1.
 */
using System.Globalization;
using System.Numerics;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Input;

namespace BrindleCup.Game;

// The in-game screens, all in one GUI pass: heads-up display and meter while playing; pause, level
// complete and game over over a backdrop; environment complete and game complete after a 20th hole.
public sealed partial class GameController
{
    /// <summary>
    /// Each draw call also passes the field's name through nameof, so renaming one of these fields
    /// changes the string Gui receives.
    /// </summary>
    public Texture? bkgrnd;
    public Texture? pauseBG;
    public Texture? levelBG;
    public Texture? goBG;
    public Texture? starBG;
    public Texture? star1;
    public Texture? star2;
    public Texture? star3;
    public Texture? parLogo;
    public Texture? bestLogo;
    public Texture? turnLogo;
    public Texture? theEnd;
    public Texture? theEnd2;
    public GuiStyle? pauseBtn;
    public GuiStyle? settingsBtn;
    public GuiStyle? resumeBtn;
    public GuiStyle? restartBtn;
    public GuiStyle? menuBtn;
    public GuiStyle? menuBtn2;
    public GuiStyle? nextBtn;
    public GuiStyle? stagesBtn;
    public GuiStyle? parText;
    public GuiStyle? bestText;
    public GuiStyle? turnText;
    public GuiStyle? errorText;

    /// <summary>
    /// NextPressed sets stageEnd after stage 20 of environments 1 to 4, and isEnd after stage 20 of
    /// environment 5.
    /// </summary>
    public bool stageEnd;
    public bool isEnd;

    /// <summary>
    /// Canvas units, not pixels: the matrix set at the top of OnGui scales them to the window.
    /// </summary>
    private static readonly Rect FullScreen = new(0, 0, 1280, 800);
    private static readonly Rect Panel = new(185, 190, 920, 493);
    private static readonly Rect StarStrip = new(490, 395, 308, 107);

    protected override void OnGui()
    {
        // Width and height scale separately, so the canvas fills the window and stretches when the
        // proportions differ. It must come before the first draw.
        Gui.Matrix = GuiContext.TRS(Vector3.Zero, Quaternion.Identity, new Vector3(Gui.ScreenWidth / native_width, Gui.ScreenHeight / native_height, 1f));
        if (BuildError is not null)
        {
            CannotBuildScreen(BuildError);
            return;
        }
        // Leaving here keeps the buttons beneath the settings neither drawn nor live.
        if (BrindleCup.UI.SettingsScreen.OpenOn(GameObject)) return;

        if (isEnd)
        {
            // NextPressed raises the end flag while isRO is still set; clearing it keeps the
            // level-complete panel from being drawn over this screen.
            isRO = false;
            Gui.DrawTexture(FullScreen, theEnd, nameof(theEnd));
            if (Gui.Button(new Rect(520, 570, 258, 101), "", menuBtn, nameof(menuBtn))) GoToMenu();
        }
        if (stageEnd)
        {
            isRO = false;
            Gui.DrawTexture(FullScreen, theEnd2, nameof(theEnd2));
            if (Gui.Button(new Rect(520, 440, 258, 101), "", menuBtn, nameof(menuBtn))) GoToMenu();
            if (Gui.Button(new Rect(520, 570, 258, 101), "", stagesBtn, nameof(stagesBtn)))
            {
                Store.SetInt(Progress.IsStage, 1);
                GoToMenu();
            }
        }
        // The meter's stroke button lies under the level-complete and game-over buttons: it is neither drawn
        // nor live while they are up.
        if (!Ball.betShot && !isEnd && !stageEnd && !isgp && !isRO && !isgo) MeterBlock();
        // Unlike the meter, the display stays up while betShot is set. Its pause button sets isgp,
        // so the same pass carries on to the backdrop and pause panel.
        if (!isgp && !isgo && !isRO && !isEnd && !stageEnd) HeadsUpDisplay();
        if (!isgp && !isRO && !isgo) return;

        Gui.DrawTexture(FullScreen, bkgrnd, nameof(bkgrnd));
        // Each panel needs the other two flags off; with two set, only the backdrop shows.
        if (isgp && !isRO && !isgo) PauseScreen();
        else if (isRO && !isgp && !isgo)
        {
            // Called on every pass but acts once, and before the buttons, so no press can leave
            // with the result unsaved.
            KeepResult();
            LevelCompleteScreen();
        }
        else if (isgo && !isgp && !isRO) GameOverScreen();
    }

    private void HeadsUpDisplay()
    {
        if (Gui.Button(new Rect(1194, 15, 78, 84), "", pauseBtn, nameof(pauseBtn), InputAction.Pause))
        {
            isgp = true;
            // isAds limits the message to one per pause; Resume clears it for the next.
            if (!isAds && GameObject.Exists(ads))
            {
                isAds = true;
                ads!.SendMessage("AdsCallReceive", 1);
            }
            // Stops game time, which the meter's 0.2 s steps wait on.
            Time.TimeScale = 0f;
        }
        Gui.DrawTexture(new Rect(0, 65, 190, 43), parLogo, nameof(parLogo));
        Gui.DrawTexture(new Rect(0, 114, 190, 43), bestLogo, nameof(bestLogo));
        Gui.DrawTexture(new Rect(0, 164, 190, 43), turnLogo, nameof(turnLogo));
        Gui.Label(new Rect(130, 82, 10, 10), PAR.ToString(CultureInfo.InvariantCulture), parText, nameof(parText));
        Gui.Label(new Rect(130, 131, 10, 10), BEST.ToString(CultureInfo.InvariantCulture), bestText, nameof(bestText));
        Gui.Label(new Rect(130, 180, 10, 10), Ball.turn.ToString(CultureInfo.InvariantCulture), turnText, nameof(turnText));
    }

    /// <summary>Longest line of the build error on screen, in characters; longer messages wrap at spaces.</summary>
    internal const int ErrorLineLength = 60;

    private void CannotBuildScreen(string error)
    {
        Gui.DrawTexture(FullScreen, bkgrnd, nameof(bkgrnd));
        Gui.Label(new Rect(140, 200, 1000, 60), "This hole cannot be played", errorText, nameof(errorText));
        var lines = WrapText(error, ErrorLineLength);
        // Lines are 44 units apart: the seventh (i = 6) spans 554 to 594, the last to fit above
        // the button at 600.
        for (int i = 0; i < lines.Count; i++)
            Gui.Label(new Rect(140, 290 + i * 44, 1000, 40), lines[i], errorText, nameof(errorText));
        if (Gui.Button(new Rect(511, 600, 258, 101), "", menuBtn, nameof(menuBtn))) GoToMenu();
    }

    /// <summary>Splits text into lines of at most <paramref name="width"/> characters, at spaces where it can.</summary>
    internal static List<string> WrapText(string text, int width)
    {
        // Blank paragraphs add no line, so empty text gives an empty list. The width must be at
        // least 1, or the loop would cut nothing and never end.
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            string rest = paragraph.Trim();
            while (rest.Length > width)
            {
                // The search runs back from index width itself, so a space just past a full line
                // counts: "abc def ghi" at width 7 cuts at 7 into "abc def" and "ghi".
                int cut = rest.LastIndexOf(' ', width);
                // No space in reach: the word is split, so "abcdefghij" at width 4 gives "abcd",
                // "efgh", "ij".
                if (cut <= 0) cut = width;
                lines.Add(rest[..cut].TrimEnd());
                rest = rest[cut..].TrimStart();
            }
            if (rest.Length > 0) lines.Add(rest);
        }
        return lines;
    }

    private void PauseScreen()
    {
        Gui.DrawTexture(Panel, pauseBG, nameof(pauseBG));
        if (Gui.Button(new Rect(518, 504, 258, 101), "", restartBtn, nameof(restartBtn)))
        {
            Time.TimeScale = 1f;
            RestartLevel();
        }
        // Answers the same input action as the pause button, so one control both pauses and
        // resumes.
        if (Gui.Button(new Rect(795, 510, 258, 101), "", resumeBtn, nameof(resumeBtn), InputAction.Pause, chosenFirst: true, chosable: true))
        {
            isgp = false;
            isAds = false;
            Time.TimeScale = 1f;
        }
        if (Gui.Button(new Rect(242, 504, 258, 101), "", menuBtn, nameof(menuBtn))) GoToMenu();
        if (Gui.Button(new Rect(1010, 210, 70, 70), "", settingsBtn, nameof(settingsBtn))) GetComponent<BrindleCup.UI.SettingsScreen>()?.Open();
    }

    private void LevelCompleteScreen()
    {
        Gui.DrawTexture(Panel, levelBG, nameof(levelBG));
        // All these draws share one rectangle, so the last one made lies on top: with st1 and st2
        // set, star2 covers star1.
        if (stars == 3) Gui.DrawTexture(StarStrip, star3, nameof(star3));
        if (stars == 2) Gui.DrawTexture(StarStrip, star2, nameof(star2));
        if (stars == 1) Gui.DrawTexture(StarStrip, star1, nameof(star1));
        if (st1) Gui.DrawTexture(StarStrip, star1, nameof(star1));
        if (st2) Gui.DrawTexture(StarStrip, star2, nameof(star2));
        if (st3) Gui.DrawTexture(StarStrip, star3, nameof(star3));
        if (Gui.Button(new Rect(242, 504, 258, 101), "", menuBtn2, nameof(menuBtn2))) GoToMenu();
        if (Gui.Button(new Rect(795, 510, 258, 101), "", nextBtn, nameof(nextBtn), chosenFirst: true)) NextPressed();
        if (Gui.Button(new Rect(520, 504, 258, 101), "", restartBtn, nameof(restartBtn)))
        {
            RestartLevel();
            Time.TimeScale = 1f;
        }
    }

    private void GameOverScreen()
    {
        Gui.DrawTexture(Panel, goBG, nameof(goBG));
        Gui.DrawTexture(StarStrip, starBG, nameof(starBG));
        if (Gui.Button(new Rect(382, 504, 258, 101), "", menuBtn2, nameof(menuBtn2))) GoToMenu();
        if (Gui.Button(new Rect(658, 504, 258, 101), "", restartBtn, nameof(restartBtn)))
        {
            RestartLevel();
            Time.TimeScale = 1f;
        }
    }

    private void NextPressed()
    {
        // Read before unlock_next, which moves the stored stage on.
        int s = Store.GetInt(Progress.CurStage);
        if (ENV is >= 1 and <= 4)
        {
            Log.Info("in the ENVs");
            if (s == 20)
            {
                // After stage 20 unlock_next loads no scene, so this flag brings up the
                // environment-complete screen in the current one.
                stageEnd = true;
                unlock_next();
                setBest();
            }
            else
            {
                unlock_next();
                Time.TimeScale = 1f;
                // setBest files the score under counter, which unlock_next does not assign, so
                // moving on first leaves the entry unchanged.
                setBest();
            }
        }
        else if (ENV == 5)
        {
            if (s == 20)
            {
                // No environment follows the fifth, so unlock_next is not called.
                isEnd = true;
                setBest();
            }
            else
            {
                unlock_next();
                Time.TimeScale = 1f;
                setBest();
            }
        }
    }

    private void GoToMenu()
    {
        Time.TimeScale = 1f;
        Engine.LoadScene(Progress.MenuScene);
    }

    /// <summary>Loads this environment's scene again, which replays the stage in "curStage".</summary>
    private void RestartLevel()
    {
        // An environment without a scene leaves the current screen up.
        var scene = Progress.SceneOf(ENV);
        if (scene is not null) Engine.LoadScene(scene);
    }
}
