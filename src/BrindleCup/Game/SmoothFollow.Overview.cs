using System.Numerics;
using BrindleCup.Platform.Input;

namespace BrindleCup.Game;

// The overview: while its action is held the camera rises over the middle of ball and cup, high enough to
// see both, and comes back down to the ball when it is let go. The follow pose underneath keeps being
// worked out from the heading, so nothing of the aim changes.
public sealed partial class SmoothFollow
{
    /// <summary>Seconds the camera takes to rise to the overview or come back down.</summary>
    public const float OverviewSeconds = 0.35f;

    private float overviewBlend;
    private float heading = float.NaN;

    /// <summary>How far the camera is into the overview, 0 (following) to 1 (overview).</summary>
    public float OverviewBlend => overviewBlend;

    // In the overview the camera looks elsewhere; the follow pose keeps the heading it had.
    private float FollowHeading() => overviewBlend > 0f && !float.IsNaN(heading) ? heading : GameObject.Yaw;

    private void Overview(Vector3 ball)
    {
        bool want = Input.Held(InputAction.Overview);
        float step = Time.UnscaledDeltaTime / OverviewSeconds;
        overviewBlend = Math.Clamp(overviewBlend + (want ? step : -step), 0f, 1f);
        var cam = GameObject;
        // The follow pose's heading, from before the overview tilted the camera.
        if (overviewBlend == 0f || float.IsNaN(heading)) heading = cam.Yaw;
        if (overviewBlend == 0f) return;

        var cup = Engine.Find("Hole")?.Position ?? ball;
        var middle = (ball + cup) / 2f;
        float span = MathF.Max(Vector3.Distance(new Vector3(ball.X, 0, ball.Z), new Vector3(cup.X, 0, cup.Z)), 2f);
        float h = heading * MathF.PI / 180f;
        var back = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
        var high = middle - back * (span * 0.35f) + new Vector3(0f, span * 1.1f + 1.5f, 0f);
        float s = overviewBlend * overviewBlend * (3f - 2f * overviewBlend);
        cam.Position = Vector3.Lerp(cam.Position, high, s);
        cam.LookAt(Vector3.Lerp(ball, middle, s), Vector3.UnitY);
    }
}
