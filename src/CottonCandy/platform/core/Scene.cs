namespace CottonCandy.Platform.Core;

/// <summary>A loaded scene: its name and its root objects, in order.</summary>
public sealed class Scene(string name)
{
    readonly List<GameObject> roots = [];

    public string name { get; } = name;
    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
        o.MoveToScene(this);
    }

    internal void RemoveRoot(GameObject o) => roots.Remove(o);
    internal int RootIndexOf(GameObject o) => roots.IndexOf(o);
}
