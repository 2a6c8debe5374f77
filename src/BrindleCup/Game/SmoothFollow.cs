using System.Numerics;
using BrindleCup.Platform.Core;

namespace BrindleCup.Game;

/// <summary>
/// The follow camera: after every frame's updates it sits <see cref="distance"/> behind the ball along its
/// current heading, eases its height towards <see cref="height"/> above the ball and looks at it. It
/// follows the ball where the ball is drawn this frame (between physics steps), so it moves with it in
/// every frame instead of standing still in the frames no step ran. Holding the overview action lifts it
/// over the hole.
/// </summary>
public sealed partial class SmoothFollow : Component
{
    public static GameObject? target;
    public static float distance = 1.3f;
    public static float height = 0.8f;

    public float heightDamping;

    public SmoothFollow()
    {
        heightDamping = 2f;
    }

    protected override void Start()
    {
        distance = 1.3f;
        height = 0.8f;
    }

    protected override void AfterUpdate()
    {
        if (!GameObject.Exists(target)) return;
        var cam = GameObject;
        var t = Engine.RenderPlacement(target!).Position;
        float wantedHeight = t.Y + height;
        float heading = FollowHeading() * MathF.PI / 180f;
        float a = cam.Position.Y;
        float newHeight = a + (wantedHeight - a) * Math.Clamp(heightDamping * Time.DeltaTime, 0f, 1f);
        cam.Position = new Vector3(t.X - distance * MathF.Sin(heading), newHeight, t.Z - distance * MathF.Cos(heading));
        cam.LookAt(t, Vector3.UnitY);
        Overview(t);
    }

    protected override void OnTrigger(Collider other)
    {
        // The camera backs away from solid scenery it runs into, not from the ball or from trigger volumes
        // such as the cup or the out-of-bounds zones.
        if (other.IsTrigger || other.GameObject.Tag == "ball") return;
        Log.Info("Camera in touch!");
        distance += 0.01f;
        height += 0.01f;
    }
}
