using System.Numerics;
using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Physics;

namespace BrindleCup.Game;

/// <summary>
/// The golf ball: turns drags into camera orbit and zoom, fires the stroke the power meter releases, counts
/// strokes, notices when the ball has stopped, ends the attempt at par + 2, holes out and awards stars,
/// and puts the ball back where the last stroke was taken from when it leaves the course.
/// </summary>
public sealed partial class Ball : Component
{
    // Per-level state shared with the meter and the screens; reset by the start routine.
    public static float ForceCo;
    public static bool hitDone;
    public static bool powerDone;
    public static bool betShot;
    public static int turn;

    /// <summary>Pull of the cup on a slow ball right over it.</summary>
    public static readonly Vector3 CupGravity = new(0f, -50f, 0f);

    private const BodyConstraints RestConstraints = BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation;

    private float iPositionX;
    private float iPositionY;
    private float fPositionX;
    private float fPositionY;
    private Vector3 cam_forward;
    private Vector3 resetPos;
    private bool isHole;

    public bool audTrig;
    public AudioClip? lose;
    public AudioClip? win;

    /// <summary>The ads object; looked up by name whenever it is missing.</summary>
    public GameObject? ads;

    public Ball()
    {
        audTrig = true;
    }

    internal Vector3 ResetPosition => resetPos;

    internal Vector3 CamForward => cam_forward;

    internal bool IsHoled => isHole;

    private Rigidbody? Body => GetComponent<Rigidbody>();

    private float Speed => Body?.Speed ?? 0f;

    protected override void Start()
    {
        SmoothFollow.target = Engine.FindWithTag("ball");
        ForceCo = 0;
        hitDone = false;
        powerDone = false;
        betShot = false;
        turn = 0;
        resetPos = GameObject.Position;
    }

    protected override void Update()
    {
        if (!GameObject.Exists(ads)) ads = Engine.Find("ads");
        if (Time.TimeScale == 0f) return;

        // The cup pulls a slow ball in; elsewhere the world's own gravity applies.
        if (Engine.RayCast(GameObject.Position, -Vector3.UnitY, out var hit, float.PositiveInfinity, GameObject) && hit.GameObject.Name == "Hole")
        {
            PhysicsWorld.Gravity = Speed < 0.5f ? CupGravity : Platform.Physics.PhysicsWorld.DefaultGravity;
        }

        if (!isHole && GameObject.Position.Y < FallLimit())
        {
            // Off the course and still falling: whatever let it through, it is out of bounds.
            Log.Info("Out of bounds");
            Halt();
            GameObject.Position = resetPos;
        }

        if (Speed > 0.15f) betShot = true;
        // A ball balanced on an edge its centre has passed is not stopping: held still here it would stay
        // there for good, so it is left to roll off (or back).
        if (betShot && Speed <= 0.15f && HasFloorUnderCentre())
        {
            Halt();
            Invoke(nameof(verifySpeed), 0.5f);
        }

        if (Input.PointerPressed)
        {
            iPositionX = Input.PressPosition.X;
            iPositionY = Input.PressPosition.Y;
        }
        int zoom = 0;
        float zoomSeconds = Time.DeltaTime;
        if (Input.PointerHeld) zoom = Drag();
        ControlsAim(ref zoom, ref zoomSeconds);
        ZoomFor(zoomSeconds, zoom);

        if (hitDone) Fire();
    }

    /// <summary>Turns the camera round the ball, and with it the stroke's direction: positive degrees turn the aim right.</summary>
    public void Orbit(float degrees)
    {
        var cameraObject = Engine.Find("Main Camera");
        cameraObject?.RotateAround(GameObject.Position, Vector3.UnitY, degrees);
        TakeAim();
    }

    /// <summary>One zoom step of the drag: out (−1: distance and height grow within their limits) or in (+1).</summary>
    public static void ZoomStep(int direction)
    {
        if (direction < 0)
        {
            if (SmoothFollow.distance < 4) SmoothFollow.distance += 0.006f;
            if (SmoothFollow.height < 1) SmoothFollow.height += 0.004f;
        }
        else if (direction > 0)
        {
            if (SmoothFollow.distance > 1.4f) SmoothFollow.distance -= 0.006f;
            if (SmoothFollow.height > 1.1f) SmoothFollow.height -= 0.004f;
        }
    }

    // Returns the zoom the drag asks for this frame: −1 out (dragged up), +1 in (down), 0 none.
    private int Drag()
    {
        fPositionX = Input.PointerPosition.X;
        fPositionY = Input.PointerPosition.Y;
        if (fPositionX > iPositionX + 10 || fPositionX < iPositionX - 10)
        {
            Orbit(Time.DeltaTime * (fPositionX - iPositionX) / 2.5f * OrbitSpeed);
        }
        TakeAim();
        if (fPositionY > iPositionY + 10) return -1;
        if (fPositionY < iPositionY - 10) return 1;
        return 0;
    }

    private void TakeAim()
    {
        var main = Engine.MainCamera;
        if (main is not null)
        {
            var f = main.GameObject.Forward;
            cam_forward = new Vector3(f.X, 0, f.Z);
        }
    }

    private void Fire()
    {
        Log.Info("Mar dia");
        // Stop checks queued while the ball was coming to rest belong to the last stroke; one running now
        // would halt and freeze this stroke before it moves (and at par + 2 lose the attempt on the spot).
        CancelInvoke(nameof(verifySpeed));
        var body = Body;
        if (body is not null) body.IsKinematic = false;
        resetPos = GameObject.Position;
        if (body is not null)
        {
            body.Constraints &= ~RestConstraints;
            body.AddForce(new Vector3(ForceCo * cam_forward.X * 40, 0, ForceCo * cam_forward.Z * 40));
        }
        turn += 1;
        ForceCo = 0;
        hitDone = false;
    }

    /// <summary>Half a second after the ball stopped: at rest for the next stroke, or the attempt is lost.</summary>
    public void verifySpeed()
    {
        if (Speed >= 0.05f || !HasFloorUnderCentre()) return;
        // Strokes too weak to move the ball count without a stop check, so the count can pass par + 2:
        // any stop at or beyond it ends the attempt.
        if (turn < GameController.PAR + 2 || isHole)
        {
            betShot = false;
            Halt();
            var body = Body;
            if (body is not null) body.Constraints |= RestConstraints;
            return;
        }
        LoseAttempt();
    }

    private void LoseAttempt()
    {
        if (audTrig)
        {
            if (Store.GetInt(Progress.SoundOff) == 0) GetComponent<AudioSource>()?.PlayOneShot(lose, 1f);
            audTrig = false;
        }
        Log.Info("Game Khatam!");
        if (!GameController.isgo && GameObject.Exists(ads)) ads!.SendMessage("AdsCallReceive", 5);
        GameController.isgo = true;
        Time.TimeScale = 0f;
    }

    protected override void OnTrigger(Collider other)
    {
        var o = other.GameObject;
        if (o.Name.Contains("Hole", StringComparison.Ordinal) && Speed < 0.5f)
        {
            Log.Info("Hole!!");
            isHole = true;
            if (turn <= GameController.PAR + 2)
            {
                GameController.stars = turn <= GameController.PAR ? 3 : turn == GameController.PAR + 1 ? 2 : 1;
                if (audTrig)
                {
                    if (Store.GetInt(Progress.SoundOff) == 0) GetComponent<AudioSource>()?.PlayOneShot(win, 1f);
                    audTrig = false;
                }
                if (!GameController.isRO && Store.GetInt(Progress.CurStage) % 3 == 0 && GameObject.Exists(ads))
                    ads!.SendMessage("AdsCallReceive", 1);
                GameController.isRO = true;
                Time.TimeScale = 0f;
            }
            else if (!GameController.isgo)
            {
                // Holed, but only after the strokes ran out: the attempt is lost, not left on an empty course.
                LoseAttempt();
            }
            Engine.Destroy(GameObject);
        }
        if (o.Tag == "oob")
        {
            Log.Info("Out of bounds");
            Halt();
            GameObject.Position = resetPos;
        }
    }

    /// <summary>How far below the ball's lowest point a floor may lie and still hold it (a ramp's slant, a tile's seam).</summary>
    private const float FloorReach = 0.005f;

    /// <summary>
    /// Whether something solid lies straight under the centre, within reach of the ball's bottom. A ball
    /// resting on a floor, a ramp or in the cup has; one whose centre has passed the edge of a drop,
    /// water or the course, with only the edge's line under it, has not.
    /// </summary>
    private bool HasFloorUnderCentre()
    {
        float radius = GetComponent<SphereCollider>()?.Radius ?? 0.05f;
        return Engine.RayCast(GameObject.Position, -Vector3.UnitY, out _, radius + FloorReach, GameObject, triggers: false);
    }

    /// <summary>Below this height (world) the ball has fallen off the course: the built course's limit, or well under the last stroke's spot.</summary>
    private float FallLimit()
    {
        floor = floor is { IsDestroyed: false } ? floor : Engine.FindAll<CourseFloor>().FirstOrDefault();
        return floor?.FallLimit ?? resetPos.Y - CourseFloor.FallDepth;
    }

    private CourseFloor? floor;

    protected override void OnTouchDown() => Log.Info("touched!");

    private void Halt()
    {
        var body = Body;
        if (body is null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
