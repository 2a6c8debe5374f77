/*
 * Builds the scenery props out of simple solids, appending them to the MeshBuilder the caller
 * hands in. The methods keep no state of their own: what passes from one call to the next is the
 * mesh being filled and, where a method takes one, the Random. Each draw moves that Random on, so
 * adding, removing or reordering a draw changes what the same seed gives to everything built after
 * it. Most props are placed from a base point and sized by s, while those that take a yaw turn
 * local points and boxes by the same rotation. House draws its front through Panel, and Umbrella
 * lays its own Towel.
 */
using System.Numerics;
using BrindleCup.Content.Meshes;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;

namespace BrindleCup.Content.Dressing;

// The props themselves. Each stands on its base point; s scales it. Footprint radii and heights given to
// Site.Scatter for a shape must cover the shape at s = 1.
public static partial class WorldDressing
{
    /// <summary>
    /// The upper crown is off centre, so it and not the big one sets the footprint: its offset of
    /// about 0.15 plus its radius of 0.2 gives a reach of 0.35 at s = 1, and a top at 0.86 + 0.2 =
    /// 1.06. Moving or growing either ball changes the radius and height the scatter call must
    /// cover.
    /// </summary>
    private static void Tree(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        m.Cylinder(at, 0.06f * s, 0.045f * s, 0.45f * s, 7, new Color(120, 82, 50));
        var leaf = Vary(new Color(60, 140, 60), rng);
        // The big crown starts at 0.62 - 0.32 = 0.3, below the trunk's top at 0.45, so no gap
        // shows between them. Its shade runs from 0.8 on the sides and underside to 1.1 where the
        // normal points straight up; the Max keeps the lower half from going darker still.
        m.Sphere(at + new Vector3(0, 0.62f * s, 0), 0.32f * s, 5, 7, leaf, n => MeshBuilder.Shade(leaf, 0.8f + 0.3f * MathF.Max(0, n.Y)));
        m.Sphere(at + new Vector3(0.14f * s, 0.86f * s, 0.05f * s), 0.2f * s, 4, 6, MeshBuilder.Shade(leaf, 1.1f));
    }

    /// <summary>
    /// Both balls dip below the base point (0.1 - 0.18 = -0.08 for the large one), which hides
    /// their undersides in the ground. The smaller one reaches furthest out, about 0.29 at s = 1.
    /// </summary>
    private static void Bush(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        var leaf = Vary(new Color(70, 150, 70), rng);
        m.Sphere(at + new Vector3(0, 0.1f * s, 0), 0.18f * s, 4, 7, leaf);
        m.Sphere(at + new Vector3(0.15f * s, 0.08f * s, 0.05f * s), 0.13f * s, 4, 6, MeshBuilder.Shade(leaf, 1.08f));
    }

    /// <summary>
    /// There is no scale here: six flowers land anywhere in a square of half a unit centred on the
    /// base point, so one in a corner stands about 0.35 away. Every flower takes three draws, for
    /// x, z and petal colour.
    /// </summary>
    private static void Flowers(MeshBuilder m, Vector3 at, Random rng)
    {
        Color[] petals = { new(240, 80, 90), new(250, 210, 60), new(250, 250, 250), new(170, 110, 230) };
        for (int i = 0; i < 6; i++)
        {
            var p = at + new Vector3((float)rng.NextDouble() * 0.5f - 0.25f, 0, (float)rng.NextDouble() * 0.5f - 0.25f);
            m.Cylinder(p, 0.006f, 0.006f, 0.09f, 4, new Color(60, 130, 50), false);
            m.Sphere(p + new Vector3(0, 0.1f, 0), 0.025f, 3, 5, petals[rng.Next(petals.Length)]);
        }
    }

    /// <summary>A park bench: slatted seat and back on two dark iron frames.</summary>
    private static void Bench(MeshBuilder m, Vector3 at, float yaw, Random rng)
    {
        var rot = Transforms.FromYaw(yaw);
        var wood = Vary(new Color(170, 110, 60), rng, 0.1f);
        var iron = new Color(50, 54, 58);
        // Turns a local point by the bench's yaw and moves it to the base point. That places only
        // a box's centre, so the boxes below are given rot as well; without it they would stay
        // square to the world axes.
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        m.Box(P(0, 0.1f, 0), new Vector3(0.5f, 0.025f, 0.14f), wood, rot, false);
        m.Box(P(0, 0.19f, 0.07f), new Vector3(0.5f, 0.08f, 0.02f), MeshBuilder.Shade(wood, 0.92f), rot, false);
        // The frames run from the ground to 0.18, past the seat at 0.1 and up to the back rest,
        // whose lower edge is at 0.15. The back is on the +z side, so a sitter looks along -z.
        m.Box(P(-0.21f, 0.09f, 0.02f), new Vector3(0.03f, 0.18f, 0.15f), iron, rot, false);
        m.Box(P(0.21f, 0.09f, 0.02f), new Vector3(0.03f, 0.18f, 0.15f), iron, rot, false);
    }

    /// <summary>A town house facing the way its rotation turns −z: walls, door, windows, a gable or flat roof.</summary>
    private static void House(MeshBuilder m, Vector3 at, float width, float depth, float height, float yaw, Random rng)
    {
        Color[] walls = { new(236, 210, 170), new(200, 120, 100), new(170, 196, 220), new(240, 240, 230), new(226, 190, 120), new(180, 206, 170) };
        var wall = walls[rng.Next(walls.Length)];
        var rot = Transforms.FromYaw(yaw);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        float w = width, d = depth, h = height;
        m.Box(P(0, h / 2, 0), new Vector3(w, h, d), wall, rot, false);
        // Houses over 1.2 are flat without a draw, because the || stops at its first half; lower
        // ones are flat one time in four. The number of draws a house takes therefore depends on
        // its height and on the roof it gets.
        bool flat = h > 1.2f || rng.Next(4) == 0;
        if (flat)
        {
            m.Box(P(0, h + 0.03f, 0), new Vector3(w + 0.04f, 0.06f, d + 0.04f), MeshBuilder.Shade(wall, 0.8f), rot, false);
        }
        else
        {
            Color[] roofs = { new(150, 60, 50), new(90, 90, 100), new(120, 80, 60) };
            var roof = roofs[rng.Next(roofs.Length)];
            // The eaves stand out by e on all sides, and the rise grows with the width: a house 1
            // wide gets 0.3 + 0.15 = 0.45. The ridge runs along x, so the slopes face front and
            // back and the two wall-coloured triangles close the ends.
            float e = 0.06f, rise = 0.3f + w * 0.15f;
            var a = P(-w / 2 - e, h, -d / 2 - e);
            var b = P(w / 2 + e, h, -d / 2 - e);
            var c = P(w / 2 + e, h, d / 2 + e);
            var dd = P(-w / 2 - e, h, d / 2 + e);
            var ridge0 = P(-w / 2 - e, h + rise, 0);
            var ridge1 = P(w / 2 + e, h + rise, 0);
            // Corner order sets which way a face looks: taken this way round, the slopes face up
            // and outwards. Swapping two corners would turn the face inwards.
            m.Quad(a, ridge0, ridge1, b, roof);
            m.Quad(c, ridge1, ridge0, dd, MeshBuilder.Shade(roof, 0.85f));
            m.Triangle(dd, ridge0, a, MeshBuilder.Shade(wall, 0.9f));
            m.Triangle(b, ridge1, c, MeshBuilder.Shade(wall, 0.9f));
            if (rng.Next(2) == 0) m.Box(P(w * 0.25f, h + rise * 0.7f, d * 0.2f), new Vector3(0.08f, 0.3f, 0.08f), new Color(130, 80, 70), rot, false);
        }
        // Front: a door and windows, drawn as panels just proud of the wall.
        var glass = new Color(140, 190, 230);
        var frame = new Color(250, 250, 246);
        // The gap of 0.006 keeps the panels from lying in the same plane as the wall, where the
        // two would flicker. The glass goes another 0.003 out for the same reason, in front of its
        // frame.
        float front = -d / 2 - 0.006f;
        Color[] doors = { new(110, 70, 40), new(60, 90, 150), new(160, 50, 50), new(60, 120, 80) };
        float doorX = rng.Next(2) == 0 ? -w * 0.25f : w * 0.25f;
        Panel(m, P(doorX, 0.17f, front), rot, 0.15f, 0.34f, doors[rng.Next(doors.Length)]);
        // One row of windows for each full 0.55 of height, and at least one: a height of 1.2 gives
        // 2 rows, at 0.32 and 0.82.
        int floors = Math.Max(1, (int)(h / 0.55f));
        for (int f = 0; f < floors; f++)
        {
            float y = 0.32f + f * 0.5f;
            // A window is 0.18 high, so 0.1 above its centre leaves a small margin under the roof
            // line. Only the single row forced by the Max can fail this, on a house lower than
            // 0.42, which then has no windows.
            if (y + 0.1f > h) break;
            for (int k = -1; k <= 1; k += 2)
            {
                float x = k * w * 0.28f;
                // Keeps the ground-floor window off the door. On the door's side the two centres
                // are only 0.03 of the width apart, so that window is dropped at ordinary widths;
                // the other side is 0.53 of the width away and keeps its window unless the house
                // is very narrow.
                if (f == 0 && MathF.Abs(x - doorX) < 0.15f) continue;
                Panel(m, P(x, y, front), rot, 0.2f, 0.18f, frame);
                Panel(m, P(x, y, front - 0.003f), rot, 0.16f, 0.14f, glass);
            }
        }
    }

    /// <summary>A flat upright rectangle facing −z of its rotation.</summary>
    private static void Panel(MeshBuilder m, Vector3 center, Quaternion rot, float width, float height, Color color)
    {
        // Only the sideways half-extent is turned, since a yaw leaves the upright one as it is; a
        // rotation that also tilted would skew the rectangle. The corner order in the quad makes
        // it face -z before turning, which is the side House puts its front on.
        var ax = Vector3.Transform(new Vector3(width / 2, 0, 0), rot);
        var ay = new Vector3(0, height / 2, 0);
        m.Quad(center - ax - ay, center - ax + ay, center + ax + ay, center + ax - ay, color);
    }

    /// <summary>A street light whose arm reaches towards the way yaw points.</summary>
    private static void LampPost(MeshBuilder m, Vector3 at, float yaw)
    {
        var rot = Transforms.FromYaw(yaw);
        var metal = new Color(60, 64, 70);
        m.Cylinder(at, 0.03f, 0.02f, 1.15f, 6, metal, false);
        // The arm runs along local +z from just behind the pole to 0.21, and the lamp at 0.2 hangs
        // from its end, its top sunk slightly into the arm so the two join.
        m.Box(at + Vector3.Transform(new Vector3(0, 1.15f, 0.1f), rot), new Vector3(0.025f, 0.025f, 0.22f), metal, rot, false);
        m.Box(at + Vector3.Transform(new Vector3(0, 1.12f, 0.2f), rot), new Vector3(0.07f, 0.04f, 0.12f), new Color(255, 240, 180), rot);
    }

    /// <summary>A small parked car pointing along yaw: body, glasshouse, roof and four wheels.</summary>
    private static void Car(MeshBuilder m, Vector3 at, float yaw, Random rng)
    {
        Color[] paints = { new(210, 50, 50), new(60, 110, 200), new(240, 200, 60), new(240, 240, 236), new(70, 160, 110), new(60, 60, 66) };
        var paint = paints[rng.Next(paints.Length)];
        var rot = Transforms.FromYaw(yaw);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        m.Box(P(0, 0.1f, 0), new Vector3(0.26f, 0.12f, 0.56f), paint, rot, false);
        m.Box(P(0, 0.2f, -0.03f), new Vector3(0.22f, 0.09f, 0.3f), new Color(150, 190, 220), rot, false);
        m.Box(P(0, 0.25f, -0.03f), new Vector3(0.23f, 0.02f, 0.31f), paint, rot, false);
        var tyre = new Color(30, 30, 34);
        // The parity of i picks the side and i < 2 picks the rear pair, so 0 to 3 give rear left,
        // rear right, front left and front right in terms of -x, +x and -z, +z. The tyres reach
        // 0.145 out against the body's 0.13, so they show beyond its sides.
        for (int i = 0; i < 4; i++)
            m.Box(P(i % 2 == 0 ? -0.12f : 0.12f, 0.05f, i < 2 ? -0.18f : 0.18f), new Vector3(0.05f, 0.1f, 0.1f), tyre, rot, false);
    }

    private static void Cone(MeshBuilder m, Vector3 at, float s)
    {
        // The plate is 0.02 thick at any scale, which is why the cone above it starts at a fixed
        // 0.02 too. Scaling one without the other would open a gap or sink the cone.
        m.Box(at + new Vector3(0, 0.01f, 0), new Vector3(0.16f * s, 0.02f, 0.16f * s), new Color(240, 110, 30), null, false);
        m.Cylinder(at + new Vector3(0, 0.02f, 0), 0.06f * s, 0.012f * s, 0.22f * s, 8, new Color(250, 120, 30), false);
        m.Cylinder(at + new Vector3(0, 0.09f * s, 0), 0.042f * s, 0.033f * s, 0.04f * s, 8, new Color(250, 250, 250), false);
    }

    /// <summary>
    /// Five trunk pieces make a height of 1.1 at s = 1. The sideways steps add up to 1.8 times
    /// lean, at most 0.27, and the leaves reach 0.55 beyond that, so a footprint has to allow for
    /// about 0.82.
    /// </summary>
    private static void Palm(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        var trunk = new Color(160, 120, 80);
        var p = at;
        float lean = (float)rng.NextDouble() * 0.15f;
        float leanYaw = (float)rng.NextDouble() * MathF.Tau;
        var leanDir = new Vector3(MathF.Sin(leanYaw), 0, MathF.Cos(leanYaw));
        for (int i = 0; i < 5; i++)
        {
            // The steps grow from 1 to 2.6 times the first, so the trunk curves rather than
            // slants. Each piece stays upright and is only shifted; p ends up at the crown, from
            // which the leaves and the nut are placed.
            var next = p + leanDir * (lean * 0.2f * s * (1 + i * 0.4f)) + new Vector3(0, 0.22f * s, 0);
            m.Cylinder(p, 0.05f * s, 0.043f * s, 0.22f * s, 6, MeshBuilder.Shade(trunk, i % 2 == 0 ? 1f : 0.9f), false);
            p = next;
        }
        var leaf = Vary(new Color(60, 160, 70), rng);
        for (int k = 0; k < 6; k++)
        {
            // Leaves are about 1.05 radians apart and the jitter stays under 0.3, so they are
            // uneven but never change places.
            float a = k * MathF.Tau / 6 + (float)rng.NextDouble() * 0.3f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var side = new Vector3(dir.Z, 0, -dir.X) * 0.08f * s;
            var tip = p + dir * 0.55f * s + new Vector3(0, -0.2f * s, 0);
            var mid = p + dir * 0.3f * s + new Vector3(0, 0.05f * s, 0);
            // A leaf is two triangles that meet along the line from crown to tip, raised in the
            // middle and drooping 0.2 at the end. They have no thickness, so each is added a
            // second time with its corners reversed to show from the other side as well.
            m.Triangle(p, mid + side, tip, leaf);
            m.Triangle(p, tip, mid + side, leaf);
            m.Triangle(p, mid - side, tip, MeshBuilder.Shade(leaf, 0.9f));
            m.Triangle(p, tip, mid - side, MeshBuilder.Shade(leaf, 0.9f));
        }
        m.Sphere(p + new Vector3(0.03f * s, -0.04f * s, 0), 0.035f * s, 3, 5, new Color(110, 80, 50));
    }

    /// <summary>A striped beach umbrella with a towel (or a deck chair) in its shade.</summary>
    private static void Umbrella(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        Color[] cloth = { new(240, 80, 80), new(80, 160, 240), new(250, 210, 60), new(90, 200, 150) };
        var c1 = cloth[rng.Next(cloth.Length)];
        m.Cylinder(at, 0.012f * s, 0.012f * s, 0.7f * s, 5, new Color(240, 240, 240), false);
        var top = at + new Vector3(0, 0.76f * s, 0);
        const int n = 10;
        // The pieces run from the peak at 0.76 down to a rim at 0.6. Keep n even: with an odd
        // number the first and last pieces, which are neighbours, would get the same colour. Each
        // piece is added in both corner orders, so the cloth shows from above and below.
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            var e0 = at + new Vector3(MathF.Sin(a0) * 0.45f * s, 0.6f * s, MathF.Cos(a0) * 0.45f * s);
            var e1 = at + new Vector3(MathF.Sin(a1) * 0.45f * s, 0.6f * s, MathF.Cos(a1) * 0.45f * s);
            var c = i % 2 == 0 ? c1 : new Color(250, 250, 246);
            m.Triangle(top, e1, e0, c);
            m.Triangle(top, e0, e1, MeshBuilder.Shade(c, 0.8f));
        }
        // This yaw is in degrees, as FromYaw takes it here, unlike the radians fed to Sin and Cos
        // above. One value both picks the side of the pole and turns the towel, which lies 0.18
        // out, inside the canopy's 0.45, and just above the ground.
        float yaw = (float)rng.NextDouble() * 360f;
        Towel(m, at + Vector3.Transform(new Vector3(0.18f * s, 0.004f, 0), Transforms.FromYaw(yaw)), yaw, rng);
    }

    private static void Towel(MeshBuilder m, Vector3 at, float yaw, Random rng)
    {
        Color[] colours = { new(240, 90, 120), new(70, 150, 230), new(250, 200, 60), new(120, 200, 120) };
        var c = colours[rng.Next(colours.Length)];
        var rot = Transforms.FromYaw(yaw);
        for (int i = 0; i < 3; i++)
        {
            // Sets three strips in a row along local z, at -0.12, 0 and 0.12. The yaw has to go
            // into both the centre and the quad, or the strips would turn in place without staying
            // in line. The size is fixed, so a scaled umbrella keeps the same towel.
            var center = at + Vector3.Transform(new Vector3(0, 0, (i - 1) * 0.12f), rot);
            m.FlatQuad(center, 0.1f, 0.06f, yaw, i == 1 ? new Color(250, 250, 246) : c);
        }
    }

    private static void BeachBall(MeshBuilder m, Vector3 at, float s)
    {
        float r = 0.09f * s;
        m.Sphere(at + new Vector3(0, r, 0), r, 5, 10, Color.White, n =>
        {
            // Maps the angle round the upright axis to six bands, giving red, white and blue twice
            // over. A normal along +x has angle π/2, so 0.75 * 6 = 4.5, band 4, white. An angle of
            // exactly π gives band 6, which the remainder makes red like band 0, so the seam does
            // not show.
            int band = (int)((MathF.Atan2(n.X, n.Z) + MathF.PI) / MathF.Tau * 6);
            return band % 3 == 0 ? new Color(240, 60, 60) : band % 3 == 1 ? new Color(250, 250, 250) : new Color(60, 120, 240);
        });
    }

    /// <summary>
    /// The centre is only 0.04 up against a radius of 0.14, so most of the lower half is buried and
    /// the top stands at 0.18 for s = 1. The shade falls with the normal's height, from 1.05 on top
    /// to 0.8 at the sides and darker below.
    /// </summary>
    private static void Rock(MeshBuilder m, Vector3 at, float s, Color c, Random rng)
    {
        var col = Vary(c, rng);
        m.Sphere(at + new Vector3(0, 0.04f * s, 0), 0.14f * s, 3, 5, col, n => MeshBuilder.Shade(col, 0.8f + 0.25f * n.Y));
    }

    /// <summary>A five-armed starfish lying on the sand.</summary>
    private static void Starfish(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        Color[] colours = { new(250, 130, 80), new(240, 90, 110), new(250, 190, 70) };
        var c = colours[rng.Next(colours.Length)];
        float turn = (float)rng.NextDouble() * MathF.Tau;
        var mid = at + new Vector3(0, 0.02f, 0);
        for (int i = 0; i < 5; i++)
        {
            float a = turn + i * MathF.Tau / 5;
            var tip = at + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 0.12f * s + new Vector3(0, 0.004f, 0);
            // 0.63 is about half of the fifth of a turn between arms, so the inner corner of one
            // arm meets that of the next and no gap opens round the middle. The heights (0.02,
            // 0.008, 0.004) are not scaled; only the outline grows with s.
            var l = at + new Vector3(MathF.Sin(a - 0.63f), 0, MathF.Cos(a - 0.63f)) * 0.045f * s + new Vector3(0, 0.008f, 0);
            var r = at + new Vector3(MathF.Sin(a + 0.63f), 0, MathF.Cos(a + 0.63f)) * 0.045f * s + new Vector3(0, 0.008f, 0);
            m.Triangle(mid, tip, l, c);
            m.Triangle(mid, r, tip, MeshBuilder.Shade(c, 0.9f));
        }
    }

    /// <summary>A little sand castle: a keep and four towers with pointed tops.</summary>
    private static void SandCastle(MeshBuilder m, Vector3 at, float s, Color sand)
    {
        var wet = MeshBuilder.Shade(sand, 0.88f);
        m.Box(at + new Vector3(0, 0.05f * s, 0), new Vector3(0.22f * s, 0.1f * s, 0.22f * s), wet, null, false);
        for (int i = 0; i < 4; i++)
        {
            // The two tests on i give the four sign pairs, and 0.11 is half the keep's side, so a
            // tower stands on every corner. With its top the castle is 0.23 high and reaches about
            // 0.21 from the centre at s = 1.
            var c = at + new Vector3((i % 2 == 0 ? -1 : 1) * 0.11f * s, 0, (i < 2 ? -1 : 1) * 0.11f * s);
            m.Cylinder(c, 0.045f * s, 0.04f * s, 0.16f * s, 6, sand, false);
            m.Cylinder(c + new Vector3(0, 0.16f * s, 0), 0.05f * s, 0f, 0.07f * s, 6, wet, false);
        }
    }

    /// <summary>A small sailing boat; its base point is the water line.</summary>
    private static void Boat(MeshBuilder m, Vector3 at, float yaw, Random rng)
    {
        var rot = Transforms.FromYaw(yaw);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        Color[] hulls = { new(240, 240, 236), new(200, 60, 60), new(50, 90, 160) };
        var hull = hulls[rng.Next(hulls.Length)];
        var deck = new Color(190, 140, 90);
        // Hull: a deck outline above a keel line, bow at +z.
        Vector3[] top = { P(-0.12f, 0.08f, -0.3f), P(0.12f, 0.08f, -0.3f), P(0.12f, 0.08f, 0.15f), P(0f, 0.08f, 0.38f), P(-0.12f, 0.08f, 0.15f) };
        // Both outlines list their five points in the same order, stern left, stern right, round
        // by the bow and back, because the loop joins equal indices. The keel lies below the base
        // point, so the hull sits in the water and its open bottom is under the surface.
        Vector3[] keel = { P(-0.06f, -0.04f, -0.26f), P(0.06f, -0.04f, -0.26f), P(0.06f, -0.04f, 0.12f), P(0f, -0.02f, 0.3f), P(-0.06f, -0.04f, 0.12f) };
        for (int i = 0; i < 5; i++)
        {
            int j = (i + 1) % 5;
            m.Quad(keel[i], top[i], top[j], keel[j], MeshBuilder.Shade(hull, i % 2 == 0 ? 1f : 0.88f));
        }
        // The deck is a fan from corner 4, which works because the outline is convex. The corner
        // order makes the three triangles face up.
        m.Triangle(top[0], top[4], top[1], deck);
        m.Triangle(top[1], top[4], top[2], deck);
        m.Triangle(top[2], top[4], top[3], deck);
        m.Cylinder(P(0, 0.08f, 0), 0.012f, 0.01f, 0.7f, 4, new Color(120, 90, 60), false);
        var sail = new Color(252, 250, 240);
        // The sails are flat sheets in the plane x = 0, the large one behind the mast and the
        // small one in front. Each needs its reversed copy to be seen from both sides of the boat.
        m.Triangle(P(0, 0.14f, -0.26f), P(0, 0.76f, 0.01f), P(0, 0.14f, 0.01f), sail);
        m.Triangle(P(0, 0.14f, -0.26f), P(0, 0.14f, 0.01f), P(0, 0.76f, 0.01f), MeshBuilder.Shade(sail, 0.9f));
        m.Triangle(P(0, 0.12f, 0.03f), P(0, 0.6f, 0.03f), P(0, 0.12f, 0.3f), new Color(240, 90, 80));
        m.Triangle(P(0, 0.12f, 0.03f), P(0, 0.12f, 0.3f), P(0, 0.6f, 0.03f), new Color(220, 80, 70));
    }

    private static void Pine(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        m.Cylinder(at, 0.05f * s, 0.04f * s, 0.2f * s, 6, new Color(110, 80, 60), false);
        var needle = Vary(new Color(40, 100, 70), rng);
        // Each tier is 0.42 high but starts only 0.26 above the last, so they overlap by 0.16 and
        // the trunk shows only at the foot. The top is at 1.12 for s = 1. The radius shrinks by
        // 0.11 a tier, from 0.42, and would drop below zero at a fifth.
        for (int i = 0; i < 3; i++)
        {
            float y = (0.18f + i * 0.26f) * s;
            float r = (0.42f - i * 0.11f) * s;
            m.Cylinder(at + new Vector3(0, y, 0), r, 0.0f, 0.42f * s, 8, needle, true, new Color(240, 246, 252));
        }
    }

    /// <summary>
    /// The balls overlap, so they read as one body: the lowest ends at 0.29 and the next begins at
    /// 0.26, the head begins at 0.45 and the body ends at 0.46. The scarf goes round that last
    /// joint; if a ball is moved, the hat and scarf must move with it.
    /// </summary>
    private static void Snowman(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        var snow = new Color(248, 250, 255);
        m.Sphere(at + new Vector3(0, 0.14f * s, 0), 0.15f * s, 5, 8, snow);
        m.Sphere(at + new Vector3(0, 0.36f * s, 0), 0.1f * s, 5, 8, snow);
        m.Sphere(at + new Vector3(0, 0.52f * s, 0), 0.07f * s, 4, 7, snow);
        m.Cylinder(at + new Vector3(0, 0.58f * s, 0), 0.05f * s, 0.05f * s, 0.08f * s, 8, new Color(40, 40, 44));
        m.Cylinder(at + new Vector3(0, 0.51f * s, -0.06f * s), 0.012f * s, 0f, 0.05f * s, 5, new Color(250, 140, 40));
        Color[] scarves = { new(220, 50, 60), new(60, 120, 220), new(60, 170, 90) };
        m.Torus(at + new Vector3(0, 0.45f * s, 0), 0.075f * s, 0.018f * s, 8, 4, scarves[rng.Next(scarves.Length)]);
    }

    /// <summary>A low drift of snow, a few flattened mounds.</summary>
    private static void SnowDrift(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        var snow = new Color(244, 248, 255);
        for (int i = 0; i < 3; i++)
        {
            // The bracket scales the whole offset, sinking included, so a drift keeps its shape at
            // any s. The mounds are full spheres with centres just under the ground, so only a cap
            // 0.07 to 0.15 high shows at s = 1.
            var c = at + new Vector3((float)rng.NextDouble() * 0.3f - 0.15f, -0.03f, (float)rng.NextDouble() * 0.3f - 0.15f) * s;
            float r = (0.1f + (float)rng.NextDouble() * 0.08f) * s;
            m.Sphere(c, r, 3, 7, snow, n => MeshBuilder.Shade(snow, 0.9f + 0.1f * n.Y));
        }
    }

    private static void Mushroom(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        Color[] caps = { new(240, 70, 90), new(120, 90, 240), new(250, 180, 60), new(80, 210, 200) };
        var cap = caps[rng.Next(caps.Length)];
        m.Cylinder(at, 0.08f * s, 0.07f * s, 0.5f * s, 8, new Color(250, 240, 220), false);
        // Normals that point down or nearly level get the pale underside. Above that, the spots
        // come from a grid over x and z, where adding 1 keeps the numbers from going negative: a
        // normal with x 0.5 and z 0 gives 6 + 4 = 10, a multiple of 5, so white.
        m.Sphere(at + new Vector3(0, 0.55f * s, 0), 0.32f * s, 5, 10, cap, n => n.Y < 0.05f ? new Color(250, 236, 210) : ((int)((n.X + 1) * 4) + (int)((n.Z + 1) * 4)) % 5 == 0 ? Color.White : cap);
    }

    private static void Lollipop(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        m.Cylinder(at, 0.015f * s, 0.015f * s, 0.8f * s, 5, new Color(250, 250, 250), false);
        Color[] swirls = { new(255, 90, 160), new(90, 200, 255), new(255, 200, 60), new(140, 230, 110) };
        var c1 = swirls[rng.Next(swirls.Length)];
        // Stripes half a radian wide fan out round the z axis. A full turn holds 12.57 of them, so
        // the last is cut short and, being even like the first, joins it in one wider stripe at
        // the bottom, where the stick goes in.
        m.Sphere(at + new Vector3(0, 0.9f * s, 0), 0.17f * s, 5, 10, c1, n => ((int)((MathF.Atan2(n.X, n.Y) + MathF.PI) * 2)) % 2 == 0 ? c1 : Color.White);
    }

    /// <summary>A wrapped sweet: a ball with a twisted wrapper end either side.</summary>
    private static void Candy(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        Color[] colors = { new(255, 120, 60), new(120, 220, 120), new(250, 230, 80), new(200, 120, 255) };
        var c = colors[rng.Next(colors.Length)];
        float r = 0.11f * s;
        var mid = at + new Vector3(0, r, 0);
        m.Sphere(mid, r, 4, 8, c, n => MathF.Abs(n.X) < 0.3f ? MeshBuilder.Shade(c, 1.15f) : c);
        var wrap = MeshBuilder.Shade(c, 0.85f);
        for (int side = -1; side <= 1; side += 2)
        {
            // The wrapper's point starts inside the ball, at 0.9 of the radius, so no gap shows,
            // and opens to a ring at 1.9. The ends always lie along x, so a sweet reaches about
            // 0.21 that way at s = 1.
            var neck = mid + new Vector3(side * r * 0.9f, 0, 0);
            var end = mid + new Vector3(side * r * 1.9f, 0, 0);
            for (int i = 0; i < 4; i++)
            {
                float a0 = i * MathF.Tau / 4, a1 = (i + 1) * MathF.Tau / 4;
                var e0 = end + new Vector3(0, MathF.Sin(a0), MathF.Cos(a0)) * r * 0.6f;
                var e1 = end + new Vector3(0, MathF.Sin(a1), MathF.Cos(a1)) * r * 0.6f;
                m.Triangle(neck, e0, e1, wrap);
                m.Triangle(neck, e1, e0, wrap);
            }
        }
    }

    /// <summary>A red-and-white striped cane with its crook.</summary>
    private static void CandyCane(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        // One cane in three is green, so the variable called red may hold either colour.
        var red = rng.Next(3) == 0 ? new Color(60, 180, 90) : new Color(230, 40, 60);
        float r = 0.04f * s, seg = 0.12f * s;
        var p = at;
        for (int i = 0; i < 6; i++)
        {
            m.Cylinder(p, r, r, seg, 6, i % 2 == 0 ? red : Color.White, false);
            p += new Vector3(0, seg, 0);
        }
        // The crook: short segments round a half circle, each a box tilted along the curve.
        float yaw = (float)rng.NextDouble() * 360f;
        var turn = Transforms.FromYaw(yaw);
        float bend = 0.12f * s;
        // The half circle starts exactly at the top of the shaft: at angle 0 the offset of -bend
        // cancels the shift made here. It peaks 0.12 above the shaft and comes down 0.24 to the
        // side at s = 1.
        var centre = p + Vector3.Transform(new Vector3(bend, 0, 0), turn);
        for (int i = 0; i < 5; i++)
        {
            float a0 = MathF.PI * i / 5, a1 = MathF.PI * (i + 1) / 5;
            var q0 = centre + Vector3.Transform(new Vector3(-MathF.Cos(a0) * bend, MathF.Sin(a0) * bend, 0), turn);
            var q1 = centre + Vector3.Transform(new Vector3(-MathF.Cos(a1) * bend, MathF.Sin(a1) * bend, 0), turn);
            var mid = (q0 + q1) / 2;
            var dir = Vector3.Normalize(q1 - q0);
            // CreateWorld lines the box's z axis up with the segment, which is why the length goes
            // into the size's z below. The up vector is the normal of the crook's plane, at right
            // angles to every segment, so the two can never be parallel. A scale of 0 would make
            // both ends meet, and dir would be NaN.
            var rot = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, dir, Vector3.Transform(Vector3.UnitZ, turn)));
            // The extra tenth of length lets neighbouring boxes overlap and closes the wedge that
            // would open on the outside of each bend.
            m.Box(mid, new Vector3(r * 1.8f, r * 1.8f, Vector3.Distance(q0, q1) * 1.1f), i % 2 == 0 ? Color.White : red, rot, false);
        }
    }

    /// <summary>A sugar-dusted gumdrop.</summary>
    private static void Gumdrop(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        Color[] colors = { new(255, 90, 120), new(120, 220, 90), new(255, 190, 40), new(150, 110, 255), new(60, 200, 240) };
        var c = colors[rng.Next(colors.Length)];
        m.Cylinder(at, 0.12f * s, 0.07f * s, 0.12f * s, 8, c, false);
        // The dome's radius equals the top radius of the body below and its centre is at that
        // height, so the two meet in a smooth edge.
        m.Sphere(at + new Vector3(0, 0.12f * s, 0), 0.07f * s, 3, 8, MeshBuilder.Shade(c, 1.1f));
    }

    /// <summary>A frosted doughnut with sprinkles of colour in its icing.</summary>
    private static void Donut(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        Color[] icing = { new(255, 140, 190), new(130, 80, 50), new(250, 250, 240), new(140, 210, 255) };
        var ice = icing[rng.Next(icing.Length)];
        var dough = new Color(225, 170, 100);
        Color[] sprinkles = { new(255, 60, 60), new(60, 200, 90), new(60, 120, 255), new(255, 230, 60) };
        m.Torus(at + new Vector3(0, 0.08f * s, 0), 0.17f * s, 0.08f * s, 12, 6, ice, n =>
        {
            if (n.Y < 0.2f) return dough;
            // A fixed pattern made from the normal, with no draws, so all doughnuts have their
            // sprinkles in the same places. Adding 2 keeps both numbers positive, and so the index
            // h % 4 within the array. With x 0 and z -0.1 it is 46 ^ 32 = 14, a multiple of 7, and
            // 14 % 4 = 2 picks the blue.
            int h = (int)((n.X + 2) * 23) ^ (int)((n.Z + 2) * 17);
            return h % 7 == 0 ? sprinkles[h % 4] : ice;
        });
    }

    /// <summary>An ice-cream cone, one or two scoops.</summary>
    private static void IceCream(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        var wafer = new Color(220, 170, 100);
        // The narrow end is at the base point, so the cone stands on its tip. The first scoop
        // reaches down to 0.34, inside the mouth at 0.4, and a second one sinks 0.06 into the
        // first.
        m.Cylinder(at, 0.01f * s, 0.11f * s, 0.4f * s, 8, wafer, false, MeshBuilder.Shade(wafer, 1.1f));
        Color[] scoops = { new(255, 180, 200), new(250, 240, 210), new(140, 90, 60), new(170, 230, 170), new(200, 170, 255) };
        m.Sphere(at + new Vector3(0, 0.46f * s, 0), 0.12f * s, 4, 8, scoops[rng.Next(scoops.Length)]);
        if (rng.Next(2) == 0) m.Sphere(at + new Vector3(0, 0.62f * s, 0), 0.1f * s, 4, 8, scoops[rng.Next(scoops.Length)]);
    }
}
