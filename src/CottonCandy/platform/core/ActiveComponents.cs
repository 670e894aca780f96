namespace CottonCandy.Platform.Core;

/// <summary>
/// The live, active and enabled components of one kind, in the engine's order, gathered again only
/// when the trees change (<see cref="Engine.TreeVersion"/>): a frame system that steps them all does
/// not look over every component of the scene each frame.
/// </summary>
public sealed class ActiveComponents<T> where T : Component
{
    readonly List<T> found = [];
    Engine? of;
    long version = -1;

    /// <summary>Those of <paramref name="engine"/> as its trees stand now; switched off or destroyed while stepped, each is still to be asked.</summary>
    public IReadOnlyList<T> In(Engine engine)
    {
        if (!ReferenceEquals(of, engine) || version != Engine.TreeVersion)
        {
            found.Clear();
            var live = engine.LiveComponents;
            for (var i = 0; i < live.Count; i++)
                if (live[i] is T c && c.isActiveAndEnabled) found.Add(c);
            (of, version) = (engine, Engine.TreeVersion);
        }
        return found;
    }
}
