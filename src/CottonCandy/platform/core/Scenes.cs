namespace CottonCandy.Platform.Core;

/// <summary>
/// The registry of scene builders and the loaded scene. A load asked for during a frame
/// happens at the end of that frame; a background load completes one frame later.
/// Objects marked persistent live in their own scene and survive every load.
/// </summary>
public sealed class Scenes
{
    readonly Engine engine;
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    string? pendingLoad;
    long pendingFrame;

    internal Scenes(Engine engine)
    {
        this.engine = engine;
        Active = new Scene("");
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; } = new("DontDestroyOnLoad");

    /// <summary>Called after a scene has been built and woken, before its first frame.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    /// <summary>Replaces the loaded scene at the end of this frame. Throws for a name that has no builder.</summary>
    public void LoadScene(string name) => Request(name, 0);

    /// <summary>Replaces the loaded scene in the background, finishing at the end of the next frame.</summary>
    public void LoadSceneAsync(string name) => Request(name, 1);

    void Request(string name, int framesLater)
    {
        if (!builders.ContainsKey(name))
            throw new ArgumentException("Scene '" + name + "' couldn't be loaded because it has not been added to the build settings");
        pendingLoad = name;
        // Asked for between frames, the coming frame counts as this one.
        pendingFrame = (engine.InFrame ? engine.Clock.FrameCount : engine.Clock.FrameCount + 1) + framesLater;
    }

    internal void ProcessPendingLoad()
    {
        // A scene may ask for another while it wakes; follow the chain, but never forever.
        for (var hops = 0; pendingLoad != null && pendingFrame <= engine.Clock.FrameCount && hops < 8; hops++)
        {
            var name = pendingLoad;
            pendingLoad = null;
            LoadNow(name);
        }
    }

    /// <summary>Builds a scene at once (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build))
            throw new ArgumentException("Scene '" + name + "' couldn't be loaded because it has not been added to the build settings");
        var old = Active;
        foreach (var root in old.Roots.ToArray()) engine.DestroyNow(root);
        var scene = new Scene(name);
        Active = scene;
        engine.Deferred(() => build(scene));
        SceneLoaded?.Invoke(scene);
    }

    internal void MakePersistent(GameObject target)
    {
        var root = target;
        while (root.transform.parent != null) root = root.transform.parent.gameObject;
        root.Scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    /// <summary>
    /// An active object by name (persistent ones first), or by a path such as "PopUps/PopUpRate",
    /// found below any object; a leading "/" anchors the path at a root.
    /// </summary>
    public GameObject? FindActive(string nameOrPath)
    {
        var anchored = nameOrPath.StartsWith('/');
        var path = anchored ? nameOrPath[1..] : nameOrPath;
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? null : path[(slash + 1)..];
        for (var s = 0; s < 2; s++)
        {
            var roots = (s == 0 ? Persistent : Active).Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = anchored ? AtRoot(roots[i], first, rest) : Below(roots[i], first, rest);
                if (found != null) return found;
            }
        }
        return null;
    }

    static GameObject? AtRoot(GameObject root, string first, string? rest)
    {
        if (root.name != first || !root.activeInHierarchy) return null;
        if (rest is null) return root;
        var found = root.transform.Find(rest)?.gameObject;
        return found is { activeInHierarchy: true } ? found : null;
    }

    /// <summary>Depth first: the first active object named <paramref name="first"/> under which the rest of the path leads to an active object.</summary>
    static GameObject? Below(GameObject o, string first, string? rest)
    {
        if (!o.activeInHierarchy) return null;
        if (AtRoot(o, first, rest) is { } here) return here;
        var children = o.transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (Below(children[i].gameObject, first, rest) is { } found) return found;
        return null;
    }
}
