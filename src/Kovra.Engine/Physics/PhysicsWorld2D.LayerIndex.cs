using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Kovra.Engine;

/// <summary>
/// A second broad phase over the same shapes, one tree a layer. The library keeps every shape in one tree, so a ray
/// that asks for the ground and the hero still walks past every soldier standing along it, and a soldier's trigger
/// box still visits every soldier it overlaps although its layer meets none of them: in a crowd each of those costs
/// in step with the crowd. Here a query looks only in the trees of the layers it asks for.
/// The answers are the library walk's own: the same shape tests on the same shapes. Where the library walk's order
/// could show (two hits at the same distance, a ray starting inside a collider) or a layer changed since the last
/// sync, the query goes the library's way instead.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    /// <summary>A fixture child in the index.</summary>
    internal sealed class IndexLeaf
    {
        public Fixture Fixture = null!;
        public int Child;
        public int Layer = -1;
        public int Proxy = -1;
    }

    private readonly DynamicTree<IndexLeaf>?[] _layerTrees = new DynamicTree<IndexLeaf>?[Layers];
    private readonly int[] _layerLeaves = new int[Layers];
    private int _indexLeaves;
    private readonly List<PhysicsBody> _movedBodies = new();
    private readonly Stack<IndexLeaf> _leafPool = new();
    private int _layerVersionAtSync = -1;
    private DynamicTree<IndexLeaf> _ixTree = null!;
    private BroadPhaseRayCastCallback _ixRay = null!;
    private BroadPhaseQueryCallback _ixTrigger = null!;
    private readonly List<RaycastHit2D> _ixHits = new();
    private bool _ixStartInside;

    /// <summary>Off: every query walks the library's own tree (the index is still kept).</summary>
    internal bool UseLayerIndex { get; set; } = true;
    /// <summary>Rays the index answered, and trigger walks of the library it spared.</summary>
    internal int IndexedRays, SparedTriggerWalks;

    private void InitLayerIndex()
    {
        _ixRay = OnIndexRay;
        _ixTrigger = OnIndexTrigger;
    }

    /// <summary>The collider's leaves anew after its fixtures were built or rewritten.</summary>
    private void IndexColliderShapes(Collider2D c)
    {
        var leaves = c.IndexLeaves;
        int n = 0;
        var body = c.Body?.Body;
        if (body is not null)
        {
            body.GetTransform(out AetherTransform xf);
            for (int i = 0; i < c.Fixtures.Count; i++)
            {
                var f = c.Fixtures[i];
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    if (n == leaves.Count) leaves.Add(_leafPool.Count > 0 ? _leafPool.Pop() : new IndexLeaf());
                    var leaf = leaves[n++];
                    leaf.Fixture = f;
                    leaf.Child = child;
                    f.Shape.ComputeAABB(out AABB box, ref xf, child);
                    Place(leaf, c.BuiltLayer, ref box);
                }
            }
        }
        while (leaves.Count > n) DropLeaf(leaves, leaves.Count - 1);
    }

    /// <summary>The leaf in its layer's tree with this box: moved within the tree, or across to another layer's.</summary>
    private void Place(IndexLeaf leaf, int layer, ref AABB box)
    {
        if ((uint)layer >= Layers) layer = 0;
        if (leaf.Proxy >= 0 && leaf.Layer == layer)
        {
            _layerTrees[layer]!.MoveProxy(leaf.Proxy, ref box, Vector2.Zero);
            return;
        }
        if (leaf.Proxy >= 0) Unplace(leaf);
        var tree = _layerTrees[layer] ??= new DynamicTree<IndexLeaf>();
        leaf.Layer = layer;
        leaf.Proxy = tree.AddProxy(ref box);
        tree.SetUserData(leaf.Proxy, leaf);
        _layerLeaves[layer]++;
        _indexLeaves++;
        _indexCountsVersion++;
    }

    private void Unplace(IndexLeaf leaf)
    {
        if (leaf.Proxy < 0) return;
        _layerTrees[leaf.Layer]!.RemoveProxy(leaf.Proxy);
        _layerLeaves[leaf.Layer]--;
        _indexLeaves--;
        _indexCountsVersion++;
        leaf.Proxy = -1;
    }

    private void DropLeaf(List<IndexLeaf> leaves, int i)
    {
        var leaf = leaves[i];
        Unplace(leaf);
        leaf.Fixture = null!;
        leaves.RemoveAt(i);
        _leafPool.Push(leaf);
    }

    private void UnindexCollider(Collider2D c)
    {
        var leaves = c.IndexLeaves;
        while (leaves.Count > 0) DropLeaf(leaves, leaves.Count - 1);
    }

    /// <summary>The collider's leaves follow it to its built layer.</summary>
    private void IndexColliderLayer(Collider2D c)
    {
        var leaves = c.IndexLeaves;
        for (int i = 0; i < leaves.Count; i++)
        {
            var leaf = leaves[i];
            if (leaf.Layer == c.BuiltLayer || leaf.Proxy < 0) continue;
            _layerTrees[leaf.Layer]!.GetFatAABB(leaf.Proxy, out AABB box);
            Place(leaf, c.BuiltLayer, ref box);
        }
    }

    /// <summary>The body's shapes are looked at again before the next indexed query.</summary>
    internal void IndexBodyMoved(PhysicsBody b)
    {
        if (b.IndexMoved) return;
        b.IndexMoved = true;
        _movedBodies.Add(b);
    }

    /// <summary>Brings the leaves of every body moved since the last indexed query to where its shapes are now.</summary>
    private void RefreshIndex()
    {
        for (int i = 0; i < _movedBodies.Count; i++)
        {
            var b = _movedBodies[i];
            b.IndexMoved = false;
            b.Body.GetTransform(out AetherTransform xf);
            for (int ci = 0; ci < b.Colliders.Count; ci++)
            {
                var leaves = b.Colliders[ci].IndexLeaves;
                for (int li = 0; li < leaves.Count; li++)
                {
                    var leaf = leaves[li];
                    if (leaf.Proxy < 0) continue;
                    leaf.Fixture.Shape.ComputeAABB(out AABB box, ref xf, leaf.Child);
                    _layerTrees[leaf.Layer]!.MoveProxy(leaf.Proxy, ref box, Vector2.Zero);
                }
            }
        }
        _movedBodies.Clear();
    }

    /// <summary>True when a query over these layers would leave shapes out, so looking only in their trees pays.</summary>
    private bool IndexNarrows(int layerMask)
    {
        if (!UseLayerIndex || _indexLeaves == 0) return false;
        // asked again and again with the same few masks while the layers' counts stay: the last answer is kept
        if (layerMask == _narrowMask && _indexCountsVersion == _narrowVersion) return _narrows;
        int inMask = 0;
        for (int l = 0; l < Layers; l++) if ((layerMask & (1 << l)) != 0) inMask += _layerLeaves[l];
        _narrowMask = layerMask;
        _narrowVersion = _indexCountsVersion;
        _narrows = inMask < _indexLeaves;
        return _narrows;
    }

    private int _indexCountsVersion, _narrowMask, _narrowVersion = -1;
    private bool _narrows;

    private int _layerVersionMismatch = -1;

    /// <summary>
    /// True when every collider's shapes sit in the tree of the layer its object has now. An object that changed layer
    /// since the last sync keeps its shapes on the old one until the next step: queries then take the library's walk.
    /// </summary>
    private bool IndexLayersCurrent()
    {
        int v = Host.World.LayerVersion;
        if (v == _layerVersionAtSync) return true;
        if (v == _layerVersionMismatch) return false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IndexLeaves.Count > 0 && c.gameObject.layer != c.BuiltLayer) { _layerVersionMismatch = v; return false; }
        }
        _layerVersionAtSync = v;
        return true;
    }

    // ---- rays ------------------------------------------------------------------------------------------
    /// <summary>
    /// The ray through the trees of the filter's layers into <see cref="_rayHits"/>; false (nothing kept) when the
    /// library's walk must answer: a collider holds the origin, two hits lie at the same distance, or an object changed
    /// layer since the shapes were last synced.
    /// </summary>
    private bool IndexedCast(Vector2 origin, Vector2 dir, float length, bool nearestOnly)
    {
        int mask = _qFilter.useLayerMask ? _qFilter.layerMask : ~0;
        if (!IndexNarrows(mask) || !IndexLayersCurrent()) return false;
        RefreshIndex();
        _ixHits.Clear();
        _ixStartInside = false;
        var input = new RayCastInput { Point1 = origin, Point2 = origin + dir * length, MaxFraction = 1f };
        for (int l = 0; l < Layers && !_ixStartInside; l++)
        {
            if ((mask & (1 << l)) == 0 || _layerLeaves[l] == 0) continue;
            _ixTree = _layerTrees[l]!;
            _ixTree.RayCast(_ixRay, ref input);
        }
        _ixTree = null!;
        if (_ixStartInside) return false;
        _rayHits.Clear();
        IndexedRays++;
        if (_ixHits.Count == 0) return true;
        if (nearestOnly)
        {
            int best = 0;
            bool tie = false;
            for (int i = 1; i < _ixHits.Count; i++)
            {
                float f = _ixHits[i].fraction, b = _ixHits[best].fraction;
                if (f < b) { best = i; tie = false; }
                else if (f == b) tie = true;
            }
            if (tie) { IndexedRays--; return false; }
            _rayHits.Add(_ixHits[best]);
            return true;
        }
        if (_ixHits.Count > 1)
        {
            _ixHits.Sort(s_byDistance);
            for (int i = 1; i < _ixHits.Count; i++)
                if (_ixHits[i].distance == _ixHits[i - 1].distance) { IndexedRays--; return false; }
        }
        _rayHits.AddRange(_ixHits);
        return true;
    }

    private float OnIndexRay(ref RayCastInput input, int proxyId)
    {
        var leaf = _ixTree.GetUserData(proxyId);
        var f = leaf.Fixture;
        if (!f.Body.Enabled || f.Tag is not Collider2D c || !Passes(c, _qFilter)) return -1f;
        bool hits = f.RayCast(out RayCastOutput output, ref input, leaf.Child);
        if (!hits || output.Fraction <= 0f)
        {
            _ixTree.GetFatAABB(proxyId, out AABB fat);
            if (fat.Contains(ref _qPoint) && f.TestPoint(ref _qPoint)) { _ixStartInside = true; return 0f; }
        }
        if (!hits) return input.MaxFraction;
        float fraction = output.Fraction;
        if (_qFilter.useNormalAngle && !_qFilter.PassesNormal(output.Normal)) return input.MaxFraction;
        var point = (1f - fraction) * input.Point1 + fraction * input.Point2;
        var hit = new RaycastHit2D
        {
            collider = c, point = point, normal = output.Normal, fraction = fraction,
            distance = fraction * _rLength, centroid = point,
        };
        for (int i = 0; i < _ixHits.Count; i++)
        {
            if (!ReferenceEquals(_ixHits[i].collider, c)) continue;
            if (fraction < _ixHits[i].fraction) _ixHits[i] = hit;
            return input.MaxFraction;
        }
        _ixHits.Add(hit);
        return input.MaxFraction;
    }

    // ---- trigger boxes ---------------------------------------------------------------------------------
    /// <summary>What the trigger's box meets this step on the layers it collides with.</summary>
    private enum TriggerMeets { Nothing, One, Several }

    private Collider2D? _ixMet;
    private bool _ixMetSeveral;

    /// <summary>
    /// Nothing: nothing can begin or keep an overlap with the trigger's fixture child being walked, so the library's
    /// walk is skipped. One: a single collider (<see cref="_ixMet"/>) does, and is touched as the walk would. Several:
    /// the library's walk must run, since it touches them in its own order.
    /// </summary>
    private TriggerMeets TriggerTouches(ref AABB box)
    {
        int mask = (uint)_tCollider.BuiltLayer < Layers ? _collisionMask[_tCollider.BuiltLayer] : ~0;
        if (!IndexNarrows(mask)) return TriggerMeets.Several;
        RefreshIndex();
        _ixMet = null;
        _ixMetSeveral = false;
        for (int l = 0; l < Layers && !_ixMetSeveral; l++)
        {
            if ((mask & (1 << l)) == 0 || _layerLeaves[l] == 0) continue;
            _ixTree = _layerTrees[l]!;
            _ixTree.Query(_ixTrigger, ref box);
        }
        _ixTree = null!;
        if (_ixMetSeveral) return TriggerMeets.Several;
        SparedTriggerWalks++;
        return _ixMet is null ? TriggerMeets.Nothing : TriggerMeets.One;
    }

    private bool OnIndexTrigger(int proxyId)
    {
        // a shape that overlaps the trigger's lies in the library's broad-phase boxes too, so its walk would meet it
        var f = _ixTree.GetUserData(proxyId).Fixture;
        if (!f.Body.Enabled || !TriggerOverlaps(f, out var met)) return true;
        if (_ixMet is null) { _ixMet = met; return true; }
        if (ReferenceEquals(_ixMet, met)) return true;
        _ixMetSeveral = true;
        return false;
    }
}
