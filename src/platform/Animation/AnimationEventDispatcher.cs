/*
 * Turns a clip event into reflection calls on a node's components. Fire visits the live, enabled
 * components, asks Find for a method of the event's name and lets Argument pick the value that
 * fits its parameter. A component without such a method is passed over, and an error is logged
 * only when none had one.
 */
using System.Reflection;

namespace Kestrel.Platform.Animation;

/// <summary>Delivers clip events to the methods of the animated node's components, by name.</summary>
internal static class AnimationEventDispatcher
{
    /// <summary>
    /// Misses are stored as null too, so a type without the method is searched only once per name.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

    public static void Fire(Node node, AnimationClip clip, AnimationEvent e)
    {
        bool received = false;
        // The copy lets a handler add or remove components during the loop.
        foreach (var c in node.Components.ToArray())
        {
            if (!c.IsAlive || !c.Enabled) continue;
            var m = Find(c.GetType(), e.functionName);
            if (m is null) continue;
            received = true;
            var ps = m.GetParameters();
            object?[] args = ps.Length == 0 ? [] : [Argument(ps[0].ParameterType, e)];
            try
            {
                m.Invoke(c, args);
            }
            catch (TargetInvocationException ex)
            {
                Log.Error($"AnimationEvent::ERROR: '{e.functionName}' of clip '{clip.Name}' on '{node.Name}' failed: {ex.InnerException?.Message}");
            }
        }
        if (!received)
            Log.Error($"AnimationEvent::ERROR: no component on '{node.Name}' has '{e.functionName}' (clip '{clip.Name}')");
    }

    private static object? Argument(Type t, AnimationEvent e)
    {
        if (t == typeof(float)) return e.floatParameter;
        if (t == typeof(int)) return e.intParameter;
        if (t == typeof(string)) return e.stringParameter;
        if (t == typeof(AnimationEvent)) return e;
        return e.objectReferenceParameter is { } o && t.IsInstanceOfType(o) ? o : null;
    }

    private static MethodInfo? Find(Type t, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((t, name), out var m)) return m;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // Sorting by parameter count makes a parameterless overload win over one with a single
            // parameter; methods with more are ignored.
            m = t.GetMethods(flags).Where(x => x.Name == name && x.GetParameters().Length <= 1)
                .OrderBy(x => x.GetParameters().Length).FirstOrDefault();
            Methods[(t, name)] = m;
            return m;
        }
    }
}
