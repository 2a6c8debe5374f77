using System.Numerics;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Rendering;
using BrindleCup.Platform.Services;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace BrindleCup.Desktop.Raylib;

/// <summary>What the last frame drew, for logs and benchmarks.</summary>
public readonly record struct RenderStats(int Drawn, int Culled, int Triangles, int ShadowCasters, int MeshesOnGpu);

/// <summary>How the last frame brought its shadow map up to date.</summary>
public enum ShadowUpdate
{
    /// <summary>No shadows this frame.</summary>
    None,

    /// <summary>Nothing that casts had moved: last frame's map was still right.</summary>
    Reused,

    /// <summary>Only the part of the map under what moved was drawn again.</summary>
    Partial,

    /// <summary>The whole map was drawn.</summary>
    Full,
}

/// <summary>How the last frame brought the picture of the scene up to date.</summary>
public enum SceneUpdate
{
    /// <summary>No camera: nothing of the scene was drawn.</summary>
    None,

    /// <summary>Nothing on screen had changed: the last picture was shown again.</summary>
    Reused,

    /// <summary>Only the part of the screen where something changed was drawn again.</summary>
    Partial,

    /// <summary>The whole picture was drawn.</summary>
    Full,
}

/// <summary>
/// Draws the 3D scene from the engine's main camera: every active object's <see cref="MeshRenderer"/> lit
/// by the scene's <see cref="DirectionalLight"/> (sun, hemisphere ambient, a PCF-filtered shadow map
/// fitted round the part of the view near the camera), fogged by its <see cref="SceneLook"/>, with the
/// look's sky gradient wherever nothing else is. Each <see cref="MeshData"/> is uploaded once and unloaded
/// when it has not been drawn for a while. The view is mirrored so that the game's left-handed world shows
/// +x on the right (see <see cref="ViewMath"/>).
/// </summary>
/// <remarks>
/// Unlit renderers cast no shadow whatever their <see cref="MeshRenderer.CastShadows"/> says: they are the
/// sky, glints and glows, and a sky dome in the shadow map would put the whole course in its shade.
/// Renderers with a see-through tint or vertex colours are drawn after the opaque ones, far to near.
/// Water casts no shadow either: its swell would shade itself. The object tagged <see cref="BallTag"/> gets
/// dimples in its shading and darkens what it stands on (a contact shadow the shadow map is too coarse for).
/// In full quality the scene is drawn into a texture and smoothed by an edge filter, which on a software
/// rasteriser costs a fraction of what multisampling does. The finished picture is kept and copied to the
/// window each frame: while the camera holds still (the player aiming) only the pixels where something
/// moved, animates or throws a changed shadow are drawn and smoothed again, since on a machine without a
/// graphics card every pixel shaded is paid for on the processor.
/// </remarks>
public sealed class Renderer3D : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int ShadowSlot = 1;

    /// <summary>The game's tag of the golf ball.</summary>
    public const string BallTag = "ball";

    /// <summary>The tag of the cup's flag, which shows through walls like the ball so the target is never lost.</summary>
    public const string FlagTag = "flag";

    // Wrapping keeps float time precise; the swell jumps once an hour.
    private const double TimeWrap = 3600.0;

    /// <summary>
    /// How far on screen (or, out of view, in the shadow map) a floating thing may drift before it is drawn
    /// again where it now is.
    /// </summary>
    private const float FloatStepPixels = 0.5f;

    /// <summary>
    /// How fast water's pattern travels, in metres a second: its ripples move at 2.3/11, 2.9/15 and 3.4/19
    /// (their speeds over their wave numbers); the swell's slopes are too faint for a half-pixel step to show.
    /// </summary>
    private const float WaterPatternSpeed = 0.21f;

    /// <summary>How strongly the ball's silhouette shows through what hides it.</summary>
    private const float BallBehindOpacity = 0.45f;

    /// <summary>How strongly the flag's silhouette (in its own colours) shows through what hides it.</summary>
    private const float FlagBehindOpacity = 0.6f;

    // A partial update that would redraw more than this share of the map draws all of it instead.
    private const float PartialLimit = 0.5f;

    /// <summary>The most texels of a partly redrawn map read back to see how deep its change goes.</summary>
    private const int DepthReadLimit = 512 * 512;

    // A scene without a sun still gets light from somewhere: high, from behind the left shoulder.
    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
    private static readonly SceneLook DefaultLook = new();
    private static readonly DirectionalLight DefaultLight = new();
    private static readonly Matrix4x4 FlipY = Matrix4x4.CreateScale(1f, -1f, 1f);

    private readonly Log log;
    private readonly GpuMeshCache meshes = new();
    private readonly ShaderProgram[] lit;
    private readonly ShaderProgram depth;
    private readonly ShaderProgram sky;
    private readonly ShaderProgram smooth;
    private readonly ShaderProgram copy;
    private readonly Material[] litMaterials;
    private readonly Material depthMaterial;
    private readonly int shadowSize;
    private readonly float shadowDistance;
    private readonly bool widePcf;
    private readonly bool smoothEdges;
    private readonly Dictionary<MeshRenderer, Caster> previous = new(ReferenceEqualityComparer.Instance);
    private Dictionary<MeshRenderer, Shown> lastShown = new(ReferenceEqualityComparer.Instance);
    private Dictionary<MeshRenderer, Shown> shownScratch = new(ReferenceEqualityComparer.Instance);
    private FrameKey? lastKey;
    private bool pictureValid;
    private long redrawnPixels, shownPixels;
    private (int, int) failedSize;
    // The texels of the shadow map drawn again, each with the top of the caster that changed them: its
    // shadow can only fall below that.
    private readonly List<(TexelRect Texels, float Top)> shadowChanges = new();
    private readonly List<TexelRect> columnScratch = new();
    // The map's depths over the last partial redraw's texels, before and after it: where they differ is
    // where a shadow moved, and how deep in the light's view the receivers it can reach lie.
    private ushort[] depthBefore = [], depthAfter = [];
    private TexelRect depthRead = TexelRect.Empty;
    private readonly List<TexelRect> regions = new();
    // Water whose ripples moved on, redrawn over what the kept picture holds (see ScenePart.StillWater).
    private readonly List<TexelRect> waterRegions = new();
    // See-through water whose ripples moved on: the solid picture under it is put back from opaqueTarget.
    private readonly List<TexelRect> glassRegions = new();
    private readonly List<TexelRect> overRegions = new();
    // The kept scene before see-through things and outlines were drawn over it; kept only while a hole
    // has see-through water (layered), so a frame redraws such water without what lies under it.
    private RenderTexture2D opaqueTarget;
    private bool opaqueValid;
    private bool layered;
    private readonly List<(Vector3 Min, Vector3 Max)> standing = new();
    private RenderTexture2D smoothTarget;
    private readonly List<Item> items = new();
    private Dictionary<MeshRenderer, float> floatShown = new(ReferenceEqualityComparer.Instance);
    // The clock each group of touching water is drawn at, by the group's first member.
    private Dictionary<MeshRenderer, float> waterShown = new(ReferenceEqualityComparer.Instance);
    private Dictionary<MeshRenderer, float> waterScratch = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> waterItems = new();
    private int[] waterGroup = [];
    private (Vector3 Eye, Quaternion Rotation)? drawnView;
    private Dictionary<MeshRenderer, float> floatScratch = new(ReferenceEqualityComparer.Instance);
    private readonly List<TexelRect> itemRegions = new();
    private readonly List<(float Distance, Item Item)> opaque = new();
    private readonly List<(float Distance, Item Item)> blended = new();
    private List<Caster> lastCasters = new();
    private List<Caster> casterScratch = new();
    private Matrix4x4 lastShadowFit;
    private bool shadowMapValid;
    private RenderTexture2D shadowTarget;
    private bool shadowsAvailable;
    private bool shadowsTried;
    private RenderTexture2D sceneTarget;
    private Item? ballItem;
    private Item? flagItem;
    private long frame;
    private int cullState = -1;
    private bool flipped;

    public Renderer3D(Log log, bool lowQuality)
    {
        this.log = log;
        shadowSize = lowQuality ? 1024 : 2048;
        shadowDistance = lowQuality ? 10f : 14f;
        widePcf = !lowQuality;
        smoothEdges = !lowQuality;
        lit = Enum.GetValues<LitKind>().Select(k => new ShaderProgram($"lit ({k})", Shaders.LitVertex, Shaders.LitFragmentFor(k, widePcf))).ToArray();
        depth = new ShaderProgram("shadow depth", Shaders.DepthVertex, Shaders.DepthFragment);
        sky = new ShaderProgram("sky", Shaders.ScreenVertex, Shaders.SkyFragment);
        smooth = new ShaderProgram("edge smoothing", Shaders.ScreenVertex, Shaders.SmoothFragment);
        copy = new ShaderProgram("copy", Shaders.ScreenVertex, Shaders.CopyFragment);
        foreach (var p in lit.Append(depth).Append(sky).Append(smooth).Append(copy))
        {
            if (!p.Valid) log.Error($"the {p.Name} shader did not compile; the scene will look wrong");
        }
        litMaterials = new Material[lit.Length];
        for (int k = 0; k < lit.Length; k++)
        {
            litMaterials[k] = Rl.LoadMaterialDefault();
            litMaterials[k].Shader = lit[k].Shader;
            lit[k].Set("shadowMap", ShadowSlot);
        }
        depthMaterial = Rl.LoadMaterialDefault();
        depthMaterial.Shader = depth.Shader;
    }

    public RenderStats Stats { get; private set; }

    public int ShadowMapSize => shadowSize;

    /// <summary>How the last frame's shadow map was brought up to date.</summary>
    public ShadowUpdate ShadowUpdate { get; private set; }

    /// <summary>The share of the pixels shown so far that had to be drawn again.</summary>
    public double RedrawnShare => shownPixels == 0 ? 0 : redrawnPixels / (double)shownPixels;

    /// <summary>How the last frame's picture of the scene was brought up to date.</summary>
    public SceneUpdate SceneUpdate { get; private set; }

    /// <summary>
    /// The last frame's scene is in <see cref="Picture"/> (upside down, see <see cref="Present"/>) rather
    /// than on the window; <see cref="ChangedRegions"/> says where it differs from the frame before.
    /// </summary>
    public bool Kept { get; private set; }

    /// <summary>
    /// The kept picture of the scene, when <see cref="Kept"/>. With edges smoothed it is the scene before
    /// the filter: <see cref="SmoothInto"/> puts it where it is shown through the filter.
    /// </summary>
    internal RenderTexture2D Picture => sceneTarget;

    /// <summary>Where the kept picture changed in the last frame, in window pixels (bottom-left origin); none when it is the same.</summary>
    internal IReadOnlyList<TexelRect> ChangedRegions => regions;

    /// <summary>The colour behind everything; with no camera, the whole picture.</summary>
    public BrindleCup.Platform.Gui.Color Background { get; private set; }

    /// <summary>Edges are smoothed by a pass over the finished scene (full quality).</summary>
    public bool SmoothsEdges => smoothEdges;

    /// <summary>Draws the scene into the current target (the window), which is <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        frame++;
        var look = FirstEnabled<SceneLook>(engine) ?? DefaultLook;
        var camera = engine.MainCamera;
        ShadowUpdate = ShadowUpdate.None;
        SceneUpdate = SceneUpdate.None;
        Kept = false;
        Background = look.SkyHorizon;
        if (camera is null || width <= 0 || height <= 0)
        {
            pictureValid = false;
            regions.Clear();
            Rl.ClearBackground(ToRl(look.SkyHorizon));
            Stats = new RenderStats(0, 0, 0, 0, meshes.Count);
            return;
        }

        var light = FirstEnabled<DirectionalLight>(engine);
        var sunDir = light is null ? DefaultSunDirection : SafeNormal(light.Direction, DefaultSunDirection);
        var camObj = camera.GameObject;
        var eye = camObj.Position;
        var rotation = camObj.Rotation;
        // A camera that has settled can rock in its last bit from frame to frame; drawn as it was, the
        // picture is kept rather than drawn whole for a movement of a thousandth of a millimetre.
        if (drawnView is { } was && Close(eye, was.Eye) && Close(rotation, was.Rotation)) (eye, rotation) = was;
        drawnView = (eye, rotation);
        float aspect = width / (float)height;
        float near = MathF.Max(camera.Near, 1e-3f);
        float far = MathF.Max(camera.Far, near * 2f);
        float fov = Math.Clamp(camera.FieldOfView, 1f, 170f);
        var view = ViewMath.View(eye, rotation);
        var projection = ViewMath.Perspective(fov, aspect, near, far);
        var viewProjection = view * projection;

        // The map is made for the first scene whose sun casts shadows: the menus hold none.
        if (light?.Shadows == true && !shadowsTried)
        {
            shadowsTried = true;
            CreateShadowTarget();
        }
        bool shadows = shadowsAvailable && (light?.Shadows ?? false);
        ShadowFit fit = default;
        if (shadows)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var (center, radius) = ViewMath.FrustumSliceSphere(eye, forward, fov, aspect, near, MathF.Min(shadowDistance, far));
            // Whole steps of radius keep the texel size, and so the snapping, steady while nothing changes.
            radius = MathF.Ceiling(radius * 4f) / 4f;
            fit = ViewMath.FitShadow(sunDir, center, radius, shadowSize, reachTowardsLight: 30f, snapTexels: shadowSize / 16);
        }

        float time = (float)(engine.Time.UnscaledTime % TimeWrap);
        Collect(engine, time, viewProjection, width, height, shadows ? fit.TexelWorldSize : 0f);
        SettleWaterClocks(time, eye, fov, height, viewProjection);
        SetSkyUniforms(look, light ?? DefaultLight, sunDir, rotation, fov, aspect, width, height);
        foreach (var p in lit) p.Set("time", time);
        depth.Set("time", time);
        int casters = shadows ? DrawShadowMap(fit) : 0;

        var key = new FrameKey(view, projection, width, height, sunDir, light?.Color, light?.Intensity, light?.SkyAmbient, light?.GroundAmbient,
            look.SkyTop, look.SkyHorizon, look.Fog, look.FogStart, look.FogEnd, shadows, shadows ? fit.ViewProjection : default);
        bool kept = GlNative.BlitAvailable && EnsureTarget(ref sceneTarget, width, height, depth: true);
        var whole = ScreenRegion.Whole(width, height);
        waterRegions.Clear();
        glassRegions.Clear();
        bool wasLayered = layered;
        layered = kept && items.Exists(it => IsWater(it) && SeeThrough(it))
            && EnsureTarget(ref opaqueTarget, width, height, depth: false);
        if (!layered || !wasLayered) opaqueValid = false;
        Changed(key, viewProjection, width, height, shadows, fit);
        if (!kept || !pictureValid || layered && !opaqueValid)
        {
            regions.Clear();
            regions.Add(whole);
            waterRegions.Clear();
            glassRegions.Clear();
        }
        long area = regions.Sum(r => r.Area) + waterRegions.Sum(r => r.Area) + glassRegions.Sum(r => r.Area);
        SceneUpdate = regions.Count + waterRegions.Count + glassRegions.Count == 0 ? SceneUpdate.Reused : regions.Count > 0 && regions[0] == whole ? SceneUpdate.Full : SceneUpdate.Partial;
        redrawnPixels += area;
        shownPixels += whole.Area;
        var stats = Stats;
        if (!kept)
        {
            Rl.ClearBackground(ToRl(look.SkyHorizon));
            DrawScene(look, light ?? DefaultLight, sunDir, eye, view, projection, viewProjection, shadows, fit, flip: false, out stats);
        }
        else if (regions.Count + waterRegions.Count + glassRegions.Count > 0)
        {
            // A region redraws only what can show in it: the others' vertices would be shaded and their
            // triangles set up only for the scissor to throw them away.
            itemRegions.Clear();
            if (regions.Count == 0 || regions[0] != whole)
            {
                foreach (var it in items) itemRegions.Add(ScreenRegionOf(it, viewProjection, width, height));
            }
            if (layered) DrawLayered(look, light ?? DefaultLight, sunDir, eye, view, projection, viewProjection, shadows, fit, width, height, ref stats);
            else DrawRegions(look, light ?? DefaultLight, sunDir, eye, view, projection, viewProjection, shadows, fit, width, height, ref stats);
        }
        if (kept && regions.Count > 0)
        {
            if (smoothEdges)
            {
                // The filter reads up to five pixels round each one it writes: what shows changed that far
                // round. It is run where the picture is shown (SmoothInto), not into a picture of its own.
                for (int i = 0; i < regions.Count; i++) regions[i] = ScreenRegion.Grow(regions[i], 6, width, height);
                ScreenRegion.Merge(regions, 4);
            }
        }
        if (kept) pictureValid = true;
        else regions.Clear();
        Kept = kept;
        Stats = stats with { ShadowCasters = casters, MeshesOnGpu = meshes.Count };

        // A previous scene's meshes go once nothing has drawn them for a few seconds.
        if (frame % 120 == 0 && meshes.Evict(frame, 600) > 0) shadowMapValid = false;
    }

    /// <summary>
    /// Into the kept picture: the water whose ripples moved on, over its own depths, then each changed
    /// region cleared and drawn with <paramref name="part"/> (everything, or the solid things of a layered
    /// frame, whose water goes over the kept solid picture rather than over what was last drawn on it).
    /// </summary>
    private void DrawChanged(SceneLook look, DirectionalLight light, Vector3 sunDir, Vector3 eye, Matrix4x4 view, Matrix4x4 projection,
        Matrix4x4 viewProjection, bool shadows, ShadowFit fit, int width, int height, ScenePart part, ref RenderStats stats)
    {
        var whole = ScreenRegion.Whole(width, height);
        Rl.BeginTextureMode(sceneTarget);
        // The water first: a region drawn whole after it puts back what lies over the water there.
        foreach (var region in waterRegions)
        {
            if (part == ScenePart.Solid) CopyInto(opaqueTarget, region, whole);
            BeginRegion(region, whole);
            DrawScene(look, light, sunDir, eye, view, projection, viewProjection, shadows, fit, flip: true, out _, region, ScenePart.StillWater);
            EndRegion(region, whole);
        }
        foreach (var region in regions)
        {
            BeginRegion(region, whole);
            Rl.ClearBackground(ToRl(look.SkyHorizon));
            DrawScene(look, light, sunDir, eye, view, projection, viewProjection, shadows, fit, flip: true, out stats, region == whole ? null : region, part);
            EndRegion(region, whole);
        }
        Rl.EndTextureMode();
    }

    /// <summary>A frame's changed regions drawn into the kept picture: water over its own depths first, then each region whole.</summary>
    private void DrawRegions(SceneLook look, DirectionalLight light, Vector3 sunDir, Vector3 eye, Matrix4x4 view, Matrix4x4 projection,
        Matrix4x4 viewProjection, bool shadows, ShadowFit fit, int width, int height, ref RenderStats stats)
    {
        DrawChanged(look, light, sunDir, eye, view, projection, viewProjection, shadows, fit, width, height, ScenePart.All, ref stats);
        // What shows changed wherever either was drawn.
        if (waterRegions.Count > 0)
        {
            regions.AddRange(waterRegions);
            ScreenRegion.Merge(regions, 4);
        }
    }

    /// <summary>
    /// A frame of a hole with see-through water, in three steps. The solid things (and water that is not
    /// see-through) are drawn where they changed, and that solid picture is kept in a picture of its own;
    /// then wherever anything changed, see-through water's pixels included, the solid picture is put back
    /// and what lies over it (see-through things, the ball's and flag's outlines) is drawn again. Such water
    /// whose ripples moved on costs a copy and its own pixels, not everything in its box drawn again.
    /// </summary>
    private void DrawLayered(SceneLook look, DirectionalLight light, Vector3 sunDir, Vector3 eye, Matrix4x4 view, Matrix4x4 projection,
        Matrix4x4 viewProjection, bool shadows, ShadowFit fit, int width, int height, ref RenderStats stats)
    {
        var whole = ScreenRegion.Whole(width, height);
        bool full = regions.Count > 0 && regions[0] == whole;
        DrawChanged(look, light, sunDir, eye, view, projection, viewProjection, shadows, fit, width, height, ScenePart.Solid, ref stats);

        overRegions.Clear();
        overRegions.AddRange(regions);
        overRegions.AddRange(waterRegions);
        if (overRegions.Count > 0)
        {
            Rl.BeginTextureMode(opaqueTarget);
            foreach (var region in overRegions) CopyInto(sceneTarget, region, whole);
            Rl.EndTextureMode();
        }
        overRegions.AddRange(glassRegions);
        // Drawn over twice, a see-through thing would show darker: these do not overlap.
        ScreenRegion.Merge(overRegions, 4);
        Rl.BeginTextureMode(sceneTarget);
        foreach (var region in overRegions)
        {
            if (!full) CopyInto(opaqueTarget, region, whole);
            BeginRegion(region, whole);
            DrawScene(look, light, sunDir, eye, view, projection, viewProjection, shadows, fit, flip: true, out _, region == whole ? null : region, ScenePart.Over);
            EndRegion(region, whole);
        }
        Rl.EndTextureMode();
        opaqueValid = true;
        regions.Clear();
        regions.AddRange(overRegions);
    }

    /// <summary>Copies <paramref name="from"/> into the bound picture over <paramref name="region"/> (window pixels), its depths left alone.</summary>
    private void CopyInto(RenderTexture2D from, TexelRect region, TexelRect whole)
    {
        BeginRegion(region, whole);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rl.BeginShaderMode(copy.Shader);
        Rl.DrawTextureRec(from.Texture, new Rectangle(0, 0, whole.X1, -whole.Y1), Vector2.Zero, RlColor.White);
        Rl.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.EnableColorBlend();
        EndRegion(region, whole);
    }

    private static bool SeeThrough(in Item it) => it.Renderer.Tint.A < 255 || it.Gpu.Translucent;

    private static bool IsWater(in Item it) => it.Renderer.Motion is SurfaceMotion.Water or SurfaceMotion.Ripple;

    /// <summary>
    /// The pixels whose picture this frame may differ from the last one's: all of them when the view, the
    /// light or the look changed; else where a drawn thing moved, came, went or animates (the ball with
    /// the ground it darkens round it), and where the shadow map changed under it. Remembers this frame's
    /// draws for the next one.
    /// </summary>
    private void Changed(FrameKey key, Matrix4x4 viewProjection, int width, int height, bool shadows, ShadowFit fit)
    {
        regions.Clear();
        bool same = lastKey is { } k && k == key && (!shadows || ShadowUpdate != ShadowUpdate.Full);
        lastKey = key;
        shownScratch.Clear();
        float minY = float.MaxValue, maxY = float.MinValue;
        standing.Clear();
        foreach (var it in items)
        {
            var now = new Shown(it.Gpu, it.World, it.Renderer.Tint, KindOf(it), it.Center,
                it.IsBall ? MathF.Max(it.Radius, it.Gpu.Radius * 5f) : it.Radius, it.IsBall, it.Renderer.Motion == SurfaceMotion.Float, it.MotionTime);
            shownScratch[it.Renderer] = now;
            // How tall the thing stands in the world: its box turned by its placement.
            var reach = WorldReach(it);
            // The world-space box the thing stands in (the ball with the ground it darkens round it).
            var box = it.IsBall ? new Vector3(now.Reach) : reach;
            standing.Add((it.Center - box, it.Center + box));
            minY = MathF.Min(minY, it.Center.Y - reach.Y);
            maxY = MathF.Max(maxY, it.Center.Y + reach.Y);
            if (!same) continue;
            if (lastShown.Remove(it.Renderer, out var old))
            {
                if (now.Same(old)) continue;
                // Water whose ripples moved on: only its own pixels change, and it lies where it lay.
                if (IsWater(it) && now.SameButClock(old) && (!SeeThrough(it) || layered && opaqueValid))
                {
                    (SeeThrough(it) ? glassRegions : waterRegions).Add(now.Region(viewProjection, width, height));
                    continue;
                }
                regions.Add(old.Region(viewProjection, width, height));
            }
            regions.Add(now.Region(viewProjection, width, height));
        }
        if (same)
        {
            foreach (var old in lastShown.Values) regions.Add(old.Region(viewProjection, width, height));
            if (shadows && ShadowUpdate == ShadowUpdate.Partial)
            {
                foreach (var (texels, top) in shadowChanges)
                {
                    columnScratch.Clear();
                    ScreenRegion.ShadowColumnThrough(texels, shadowSize, fit.ViewProjection, minY, MathF.Min(maxY, top), standing, viewProjection, width, height, columnScratch);
                    if (columnScratch.Count == 0) continue;
                    if (ChangedDepths(texels, fit) is not { } slab)
                    {
                        regions.AddRange(columnScratch);
                        continue;
                    }
                    // Nothing in the map changed here (a turning part that looks the same to the light).
                    if (slab.Near > slab.Far) continue;
                    // A lookup point sits up to one and a half texels off its surface, and the filter reads two round it.
                    var slabRect = ScreenRegion.ShadowSlab(Grow(texels, 4), shadowSize, fit.ViewProjection, slab.Near, slab.Far, viewProjection, width, height);
                    foreach (var column in columnScratch) regions.Add(column.Intersect(slabRect));
                }
            }
        }
        (lastShown, shownScratch) = (shownScratch, lastShown);
        if (!same)
        {
            regions.Clear();
            regions.Add(ScreenRegion.Whole(width, height));
        }
        ScreenRegion.Merge(regions, 4);
        if (waterRegions.Count + glassRegions.Count == 0) return;
        if (!same || regions.Count > 0 && regions[0] == ScreenRegion.Whole(width, height))
        {
            waterRegions.Clear();
            glassRegions.Clear();
            return;
        }
        // Layered, what lies over the water is put back over every changed pixel (DrawLayered).
        if (layered) return;
        // Left apart even where they overlap: water drawn twice over its own depths looks the same.
        // Redrawn alone, the water would lose what is drawn over it after the solid things: see-through
        // things and the ball's and flag's outlines through walls. Where those can show, everything is
        // drawn again after the water.
        int before = regions.Count;
        foreach (var it in items)
        {
            if (!(SeeThrough(it) || it.IsBall || flagItem is { } f && ReferenceEquals(f.Renderer, it.Renderer))) continue;
            var over = ScreenRegionOf(it, viewProjection, width, height);
            foreach (var water in waterRegions)
            {
                if (water.Overlaps(over)) regions.Add(water.Intersect(over));
            }
        }
        if (regions.Count > before) ScreenRegion.Merge(regions, 4);
    }

    /// <summary>Limits drawing to a region of the window, in the kept pictures, which hold the window upside down.</summary>
    private static void BeginRegion(TexelRect region, TexelRect whole)
    {
        if (region == whole) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(region.X0, whole.Y1 - region.Y1, region.X1 - region.X0, region.Y1 - region.Y0);
    }

    private static void EndRegion(TexelRect region, TexelRect whole)
    {
        if (region == whole) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// The kept picture onto the window. It is kept upside down and in the window's byte order because
    /// OpenGL's window rows run the other way from a texture's: only such a copy is a plain copy of memory
    /// to a software rasteriser, where one the same way up is a shading pass over every pixel.
    /// </summary>
    internal static void Present(RenderTexture2D picture, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlNative.ReadFramebuffer, picture.Id);
        Rlgl.BindFramebuffer(GlNative.DrawFramebuffer, 0);
        GlNative.BlitColor(width, height, flip: true);
        Rlgl.BindFramebuffer(GlNative.Framebuffer, 0);
    }

    /// <summary>
    /// Puts the kept scene, through the edge filter, into the bound target (a picture held the same way
    /// up as the kept one) over <paramref name="rows"/>, given in the target's own rows. Filtering straight
    /// into the picture that is shown spares a picture of its own and a copy from it, and on a software
    /// rasteriser each copy waits for everything drawn before it.
    /// </summary>
    internal void SmoothInto(TexelRect rows, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(rows.X0, rows.Y0, rows.X1 - rows.X0, rows.Y1 - rows.Y0);
        DrawSmoothed(width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// The kept scene onto the window, through the edge filter when it smooths edges (into a picture of
    /// its own first, as the window's rows run the other way). Only for when there is no window picture to
    /// put it into.
    /// </summary>
    internal void PresentScene(int width, int height)
    {
        if (!smoothEdges || !EnsureTarget(ref smoothTarget, width, height, depth: false))
        {
            Present(sceneTarget, width, height);
            return;
        }
        Rl.BeginTextureMode(smoothTarget);
        DrawSmoothed(width, height);
        Rl.EndTextureMode();
        Present(smoothTarget, width, height);
    }

    /// <summary>Forgets the kept picture and shadow map: the next frame draws both whole.</summary>
    internal void Invalidate()
    {
        pictureValid = false;
        shadowMapValid = false;
    }

    public void Dispose()
    {
        meshes.Dispose();
        if (shadowsAvailable) Rlgl.UnloadFramebuffer(shadowTarget.Id);
        shadowsAvailable = false;
        if (sceneTarget.Id != 0) Rl.UnloadRenderTexture(sceneTarget);
        sceneTarget = default;
        if (smoothTarget.Id != 0) Rl.UnloadRenderTexture(smoothTarget);
        smoothTarget = default;
        Rl.UnloadShader(smooth.Shader);
        Rl.UnloadShader(copy.Shader);
        if (opaqueTarget.Id != 0) Rl.UnloadRenderTexture(opaqueTarget);
        opaqueTarget = default;
        // Unloading a material unloads its shader too.
        foreach (var m in litMaterials) Rl.UnloadMaterial(m);
        Rl.UnloadMaterial(depthMaterial);
        Rl.UnloadShader(sky.Shader);
    }

    private void CreateShadowTarget()
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            log.Warning("no framebuffer for the shadow map: drawing without shadows");
            return;
        }
        Rlgl.EnableFramebuffer(fbo);
        // Sixteen bits are plenty for the map's few tens of metres (a step is a tenth of the bias), and
        // half the memory of raylib's own 24-in-32.
        uint depthTexture = GlNative.DepthTexture16(shadowSize, shadowSize);
        if (depthTexture == 0) depthTexture = Rlgl.LoadTextureDepth(shadowSize, shadowSize, false);
        Rlgl.FramebufferAttach(fbo, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete || depthTexture == 0)
        {
            log.Warning("the shadow map framebuffer is incomplete: drawing without shadows");
            Rlgl.UnloadFramebuffer(fbo);
            return;
        }
        // The lit shader reads the map through a comparing sampler: the texture unit does the depth tests
        // and filters their results bilinearly, four texels for the price of one lookup.
        ReadOnlySpan<(int, int)> compare =
        [
            (GlNative.TextureCompareMode, GlNative.CompareRefToTexture), (GlNative.TextureCompareFunc, GlNative.Lequal),
            (GlNative.TextureMinFilter, GlNative.Linear), (GlNative.TextureMagFilter, GlNative.Linear),
            (GlNative.TextureWrapS, GlNative.ClampToEdge), (GlNative.TextureWrapT, GlNative.ClampToEdge),
        ];
        if (!GlNative.TextureParameters(depthTexture, compare))
        {
            log.Warning("the GL library does not answer: drawing without shadows");
            Rlgl.UnloadFramebuffer(fbo);
            return;
        }
        var tex = new Texture2D { Id = depthTexture, Width = shadowSize, Height = shadowSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        shadowTarget = new RenderTexture2D { Id = fbo, Texture = tex, Depth = tex };
        shadowsAvailable = true;
    }

    private void Collect(Engine engine, float time, Matrix4x4 viewProjection, int width, int height, float shadowTexel)
    {
        items.Clear();
        floatScratch.Clear();
        ballItem = null;
        flagItem = null;
        var ballObject = engine.FindWithTag(BallTag);
        var flagObject = engine.FindWithTag(FlagTag);
        foreach (var r in engine.FindAll<MeshRenderer>())
        {
            if (!r.Enabled || r.Mesh is null || r.IsDestroyed) continue;
            var gpu = meshes.Get(r.Mesh, frame);
            if (gpu is null) continue;
            var o = r.GameObject;
            // Between the last two physics steps for a rolling ball, so it glides at any frame rate.
            var (position, rot) = engine.RenderPlacement(o);
            var world = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(position);
            float reach = SurfaceMotionMath.Reach(r.Motion, gpu.Radius);
            float shownAt = r.Motion == SurfaceMotion.Float ? FloatShownAt(r, gpu, world, time, viewProjection, width, height, shadowTexel) : time;
            var item = new Item(r, gpu, world, Vector3.Transform(gpu.Center, world), gpu.Radius + reach, ReferenceEquals(o, ballObject), shownAt);
            items.Add(item);
            if (item.IsBall) ballItem ??= item;
            else if (ReferenceEquals(o, flagObject)) flagItem ??= item;
        }
        (floatShown, floatScratch) = (floatScratch, floatShown);
    }

    /// <summary>
    /// The clock a floating thing is drawn at. It bobs and sways a few millimetres a frame, a fraction of a
    /// pixel, so it is drawn where it was until it has moved half a pixel on screen: a third of the
    /// picture (and its shadows) was drawn again every frame for movement nobody could see.
    /// </summary>
    private float FloatShownAt(MeshRenderer r, GpuMesh gpu, Matrix4x4 world, float time, Matrix4x4 viewProjection, int width, int height, float shadowTexel)
    {
        if (floatShown.TryGetValue(r, out float shown) && (shown == time || FloatShift(gpu, world, shown, time, viewProjection, width, height, shadowTexel) < FloatStepPixels))
        {
            floatScratch[r] = shown;
            return shown;
        }
        floatScratch[r] = time;
        return time;
    }

    /// <summary>
    /// Water's ripples and glints move by the clock, but slowly: a few millimetres a frame, which far off is
    /// a fraction of a pixel. Water that touches other water (sea tiles must meet) is drawn at one clock,
    /// moved on once its pattern has travelled half a pixel where that water comes nearest the eye; a pool
    /// apart keeps a clock of its own, so the far sea is not shaded again each frame for the pool at the tee.
    /// A beach hole drew its whole picture again every frame for that.
    /// </summary>
    private void SettleWaterClocks(float time, Vector3 eye, float fov, int height, Matrix4x4 viewProjection)
    {
        waterItems.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            if (IsWater(items[i])) waterItems.Add(i);
        }
        waterScratch.Clear();
        if (waterItems.Count > 0)
        {
            int n = waterItems.Count;
            if (waterGroup.Length < n) waterGroup = new int[n * 2];
            Span<int> group = waterGroup.AsSpan(0, n);
            for (int a = 0; a < n; a++) group[a] = a;
            // Boxes that touch (a centimetre to spare) join their groups; each group is named by its first member.
            for (int a = 0; a < n; a++)
            {
                for (int b = a + 1; b < n; b++)
                {
                    if (!Touch(items[waterItems[a]], items[waterItems[b]])) continue;
                    int ra = Root(group, a), rb = Root(group, b);
                    if (ra != rb) group[Math.Max(ra, rb)] = Math.Min(ra, rb);
                }
            }
            var planes = ViewMath.FrustumPlanes(viewProjection);
            // Pixels a metre at a distance of one, straight ahead: off to the side it is less.
            float perMetreAtOne = height / (2f * MathF.Tan(fov * MathF.PI / 360f));
            for (int a = 0; a < n; a++)
            {
                if (Root(group, a) != a) continue;
                float nearest = float.MaxValue;
                for (int b = a; b < n; b++)
                {
                    if (Root(group, b) == a) nearest = MathF.Min(nearest, NearestInView(items[waterItems[b]], eye, planes));
                }
                var key = items[waterItems[a]].Renderer;
                float shown = waterShown.TryGetValue(key, out float was) ? was : float.NegativeInfinity;
                float shift = MathF.Abs(time - shown) * WaterPatternSpeed * perMetreAtOne / MathF.Max(nearest, 0.05f);
                if (shift >= FloatStepPixels || !(shown <= time)) shown = time;
                waterScratch[key] = shown;
                for (int b = a; b < n; b++)
                {
                    if (Root(group, b) == a) items[waterItems[b]] = items[waterItems[b]] with { Time = shown };
                }
            }
        }
        (waterShown, waterScratch) = (waterScratch, waterShown);

        static int Root(Span<int> group, int a)
        {
            while (group[a] != a) a = group[a];
            return a;
        }

        static bool Touch(in Item a, in Item b)
        {
            var gap = Vector3.Abs(a.Center - b.Center) - WorldReach(a) - WorldReach(b);
            return gap.X <= 0.01f && gap.Y <= 0.01f && gap.Z <= 0.01f;
        }
    }

    /// <summary>Half the size of the world-space box a drawn thing stands in: its box turned by its placement, grown by how far its surface moves.</summary>
    private static Vector3 WorldReach(in Item it)
    {
        var h = it.Gpu.HalfSize;
        var w = it.World;
        return new Vector3(
            MathF.Abs(w.M11) * h.X + MathF.Abs(w.M21) * h.Y + MathF.Abs(w.M31) * h.Z,
            MathF.Abs(w.M12) * h.X + MathF.Abs(w.M22) * h.Y + MathF.Abs(w.M32) * h.Z,
            MathF.Abs(w.M13) * h.X + MathF.Abs(w.M23) * h.Y + MathF.Abs(w.M33) * h.Z) + new Vector3(it.Radius - it.Gpu.Radius);
    }

    /// <summary>
    /// How near the eye a water surface shows: the nearest of a grid of points over the top of its box that
    /// the view holds, less the grid's spacing; a sea's box reaches under the eye where none of it is seen.
    /// With no point in view, the nearest point of its box.
    /// </summary>
    private static float NearestInView(in Item it, Vector3 eye, Plane[] planes)
    {
        const int Grid = 32;
        var c = it.Gpu.Center;
        var h = it.Gpu.HalfSize + new Vector3(it.Radius - it.Gpu.Radius);
        float best = float.MaxValue;
        for (int i = 0; i < Grid; i++)
        {
            for (int j = 0; j < Grid; j++)
            {
                var local = new Vector3(c.X + h.X * ((2 * i + 1f) / Grid - 1f), c.Y + h.Y, c.Z + h.Z * ((2 * j + 1f) / Grid - 1f));
                var world = Vector3.Transform(local, it.World);
                if (ViewMath.SphereInside(planes, world, 0f)) best = MathF.Min(best, Vector3.Distance(eye, world));
            }
        }
        if (best < float.MaxValue) return MathF.Max(best - 2f * MathF.Sqrt(h.X * h.X + h.Z * h.Z) / Grid, 0f);
        // The eye in the thing's own axes (placements only turn and move), against its box.
        var inside = Vector3.Transform(eye - it.World.Translation, Quaternion.Conjugate(Quaternion.CreateFromRotationMatrix(it.World)));
        return Vector3.Distance(inside, Vector3.Clamp(inside, c - h, c + h));
    }

    /// <summary>
    /// How far a floating thing's box moves between two clocks where it shows: on screen, in pixels, the
    /// most any corner moves; out of view, in texels of the shadow map (<paramref name="shadowTexel"/>
    /// metres a texel; 0 without shadows), where only its shadow can show.
    /// </summary>
    private static float FloatShift(GpuMesh gpu, Matrix4x4 world, float from, float to, Matrix4x4 viewProjection, int width, int height, float shadowTexel)
    {
        var origin = world.Translation;
        var h = gpu.HalfSize;
        float most = 0f, mostInWorld = 0f;
        bool measured = true;
        for (int i = 0; i < 8; i++)
        {
            var corner = Vector3.Transform(ScreenRegion.Corner(gpu.Center, h, i), world);
            var pa = SurfaceMotionMath.Float(corner, origin, from);
            var pb = SurfaceMotionMath.Float(corner, origin, to);
            mostInWorld = MathF.Max(mostInWorld, Vector3.DistanceSquared(pa, pb));
            var a = Vector4.Transform(new Vector4(pa, 1f), viewProjection);
            var b = Vector4.Transform(new Vector4(pb, 1f), viewProjection);
            // Near or behind the eye a corner's pixel is no measure.
            if (a.W < 1e-3f || b.W < 1e-3f)
            {
                measured = false;
                continue;
            }
            float dx = (b.X / b.W - a.X / a.W) * 0.5f * width, dy = (b.Y / b.W - a.Y / a.W) * 0.5f * height;
            most = MathF.Max(most, dx * dx + dy * dy);
        }
        // Out of view at both clocks (an island behind the camera), only the shadow can show the drift.
        if (ScreenRegion.FloatingBox(gpu.Center, h, world, from, viewProjection, width, height).IsEmpty
            && ScreenRegion.FloatingBox(gpu.Center, h, world, to, viewProjection, width, height).IsEmpty)
        {
            return shadowTexel > 0f ? MathF.Sqrt(mostInWorld) / shadowTexel : 0f;
        }
        return measured ? MathF.Sqrt(most) : float.PositiveInfinity;
    }

    private static T? FirstEnabled<T>(Engine engine)
        where T : Component
    {
        foreach (var c in engine.FindAll<T>())
        {
            if (c.Enabled) return c;
        }
        return null;
    }

    /// <summary>A target of the window's size; the smoothed picture needs no depth buffer (a window's worth of memory saved).</summary>
    private bool EnsureTarget(ref RenderTexture2D target, int width, int height, bool depth)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return true;
        if (target.Id != 0) Rl.UnloadRenderTexture(target);
        pictureValid = false;
        // A size that could not be had is not asked for again every frame.
        if ((width, height) == failedSize) return false;
        target = PictureTarget(width, height, depth);
        if (target.Id == 0 || !Rlgl.FramebufferComplete(target.Id))
        {
            failedSize = (width, height);
            log.Warning("no render target to keep the picture in: drawing straight to the window, without edge smoothing");
            if (target.Id != 0) Rl.UnloadRenderTexture(target);
            target = default;
            return false;
        }
        // The edge filter reads whole texels and clamps at the border itself.
        Rl.SetTextureFilter(target.Texture, TextureFilter.Point);
        return true;
    }

    /// <summary>A target in the window's byte order, to be shown upside down by <see cref="Present"/>.</summary>
    internal static RenderTexture2D PictureTarget(int width, int height, bool depth)
    {
        var target = PictureTarget(width, height, depth, windowOrder: true);
        if (target.Id == 0 || Rlgl.FramebufferComplete(target.Id)) return target;
        // A driver that cannot draw into that layout still gets a picture to keep, in raylib's own.
        Rl.UnloadRenderTexture(target);
        return PictureTarget(width, height, depth, windowOrder: false);
    }

    private static unsafe RenderTexture2D PictureTarget(int width, int height, bool depth, bool windowOrder)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        uint colour = windowOrder ? GlNative.WindowOrderTexture(width, height) : 0;
        if (colour == 0) colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var depthBuffer = default(Texture2D);
        if (depth)
        {
            uint id = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(fbo, id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            depthBuffer = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        }
        Rlgl.DisableFramebuffer();
        var tex = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return new RenderTexture2D { Id = fbo, Texture = tex, Depth = depthBuffer };
    }

    /// <summary>The finished scene onto the window through the edge filter (it reads pixels by their window position, so the texture's flip does not matter).</summary>
    private void DrawSmoothed(int width, int height)
    {
        Rlgl.DisableColorBlend();
        Rl.BeginShaderMode(smooth.Shader);
        Rl.DrawTextureRec(sceneTarget.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, RlColor.White);
        Rl.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private void SetSkyUniforms(SceneLook look, DirectionalLight light, Vector3 sunDir, Quaternion rotation, float fov, float aspect, int width, int height)
    {
        float tanV = MathF.Tan(fov * MathF.PI / 360f);
        sky.Set("screenSize", new Vector2(width, height));
        sky.Set("camRight", Vector3.Transform(Vector3.UnitX, rotation));
        sky.Set("camUp", Vector3.Transform(Vector3.UnitY, rotation));
        sky.Set("camForward", Vector3.Transform(Vector3.UnitZ, rotation));
        sky.Set("tanHalf", new Vector2(tanV * aspect, tanV));
        sky.Set("skyTop", ShaderProgram.Srgb(look.SkyTop));
        sky.Set("skyHorizon", ShaderProgram.Srgb(look.SkyHorizon));
        sky.Set("fogColor", ShaderProgram.Srgb(look.Fog));
        sky.Set("sunDir", -sunDir);
        sky.Set("sunColor", ShaderProgram.Srgb(light.Color) * Math.Clamp(light.Intensity, 0f, 2f));
    }

    /// <summary>
    /// The sky goes in after the opaque scene, as a screen-filling quad at the far end of the depth range:
    /// the depth test then shades only the pixels nothing else covers.
    /// </summary>
    private void DrawSkyBehind()
    {
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        cullState = -1;
        Rlgl.DisableDepthMask();
        Rl.BeginShaderMode(sky.Shader);
        const float z = 0.99999f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, z);
        Rlgl.Vertex3f(1f, -1f, z);
        Rlgl.Vertex3f(1f, 1f, z);
        Rlgl.Vertex3f(-1f, 1f, z);
        Rlgl.End();
        Rl.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private int DrawShadowMap(ShadowFit fit)
    {
        var planes = ViewMath.FrustumPlanes(fit.ViewProjection);
        casterScratch.Clear();
        foreach (var it in items)
        {
            var r = it.Renderer;
            if (!r.CastShadows || r.Unlit || r.Motion is SurfaceMotion.Water or SurfaceMotion.Ripple) continue;
            if (!ViewMath.SphereInside(planes, it.Center, it.Radius)) continue;
            casterScratch.Add(new Caster(r, it.Gpu, it.World, it.Center, it.Radius, it.Time, it.MotionTime));
        }

        // While the player aims, most of the map stays right: only the part under what moved (an
        // obstacle, a bobbing island) is drawn again. A moved map (the camera went on) is drawn whole.
        var dirty = TexelRect.Empty;
        bool full = !shadowMapValid || fit.ViewProjection != lastShadowFit;
        if (!full)
        {
            previous.Clear();
            foreach (var c in lastCasters) previous[c.Renderer] = c;
            shadowChanges.Clear();
            foreach (var c in casterScratch)
            {
                if (previous.Remove(c.Renderer, out var old))
                {
                    if (ReferenceEquals(old.Gpu, c.Gpu) && old.World == c.World && old.MotionTime == c.MotionTime) continue;
                    shadowChanges.Add((LightRect(fit, old).Clip(shadowSize), old.Center.Y + old.Radius));
                }
                shadowChanges.Add((LightRect(fit, c).Clip(shadowSize), c.Center.Y + c.Radius));
            }
            foreach (var old in previous.Values) shadowChanges.Add((LightRect(fit, old).Clip(shadowSize), old.Center.Y + old.Radius));
            previous.Clear();
            foreach (var r in shadowChanges) dirty = dirty.Union(r.Texels);
            if (dirty.IsEmpty)
            {
                (lastCasters, casterScratch) = (casterScratch, lastCasters);
                ShadowUpdate = ShadowUpdate.Reused;
                return lastCasters.Count;
            }
            full = dirty.Area > PartialLimit * shadowSize * shadowSize;
        }
        (lastCasters, casterScratch) = (casterScratch, lastCasters);
        lastShadowFit = fit.ViewProjection;
        shadowMapValid = true;
        ShadowUpdate = full ? ShadowUpdate.Full : ShadowUpdate.Partial;

        Rl.BeginTextureMode(shadowTarget);
        depthRead = TexelRect.Empty;
        if (!full && dirty.Area <= DepthReadLimit)
        {
            if (depthBefore.Length < dirty.Area)
            {
                depthBefore = new ushort[dirty.Area];
                depthAfter = new ushort[dirty.Area];
            }
            if (GlNative.ReadDepth16(dirty, depthBefore)) depthRead = dirty;
        }
        if (!full)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(dirty.X0, dirty.Y0, dirty.X1 - dirty.X0, dirty.Y1 - dirty.Y0);
        }
        Rl.ClearBackground(RlColor.White);
        Begin3D(Matrix4x4.Identity, fit.ViewProjection);
        depth.Set("viewProj", fit.ViewProjection);
        // Both sides go into the map: open meshes (a single floor quad) must cast too.
        Rlgl.DisableBackfaceCulling();
        cullState = -1;
        foreach (var c in lastCasters)
        {
            if (!full && !dirty.Overlaps(LightRect(fit, c))) continue;
            depth.Set("motion", (int)c.Renderer.Motion);
            depth.Set("time", c.Time);
            foreach (var part in c.Gpu.Parts) Rl.DrawMesh(part, depthMaterial, Matrix4x4.Transpose(c.World));
        }
        End3D();
        if (!full) Rlgl.DisableScissorTest();
        if (!depthRead.IsEmpty && !GlNative.ReadDepth16(depthRead, depthAfter)) depthRead = TexelRect.Empty;
        Rl.EndTextureMode();
        return lastCasters.Count;
    }

    /// <summary>The texels of the map a caster's bounding sphere covers, with a texel to spare.</summary>
    /// <summary>
    /// The texels a caster's shadow can fill: where its box (grown by how far its surface moves) and the
    /// sphere round it fall as the light sees them, two texels to spare for the filter. A turning bar fills
    /// far fewer than its sphere's.
    /// </summary>
    private TexelRect LightRect(ShadowFit fit, in Caster c)
    {
        // A floating thing's box goes where its bob and sway put it at the clock it is drawn at.
        bool floats = c.Renderer.Motion == SurfaceMotion.Float;
        var h = floats ? c.Gpu.HalfSize : c.Gpu.HalfSize + new Vector3(c.Radius - c.Gpu.Radius);
        var origin = c.World.Translation;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = Vector3.Transform(ScreenRegion.Corner(c.Gpu.Center, h, i), c.World);
            if (floats) corner = SurfaceMotionMath.Float(corner, origin, c.MotionTime);
            var ndc = ViewMath.Project(corner, fit.ViewProjection);
            x0 = MathF.Min(x0, ndc.X);
            x1 = MathF.Max(x1, ndc.X);
            y0 = MathF.Min(y0, ndc.Y);
            y1 = MathF.Max(y1, ndc.Y);
        }
        float scale = 0.5f * shadowSize;
        var box = new TexelRect((int)MathF.Floor((x0 + 1f) * scale - 2f), (int)MathF.Floor((y0 + 1f) * scale - 2f),
            (int)MathF.Ceiling((x1 + 1f) * scale + 2f), (int)MathF.Ceiling((y1 + 1f) * scale + 2f));
        // A lumpy mesh's box reaches past the sphere round its vertices at the corners: the shadow is in both.
        var centre = ViewMath.Project(c.Center, fit.ViewProjection);
        float x = (centre.X + 1f) * scale, y = (centre.Y + 1f) * scale;
        float r = c.Radius / fit.TexelWorldSize + 2f;
        var sphere = new TexelRect((int)MathF.Floor(x - r), (int)MathF.Floor(y - r), (int)MathF.Ceiling(x + r), (int)MathF.Ceiling(y + r));
        return box.Intersect(sphere);
    }

    /// <summary>
    /// Draws the scene; <paramref name="flip"/> draws it upside down, as the kept pictures hold it. With
    /// <see cref="ScenePart.StillWater"/> only the water is drawn, over the kept picture and its depths: its
    /// surface lies where it lay (only its shading moves), so its own visible pixels pass the depth test and
    /// nothing else is touched.
    /// </summary>
    private void DrawScene(SceneLook look, DirectionalLight light, Vector3 sunDir, Vector3 eye, Matrix4x4 view, Matrix4x4 projection,
        Matrix4x4 viewProjection, bool shadows, ShadowFit fit, bool flip, out RenderStats stats, TexelRect? region = null, ScenePart part = ScenePart.All)
    {
        var planes = ViewMath.FrustumPlanes(viewProjection);
        if (flip)
        {
            projection *= FlipY;
            viewProjection *= FlipY;
        }
        flipped = flip;
        sky.Set("flipY", flip ? -1f : 1f);
        foreach (var p in lit)
        {
            p.Set("viewPos", eye);
            p.Set("lightDir", sunDir);
            p.Set("lightColor", ShaderProgram.Linear(light.Color) * MathF.Max(0f, light.Intensity));
            p.Set("skyAmbient", ShaderProgram.Linear(light.SkyAmbient));
            p.Set("groundAmbient", ShaderProgram.Linear(light.GroundAmbient));
            p.Set("fogColor", ShaderProgram.Srgb(look.Fog));
            p.Set("fogRange", new Vector2(look.FogStart, MathF.Max(look.FogEnd, look.FogStart + 0.01f)));
            p.Set("shadowOn", shadows ? 1 : 0);
            p.Set("viewProj", viewProjection);
            if (shadows)
            {
                p.Set("lightVP", fit.ViewProjection);
                p.Set("shadowParams", new Vector4(1f / shadowSize, fit.TexelWorldSize, 1f / fit.DepthRange, shadowSize));
                p.Set("shadowFade", new Vector2(shadowDistance * 0.75f, shadowDistance));
            }
        }
        SetBallUniforms();

        Begin3D(view, projection);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(shadowTarget.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
        }

        int drawn = 0, culled = 0, triangles = 0;
        opaque.Clear();
        blended.Clear();
        bool ballOpaqueInView = false, flagInView = false;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (part == ScenePart.StillWater && (!IsWater(it) || SeeThrough(it))) continue;
            if (!ViewMath.SphereInside(planes, it.Center, it.Radius) || (region is { } r && !r.Overlaps(itemRegions[i])))
            {
                culled++;
                continue;
            }
            float d = Vector3.DistanceSquared(eye, it.Center);
            if (SeeThrough(it)) blended.Add((d, it));
            else
            {
                opaque.Add((d, it));
                ballOpaqueInView |= it.IsBall;
                flagInView |= flagItem is { } f && ReferenceEquals(f.Renderer, it.Renderer);
            }
        }
        // Near first, so hidden fragments fail the depth test before shading; see-through ones far first.
        opaque.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        blended.Sort((a, b) => b.Distance.CompareTo(a.Distance));

        Rlgl.DisableColorBlend();
        if (part == ScenePart.StillWater)
        {
            Rlgl.DisableDepthMask();
            foreach (var (_, it) in opaque) DrawItem(it, ref drawn, ref triangles);
            Rlgl.EnableDepthMask();
        }
        else if (part != ScenePart.Over)
        {
            foreach (var (_, it) in opaque) DrawItem(it, ref drawn, ref triangles);
            DrawSkyBehind();
        }
        Rlgl.EnableColorBlend();
        // What lies over the solid things is drawn only in the passes that draw it.
        if (part is ScenePart.Solid or ScenePart.StillWater)
        {
            blended.Clear();
            ballOpaqueInView = flagInView = false;
        }
        if (ballOpaqueInView && ballItem is { } ball) DrawBehindWalls(ball, new Vector4(1f, 1f, 1f, BallBehindOpacity), ref triangles);
        if (flagInView && flagItem is { } flag) DrawBehindWalls(flag, new Vector4(1f, 1f, 1f, FlagBehindOpacity), ref triangles);
        if (blended.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var (_, it) in blended) DrawItem(it, ref drawn, ref triangles);
            Rlgl.EnableDepthMask();
        }

        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        End3D();
        flipped = false;
        stats = new RenderStats(drawn, culled, triangles, 0, 0);
    }

    /// <summary>
    /// Where a wall or a block stands between the camera and the ball (a tee against the back wall, a
    /// ball rolling behind an obstacle), a pale see-through silhouette of the ball is drawn over it, so
    /// the player never loses sight of it. The cup's flag gets the same, so the target shows from any tee.
    /// </summary>
    private void DrawBehindWalls(in Item item, Vector4 tint, ref int triangles)
    {
        Rlgl.DrawRenderBatchActive();
        if (!GlNative.BeginBehindPass()) return;
        Rlgl.DisableDepthMask();
        DrawParts(item, LitKind.Unlit, tint, SurfaceMotion.None, ref triangles);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        GlNative.EndBehindPass();
    }

    private void DrawItem(Item it, ref int drawn, ref int triangles)
    {
        var t = it.Renderer.Tint;
        DrawParts(it, KindOf(it), new Vector4(t.R / 255f, t.G / 255f, t.B / 255f, t.A / 255f), it.Renderer.Motion, ref triangles);
        drawn++;
    }

    private void DrawParts(in Item it, LitKind kind, Vector4 tint, SurfaceMotion motion, ref int triangles)
    {
        SetCull(it.Gpu.Winding);
        var program = lit[(int)kind];
        program.Set("tint", tint);
        program.Set("motion", (int)motion);
        program.Set("time", it.Time);
        var transform = Matrix4x4.Transpose(it.World);
        foreach (var part in it.Gpu.Parts)
        {
            Rl.DrawMesh(part, litMaterials[(int)kind], transform);
            triangles += part.TriangleCount;
        }
    }

    private void SetBallUniforms()
    {
        if (ballItem is not { } b)
        {
            foreach (var p in lit) p.Set("ball", Vector4.Zero);
            return;
        }
        // World to the ball's own axes: the inverse of its rotation.
        var turn = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.CreateFromRotationMatrix(b.World)));
        foreach (var p in lit)
        {
            p.Set("ball", new Vector4(b.Center, b.Gpu.Radius));
            p.Set("ballTurn", turn);
        }
    }

    /// <summary>
    /// How deep in the light's view (0..1) the receivers of a changed shadow over <paramref name="texels"/>
    /// can lie: from the nearest of the old and new depths where they differ to the farthest, grown by what
    /// the lookups add (the depth bias, the normal offset) and a texel of slack. Near above far when nothing
    /// there changed; null when the map was not read back there.
    /// </summary>
    private (float Near, float Far)? ChangedDepths(TexelRect texels, ShadowFit fit)
    {
        var t = texels.Intersect(depthRead);
        if (depthRead.IsEmpty || t != texels) return null;
        int stride = depthRead.X1 - depthRead.X0;
        int lo = ushort.MaxValue, hi = -1;
        for (int y = t.Y0; y < t.Y1; y++)
        {
            int row = (y - depthRead.Y0) * stride - depthRead.X0;
            for (int x = t.X0; x < t.X1; x++)
            {
                int a = depthBefore[row + x], b = depthAfter[row + x];
                if (a == b) continue;
                lo = Math.Min(lo, Math.Min(a, b));
                hi = Math.Max(hi, Math.Max(a, b));
            }
        }
        if (hi < 0) return (1f, 0f);
        // The bias reaches 0.6 + 0.9 * 6 texels on grazing slopes, the normal offset 1.5.
        float slack = 9f * fit.TexelWorldSize / fit.DepthRange;
        return (MathF.Max(lo / 65535f - slack, 0f), MathF.Min(hi / 65535f + slack, 1f));
    }

    private TexelRect Grow(TexelRect r, int texels) => new TexelRect(r.X0 - texels, r.Y0 - texels, r.X1 + texels, r.Y1 + texels).Clip(shadowSize);

    /// <summary>Where on screen a drawn thing can show: the same rectangle that tells whether its pixels changed.</summary>
    private static TexelRect ScreenRegionOf(in Item it, Matrix4x4 viewProjection, int width, int height) => it.IsBall
        ? ScreenRegion.Sphere(it.Center, MathF.Max(it.Radius, it.Gpu.Radius * 5f), viewProjection, width, height)
        : ScreenRegion.Box(it.Gpu.Center, it.Gpu.HalfSize, it.Radius - it.Gpu.Radius, it.World, viewProjection, width, height);

    private static LitKind KindOf(in Item it)
    {
        if (it.Renderer.Unlit) return LitKind.Unlit;
        if (it.IsBall) return LitKind.Ball;
        return IsWater(it) ? LitKind.Water : LitKind.Lit;
    }

    private void SetCull(Winding winding)
    {
        int wanted = winding switch
        {
            // The mirrored view turns outward-wound faces clockwise on screen: those are OpenGL's back faces.
            Winding.Outward => CullFront,
            Winding.Inward => CullBack,
            _ => -2,
        };
        // Upside down, what was clockwise on screen is counter-clockwise.
        if (flipped && wanted != -2) wanted = wanted == CullFront ? CullBack : CullFront;
        if (wanted == cullState) return;
        cullState = wanted;
        if (wanted == -2)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(wanted);
    }

    private void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        cullState = -1;
    }

    private void End3D()
    {
        // raylib's 2D drawing expects its defaults back: back faces culled, counter-clockwise in front.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        cullState = -1;
        Rl.EndMode3D();
    }

    private static bool Close(Vector3 a, Vector3 b) => Close(a.X, b.X) && Close(a.Y, b.Y) && Close(a.Z, b.Z);

    private static bool Close(Quaternion a, Quaternion b) => Close(a.X, b.X) && Close(a.Y, b.Y) && Close(a.Z, b.Z) && Close(a.W, b.W);

    // A millionth of the size, or of a unit: far below a pixel at any distance the camera looks from.
    private static bool Close(float a, float b) => MathF.Abs(a - b) <= 1e-6f * MathF.Max(1f, MathF.Abs(a));

    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    internal static RlColor ToRl(BrindleCup.Platform.Gui.Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>What a pass of <see cref="DrawScene"/> draws.</summary>
    private enum ScenePart
    {
        /// <summary>Everything: the solid things, the sky, then what lies over them.</summary>
        All,

        /// <summary>The solid things and the sky.</summary>
        Solid,

        /// <summary>Only water that is not see-through, over the kept picture's depths.</summary>
        StillWater,

        /// <summary>Only what lies over the solid picture: see-through things, the ball's and flag's outlines.</summary>
        Over,
    }

    private readonly record struct Caster(MeshRenderer Renderer, GpuMesh Gpu, Matrix4x4 World, Vector3 Center, float Radius, float Time, float MotionTime);

    /// <summary>What the picture shows of one renderer, to tell next frame whether its pixels changed.</summary>
    private readonly record struct Shown(GpuMesh Gpu, Matrix4x4 World, BrindleCup.Platform.Gui.Color Tint, LitKind Kind, Vector3 Center, float Reach, bool Ball, bool Floats, float MotionTime)
    {
        public bool Same(in Shown o) => SameButClock(o) && MotionTime == o.MotionTime;

        public bool SameButClock(in Shown o) => ReferenceEquals(Gpu, o.Gpu) && World == o.World && Tint == o.Tint && Kind == o.Kind;

        /// <summary>Where on screen it can show: the ball's sphere takes in the ground it darkens; anything else its box, grown by how far its surface moves.</summary>
        public TexelRect Region(Matrix4x4 viewProjection, int width, int height) => Ball
            ? ScreenRegion.Sphere(Center, Reach, viewProjection, width, height)
            : Floats
                ? ScreenRegion.Grow(ScreenRegion.FloatingBox(Gpu.Center, Gpu.HalfSize, World, MotionTime, viewProjection, width, height), 1, width, height)
                : ScreenRegion.Box(Gpu.Center, Gpu.HalfSize, Reach - Gpu.Radius, World, viewProjection, width, height);
    }

    /// <summary>Everything besides the drawn things that the whole picture depends on.</summary>
    private readonly record struct FrameKey(Matrix4x4 View, Matrix4x4 Projection, int Width, int Height, Vector3 SunDirection,
        BrindleCup.Platform.Gui.Color? LightColor, float? Intensity, BrindleCup.Platform.Gui.Color? SkyAmbient, BrindleCup.Platform.Gui.Color? GroundAmbient,
        BrindleCup.Platform.Gui.Color SkyTop, BrindleCup.Platform.Gui.Color SkyHorizon, BrindleCup.Platform.Gui.Color Fog, float FogStart, float FogEnd,
        bool Shadows, Matrix4x4 ShadowViewProjection);

    /// <summary>A thing to draw this frame; <paramref name="Time"/> is the clock its surface moves by.</summary>
    private readonly record struct Item(MeshRenderer Renderer, GpuMesh Gpu, Matrix4x4 World, Vector3 Center, float Radius, bool IsBall, float Time)
    {
        /// <summary>The clock where it changes what the picture shows: a floating thing's or water's; nothing else's moves it.</summary>
        public float MotionTime => Renderer.Motion is SurfaceMotion.None ? 0f : Time;
    }
}
