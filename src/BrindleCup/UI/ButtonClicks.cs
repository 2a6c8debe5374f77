using BrindleCup.Game;
using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Core;

namespace BrindleCup.UI;

/// <summary>
/// Plays the button click on the object's audio source whenever a button of the screen is clicked, unless
/// sound is off. The stroke button is left out: the putt itself answers it.
/// </summary>
public sealed class ButtonClicks : Component
{
    private long seen;

    public AudioClip? click;

    protected override void Start() => seen = Gui.Clicks;

    protected override void OnGui()
    {
        if (Gui.Clicks == seen) return;
        seen = Gui.Clicks;
        if (Gui.LastClicked == "hitBtn" || Store.GetInt(Progress.SoundOff) != 0) return;
        GetComponent<AudioSource>()?.PlayOneShot(click, 1f);
    }
}
