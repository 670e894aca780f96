namespace CottonCandy.Platform.Core;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is first active in the hierarchy (for a scene
/// being built: after the whole scene exists).</item>
/// <item><see cref="OnEnable"/>: each time the component becomes enabled on an active object (right after Awake the first time).</item>
/// <item><see cref="Start"/>: once, before the component's first <see cref="Update"/>.</item>
/// <item><see cref="Update"/>: once per frame while enabled and active.</item>
/// <item><see cref="OnDisable"/>: when disabled, deactivated or about to be destroyed.
/// Deactivating the object also ends its timed sequences.</item>
/// <item><see cref="OnDestroy"/>: once, when destroyed (at the end of the frame) or when its scene unloads.</item>
/// </list>
/// Public fields are settings given in the scene; private fields are working state.
/// </summary>
public abstract class Component
{
    bool enabledSelf = true;

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public RectTransform rectTransform => (RectTransform)gameObject.transform;
    public string name => gameObject.name;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal long Serial;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the per-frame step runs; switching it does not stop timed sequences.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            Engine.Current.EnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledSelf && !IsDestroyed && gameObject.activeInHierarchy;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> updating = new();

    /// <summary>Whether this kind of component has a per-frame step at all: most (pictures, labels) have none, and the frame skips them.</summary>
    internal bool HasUpdate { get; }

    protected Component() => HasUpdate = updating.GetOrAdd(GetType(), static t =>
        t.GetMethod(nameof(Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, null, Type.EmptyTypes, null)?.DeclaringType != typeof(Component));

    internal void Attach(GameObject owner) => gameObject = owner;
    internal void Detach() => gameObject = null!;

    protected virtual void Awake() { }
    internal void CallAwake() => Awake();
    protected virtual void OnEnable() { }
    internal void CallOnEnable() => OnEnable();
    protected virtual void Start() { }
    internal void CallStart() => Start();
    protected virtual void Update() { }
    internal void CallUpdate() => Update();
    protected virtual void OnDisable() { }
    internal void CallOnDisable() => OnDisable();
    protected virtual void OnDestroy() { }
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Copies settings for a clone; references are re-pointed by the cloner.</summary>
    internal Component CallCloneForCopy() => CloneForCopy();

    protected virtual Component CloneForCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = null!;
        copy.Awoken = copy.Started = copy.EnabledCalled = false;
        copy.IsDestroyed = false;
        return copy;
    }

    // Timed sequences and scheduled calls owned by this component.
    public Coroutine? StartCoroutine(System.Collections.IEnumerator routine, string? name = null) => Engine.Current.Routines.Start(this, routine, name);

    /// <summary>Starts the sequence method called <paramref name="methodName"/>, with an optional argument.</summary>
    public Coroutine? StartCoroutine(string methodName, object? argument = null) =>
        Engine.Current.Routines.Start(this, Messages.InvokeRoutine(this, methodName, argument), methodName);

    public void StopCoroutine(string methodName) => Engine.Current.Routines.StopByName(this, methodName);
    public void StopCoroutine(Coroutine? handle) => Engine.Current.Routines.Stop(handle);
    public void StopAllCoroutines() => Engine.Current.Routines.StopAll(this);

    public void Invoke(string methodName, float delay) => Engine.Current.Routines.Schedule(this, methodName, delay);
    public void CancelInvoke(string methodName) => Engine.Current.Routines.CancelScheduled(this, methodName);
    public void CancelInvoke() => Engine.Current.Routines.CancelScheduled(this, null);
    public bool IsInvoking(string methodName) => Engine.Current.Routines.IsScheduled(this, methodName);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public void SendMessage(string method, object? argument = null, bool requireReceiver = true) => gameObject.SendMessage(method, argument, requireReceiver);

    public static bool IsAlive(Component? c) => c is not null && !c.IsDestroyed && c.gameObject is not null && !c.gameObject.IsDestroyed;
}
