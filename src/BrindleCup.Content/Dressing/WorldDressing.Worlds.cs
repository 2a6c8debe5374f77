using System.Numerics;
using BrindleCup.Content.Meshes;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Rendering;
using BrindleCup.Content.Scenes;

namespace BrindleCup.Content.Dressing;

// How each world lays out the grounds of a hole. The camera starts behind the tee at about the height of
// a tree, pitched down at the ball, so what the player sees most is the few units either side of the course
// and the ground beyond the cup: each world puts the things that make it itself there.
public static partial class WorldDressing
{
    private static float YawTowards(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    /// <summary>The heading that turns a house's front (−z) to face <paramref name="direction"/>.</summary>
    private static float FrontYaw(Vector3 direction) => MathF.Atan2(-direction.X, -direction.Z) * 180f / MathF.PI;

    /// <summary>A quad that faces up whatever order its corners come in.</summary>
    private static void UpQuad(MeshBuilder m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) =>
        UpQuad(m, a, b, c, d, color, color, color, color);

    private static void UpQuad(MeshBuilder m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd)
    {
        if (Vector3.Cross(b - a, c - a).Y >= 0) m.Quad(a, b, c, d, ca, cb, cc, cd);
        else m.Quad(a, d, c, b, ca, cd, cc, cb);
    }

    private static void AddProps(Site site, DressingSet dressing, MeshBuilder props)
    {
        if (props.TriangleCount > 0) dressing.Parts.Add(new DressingPart("Props", props.Build($"{site.Course.Name} props"), Vector3.Zero));
    }

    // ---------------------------------------------------------------- Grass: a park

    private static void Grass(Site site, Theme theme, DressingSet dressing)
    {
        AddGround(site, theme, dressing);
        var m = new MeshBuilder();
        var rng = site.Rng;
        site.Scatter(7, NearClearance, 2.5f, 0.3f, 0.13f, (p, _) => Flowers(m, p, rng));
        site.Scatter(10, NearClearance, 3.5f, 0.3f, 0.28f, (p, s) => Bush(m, p, s * 0.95f, rng));
        for (int i = 0; i < 3; i++)
        {
            if (site.Find(0.5f, 2.5f, 0.3f, 0.27f) is not { } p) continue;
            // Benches face the course, as if someone sat to watch.
            Bench(m, p, FrontYaw(site.Center - p), rng);
            site.Placed++;
        }
        site.Scatter(8, TallClearance, 4f, 0.4f, 1.1f, (p, s) => Tree(m, p, s, rng));
        site.Scatter(9, 4f, 12f, 0.45f, 1.1f, (p, s) => Tree(m, p, s * 1.15f, rng));
        site.Scatter(6, 4f, 10f, 0.3f, 0.28f, (p, s) => Bush(m, p, s, rng));
        AddProps(site, dressing, m);
    }

    // ---------------------------------------------------------------- Road: a town block

    private static void Road(Site site, Theme theme, DressingSet dressing)
    {
        var ground = new MeshBuilder();
        var street = new MeshBuilder();
        var m = new MeshBuilder();
        var rng = site.Rng;
        float y = site.GroundY;
        const float pave = 0.04f;
        // The course stands on a paved block; a ring road runs round it, then a pavement and the houses.
        float inner = site.Range(0.8f, 1.1f), road = site.Range(2.0f, 2.5f), walk = 1.2f;
        float bx0 = site.MinX - inner, bx1 = site.MinX + site.Width + inner, bz0 = site.MinZ - inner, bz1 = site.MinZ + site.Depth + inner;
        float rx0 = bx0 - road, rx1 = bx1 + road, rz0 = bz0 - road, rz1 = bz1 + road;
        float ox0 = rx0 - walk, ox1 = rx1 + walk, oz0 = rz0 - walk, oz1 = rz1 + walk;
        var paving = new Color(168, 146, 124);
        // The ground leaves a hole where the town is paved, and the roads are asphalt strips: on software GL
        // every layer of ground drawn over another costs a screenful of fill. The block's paving runs on
        // under the course, so it belongs with the ground.
        float cx0 = site.Center.X - Site.Extent, cx1 = site.Center.X + Site.Extent, cz0 = site.Center.Z - Site.Extent, cz1 = site.Center.Z + Site.Extent;
        Ground(ground, site, theme, cx0, ox0, cz0, cz1, 8);
        Ground(ground, site, theme, ox1, cx1, cz0, cz1, 8);
        Ground(ground, site, theme, ox0, ox1, cz0, oz0, 4);
        Ground(ground, site, theme, ox0, ox1, oz1, cz1, 4);
        var asphalt = theme.Ground;
        UpQuad(ground, new(rx0, y, rz0), new(rx0, y, rz1), new(bx0, y, rz1), new(bx0, y, rz0), asphalt);
        UpQuad(ground, new(bx1, y, rz0), new(bx1, y, rz1), new(rx1, y, rz1), new(rx1, y, rz0), asphalt);
        UpQuad(ground, new(bx0, y, rz0), new(bx0, y, bz0), new(bx1, y, bz0), new(bx1, y, rz0), asphalt);
        UpQuad(ground, new(bx0, y, bz1), new(bx0, y, rz1), new(bx1, y, rz1), new(bx1, y, bz1), asphalt);
        Slab(ground, bx0, bx1, bz0, bz1, y, y + pave, paving, tile: 0.75f);
        dressing.Parts.Add(new DressingPart("Ground", ground.Build($"{site.Course.Name} ground"), Vector3.Zero, CastShadows: false));
        Slab(street, ox0, rx0, oz0, oz1, y, y + pave, paving);
        Slab(street, rx1, ox1, oz0, oz1, y, y + pave, paving);
        Slab(street, rx0, rx1, oz0, rz0, y, y + pave, paving);
        Slab(street, rx0, rx1, rz1, oz1, y, y + pave, paving);
        Kerbs(street, bx0, bx1, bz0, bz1, y + pave, outward: true);
        Kerbs(street, rx0, rx1, rz0, rz1, y + pave, outward: false);

        // The four roads of the ring, each between two corners of the block, with the way across it.
        var white = new Color(236, 236, 230);
        var yellow = new Color(240, 200, 60);
        var lineColour = rng.Next(3) == 0 ? yellow : white;
        var sides = Site.Sides;
        var crossings = new HashSet<Vector3> { sides.OrderByDescending(s => Vector3.Dot(s, site.Forward)).First() };
        crossings.Add(sides.Where(s => MathF.Abs(Vector3.Dot(s, site.Forward)) < 0.75f).OrderBy(_ => rng.Next()).FirstOrDefault(site.BackSide));
        float my = y + 0.006f;
        foreach (var side in sides)
        {
            Vector3 a, b;
            if (side == Vector3.UnitX) { a = new(bx1 + road / 2, my, bz0); b = new(bx1 + road / 2, my, bz1); }
            else if (side == -Vector3.UnitX) { a = new(bx0 - road / 2, my, bz0); b = new(bx0 - road / 2, my, bz1); }
            else if (side == Vector3.UnitZ) { a = new(bx0, my, bz1 + road / 2); b = new(bx1, my, bz1 + road / 2); }
            else { a = new(bx0, my, bz0 - road / 2); b = new(bx1, my, bz0 - road / 2); }
            float length = Vector3.Distance(a, b);
            var dir = (b - a) / length;
            var across = new Vector3(dir.Z, 0, -dir.X);
            float zebraAt = crossings.Contains(side) ? site.Range(1.2f, MathF.Max(1.3f, length - 1.2f)) : -99f;
            const float zebraHalf = 0.45f;
            bool Clear(float t0, float t1) => t1 < zebraAt - zebraHalf - 0.15f || t0 > zebraAt + zebraHalf + 0.15f;
            for (float t = 0.15f; t + 0.32f < length; t += 0.6f)
                if (Clear(t, t + 0.32f)) street.Strip(a + dir * t, a + dir * (t + 0.32f), 0.045f, lineColour);
            // Edge lines just off each kerb, broken at the crossing.
            foreach (float off in new[] { road / 2 - 0.14f, -(road / 2 - 0.14f) })
            {
                var e = across * off;
                if (zebraAt < 0) street.Strip(a + e, b + e, 0.03f, white);
                else
                {
                    street.Strip(a + e, a + e + dir * (zebraAt - zebraHalf - 0.15f), 0.03f, white);
                    street.Strip(a + e + dir * (zebraAt + zebraHalf + 0.15f), b + e, 0.03f, white);
                }
            }
            if (zebraAt > 0)
            {
                var mid = a + dir * zebraAt;
                for (float o = -road / 2 + 0.2f; o <= road / 2 - 0.2f; o += 0.34f)
                    street.Strip(mid + across * o - dir * zebraHalf, mid + across * o + dir * zebraHalf, 0.17f, white);
            }
        }

        // Street lights along both kerbs, arms over the road.
        LampRow(site, m, bx0 + 0.1f, bx1 - 0.1f, bz0 + 0.1f, bz1 - 0.1f, towardsRoad: true);
        LampRow(site, m, rx0 - 0.15f, rx1 + 0.15f, rz0 - 0.15f, rz1 + 0.15f, towardsRoad: false);

        // Houses face the road from beyond the outer pavement, with gaps at the corners where streets lead off.
        foreach (var side in sides)
        {
            bool alongZ = MathF.Abs(side.X) > 0;
            float from = (alongZ ? oz0 : ox0) + 1.4f, to = (alongZ ? oz1 : ox1) - 1.4f;
            float line = side.X > 0 ? ox1 : side.X < 0 ? ox0 : side.Z > 0 ? oz1 : oz0;
            for (float t = from + site.Range(0f, 0.5f); t < to;)
            {
                float width = site.Range(0.9f, 1.5f), depth = site.Range(0.9f, 1.3f);
                float height = rng.Next(4) == 0 ? site.Range(1.4f, 2.1f) : site.Range(0.7f, 1.1f);
                if (t + width > to) break;
                float c = t + width / 2, back = line + (alongZ ? side.X : side.Z) * (0.1f + depth / 2);
                var p = alongZ ? site.OnGround(back, c) : site.OnGround(c, back);
                float radius = MathF.Max(width, depth) * 0.75f + 0.06f;
                if (site.Free(p, radius, height, spacing: false))
                {
                    House(m, p, width, depth, height, FrontYaw(-side), rng);
                    site.Take(p, radius);
                    site.Placed++;
                }
                t += width + site.Range(0.08f, 0.5f);
            }
        }

        // Cars parked along the outer kerbs, nose along the road.
        for (int i = 0; i < 6; i++)
        {
            var side = sides[rng.Next(4)];
            var run = new Vector3(side.Z, 0, -side.X);
            float half = site.HalfAlong(side) + inner;
            var p = site.Center + side * (site.HalfAcross(side) + inner + road - 0.3f) + run * site.Range(-half + 0.4f, half - 0.4f);
            p.Y = y;
            if (!site.Free(p, 0.35f, 0.27f)) continue;
            site.Take(p, 0.35f);
            Car(m, p, YawTowards(rng.Next(2) == 0 ? run : -run), rng);
            site.Placed++;
        }

        // Traffic cones: a few on the block's paving and a set round roadworks on one of the roads.
        site.Scatter(2, NearClearance, inner - 0.3f, 0.1f, 0.24f, (p, s) => Cone(m, p with { Y = y + pave }, s * 0.85f));
        var works = sides.Where(s => s != site.BackSide).OrderBy(_ => rng.Next()).First();
        var centre = site.Center + works * (site.HalfAcross(works) + inner + road * 0.3f);
        var along = new Vector3(works.Z, 0, -works.X);
        centre += along * site.Range(-site.HalfAlong(works) * 0.6f, site.HalfAlong(works) * 0.6f);
        for (int i = 0; i < 5; i++)
        {
            var p = (centre + along * ((i - 2) * 0.3f) + works * (i is 0 or 4 ? 0.2f : 0f)) with { Y = y };
            if (!site.Free(p, 0.1f, 0.24f)) continue;
            Cone(m, p, 1f);
            site.Placed++;
        }

        // Street trees on the outer pavement.
        site.Scatter(4, inner + road + 0.3f, inner + road + walk - 0.3f, 0.35f, 1f, (p, s) => Tree(m, p with { Y = y + pave }, s * 0.85f, rng));
        AddProps(site, dressing, m);
        dressing.Parts.Add(new DressingPart("Street", street.Build($"{site.Course.Name} street"), Vector3.Zero, CastShadows: false));
    }

    /// <summary>A raised slab of paving: its top and the four faces down to the road.</summary>
    private static void Slab(MeshBuilder m, float x0, float x1, float z0, float z1, float bottom, float top, Color color, float tile = 0f)
    {
        if (x1 <= x0 || z1 <= z0) return;
        if (tile <= 0) m.Quad(new(x0, top, z0), new(x0, top, z1), new(x1, top, z1), new(x1, top, z0), color);
        else
        {
            // Paving flags in two shades.
            int nx = Math.Max(1, (int)MathF.Round((x1 - x0) / tile)), nz = Math.Max(1, (int)MathF.Round((z1 - z0) / tile));
            for (int i = 0; i < nx; i++)
            {
                for (int j = 0; j < nz; j++)
                {
                    float a0 = x0 + (x1 - x0) * i / nx, a1 = x0 + (x1 - x0) * (i + 1) / nx;
                    float b0 = z0 + (z1 - z0) * j / nz, b1 = z0 + (z1 - z0) * (j + 1) / nz;
                    var c = (i + j) % 2 == 0 ? color : MeshBuilder.Shade(color, 1.07f);
                    m.Quad(new(a0, top, b0), new(a0, top, b1), new(a1, top, b1), new(a1, top, b0), c);
                }
            }
        }
        var side = MeshBuilder.Shade(color, 0.8f);
        m.Quad(new(x0, bottom, z0), new(x0, top, z0), new(x1, top, z0), new(x1, bottom, z0), side);
        m.Quad(new(x1, bottom, z1), new(x1, top, z1), new(x0, top, z1), new(x0, bottom, z1), side);
        m.Quad(new(x0, bottom, z1), new(x0, top, z1), new(x0, top, z0), new(x0, bottom, z0), side);
        m.Quad(new(x1, bottom, z0), new(x1, top, z0), new(x1, top, z1), new(x1, bottom, z1), side);
    }

    /// <summary>
    /// The four sides of a level rectangle at height y, each from its start corner along its direction,
    /// with the horizontal direction out of the rectangle.
    /// </summary>
    private static IEnumerable<(Vector3 Start, Vector3 Direction, float Length, Vector3 Outside)> RectangleSides(float x0, float x1, float z0, float z1, float y)
    {
        var corners = new[] { new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0) };
        for (int k = 0; k < 4; k++)
        {
            var a = corners[k];
            var b = corners[(k + 1) % 4];
            float length = Vector3.Distance(a, b);
            var dir = (b - a) / length;
            // a→b runs clockwise seen from above, so the rectangle's outside is to the left of travel.
            yield return (a, dir, length, new Vector3(-dir.Z, 0, dir.X));
        }
    }

    /// <summary>Kerb stones round a rectangle: a lighter band along its edge with a face towards the road.</summary>
    private static void Kerbs(MeshBuilder m, float x0, float x1, float z0, float z1, float top, bool outward)
    {
        const float width = 0.08f, rise = 0.02f, stone = 0.6f;
        var light = new Color(214, 212, 206);
        foreach (var (a, dir, length, outside) in RectangleSides(x0, x1, z0, z1, top))
        {
            var inward = outward ? -outside : outside;
            var face = outward ? outside : -outside;
            int n = Math.Max(1, (int)MathF.Round(length / stone));
            for (int i = 0; i < n; i++)
            {
                var p0 = a + dir * (length * i / n);
                var p1 = a + dir * (length * (i + 1) / n);
                var col = MeshBuilder.Shade(light, i % 2 == 0 ? 1f : 0.93f);
                var up = new Vector3(0, rise, 0);
                var q0 = p0 + inward * width + up;
                var q1 = p1 + inward * width + up;
                UpQuad(m, p0 + up, p1 + up, q1, q0, col);
                var low = new Vector3(0, -0.04f, 0);
                var f0 = p0 + up;
                var f1 = p1 + up;
                // The face towards the road, its front on the road side.
                if (Vector3.Dot(Vector3.Cross(f1 - f0, low), face) > 0) m.Quad(f0, f1, f1 + low, f0 + low, MeshBuilder.Shade(col, 0.85f));
                else m.Quad(f0, f0 + low, f1 + low, f1, MeshBuilder.Shade(col, 0.85f));
            }
        }
    }

    private static void LampRow(Site site, MeshBuilder m, float x0, float x1, float z0, float z1, bool towardsRoad)
    {
        const float spacing = 2.6f;
        foreach (var (a, dir, length, outside) in RectangleSides(x0, x1, z0, z1, 0f))
        {
            for (float t = 0.8f + site.Range(0f, 0.8f); t < length - 0.6f; t += spacing)
            {
                var p = (a + dir * t) with { Y = site.GroundY + 0.04f };
                if (!site.Free(p, 0.1f, 1.2f, spacing: false)) continue;
                LampPost(m, p, YawTowards(towardsRoad ? outside : -outside));
                site.Take(p, 0.2f);
                site.Placed++;
            }
        }
    }

    // ---------------------------------------------------------------- Beach: sand and sea

    private static void Beach(Site site, Theme theme, DressingSet dressing)
    {
        var rng = site.Rng;
        // The sea lies along one side the camera looks towards, a few units off the course.
        var forward = Site.Sides.OrderByDescending(s => Vector3.Dot(s, site.Forward)).First();
        var lateral = Site.Sides.Where(s => s != forward && s != site.BackSide).ToArray();
        var sea = rng.Next(2) == 0 || lateral.Length == 0 ? forward : lateral[rng.Next(lateral.Length)];
        var along = new Vector3(sea.Z, 0, -sea.X);
        float shore = site.HalfAcross(sea) + site.Range(1.4f, 2.3f);
        float y = site.GroundY;
        float U(Vector3 p) => Vector3.Dot(p - site.Center, sea);
        Vector3 At(float u, float v, float height) => (site.Center + sea * u + along * v) with { Y = height };
        const float e = Site.Extent;

        // Sand up to the shore, then a wet slope running under the water.
        var g = new MeshBuilder();
        const int n = 24;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                float u0 = -e + (shore - 0.2f + e) * i / n, u1 = -e + (shore - 0.2f + e) * (i + 1) / n;
                float v0 = -e + 2 * e * j / n, v1 = -e + 2 * e * (j + 1) / n;
                UpQuad(g, At(u0, v0, y), At(u0, v1, y), At(u1, v1, y), At(u1, v0, y),
                    GroundTone(theme, site.Seed, i, j), GroundTone(theme, site.Seed, i, j + 1),
                    GroundTone(theme, site.Seed, i + 1, j + 1), GroundTone(theme, site.Seed, i + 1, j));
            }
        }
        var wet = MeshBuilder.Shade(theme.Ground, 0.82f);
        for (int j = 0; j < n; j++)
        {
            float v0 = -e + 2 * e * j / n, v1 = -e + 2 * e * (j + 1) / n;
            UpQuad(g, At(shore - 0.2f, v0, y), At(shore - 0.2f, v1, y), At(shore + 0.8f, v1, y - 0.2f), At(shore + 0.8f, v0, y - 0.2f), wet);
        }
        dressing.Parts.Add(new DressingPart("Ground", g.Build($"{site.Course.Name} ground"), Vector3.Zero, CastShadows: false));
        dressing.Parts.Add(new DressingPart("Sea", SeaMesh(site, sea, along, shore, rng), Vector3.Zero, SurfaceMotion.Water, CastShadows: false));

        // Keep the sand's props out of the water.
        site.Block((p, r) => U(p) + r > shore - 0.35f);
        var m = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            var p = At(shore - site.Range(1.4f, 2.2f), site.Range(-site.HalfAlong(sea) - 4f, site.HalfAlong(sea) + 4f), y);
            if (!site.Free(p, 0.85f, 1.3f)) continue;
            Palm(m, p, site.Range(0.9f, 1.25f), rng);
            site.Take(p, 0.85f);
            site.Placed++;
        }
        site.Scatter(6, TallClearance, 9f, 0.85f, 1.2f, (p, s) => Palm(m, p, s, rng));
        site.Scatter(5, TallClearance, 5f, 0.5f, 0.78f, (p, s) => Umbrella(m, p, s, rng));
        site.Scatter(3, NearClearance, 3f, 0.12f, 0.2f, (p, s) => BeachBall(m, p, s));
        site.Scatter(5, NearClearance, 3.5f, 0.15f, 0.02f, (p, s) => Starfish(m, p, s, rng));
        site.Scatter(3, NearClearance, 3f, 0.25f, 0.01f, (p, _) => Towel(m, p with { Y = y + 0.004f }, site.Range(0f, 360f), rng));
        site.Scatter(2, NearClearance + 0.2f, 3f, 0.2f, 0.25f, (p, s) => SandCastle(m, p, s, theme.Ground));
        site.Scatter(4, NearClearance, 8f, 0.18f, 0.15f, (p, s) => Rock(m, p, s, new Color(190, 170, 140), rng));
        AddProps(site, dressing, m);

        // A boat or two on the water, bobbing.
        int boats = 1 + rng.Next(2);
        for (int i = 0; i < boats; i++)
        {
            var p = At(shore + site.Range(3.5f, 9f), site.Range(-7f, 7f), y + 0.03f);
            if (site.InCameraCorridor(p, 0.5f)) continue;
            var b = new MeshBuilder();
            Boat(b, Vector3.Zero, site.Range(0f, 360f), rng);
            dressing.Parts.Add(new DressingPart($"Boat {i + 1}", b.Build($"{site.Course.Name} boat {i + 1}"), p, SurfaceMotion.Float));
            site.Placed++;
        }
    }

    /// <summary>
    /// The sea: a sheet from just over the wet sand to beyond the fog, its rows close at the shore (where the
    /// swell shows) and far apart out at sea, white foam along the first rows and deeper blue further out.
    /// </summary>
    private static MeshData SeaMesh(Site site, Vector3 sea, Vector3 along, float shore, Random rng)
    {
        var m = new MeshBuilder();
        float[] rows = { -0.12f, 0.05f, 0.28f, 0.65f, 1.2f, 2f, 3.2f, 5f, 7.5f, 11f, 16f, 23f, 32f, 44f, 58f, 72f };
        const int columns = 32;
        float reach = Site.Extent * 1.2f;
        float phase = (float)rng.NextDouble() * MathF.Tau;
        float y = site.GroundY + 0.03f;
        var foam = new Color(244, 252, 252);
        var shallow = new Color(90, 214, 214);
        var deep = new Color(20, 104, 178);
        for (int r = 0; r < rows.Length; r++)
        {
            for (int c = 0; c <= columns; c++)
            {
                float t = c / (float)columns * 2 - 1;
                float v = reach * MathF.Sign(t) * MathF.Pow(MathF.Abs(t), 1.7f);
                // The foam edge wanders along the shore.
                float wobble = r <= 1 ? 0.07f * MathF.Sin(v * 1.9f + phase) + 0.04f * MathF.Sin(v * 4.3f + phase * 2) : 0f;
                var p = (site.Center + sea * (shore + rows[r] + wobble) + along * v) with { Y = y };
                Color col;
                if (r <= 1) col = foam;
                else
                {
                    float k = MathF.Min(1f, (rows[r] - 0.28f) / 12f);
                    col = Color.Lerp(shallow, deep, MathF.Sqrt(k));
                }
                m.Vertex(p, Vector3.UnitY, col);
            }
        }
        int stride = columns + 1;
        for (int r = 0; r + 1 < rows.Length; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int a = r * stride + c, b = a + 1, cc = a + stride, d = cc + 1;
                // Wind so fronts face up whichever way the shore runs.
                var pa = m.Positions[a];
                if (Vector3.Cross(m.Positions[b] - pa, m.Positions[d] - pa).Y >= 0)
                {
                    m.Triangle(a, b, d);
                    m.Triangle(a, d, cc);
                }
                else
                {
                    m.Triangle(a, d, b);
                    m.Triangle(a, cc, d);
                }
            }
        }
        return m.Build($"{site.Course.Name} sea");
    }

    // ---------------------------------------------------------------- Snow: pines and a frozen lake

    private static void Snow(Site site, Theme theme, DressingSet dressing)
    {
        AddGround(site, theme, dressing);
        var rng = site.Rng;
        var m = new MeshBuilder();
        var side = Site.Sides.Where(s => s != site.BackSide).OrderBy(_ => rng.Next()).First();
        var along = new Vector3(side.Z, 0, -side.X);
        float radius = site.Range(1.6f, 2.5f);
        var lakeCentre = site.Center + side * (site.HalfAcross(side) + 1.1f + radius * 1.25f)
            + along * site.Range(-site.HalfAlong(side), site.HalfAlong(side)) * 0.7f;
        lakeCentre.Y = site.GroundY;
        var (ice, open) = LakeMeshes(site, lakeCentre, radius, rng);
        dressing.Parts.Add(new DressingPart("Lake", ice, Vector3.Zero, CastShadows: false));
        dressing.Parts.Add(new DressingPart("Lake water", open, Vector3.Zero, SurfaceMotion.Water, CastShadows: false));
        site.Block((p, r) => Vector3.Distance(p with { Y = 0 }, lakeCentre with { Y = 0 }) < radius * 1.25f + r);

        // Snow lumps and a few rocks on the lake's bank.
        for (int i = 0; i < 6; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            var p = lakeCentre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius * site.Range(1.12f, 1.25f);
            if (DistanceToFloor(site.Course, p) < 0.8f || site.InCameraCorridor(p, 0.3f)) continue;
            if (i % 3 == 2) Rock(m, p, site.Range(0.9f, 1.3f), new Color(150, 156, 168), rng);
            else SnowDrift(m, p, site.Range(0.8f, 1.2f), rng);
            site.Placed++;
        }
        site.Scatter(5, NearClearance, 3f, 0.35f, 0.2f, (p, s) => SnowDrift(m, p, s, rng));
        site.Scatter(3, TallClearance, 4f, 0.2f, 0.66f, (p, s) => Snowman(m, p, s, rng));
        site.Scatter(8, TallClearance, 5f, 0.5f, 1f, (p, s) => Pine(m, p, s * 1.1f, rng));
        // Pines gather in stands further off.
        for (int k = 0; k < 4; k++)
        {
            if (site.Find(5f, 12f, 0.5f, 1.4f) is not { } c) continue;
            Pine(m, c, site.Range(1.2f, 1.6f), rng);
            site.Placed++;
            for (int i = 0; i < 3; i++)
            {
                var p = c + new Vector3(site.Range(-1.2f, 1.2f), 0, site.Range(-1.2f, 1.2f));
                if (!site.Free(p, 0.4f, 1.2f)) continue;
                site.Take(p, 0.4f);
                Pine(m, p, site.Range(0.9f, 1.3f), rng);
                site.Placed++;
            }
        }
        site.Scatter(4, NearClearance, 6f, 0.18f, 0.15f, (p, s) => Rock(m, p, s, new Color(200, 214, 230), rng));
        AddProps(site, dressing, m);
    }

    /// <summary>
    /// A frozen lake: smooth ice darker towards its middle, streaks of shine, cracks and a snowy bank; and the
    /// open water along the stretch of its edge that has thawed, a mesh of its own so it can swell.
    /// </summary>
    private static (MeshData Ice, MeshData Open) LakeMeshes(Site site, Vector3 centre, float radius, Random rng)
    {
        var m = new MeshBuilder();
        const int n = 24;
        float y = site.GroundY + 0.02f;
        var edge = new float[n];
        for (int i = 0; i < n; i++) edge[i] = radius * (0.88f + 0.12f * (float)rng.NextDouble());
        // How far the ice has drawn back from the bank, 0..1, over a stretch of the edge.
        int thawFrom = rng.Next(n), thawLength = 5 + rng.Next(4);
        float Thaw(int i)
        {
            int k = ((i - thawFrom) % n + n) % n;
            return k <= thawLength ? MathF.Sin(MathF.PI * k / thawLength) : 0f;
        }
        Vector3 Rim(int i, float scale, float height)
        {
            float a = i % n * MathF.Tau / n;
            return centre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * edge[i % n] * scale + new Vector3(0, height - centre.Y, 0);
        }

        var middle = new Color(72, 138, 206);
        var margin = new Color(132, 186, 232);
        int hub = m.Vertex(centre with { Y = y }, Vector3.UnitY, middle);
        for (int i = 0; i < n; i++) m.Vertex(Rim(i, 1f - 0.3f * Thaw(i), y), Vector3.UnitY, margin);
        // Rim(i) turns from +z towards +x, so (hub, i, i + 1) faces up.
        for (int i = 0; i < n; i++) m.Triangle(hub, hub + 1 + i, hub + 1 + (i + 1) % n);

        var shine = new Color(214, 236, 255);
        float turn = (float)rng.NextDouble() * 180f;
        m.FlatQuad(centre with { Y = y + 0.003f }, 0.06f, radius * 0.55f, turn, shine);
        m.FlatQuad((centre + Vector3.Transform(new Vector3(0.18f, 0, 0.1f), Platform.Core.Transforms.FromYaw(turn))) with { Y = y + 0.003f }, 0.025f, radius * 0.35f, turn, shine);

        var crack = new Color(70, 112, 160);
        for (int k = 0; k < 6; k++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            float r0 = radius * 0.45f * (float)rng.NextDouble();
            var p = centre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * r0;
            float heading = (float)rng.NextDouble() * MathF.Tau;
            for (int s = 0; s < 3; s++)
            {
                heading += ((float)rng.NextDouble() - 0.5f) * 1.4f;
                var q = p + new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * radius * (0.12f + 0.14f * (float)rng.NextDouble());
                if (Vector3.Distance(q with { Y = 0 }, centre with { Y = 0 }) > radius * 0.6f) break;
                m.Strip(p with { Y = y + 0.004f }, q with { Y = y + 0.004f }, 0.016f, crack);
                p = q;
            }
        }

        // The bank: a rounded lip of snow from the ice's edge down to the ground.
        var snow = new Color(246, 249, 255);
        var shade = new Color(222, 230, 242);
        float g = site.GroundY;
        for (int i = 0; i < n; i++)
        {
            UpQuad(m, Rim(i, 0.97f, y + 0.01f), Rim(i + 1, 0.97f, y + 0.01f), Rim(i + 1, 1.08f, g + 0.07f), Rim(i, 1.08f, g + 0.07f), shade);
            UpQuad(m, Rim(i, 1.08f, g + 0.07f), Rim(i + 1, 1.08f, g + 0.07f), Rim(i + 1, 1.24f, g), Rim(i, 1.24f, g), snow);
        }

        // Open water from just under the ice's edge to under the bank, dark where it is deep.
        var water = new MeshBuilder();
        var deepWater = new Color(34, 84, 140);
        var shallowWater = new Color(70, 130, 184);
        float wy = y - 0.006f;
        for (int k = 0; k <= thawLength; k++)
        {
            int i = (thawFrom + k) % n;
            water.Vertex(Rim(i, 0.95f - 0.3f * Thaw(i), wy), Vector3.UnitY, deepWater);
            water.Vertex(Rim(i, 1.02f, wy), Vector3.UnitY, shallowWater);
        }
        for (int k = 0; k < thawLength; k++)
        {
            int a = 2 * k;
            // Inner and outer rows turn from +z towards +x, like the ice's rim: (inner, inner next, outer) faces up.
            water.Triangle(a, a + 1, a + 3);
            water.Triangle(a, a + 3, a + 2);
        }
        return (m.Build($"{site.Course.Name} lake"), water.Build($"{site.Course.Name} lake water"));
    }

    // ---------------------------------------------------------------- CartoonEnv: candy land and sky islands

    private static void CartoonEnv(Site site, Theme theme, DressingSet dressing)
    {
        AddGround(site, theme, dressing);
        var rng = site.Rng;
        var m = new MeshBuilder();
        // Islands float round the course: low and near at its sides where the tee camera sees them, higher
        // and further off elsewhere.
        var islands = new List<(Vector3 At, float Radius, float Depth)>();
        int nearWanted = 3 + rng.Next(2), wanted = nearWanted + 3 + rng.Next(2);
        for (int attempt = 0; attempt < 160 && islands.Count < wanted; attempt++)
        {
            bool near = islands.Count < nearWanted && attempt < 100;
            float r = near ? site.Range(0.35f, 0.55f) : site.Range(0.8f, 1.4f);
            var p = near ? site.Around(1.3f + r, 2.8f + r) : site.Around(4f + r, 11f);
            // Islands keep clear of the course, the camera and the tall sweets beneath them.
            if (!site.Free(p, r + 0.3f, 2f)) continue;
            // The near ones stand beside the fairway, ahead of the tee, where the camera looks.
            if (near && Vector3.Dot(p - site.Tee, site.Forward) < 1.5f) continue;
            // The tee camera looks down at the ball from about 0.85 above it, so its view's top edge drops
            // about 0.075 for each unit ahead; near islands float just under it.
            var camera = site.Tee - site.Forward * 1.3f;
            float ahead = MathF.Max(0f, Vector3.Dot(p - camera, site.Forward));
            float teeY = site.Course.At(site.Course.Tee.Col, site.Course.Tee.Row).Level * site.Course.Step;
            float lift = near ? teeY + 0.85f - 0.075f * ahead - 0.12f - site.GroundY : site.Range(1.4f, 3.2f);
            if (lift < 0.45f) continue;
            p.Y = site.GroundY + lift;
            // The rock beneath never reaches the ground: they float.
            islands.Add((p, r, MathF.Min(r * site.Range(1.2f, 1.6f), lift - 0.2f)));
            site.Take(p, r);
        }
        for (int i = 0; i < islands.Count; i++)
        {
            var (at, r, depth) = islands[i];
            dressing.Parts.Add(new DressingPart($"Island {i + 1}", IslandMesh(r, depth, rng, $"{site.Course.Name} island {i + 1}"), at, SurfaceMotion.Float));
            site.Placed++;
        }

        site.Scatter(6, NearClearance, 3f, 0.15f, 0.2f, (p, s) => Gumdrop(m, p, s, rng));
        site.Scatter(4, NearClearance, 3f, 0.3f, 0.25f, (p, s) => Candy(m, p, s, rng));
        site.Scatter(3, NearClearance, 4f, 0.3f, 0.25f, (p, s) => Donut(m, p, s * 0.8f, rng));
        site.Scatter(4, TallClearance, 5f, 0.2f, 0.75f, (p, s) => IceCream(m, p, s * 1.2f, rng));
        site.Scatter(4, TallClearance, 5f, 0.4f, 1.2f, (p, s) => CandyCane(m, p, s * 1.4f, rng));
        site.Scatter(5, TallClearance, 6f, 0.25f, 1.1f, (p, s) => Lollipop(m, p, s * 1.1f, rng));
        site.Scatter(5, TallClearance + 0.3f, 10f, 0.75f, 1.5f, (p, s) => Mushroom(m, p, s * site.Range(1.3f, 2f), rng));
        AddProps(site, dressing, m);
    }

    /// <summary>A floating island around its own origin (the middle of its grassy top): a rock cone hanging below and a sweet or two on top.</summary>
    private static MeshData IslandMesh(float radius, float depth, Random rng, string name)
    {
        var m = new MeshBuilder();
        const int n = 10;
        var edge = new float[n];
        for (int i = 0; i < n; i++) edge[i] = radius * (0.85f + 0.15f * (float)rng.NextDouble());
        Vector3 Ring(int i, float scale, float y)
        {
            float a = i % n * MathF.Tau / n;
            return new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * edge[i % n] * scale + new Vector3(0, y, 0);
        }

        Color[] grasses = { new(110, 220, 90), new(150, 235, 100), new(90, 210, 140) };
        var grass = grasses[rng.Next(grasses.Length)];
        Color[] rocks = { new(150, 100, 70), new(170, 110, 160), new(120, 90, 150), new(190, 130, 90) };
        var rock = rocks[rng.Next(rocks.Length)];
        int hub = m.Vertex(new Vector3(0, 0.02f, 0), Vector3.UnitY, MeshBuilder.Shade(grass, 1.08f));
        for (int i = 0; i < n; i++) m.Vertex(Ring(i, 1f, 0f), Vector3.UnitY, grass);
        for (int i = 0; i < n; i++) m.Triangle(hub, hub + 1 + i, hub + 1 + (i + 1) % n);
        var tip = new Vector3(radius * Between(-0.2f, 0.2f), -depth, radius * Between(-0.2f, 0.2f));
        for (int i = 0; i < n; i++)
        {
            // Grass lip over the edge, then two bands of rock narrowing to the tip.
            m.Quad(Ring(i, 1f, 0f), Ring(i, 1.02f, -0.07f), Ring(i + 1, 1.02f, -0.07f), Ring(i + 1, 1f, 0f), MeshBuilder.Shade(grass, 0.85f));
            m.Quad(Ring(i, 1.02f, -0.07f), Ring(i, 0.8f, -depth * 0.35f), Ring(i + 1, 0.8f, -depth * 0.35f), Ring(i + 1, 1.02f, -0.07f), MeshBuilder.Shade(rock, i % 2 == 0 ? 1f : 0.9f));
            m.Quad(Ring(i, 0.8f, -depth * 0.35f), Ring(i, 0.45f, -depth * 0.7f), Ring(i + 1, 0.45f, -depth * 0.7f), Ring(i + 1, 0.8f, -depth * 0.35f), MeshBuilder.Shade(rock, i % 2 == 0 ? 0.8f : 0.72f));
            m.Triangle(Ring(i, 0.45f, -depth * 0.7f), tip, Ring(i + 1, 0.45f, -depth * 0.7f), MeshBuilder.Shade(rock, 0.6f));
        }

        int treats = 1 + rng.Next(3);
        for (int k = 0; k < treats; k++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            var p = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius * 0.5f * (float)rng.NextDouble();
            switch (rng.Next(4))
            {
                case 0: Lollipop(m, p, 0.5f, rng); break;
                case 1: Mushroom(m, p, 0.4f, rng); break;
                case 2: Gumdrop(m, p, 0.9f, rng); break;
                default: CandyCane(m, p, 0.55f, rng); break;
            }
        }
        return m.Build(name);

        float Between(float a, float b) => a + (float)rng.NextDouble() * (b - a);
    }
}
