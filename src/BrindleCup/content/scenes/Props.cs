/*
 * Builds the surroundings of one course as two objects under a root: a tiled ground plane and a
 * single mesh holding the props. Scatter sets the ground height, then tries random spots, turning
 * down those too near the floor (DistanceToFloor) or in the strip behind the tee. For each spot it
 * keeps, Prop picks a kind from the theme's environment, and that kind's method appends its shapes
 * to the shared MeshBuilder at their final positions. One Random runs through all of this, so the
 * order and number of draws are part of the result: an extra draw in one prop shifts every prop
 * after it for the same seed.
 */
using System.Numerics;
using BrindleCup.Content.Courses;
using BrindleCup.Content.Meshes;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Rendering;

namespace BrindleCup.Content.Scenes;

/// <summary>
/// The world around a course: the ground and low-poly props of its environment, placed by a seeded random
/// so no two holes look alike, kept off the course and out of the camera's way behind the tee. Props have
/// no colliders: nothing rolls into them, and the camera does not shy away from them.
/// </summary>
public static class Props
{
    public static void Scatter(GameObject root, CourseFile course, Theme theme, int seed)
    {
        var rng = new Random(seed);
        float w = course.Columns * course.Tile, d = course.Rows * course.Tile;
        var center = new Vector3(w / 2f, 0, d / 2f);
        // The ground lies 0.12 below the lowest cell and no higher than -0.12. With a Step of 0.5
        // and a lowest Level of -1 it ends at -0.62; raised cells never lift it.
        float groundY = -0.12f;
        for (int r = 0; r < course.Rows; r++)
            for (int c = 0; c < course.Columns; c++)
                groundY = MathF.Min(groundY, course.Cells[r, c].Level * course.Step - 0.12f);

        var ground = new MeshBuilder();
        const float extent = 60f;
        const int n = 24;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                // Splits a 120 by 120 square around the course centre into 24 by 24 tiles of 5
                // units. One tile's x1 and the next tile's x0 come from the same expression, so no
                // gaps open between them.
                float x0 = center.X - extent + 2 * extent * i / n, x1 = center.X - extent + 2 * extent * (i + 1) / n;
                float z0 = center.Z - extent + 2 * extent * j / n, z1 = center.Z - extent + 2 * extent * (j + 1) / n;
                // 7 and 13 both leave 1 when divided by 3, so this amounts to (i + j + seed) % 3:
                // diagonal stripes, one tile in three, which the seed shifts. It uses no random
                // draw, so changing the tiling leaves the props where they are.
                var col = ((i * 7 + j * 13 + seed) % 3) == 0 ? theme.GroundAlt : theme.Ground;
                // This corner order makes the normal point up; the reverse order would turn the
                // tile to face down.
                ground.Quad(new Vector3(x0, groundY, z0), new Vector3(x0, groundY, z1), new Vector3(x1, groundY, z1), new Vector3(x1, groundY, z0), col);
            }
        }
        var groundObject = root.Engine.CreateObject("Ground", root);
        groundObject.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = ground.Build("ground");
            m.CastShadows = false;
        });

        var props = new MeshBuilder();
        float aim = CourseBuilder.AimHeading(course) * MathF.PI / 180f;
        // Heading 0 aims along +Z and 90 along +X, so back is the unit vector from the tee towards
        // the viewer.
        var back = -new Vector3(MathF.Sin(aim), 0, MathF.Cos(aim));
        var tee = CourseBuilder.CellCenter(course, course.Tee.Col, course.Tee.Row);
        // Grows with the size of the course: w + d = 20 gives 26 + 24 = 50 props.
        int count = 26 + (int)((w + d) * 1.2f);
        int placed = 0;
        // Spots can be turned down, so tries are capped at 12 per wanted prop. A crowded course
        // may end with fewer than count props, but the loop is sure to stop.
        for (int attempt = 0; attempt < count * 12 && placed < count; attempt++)
        {
            // Spots reach 9 units past the course on each side. A rejected try still uses up two
            // draws, so changing either test below rearranges the props that follow.
            var p = new Vector3(
                center.X + (float)(rng.NextDouble() * 2 - 1) * (w / 2f + 9f),
                groundY,
                center.Z + (float)(rng.NextDouble() * 2 - 1) * (d / 2f + 9f));
            // Measured from the prop's centre, not its outline, so weigh this limit again when
            // making a prop wider.
            if (DistanceToFloor(course, p) < 0.9f) continue;
            // Keep the view from behind the tee clear.
            var fromTee = p - tee;
            // Without this, the height between tee and ground would count as sideways distance and
            // narrow the clear strip.
            fromTee.Y = 0;
            float along = Vector3.Dot(fromTee, back);
            float across = (fromTee - back * along).Length();
            // The clear strip runs from 0.5 in front of the tee to 6 behind it, 2.2 to either
            // side. A spot 3 behind and 1 aside is skipped; 3 behind and 2.5 aside is kept.
            if (along > -0.5f && along < 6f && across < 2.2f) continue;
            float scale = 0.75f + (float)rng.NextDouble() * 0.6f;
            Prop(props, theme, p, scale, rng);
            placed++;
        }
        var propObject = root.Engine.CreateObject("Props", root);
        propObject.AddComponent<MeshRenderer>(m => m.Mesh = props.Build($"{course.Name} props"));
    }

    /// <summary>Horizontal distance from a point (course space) to the nearest cell that is part of the course.</summary>
    public static float DistanceToFloor(CourseFile course, Vector3 p)
    {
        // Returned unchanged when no cell belongs to the course, so such a course turns no spot
        // down.
        float best = float.MaxValue;
        for (int r = 0; r < course.Rows; r++)
        {
            for (int c = 0; c < course.Columns; c++)
            {
                if (course.Cells[r, c].Kind is CellKind.Outside) continue;
                // Clamping gives the nearest point of the cell's square. With a Tile of 1, column
                // 2 spans 2 to 3, so p.X = 3.5 is 0.5 away, and a point inside the cell gets 0.
                float x = Math.Clamp(p.X, c * course.Tile, (c + 1) * course.Tile);
                float z = Math.Clamp(p.Z, r * course.Tile, (r + 1) * course.Tile);
                best = MathF.Min(best, MathF.Sqrt((p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z)));
            }
        }
        return best;
    }

    private static void Prop(MeshBuilder m, Theme theme, Vector3 at, float s, Random rng)
    {
        // The limits below are cumulative percentages: in environment 1, 45% trees, 30% bushes and
        // 25% flowers. Any environment other than 1 to 4 takes the default set.
        int pick = rng.Next(100);
        switch (theme.Environment)
        {
            case 1:
                if (pick < 45) Tree(m, at, s, rng);
                else if (pick < 75) Bush(m, at, s, rng);
                else Flowers(m, at, rng);
                break;
            case 2:
                if (pick < 35) House(m, at, s * 1.4f, rng);
                else if (pick < 60) LampPost(m, at, s);
                else if (pick < 80) Cone(m, at, s);
                else Tree(m, at, s * 0.9f, rng);
                break;
            case 3:
                if (pick < 40) Palm(m, at, s, rng);
                else if (pick < 65) Umbrella(m, at, s, rng);
                else if (pick < 85) BeachBall(m, at, s, rng);
                else Rock(m, at, s, new Color(190, 170, 140), rng);
                break;
            case 4:
                if (pick < 55) Pine(m, at, s, rng);
                else if (pick < 75) Snowman(m, at, s);
                else Rock(m, at, s, new Color(200, 214, 230), rng);
                break;
            default:
                if (pick < 40) Mushroom(m, at, s, rng);
                else if (pick < 70) Lollipop(m, at, s, rng);
                else Candy(m, at, s, rng);
                break;
        }
    }

    /// <summary>
    /// Scales brightness by a random factor centred on 1; the default amount gives 0.94 to 1.06.
    /// Costs one draw.
    /// </summary>
    private static Color Vary(Color c, Random rng, float amount = 0.12f) =>
        MeshBuilder.Shade(c, 1f - amount / 2f + (float)rng.NextDouble() * amount);

    private static void Tree(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        m.Cylinder(at, 0.06f * s, 0.045f * s, 0.45f * s, 7, new Color(120, 82, 50));
        var leaf = Vary(new Color(60, 140, 60), rng);
        // Fakes light from above: shade 0.8 where n.Y is zero or less, rising to 1.1 where it is
        // 1.
        m.Sphere(at + new Vector3(0, 0.62f * s, 0), 0.32f * s, 5, 7, leaf, n => MeshBuilder.Shade(leaf, 0.8f + 0.3f * MathF.Max(0, n.Y)));
        m.Sphere(at + new Vector3(0.14f * s, 0.86f * s, 0.05f * s), 0.2f * s, 4, 6, MeshBuilder.Shade(leaf, 1.1f));
    }

    private static void Bush(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        var leaf = Vary(new Color(70, 150, 70), rng);
        m.Sphere(at + new Vector3(0, 0.1f * s, 0), 0.18f * s, 4, 7, leaf);
        m.Sphere(at + new Vector3(0.15f * s, 0.08f * s, 0.05f * s), 0.13f * s, 4, 6, MeshBuilder.Shade(leaf, 1.08f));
    }

    /// <summary>
    /// Takes no scale, so flower patches are the same size everywhere: six stems within 0.25 of the
    /// spot on each axis.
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

    private static void House(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        Color[] walls = { new(236, 210, 170), new(200, 120, 100), new(170, 196, 220), new(240, 240, 230) };
        var wall = walls[rng.Next(walls.Length)];
        float w = 0.9f * s, h = 0.7f * s, d = 0.8f * s;
        var rot = Transforms.FromYaw(rng.Next(4) * 90f);
        m.Box(at + new Vector3(0, h / 2, 0), new Vector3(w, h, d), wall, rot);
        var roof = new Color(150, 60, 50);
        // The four eaves corners in order around the house, with dd standing for the fourth
        // because d is the depth. The 0.05 overhang does not grow with s. All points turn with rot
        // so that the roof stays on the walls.
        var a = at + Vector3.Transform(new Vector3(-w / 2 - 0.05f, h, -d / 2 - 0.05f), rot);
        var b = at + Vector3.Transform(new Vector3(w / 2 + 0.05f, h, -d / 2 - 0.05f), rot);
        var c = at + Vector3.Transform(new Vector3(w / 2 + 0.05f, h, d / 2 + 0.05f), rot);
        var dd = at + Vector3.Transform(new Vector3(-w / 2 - 0.05f, h, d / 2 + 0.05f), rot);
        var ridge0 = at + Vector3.Transform(new Vector3(-w / 2 - 0.05f, h + 0.4f * s, 0), rot);
        var ridge1 = at + Vector3.Transform(new Vector3(w / 2 + 0.05f, h + 0.4f * s, 0), rot);
        // The corners of both slopes and both gables are ordered so that the faces look outward;
        // keep that order when editing.
        m.Quad(a, ridge0, ridge1, b, roof);
        m.Quad(c, ridge1, ridge0, dd, MeshBuilder.Shade(roof, 0.9f));
        m.Triangle(dd, ridge0, a, MeshBuilder.Shade(wall, 0.9f));
        m.Triangle(b, ridge1, c, MeshBuilder.Shade(wall, 0.9f));
        var window = new Color(120, 170, 220);
        // The window's outer face stands 0.015 proud of the wall; level with it, the two surfaces
        // would flicker.
        m.Box(at + Vector3.Transform(new Vector3(0, h * 0.55f, -d / 2 - 0.005f), rot), new Vector3(0.22f * s, 0.18f * s, 0.02f), window, rot);
    }

    private static void LampPost(MeshBuilder m, Vector3 at, float s)
    {
        m.Cylinder(at, 0.025f * s, 0.02f * s, 1.1f * s, 8, new Color(60, 64, 70));
        m.Sphere(at + new Vector3(0, 1.14f * s, 0), 0.07f * s, 4, 6, new Color(255, 240, 180));
    }

    private static void Cone(MeshBuilder m, Vector3 at, float s)
    {
        m.Box(at + new Vector3(0, 0.01f, 0), new Vector3(0.16f * s, 0.02f, 0.16f * s), new Color(240, 110, 30));
        m.Cylinder(at + new Vector3(0, 0.02f, 0), 0.06f * s, 0.012f * s, 0.22f * s, 10, new Color(250, 120, 30));
        m.Cylinder(at + new Vector3(0, 0.09f * s, 0), 0.042f * s, 0.033f * s, 0.04f * s, 10, new Color(250, 250, 250), false);
    }

    private static void Palm(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        var trunk = new Color(160, 120, 80);
        var p = at;
        float lean = (float)rng.NextDouble() * 0.15f;
        for (int i = 0; i < 5; i++)
        {
            // Each piece stands upright but starts a little further along +X, which makes the
            // trunk lean. After five pieces p is the top, 1.1 * s up, where the leaves are
            // attached.
            var next = p + new Vector3(lean * 0.2f * s, 0.22f * s, 0);
            m.Cylinder(p, 0.05f * s, 0.043f * s, 0.22f * s, 6, MeshBuilder.Shade(trunk, i % 2 == 0 ? 1f : 0.9f));
            p = next;
        }
        var leaf = Vary(new Color(60, 160, 70), rng);
        for (int k = 0; k < 6; k++)
        {
            // Six leaves 60 degrees apart, each turned by up to 0.3 radians more.
            float a = k * MathF.Tau / 6 + (float)rng.NextDouble() * 0.3f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var side = new Vector3(dir.Z, 0, -dir.X) * 0.08f * s;
            var tip = p + dir * 0.55f * s + new Vector3(0, -0.2f * s, 0);
            // The middle rises 0.05 * s while the tip drops 0.2 * s, which bends the leaf.
            var mid = p + dir * 0.3f * s + new Vector3(0, 0.05f * s, 0);
            // Each half is added twice with opposite corner orders, so the flat leaf has a face on
            // both sides.
            m.Triangle(p, mid + side, tip, leaf);
            m.Triangle(p, tip, mid + side, leaf);
            m.Triangle(p, mid - side, tip, MeshBuilder.Shade(leaf, 0.9f));
            m.Triangle(p, tip, mid - side, MeshBuilder.Shade(leaf, 0.9f));
        }
    }

    private static void Umbrella(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        Color[] cloth = { new(240, 80, 80), new(80, 160, 240), new(250, 210, 60) };
        m.Cylinder(at, 0.012f * s, 0.012f * s, 0.7f * s, 6, new Color(240, 240, 240));
        // The canopy spans 0.6 * s to 0.76 * s, so the pole, 0.7 * s tall, ends hidden inside it.
        m.Cylinder(at + new Vector3(0, 0.6f * s, 0), 0.45f * s, 0.01f, 0.16f * s, 12, cloth[rng.Next(cloth.Length)]);
        m.Box(at + new Vector3(0.3f * s, 0.015f, 0.1f), new Vector3(0.5f * s, 0.03f, 0.22f * s), new Color(250, 250, 250), Transforms.FromYaw((float)rng.NextDouble() * 360f));
    }

    private static void BeachBall(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        float r = 0.09f * s;
        m.Sphere(at + new Vector3(0, r, 0), r, 6, 12, Color.White, n =>
        {
            // Maps the angle around the ball to six bands, with three colours used twice. An angle
            // of exactly pi gives band 6, which has the colour of band 0, so the seam does not
            // show.
            int band = (int)((MathF.Atan2(n.X, n.Z) + MathF.PI) / MathF.Tau * 6);
            return band % 3 == 0 ? new Color(240, 60, 60) : band % 3 == 1 ? new Color(250, 250, 250) : new Color(60, 120, 240);
        });
    }

    private static void Rock(MeshBuilder m, Vector3 at, float s, Color c, Random rng)
    {
        // The centre is lower than the radius, so the rock sits partly sunk in the ground; the few
        // segments keep it angular.
        m.Sphere(at + new Vector3(0, 0.04f * s, 0), 0.14f * s, 3, 5, Vary(c, rng));
    }

    private static void Pine(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        m.Cylinder(at, 0.05f * s, 0.04f * s, 0.2f * s, 6, new Color(110, 80, 60));
        var needle = Vary(new Color(40, 100, 70), rng);
        for (int i = 0; i < 3; i++)
        {
            // Tiers start at 0.18, 0.44 and 0.70 times s and are 0.42 * s tall, so each overlaps
            // the next by 0.16 * s while its radius shrinks from 0.42 to 0.20.
            float y = (0.18f + i * 0.26f) * s;
            float r = (0.42f - i * 0.11f) * s;
            m.Cylinder(at + new Vector3(0, y, 0), r, 0.0f, 0.42f * s, 8, needle, true, new Color(240, 246, 252));
        }
    }

    private static void Snowman(MeshBuilder m, Vector3 at, float s)
    {
        var snow = new Color(248, 250, 255);
        // Each ball reaches slightly into the one above it, and the hat starts just below the top
        // of the head, so no gaps show at any scale.
        m.Sphere(at + new Vector3(0, 0.14f * s, 0), 0.15f * s, 5, 8, snow);
        m.Sphere(at + new Vector3(0, 0.36f * s, 0), 0.1f * s, 5, 8, snow);
        m.Sphere(at + new Vector3(0, 0.52f * s, 0), 0.07f * s, 4, 7, snow);
        m.Cylinder(at + new Vector3(0, 0.58f * s, 0), 0.05f * s, 0.05f * s, 0.08f * s, 8, new Color(40, 40, 44));
        m.Cylinder(at + new Vector3(0, 0.51f * s, -0.06f * s), 0.012f * s, 0f, 0.05f * s, 5, new Color(250, 140, 40));
    }

    private static void Mushroom(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        Color[] caps = { new(240, 70, 90), new(120, 90, 240), new(250, 180, 60) };
        var cap = caps[rng.Next(caps.Length)];
        // Doubles the size at most, on top of the scale passed in, so mushrooms vary in height far
        // more than the other props.
        float big = s * (1f + (float)rng.NextDouble());
        m.Cylinder(at, 0.08f * big, 0.07f * big, 0.5f * big, 8, new Color(250, 240, 220));
        // The underside is pale. Above it, a grid over n.X and n.Z makes the spots: n = (0.6, 0.8,
        // 0) gives 6 + 4 = 10, divisible by 5 and so white, while the very top gives 4 + 4 = 8 and
        // keeps the cap colour.
        m.Sphere(at + new Vector3(0, 0.55f * big, 0), 0.32f * big, 5, 10, cap, n => n.Y < 0.05f ? new Color(250, 236, 210) : ((int)((n.X + 1) * 4) + (int)((n.Z + 1) * 4)) % 5 == 0 ? Color.White : cap);
    }

    private static void Lollipop(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        m.Cylinder(at, 0.015f * s, 0.015f * s, 0.8f * s, 6, new Color(250, 250, 250));
        var c1 = rng.Next(2) == 0 ? new Color(255, 90, 160) : new Color(90, 200, 255);
        // Stripes are wedges of half a radian around the Z axis. The last, number 12, is a narrow
        // remainder and even like number 0, so the two merge into one wider wedge of c1.
        m.Sphere(at + new Vector3(0, 0.9f * s, 0), 0.17f * s, 6, 12, c1, n => ((int)((MathF.Atan2(n.X, n.Y) + MathF.PI) * 2)) % 2 == 0 ? c1 : Color.White);
    }

    private static void Candy(MeshBuilder m, Vector3 at, float s, Random rng)
    {
        Color[] colors = { new(255, 120, 60), new(120, 220, 120), new(250, 230, 80), new(200, 120, 255) };
        var c = colors[rng.Next(colors.Length)];
        // The height of the centre equals the radius, so the sweet just touches the ground; change
        // both together.
        m.Sphere(at + new Vector3(0, 0.12f * s, 0), 0.12f * s, 5, 10, c);
        m.Cylinder(at + new Vector3(-0.2f * s, 0.12f * s, 0), 0.0f, 0.06f * s, 0.001f, 6, c, false);
    }
}
