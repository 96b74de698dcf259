namespace Kovra.Engine;

/// <summary>A piece of data or behaviour attached to a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to a game object.");
    public Transform transform => gameObject.transform;

    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    internal void Attach(GameObject go) => _gameObject = go;
    internal bool IsAttached => _gameObject is not null;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called when the component is being removed: for built-ins that hold engine resources.</summary>
    internal virtual void OnRemovedInternal() { }
    /// <summary>Called when the owning hierarchy's active state changed (for non-behaviour components such as colliders).</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }

    /// <summary>
    /// Copies authored state from the component this one was cloned from. The default copies public fields and
    /// fields marked [SerializeField], remapping references inside the cloned tree; built-ins override it.
    /// </summary>
    internal virtual void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in CloneFields.For(GetType()))
            f.SetValue(this, CloneFields.Remap(f.GetValue(source), map));
    }
}

