using System.Numerics;
using BrindleCup.Platform.Core;

namespace BrindleCup.Game;

/// <summary>How a moving obstacle moves: sliding to and fro, or turning about an axis.</summary>
public sealed class ObstacleMotion : Component
{
    public Vector3 Origin { get; set; }

    public Quaternion BaseRotation { get; set; } = Quaternion.Identity;

    /// <summary>Slide offset at the far end of the swing, world units.</summary>
    public Vector3 Travel { get; set; }

    public float Period { get; set; } = 4f;

    /// <summary>Turning axis (object space) and rate in degrees a second; zero for none.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    public float DegreesPerSecond { get; set; }

    public float Phase { get; set; }

    private double startedAt;

    protected override void Start()
    {
        startedAt = Time.Time;
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        // Game time since the hole began drives it: a pause freezes the obstacle, and every play of the
        // hole sees the same motion.
        float t = (float)(Time.Time - startedAt) + Phase;
        if (Travel != Vector3.Zero)
        {
            float s = 0.5f - 0.5f * MathF.Cos(MathF.Tau * t / Period);
            GameObject.LocalPosition = Origin + Travel * s;
        }
        if (DegreesPerSecond != 0f)
        {
            float a = DegreesPerSecond * t * MathF.PI / 180f;
            GameObject.LocalRotation = BaseRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), a);
        }
    }
}
