using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Input;
using BrindleCup.Platform.Rendering;
using BrindleCup.Platform.Services;
using BrindleCup.Platform.Storage;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// Gets the renderer and the engine's frame ready for the first hole while the loading screen is up. The
/// first time a hole is drawn, the GL library compiles the programs' variants for every state it meets
/// (shadow map, lit, water, ball, see-through, the ball behind a wall, the sky, the edge filter) and the
/// runtime compiles the drawing and physics code: together that held the first hole's first frame well
/// past a later hole's. Here the host's own test holes are played and drawn once, in an engine of their
/// own with a store in memory and no sound, a step per displayed frame so the loading screen keeps
/// drawing; their picture is thrown away. Then the course of the hole that is coming is built there too from
/// its file (its floors, walls, obstacles and dressing: only the course, none of the game's own components)
/// and drawn once, so reading, shaping and uploading a real course has all run once before the hole's does.
/// The game's engine, its scene and its saved keys are untouched (the store is only read for the stage).
/// </summary>
internal sealed class SceneWarmUp
{
    private const float Step = 1f / 60f;

    private readonly Log log;
    private readonly Stopwatch spent = new();
    private Engine? warm;
    private int step;

    public SceneWarmUp(Log log) => this.log = log;

    private const int Steps = 9;

    private bool requested;
    private int comingLevel;

    /// <summary>Whether a warm-up has been asked for and is not finished.</summary>
    public bool Pending => requested && step < Steps;

    /// <summary>
    /// Asks for the warm-up before <paramref name="scene"/> opens at the stage <paramref name="store"/> points at;
    /// only the first request does anything (after one hole everything is ready).
    /// </summary>
    public void Request(string scene, IKeyValueStore store)
    {
        if (requested) return;
        requested = true;
        int env = BrindleCup.Game.Progress.EnvironmentScenes.ToList().IndexOf(scene) + 1;
        int stage = Math.Clamp(store.GetInt(BrindleCup.Game.Progress.CurStage), 1, BrindleCup.Game.Progress.StagesPerEnvironment);
        comingLevel = env > 0 ? BrindleCup.Game.Progress.LevelNumber(env, stage) : 0;
        // The game's own code for a hole (its components, the courses, obstacles and dressing, the engine)
        // is compiled on a thread of its own: compiling runs none of it, so nothing of the game changes.
        compiled = Task.Run(CompileHoleCode);
    }

    private Task? compiled;

    /// <summary>The namespaces whose code a hole runs; the menu's art and the music are made elsewhere.</summary>
    private static readonly string[] HoleCode =
    [
        "BrindleCup.Game", "BrindleCup.Content.Courses", "BrindleCup.Content.Dressing", "BrindleCup.Content.Meshes",
        "BrindleCup.Content.Scenes", "BrindleCup.Platform",
    ];

    private static int CompileHoleCode()
    {
        int methods = 0;
        var assemblies = new[] { typeof(BrindleCup.Game.Progress).Assembly, typeof(BrindleCup.Content.Scenes.GameScenes).Assembly, typeof(Engine).Assembly };
        const System.Reflection.BindingFlags All = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic |
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters || type.Namespace is not { } ns || !Array.Exists(HoleCode, n => ns == n || ns.StartsWith(n + ".", StringComparison.Ordinal))) continue;
                foreach (var method in type.GetMethods(All).Cast<System.Reflection.MethodBase>().Concat(type.GetConstructors(All)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method is System.Reflection.ConstructorInfo) continue;
                    try
                    {
                        System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        methods++;
                    }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException)
                    {
                        // A method the runtime will not compile ahead (a P/Invoke stub, say) is compiled when first called.
                    }
                }
            }
        }
        return methods;
    }

    /// <summary>
    /// Does the next step, if one is due, on the render thread between the game's frames; whatever it
    /// draws is thrown away (<paramref name="invalidate"/> makes the next real frame draw whole).
    /// </summary>
    public void Advance(Renderer3D renderer, int width, int height, Action<Renderer3D> show, Action invalidate)
    {
        if (!Pending) return;
        spent.Start();
        try
        {
            switch (step)
            {
                case 0:
                    warm = Build();
                    break;
                case 1:
                case 4:
                    warm!.Frame(Step);
                    warm.Frame(Step);
                    break;
                case 2:
                case 5:
                case 8:
                    warm!.ScreenWidth = width;
                    warm.ScreenHeight = height;
                    renderer.Draw(warm, width, height);
                    // Shown as a frame is, so the edge filter's program is got ready too.
                    show(renderer);
                    invalidate();
                    break;
                case 3:
                    // Open water and floating ground: the water program and moving casters.
                    warm!.LoadScene(MotionTestScene.Name);
                    break;
                case 6:
                    BuildComingCourse(warm!);
                    break;
                case 7:
                    warm!.Frame(Step);
                    break;
            }
            step++;
            if (step == Steps) Finish();
        }
        catch (Exception e)
        {
            // Getting ready is only ever a saving of time: the hole draws without it.
            log.Warning($"getting the renderer ready ahead failed ({e.GetType().Name}: {e.Message}); the first hole may take a moment longer");
            invalidate();
            Finish();
        }
        finally
        {
            spent.Stop();
        }
    }

    private void Finish()
    {
        warm?.Dispose();
        warm = null;
        step = Steps;
        log.Info(string.Create(CultureInfo.InvariantCulture, $"renderer ready ahead of the first hole ({spent.Elapsed.TotalMilliseconds:F0} ms over the loading screen's frames; hole code {(compiled?.IsCompleted == true ? "compiled" : "still compiling")})"));
    }

    /// <summary>The coming hole's course on its own (from the game's files), in the scene that is up in <paramref name="engine"/>.</summary>
    private void BuildComingCourse(Engine engine)
    {
        if (comingLevel == 0) return;
        int env = (comingLevel - 1) / BrindleCup.Game.Progress.StagesPerEnvironment + 1;
        engine.Instantiate(BrindleCup.Content.Courses.CourseLibrary.Template(comingLevel, BrindleCup.Content.Scenes.Theme.Of(env), Vector3.Zero));
    }

    private static Engine Build()
    {
        var engine = new Engine(new EngineServices { Store = new MemoryStore(), InputSource = new ScriptedInput() });
        TestCourseScene.Register(engine);
        MotionTestScene.Register(engine);
        engine.LoadSceneNow(TestCourseScene.Name);
        // What the test hole lacks of what holes show: the flag seen through walls, a sign drawn without
        // light, and a see-through pane.
        if (engine.Find("Flag") is { } flag) flag.Tag = Renderer3D.FlagTag;
        var ballMesh = engine.FindWithTag(Renderer3D.BallTag)?.GetComponent<MeshRenderer>()?.Mesh;
        if (ballMesh is not null)
        {
            var sign = engine.CreateObject("Sign");
            sign.Position = new Vector3(-0.4f, 0.2f, 1.5f);
            sign.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = ballMesh;
                r.Unlit = true;
            });
            var pane = engine.CreateObject("Pane");
            pane.Position = new Vector3(0.4f, 0.2f, 1.5f);
            pane.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = ballMesh;
                r.Tint = new BrindleCup.Platform.Gui.Color(255, 255, 255, 128);
            });
        }
        return engine;
    }
}
