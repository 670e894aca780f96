using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Hosting;

/// <summary>
/// Compiles every plain method of some assemblies on a background thread, so that the first visit
/// of a scene runs code already compiled rather than compiling it inside one long frame.
/// </summary>
public static class CodeWarmUp
{
    const BindingFlags Everything = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    public static void Start(params Assembly[] assemblies) => Run("Code compiled ahead", () => Prepare(assemblies) + " methods");

    /// <summary>Some other work done ahead on a background thread; the log says what it did and how long it took.</summary>
    public static void Run(string what, Func<string> work) => new Thread(() =>
    {
        var clock = Stopwatch.StartNew();
        string done;
        // Only a head start: whatever fails here fails again, and is reported, where it is needed.
        try { done = work(); }
        catch (Exception e) { done = "stopped: " + e.GetType().Name; }
        Log.Line(string.Format(CultureInfo.InvariantCulture, "{0}: {1} in {2:0} ms", what, done, clock.Elapsed.TotalMilliseconds));
    }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = what }.Start();

    static int Prepare(Assembly[] assemblies)
    {
        var prepared = 0;
        foreach (var assembly in assemblies)
            foreach (var type in Types(assembly))
            {
                // Open generics have no code until they are used with their types.
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Everything)) prepared += Prepare(method) ? 1 : 0;
                foreach (var constructor in type.GetConstructors(Everything)) prepared += Prepare(constructor) ? 1 : 0;
            }
        return prepared;
    }

    static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        // Only a head start: a method that cannot be compiled ahead is compiled when it first runs.
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception) { return false; }
    }

    static IEnumerable<Type> Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
