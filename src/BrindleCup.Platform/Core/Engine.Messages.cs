using System.Numerics;
using System.Reflection;
using BrindleCup.Platform.Physics;
using BrindleCup.Platform.Services;

namespace BrindleCup.Platform.Core;

// Messages and calls by name, the drawn placement of moving bodies, and ray casts.
public sealed partial class Engine
{
    /// <summary>Calls the named method on every component of the object, at once; missing receivers are skipped.</summary>
    public void SendMessage(GameObject? target, string method, object? argument = null)
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        var args = argument is null ? Array.Empty<object?>() : new[] { argument };
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            InvokeByName(c, method, args);
        }
    }

    /// <summary>
    /// How far the frame has gone from the last physics step towards the next, 0 to 1: the
    /// accumulator's leftover over the step. A paused game shows the last step as it is.
    /// </summary>
    public float RenderBlend => Time.TimeScale == 0f ? 1f : Math.Clamp(accumulator / GameTime.FixedStep, 0f, 1f);

    /// <summary>
    /// Where the renderer should draw <paramref name="o"/> this frame. Physics runs in fixed
    /// steps and frames fall between them, so an object a dynamic rigid body moves (and
    /// anything under it) is drawn between its poses before and after the last step, by
    /// <see cref="RenderBlend"/>: one step behind at most, and smooth against a camera that
    /// moves every frame. Everything else, and a body the game has just put somewhere, is
    /// drawn at its own placement. Game logic keeps reading <see cref="GameObject.Position"/>.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) RenderPlacement(GameObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        float blend = RenderBlend;
        for (var driver = o; driver is not null; driver = driver.Parent)
        {
            if (!bridge.TryRenderPose(driver, blend, out var position, out var rotation)) continue;
            if (driver == o) return (position, rotation);
            // Carried by a moving body: keep its pose relative to that body.
            var undo = Quaternion.Conjugate(driver.Rotation);
            var offset = Vector3.Transform(o.Position - driver.Position, undo);
            return (position + Vector3.Transform(offset, rotation), Quaternion.Normalize(rotation * (undo * o.Rotation)));
        }
        return (o.Position, o.Rotation);
    }

    /// <summary>Casts a ray into the physics world; triggers are hit too unless <paramref name="triggers"/> is false.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, GameObject? ignore = null, bool triggers = true) =>
        bridge.RayCast(origin, direction, maxDistance, out hit, ignore, triggers);

    internal void InvokeByName(Component c, string method, object?[] args)
    {
        var m = MethodLookup.Find(c.GetType(), method, args.Length);
        if (m is null) return;
        try
        {
            var parameters = m.GetParameters();
            var converted = new object?[args.Length];
            for (int i = 0; i < args.Length; i++)
            {
                var p = parameters[i].ParameterType;
                converted[i] = args[i] is null || p.IsInstanceOfType(args[i]) ? args[i] : Convert.ChangeType(args[i], p, System.Globalization.CultureInfo.InvariantCulture);
            }
            var result = m.Invoke(c, converted);
            // A method returning a timed sequence is started, as a call by name would expect.
            if (result is System.Collections.IEnumerator seq) c.StartSequence(seq);
        }
        catch (TargetInvocationException e)
        {
            Log.Error($"{c.GetType().Name}.{method} on \"{c.GameObject.Name}\" failed: {e.InnerException?.Message ?? e.Message}");
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            Log.Error($"{c.GetType().Name}.{method} on \"{c.GameObject.Name}\" could not take its argument: {e.Message}");
        }
    }
}
