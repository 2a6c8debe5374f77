using System.Numerics;
using BrindleCup.Content.Courses;
using BrindleCup.Game;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Rendering;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// Puts the main camera high over the hole being played, looking down on all of it with the far end at the
/// top, for a picture of the whole hole ("screenshot --overview").
/// </summary>
internal static class OverviewCamera
{
    /// <summary>How far off straight down the camera looks, so steps and walls still read as heights.</summary>
    private const float Tilt = 0.3f;

    public static void Place(Engine engine)
    {
        var camera = engine.MainCamera;
        var root = engine.FindAll<TeeView>().FirstOrDefault()?.GameObject;
        if (camera is null || root is null) return;
        int env = Math.Clamp(engine.Store.GetInt(Progress.Env), 1, Progress.EnvironmentScenes.Count);
        int stage = Math.Clamp(engine.Store.GetInt(Progress.CurStage), 1, Progress.StagesPerEnvironment);
        CourseFile course;
        try
        {
            course = CourseLibrary.Load((env - 1) * Progress.StagesPerEnvironment + stage);
        }
        catch (Exception e) when (e is IOException or CourseFormatException)
        {
            return;
        }
        float width = course.Columns * course.Tile, depth = course.Rows * course.Tile;
        float top = 0f;
        foreach (var cell in course.Cells) top = MathF.Max(top, cell.Level * course.Step);
        var centre = root.Position + new Vector3(width / 2f, top / 2f, depth / 2f);
        float aspect = engine.ScreenHeight > 0 ? (float)engine.ScreenWidth / engine.ScreenHeight : 1.6f;
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // Far enough back that the whole map, with a margin, fits both ways.
        float distance = MathF.Max(depth / 2f / tan, width / 2f / (tan * aspect)) * 1.12f + top;
        var from = Vector3.Normalize(new Vector3(0f, 1f, -Tilt));
        var eye = centre + from * distance;
        var cam = camera.GameObject;
        cam.Position = eye;
        cam.LookAt(centre, Vector3.UnitY);
        camera.Far = MathF.Max(camera.Far, distance * 3f);
    }
}
