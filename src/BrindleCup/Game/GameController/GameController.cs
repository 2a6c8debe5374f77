using System.Numerics;
using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Core;

namespace BrindleCup.Game;

/// <summary>
/// Runs one level of an environment scene: resets the per-level state, reads which level to play, starts
/// the level music, builds the course from its template and loads par and best. Also carries the power
/// meter, the in-game screens and the hole results (other partial files).
/// </summary>
public sealed partial class GameController : Component
{
    // Per-level state shared with the ball, the meter and the screens; reset at every level start.
    public static int PAR;
    public static int BEST;
    public static int stars;
    public static bool needleMove;
    public static bool needleMove2;
    public static bool isRO;
    public static bool isgo;

    private float native_width;
    private float native_height;

    /// <summary>The instance built for level 24 or 36, lifted after it is made.</summary>
    public GameObject? tempEnv;

    public int level;
    public int ENV;

    /// <summary>Level number of the course <see cref="Init"/> built; 0 if none.</summary>
    public int counter;

    /// <summary>Why the course of this level could not be built ("file:line: what was expected"); null when it was.</summary>
    public string? BuildError { get; private set; }

    public bool isgp;
    public bool isAds;

    /// <summary>The ads object; looked up by name whenever it is missing.</summary>
    public GameObject? ads;

    public Prefab? pre1;
    public Prefab? pre2;
    public Prefab? pre3;
    public Prefab? pre4;
    public Prefab? pre5;
    public Prefab? pre6;
    public Prefab? pre7;
    public Prefab? pre8;
    public Prefab? pre9;
    public Prefab? pre10;
    public Prefab? pre11;
    public Prefab? pre12;
    public Prefab? pre13;
    public Prefab? pre14;
    public Prefab? pre15;
    public Prefab? pre16;
    public Prefab? pre17;
    public Prefab? pre18;
    public Prefab? pre19;
    public Prefab? pre20;
    public Prefab? pre21;
    public Prefab? pre22;
    public Prefab? pre23;
    public Prefab? pre24;
    public Prefab? pre25;
    public Prefab? pre26;
    public Prefab? pre27;
    public Prefab? pre28;
    public Prefab? pre29;
    public Prefab? pre30;
    public Prefab? pre31;
    public Prefab? pre32;
    public Prefab? pre33;
    public Prefab? pre34;
    public Prefab? pre35;
    public Prefab? pre36;
    public Prefab? pre37;
    public Prefab? pre38;
    public Prefab? pre39;
    public Prefab? pre40;
    public Prefab? pre41;
    public Prefab? pre42;
    public Prefab? pre43;
    public Prefab? pre44;
    public Prefab? pre45;
    public Prefab? pre46;
    public Prefab? pre47;
    public Prefab? pre48;
    public Prefab? pre49;
    public Prefab? pre50;
    public Prefab? pre51;
    public Prefab? pre52;
    public Prefab? pre53;
    public Prefab? pre54;
    public Prefab? pre55;
    public Prefab? pre56;
    public Prefab? pre57;
    public Prefab? pre58;
    public Prefab? pre59;
    public Prefab? pre60;
    public Prefab? pre61;
    public Prefab? pre62;
    public Prefab? pre63;
    public Prefab? pre64;
    public Prefab? pre65;
    public Prefab? pre66;
    public Prefab? pre67;
    public Prefab? pre68;
    public Prefab? pre69;
    public Prefab? pre70;
    public Prefab? pre71;
    public Prefab? pre72;
    public Prefab? pre73;
    public Prefab? pre74;
    public Prefab? pre75;
    public Prefab? pre76;
    public Prefab? pre77;
    public Prefab? pre78;
    public Prefab? pre79;
    public Prefab? pre80;
    public Prefab? pre81;
    public Prefab? pre82;
    public Prefab? pre83;
    public Prefab? pre84;
    public Prefab? pre85;
    public Prefab? pre86;
    public Prefab? pre87;
    public Prefab? pre88;
    public Prefab? pre89;
    public Prefab? pre90;
    public Prefab? pre91;
    public Prefab? pre92;
    public Prefab? pre93;
    public Prefab? pre94;
    public Prefab? pre95;
    public Prefab? pre96;
    public Prefab? pre97;
    public Prefab? pre98;
    public Prefab? pre99;
    public Prefab? pre100;

    private static readonly NumberedFields<Prefab> Templates = new(typeof(GameController), "pre", Progress.Levels);

    public GameController()
    {
        native_width = 1280;
        native_height = 800;
    }

    private AudioSource? OwnAudio => GetComponent<AudioSource>();

    protected override void Start()
    {
        PAR = 0;
        BEST = 0;
        stars = 0;
        needleMove = false;
        needleMove2 = false;
        isRO = false;
        isgo = false;
        // A cup pull of the last level must not change how this one plays.
        PhysicsWorld.Gravity = Platform.Physics.PhysicsWorld.DefaultGravity;

        level = Store.GetInt(Progress.CurStage);
        ENV = Store.GetInt(Progress.Env);
        if (level is < 1 or > Progress.StagesPerEnvironment || ENV is < 1 or > Progress.Environments)
        {
            // A save edited by hand or written by another version: there is no such hole to set up.
            Log.Warning($"The saved hole (env {ENV}, curStage {level}) is not one of this game's; opening the menu.");
            Engine.LoadScene(Progress.MenuScene);
            return;
        }
        if (Store.GetInt(Progress.MusicOff) == 0) OwnAudio?.Play();
        Init();
        // A hole that could not be built was never played: nothing about it is saved.
        if (BuildError is null) Store.SetInt(Progress.InterFirst, 1);
    }

    protected override void Update()
    {
        if (!GameObject.Exists(ads)) ads = Engine.Find("ads");
        if (BuildError is not null)
        {
            if (Input.BackReleased) GoToMenu();
            return;
        }
        if (Time.TimeScale == 0f) return;
        if (!Input.Focused && !isRO && !isgo)
        {
            // The player is elsewhere: the hole waits on the pause screen, and no ad is asked for.
            isgp = true;
            Time.TimeScale = 0f;
            return;
        }
        if (Input.BackReleased)
        {
            isgp = true;
            if (!isAds && GameObject.Exists(ads))
            {
                isAds = true;
                ads!.SendMessage("AdsCallReceive", 1);
            }
            Time.TimeScale = 0f;
        }
        if (needleMove)
        {
            StartSequence(PowerBar1());
            needleMove = false;
        }
        if (needleMove2)
        {
            StartSequence(PowerBar2());
            needleMove2 = false;
        }
    }

    /// <summary>Builds the course of (<see cref="ENV"/>, <see cref="level"/>) from its template, with its placement adjustments.</summary>
    public void Init()
    {
        if (level is < 1 or > Progress.StagesPerEnvironment || ENV is < 1 or > Progress.Environments) return;
        int n = Progress.LevelNumber(ENV, level);
        if (n == 61) Log.Info("snow");
        var template = Template(n);
        GameObject? instance = null;
        try
        {
            instance = template is null ? null : Engine.Instantiate(template);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The course file is the player's or a designer's to mend; the game goes on around it.
            BuildError = e.Message;
            Log.Error($"level {n} cannot be played: {e.Message}");
            return;
        }
        if (instance is null) Log.Error($"level {n} has no course template");
        var ball = Engine.FindWithTag("ball");
        CourseAdjustments.Apply(n, instance, ball, lifted => tempEnv = lifted);
        PAR = Store.GetInt(Progress.Par(n));
        BEST = Store.GetInt(Progress.Best(n));
        counter = n;
    }

    /// <summary>The level template of level n (1..100), or null.</summary>
    public Prefab? Template(int n) => Templates.Get(this, n);

    /// <summary>Fills template slot n (scene data uses it to fill pre1 … pre100).</summary>
    public void SetTemplate(int n, Prefab? prefab) => Templates.Set(this, n, prefab);
}
