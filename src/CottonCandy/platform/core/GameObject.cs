namespace CottonCandy.Platform.Core;

/// <summary>
/// A node of a scene: a name, an active switch, a transform and components.
/// Objects made while a scene is being built wake once the whole scene exists.
/// </summary>
public sealed class GameObject
{
    readonly List<Component> components = [];
    bool selfActive = true;

    public GameObject(string name = "GameObject", bool ui = false, Transform? parent = null)
    {
        this.name = name;
        transform = ui ? new RectTransform(this) : new Transform(this);
        var engine = Engine.Current;
        Scene = engine.Scenes.Active;
        Scene.AddRoot(this);
        if (parent != null) transform.SetParent(parent, worldPositionStays: false);
    }

    public string name { get; set; }
    public Transform transform { get; }
    public RectTransform? rectTransform => transform as RectTransform;
    public Scene? Scene { get; private set; }
    public bool activeSelf => selfActive;
    public bool IsDestroyed { get; internal set; }
    public bool activeInHierarchy => !IsDestroyed && selfActive && (transform.parent?.gameObject.activeInHierarchy ?? true);
    public ReadOnlyView<Component> Components => new(components);
    public string tag { get; set; } = "";

    /// <summary>The physics layer (see <see cref="LayerMask"/>); children do not inherit it.</summary>
    public int layer { get; set; }

    internal int RootIndex => Scene?.RootIndexOf(this) ?? -1;

    public void SetActive(bool value)
    {
        if (selfActive == value || IsDestroyed) return;
        var was = activeInHierarchy;
        selfActive = value;
        HierarchyActivityChanged(was);
    }

    internal void HierarchyActivityChanged(bool wasActive)
    {
        var now = activeInHierarchy;
        if (now == wasActive) return;
        Engine.Current.ActivityChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.gameObject != null) throw new InvalidOperationException("A component belongs to one object");
        component.Attach(this);
        components.Add(component);
        Engine.Current.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if ((includeInactive || activeInHierarchy) && GetComponent<T>() is { } own) return own;
        foreach (var child in transform.Children)
            if (child.gameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in transform.Children) child.gameObject.MoveToScene(scene);
    }

    /// <summary>Calls the operation named <paramref name="method"/> on every live component of this object.</summary>
    public void SendMessage(string method, object? argument = null, bool requireReceiver = true) =>
        Messages.Send(this, method, argument, requireReceiver);

    /// <summary>Finds an active object by name, or by a path from a root such as "Canvas/Menu/Button".</summary>
    public static GameObject? Find(string nameOrPath) => Engine.Current.Scenes.FindActive(nameOrPath);

    public static void Destroy(GameObject? target, float delay = 0f)
    {
        if (target != null) Engine.Current.Destroy(target, delay);
    }

    public static void Destroy(Component? target)
    {
        if (target != null) Engine.Current.Destroy(target);
    }

    public static void DontDestroyOnLoad(GameObject target) => Engine.Current.Scenes.MakePersistent(target);

    /// <summary>Clones <paramref name="original"/> with its children and components; references inside the copy point into the copy.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Cloner.Clone(original, parent, worldPositionStays);

    public override string ToString() => transform.Path;
}
