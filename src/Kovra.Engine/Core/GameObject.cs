namespace Kovra.Engine;

/// <summary>A node of the scene tree: name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    private bool _activeSelf = true;
    internal bool ActiveInHierarchyCached;
    internal readonly List<Component> Components = new();
    /// <summary>Grows whenever a component is added or removed.</summary>
    internal int ComponentsVersion;
    // which physics callbacks the object's behaviour types override, as of PhysicsMaskVersion (kept by the physics world)
    internal int PhysicsMask;
    internal int PhysicsMaskVersion = -1;
    // where in Components the behaviours that may hear physics callbacks sit, as of PhysicsMaskVersion
    internal int[] PhysicsListeners = Array.Empty<int>();
    internal Scene? OwnerScene;           // null for templates and children (children use the root's)
    internal bool KeepAlive;
    internal bool IsTemplate;

    public Transform transform { get; }
    private readonly World _world;
    private string _tag = "Untagged";
    public string tag { get => _tag; set { _tag = value; _world.NoteTagLayer(_tag, _layer); } }

    private int _layer;
    /// <summary>Physics and camera layer, 0–31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            int l = Math.Clamp(value, 0, 31);
            if (l != _layer)
            {
                _world.LayerVersion++;
                transform.Watch?.LayerChanged();   // the physics world looks at this object's colliders at its next sync
            }
            _layer = l;
            _world.NoteTagLayer(_tag, _layer);
        }
    }

    public override string name { get => _name; set => _name = value ?? ""; }

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, template: false) { }

    internal GameObject(string name, bool template)
    {
        _name = name;
        transform = new Transform(this);
        Components.Add(transform);
        IsTemplate = template;
        _world = GameHost.Current.World;
        _world.OnObjectCreated(this);
    }

    /// <summary>
    /// Creates a template: an object outside every scene that never wakes or updates (nor does anything
    /// parented under it); <see cref="Behaviour.Instantiate{T}(T)"/> makes live copies of it.
    /// </summary>
    public static GameObject CreateTemplate(string name) => new(name, template: true);

    /// <summary>True for a template root and everything under one.</summary>
    public bool isTemplate => transform.root.gameObject.IsTemplate;

    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => ActiveInHierarchyCached;

    /// <summary>The scene this object belongs to (through its root).</summary>
    public Scene? scene => transform.root.gameObject.OwnerScene;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        GameHost.Current.World.OnActiveChanged(this);
    }

    // ---- components ---------------------------------------------------------------------------
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component and lets the caller set its fields before Awake runs.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var world = GameHost.Current.World;
        world.BeginBuild();
        try
        {
            var c = AddComponent<T>();
            init(c);
            return c;
        }
        finally { world.EndBuild(); }
    }

    /// <summary>A component was added or removed (the physics world learns whose callbacks may now be heard).</summary>
    internal void ComponentsChanged()
    {
        ComponentsVersion++;
        transform.Watch?.ListenersChanged();
    }

    public Component AddComponent(Type type)
    {
        if (type == typeof(Transform)) throw new InvalidOperationException("An object has exactly one transform.");
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"Cannot create {type}"));
        c.Attach(this);
        Components.Add(c);
        ComponentsChanged();
        var world = GameHost.Current.World;
        world.ComponentsVersion++;
        world.OnComponentAdded(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in Components) if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in Components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in transform.Children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- lookup -------------------------------------------------------------------------------
    /// <summary>Finds an active object by name (or by a "a/b/c" path from a root).</summary>
    public static GameObject? Find(string name) => GameHost.Current.World.Find(name);

    public static GameObject? FindWithTag(string tag) => GameHost.Current.World.FindWithTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => GameHost.Current.World.FindObjectOfType<T>(includeInactive);

    // ---- internals ----------------------------------------------------------------------------
    internal void MarkKeepAlive()
    {
        var root = transform.root.gameObject;
        root.KeepAlive = true;
        GameHost.Current.World.MoveToKeepAlive(root);
    }

    internal void OnParentChanged(Scene? formerScene)
    {
        GameHost.Current.World.OnParentChanged(this, formerScene);
    }

    internal int RootIndex() => GameHost.Current.World.RootIndexOf(this);
    internal void SetRootIndex(int index) => GameHost.Current.World.SetRootIndex(this, index);
    internal void SetActiveSilently(bool v) => _activeSelf = v;
}
