using System.Numerics;
using BrindleCup.Content.Meshes;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;

namespace BrindleCup.Content.Courses.Obstacles;

/// <summary>Parts the course features share: solid walls off the cell grid, level directions, floor markings and their triggers.</summary>
internal static class FeatureParts
{
    /// <summary>A horizontal unit direction for a heading in degrees (0 up the map, 90 to the right).</summary>
    public static Vector3 Direction(float heading)
    {
        float a = heading * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    /// <summary>Turns by a heading about the vertical, so an object's +z points along <see cref="Direction"/>.</summary>
    public static Quaternion Turn(float heading) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);

    /// <summary>How high over the floor markings lie: clear of the floor's own faces, far below anything a ball feels.</summary>
    public const float Marking = 0.0015f;

    /// <summary>
    /// A closed box for physics from the corners of its base and its height, every face turned out of the
    /// solid (as the walls of the course are), so the ball meets it from every side and on top.
    /// </summary>
    public static void SolidBox(WeldedMesh mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 d, float height)
    {
        var up = new Vector3(0, height, 0);
        var centre = (a + b + c + d) / 4f + up / 2f;
        void Face(Vector3 p, Vector3 q, Vector3 r, Vector3 s)
        {
            var n = Vector3.Cross(q - p, r - p);
            if (Vector3.Dot(n, (p + q + r + s) / 4f - centre) < 0f) (q, s) = (s, q);
            mesh.Quad(p, q, r, s);
        }
        Face(a, b, c, d);
        Face(a + up, b + up, c + up, d + up);
        Face(a, b, b + up, a + up);
        Face(b, c, c + up, b + up);
        Face(c, d, d + up, c + up);
        Face(d, a, a + up, d + up);
    }

    /// <summary>The same box drawn, its top in <paramref name="top"/>.</summary>
    public static void DrawnBox(MeshBuilder mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 d, float height, Color side, Color top)
    {
        var up = new Vector3(0, height, 0);
        var centre = (a + b + c + d) / 4f + up / 2f;
        void Face(Vector3 p, Vector3 q, Vector3 r, Vector3 s, Color color)
        {
            var n = Vector3.Cross(q - p, r - p);
            if (Vector3.Dot(n, (p + q + r + s) / 4f - centre) < 0f) (q, s) = (s, q);
            mesh.Quad(p, q, r, s, color);
        }
        Face(a + up, b + up, c + up, d + up, top);
        Face(a, b, b + up, a + up, MeshBuilder.Shade(side, 0.92f));
        Face(b, c, c + up, b + up, MeshBuilder.Shade(side, 0.85f));
        Face(c, d, d + up, c + up, MeshBuilder.Shade(side, 0.92f));
        Face(d, a, a + up, d + up, MeshBuilder.Shade(side, 0.85f));
    }

    /// <summary>A static mesh collider of wall material on <paramref name="o"/>.</summary>
    public static void Solid(GameObject o, WeldedMesh mesh)
    {
        o.AddComponent<MeshCollider>(c =>
        {
            c.Vertices = mesh.Vertices.ToArray();
            c.Indices = mesh.Indices.ToArray();
            c.Material = Scenes.Theme.WallMaterial;
        });
    }

    /// <summary>A trigger box on <paramref name="o"/>: it reports the ball (and anything else) over it, and stops nothing.</summary>
    public static void Trigger(GameObject o, Vector3 size, Vector3 center)
    {
        o.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.Center = center;
            b.IsTrigger = true;
        });
    }

    /// <summary>Chevrons pointing along +z, painted on a pad <paramref name="width"/> × <paramref name="depth"/> centred on the origin.</summary>
    public static void Chevrons(MeshBuilder mesh, float width, float depth, float y, Color color)
    {
        int count = Math.Max(1, (int)MathF.Round(depth / 0.09f));
        float pitch = depth / count, half = width * 0.36f, thick = MathF.Min(0.025f, pitch * 0.35f);
        for (int i = 0; i < count; i++)
        {
            float z = -depth / 2f + pitch * (i + 0.5f);
            var tip = new Vector3(0, y, z + pitch * 0.3f);
            mesh.Strip(new Vector3(-half, y, z - pitch * 0.25f), tip, thick, color);
            mesh.Strip(tip, new Vector3(half, y, z - pitch * 0.25f), thick, color);
        }
    }
}
