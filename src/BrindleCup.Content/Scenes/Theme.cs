/*
 * Describes the five worlds as fixed, init-only records, so one shared instance per world can be
 * handed around without being changed. Code reaches a theme by number through Of, or walks All, as
 * GameScenes does to build its list of scene names. Position in All and the Environment number
 * must agree, because Of turns one into the other. Colours and felt that every world must choose
 * are required, so leaving one out of a new theme does not compile; the remaining values have
 * defaults that a world overrides only where it differs. Sand, ice, wall and cup materials are
 * shared by all worlds.
 */
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Physics;

namespace BrindleCup.Content.Scenes;

/// <summary>The look and feel of one environment: colours, sky, fog, light and how its surfaces play.</summary>
public sealed record Theme
{
    /// <summary>
    /// Counts from 1 and equals the theme's place in All plus one: Beach is 3 and sits at index 2.
    /// </summary>
    public required int Environment { get; init; }

    /// <summary>
    /// GameScenes lists this text as a scene name, so it must be unique among the themes and match
    /// the name the scene is opened by.
    /// </summary>
    public required string Scene { get; init; }

    public required Color Felt { get; init; }

    /// <summary>
    /// In all five themes this is Felt lowered by 4 to 12 per channel, close enough to read as one
    /// surface: Grass goes from 58, 160, 72 to 52, 148, 66.
    /// </summary>
    public required Color FeltAlt { get; init; }

    /// <summary>
    /// Lighter than Felt in every channel in all five themes, which sets the starting area apart
    /// from the fairway.
    /// </summary>
    public required Color Tee { get; init; }

    public required Color Sand { get; init; }

    public required Color Ice { get; init; }

    public required Color Wall { get; init; }

    public required Color WallTop { get; init; }

    public required Color Block { get; init; }

    /// <summary>Course water: deeper or lighter than every felt colour of the world and of another hue, so a pond never reads as more fairway.</summary>
    public required Color Water { get; init; }

    /// <summary>The foam line round course water, where it meets the bank.</summary>
    public Color Foam { get; init; } = new(236, 244, 250);

    /// <summary>The lip along a drop's edge.</summary>
    public Color Lip { get; init; } = new(250, 236, 150);

    public required Color Ground { get; init; }

    public required Color GroundAlt { get; init; }

    public required Color Skirt { get; init; }

    public required Color Obstacle { get; init; }

    public required Color ObstacleAlt { get; init; }

    public required Color SkyTop { get; init; }

    public required Color SkyHorizon { get; init; }

    /// <summary>
    /// Each theme keeps this within 12 per channel of SkyHorizon, so what fades into the fog blends
    /// with the lower sky; change the two together.
    /// </summary>
    public required Color Fog { get; init; }

    /// <summary>
    /// Snow alone overrides this and FogEnd, with 12 and 55, so its fog both begins and closes in
    /// nearer than the default 18 and 70.
    /// </summary>
    public float FogStart { get; init; } = 18f;

    public float FogEnd { get; init; } = 70f;

    public Color Sun { get; init; } = new(255, 244, 226);

    public float SunIntensity { get; init; } = 1.05f;

    public Color SkyAmbient { get; init; } = new(150, 178, 215);

    public Color GroundAmbient { get; init; } = new(92, 84, 70);

    /// <summary>Rolling resistance of the main playing surface, world units per second squared.</summary>
    public required SurfaceMaterial FeltMaterial { get; init; }

    /// <summary>
    /// These four are static, so a change plays out in every world, whereas FeltMaterial is set per
    /// theme. Compare the third number with the felts, which run from 4.5 on Snow to 7 on Beach:
    /// sand's 16 is more than twice the highest, and ice's 1.2 is well under the lowest.
    /// </summary>
    public static readonly SurfaceMaterial SandMaterial = new(0.9f, 0f, 16f);
    public static readonly SurfaceMaterial IceMaterial = new(0.05f, 0f, 1.2f);
    public static readonly SurfaceMaterial WallMaterial = new(0f, 0.8f, 0f);
    public static readonly SurfaceMaterial CupMaterial = new(0f, 0.1f, 4f);

    /// <summary>
    /// Sets only the required values, so it shows every default as it stands: fog, sun, ambient
    /// light, foam and lip.
    /// </summary>
    public static readonly Theme Grass = new()
    {
        Environment = 1,
        Scene = "Grass",
        Felt = new(58, 160, 72),
        FeltAlt = new(52, 148, 66),
        Tee = new(92, 186, 96),
        Sand = new(226, 200, 140),
        Ice = new(190, 226, 240),
        Wall = new(150, 98, 56),
        WallTop = new(184, 128, 78),
        Block = new(140, 90, 52),
        Water = new(28, 84, 186, 235),
        Ground = new(104, 170, 76),
        GroundAlt = new(92, 156, 68),
        Skirt = new(110, 82, 52),
        Obstacle = new(220, 70, 60),
        ObstacleAlt = new(245, 236, 220),
        SkyTop = new(70, 140, 230),
        SkyHorizon = new(196, 226, 250),
        Fog = new(200, 228, 246),
        FeltMaterial = new(0.6f, 0f, 6.5f),
    };

    /// <summary>
    /// Differs from the default light only in SkyAmbient, which is greyer here.
    /// </summary>
    public static readonly Theme Road = new()
    {
        Environment = 2,
        Scene = "Road",
        Felt = new(46, 120, 180),
        FeltAlt = new(42, 110, 168),
        Tee = new(80, 150, 206),
        Sand = new(214, 190, 140),
        Ice = new(190, 226, 240),
        Wall = new(170, 170, 176),
        WallTop = new(236, 200, 60),
        Block = new(150, 150, 158),
        Water = new(30, 80, 60, 235),
        Ground = new(70, 72, 78),
        GroundAlt = new(62, 64, 70),
        Skirt = new(120, 120, 126),
        Obstacle = new(250, 130, 30),
        ObstacleAlt = new(245, 245, 245),
        SkyTop = new(90, 150, 220),
        SkyHorizon = new(214, 226, 238),
        Fog = new(206, 214, 226),
        SkyAmbient = new(160, 170, 190),
        FeltMaterial = new(0.6f, 0f, 6f),
    };

    /// <summary>
    /// The only world with a raised SunIntensity, 1.15 against 1.05, and the felt with the highest
    /// third number, 7.
    /// </summary>
    public static readonly Theme Beach = new()
    {
        Environment = 3,
        Scene = "Beach",
        Felt = new(40, 168, 150),
        FeltAlt = new(36, 156, 140),
        Tee = new(80, 196, 176),
        Sand = new(238, 214, 160),
        Ice = new(190, 226, 240),
        Wall = new(236, 226, 200),
        WallTop = new(250, 246, 232),
        Block = new(210, 180, 130),
        Water = new(16, 84, 186, 235),
        Ground = new(240, 218, 164),
        GroundAlt = new(232, 208, 152),
        Skirt = new(200, 170, 120),
        Obstacle = new(240, 90, 110),
        ObstacleAlt = new(255, 220, 90),
        SkyTop = new(40, 150, 240),
        SkyHorizon = new(190, 236, 252),
        Fog = new(200, 236, 250),
        Sun = new(255, 240, 214),
        SunIntensity = 1.15f,
        FeltMaterial = new(0.6f, 0f, 7f),
    };

    /// <summary>
    /// Overrides the most light and fog values, and its felt is the only one whose first number is
    /// 0.5 instead of 0.6.
    /// </summary>
    public static readonly Theme Snow = new()
    {
        Environment = 4,
        Scene = "Snow",
        Felt = new(170, 60, 70),
        FeltAlt = new(158, 54, 64),
        Tee = new(200, 90, 96),
        Sand = new(230, 232, 240),
        Ice = new(176, 220, 246),
        Wall = new(226, 236, 246),
        WallTop = new(250, 252, 255),
        Block = new(200, 216, 232),
        Water = new(20, 56, 120, 235),
        Ground = new(236, 242, 250),
        GroundAlt = new(224, 232, 244),
        Skirt = new(190, 204, 220),
        Obstacle = new(60, 110, 190),
        ObstacleAlt = new(250, 250, 255),
        SkyTop = new(120, 150, 200),
        SkyHorizon = new(220, 230, 242),
        Fog = new(226, 234, 244),
        FogStart = 12f,
        FogEnd = 55f,
        Sun = new(236, 240, 255),
        SkyAmbient = new(170, 186, 220),
        GroundAmbient = new(150, 156, 170),
        FeltMaterial = new(0.5f, 0f, 4.5f),
    };

    /// <summary>
    /// Shares its felt numbers with Grass, so the two differ in looks and not in how the felt
    /// plays.
    /// </summary>
    public static readonly Theme CartoonEnv = new()
    {
        Environment = 5,
        Scene = "CartoonEnv",
        Felt = new(240, 110, 170),
        FeltAlt = new(228, 100, 160),
        Tee = new(255, 160, 200),
        Sand = new(255, 226, 150),
        Ice = new(170, 230, 255),
        Wall = new(130, 90, 220),
        WallTop = new(255, 230, 90),
        Block = new(110, 210, 200),
        Water = new(52, 84, 214, 235),
        Ground = new(96, 206, 96),
        GroundAlt = new(86, 194, 110),
        Skirt = new(200, 150, 100),
        Obstacle = new(60, 200, 255),
        ObstacleAlt = new(255, 255, 255),
        SkyTop = new(150, 110, 240),
        SkyHorizon = new(255, 200, 230),
        Fog = new(250, 206, 232),
        SkyAmbient = new(200, 170, 230),
        FeltMaterial = new(0.6f, 0f, 6.5f),
    };

    /// <summary>
    /// Must stay below the five theme fields: static initializers run from top to bottom, so placed
    /// above them it would capture nulls. The order is the Environment order, and inserting a theme
    /// in the middle would shift what Of returns for the later ones.
    /// </summary>
    public static IReadOnlyList<Theme> All { get; } = new[] { Grass, Road, Beach, Snow, CartoonEnv };

    /// <summary>
    /// Out-of-range numbers fall to the nearest end and do not throw: 0 gives Grass, 3 gives
    /// All[2], Beach, and 9 gives CartoonEnv. The upper bound 5 is written out, so a longer All
    /// needs it raised here, as do the matching clamps in GameArtAndSound.
    /// </summary>
    public static Theme Of(int environment) => All[Math.Clamp(environment, 1, 5) - 1];
}
