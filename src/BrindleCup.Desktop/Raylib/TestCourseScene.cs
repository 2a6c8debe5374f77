using System.Numerics;
using BrindleCup.Content.Meshes;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Physics;
using BrindleCup.Platform.Rendering;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// "TestCourse": a small lit hole that exercises the whole desktop picture (felt, wooden walls, a ramp, the
/// cup and its flag, the ball, shadows, fog, sky and a little GUI) without any game code. Screenshots,
/// renderer checks and frame-time measurements use it. The ball and the course have colliders, so the
/// physics steps run as in play, but nothing pushes the ball: it rests on the tee.
/// </summary>
public static class TestCourseScene
{
    public const string Name = "TestCourse";

    public const float BallRadius = 0.06f;

    // The course runs along +z from the tee to the cup, 2 units wide.
    private const float HalfWidth = 1f;
    private const float Length = 7.2f;
    private const float Tile = 0.5f;
    private const float WallHeight = 0.16f;
    private const float WallThickness = 0.1f;
    private const float BaseDepth = 0.14f;

    public static readonly Vector3 TeePosition = new(0f, BallRadius, 0.45f);
    public static readonly Vector3 CupPosition = new(0.15f, 0f, 6.4f);

    private static readonly Color Felt = new(56, 146, 70);
    private static readonly Color Wood = new(150, 98, 58);
    private static readonly Color WoodTop = new(196, 146, 94);

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    internal static void Build(Engine engine)
    {
        var look = engine.CreateObject("Scene Look");
        look.AddComponent<SceneLook>(l =>
        {
            l.SkyTop = new Color(70, 132, 222);
            l.SkyHorizon = new Color(196, 222, 244);
            l.Fog = new Color(190, 214, 232);
            l.Ground = new Color(96, 140, 70);
            l.FogStart = 14f;
            l.FogEnd = 70f;
        });

        var sun = engine.CreateObject("Sun");
        sun.Rotation = Transforms.LookRotation(new Vector3(0.55f, -0.78f, 0.42f), Vector3.UnitY) ?? Quaternion.Identity;
        sun.AddComponent<DirectionalLight>(l =>
        {
            l.Color = new Color(255, 244, 226);
            l.Intensity = 1.05f;
            l.SkyAmbient = new Color(150, 178, 214);
            l.GroundAmbient = new Color(104, 96, 80);
            l.Shadows = true;
        });

        Add(engine, "Ground", Ground(), castShadows: false);
        Add(engine, "Course", Course());
        Add(engine, "Ramp", Ramp(2.9f, 3.6f, 4.2f, 4.9f, 0.13f, 0.62f));
        Add(engine, "Cup", Cup(), castShadows: false);
        Add(engine, "Flag", Flag());
        Add(engine, "Scenery", Scenery());

        AddColliders(engine);

        var ball = engine.CreateObject("Ball");
        ball.Tag = "ball";
        ball.Position = TeePosition;
        ball.AddComponent<MeshRenderer>(r => r.Mesh = BallMesh());
        ball.AddComponent<SphereCollider>(c =>
        {
            c.Radius = BallRadius;
            c.Material = SurfaceMaterial.Ball;
        });
        ball.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 0.05f;
            b.AngularDamping = 0.05f;
        });
        // The renderer darkens the felt round the ball itself (a contact shadow for whatever is tagged "ball").

        // Behind and above the tee, looking down the course: the ball sits low in the picture, felt fills the middle.
        var camera = engine.CreateObject("Main Camera");
        camera.Position = new Vector3(0f, 0.95f, -0.7f);
        camera.LookAt(new Vector3(0f, 0f, 2.6f), Vector3.UnitY);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.Near = 0.05f;
            c.Far = 200f;
        });

        engine.CreateObject("HUD").AddComponent<TestCourseHud>();
    }

    /// <summary>The course's solid parts, so the ball rests on the felt and rolls if something pushes it.</summary>
    private static void AddColliders(Engine engine)
    {
        var root = engine.CreateObject("Course Colliders");
        void Box(string name, Vector3 center, Vector3 size, SurfaceMaterial material)
        {
            var o = engine.CreateObject(name, root);
            o.Position = center;
            o.AddComponent<BoxCollider>(c =>
            {
                c.Size = size;
                c.Material = material;
            });
        }
        Box("Felt", new Vector3(0f, -0.05f, Length / 2f), new Vector3(2f * HalfWidth, 0.1f, Length), SurfaceMaterial.Felt);
        float wx = HalfWidth + WallThickness / 2f;
        Box("Wall Left", new Vector3(-wx, WallHeight / 2f, Length / 2f), new Vector3(WallThickness, WallHeight, Length + 2f * WallThickness), SurfaceMaterial.Wall);
        Box("Wall Right", new Vector3(wx, WallHeight / 2f, Length / 2f), new Vector3(WallThickness, WallHeight, Length + 2f * WallThickness), SurfaceMaterial.Wall);
        Box("Wall Back", new Vector3(0f, WallHeight / 2f, -WallThickness / 2f), new Vector3(2f * HalfWidth, WallHeight, WallThickness), SurfaceMaterial.Wall);
        Box("Wall Front", new Vector3(0f, WallHeight / 2f, Length + WallThickness / 2f), new Vector3(2f * HalfWidth, WallHeight, WallThickness), SurfaceMaterial.Wall);
        // The ramp's felt as triangles; its cheeks are low enough to leave out.
        var ramp = Ramp(2.9f, 3.6f, 4.2f, 4.9f, 0.13f, 0.62f, feltOnly: true);
        engine.CreateObject("Ramp Felt", root).AddComponent<MeshCollider>(c =>
        {
            c.Vertices = ramp.Positions;
            c.Indices = ramp.Indices;
            c.Material = SurfaceMaterial.Felt;
        });
    }

    private static void Add(Engine engine, string name, MeshData mesh, bool castShadows = true)
    {
        engine.CreateObject(name).AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.CastShadows = castShadows;
        });
    }

    /// <summary>Grass round the course in soft blotches (colours per corner, so they blend across tiles).</summary>
    private static MeshData Ground()
    {
        var b = new MeshBuilder();
        const float extent = 90f;
        const float step = 3f;
        var grass = new Color(90, 136, 66);
        Color At(float x, float z)
        {
            float n = 0.5f * Hash(MathF.Floor(x / 6f), MathF.Floor(z / 6f)) + 0.5f * Hash(x, z);
            return Jitter(grass, n, 0.07f);
        }
        for (float x = -extent; x < extent; x += step)
        {
            for (float z = -extent; z < extent; z += step)
            {
                float y = -BaseDepth;
                b.Quad(new Vector3(x, y, z), new Vector3(x, y, z + step), new Vector3(x + step, y, z + step), new Vector3(x + step, y, z),
                    At(x, z), At(x, z + step), At(x + step, z + step), At(x + step, z));
            }
        }
        return b.Build("test ground");
    }

    private static MeshData Course()
    {
        var b = new MeshBuilder();
        // Felt in tiles with a faint mown stripe, each tile a shade off its neighbours.
        for (float z = 0f; z < Length - 1e-3f; z += Tile)
        {
            int row = (int)MathF.Round(z / Tile);
            for (float x = -HalfWidth; x < HalfWidth - 1e-3f; x += Tile)
            {
                var baseColor = row % 2 == 0 ? Felt : MeshBuilder.Shade(Felt, 1.06f);
                b.Floor(x, z, x + Tile, z + Tile, 0f, Jitter(baseColor, Hash(x, z), 0.035f));
            }
        }
        // A darker tee mat.
        b.Floor(-0.3f, 0.15f, 0.3f, 0.75f, 0.002f, new Color(44, 118, 58));

        // The wooden base the felt sits on, and the walls round it, in planks.
        b.Box(new Vector3(0f, -BaseDepth / 2f, Length / 2f), new Vector3(2f * HalfWidth + 2f * WallThickness, BaseDepth - 0.002f, Length + 2f * WallThickness), MeshBuilder.Shade(Wood, 0.8f));
        float wx = HalfWidth + WallThickness / 2f;
        for (float z = -WallThickness; z < Length + WallThickness - 1e-3f; z += 1.2f)
        {
            float len = MathF.Min(1.2f, Length + WallThickness - z);
            var c = Jitter(Wood, Hash(z, 1f), 0.06f);
            b.Box(new Vector3(-wx, WallHeight / 2f, z + len / 2f), new Vector3(WallThickness, WallHeight, len), c, top: Jitter(WoodTop, Hash(z, 2f), 0.04f));
            b.Box(new Vector3(wx, WallHeight / 2f, z + len / 2f), new Vector3(WallThickness, WallHeight, len), c, top: Jitter(WoodTop, Hash(z, 3f), 0.04f));
        }
        foreach (float z in new[] { -WallThickness / 2f, Length + WallThickness / 2f })
        {
            b.Box(new Vector3(0f, WallHeight / 2f, z), new Vector3(2f * HalfWidth, WallHeight, WallThickness), Jitter(Wood, Hash(z, 4f), 0.05f), top: WoodTop);
        }
        return b.Build("test course");
    }

    /// <summary>A ramp up, a flat top and a ramp down: felt on top, wooden cheeks at the sides.</summary>
    private static MeshData Ramp(float z0, float z1, float z2, float z3, float height, float halfWidth, bool feltOnly = false)
    {
        var b = new MeshBuilder();
        float x0 = -halfWidth, x1 = halfWidth;
        var felt = MeshBuilder.Shade(Felt, 1.08f);
        Vector3 P(float x, float y, float z) => new(x, y, z);
        const float y0 = 0.001f;
        b.Quad(P(x0, y0, z0), P(x0, height, z1), P(x1, height, z1), P(x1, y0, z0), felt);
        b.Quad(P(x0, height, z1), P(x0, height, z2), P(x1, height, z2), P(x1, height, z1), MeshBuilder.Shade(felt, 1.04f));
        b.Quad(P(x0, height, z2), P(x0, y0, z3), P(x1, y0, z3), P(x1, height, z2), felt);
        if (feltOnly) return b.Build("test ramp");
        // The cheeks: a wooden board on each side, a little proud of the felt.
        const float t = 0.05f, lift = 0.03f;
        foreach (float side in new[] { -1f, 1f })
        {
            float inner = side * halfWidth, outer = side * (halfWidth + t);
            var wood = Jitter(Wood, Hash(side, 9f), 0.05f);
            var top = WoodTop;
            float[] zs = { z0 - 0.05f, z1, z2, z3 + 0.05f };
            float[] ys = { y0 + lift * 0.6f, height + lift, height + lift, y0 + lift * 0.6f };
            for (int i = 0; i < 3; i++)
            {
                // Outer face, inner face and the top edge of each piece of the cheek.
                Vector3 lo0 = P(outer, 0f, zs[i]), lo1 = P(outer, 0f, zs[i + 1]), hi0 = P(outer, ys[i], zs[i]), hi1 = P(outer, ys[i + 1], zs[i + 1]);
                Vector3 li0 = P(inner, 0f, zs[i]), li1 = P(inner, 0f, zs[i + 1]), ih0 = P(inner, ys[i], zs[i]), ih1 = P(inner, ys[i + 1], zs[i + 1]);
                if (side > 0)
                {
                    b.Quad(lo0, hi0, hi1, lo1, wood);
                    b.Quad(li0, li1, ih1, ih0, MeshBuilder.Shade(wood, 0.9f));
                    b.Quad(ih0, ih1, hi1, hi0, top);
                }
                else
                {
                    b.Quad(lo0, lo1, hi1, hi0, wood);
                    b.Quad(li0, ih0, ih1, li1, MeshBuilder.Shade(wood, 0.9f));
                    b.Quad(ih0, hi0, hi1, ih1, top);
                }
            }
            // End caps of the board.
            b.Quad(P(outer, 0f, zs[0]), P(inner, 0f, zs[0]), P(inner, ys[0], zs[0]), P(outer, ys[0], zs[0]), wood);
            b.Quad(P(inner, 0f, zs[3]), P(outer, 0f, zs[3]), P(outer, ys[3], zs[3]), P(inner, ys[3], zs[3]), wood);
        }
        return b.Build("test ramp");
    }

    private static MeshData Cup()
    {
        var b = new MeshBuilder();
        b.Disc(CupPosition + new Vector3(0f, 0.003f, 0f), 0.11f, 32, new Color(18, 28, 20));
        b.Tube(CupPosition, 0.108f, 0.124f, 0.006f, 32, new Color(240, 240, 236));
        return b.Build("test cup");
    }

    private static MeshData Flag()
    {
        var b = new MeshBuilder();
        const float pole = 1.05f;
        b.Cylinder(CupPosition, 0.012f, 0.012f, pole, 10, new Color(236, 236, 232));
        b.Sphere(CupPosition + new Vector3(0f, pole + 0.012f, 0f), 0.02f, 6, 10, new Color(250, 210, 70));
        // A little wave: three panels turned against each other.
        var red = new Color(222, 52, 48);
        float x = 0.012f;
        var y = CupPosition.Y + pole - 0.26f;
        for (int i = 0; i < 3; i++)
        {
            float w = 0.12f;
            float angle = (i % 2 == 0 ? 1 : -1) * 0.22f;
            var center = CupPosition + new Vector3(x + w / 2f * MathF.Cos(angle), y - CupPosition.Y + 0.11f, w / 2f * MathF.Sin(angle) + (i == 1 ? 0.025f : 0f));
            b.Box(center, new Vector3(w, 0.22f, 0.008f), MeshBuilder.Shade(red, 1f - 0.07f * i), Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
            x += w * MathF.Cos(angle) * 0.98f;
        }
        return b.Build("test flag");
    }

    /// <summary>Trees, bushes and rocks round the hole, for depth, shadows and fog to work on.</summary>
    private static MeshData Scenery()
    {
        var b = new MeshBuilder();
        var rng = new Random(7);
        var spots = new List<Vector2>();
        for (int i = 0; i < 46; i++)
        {
            // Anywhere but on the course and its margin.
            float x = (float)(rng.NextDouble() * 44 - 22);
            float z = (float)(rng.NextDouble() * 50 - 14);
            if (MathF.Abs(x) < HalfWidth + 1.6f && z > -3f && z < Length + 2.5f) continue;
            if (spots.Exists(s => Vector2.Distance(s, new Vector2(x, z)) < 1.6f)) continue;
            spots.Add(new Vector2(x, z));
        }
        foreach (var s in spots)
        {
            var at = new Vector3(s.X, -BaseDepth, s.Y);
            float h = Hash(s.X, s.Y);
            if (h < 0.55f)
            {
                float size = 0.8f + h * 1.4f;
                b.Cylinder(at, 0.08f * size, 0.08f * size, 0.5f * size, 7, new Color(110, 78, 52), caps: false);
                b.Cylinder(at + Vector3.UnitY * 0.35f * size, 0.55f * size, 0f, 1.1f * size, 9, Jitter(new Color(46, 110, 60), h, 0.1f));
                b.Cylinder(at + Vector3.UnitY * 0.9f * size, 0.42f * size, 0f, 0.9f * size, 9, Jitter(new Color(56, 126, 66), h * 3f, 0.1f));
            }
            else if (h < 0.85f)
            {
                float r = 0.25f + (h - 0.55f);
                b.Sphere(at + Vector3.UnitY * r * 0.6f, r, 6, 10, Jitter(new Color(70, 128, 58), h * 5f, 0.12f));
            }
            else
            {
                var rot = Quaternion.CreateFromYawPitchRoll(h * 9f, 0.2f, 0.15f);
                b.Box(at + Vector3.UnitY * 0.08f, new Vector3(0.5f, 0.3f, 0.4f) * (0.6f + h * 0.5f), new Color(138, 136, 128), rot, top: new Color(160, 158, 150));
            }
        }
        return b.Build("test scenery");
    }

    private static MeshData BallMesh()
    {
        var b = new MeshBuilder();
        // A faint pattern of dimples: enough to catch the light, not enough to look dirty.
        b.Sphere(Vector3.Zero, BallRadius, 18, 28, new Color(248, 248, 244), n =>
        {
            float d = MathF.Sin(n.X * 23f) * MathF.Sin(n.Y * 23f) * MathF.Sin(n.Z * 23f);
            return MeshBuilder.Shade(new Color(248, 248, 244), 0.985f + 0.015f * d);
        });
        return b.Build("test ball");
    }

    private static Color Jitter(Color c, float h, float amount) => MeshBuilder.Shade(c, 1f + (h * 2f - 1f) * amount);

    // A steady pseudo-random 0..1 from a position, so the course looks the same every run.
    private static float Hash(float x, float z)
    {
        float v = MathF.Sin(x * 127.1f + z * 311.7f) * 43758.547f;
        return v - MathF.Floor(v);
    }
}

/// <summary>A small panel over the test course: the hole's name and par, to see the GUI drawn over 3D.</summary>
internal sealed class TestCourseHud : Component
{
    private const string TitleFont = "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf";

    private static readonly Texture Panel = new("test hud panel", 600, 184, () => RoundedPanel(600, 184, 44, new Color(16, 40, 28, 170)));

    private static readonly GuiStyle Title = new("test hud title")
    {
        Font = new FontFace("Comfortaa Bold", TitleFont),
        FontSize = 34f,
        Alignment = TextAnchor.UpperLeft,
        TextShadow = 2f,
        Normal = new GuiStyleState { TextColor = Color.White },
    };

    private static readonly GuiStyle Detail = new("test hud detail")
    {
        Font = new FontFace("Comfortaa Bold", TitleFont),
        FontSize = 22f,
        Alignment = TextAnchor.UpperLeft,
        Normal = new GuiStyleState { TextColor = new Color(214, 240, 206) },
    };

    protected override void OnGui()
    {
        // An 1280x800 canvas scaled to the window's height, as the game's screens do.
        float s = Engine.ScreenHeight / 800f;
        Gui.Matrix = Matrix4x4.CreateScale(s, s, 1f);
        Gui.DrawTexture(new Rect(24, 24, 300, 92), Panel);
        Gui.Label(new Rect(46, 36, 260, 40), "Test Course", Title);
        Gui.Label(new Rect(48, 80, 260, 26), "Hole 1  ·  Par 3", Detail);
    }

    /// <summary>A rounded rectangle with an anti-aliased edge.</summary>
    internal static Pixels RoundedPanel(int width, int height, float radius, Color fill)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Distance outside the rounded rectangle, in pixels (negative inside).
                float px = x + 0.5f, py = y + 0.5f;
                float qx = MathF.Max(MathF.Abs(px - width / 2f) - (width / 2f - radius), 0f);
                float qy = MathF.Max(MathF.Abs(py - height / 2f) - (height / 2f - radius), 0f);
                float d = MathF.Sqrt(qx * qx + qy * qy) - radius;
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                int i = (y * width + x) * 4;
                rgba[i] = fill.R;
                rgba[i + 1] = fill.G;
                rgba[i + 2] = fill.B;
                rgba[i + 3] = (byte)MathF.Round(fill.A * coverage);
            }
        }
        return new Pixels(width, height, rgba);
    }
}
