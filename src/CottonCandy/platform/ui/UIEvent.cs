using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.UI;

/// <summary>
/// A control's event: calls saved in the scene (a component and an operation name, with an
/// optional argument) and handlers added and removed at run time.
/// </summary>
public sealed class UIEvent
{
    readonly List<(Component target, string method, object? argument)> persistent = [];
    readonly List<Action> listeners = [];

    /// <summary>Binds the event to an operation by name, as a scene saves it.</summary>
    public void AddPersistent(Component target, string method, object? argument = null)
    {
        if (!Messages.Has(target, method)) throw new ArgumentException(target.GetType().Name + " has no operation " + method);
        persistent.Add((target, method, argument));
    }

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count + persistent.Count;

    public void Invoke()
    {
        foreach (var (target, method, argument) in persistent.ToArray())
            if (Component.IsAlive(target)) Messages.Invoke(target, method, argument);
        foreach (var listener in listeners.ToArray()) listener();
    }
}
