using System.Numerics;
using BrindleCup.Platform.Gui;

namespace BrindleCup.Game;

// The aim arrow stands over the middle of the screen; on a short putt the cup and its flag are there too,
// so the arrow fades wherever it would hide them.
public sealed partial class GameController
{
    /// <summary>How opaque the aim arrow is drawn where it would hide the cup or the flag.</summary>
    public const float ArrowOverCupAlpha = 0.25f;

    private static readonly Rect ArrowRect = new(615, 285, 60, 120);

    /// <summary>Whether the aim arrow's place on the canvas covers the cup or any part of the flag.</summary>
    internal bool ArrowCoversCup()
    {
        var cam = Engine.MainCamera;
        var cup = Engine.Find("Hole");
        if (cam is null || cup is null) return false;
        var pole = Engine.Find("Flag")?.Position ?? cup.Position;
        var points = new[] { cup.Position, pole + new Vector3(0, 0.25f, 0), pole + new Vector3(0, 0.5f, 0), pole + new Vector3(0.11f, 0.68f, 0) };
        float sx = native_width / Math.Max(1, Gui.ScreenWidth), sy = native_height / Math.Max(1, Gui.ScreenHeight);
        const float margin = 12f;
        foreach (var p in points)
        {
            if (cam.WorldToScreenPoint(p, Gui.ScreenWidth, Gui.ScreenHeight) is not { } s) continue;
            float x = s.Pixel.X * sx, y = s.Pixel.Y * sy;
            if (x >= ArrowRect.X - margin && x <= ArrowRect.XMax + margin && y >= ArrowRect.Y - margin && y <= ArrowRect.YMax + margin) return true;
        }
        return false;
    }
}
