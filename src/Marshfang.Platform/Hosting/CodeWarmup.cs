using System.Reflection;
using System.Runtime.CompilerServices;

namespace Marshfang.Platform.Hosting;

/// <summary>
/// Compiles the methods of the given assemblies on background threads while the main thread starts up and
/// loads the first scene, so that loading and the first frames do not wait for the compiler one method at a
/// time. Generic code (compiled per use) and methods without a body are left to the runtime. Nothing here
/// changes what the game does: a method compiled early is the same code.
/// </summary>
public static class CodeWarmup
{
    /// <summary>
    /// Starts the background compilation of the engine and <paramref name="assemblies"/>; returns at once. The
    /// threads are background threads. (The physics library is left out: compiling it too slowed the first
    /// frame more than it saved later.)
    /// </summary>
    public static IReadOnlyList<Thread> Start(IReadOnlyList<Assembly> assemblies, int threads = 0)
    {
        // The methods are listed on the first thread to need them, not here: reading every type takes the main
        // thread's time before the first frame.
        var all = assemblies.Prepend(typeof(CodeWarmup).Assembly).Distinct().ToArray();
        var listed = new Lazy<List<RuntimeMethodHandle>>(() =>
        {
            var methods = new List<RuntimeMethodHandle>();
            foreach (var assembly in all) Collect(assembly, methods);
            return methods;
        });
        if (threads <= 0) threads = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        var started = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            int first = t, step = threads;
            var thread = new Thread(() => Compile(listed.Value, first, step))
            {
                IsBackground = true,
                Name = "Code warm-up " + t,
                Priority = ThreadPriority.BelowNormal,
            };
            thread.Start();
            started[t] = thread;
        }
        return started;
    }

    private static void Collect(Assembly assembly, List<RuntimeMethodHandle> into)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            foreach (var m in type.GetMethods(all))
                if (Compilable(m)) into.Add(m.MethodHandle);
            foreach (var c in type.GetConstructors(all))
                if (Compilable(c) && !c.IsStatic) into.Add(c.MethodHandle);
        }
    }

    private static bool Compilable(MethodBase m) =>
        !m.IsAbstract && !m.ContainsGenericParameters &&
        (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0 &&
        (m.Attributes & MethodAttributes.PinvokeImpl) == 0;

    private static void Compile(List<RuntimeMethodHandle> methods, int first, int step)
    {
        for (int i = first; i < methods.Count; i += step)
        {
            try { RuntimeHelpers.PrepareMethod(methods[i]); }
            catch (Exception) { /* a method the runtime cannot compile ahead of its first call: it compiles then */ }
        }
    }
}
