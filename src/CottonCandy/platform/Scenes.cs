namespace CottonCandy.Platform;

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

    /// <summary>An active object by name (persistent ones first), or by a path from a root.</summary>
    public GameObject? FindActive(string nameOrPath)
    {
        var path = nameOrPath.TrimStart('/');
        var slash = path.IndexOf('/');
        foreach (var scene in new[] { Persistent, Active })
            foreach (var root in scene.Roots)
            {
                if (slash >= 0)
                {
                    if (root.name != path[..slash] || !root.activeInHierarchy) continue;
                    var found = root.transform.Find(path[(slash + 1)..])?.gameObject;
                    if (found is { activeInHierarchy: true }) return found;
                }
                else if (FindByName(root, path) is { } match) return match;
            }
        return null;
    }

    static GameObject? FindByName(GameObject o, string name)
    {
        if (!o.activeInHierarchy) return null;
        if (o.name == name) return o;
        foreach (var child in o.transform.Children)
            if (FindByName(child.gameObject, name) is { } found) return found;
        return null;
    }
}
