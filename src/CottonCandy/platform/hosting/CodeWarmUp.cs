using System.Reflection;
using System.Runtime.CompilerServices;

namespace CottonCandy.Platform.Hosting;

/// <summary>
/// Compiles every plain method of some assemblies on a background thread, so that the first visit
/// of a scene runs code already compiled rather than compiling it inside one long frame.
/// </summary>
public static class CodeWarmUp
{
    const BindingFlags Everything = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    public static void Start(params Assembly[] assemblies) =>
        new Thread(() => Prepare(assemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Code warm-up" }.Start();

    static void Prepare(Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
            foreach (var type in Types(assembly))
            {
                // Open generics have no code until they are used with their types.
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Everything)) Prepare(method);
                foreach (var constructor in type.GetConstructors(Everything)) Prepare(constructor);
            }
    }

    static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        // Only a head start: a method that cannot be compiled ahead is compiled when it first runs.
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception) { }
    }

    static IEnumerable<Type> Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
