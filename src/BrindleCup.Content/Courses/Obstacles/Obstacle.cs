using System.Numerics;
using BrindleCup.Content.Meshes;
using BrindleCup.Content.Scenes;
using BrindleCup.Game;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Physics;
using BrindleCup.Platform.Rendering;

namespace BrindleCup.Content.Courses.Obstacles;

/// <summary>
/// One obstacle of a course, from its "obstacle KIND at X Z ..." line: where it stands (in cells from the
/// map's bottom-left corner) and the line it came from. Each kind is a record of its own that reads its
/// settings, checks them and builds itself; <see cref="ObstacleKinds"/> finds it by its keyword.
/// </summary>
public abstract record Obstacle(int Line, float X, float Z)
{
    /// <summary>
    /// Checks the obstacle against the course it stands in, as "file:line: what was expected". Kinds with
    /// rules of their own add them and call this.
    /// </summary>
    public virtual void Check(CourseFile course)
    {
        if (X < 0 || Z < 0 || X > course.Columns || Z > course.Rows)
            throw new CourseFormatException(course.Source, Line, $"obstacle at {X} {Z} lies outside the {course.Columns} x {course.Rows} map");
        // It is built at the level of the cell under its foot. A drop or water has no floor there: the
        // obstacle would hang at level 0 under whatever the ledges around it stand on.
        var (col, row) = FootCell(course);
        var kind = course.At(col, row).Kind;
        if (kind is CellKind.Drop or CellKind.Water)
            throw new CourseFormatException(course.Source, Line, $"obstacle at {X} {Z} stands on a '{(kind == CellKind.Drop ? 'o' : 'w')}' cell (column {col + 1}, map row {course.Rows - row}), which has no floor; expected a cell to stand on (f, s, i, T, C, # or .)");
    }

    /// <summary>The map cell the obstacle stands on (the one its foot lies in; the last one at the far edges).</summary>
    public (int Col, int Row) FootCell(CourseFile course) =>
        (Math.Clamp((int)X, 0, course.Columns - 1), Math.Clamp((int)Z, 0, course.Rows - 1));

    /// <summary>For kinds with a size: a <paramref name="width"/> × <paramref name="depth"/> footprint centred on the foot stays inside the map.</summary>
    protected internal void CheckFootprint(CourseFile course, float width, float depth)
    {
        if (X - width / 2 < 0 || Z - depth / 2 < 0 || X + width / 2 > course.Columns || Z + depth / 2 > course.Rows)
            throw new CourseFormatException(course.Source, Line, $"obstacle at {X} {Z}, {width} x {depth} cells, reaches outside the {course.Columns} x {course.Rows} map");
    }

    /// <summary>Adds the obstacle's objects under the course's root.</summary>
    public abstract void Build(ObstacleSite site);
}

/// <summary>Where an obstacle is built: the course's root object, the course, its world's look, and helpers its kinds share.</summary>
public sealed class ObstacleSite
{
    public ObstacleSite(GameObject root, CourseFile course, Theme theme, Obstacle obstacle)
    {
        Root = root;
        Course = course;
        Theme = theme;
        var (col, row) = obstacle.FootCell(course);
        float floor = course.At(col, row).Level * course.Step;
        At = new Vector3(obstacle.X * course.Tile, floor, obstacle.Z * course.Tile);
    }

    public GameObject Root { get; }

    public CourseFile Course { get; }

    public Theme Theme { get; }

    /// <summary>The obstacle's foot: its X, Z on the floor of the cell it stands on, in the course's space.</summary>
    public Vector3 At { get; }

    public float Tile => Course.Tile;

    /// <summary>A height given in levels, or <paramref name="fallback"/> (world units) when none was given.</summary>
    public float Height(float levels, float fallback) => levels > 0 ? levels * Course.Step : fallback;

    /// <summary>A drawn part under <paramref name="parent"/> (the course's root by default).</summary>
    public GameObject Part(string name, Vector3 localPosition, MeshBuilder mesh, string meshName, GameObject? parent = null)
    {
        var o = Root.Engine.CreateObject(name, parent ?? Root);
        o.LocalPosition = localPosition;
        o.AddComponent<MeshRenderer>(m => m.Mesh = mesh.Build(meshName));
        return o;
    }

    /// <summary>A fixed solid box as the obstacle's collider.</summary>
    public static void SolidBox(GameObject o, Vector3 size, Vector3 center = default)
    {
        o.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.Center = center;
            b.Material = Theme.WallMaterial;
        });
    }

    /// <summary>
    /// A moving obstacle's body: kinematic (it pushes the ball, nothing pushes it), moved by its own
    /// <see cref="ObstacleMotion"/> from where it stands now, or by a parent's when <paramref name="motion"/> is null.
    /// </summary>
    public static void MovingBox(GameObject o, Vector3 size, Action<ObstacleMotion>? motion)
    {
        o.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        if (motion is not null) Moves(o, motion);
        SolidBox(o, size);
    }

    /// <summary>Gives <paramref name="o"/> a motion that starts from where it stands now.</summary>
    public static void Moves(GameObject o, Action<ObstacleMotion> motion)
    {
        var origin = o.LocalPosition;
        o.AddComponent<ObstacleMotion>(m =>
        {
            m.Origin = origin;
            motion(m);
        });
    }
}
