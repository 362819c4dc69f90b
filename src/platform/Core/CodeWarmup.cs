using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kestrel.Platform;

/// <summary>
/// Compiles code that the frame loop would otherwise compile on first use, on a worker thread
/// ahead of time: every non-generic method of the given types, of their nested types (closures
/// and the state machines of iterators and async methods) and of the other types of their
/// namespaces in the same assembly.
/// </summary>
public static class CodeWarmup
{
    private static readonly HashSet<string> Done = new();

    /// <summary>Starts compiling in the background; each namespace is done once per process.</summary>
    public static Task Start(params Type[] roots)
    {
        var todo = new List<Type>();
        lock (Done)
            foreach (var root in roots)
                if (Done.Add(root.Assembly.FullName + "|" + root.Namespace))
                    todo.AddRange(root.Assembly.GetTypes().Where(t => t.Namespace == root.Namespace));
        return todo.Count == 0 ? Task.CompletedTask : Task.Run(() => { foreach (var t in todo) Prepare(t); });
    }

    private static void Prepare(Type type)
    {
        if (type.ContainsGenericParameters) return;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException)
            {
                // Methods the runtime cannot compile ahead (e.g. P/Invoke stubs) are compiled on first use as usual.
            }
        }
    }
}
