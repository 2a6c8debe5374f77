using System.Numerics;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;

namespace BrindleCup.Game;

/// <summary>
/// The aim guide: while the ball waits for a stroke, a dotted line on the ground from the ball along the
/// way a stroke would go, fading with distance and following the slopes it runs over; it stops at a wall,
/// at the cup or where the course ends. The player can switch it off in the settings.
/// </summary>
public sealed class AimGuide : Component
{
    /// <summary>How far the line reaches along the ground, in world units.</summary>
    public const float Length = 1.5f;

    /// <summary>Spacing of the dots, in world units.</summary>
    public const float Spacing = 0.1f;

    // A step up of more than this between two dots is a wall, not a slope.
    private const float WallStep = 0.06f;

    public Texture? aimDot;

    private readonly List<(Vector3 Point, float Alpha)> dots = new();

    /// <summary>The dots of the last repaint, on the ground, with how opaque each was drawn.</summary>
    public IReadOnlyList<(Vector3 Point, float Alpha)> Dots => dots;

    protected override void OnGui()
    {
        if (Gui.Pass != GuiPassKind.Repaint) return;
        dots.Clear();
        if (!Engine.Settings.AimGuide.Value || Ball.betShot || GameController.isRO || GameController.isgo || GetComponent<GameController>() is { isgp: true }) return;
        if (BrindleCup.UI.SettingsScreen.OpenOn(GameObject)) return;
        var ball = Engine.FindWithTag("ball");
        var cam = Engine.MainCamera;
        if (ball is null || cam is null) return;
        var f = cam.GameObject.Forward;
        var dir = new Vector3(f.X, 0f, f.Z);
        if (dir.LengthSquared() < 1e-6f) return;
        dir = Vector3.Normalize(dir);

        var start = Engine.RenderPlacement(ball).Position;
        float ground = start.Y - 0.05f;
        int count = (int)MathF.Round(Length / Spacing);
        for (int i = 1; i <= count; i++)
        {
            var above = start + dir * (Spacing * i) + new Vector3(0f, 0.3f, 0f);
            if (!Engine.RayCast(above, -Vector3.UnitY, out var hit, 1f, ball)) break;
            // The cup ends the line: the ball would drop in there.
            if (hit.Collider.IsTrigger || hit.Point.Y > ground + WallStep) break;
            ground = hit.Point.Y;
            dots.Add((hit.Point + new Vector3(0f, 0.004f, 0f), 0.85f * (1f - (i - 1) / (float)count)));
        }

        Gui.Matrix = System.Numerics.Matrix4x4.Identity;
        foreach (var (point, alpha) in dots)
        {
            if (cam.WorldToScreenPoint(point, Gui.ScreenWidth, Gui.ScreenHeight) is not { } s) continue;
            // About a ball's width on the ground, smaller further off.
            float size = Math.Clamp(0.035f / s.Depth * Gui.ScreenHeight, 3f, 24f);
            Gui.Alpha = alpha;
            Gui.DrawTexture(new Rect(s.Pixel.X - size / 2, s.Pixel.Y - size / 2, size, size), aimDot, nameof(aimDot));
        }
        Gui.Alpha = 1f;
    }
}
