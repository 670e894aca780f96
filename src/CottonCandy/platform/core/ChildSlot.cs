namespace CottonCandy.Platform.Core;

/// <summary>
/// A child that a controller reaches by its place among its siblings, with the name its builder
/// gives it. The builder states the two as it builds (<see cref="ChildSlots.Check"/>), so a child
/// added in the wrong place fails the build at once rather than a tap later.
/// </summary>
public readonly record struct ChildSlot(int Index, string Name);

public static class ChildSlots
{
    public static Transform GetChild(this Transform parent, ChildSlot slot) => parent.GetChild(slot.Index);

    /// <summary>Throws unless the child at the slot's place carries the slot's name.</summary>
    public static void Check(this Transform parent, ChildSlot slot)
    {
        var actual = slot.Index >= 0 && slot.Index < parent.childCount ? parent.GetChild(slot.Index).gameObject.name : null;
        if (actual != slot.Name)
            throw new InvalidOperationException(parent.Path + ": child " + slot.Index + " is " + (actual ?? "missing") + ", not " + slot.Name);
    }

    /// <summary>Throws unless <paramref name="path"/> from <paramref name="from"/> leads to <paramref name="built"/>: the path a controller will look up.</summary>
    public static void CheckPath(this Transform from, string path, GameObject built)
    {
        var found = from.Find(path);
        if (found?.gameObject != built)
            throw new InvalidOperationException(from.Path + "/" + path + " leads to " + (found?.Path ?? "nothing") + ", not " + built.transform.Path);
    }

    /// <summary>Throws unless the parent's last children carry these names, in this order.</summary>
    public static void CheckLast(this Transform parent, IReadOnlyList<string> names)
    {
        for (var k = 0; k < names.Count; k++) parent.Check(new ChildSlot(parent.childCount - names.Count + k, names[k]));
    }
}
