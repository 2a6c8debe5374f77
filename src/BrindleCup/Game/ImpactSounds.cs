using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Core;

namespace BrindleCup.Game;

/// <summary>Knocks when the ball hits a wall or an obstacle, louder and brighter for harder hits.</summary>
public sealed class ImpactSounds : Component
{
    /// <summary>Impacts slower than this make no sound (the ball settling, rolling along a wall).</summary>
    public const float MinimumSpeed = 0.25f;

    /// <summary>The knock for an impact speed: which clip, at what volume (the sounds own the curve).</summary>
    public Func<float, (AudioClip? Clip, float Volume)> Knock { get; set; } = _ => (null, 0f);

    protected override void OnCollide(Collider other, float approachSpeed)
    {
        if (approachSpeed < MinimumSpeed || other.IsTrigger) return;
        if (Store.GetInt(Progress.SoundOff) != 0) return;
        // Only walls and obstacles knock; the floor the ball rolls on does not.
        if (other.Material is { Restitution: < 0.3f }) return;
        var (clip, volume) = Knock(approachSpeed);
        if (clip is null) return;
        GetComponent<AudioSource>()?.PlayOneShot(clip, volume);
    }
}
