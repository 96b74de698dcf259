using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// The physics world's eye on one transform: the bodies and colliders that sit on it. The transform tells it when its
/// pose changes after having been read (by code, or by a parent moving), so a sync looks only at what changed instead
/// of at every body and collider in the world.
/// </summary>
internal sealed class TransformWatch
{
    public readonly PhysicsWorld2D World;
    public readonly Transform Transform;
    public readonly List<PhysicsBody> Bodies = new(1);
    public readonly List<Collider2D> Colliders = new(1);
    public bool Queued;
    public bool ListenQueued;
    /// <summary>A body or collider joined or left this transform, or a collider on it changed body.</summary>
    public void LayoutChanged()
    {
        for (int i = 0; i < Bodies.Count; i++) Bodies[i].OwnWatchKnown = false;
    }

    public TransformWatch(PhysicsWorld2D world, Transform transform) { World = world; Transform = transform; }

    public bool Empty => Bodies.Count == 0 && Colliders.Count == 0;

    /// <summary>The transform's pose changed since it was last read.</summary>
    public void Notice()
    {
        if (Queued) return;
        Queued = true;
        World.Noticed(this);
    }

    /// <summary>The object's layer changed: its colliders (not its bodies, which have no layer) are looked at next sync.</summary>
    public void LayerChanged()
    {
        for (int i = 0; i < Colliders.Count; i++) World.QueueSync(Colliders[i]);
    }

    /// <summary>The object's components changed: who hears its colliders' and its body's contacts may have too.</summary>
    public void ListenersChanged()
    {
        if (ListenQueued) return;
        ListenQueued = true;
        World.ListenersChanged(this);
    }
}

public sealed partial class PhysicsWorld2D
{
    private enum SyncPass { None, Everything, Watched }

    private readonly List<TransformWatch> _noticed = new();
    private readonly List<PhysicsBody> _bodiesToSync = new();       // moved by a step or by code, or given new settings
    private readonly List<Collider2D> _collidersToSync = new();
    private readonly List<PhysicsBody> _syncedBodies = new();
    private readonly BitMarks _bodyMarks = new(), _colliderMarks = new();
    // too much is waiting to pick it out one by one: the next sync looks at everything, as it would without the watches
    private bool _syncEverything = true;
    private SyncPass _pass;
    private int _materialChangesAtSync = -1;

    /// <summary>Off: every sync looks at every body and collider (the watches are still kept).</summary>
    internal bool UseWatchedSync { get; set; } = true;
    /// <summary>Syncs that looked only at what changed, and syncs that looked at everything.</summary>
    internal int WatchedSyncs, WholeSyncs;
    /// <summary>Bodies a sync that looked only at what changed looked at.</summary>
    internal int WatchedBodySyncs;

    // past this much waiting, looking at everything costs less than picking it out
    private int SyncLimit => (_bodies.Count + _colliders.Count) / 8 + 8;
    private int Waiting => _noticed.Count + _bodiesToSync.Count + _collidersToSync.Count;

    // ---- watches ---------------------------------------------------------------------------------------
    private TransformWatch WatchOf(Transform t)
    {
        if (t.Watch is { } w && ReferenceEquals(w.World, this)) return w;
        w = new TransformWatch(this, t);
        t.Watch = w;
        return w;
    }

    private void Watch(PhysicsBody b)
    {
        var w = WatchOf(b.Transform);
        w.Bodies.Add(b);
        w.LayoutChanged();
        b.Watch = w;
    }

    private void Watch(Collider2D c)
    {
        var w = WatchOf(c.transform);
        w.Colliders.Add(c);
        w.LayoutChanged();
        c.Watch = w;
    }

    private static void Unwatch(PhysicsBody b)
    {
        if (b.Watch is not { } w) return;
        b.Watch = null;
        w.Bodies.Remove(b);
        w.LayoutChanged();
        Release(w);
    }

    private static void Unwatch(Collider2D c)
    {
        if (c.Watch is not { } w) return;
        c.Watch = null;
        w.Colliders.Remove(c);
        w.LayoutChanged();
        Release(w);
    }

    private static void Release(TransformWatch w)
    {
        if (w.Empty && ReferenceEquals(w.Transform.Watch, w)) w.Transform.Watch = null;
    }

    internal void Noticed(TransformWatch w)
    {
        if (_syncEverything) { w.Queued = false; return; }
        if (CoveredByQueuedBodies(w)) { w.Queued = false; return; }
        _noticed.Add(w);
        if (Waiting > SyncLimit) SyncEverythingNext();
    }

    /// <summary>Every body on the watch is queued already and every collider on it belongs to one of them.</summary>
    private static bool CoveredByQueuedBodies(TransformWatch w)
    {
        if (w.Bodies.Count == 0) return false;
        for (int i = 0; i < w.Bodies.Count; i++) if (!w.Bodies[i].SyncQueued) return false;
        for (int i = 0; i < w.Colliders.Count; i++)
            if (w.Colliders[i].Body is not { SyncQueued: true } owner || !w.Bodies.Contains(owner)) return false;
        return true;
    }

    /// <summary>The body and its colliders are looked at in the next sync (it moved, or has a move or new material waiting).</summary>
    internal void QueueSync(PhysicsBody b)
    {
        if (_pass == SyncPass.Watched && b.Index >= 0) { MarkColliders(b); return; }
        if (b.SyncQueued || _syncEverything || _pass == SyncPass.Everything) return;
        // its transform's notice, already waiting, brings the body and its colliders (so it is not counted twice)
        if (b.Watch is { Queued: true }) return;
        b.SyncQueued = true;
        _bodiesToSync.Add(b);
        if (Waiting > SyncLimit) SyncEverythingNext();
    }

    internal void QueueSync(Collider2D c)
    {
        if (c.SyncQueued || _syncEverything) return;
        c.SyncQueued = true;
        _collidersToSync.Add(c);
        if (Waiting > SyncLimit) SyncEverythingNext();
    }

    private void SyncEverythingNext()
    {
        _syncEverything = true;
        ForgetQueued();
    }

    private void ForgetQueued()
    {
        for (int i = 0; i < _noticed.Count; i++) _noticed[i].Queued = false;
        for (int i = 0; i < _bodiesToSync.Count; i++) _bodiesToSync[i].SyncQueued = false;
        for (int i = 0; i < _collidersToSync.Count; i++) _collidersToSync[i].SyncQueued = false;
        _noticed.Clear();
        _bodiesToSync.Clear();
        _collidersToSync.Clear();
    }

    // ---- the sync ----------------------------------------------------------------------------------------
    /// <summary>Applies changes made by code since the last step: shapes, layers, materials and moved transforms.</summary>
    public void SyncTransforms()
    {
        EnsureShapes();
        // a changed layer queues its object's colliders (through their transform's watch); a changed material its users
        int materials = PhysicsMaterial2D.Changes;
        if (materials != _materialChangesAtSync)
        {
            _materialChangesAtSync = materials;
            QueueChangedMaterials();
        }
        bool everything = !UseWatchedSync || _syncEverything;
        if (everything) SyncEverything();
        else SyncWatched();
        _layerVersionAtSync = Host.World.LayerVersion;   // every collider's shapes are on its layer now
    }

    private void SyncEverything()
    {
        // what changes from here on is picked out again for the next sync
        WholeSyncs++;
        ForgetQueued();
        _syncEverything = false;
        _pass = SyncPass.Everything;
        try
        {
            for (int i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i]);
            for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].MaterialsDirty = false;
        }
        finally { _pass = SyncPass.None; }
    }

    /// <summary>
    /// Looks only at the bodies and colliders that changed, in the order the whole walk would meet them (the order in
    /// which bodies are moved in the library decides the order new contacts are found, and so callbacks).
    /// </summary>
    private void SyncWatched()
    {
        WatchedSyncs++;
        _bodyMarks.EnsureCount(_bodies.Count);
        _colliderMarks.EnsureCount(_colliders.Count);
        _pass = SyncPass.Watched;
        try
        {
            TakeQueued();
            // bodies in the order of the world's list; a body moved along by one synced before it is seen at once,
            // one moved along by a later one is seen at the next sync, as in the whole walk
            for (int i = _bodyMarks.TakeUp(0, _bodies.Count); i >= 0; i = _bodyMarks.TakeUp(i + 1, _bodies.Count))
            {
                WatchedBodySyncs++;
                SyncBody(_bodies[i]);
                if (_noticed.Count > 0) TakeNotices();
            }
            for (int i = _bodyMarks.TakeUp(0, _bodies.Count); i >= 0; i = _bodyMarks.TakeUp(i + 1, _bodies.Count))
                _bodiesAfterPass.Add(_bodies[i]);
            for (int i = _colliderMarks.TakeUp(0, _colliders.Count); i >= 0; i = _colliderMarks.TakeUp(i + 1, _colliders.Count))
                SyncCollider(_colliders[i]);
            for (int i = 0; i < _syncedBodies.Count; i++) _syncedBodies[i].MaterialsDirty = false;
        }
        finally
        {
            _pass = SyncPass.None;
            for (int i = 0; i < _syncedBodies.Count; i++) _syncedBodies[i].Synced = false;
            _syncedBodies.Clear();
            _bodyMarks.Clear();
            _colliderMarks.Clear();
        }
        for (int i = 0; i < _bodiesAfterPass.Count; i++) QueueSync(_bodiesAfterPass[i]);
        _bodiesAfterPass.Clear();
    }

    private readonly List<PhysicsBody> _bodiesAfterPass = new();

    // ---- materials -------------------------------------------------------------------------------------
    // the colliders built with each material, so that a material's change looks at its own users only
    private readonly Dictionary<PhysicsMaterial2D, MaterialUsers> _materialUsers = new(ReferenceEqualityComparer.Instance);

    /// <summary>A material's users, and the material's version when they were last looked at for a change.</summary>
    private sealed class MaterialUsers : List<Collider2D>
    {
        public int LookedAtVersion;
    }

    /// <summary>Material users looked at because their material changed.</summary>
    internal int MaterialUserChecks;

    /// <summary>The collider is listed with the material it is built with now.</summary>
    private void UseMaterial(Collider2D c, PhysicsMaterial2D? mat)
    {
        if (ReferenceEquals(c.ListedMaterial, mat)) return;
        UnlistMaterial(c);
        if (mat is null) return;
        if (!_materialUsers.TryGetValue(mat, out var users)) _materialUsers.Add(mat, users = new MaterialUsers { LookedAtVersion = mat.Version });
        c.ListedMaterial = mat;
        c.MaterialUserIndex = users.Count;
        users.Add(c);
    }

    private void UnlistMaterial(Collider2D c)
    {
        var mat = c.ListedMaterial;
        if (mat is null) return;
        c.ListedMaterial = null;
        int i = c.MaterialUserIndex;
        c.MaterialUserIndex = -1;
        if (!_materialUsers.TryGetValue(mat, out var users) || i < 0 || i >= users.Count || !ReferenceEquals(users[i], c)) return;
        var last = users[^1];
        users[i] = last;
        last.MaterialUserIndex = i;
        users.RemoveAt(users.Count - 1);
        if (users.Count == 0) _materialUsers.Remove(mat);
    }

    /// <summary>Queues the colliders whose material changed since they were built with it.</summary>
    private void QueueChangedMaterials()
    {
        foreach (var (mat, users) in _materialUsers)
        {
            // a user is listed when built with the material's version of that moment: only a newer one can differ
            if (users.LookedAtVersion == mat.Version) continue;
            users.LookedAtVersion = mat.Version;
            MaterialUserChecks += users.Count;
            for (int i = 0; i < users.Count; i++)
                if (users[i].BuiltMaterialVersion != mat.Version) QueueSync(users[i]);
        }
    }

    /// <summary>At shutdown: the colliders forget the material lists and the watches their waiting marks.</summary>
    private void ForgetBooks()
    {
        foreach (var (_, users) in _materialUsers)
            foreach (var c in users) { c.ListedMaterial = null; c.MaterialUserIndex = -1; }
        _materialUsers.Clear();
        for (int i = 0; i < _listenChanges.Count; i++) _listenChanges[i].ListenQueued = false;
        _listenChanges.Clear();
        ForgetQueued();
    }

    private void TakeQueued()
    {
        TakeNotices();
        for (int i = 0; i < _bodiesToSync.Count; i++)
        {
            var b = _bodiesToSync[i];
            b.SyncQueued = false;
            Mark(b);
        }
        _bodiesToSync.Clear();
        for (int i = 0; i < _collidersToSync.Count; i++)
        {
            var c = _collidersToSync[i];
            c.SyncQueued = false;
            Mark(c);
        }
        _collidersToSync.Clear();
    }

    private void TakeNotices()
    {
        for (int i = 0; i < _noticed.Count; i++)
        {
            var w = _noticed[i];
            w.Queued = false;
            for (int j = 0; j < w.Bodies.Count; j++) Mark(w.Bodies[j]);
            for (int j = 0; j < w.Colliders.Count; j++) Mark(w.Colliders[j]);
        }
        _noticed.Clear();
    }

    private void Mark(PhysicsBody b)
    {
        int i = b.Index;
        if (i < 0 || i >= _bodies.Count || !ReferenceEquals(_bodies[i], b)) return;
        if (_bodyMarks.Set(i) && !b.Synced) { b.Synced = true; _syncedBodies.Add(b); }
        MarkColliders(b);
    }

    private void MarkColliders(PhysicsBody b)
    {
        for (int j = 0; j < b.Colliders.Count; j++) Mark(b.Colliders[j]);
    }

    private void Mark(Collider2D c)
    {
        int i = c.RegistryIndex2D;
        if (i < 0 || i >= _colliders.Count || !ReferenceEquals(_colliders[i], c)) return;
        _colliderMarks.Set(i);
    }

    private void SyncBody(PhysicsBody b)
    {
        var rb = b.Rigidbody;
        if (rb is not null && (rb.HasMoveTarget || rb.HasRotateTarget))
        {
            var t = b.Transform;
            if (rb.HasMoveTarget) { var p = t.position; t.position = new Vector3(rb.MoveTarget, p.Z); }
            if (rb.HasRotateTarget) PhysicsBody.SetGeometricAngleDeg(t, rb.RotateTarget);
            rb.HasMoveTarget = rb.HasRotateTarget = false;
        }
        b.SyncFromTransform(false);
    }

    private void SyncCollider(Collider2D c)
    {
        if (c.Body is null) { Attach(c); return; }
        var parent = c.transform.parent;
        if (!ReferenceEquals(parent, c.ResolvedParent))
        {
            c.ResolvedParent = parent;
            var rb = FindRigidbody(c.transform);
            if (!ReferenceEquals(rb, c.Body.Rigidbody)) { Detach(c); Attach(c); return; }
        }
        // the collider's place on its body changes only when its transform or the body's pose does
        var ct = c.transform;
        var body = c.Body.Body;
        if (ct.Version != c.CheckedVersion || body.Position != c.CheckedBodyPosition || body.Rotation != c.CheckedBodyAngle)
        {
            var k = c.Body.RelativeAffine(ct);
            c.Checked(body);
            if (!k.NearlyEquals(c.BuiltAffine)) { BuildFixtures(c); return; }
        }
        if (c.gameObject.layer != c.BuiltLayer) ApplyFilter(c);
        var mat = c.EffectiveMaterial;
        if (!ReferenceEquals(mat, c.BuiltMaterial) || (mat?.Version ?? 0) != c.BuiltMaterialVersion || c.Body.MaterialsDirty) ApplyMaterial(c);
    }
}
