using System.Numerics;
using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.UI;

/// <summary>
/// The UI tree in draw order (<see cref="UITree.Collect(Engine, List{DrawItem})"/>), walked once
/// and kept while nothing it was made from has changed: the trees' shape (<see cref="Engine.TreeVersion"/>)
/// and the settings the walk read on the way (group alphas, presses, masks, canvas orders). The
/// event system and the renderer share one, so a frame walks the tree at most once, and a still
/// frame not at all.
/// </summary>
public sealed class UIWalk
{
    /// <summary>One setting the walk read, as it stood then.</summary>
    internal readonly record struct Watched(Component Source, Vector4 Value)
    {
        public static Watched Of(Component c) => new(c, Read(c));

        public bool Changed => Source.IsDestroyed || Read(Source) != Value;

        static Vector4 Read(Component c) => c switch
        {
            CanvasGroup g => new(g.alpha, g.blocksRaycasts ? 1 : 0, 0, 0),
            // Where a pressed button squashes toward moves with it; at rest its place does not matter.
            Button b => b.pressDepth == 0 ? Vector4.Zero : new(b.pressDepth, b.transform.position.X, b.transform.position.Y, 1),
            Canvas k => new(k.sortingOrder, k.overrideSorting ? 1 : 0, k.captureOnly ? 1 : 0, 0),
            RectMask2D m => Of(m.WorldRect()),
            _ => Vector4.Zero,
        };

        static Vector4 Of(Rect r) => new(r.x, r.y, r.width, r.height);
    }

    readonly List<DrawItem> items = [];
    readonly List<Watched> watched = [];
    Engine? walked;
    long version = -1;

    /// <summary>The items as last walked, without looking whether they still hold.</summary>
    public IReadOnlyList<DrawItem> Items => items;

    /// <summary>How many times the tree was walked: once at first, then once a change.</summary>
    public long Walks { get; private set; }

    /// <summary>The items as the tree stands now: the kept walk, or a new one when anything it read has changed.</summary>
    public IReadOnlyList<DrawItem> Current(Engine engine)
    {
        if (Stale(engine))
        {
            UITree.Collect(engine, items, watched);
            (walked, version) = (engine, Engine.TreeVersion);
            Walks++;
        }
        return items;
    }

    bool Stale(Engine engine)
    {
        if (!ReferenceEquals(walked, engine) || version != Engine.TreeVersion) return true;
        for (var i = 0; i < watched.Count; i++)
            if (watched[i].Changed) return true;
        return false;
    }
}
