using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>Axis-aligned bounds in world units.</summary>
public struct Bounds2
{
    public Vector2 Min, Max;
    public Bounds2(Vector2 min, Vector2 max) { Min = min; Max = max; }
    public Vector2 center => (Min + Max) * 0.5f;
    public Vector2 size => Max - Min;
    public Vector2 extents => (Max - Min) * 0.5f;
    public bool Intersects(in Bounds2 o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
    public void Encapsulate(Vector2 p) { Min = Vector2.Min(Min, p); Max = Vector2.Max(Max, p); }
    public static Bounds2 FromCenter(Vector2 c, Vector2 size) => new(c - size * 0.5f, c + size * 0.5f);
}

/// <summary>
/// Something drawn in the world. Renderers add commands to the frame's draw list and track whether they
/// are in view of the main camera, raising became-visible / became-invisible on their object's behaviours.
/// </summary>
public abstract class Renderer : Behaviour
{
    private string _sortingLayerName = "Default";
    private int _sortingLayer;

    public string sortingLayerName { get => _sortingLayerName; set { _sortingLayerName = value; _sortingLayer = SortingLayers.ValueOf(value); } }
    public int sortingLayerValue => _sortingLayer;
    public int sortingOrder { get; set; }
    public Color color { get; set; } = Color.White;

    /// <summary>True while the renderer is in view of the main camera (refreshed every drawn frame).</summary>
    public bool isVisible { get; internal set; }

    /// <summary>Bounds in world units, used for visibility.</summary>
    public abstract Bounds2 bounds { get; }

    /// <summary>Adds this renderer's commands.</summary>
    public abstract void Draw(DrawList list);

    protected internal override void OnEnable() => GameHost.Current.Render.Register(this);
    protected internal override void OnDisable() => GameHost.Current.Render.Unregister(this);

    /// <summary>Affine of this object's transform, for filling a draw command.</summary>
    protected void ApplyTransform(ref DrawCommand c)
    {
        transform.GetWorldAffine(out c.A, out c.B, out c.C, out c.D, out c.Tx, out c.Ty);
    }

    internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CopyFrom(source, map);
        var s = (Renderer)source;
        sortingLayerName = s.sortingLayerName;
        sortingOrder = s.sortingOrder;
        color = s.color;
    }
}

/// <summary>An orthographic camera. The main camera decides what the world view shows.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Half the view height, in world units.</summary>
    public float orthographicSize = 5f;
    public Color backgroundColor = new(30, 30, 40);
    public int depth;

    public static Camera? main => GameHost.Current.Render.MainCamera;

    public float aspect => GameHost.Current.ScreenHeight == 0 ? 16f / 9f : (float)GameHost.Current.ScreenWidth / GameHost.Current.ScreenHeight;

    /// <summary>The world rectangle in view.</summary>
    public Bounds2 ViewBounds
    {
        get
        {
            var p = transform.position;
            var half = new Vector2(orthographicSize * aspect, orthographicSize);
            return new Bounds2(new Vector2(p.X, p.Y) - half, new Vector2(p.X, p.Y) + half);
        }
    }

    /// <summary>World point to window pixels (origin top-left).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var v = ViewBounds;
        float sw = GameHost.Current.ScreenWidth, sh = GameHost.Current.ScreenHeight;
        return new Vector2((world.X - v.Min.X) / (v.Max.X - v.Min.X) * sw, (1f - (world.Y - v.Min.Y) / (v.Max.Y - v.Min.Y)) * sh);
    }

    /// <summary>Window pixels (origin top-left) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var v = ViewBounds;
        float sw = GameHost.Current.ScreenWidth, sh = GameHost.Current.ScreenHeight;
        return new Vector3(v.Min.X + screen.X / sw * (v.Max.X - v.Min.X), v.Max.Y - screen.Y / sh * (v.Max.Y - v.Min.Y), 0);
    }

    protected internal override void OnEnable() => GameHost.Current.Render.AddCamera(this);
    protected internal override void OnDisable() => GameHost.Current.Render.RemoveCamera(this);
}

/// <summary>Collects renderers and cameras, refreshes visibility and fills the frame's draw list.</summary>
public sealed class RenderSystem
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Action<DrawList>> _overlays = new();

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras) if (best is null || c.CompareTag("MainCamera") && !best.CompareTag("MainCamera")) best = c;
            return best;
        }
    }

    public int RendererCount => _renderers.Count;

    // Membership beside the ordered list, so registering stays constant-time however many renderers a stage holds.
    private readonly HashSet<Renderer> _registered = new(ReferenceEqualityComparer.Instance);

    internal void Register(Renderer r) { if (_registered.Add(r)) _renderers.Add(r); }
    internal void Unregister(Renderer r)
    {
        if (_registered.Remove(r) && _renderers.Remove(r) && r.isVisible)
        {
            r.isVisible = false;
            RaiseVisibility(r, false);
        }
    }
    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    /// <summary>Adds a drawing step run after the renderers (UI canvases, debug views).</summary>
    public void AddOverlay(Action<DrawList> draw) => _overlays.Add(draw);
    public void RemoveOverlay(Action<DrawList> draw) => _overlays.Remove(draw);

    internal void Draw(DrawList list)
    {
        list.Clear();
        var cam = MainCamera;
        Bounds2 view = cam?.ViewBounds ?? new Bounds2(new Vector2(-1e9f), new Vector2(1e9f));
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            bool visible;
            try { visible = cam is not null && r.bounds.Intersects(view); }
            catch (Exception e) { Log.Exception(e, r); visible = false; }
            if (visible != r.isVisible)
            {
                r.isVisible = visible;
                RaiseVisibility(r, visible);
            }
            if (!visible) continue;
            try { r.Draw(list); } catch (Exception e) { Log.Exception(e, r); }
        }
        for (int i = 0; i < _overlays.Count; i++)
        {
            try { _overlays[i](list); } catch (Exception e) { Log.Exception(e, null); }
        }
        list.Sort();
    }

    private static void RaiseVisibility(Renderer r, bool visible)
    {
        if (r.IsDestroyed) return;
        foreach (var c in r.gameObject.Components)
        {
            if (c is not Behaviour b || !b.Running) continue;
            try { if (visible) b.OnBecameVisible(); else b.OnBecameInvisible(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    internal void Reset() { _renderers.Clear(); _registered.Clear(); _cameras.Clear(); _overlays.Clear(); }
}
