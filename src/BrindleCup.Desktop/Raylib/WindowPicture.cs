using BrindleCup.Platform.Gui;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// The window's whole picture, the scene with the GUI over it, kept from frame to frame and copied to the
/// window. Only where the scene's picture changed is it put together again (the scene's pixels copied in,
/// the GUI drawn over them within that region); when the GUI's own commands change, all of it is. On a
/// machine without a graphics card blending the GUI's pictures over the window every frame costs more
/// than the scene while the player aims, so a still frame is now a copy and nothing else.
/// </summary>
/// <remarks>
/// Like the scene's pictures it is held upside down in the window's byte order (see
/// <see cref="Renderer3D.Present"/>), so the GUI is drawn into it with the vertical axis turned round.
/// Where there is nothing to keep it in, the GUI is drawn straight onto the window as before.
/// </remarks>
public sealed class WindowPicture : IDisposable
{
    private readonly List<TexelRect> regions = new();
    private RenderTexture2D target;
    private (int, int) failedSize;
    private bool valid;
    private DrawnLook[] lastLooks = [];
    private Platform.Gui.Color lastBackground;
    private bool lastKept;

    /// <summary>The share of the last frame's window that was put together again (0 when it was only copied).</summary>
    public double LastComposedShare { get; private set; }

    /// <summary>Shows the frame <paramref name="scene"/> just drew with <paramref name="commands"/> over it.</summary>
    public void Compose(Renderer3D scene, GuiDrawer gui, IReadOnlyList<GuiCommand> commands, int width, int height)
    {
        bool noCamera = scene.SceneUpdate == SceneUpdate.None;
        bool keep = GlNative.BlitAvailable && (scene.Kept || noCamera) && EnsureTarget(width, height);
        if (!keep)
        {
            valid = false;
            LastComposedShare = 1;
            if (scene.Kept) scene.PresentScene(width, height);
            gui.Draw(commands);
            return;
        }

        var looks = GuiDrawer.Looks(commands);
        var whole = ScreenRegion.Whole(width, height);
        regions.Clear();
        // The highlight pulses, so a list that holds one differs every frame.
        bool guiSame = SameAsDrawn(looks, lastLooks) && !commands.Any(c => c.Kind == GuiCommandKind.Highlight);
        bool all = !valid || !guiSame || scene.Kept != lastKept || (noCamera && scene.Background != lastBackground);
        if (all) regions.Add(whole);
        else if (scene.Kept)
        {
            // The scene's regions count rows from the window's bottom; this picture holds them the other way.
            foreach (var r in scene.ChangedRegions) regions.Add(new TexelRect(r.X0, height - r.Y1, r.X1, height - r.Y0));
        }
        // What is compared against is what was drawn all over: a look that drifts a hair a frame is drawn
        // again once it has drifted off it, not never.
        if (all) lastLooks = looks;
        lastBackground = scene.Background;
        lastKept = scene.Kept;
        valid = true;

        long area = 0;
        foreach (var region in regions) area += region.Area;
        // Every switch of the bound picture makes a software rasteriser finish what it has queued, and a
        // copy waits for it: the scene's pixels for all the regions go in at once (copied, or filtered
        // straight in when edges are smoothed), then the GUI over them, in as few bindings as can be.
        bool smoothed = scene.Kept && scene.SmoothsEdges;
        if (scene.Kept && !smoothed && regions.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(GlNative.ReadFramebuffer, scene.Picture.Id);
            Rlgl.BindFramebuffer(GlNative.DrawFramebuffer, target.Id);
            foreach (var region in regions) GlNative.BlitColor(region);
            Rlgl.BindFramebuffer(GlNative.Framebuffer, 0);
        }
        if (regions.Count > 0)
        {
            Rl.BeginTextureMode(target);
            if (smoothed)
            {
                foreach (var region in regions) scene.SmoothInto(region, width, height);
            }
            // Device rows run down the picture's own rows here: y = 0 is the framebuffer's first row.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, width, 0, height, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            // Turned round, raylib's quads face away.
            Rlgl.DisableBackfaceCulling();
            foreach (var region in regions)
            {
                if (!scene.Kept)
                {
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(region.X0, region.Y0, region.X1 - region.X0, region.Y1 - region.Y0);
                    Rl.ClearBackground(Renderer3D.ToRl(scene.Background));
                    Rlgl.DisableScissorTest();
                }
                gui.Draw(commands, new GuiTarget(height, Flipped: true, Region: region == whole ? null : region));
                Rlgl.DrawRenderBatchActive();
            }
            Rlgl.EnableBackfaceCulling();
            Rl.EndTextureMode();
        }
        LastComposedShare = area / (double)whole.Area;
        Renderer3D.Present(target, width, height);
    }

    /// <summary>
    /// The GUI's looks against those drawn last: the same, or placed within a thousandth of a pixel of them.
    /// Marks placed from a camera that rocks in its last bit (the aim dots) move that much from frame to
    /// frame (a ten-thousandth of a pixel), and would otherwise have the whole window put together again every frame.
    /// </summary>
    internal static bool SameAsDrawn(DrawnLook[] now, DrawnLook[] drawn)
    {
        if (now.Length != drawn.Length) return false;
        for (int i = 0; i < now.Length; i++)
        {
            var (a, b) = (now[i], drawn[i]);
            if (a == b) continue;
            if (a.Background != b.Background || a.TextColor != b.TextColor) return false;
            var (p, q) = (a.Command, b.Command);
            if (p.Kind != q.Kind || p.Source != q.Source || p.Texture != q.Texture || p.Style != q.Style || p.Text != q.Text || p.Look != q.Look || p.Alpha != q.Alpha) return false;
            var (r, t) = (p.Rect, q.Rect);
            if (!Near(r.X, t.X, 1e-3f) || !Near(r.Y, t.Y, 1e-3f) || !Near(r.Width, t.Width, 1e-3f) || !Near(r.Height, t.Height, 1e-3f)) return false;
            var (m, n) = (p.Matrix, q.Matrix);
            if (!Near(m.M41, n.M41, 1e-3f) || !Near(m.M42, n.M42, 1e-3f)) return false;
            if (!Near(m.M11, n.M11, 1e-6f) || !Near(m.M12, n.M12, 1e-6f) || !Near(m.M21, n.M21, 1e-6f) || !Near(m.M22, n.M22, 1e-6f)) return false;
            if (m.M13 != n.M13 || m.M14 != n.M14 || m.M23 != n.M23 || m.M24 != n.M24 || m.M31 != n.M31 || m.M32 != n.M32 ||
                m.M33 != n.M33 || m.M34 != n.M34 || m.M43 != n.M43 || m.M44 != n.M44) return false;
        }
        return true;

        static bool Near(float x, float y, float by) => MathF.Abs(x - y) <= by;
    }

    /// <summary>Forgets the kept picture: the next frame puts it together whole.</summary>
    internal void Invalidate() => valid = false;

    public void Dispose()
    {
        if (target.Id != 0) Rl.UnloadRenderTexture(target);
        target = default;
    }

    private bool EnsureTarget(int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return true;
        if (target.Id != 0) Rl.UnloadRenderTexture(target);
        target = default;
        valid = false;
        if ((width, height) == failedSize) return false;
        target = Renderer3D.PictureTarget(width, height, depth: false);
        if (target.Id != 0 && Rlgl.FramebufferComplete(target.Id)) return true;
        failedSize = (width, height);
        if (target.Id != 0) Rl.UnloadRenderTexture(target);
        target = default;
        return false;
    }
}
