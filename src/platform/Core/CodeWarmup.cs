using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kestrel.Platform;

/// <summary>
/// Compiles code that the frame loop would otherwise compile on first use, on a worker thread
/// ahead of time: every non-generic method and constructor of the given types, of their nested types (closures
/// and the state machines of iterators and async methods) and of the other types of their
/// namespaces in the same assembly.
/// </summary>
public static class CodeWarmup
{
    private static readonly Dictionary<string, Task> Started = new();

    /// <summary>
    /// Starts compiling in the background; each namespace is done once per process. The task
    /// ends when every namespace asked for is compiled, including those an earlier call started.
    /// </summary>
    public static Task Start(params Type[] roots)
    {
        var tasks = new List<Task>();
        lock (Started)
            foreach (var root in roots)
            {
                string key = root.Assembly.FullName + "|" + root.Namespace;
                if (!Started.TryGetValue(key, out var task))
                {
                    var (assembly, ns) = (root.Assembly, root.Namespace);
                    Started[key] = task = Task.Run(() =>
                    {
                        foreach (var t in assembly.GetTypes())
                            if (t.Namespace == ns) Prepare(t);
                    });
                }
                tasks.Add(task);
            }
        return Task.WhenAll(tasks);
    }

    private static void Prepare(Type type)
    {
        if (type.ContainsGenericParameters) return;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // Interface implementations (an iterator's MoveNext and Current) are compiled only when
        // asked for through the interface map: through the type's own method list the runtime
        // quietly skips them.
        var implementations = type.IsInterface ? [] : type.GetInterfaces().SelectMany(i => type.GetInterfaceMap(i).TargetMethods).Where(m => m.DeclaringType == type);
        // An async method's state machine is started through its builder's generic Start.
        var starts = typeof(IAsyncStateMachine).IsAssignableFrom(type) && type.GetField("<>t__builder", all) is { } builder
            && builder.FieldType.GetMethod("Start") is { IsGenericMethodDefinition: true } start
            ? [start.MakeGenericMethod(type)]
            : Array.Empty<MethodInfo>();
        foreach (var m in type.GetConstructors(all).Cast<MethodBase>().Concat(type.GetMethods(all)).Concat(implementations).Concat(starts))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
            // (A static constructor is compiled here, not run: it still runs on first use.)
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
