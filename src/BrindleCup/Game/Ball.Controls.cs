using System.Numerics;
using BrindleCup.Platform.Input;

namespace BrindleCup.Game;

// Keys, the wheel and the pad aim through the same orbit and zoom operations the drag uses. Zoom steps
// are whole steps of the drag's size, one per 1/60 s of zooming, so the zoom's speed is the same at any
// frame rate.
public sealed partial class Ball
{
    /// <summary>Degrees a second the aim turns with a turning key held or the stick fully over, at orbit speed 1.</summary>
    public const float KeyOrbitRate = 60f;

    /// <summary>Degrees a second the camera turns when it swings round to face the cup.</summary>
    public const float FaceCupRate = 180f;

    /// <summary>Time of zooming that makes one zoom step.</summary>
    public const double ZoomStepSeconds = 1.0 / 60.0;

    /// <summary>Zoom steps a wheel notch makes.</summary>
    public const int WheelZoomSteps = 5;

    private double zoomOwed;
    private int zoomDirection;
    private bool facingCup;

    private float OrbitSpeed => Engine.Settings.OrbitSpeed.Value;

    private void ControlsAim(ref int zoom, ref float zoomSeconds)
    {
        // The overview holds the camera; turning it meanwhile would leave the player aiming blind.
        if (!Input.Held(InputAction.Overview))
        {
            float turn = Input.OrbitAxis * KeyOrbitRate * OrbitSpeed * Time.DeltaTime + Input.OrbitSteps;
            if (turn != 0f)
            {
                facingCup = false;
                Orbit(turn);
            }
            if (Input.Pressed(InputAction.FaceCup)) facingCup = true;
            if (facingCup) TurnTowardsCup();
        }
        if (zoom == 0 && Input.ZoomAxis != 0f)
        {
            zoom = Math.Sign(Input.ZoomAxis);
            zoomSeconds = Time.DeltaTime * MathF.Abs(Input.ZoomAxis);
        }
        int notches = (int)MathF.Round(Input.WheelNotches * WheelZoomSteps);
        for (int i = 0; i < Math.Abs(notches); i++) ZoomStep(Math.Sign(notches));
        // The stroke button from a key strikes along the camera, as a touch on it would.
        if (Input.Pressed(InputAction.Stroke) || Input.Pressed(InputAction.Confirm)) TakeAim();
    }

    private void ZoomFor(float seconds, int direction)
    {
        if (direction == 0 || direction != zoomDirection) zoomOwed = 0;
        zoomDirection = direction;
        if (direction == 0) return;
        zoomOwed += seconds;
        while (zoomOwed >= ZoomStepSeconds - 1e-7)
        {
            ZoomStep(direction);
            zoomOwed -= ZoomStepSeconds;
        }
    }

    /// <summary>Heading in degrees from the ball to the cup (0 along +z, 90 along +x), or null without a cup.</summary>
    internal float? CupHeading()
    {
        var cup = Engine.Find("Hole");
        if (cup is null) return null;
        var to = cup.Position - GameObject.Position;
        if (to.X * to.X + to.Z * to.Z < 1e-6f) return null;
        return MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
    }

    private void TurnTowardsCup()
    {
        var cam = Engine.Find("Main Camera");
        if (CupHeading() is not { } want || cam is null)
        {
            facingCup = false;
            return;
        }
        float delta = Wrap(want - cam.Yaw);
        float most = FaceCupRate * Time.DeltaTime;
        if (MathF.Abs(delta) <= most)
        {
            facingCup = false;
            Orbit(delta);
            return;
        }
        Orbit(MathF.Sign(delta) * most);
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
