/*
 * Drives one frame of the engine and keeps the component, wake and destroy lists it depends on
 * consistent. Frame takes input, then runs starts, touches, fixed physics steps, updates, timed
 * calls, after-updates, GUI passes and rendering, and leaves removals and scene changes to the
 * end. Added components wake at once, or wait in toWake while a batch is open or their object is
 * inactive. Per-frame loops walk the cached FrameList array and recheck each component's state,
 * since any routine may destroy or disable others. Component routines run through Guard, which
 * logs exceptions.
 */
using System.Numerics;
using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Input;
using BrindleCup.Platform.Physics;
using BrindleCup.Platform.Services;

namespace BrindleCup.Platform.Core;

// The frame, in its fixed order, and the routines it calls.
public sealed partial class Engine
{
    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds, calling <paramref name="render"/> between the GUI passes and the end of the frame.</summary>
    public void Frame(float realDelta, Action? render = null)
    {
        Time.BeginFrame(realDelta);
        Gui.ScreenWidth = ScreenWidth;
        Gui.ScreenHeight = ScreenHeight;
        Input.Apply(inputSource.Sample(), ScreenHeight);
        RunPosted();

        // New components start before the first physics step they take part in (a scene's course is built
        // by a start routine; the ball must not fall a step before it exists), and again after the steps
        // for anything the trigger routines created.
        RunStarts();
        if (Input.PointerPressed) TouchColliders();
        StepPhysics();
        RunStarts();
        RunUpdates();
        Scheduler.RunDue();
        RunAfterUpdates();
        RunGui();
        // Unscaled time keeps audio advancing while the game is paused with a time scale of zero.
        Audio.Update(Time.UnscaledDeltaTime);
        render?.Invoke();
        EndFrame();
    }

    internal void DispatchTrigger(GameObject self, Collider other)
    {
        if (self.IsDestroyed || !self.ActiveInHierarchy) return;
        // Iterates over a copy because a routine may add or remove components; the checks inside
        // then skip any destroyed or disabled by an earlier one.
        foreach (var c in self.Components.ToArray())
        {
            if (c.IsDestroyed || !c.Enabled || !c.Started || !Overrides(c, Routine.Trigger)) continue;
            Guard(c, "trigger routine", () => c.CallTrigger(other));
        }
    }

    internal void DispatchCollision(GameObject self, Collider other, float speed)
    {
        if (self.IsDestroyed || !self.ActiveInHierarchy) return;
        foreach (var c in self.Components.ToArray())
        {
            if (c.IsDestroyed || !c.Enabled || !c.Started || !Overrides(c, Routine.Collide)) continue;
            Guard(c, "collision routine", () => c.CallCollide(other, speed));
        }
    }

    internal void RecordAudio(AudioEvent e)
    {
        audioEvents.Add(e);
        AudioPlayed?.Invoke(e);
    }

    internal void OnComponentAdded(Component c)
    {
        c.Order = nextOrder++;
        components.Add(c);
        componentsChanged = true;
        if (c is Collider col) bridge.Add(col);
        if (c is Rigidbody rb) bridge.Add(rb);
        // Inside a batch the object is still being built, so waking now would let the component
        // see missing siblings or children.
        if (batchDepth > 0 || !c.GameObject.ActiveInHierarchy) toWake.Add(c);
        else WakeOne(c);
    }

    internal void OnActiveChanged(GameObject o)
    {
        bridge.OnActiveChanged();
        if (!o.ActiveInHierarchy) return;
        // Looks at every waiting component, not just those of this object, because activating a
        // parent can make its children active too. The copy allows removal from toWake inside the
        // loop.
        foreach (var c in toWake.Where(c => c.GameObject.ActiveInHierarchy).ToArray())
        {
            toWake.Remove(c);
            WakeOne(c);
        }
    }

    private void BeginBatch() => batchDepth++;

    private void EndBatch()
    {
        // Batches nest, as when a scene build instantiates a template; only the outermost end
        // wakes anything, in the order components were added.
        if (--batchDepth > 0) return;
        var ready = toWake.Where(c => c.GameObject.ActiveInHierarchy).OrderBy(c => c.Order).ToArray();
        foreach (var c in ready) toWake.Remove(c);
        foreach (var c in ready)
        {
            // An earlier wake routine in this loop may have destroyed this component or its
            // object.
            if (!c.IsDestroyed && !c.GameObject.IsDestroyed) WakeOne(c);
        }
    }

    private void WakeOne(Component c)
    {
        if (c.Woken) return;
        c.Woken = true;
        Guard(c, "wake routine", c.CallWake);
    }

    private void TouchColliders()
    {
        var cam = MainCamera;
        if (cam is null) return;
        var (origin, dir) = cam.ScreenPointToRay(Input.PressPosition, ScreenWidth, ScreenHeight);
        // The ray also hits triggers, so a trigger volume in front of a solid object takes the
        // touch. Nothing beyond the camera's far distance can be touched.
        if (!RayCast(origin, dir, out var hit, cam.Far)) return;
        foreach (var c in hit.GameObject.Components.ToArray())
        {
            if (c.IsDestroyed || !c.Enabled || !c.Started || !Overrides(c, Routine.Touch)) continue;
            Guard(c, "touch routine", c.CallTouchDown);
        }
    }

    private void StepPhysics()
    {
        if (Time.DeltaTime <= 0f) return;
        accumulator += Time.DeltaTime;
        int steps = 0;
        // A little slack for rounding, so that 1/60 s frames add up to exactly five 0.02 s steps in every six
        // frames (one step every 1.2 frames) instead of now and then losing one to float error.
        while (accumulator >= GameTime.FixedStep - 1e-6f && steps < MaxStepsPerFrame)
        {
            bridge.BeforeStep();
            Physics.Step();
            bridge.AfterStep();
            accumulator -= GameTime.FixedStep;
            steps++;
            // A trigger routine may pause the game (a hole-in): no further step this frame.
            if (Time.TimeScale == 0f)
            {
                accumulator = 0f;
                break;
            }
        }
        // After the step limit, a backlog of a whole step or more is dropped, so a slow frame
        // slows the game instead of burdening later frames with ever more steps. A smaller
        // remainder is kept for the next frame.
        if (steps == MaxStepsPerFrame && accumulator >= GameTime.FixedStep) accumulator = 0f;
    }

    private Component[] FrameList()
    {
        // Additions and removals only set the flag, and the array is rebuilt on the next call. A
        // loop already running keeps its old array, so components added meanwhile are picked up by
        // a later pass.
        if (componentsChanged)
        {
            components.RemoveAll(c => c.IsDestroyed);
            frameList = components.ToArray();
            componentsChanged = false;
        }
        return frameList;
    }

    private static bool Live(Component c) => !c.IsDestroyed && c.Enabled && c.Woken && c.GameObject.ActiveInHierarchy;

    private void RunStarts()
    {
        // Start routines may create objects (a course) whose components start in the same pass.
        for (int guard = 0; guard < 8; guard++)
        {
            bool any = false;
            foreach (var c in FrameList())
            {
                if (c.Started || !Live(c)) continue;
                // Set before the call, so a start routine that throws is not retried, and set even
                // without an override, because the other routines require it.
                c.Started = true;
                any = true;
                if (Overrides(c, Routine.Start)) Guard(c, "start routine", c.CallStart);
            }
            if (!any) return;
        }
    }

    private void RunUpdates()
    {
        var list = FrameList();
        foreach (var c in list)
        {
            if (!c.Started || !Live(c) || !Overrides(c, Routine.Update)) continue;
            Guard(c, "per-frame routine", c.CallUpdate);
        }
    }

    private void RunAfterUpdates()
    {
        foreach (var c in FrameList())
        {
            if (!c.Started || !Live(c) || !Overrides(c, Routine.AfterUpdate)) continue;
            Guard(c, "after-update routine", c.CallAfterUpdate);
        }
    }

    private void RunGui()
    {
        if (Gui.Navigate(Input)) CommandPass();
        foreach (var e in Input.Events)
        {
            if (e.Kind == PointerEventKind.Move) continue;
            GuiPass(e.Kind == PointerEventKind.Down ? GuiPassKind.PointerDown : GuiPassKind.PointerUp, e.Position, e.Kind == PointerEventKind.Down);
        }
        var p = Input.PointerPosition;
        // The pointer's Y is flipped for the GUI: at a screen height of 720, a Y of 700 becomes
        // 20. Event positions above are passed unchanged.
        GuiPass(GuiPassKind.Repaint, new Vector2(p.X, ScreenHeight - p.Y), Input.PointerHeld);
    }

    private void CommandPass()
    {
        Gui.BeginCommandPass();
        foreach (var c in FrameList())
        {
            if (!c.Started || !Live(c) || !Overrides(c, Routine.Gui)) continue;
            Gui.Owner = c;
            Guard(c, "GUI pass", c.CallGui);
        }
        Gui.EndPass();
    }

    private void GuiPass(GuiPassKind kind, Vector2 pointer, bool held)
    {
        Gui.BeginPass(kind, pointer, held);
        foreach (var c in FrameList())
        {
            if (!c.Started || !Live(c) || !Overrides(c, Routine.Gui)) continue;
            Gui.Owner = c;
            Guard(c, "GUI pass", c.CallGui);
        }
        Gui.EndPass();
    }

    private void EndFrame()
    {
        if (toDestroy.Count > 0)
        {
            var batch = toDestroy.ToArray();
            toDestroy.Clear();
            foreach (var o in batch) DestroyImmediate(o);
        }
        // Runs after all component routines, so a scene is never torn down beneath one that is
        // still executing.
        RunSceneLoad();
        // The fullscreen key is the same switch as the settings screen's; the host shows what it says.
        if (Input.Pressed(InputAction.Fullscreen)) Settings.Fullscreen.Set(!Settings.Fullscreen.Value);
        Settings.Save();
        Store.Flush();
    }

    private void RunSceneLoad()
    {
        if (pendingScene is null) return;
        var name = pendingScene;
        // Cleared before building, so a load requested by the new scene's build or wake routines
        // is kept for a later call.
        pendingScene = null;
        var build = Scenes.Get(name);
        if (build is null) return;

        // Only roots are selected, since destroying one takes its descendants along; a surviving
        // root therefore keeps its children.
        foreach (var o in objects.Where(o => o.Parent is null && !o.SurvivesSceneLoad).ToArray()) DestroyImmediate(o);
        toDestroy.Clear();
        accumulator = 0f;
        CurrentScene = name;
        BeginBatch();
        try
        {
            build(this);
        }
        finally
        {
            // Runs even if the build throws; otherwise the batch depth would stay raised and later
            // components would wait to wake.
            EndBatch();
        }
        SceneLoaded?.Invoke(name);
    }

    /// <summary>
    /// Handles a single object; DestroyImmediate calls it for descendants before their ancestors.
    /// Marking everything destroyed first makes running loops skip these components, while the
    /// component list itself is pruned later by FrameList.
    /// </summary>
    private void Remove(GameObject o)
    {
        if (o.IsDestroyed) return;
        o.IsDestroyed = true;
        foreach (var c in o.Components)
        {
            c.IsDestroyed = true;
            if (c is AudioSource a) a.Silence();
        }
        Scheduler.Clear(c => c.GameObject == o);
        bridge.Remove(o);
        toWake.RemoveAll(c => c.GameObject == o);
        objects.Remove(o);
        componentsChanged = true;
    }

    private void Guard(Component c, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // One faulty component must not take the game down; the fault is logged where we can see it.
            Log.Error($"{what} of {c.GetType().Name} on \"{c.GameObject.Name}\" failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
