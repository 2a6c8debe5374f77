using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Core;

namespace BrindleCup.Game;

/// <summary>Knocks when the ball hits a wall or an obstacle, louder for harder hits.</summary>
public sealed class ImpactSounds : Component
{
    /// <summary>Impacts slower than this make no sound (the ball settling, rolling along a wall).</summary>
    public const float MinimumSpeed = 0.25f;

    public Func<float, AudioClip?> Clips { get; set; } = _ => null;

    protected override void OnCollide(Collider other, float approachSpeed)
    {
        if (approachSpeed < MinimumSpeed || other.IsTrigger) return;
        if (Store.GetInt(Progress.SoundOff) != 0) return;
        // Only walls and obstacles knock; the floor the ball rolls on does not.
        if (other.Material is { Restitution: < 0.3f }) return;
        var clip = Clips(approachSpeed);
        if (clip is null) return;
        GetComponent<AudioSource>()?.PlayOneShot(clip, Math.Clamp(approachSpeed / 4f, 0.25f, 1f));
    }
}
