using System.Numerics;
using BrindleCup.Platform.Core;

namespace BrindleCup.Game;

/// <summary>Turns the follow camera to look down the fairway when a course is built.</summary>
public sealed class TeeView : Component
{
    /// <summary>Heading in degrees: 0 looks along +z, 90 along +x.</summary>
    public float Heading { get; set; }

    protected override void Start()
    {
        var cam = Engine.Find("Main Camera");
        var ball = Engine.FindWithTag("ball");
        if (cam is null || ball is null) return;
        float h = Heading * MathF.PI / 180f;
        var at = ball.Position;
        cam.Position = new Vector3(at.X - 1.3f * MathF.Sin(h), at.Y + 0.8f, at.Z - 1.3f * MathF.Cos(h));
        cam.Rotation = Transforms.FromYaw(Heading);
        cam.LookAt(at, Vector3.UnitY);
    }
}
