/*
 * Uses reflection to tell whether a component's class replaces a routine that the base Component
 * declares, and remembers the answer per type and routine.
 */
using System.Reflection;

namespace BrindleCup.Platform.Core;

// Which routines a component type provides, looked up once per type.
public sealed partial class Engine
{
    private enum Routine
    {
        Start,
        Update,
        AfterUpdate,
        Trigger,
        Touch,
        Collide,
        Gui,
    }

    private static readonly Dictionary<(Type, Routine), bool> OverrideCache = new();

    private static bool Overrides(Component c, Routine r)
    {
        var t = c.GetType();
        // The cache is static, so engines on different threads share it, and a Dictionary can't
        // take concurrent writes.
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue((t, r), out var yes)) return yes;
            // A new Routine member needs its own arm, or it is looked up as OnGui.
            string name = r switch
            {
                Routine.Start => "Start",
                Routine.Update => "Update",
                Routine.AfterUpdate => "AfterUpdate",
                Routine.Trigger => "OnTrigger",
                Routine.Touch => "OnTouchDown",
                Routine.Collide => "OnCollide",
                _ => "OnGui",
            };
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            // An override inherited from an intermediate class counts too, since its DeclaringType
            // isn't Component.
            yes = m is not null && m.DeclaringType != typeof(Component);
            OverrideCache[(t, r)] = yes;
            return yes;
        }
    }
}
