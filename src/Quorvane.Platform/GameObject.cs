namespace Quorvane.Platform;

/// <summary>
/// A scene object: a name, one tag, a parent and ordered children, an active flag, a local
/// position and scale, and the components attached to it. Drawing is 2D: z is kept but ignored.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private GameObject? _parent;
    private Scene? _scene;
    private bool _active = true;

    /// <summary>Makes an object under <paramref name="parent"/> (or a loose object when null).</summary>
    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        Name = name;
        if (parent != null) SetParent(parent);
    }

    public string Name { get; set; }

    /// <summary>The object's one tag; the empty text when untagged.</summary>
    public string Tag { get; set; } = "";

    public Vector3 LocalPosition { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Extra offset applied to the children's positions (a scroll view's scrolling).</summary>
    internal Vector2 ChildOffset { get; set; }

    /// <summary>The scene the object belongs to; null for a loose object.</summary>
    public Scene? Scene => _scene;

    public GameObject? Parent => _parent;
    public IReadOnlyList<GameObject> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True after <see cref="Destroy"/>.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _active;

    /// <summary>Active itself and in all its parents.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o._parent)
                if (!o._active) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool active)
    {
        if (_active == active) return;
        _active = active;
    }

    public GameObject GetChild(int index) => _children[index];

    /// <summary>The first direct child with exactly this name, or null.</summary>
    public GameObject? FindChild(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>The descendant reached by child names joined by "/" ("" is this object), or null.</summary>
    public GameObject? FindPath(string path)
    {
        GameObject? o = this;
        if (path.Length == 0) return o;
        foreach (var part in path.Split('/'))
        {
            o = o.FindChild(part);
            if (o == null) return null;
        }
        return o;
    }

    /// <summary>Position of this object among its parent's children.</summary>
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? -1;

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (at <paramref name="index"/>, or last).
    /// Moving a loose object into a started scene gives its components their creation calls.
    /// </summary>
    public void SetParent(GameObject? parent, int index = -1)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' was destroyed.");
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be put under itself.");
        _parent?._children.Remove(this);
        _parent = parent;
        if (parent != null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
        }
        var newScene = parent?._scene;
        if (newScene != _scene) SetSceneRecursive(newScene);
    }

    internal void AttachAsRoot(Scene scene) => _scene = scene;

    private void SetSceneRecursive(Scene? scene)
    {
        var joined = new List<Component>();
        void Walk(GameObject o)
        {
            o._scene = scene;
            joined.AddRange(o._components);
            foreach (var c in o._children) Walk(c);
        }
        Walk(this);
        if (scene != null) scene.OnComponentsJoined(joined);
    }

    // ---- transforms (2D) ----

    /// <summary>Position in world space (canvas units, y up, origin at the canvas centre).</summary>
    public Vector3 WorldPosition
    {
        get
        {
            if (_parent == null) return LocalPosition;
            var pp = _parent.WorldPosition;
            var ps = _parent.WorldScale;
            var off = _parent.ChildOffset;
            return new Vector3(pp.X + ps.X * (LocalPosition.X + off.X),
                               pp.Y + ps.Y * (LocalPosition.Y + off.Y),
                               pp.Z + LocalPosition.Z);
        }
    }

    /// <summary>Scale in world space (x and y multiply down; z is carried as given).</summary>
    public Vector3 WorldScale
    {
        get
        {
            if (_parent == null) return LocalScale;
            var ps = _parent.WorldScale;
            return new Vector3(ps.X * LocalScale.X, ps.Y * LocalScale.Y, LocalScale.Z);
        }
    }

    /// <summary>Turns a world point into this object's local space (x and y; z unchanged).</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        var wp = WorldPosition;
        var ws = WorldScale;
        return new Vector2(ws.X == 0 ? 0 : (world.X - wp.X) / ws.X, ws.Y == 0 ? 0 : (world.Y - wp.Y) / ws.Y);
    }

    // ---- components ----

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a made component; in a started scene it gets its creation call at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObjectOrNull != null && component.GameObjectOrNull != this)
            throw new InvalidOperationException("The component is attached to another object.");
        component.Attach(this);
        _components.Add(component);
        _scene?.OnComponentsJoined(new[] { component });
        return component;
    }

    /// <summary>Removes a component (its tear-down call runs first).</summary>
    public void RemoveComponent(Component component)
    {
        if (!_components.Remove(component)) return;
        component.RunDestroy();
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>The component of type T, added when missing.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t) list.Add(t);
        return list;
    }

    /// <summary>The first T on this object or on one of its parents, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first T on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        foreach (var c in GetComponentsInChildren<T>(includeInactive)) return c;
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first in child order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        void Walk(GameObject o)
        {
            if (!includeInactive && !o._active) return;
            foreach (var c in o._components)
                if (c is T t) list.Add(t);
            foreach (var ch in o._children) Walk(ch);
        }
        Walk(this);
        return list;
    }

    /// <summary>This object and its descendants, depth first in child order.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        for (int i = 0; i < _children.Count; i++)
            foreach (var d in _children[i].SelfAndDescendants())
                yield return d;
    }

    /// <summary>
    /// Destroys the object and its subtree at once: it leaves its parent immediately, its
    /// components get their tear-down call and their routines stop.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        _parent?._children.Remove(this);
        _parent = null;
        MarkDestroyed();
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in _components.ToArray()) c.RunDestroy();
        foreach (var ch in _children.ToArray()) ch.MarkDestroyed();
        _scene = null;
    }

    /// <summary>Every object tagged <paramref name="tag"/> in the current scene (see <see cref="Scene.FindGameObjectsWithTag"/>).</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        Scene.RequireCurrent().FindGameObjectsWithTag(tag);

    /// <summary>The first object with this name in the current scene, or null.</summary>
    public static GameObject? Find(string name) => Scene.RequireCurrent().Find(name);

    public override string ToString() => $"GameObject({Name})";
}
