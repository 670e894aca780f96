using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Core;

/// <summary>
/// Calls operations by name, as scenes and animation events bind them. Lookups are
/// cached per type, so a message costs one dictionary read after the first.
/// </summary>
public static class Messages
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> cache = new();

    static MethodInfo? Lookup(Type type, string name) => cache.GetOrAdd((type, name), key =>
    {
        for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
        {
            var found = t.GetMethods(Flags | BindingFlags.DeclaredOnly)
                .Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                .OrderBy(m => m.GetParameters().Length)
                .FirstOrDefault();
            if (found != null) return found;
        }
        return null;
    });

    /// <summary>Whether the component has an operation of that name.</summary>
    public static bool Has(Component target, string method) => Lookup(target.GetType(), method) != null;

    /// <summary>Calls the operation on one component; returns false when it has none.</summary>
    public static bool Invoke(Component target, string method, object? argument)
    {
        var info = Lookup(target.GetType(), method);
        if (info is null) return false;
        var result = Call(target, info, argument);
        // A sequence method called by name runs as a timed sequence of its component.
        if (result is IEnumerator routine) target.StartCoroutine(routine, method);
        return true;
    }

    static object? Call(Component target, MethodInfo info, object? argument)
    {
        var parameters = info.GetParameters();
        try
        {
            return parameters.Length == 0 ? info.Invoke(target, null) : info.Invoke(target, [Convert(argument, parameters[0].ParameterType)]);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Log.Line("Exception in " + target.GetType().Name + "." + info.Name + ": " + e.InnerException);
            return null;
        }
    }

    static object? Convert(object? argument, Type type)
    {
        if (argument is null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(argument)) return argument;
        return System.Convert.ChangeType(argument, type, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Sends to every live component of the object; an inactive object receives nothing.</summary>
    public static void Send(GameObject target, string method, object? argument, bool requireReceiver)
    {
        var received = false;
        if (target.activeInHierarchy)
        {
            var components = target.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsDestroyed && Invoke(c, method, argument)) received = true;
            }
        }
        if (!received && requireReceiver) Log.Line("SendMessage " + method + " has no receiver!");
    }

    /// <summary>The body of the named sequence method, ready to run; null (and a log line) when there is none.</summary>
    internal static IEnumerator? InvokeRoutine(Component target, string method, object? argument)
    {
        var info = Lookup(target.GetType(), method);
        if (info is null || !typeof(IEnumerator).IsAssignableFrom(info.ReturnType))
        {
            Log.Line("Coroutine '" + method + "' couldn't be started: " + target.GetType().Name + " has no such sequence");
            return null;
        }
        return Call(target, info, argument) as IEnumerator;
    }
}
