/*
 * Registers one scene builder per theme and assembles each scene in code from engine objects.
 * Every scene gets a sky look, a sun, a controller object, a ball and a camera, with colours and
 * light taken from the theme and sounds and overlays from the shared assets. One ball position
 * ties the scene together: the course templates, the ball and the camera are all placed from it.
 */
using System.Numerics;
using BrindleCup.Content.Courses;
using BrindleCup.Game;
using BrindleCup.UI;
using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Physics;
using BrindleCup.Platform.Rendering;

namespace BrindleCup.Content.Scenes;

/// <summary>
/// The five environment scenes: a level controller with all 100 course templates, the ball, the follow
/// camera, the sun and the sky of the environment.
/// </summary>
public static class EnvironmentScenes
{
    /// <summary>Where the ball waits in each environment's scene (its centre), environment order.</summary>
    public static readonly IReadOnlyList<Vector3> BallSpots = new Vector3[]
    {
        new(0f, 0.05f, 0f),
        new(0f, 0.05f, 0f),
        new(0f, 0.05f, 0f),
        new(0f, 0.05f, 0f),
        new(-42.3f, 1.569103f, 6.68f),
    };

    public const float BallMass = 1f;

    /// <summary>
    /// Hands the engine a callback for each theme rather than building anything here. Each pass of
    /// the loop captures its own theme, so a callback keeps the right one. A null course source is
    /// passed on unchanged to the course library.
    /// </summary>
    public static void Register(Engine engine, GameAssets assets, CourseSource? courses = null)
    {
        foreach (var theme in Theme.All) engine.Scenes.Register(theme.Scene, e => Build(e, theme, assets, courses));
    }

    private static void Build(Engine engine, Theme theme, GameAssets assets, CourseSource? courses)
    {
        // Environments count from 1 while the list counts from 0, so environment 5 reads index 4,
        // the raised spot at x -42.3. A theme numbered outside 1 to 5 throws here.
        var spot = BallSpots[theme.Environment - 1];

        var look = engine.CreateObject("Sky");
        look.AddComponent<SceneLook>(l =>
        {
            l.SkyTop = theme.SkyTop;
            l.SkyHorizon = theme.SkyHorizon;
            l.Ground = theme.Ground;
            l.Fog = theme.Fog;
            l.FogStart = theme.FogStart;
            l.FogEnd = theme.FogEnd;
        });

        var sun = engine.CreateObject("Sun");
        // The yaw turns 17 degrees further per environment, from 52 for the first to 120 for the
        // fifth, while the pitch stays at 52.
        sun.Rotation = Transforms.FromYawPitch(35f + theme.Environment * 17f, 52f);
        sun.AddComponent<DirectionalLight>(l =>
        {
            l.Color = theme.Sun;
            l.Intensity = theme.SunIntensity;
            l.SkyAmbient = theme.SkyAmbient;
            l.GroundAmbient = theme.GroundAmbient;
        });

        var controllerObject = engine.CreateObject("GameController");
        controllerObject.AddComponent<AudioSource>(a =>
        {
            a.Clip = assets.LevelMusic(theme.Environment);
            a.Loop = true;
            a.Volume = 1f;
        });
        controllerObject.AddComponent<GameController>(c =>
        {
            // Level numbers start at 1 and include the last. Every template receives the same spot
            // the ball is placed on below, so the two must change together.
            for (int n = 1; n <= Progress.Levels; n++) c.SetTemplate(n, CourseLibrary.Template(n, theme, spot, courses));
            c.hit = assets.Hit;
            assets.BindInGame(c, theme.Environment);
        });
        controllerObject.AddComponent<ButtonClicks>(b => b.click = assets.Click);
        controllerObject.AddComponent<AimGuide>(g => assets.BindOverlay(g));
        controllerObject.AddComponent<BrindleCup.UI.SettingsScreen>(s => assets.BindSettings(s));
        controllerObject.AddComponent<BrindleCup.UI.HoleBanner>(b => assets.BindOverlay(b));
        controllerObject.AddComponent<BrindleCup.UI.ControlsHelp>(h => assets.BindOverlay(h));

        var ball = engine.CreateObject("Ball");
        ball.Tag = "ball";
        ball.Position = spot;
        ball.AddComponent<Rigidbody>(r =>
        {
            r.Mass = BallMass;
            r.LinearDamping = 0f;
            r.AngularDamping = 0.05f;
            // Resting on the tee until the first stroke.
            r.IsKinematic = true;
            // Y is left free, so a ball that stops being kinematic under these constraints can
            // only move vertically, without rolling.
            r.Constraints = BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation;
        });
        ball.AddComponent<SphereCollider>(c =>
        {
            c.Radius = CourseBuilder.BallRadius;
            c.Material = SurfaceMaterial.Ball;
        });
        ball.AddComponent<AudioSource>(a => a.OneShotsOutliveObject = true);
        ball.AddComponent<Ball>(b =>
        {
            b.win = assets.Win;
            b.lose = assets.Lose;
        });
        // The mesh is built once and shared by the scenes; its radius is the collider's, so the
        // ball looks as large as it collides.
        ball.AddComponent<MeshRenderer>(m => m.Mesh = BallMesh.Shared);
        ball.AddComponent<ImpactSounds>(s => s.Knock = assets.Knock);

        var cam = engine.CreateObject("Main Camera");
        // Starts 0.8 above and 1.3 behind the ball along -Z. The position must be set before
        // LookAt, which aims from it.
        cam.Position = spot + new Vector3(0, 0.8f, -1.3f);
        cam.LookAt(spot, Vector3.UnitY);
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.Near = 0.03f;
            c.Far = 200f;
        });
        cam.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        // As a trigger, the camera's sphere reports overlaps without pushing the ball.
        cam.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 0.08f;
            c.IsTrigger = true;
        });
        cam.AddComponent<SmoothFollow>();
    }
}
