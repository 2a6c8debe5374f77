/*
 * Builds a static course and a few moving bodies once, then runs one loop of warm-up and measured
 * iterations. Each iteration first steers the bodies from the ball's current state, then times a
 * single world.Step() and adds that step's reports to running totals. After the loop the samples
 * are sorted and printed with a hash of the ball's path. Input comes only from a seeded generator,
 * the loop index and the simulation itself, so two runs with the same step count can be compared.
 */
using System.Diagnostics;
using System.Numerics;
using BrindleCup.Platform.Physics;

// Cost of one fixed physics step on a course of about 3,000 triangles: a ball kept rolling by
// repeated strokes, three turning kinematic obstacles, a follow-camera trigger, a cup and an
// out-of-bounds volume. Usage: PhysicsBench [steps]
int steps = args.Length > 0 ? int.Parse(args[0]) : 20_000;

using var world = new PhysicsWorld();
int triangles = BuildCourse(world);
// The centre sits 0.053 above flat floor and the radius is 0.05, so the ball starts 0.003 clear of
// it.
var ball = world.CreateBody(BodyKind.Dynamic, new Vector3(-4f, 0.053f, -3f), Quaternion.Identity, "ball");
ball.AddCollider(new SphereShape(0.05f), material: SurfaceMaterial.Ball);
var camera = world.CreateBody(BodyKind.Kinematic, new Vector3(-4f, 0.9f, -4.3f), Quaternion.Identity, "Main Camera");
camera.AddCollider(new SphereShape(0.15f), isTrigger: true);
var obstacles = new List<PhysicsBody>();
for (int i = 0; i < 3; i++)
{
    var arm = world.CreateBody(BodyKind.Kinematic, new Vector3(-2f + i * 2.5f, 0.08f, 0.5f * i), Quaternion.Identity, "obstacle");
    // Two long thin boxes crossed at right angles form a plus that sweeps as the arm turns about
    // Y.
    arm.AddCollider(new BoxShape(new Vector3(0.6f, 0.05f, 0.04f)), material: SurfaceMaterial.Default);
    arm.AddCollider(new BoxShape(new Vector3(0.04f, 0.05f, 0.6f)), material: SurfaceMaterial.Default);
    obstacles.Add(arm);
}

// The fixed seed repeats the strokes; adding, removing or reordering draws changes the whole
// trajectory and its hash.
var random = new Random(12345);
int strokes = 0;
long overlaps = 0, contacts = 0, substeps = 0;
double[] samples = new double[steps];
int warmUp = 500;
long allocated = 0;
ulong trajectory = 14695981039346656037UL;
int gcBefore = 0;
// Negative indices are the warm-up: they do the same work but leave the loop before anything is
// stored in samples.
for (int i = -warmUp; i < steps; i++)
{
    // The game's part of a frame, kept cheap: strike again once the ball has nearly stopped,
    // turn the obstacles, and follow the ball with the camera.
    if (ball.Velocity.Length() < 0.15f)
    {
        float angle = (float)(random.NextDouble() * Math.Tau);
        ball.AddForce(new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (100f + 300f * (float)random.NextDouble()));
        strokes++;
    }
    if (ball.Position.Y < -1f) ball.Position = new Vector3(0f, 0.06f, 0f);
    for (int k = 0; k < obstacles.Count; k++)
    {
        var o = obstacles[k];
        // Adding warmUp starts the angle at 0 and keeps it continuous into the measured part. The
        // arms turn 0.03, 0.06 and 0.09 radians per step.
        o.MoveTo(o.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (i + warmUp) * 0.03f * (k + 1)));
    }
    camera.Position = ball.Position + new Vector3(0f, 0.8f, -1.3f);

    if (i == 0) gcBefore = GC.CollectionCount(0);
    // Read before the start timestamp, and again only after the end one, so the allocation queries
    // stay out of the measured time.
    long bytes = GC.GetAllocatedBytesForCurrentThread();
    long start = Stopwatch.GetTimestamp();
    world.Step();
    long end = Stopwatch.GetTimestamp();
    if (i < 0) continue;
    allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
    // FNV-1a style mixing of the float's exact bits: the multiply wraps at 64 bits, and even a
    // last-bit difference or a change of order alters the result.
    trajectory = (trajectory ^ (uint)BitConverter.SingleToInt32Bits(ball.Position.X + ball.Position.Y * 3f + ball.Position.Z * 7f)) * 1099511628211UL;
    samples[i] = (end - start) * 1000.0 / Stopwatch.Frequency;
    overlaps += world.Overlaps.Count;
    contacts += world.NewContacts.Count;
    substeps += world.LastSubstepCount;
}

// The median, p99 and maximum below index into ascending order; with 20,000 steps they read
// entries 10,000, 19,800 and 19,999.
Array.Sort(samples);
double mean = samples.Average();
Console.WriteLine($"course: {triangles} triangles, 3 kinematic obstacles, camera trigger, cup and out-of-bounds triggers");
Console.WriteLine($"steps measured: {steps} (after {warmUp} warm-up), strokes: {strokes}, engine steps per step: {(double)substeps / steps:F2}");
Console.WriteLine($"overlap reports: {overlaps}, new contact reports: {contacts}");
Console.WriteLine($"ms per 0.02 s step: mean {mean:F4}, median {samples[steps / 2]:F4}, p99 {samples[(int)(steps * 0.99)]:F4}, max {samples[^1]:F4}");
Console.WriteLine($"steps per second (headless): {1000.0 / mean:F0}");
Console.WriteLine($"trajectory hash: {trajectory:X16} (equal in every run when the simulation is deterministic)");
Console.WriteLine($"allocated per step: {(double)allocated / steps:F0} bytes, gen-0 collections: {GC.CollectionCount(0) - gcBefore}");

static int BuildCourse(PhysicsWorld world)
{
    var vertices = new List<Vector3>();
    var indices = new List<int>();
    // 36 x 40 tiles of 0.25 with their own corners (as a course builder emits them), a ramp
    // band across the middle, two triangles a tile.
    const int tilesX = 36, tilesZ = 40;
    const float tile = 0.25f, x0 = -4.5f, z0 = -5f;
    // Height at a tile edge: 0.25 gives 0.025 and 0.5 gives 0.05, so a tile between them slopes.
    float Height(float x) => x < 0f ? 0f : x < 1f ? x * 0.1f : x < 2f ? 0.1f : 0f;
    for (int i = 0; i < tilesX; i++)
    for (int j = 0; j < tilesZ; j++)
    {
        float xa = x0 + i * tile, xb = xa + tile, za = z0 + j * tile, zb = za + tile;
        if (Height(xa) != Height(xb) && xa >= 2f - 1e-4f) continue; // a step down; walls close it below
        // Taken before the four corners are added, so it is the index of the first one.
        int n = vertices.Count;
        vertices.Add(new Vector3(xa, Height(xa), za));
        vertices.Add(new Vector3(xb, Height(xb), za));
        vertices.Add(new Vector3(xb, Height(xb), zb));
        vertices.Add(new Vector3(xa, Height(xa), zb));
        // Both triangles share the diagonal n to n + 2 and are wound so that their normals point
        // up (+Y).
        indices.AddRange([n, n + 2, n + 1, n, n + 3, n + 2]);
    }
    var floor = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity, "Floor");
    floor.AddCollider(new MeshShape(vertices, indices), material: SurfaceMaterial.Felt);
    int count = indices.Count / 3;

    // Cushions round the edge and a few inner walls, as boxes of triangles.
    var walls = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity, "Walls");
    (Vector3 Min, Vector3 Max)[] boxes =
    [
        (new(x0 - 0.1f, -0.2f, z0 - 0.1f), new(x0 + tilesX * tile + 0.1f, 0.3f, z0)),
        (new(x0 - 0.1f, -0.2f, z0 + tilesZ * tile), new(x0 + tilesX * tile + 0.1f, 0.3f, z0 + tilesZ * tile + 0.1f)),
        (new(x0 - 0.1f, -0.2f, z0), new(x0, 0.3f, z0 + tilesZ * tile)),
        (new(x0 + tilesX * tile, -0.2f, z0), new(x0 + tilesX * tile + 0.1f, 0.3f, z0 + tilesZ * tile)),
        (new(-3f, 0f, -1f), new(-2.9f, 0.2f, 2f)),
        (new(-1f, 0f, -4f), new(1f, 0.2f, -3.9f)),
        (new(2f, -0.2f, -5f), new(2.1f, 0.1f, 5f)),
    ];
    foreach (var (min, max) in boxes)
    {
        // Corners 0 to 3 lie at min.Z and 4 to 7 repeat them at max.Z; the index table relies on
        // this order.
        Vector3[] v =
        [
            new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(min.X, max.Y, min.Z),
            new(min.X, min.Y, max.Z), new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z), new(min.X, max.Y, max.Z),
        ];
        // Two triangles a face, in the order -Z, +Z, -X, +X, +Y, -Y, wound so that the normals
        // point outward.
        int[] i = [0, 3, 2, 0, 2, 1, 4, 5, 6, 4, 6, 7, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5, 3, 7, 6, 3, 6, 2, 0, 1, 5, 0, 5, 4];
        walls.AddCollider(new MeshShape(v, i), material: SurfaceMaterial.Wall);
        count += 12;
    }

    world.CreateBody(BodyKind.Static, new Vector3(3f, 0.02f, 3f), Quaternion.Identity, "Hole")
        .AddCollider(new BoxShape(new Vector3(0.05f, 0.03f, 0.05f)), isTrigger: true);
    world.CreateBody(BodyKind.Static, new Vector3(0f, -2f, 0f), Quaternion.Identity, "oob")
        .AddCollider(new BoxShape(new Vector3(20f, 1f, 20f)), isTrigger: true);
    // The floor gives 36 x 40 x 2 = 2,880 and the seven boxes 84, so 2,964; the box-shaped
    // triggers are not counted.
    return count;
}
