using System.Numerics;
using BrindleCup.Content.Courses;
using BrindleCup.Content.Meshes;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Rendering;

namespace BrindleCup.Content.Scenes;

/// <summary>The golf ball: white, with a faint dimple pattern so its roll reads.</summary>
public static class BallMesh
{
    private static readonly Lazy<MeshData> Mesh = new(() =>
    {
        var m = new MeshBuilder();
        m.Sphere(Vector3.Zero, CourseBuilder.BallRadius, 14, 22, Color.White, n =>
        {
            // Dimples: a soft lattice of slightly darker spots.
            float d = MathF.Sin(n.X * 23f) * MathF.Sin(n.Y * 23f) * MathF.Sin(n.Z * 23f);
            byte v = (byte)(246 - Math.Max(0f, d) * 22f);
            return new Color(v, v, (byte)Math.Min(255, v + 3));
        });
        return m.Build("ball");
    });

    public static MeshData Shared => Mesh.Value;
}
