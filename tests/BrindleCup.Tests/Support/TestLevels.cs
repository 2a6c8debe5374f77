/*
 * Builds a minimal playable level in code, so level tests need no scene data. Register puts the
 * same Build under each environment scene name; loading such a scene creates the controller, ball
 * and camera and hands the controller a course prefab for each level number. Tee and Cup are
 * shared with the tests, which place the ball and aim by them.
 */
using System.Numerics;
using BrindleCup.Game;
using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Physics;

namespace BrindleCup.Tests.Support;

/// <summary>
/// Small environment scenes for tests of the level logic: a flat green with a cup at +z, an out-of-bounds
/// volume under it, the ball at the tee, and the follow camera. Registered under the real scene names.
/// </summary>
public static class TestLevels
{
    public static readonly Vector3 Tee = new(0, 0.05f, 0);
    public static readonly Vector3 Cup = new(0, 0, 6);

    /// <summary>
    /// The clips hold only zero samples; tests recognise them by name in the audio events.
    /// </summary>
    public static readonly AudioClip Win = new("win", 8000, 1, new short[800]);
    public static readonly AudioClip Lose = new("lose", 8000, 1, new short[800]);
    public static readonly AudioClip Hit = new("hit", 8000, 1, new short[80]);

    public static void Register(Engine engine)
    {
        foreach (var scene in Progress.EnvironmentScenes) engine.Scenes.Register(scene, Build);
    }

    private static void Build(Engine engine)
    {
        var controllerObject = engine.CreateObject("GameController");
        controllerObject.AddComponent<AudioSource>(a => a.Loop = true);
        var controller = controllerObject.AddComponent<GameController>(c =>
        {
            c.hit = Hit;
            NameEveryPicture(c);
        });
        // Levels are numbered through all environments, 20 to each, so environment 5, stage 20 is
        // level 100.
        for (int n = 1; n <= 100; n++) controller.SetTemplate(n, Course(n));

        var ball = engine.CreateObject("Ball");
        ball.Tag = "ball";
        ball.Position = Tee;
        ball.AddComponent<Rigidbody>(r =>
        {
            r.Mass = 1f;
            r.IsKinematic = true; // until the first stroke
            // Height stays free while x, z and rotation are frozen, so a test that moves the ball
            // without a stroke must clear these first.
            r.Constraints = BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation;
        });
        ball.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 0.05f;
            c.Material = SurfaceMaterial.Ball;
        });
        ball.AddComponent<AudioSource>();
        ball.AddComponent<Ball>(b =>
        {
            b.win = Win;
            b.lose = Lose;
        });

        var cam = engine.CreateObject("Main Camera");
        // Above and behind the tee, on the side away from the cup, so the unrotated camera looks
        // along +z towards it.
        cam.Position = Tee + new Vector3(0, 0.8f, -1.3f);
        cam.AddComponent<BrindleCup.Platform.Rendering.Camera>();
        cam.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        cam.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 0.1f;
            c.IsTrigger = true;
        });
        cam.AddComponent<SmoothFollow>();
    }

    /// <summary>Gives every picture and style field a stand-in named after the field, as scene data would.</summary>
    public static void NameEveryPicture(Component c)
    {
        // Only public instance fields declared as exactly one of the two types are filled. The
        // field's name becomes the picture's name, which lets tests find drawn items by names such
        // as "hitBtn".
        foreach (var f in c.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (f.FieldType == typeof(BrindleCup.Platform.Gui.Texture)) f.SetValue(c, new BrindleCup.Platform.Gui.Texture(f.Name, 4, 4, null));
            else if (f.FieldType == typeof(BrindleCup.Platform.Gui.GuiStyle)) f.SetValue(c, new BrindleCup.Platform.Gui.GuiStyle(f.Name));
        }
    }

    private static Prefab Course(int n) => new($"course{n}", Vector3.Zero, Quaternion.Identity, root =>
    {
        var e = root.Engine;
        var floor = e.CreateObject("floor", root);
        // With a height of 1 the top lies at y = 0, where a ball of radius 0.05 at the tee just
        // touches it. The green spans x from -2 to 2 and z from -3 to 9, so the cup at z = 6 is
        // well inside.
        floor.LocalPosition = new Vector3(0, -0.5f, 3);
        floor.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(4, 1, 12);
            // Level 2 is frictionless, so a ball keeps the speed a test gives it.
            b.Material = n == 2 ? new SurfaceMaterial(0f, 0f, 0f) : SurfaceMaterial.Felt;
        });
        var hole = e.CreateObject("Hole", root);
        hole.LocalPosition = Cup;
        hole.AddComponent<BoxCollider>(b =>
        {
            // Centred on the surface, the trigger reaches from y = -0.05 to 0.05. The floor is
            // solid beneath it, so the cup is a volume to detect, not an opening.
            b.Size = new Vector3(0.12f, 0.1f, 0.12f);
            b.IsTrigger = true;
        });
        var oob = e.CreateObject("oob", root);
        oob.Tag = "oob";
        // Spans y from -4 to -2 and reaches far past the green on all sides, so a ball that rolls
        // off an edge falls into it.
        oob.LocalPosition = new Vector3(0, -3, 3);
        oob.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(40, 2, 40);
            b.IsTrigger = true;
        });
    });
}
