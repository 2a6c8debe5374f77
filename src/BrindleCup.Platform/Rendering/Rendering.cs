using System.Numerics;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;

namespace BrindleCup.Platform.Rendering;

/// <summary>
/// Triangles with per-vertex normals and colours, in the owning object's local space. Meshes are made by
/// code (course builder, props) and uploaded by the desktop renderer once per instance.
/// </summary>
public sealed class MeshData
{
    public MeshData(string name, Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException($"mesh \"{name}\": positions, normals and colours must have the same length");
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh \"{name}\": index count must be a multiple of 3");
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"mesh \"{name}\": index {i} out of range");
        }
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
    }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Color[] Colors { get; }

    public int[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;
}

/// <summary>Draws a mesh at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    public MeshData? Mesh { get; set; }

    /// <summary>Multiplied with the vertex colours.</summary>
    public Color Tint { get; set; } = Color.White;

    public bool CastShadows { get; set; } = true;

    /// <summary>Drawn without lighting (sky, water glints, flags that should stay bright).</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Motion the renderer adds on the GPU by the clock, so large surfaces can move without their mesh
    /// being rebuilt every frame. The physics never sees it.
    /// </summary>
    public SurfaceMotion Motion { get; set; }
}

/// <summary>Per-vertex motion applied while drawing.</summary>
public enum SurfaceMotion
{
    None,

    /// <summary>A gentle swell and moving ripples in the surface's light (sea, lakes); the surface itself lies still.</summary>
    Water,

    /// <summary>A slow bob and sway of the whole mesh (floating islands, balloons).</summary>
    Float,

    /// <summary>
    /// Water that stays put (a course's ponds, which meet the paving round them) but shades like the sea:
    /// ripples and glints move over it by the clock.
    /// </summary>
    Ripple,
}

/// <summary>A camera; the main camera is the one the scene is rendered from.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.05f;

    public float Far { get; set; } = 500f;

    /// <summary>Marks the camera the scene is rendered from.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>
    /// A world-space ray through a device pixel (origin bottom-left), for touches on colliders. The view is
    /// left-handed: +x to the right of the screen when looking along +z.
    /// </summary>
    /// <summary>
    /// Where a world point shows on the screen, in device pixels from the top-left corner, and its depth
    /// along the view; null for a point at or behind the near plane. The inverse of <see cref="ScreenPointToRay"/>.
    /// </summary>
    public (Vector2 Pixel, float Depth)? WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var o = GameObject;
        var d = world - o.Position;
        float z = Vector3.Dot(d, o.Forward);
        if (z <= Near) return null;
        float aspect = screenWidth / (float)Math.Max(1, screenHeight);
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float nx = Vector3.Dot(d, o.Right) / (z * tan * aspect);
        float ny = Vector3.Dot(d, o.Up) / (z * tan);
        return (new Vector2((nx + 1f) / 2f * screenWidth, (1f - ny) / 2f * screenHeight), z);
    }

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, int screenWidth, int screenHeight)
    {
        float aspect = screenWidth / (float)Math.Max(1, screenHeight);
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float nx = pixel.X / Math.Max(1, screenWidth) * 2f - 1f;
        float ny = pixel.Y / Math.Max(1, screenHeight) * 2f - 1f;
        var o = GameObject;
        var dir = o.Forward + o.Right * (nx * tan * aspect) + o.Up * (ny * tan);
        return (o.Position, Vector3.Normalize(dir));
    }
}

/// <summary>The sun of a scene: a directional light with its ambient sky and ground colours.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(255, 246, 228);

    public float Intensity { get; set; } = 1f;

    public Color SkyAmbient { get; set; } = new(150, 180, 220);

    public Color GroundAmbient { get; set; } = new(90, 80, 70);

    public bool Shadows { get; set; } = true;

    /// <summary>The direction the light travels (from the sun towards the ground), from the object's forward.</summary>
    public Vector3 Direction => GameObject.Forward;
}

/// <summary>Sky and fog of a scene, read by the renderer from the first object that carries it.</summary>
public sealed class SceneLook : Component
{
    public Color SkyTop { get; set; } = new(92, 150, 230);

    public Color SkyHorizon { get; set; } = new(200, 225, 245);

    public Color Ground { get; set; } = new(70, 120, 60);

    public Color Fog { get; set; } = new(200, 225, 245);

    /// <summary>Distance where fog starts and where it is total, world units.</summary>
    public float FogStart { get; set; } = 25f;

    public float FogEnd { get; set; } = 120f;
}
