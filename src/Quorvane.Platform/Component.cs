using System.Collections;

namespace Quorvane.Platform;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. The scene calls
/// <see cref="Awake"/> (creation) for every component, then <see cref="Start"/> for every
/// component, then per frame <see cref="Update"/> while the component is enabled and its
/// object is active. Press and drag messages go to every component of the object that the
/// finger hit, enabled or not (a handler that cares checks <see cref="Enabled"/>).
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    internal bool LifeAwoken;
    internal bool LifeStarted;
    internal bool LifeDestroyed;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException(
        $"{GetType().Name} is not attached to an object.");

    internal GameObject? GameObjectOrNull => _gameObject;

    /// <summary>Whether the per-frame call runs (press messages arrive either way).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => Enabled && _gameObject is { ActiveInHierarchy: true };

    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    /// <summary>The scene of the object, or the current scene for a loose object.</summary>
    public Scene Scene => _gameObject?.Scene ?? Scene.RequireCurrent();

    internal void Attach(GameObject go) => _gameObject = go;

    // ---- lifecycle ----

    /// <summary>Creation call: the whole scene exists, other components may not have run yet.</summary>
    public virtual void Awake() { }

    /// <summary>Start call: every creation call of the scene has run.</summary>
    public virtual void Start() { }

    /// <summary>Per-frame call.</summary>
    public virtual void Update() { }

    /// <summary>Tear-down call when the component or its object is destroyed.</summary>
    public virtual void OnDestroy() { }

    // ---- input messages ----

    /// <summary>The finger went down (true) or came up (false) on this object.</summary>
    public virtual void OnPress(bool isDown) { }

    /// <summary>The finger came up on the object it went down on without dragging.</summary>
    public virtual void OnClick() { }

    /// <summary>The finger moved beyond the drag threshold after going down on this object.</summary>
    public virtual void OnDragStart() { }

    /// <summary>A move during a drag, in canvas units (y up).</summary>
    public virtual void OnDrag(Vector2 delta) { }

    /// <summary>The drag ended (sent before the press message of the release).</summary>
    public virtual void OnDragEnd() { }

    /// <summary>Called on the copy after <see cref="Scene.Instantiate"/>, with a map from template objects and components to their copies.</summary>
    protected internal virtual void OnCopied(Func<object, object> map) { }

    // ---- helpers ----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = true) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Engine time in seconds since the scene started.</summary>
    protected double Time => Scene.Time;

    /// <summary>Starts a deferred routine; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Scene.Coroutines.Start(this, routine);

    /// <summary>Starts the routine method of this name (an instance method without arguments returning IEnumerator).</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        var m = GetType().GetMethod(methodName,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
            System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
            throw new MissingMethodException(GetType().Name, methodName);
        return StartCoroutine((IEnumerator)m.Invoke(this, null)!);
    }

    public void StopCoroutine(Coroutine routine) => routine.Stop();

    public void StopAllCoroutines() => _gameObject?.Scene?.Coroutines.StopAll(this);

    /// <summary>Destroys an object at once (see <see cref="Platform.GameObject.Destroy"/>).</summary>
    public static void Destroy(GameObject? go) => go?.Destroy();

    internal void RunDestroy()
    {
        if (LifeDestroyed) return;
        LifeDestroyed = true;
        _gameObject?.Scene?.Coroutines.StopAll(this);
        if (LifeAwoken)
        {
            try { OnDestroy(); }
            catch (Exception e) { (_gameObject?.Scene ?? Scene.CurrentOrNull)?.ReportError(this, "OnDestroy", e); }
        }
    }

    public override string ToString() => $"{GetType().Name}({_gameObject?.Name})";
}
