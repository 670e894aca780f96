using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.UI;

public enum EventTriggerType { PointerDown, PointerUp, Drag }

/// <summary>
/// Calls operations by name on pointer events of its element, as a scene binds them: with the
/// pointer event, or with a fixed argument when one is given.
/// </summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    readonly List<(EventTriggerType type, Component target, string method, object? argument)> bindings = [];

    public void Bind(EventTriggerType type, Component target, string method, object? argument = null)
    {
        if (!Messages.Has(target, method)) throw new ArgumentException(target.GetType().Name + " has no operation " + method);
        bindings.Add((type, target, method, argument));
    }

    protected override Component CloneForCopy() => throw new NotSupportedException("Event bindings are made by the scene, not copied");

    public void OnPointerDown(PointerEventData data) => Raise(EventTriggerType.PointerDown, data);
    public void OnPointerUp(PointerEventData data) => Raise(EventTriggerType.PointerUp, data);
    public void OnDrag(PointerEventData data) => Raise(EventTriggerType.Drag, data);

    void Raise(EventTriggerType type, PointerEventData data)
    {
        for (var i = 0; i < bindings.Count; i++)
        {
            var (t, target, method, argument) = bindings[i];
            if (t == type && Component.IsAlive(target)) Messages.Invoke(target, method, argument ?? data);
        }
    }
}
