using System.Reflection;
using System.Runtime.CompilerServices;

namespace TopBins.Platform;

/// <summary>
/// Compiles the methods of the given assemblies on a background thread, so that the first call of
/// a rarely used path (the end of a level: the results panel, the stored outcome) does not compile
/// it in the middle of a frame. The code compiled is the very code the first call would have made;
/// start-up does not wait for it. Generic and abstract methods are left to their first call.
/// </summary>
public static class Precompiler
{
    /// <summary>Starts compiling; the task ends with the number of methods compiled.</summary>
    public static Task<int> InBackground(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var thread = new TaskCompletionSource<int>();
        var worker = new Thread(() =>
        {
            // Nothing here may take the game down: a failure only leaves methods to their first call.
            try { thread.SetResult(CompileAll(assemblies)); }
            catch (Exception e) { thread.SetException(e); }
        })
        {
            IsBackground = true,
            Name = "precompile",
            Priority = ThreadPriority.BelowNormal,
        };
        worker.Start();
        return thread.Task;
    }

    /// <summary>Compiles every method it can of the assemblies, now, on this thread.</summary>
    public static int CompileAll(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
            | BindingFlags.Static | BindingFlags.DeclaredOnly;
        int compiled = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        compiled++;
                    }
                    catch (Exception)
                    {
                        // A method the runtime will not compile ahead is compiled at its first call, as before.
                    }
                }
            }
        }
        return compiled;
    }
}
