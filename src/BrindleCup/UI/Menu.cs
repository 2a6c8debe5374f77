using BrindleCup.Game;
using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;

namespace BrindleCup.UI;

/// <summary>
/// The main menu: first-run set-up, menu music, and (with the screens) the environment choice, level grid,
/// quit confirmation and loading screen.
/// </summary>
public sealed partial class Menu : Component
{
    private float native_width;
    private float native_height;
    private bool isENV;
    private int env;
    private bool isPlay;
    private bool isQuit;

    public bool isloading;

    /// <summary>The ads object; looked up by name whenever it is missing.</summary>
    public GameObject? ads;

    public Menu()
    {
        native_width = 1280;
        native_height = 800;
    }

    internal float NativeWidth => native_width;

    internal float NativeHeight => native_height;

    internal bool IsEnvOpen => isENV;

    internal bool IsGridOpen => isPlay;

    internal bool IsQuitOpen => isQuit;

    internal int ChosenEnv => env;

    private AudioSource? MenuAudio => GetComponent<AudioSource>();

    protected override void Start()
    {
        if (Store.GetInt(Progress.Env) == 0) Store.SetInt(Progress.Env, 1);
        if (Store.GetInt(Progress.SoundOff) == 0) MenuAudio?.Play();
        if (Store.GetInt(Progress.Lock) == 0) Locking();
        if (UnlockAllOnStart) UnLock();
    }
}
