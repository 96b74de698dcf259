/*
 * Runs the life cycle of a host's objects, from creation through activation and cloning to
 * destruction. A component enters through OnComponentAdded, which activates a behaviour at once
 * or, while a build scope is open, queues it until the outermost EndBuild. Changes of active state
 * go through RefreshActive, which settles the cached flags of a whole subtree before it raises
 * callbacks. Destroy only queues; ProcessDelayedDestroys feeds that queue and ProcessDestroyQueue
 * empties it, while DestroyNow acts on the spot. Instantiate clones a tree inside a build scope,
 * and CloneFields chooses fields to copy and redirects references between cloned objects. World
 * itself takes no locks.
 */
using System.Collections;
using System.Reflection;

namespace Kovra.Engine;

/// <summary>
/// The object world of one host: scenes and their roots, the behaviour registry that the frame walks,
/// activation, deferred Awake while something is being built, deferred destruction and cloning.
/// </summary>
public sealed class World
{
    /// <summary>Grows whenever a component is added to or removed from any object.</summary>
    internal int ComponentsVersion;

    private readonly GameHost _host;
    /// <summary>
    /// A behaviour's RegistryIndex is its slot here. Destruction leaves null in the slot instead of
    /// removing it, so the other indices stay valid; whoever walks the list must skip nulls.
    /// </summary>
    internal readonly List<Behaviour?> Behaviours = new();
    /// <summary>
    /// Null slots in Behaviours since the last compaction; ProcessDestroyQueue uses it to decide
    /// when closing the gaps is worth the work.
    /// </summary>
    private int _deadBehaviours;
    internal readonly List<Behaviour> PendingStart = new();
    /// <summary>
    /// Number of open build scopes, which may nest; Awake is held back while it is above zero.
    /// </summary>
    private int _buildDepth;
    /// <summary>
    /// A behaviour may stand here twice if its object is switched off and on during a build; the
    /// second Activate then finds Awoken and Running set and does nothing.
    /// </summary>
    private readonly List<Behaviour> _queuedAwake = new();
    private readonly List<EngineObject> _destroyQueue = new();
    /// <summary>
    /// Holds the same objects as _destroyQueue, so a repeated request is dropped without searching
    /// the list, which keeps the order.
    /// </summary>
    private readonly HashSet<EngineObject> _destroyQueued = new();
    /// <summary>
    /// The second value is a point on the host clock's Time, not a remaining delay.
    /// </summary>
    private readonly List<(EngineObject obj, float at)> _delayedDestroy = new();

    public Scene ActiveScene { get; internal set; }
    /// <summary>
    /// Its roots are kept apart from the active scene's, so replacing the active scene leaves them
    /// alone.
    /// </summary>
    public Scene KeepAliveScene { get; } = new("DontDestroyOnLoad");

    internal World(GameHost host)
    {
        _host = host;
        ActiveScene = new Scene("Untitled");
    }

    // ---- creation -----------------------------------------------------------------------------
    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        // The depth is already zero while the queue is drained, so components added by an Awake
        // activate at once. If an Awake opens and closes a scope of its own, that inner EndBuild
        // drains the whole queue and clears it, and this loop then ends.
        if (--_buildDepth > 0) return;
        // Awake / OnEnable for everything built, in creation order, once all fields are in place.
        for (int i = 0; i < _queuedAwake.Count; i++)
        {
            var b = _queuedAwake[i];
            // An object switched off during the build is passed over here; its behaviours stay
            // un-awoken, and RefreshActive wakes them when it is switched on.
            if (!b.IsDestroyed && b.gameObject.activeInHierarchy) Activate(b);
        }
        _queuedAwake.Clear();
    }

    /// <summary>Runs <paramref name="build"/> with Awake held back until it returns.</summary>
    public void Build(Action build)
    {
        BeginBuild();
        // The scope closes even when the build throws; otherwise the depth would stay above zero
        // and later behaviours would wait for Awake forever.
        try { build(); }
        finally { EndBuild(); }
    }

    // every layer an object of each tag has stood on in this world; it only grows
    private readonly Dictionary<string, int> _layersByTag = new(StringComparer.Ordinal);

    /// <summary>Counts layer changes of objects in this world (a physics query index knows when layers moved).</summary>
    internal int LayerVersion;

    internal void NoteTagLayer(string? tag, int layer)
    {
        if (tag is null) return;
        // One lookup gives a reference to the stored mask, zero for a new tag. The reference must
        // not be used after another entry is added to the dictionary.
        ref int mask = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_layersByTag, tag, out _);
        // Bits are only added: a tag seen on layers 3 and 8 has the mask 8 + 256 = 264.
        mask |= 1 << layer;
    }

    /// <summary>
    /// The layers any object with <paramref name="tag"/> has had in this world, now or before: a query over this mask
    /// finds every collider of that tag, wherever its map or template put it.
    /// </summary>
    public int LayersEverTagged(string tag) => _layersByTag.TryGetValue(tag, out int mask) ? mask : 0;

    /// <summary>
    /// A new object starts as an active root of the active scene, and parenting it later takes it
    /// off the root list. A template joins no scene and counts as inactive, so adding a behaviour
    /// to it does not wake that behaviour.
    /// </summary>
    internal void OnObjectCreated(GameObject go)
    {
        if (go.IsTemplate) { go.ActiveInHierarchyCached = false; return; }
        go.OwnerScene = ActiveScene;
        ActiveScene.Roots.Add(go);
        go.ActiveInHierarchyCached = true;
    }

    /// <summary>
    /// Behaviours are registered even on an inactive object, but wake only once it is active. Other
    /// components are told at once, even inside a build scope, so in a clone they hear of it before
    /// their fields are copied.
    /// </summary>
    internal void OnComponentAdded(GameObject go, Component c)
    {
        if (c is Behaviour b)
        {
            // Must be read before the Add, while Count is still the slot the behaviour is about to
            // take.
            b.RegistryIndex = Behaviours.Count;
            Behaviours.Add(b);
            if (go.activeInHierarchy)
            {
                if (_buildDepth > 0) _queuedAwake.Add(b);
                else Activate(b);
            }
        }
        else if (go.activeInHierarchy) HierarchyActiveChanged(c, true);
    }

    /// <summary>
    /// Brings a behaviour to the running state as far as its flags allow. Awake needs only an
    /// active object, so a disabled behaviour gets it too; OnEnable and Start also need enabled.
    /// Calling it again on a running behaviour does nothing.
    /// </summary>
    private void Activate(Behaviour b)
    {
        if (!b.Awoken)
        {
            // Set before the call, so an Awake that leads back here is not run twice and one that
            // throws is not tried again.
            b.Awoken = true;
            try { b.Awake(); } catch (Exception e) { Log.Exception(e, b); }
        }
        // Checked after Awake because Awake itself may destroy or disable the behaviour, switch
        // its object off, or already have led to OnEnable.
        if (b.IsDestroyed || !b.enabled || b.Running || !b.gameObject.activeInHierarchy) return;
        b.Running = true;
        try { b.OnEnable(); } catch (Exception e) { Log.Exception(e, b); }
        if (!b.Started && !b.StartQueued) { b.StartQueued = true; PendingStart.Add(b); }
    }

    /// <summary>
    /// Running pairs each OnDisable with an earlier OnEnable, so the destruction code can call this
    /// more than once. Coroutines are not stopped here: disabling a behaviour leaves them alone,
    /// while switching off or destroying its object stops them.
    /// </summary>
    private void Deactivate(Behaviour b)
    {
        if (!b.Running) return;
        b.Running = false;
        try { b.OnDisable(); } catch (Exception e) { Log.Exception(e, b); }
    }

    // ---- activation ---------------------------------------------------------------------------
    internal void OnActiveChanged(GameObject go) => RefreshActive(go);

    internal void OnHierarchyChanged(GameObject go, bool wasActive) => RefreshActive(go);

    private void RefreshActive(GameObject go)
    {
        var parent = go.transform.parent;
        bool parentActive = parent is null ? !go.IsTemplate && !IsUnderTemplate(go) : parent.gameObject.activeInHierarchy;
        var on = RentObjects();
        var off = RentObjects();
        // The flags of the whole subtree are final before the first callback, so no callback sees
        // a half-updated tree. The objects going off are then handled before those coming on.
        Recompute(go, parentActive, on, off);
        for (int i = 0; i < off.Count; i++)
        {
            var components = SnapshotComponents(off[i]);
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c.IsDestroyed) continue;
                if (c is Behaviour b) { Deactivate(b); b.StopAllCoroutines(); }
                else HierarchyActiveChanged(c, false);
            }
            Return(components);
        }
        for (int i = 0; i < on.Count; i++)
        {
            var o = on[i];
            var components = SnapshotComponents(o);
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                // An earlier callback in this pass may have destroyed the component or switched
                // the object off again, so the state is read afresh.
                if (c.IsDestroyed || !o.activeInHierarchy) continue;
                if (c is Behaviour b)
                {
                    // Only a first Awake waits for the build to end; a behaviour that has already
                    // awoken is enabled again at once.
                    if (_buildDepth > 0 && !b.Awoken) _queuedAwake.Add(b);
                    else Activate(b);
                }
                else HierarchyActiveChanged(c, true);
            }
            Return(components);
        }
        Return(on);
        Return(off);
    }

    private static bool IsUnderTemplate(GameObject go) => go.transform.root.gameObject.IsTemplate;

    /// <summary>
    /// Lists just the objects whose state really changes, parents before children. With a parent
    /// switched off, a child with activeSelf true gets now = false and joins off only if its cached
    /// flag was true. Unchanged objects are still walked through, since something below them may
    /// differ.
    /// </summary>
    private static void Recompute(GameObject go, bool parentActive, List<GameObject> on, List<GameObject> off)
    {
        bool now = parentActive && go.activeSelf && !go.IsDestroyed;
        if (now != go.ActiveInHierarchyCached)
        {
            go.ActiveInHierarchyCached = now;
            (now ? on : off).Add(go);
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Recompute(children[i].gameObject, now, on, off);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.enabled)
        {
            // A behaviour enabled before its Awake is left to the build queue or to its object's
            // activation; waking it here could run Awake before its fields are in place.
            if (b.Awoken && b.gameObject.activeInHierarchy) Activate(b);
        }
        else Deactivate(b);
    }

    /// <summary>Keeps the scene root lists in step with parenting; an object that becomes a root stays in the scene it was in.</summary>
    internal void OnParentChanged(GameObject go, Scene? formerScene)
    {
        if (go.transform.parent is null)
        {
            if (go.OwnerScene is null && !go.IsTemplate)
            {
                // A scene that has been unloaded is no longer the active one, so an object
                // detached from it goes to the active scene instead.
                var scene = formerScene is { isLoaded: true } ? formerScene : ActiveScene;
                go.OwnerScene = scene;
                scene.Roots.Add(go);
            }
        }
        else if (go.OwnerScene is not null)
        {
            // Only roots have an owner scene, and each stands in that scene's Roots; list and
            // field must change together.
            go.OwnerScene.Roots.Remove(go);
            go.OwnerScene = null;
        }
    }

    /// <summary>
    /// Expects a root: a child passed here would stand both under its parent and in the root list.
    /// </summary>
    internal void MoveToKeepAlive(GameObject root)
    {
        if (root.OwnerScene == KeepAliveScene || root.IsTemplate) return;
        root.OwnerScene?.Roots.Remove(root);
        root.OwnerScene = KeepAliveScene;
        KeepAliveScene.Roots.Add(root);
    }

    internal int RootIndexOf(GameObject go) => go.OwnerScene?.Roots.IndexOf(go) ?? 0;

    internal void SetRootIndex(GameObject go, int index)
    {
        var roots = go.OwnerScene?.Roots;
        if (roots is null) return;
        roots.Remove(go);
        // The range is clamped after the removal. With five roots, index 10 becomes 4, which is
        // the end of the four that remain.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    // ---- destruction --------------------------------------------------------------------------
    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform) { Log.Warning("A transform cannot be destroyed; destroy its object."); return; }
        // Not entered in _destroyQueued, so the object can still be destroyed sooner; the late
        // request then finds IsDestroyed set and is dropped.
        if (delay > 0) { _delayedDestroy.Add((obj, _host.Clock.Time + delay)); return; }
        if (_destroyQueued.Add(obj)) _destroyQueue.Add(obj);
    }

    internal void ProcessDelayedDestroys()
    {
        // Runs backwards so that RemoveAt does not skip entries. Items due in the same call
        // therefore enter the queue in reverse order of their requests.
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].at <= _host.Clock.Time)
            {
                var o = _delayedDestroy[i].obj;
                _delayedDestroy.RemoveAt(i);
                Destroy(o, 0);
            }
        }
    }

    internal void ProcessDestroyQueue()
    {
        // Count is read on each turn, so objects that an OnDestroy queues are destroyed in this
        // same pass.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        _destroyQueued.Clear();
        // Compacts only when there are many gaps and they make up over a quarter of the slots: 100
        // dead of 300 qualifies (100 > 75), 100 dead of 500 does not (100 < 125).
        if (_deadBehaviours > 64 && _deadBehaviours > Behaviours.Count / 4) CompactBehaviours();
    }

    internal void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            // Destroy refuses a transform, but here it stands for its whole object.
            case Transform t: DestroyObject(t.gameObject); break;
            case Component c: DestroyComponent(c, detach: true); break;
            default: obj.IsDestroyed = true; break;
        }
    }

    /// <summary>
    /// Works in passes over the whole subtree: disable everything, destroy the components, mark the
    /// objects, unlink the top. An OnDestroy thus runs when the behaviours found in the first pass
    /// are already disabled, and before any of these objects is marked destroyed.
    /// </summary>
    private void DestroyObject(GameObject go)
    {
        var all = RentObjects();
        Collect(go, all);
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            var components = SnapshotComponents(o);
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c is Behaviour b) { Deactivate(b); b.StopAllCoroutines(); }
                else if (o.activeInHierarchy) HierarchyActiveChanged(c, false);
            }
            Return(components);
        }
        for (int i = 0; i < all.Count; i++)
        {
            // A fresh snapshot, so components that an OnDisable added in the first pass are
            // destroyed too.
            var components = SnapshotComponents(all[i]);
            for (int k = 0; k < components.Count; k++) DestroyComponent(components[k], detach: false);
            Return(components);
        }
        for (int i = 0; i < all.Count; i++) { all[i].IsDestroyed = true; all[i].ActiveInHierarchyCached = false; }
        // Only the top object is unlinked; the objects below stay attached to their destroyed
        // parents.
        var parent = go.transform.parent;
        if (parent is not null) parent.Children.Remove(go.transform);
        else go.OwnerScene?.Roots.Remove(go);
        Return(all);
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, into);
    }

    private void DestroyComponent(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            Deactivate(b);
            b.StopAllCoroutines();
            // A behaviour that never had its Awake gets no OnDestroy either.
            if (b.Awoken) { try { b.OnDestroy(); } catch (Exception e) { Log.Exception(e, b); } }
            if (b.RegistryIndex >= 0 && b.RegistryIndex < Behaviours.Count && Behaviours[b.RegistryIndex] == b)
            {
                Behaviours[b.RegistryIndex] = null;
                _deadBehaviours++;
            }
            b.RegistryIndex = -1;
        }
        try { c.OnRemovedInternal(); } catch (Exception e) { Log.Exception(e, c); }
        // Set after the callbacks, which still see the component as alive.
        c.IsDestroyed = true;
        // When the whole object goes, detach is false and its component list is left as it is;
        // only a component removed from a living object changes the list and the version.
        if (detach && !(c is Transform) && c.gameObject.Components.Remove(c)) { c.gameObject.ComponentsChanged(); ComponentsVersion++; }
    }

    /// <summary>
    /// Moves live behaviours down in their order and renumbers them: [A, null, B, null, C] becomes
    /// [A, B, C] with indices 0, 1, 2. An index held across this call is no longer valid.
    /// </summary>
    private void CompactBehaviours()
    {
        int w = 0;
        for (int r = 0; r < Behaviours.Count; r++)
        {
            var b = Behaviours[r];
            if (b is null) continue;
            b.RegistryIndex = w;
            Behaviours[w++] = b;
        }
        Behaviours.RemoveRange(w, Behaviours.Count - w);
        _deadBehaviours = 0;
    }

    /// <summary>Destroys every root of a scene at once (scene unload).</summary>
    internal void UnloadScene(Scene scene)
    {
        // Objects made by OnDestroy while unloading land in this scene too; they go with it.
        for (int pass = 0; pass < 8 && scene.Roots.Count > 0; pass++)
            foreach (var root in scene.Roots.ToArray()) DestroyNow(root);
        // The limit of eight passes ends the loop when each OnDestroy makes yet another object.
        // What is left is dropped from the list without being destroyed.
        if (scene.Roots.Count > 0) Log.Warning($"Scene '{scene.name}' kept making objects while it was unloaded.");
        scene.Roots.Clear();
        scene.isLoaded = false;
    }

    // ---- lookup -------------------------------------------------------------------------------
    public IEnumerable<GameObject> AllRoots()
    {
        // Walks the live lists, so creating, destroying or reparenting a root inside a foreach
        // over this makes the enumeration throw.
        foreach (var r in ActiveScene.Roots) yield return r;
        foreach (var r in KeepAliveScene.Roots) yield return r;
    }

    internal GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // "/UI/Panel/Title" gives the root name "UI" and the path "Panel/Title". If one root
            // has the name but not the path, the next root of that name is tried.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var r in AllRoots())
                if (r.name == parts[0] && r.activeInHierarchy)
                {
                    var t = r.transform.Find(parts[1]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var r in AllRoots())
        {
            var f = FindIn(r, name);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        // Nothing below an inactive object can be active, so the whole branch is skipped.
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.Children)
        {
            var f = FindIn(c.gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        // Depth first: an object is tested before its children, and a root's whole tree before the
        // next root; the active scene comes first.
        foreach (var r in AllRoots())
        {
            var f = FindTagIn(r, tag);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindTagIn(GameObject go, string tag)
    {
        if (!go.activeInHierarchy) return null;
        if (go.tag == tag) return go;
        foreach (var c in go.transform.Children)
        {
            var f = FindTagIn(c.gameObject, tag);
            if (f is not null) return f;
        }
        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var r in AllRoots())
        {
            var f = r.GetComponentInChildren<T>(includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with what <see cref="FindObjectsOfType{T}(bool)"/> finds, allocating nothing once the list has grown.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        // The two lists are walked directly because the iterator behind AllRoots would be
        // allocated on each call.
        foreach (var r in ActiveScene.Roots) r.CollectInChildren(results, includeInactive);
        foreach (var r in KeepAliveScene.Roots) r.CollectInChildren(results, includeInactive);
    }

    // ---- instantiate --------------------------------------------------------------------------
    internal T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        if (original is null) throw new ArgumentNullException(nameof(original));
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("Only objects and components can be instantiated.")
        };
        if (source.IsDestroyed) throw new ArgumentException("A destroyed object cannot be instantiated.", nameof(original));
        GameObject copy = null!;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        // Awake runs after the copy has its fields, place and name. When this is called inside
        // another build, it waits for that one to end, so the returned copy may not have awoken
        // yet.
        Build(() =>
        {
            copy = CloneTree(source, map);
            foreach (var (src, dst) in map)
                if (src is Component sc && dst is Component dc && sc is not Transform) dc.CopyFrom(sc, map);
            var st = source.transform;
            // A copy at the root, or one asked to keep the world placement, stands where the source stands.
            bool keepWorld = parent is null ? st.parent is not null : worldPositionStays;
            // Local values are kept, so the copy has the same offset from its new parent as the
            // source has from its own.
            if (parent is not null) copy.transform.SetParent(parent, false);
            if (keepWorld)
            {
                copy.transform.position = st.position;
                copy.transform.eulerAngles = st.eulerAngles;
                var ls = st.lossyScale;
                var ps = parent?.lossyScale ?? Microsoft.Xna.Framework.Vector3.One;
                // Turns world scale back into local scale: 2 under a parent of 4 gives 0.5. A
                // parent scale of zero divides by 1 instead.
                copy.transform.localScale = new Microsoft.Xna.Framework.Vector3(ls.X / Nz(ps.X), ls.Y / Nz(ps.Y), ls.Z / Nz(ps.Z));
            }
            copy.name = source.name + "(Clone)";
        });
        if (original is GameObject) return (T)(EngineObject)copy;
        // Asked for a component, the caller gets its counterpart on the copy.
        return (T)map[original];
    }

    private static float Nz(float v) => v == 0 ? 1 : v;

    /// <summary>
    /// Copies one object, then its children, and enters each source and its copy in the map.
    /// Component types need a public parameterless constructor.
    /// </summary>
    private GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(src.name);
        go.SetActiveSilently(src.activeSelf);
        go.tag = src.tag;
        go.layer = src.layer;
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localScale = src.transform.localScale;
        go.transform.localRotationZ = src.transform.localRotationZ;
        go.transform.localMirrored = src.transform.localMirrored;
        // Must come before the components are added, or OnComponentAdded would take the copy for
        // active and queue their Awake.
        if (!src.activeSelf) go.ActiveInHierarchyCached = false;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // Fields are copied after the whole tree exists so references inside it can be remapped;
            // Awake is held back by the surrounding build scope.
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.Attach(go);
            go.Components.Add(nc);
            go.ComponentsChanged();
            ComponentsVersion++;
            map[c] = nc;
            // Carries the enabled state over before the component is announced, since Activate
            // reads it.
            if (nc is Behaviour nb && c is Behaviour ob) nb.SilentEnabled(ob.enabled);
            OnComponentAdded(go, nc);
        }
        foreach (var child in src.transform.Children)
        {
            var cc = CloneTree(child.gameObject, map);
            // The child was made as an active root; this takes it off the root list and, under an
            // inactive parent, switches it off before the build ends, so its queued Awake is
            // passed over.
            cc.transform.SetParent(go.transform, false);
        }
        return go;
    }

    private static void HierarchyActiveChanged(Component c, bool active)
    {
        try { c.OnHierarchyActiveChanged(active); } catch (Exception e) { Log.Exception(e, c); }
    }

    // Scratch lists for activation and destruction; rented so that callbacks may nest.
    private readonly Stack<List<GameObject>> _objectLists = new();
    private readonly Stack<List<Component>> _componentLists = new();

    private List<GameObject> RentObjects() => _objectLists.Count > 0 ? _objectLists.Pop() : new List<GameObject>();
    /// <summary>
    /// Clearing keeps a pooled list from holding on to dead objects. The caller must not touch the
    /// list after returning it.
    /// </summary>
    private void Return(List<GameObject> list) { list.Clear(); _objectLists.Push(list); }

    /// <summary>
    /// Works on a copy because callbacks may add or remove components during the walk.
    /// </summary>
    private List<Component> SnapshotComponents(GameObject go)
    {
        var list = _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>();
        list.AddRange(go.Components);
        return list;
    }
    private void Return(List<Component> list) { list.Clear(); _componentLists.Push(list); }
}

/// <summary>Marks a non-public field as authored: it is copied when its object is instantiated.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Marks a public field that must not be copied when its object is instantiated.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute { }

internal static class CloneFields
{
    /// <summary>
    /// Shared by all hosts in the process, hence the lock around its use.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> s_cache = new();

    public static FieldInfo[] For(Type t)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Climbs one class at a time because reflection does not return a base class's private
            // fields with those of a derived type. It stops at the engine's base classes, so their
            // own state is not copied.
            for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(Behaviour) && cur != typeof(MonoBehaviour); cur = cur.BaseType)
                foreach (var fi in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsInitOnly || fi.IsLiteral) continue;
                    // A copied delegate would still call the targets that the source's delegate
                    // holds.
                    if (typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
                    bool authored = fi.IsPublic ? fi.GetCustomAttribute<NonSerializedFieldAttribute>() is null
                                                : fi.GetCustomAttribute<SerializeFieldAttribute>() is not null;
                    if (authored) list.Add(fi);
                }
            // Callers get the cached array itself and must not change it.
            return s_cache[t] = list.ToArray();
        }
    }

    public static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map, int depth = 0)
    {
        switch (value)
        {
            case null: return null;
            // A reference into the cloned tree moves to the copy; one to anything outside still
            // points to the same object.
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case string: return value;
            case Array arr:
                {
                    var copy = (Array)arr.Clone();
                    // Elements of a value type are kept as cloned, so references inside a struct
                    // are not redirected.
                    if (!arr.GetType().GetElementType()!.IsValueType)
                        for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map, depth + 1), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list) copy.Add(Remap(item, map, depth + 1));
                    return copy;
                }
        }
        var type = value.GetType();
        // Ends the recursion for records that refer to each other in a ring: from depth 9 on, a
        // record is shared instead of copied.
        if (type.IsValueType || depth > 8) return value;
        if (type.GetCustomAttributes(typeof(SerializableAttribute), false).Length > 0 && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            // authored plain records are copied, not shared
            var copy = Activator.CreateInstance(type)!;
            // Takes public and non-public fields alike, without looking at the authoring
            // attributes; a readonly field keeps what the constructor gave it.
            foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!fi.IsInitOnly) fi.SetValue(copy, Remap(fi.GetValue(value), map, depth + 1));
            return copy;
        }
        // An instance of any other class is shared between source and copy, so a change through
        // one shows in the other.
        return value;
    }
}
