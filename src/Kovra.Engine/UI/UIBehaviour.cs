using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>Base of the UI components: gives the element's <see cref="RectTransform"/> and reaches the UI module.</summary>
public abstract class UIBehaviour : MonoBehaviour
{
    private RectTransform? _rt;

    public RectTransform rectTransform
    {
        get
        {
            if (_rt is null || _rt.IsDestroyed) { _rt = RectTransform.Of(gameObject); Register(_rt); }
            return _rt;
        }
    }

    protected static UIModule UI => GameHost.Current.GetModule<UIModule>();

    /// <summary>Lets the component place itself on its rect (graphic, mask, layout part...).</summary>
    internal virtual void Register(RectTransform rt) { }

    protected internal override void Awake() { _ = rectTransform; }
}

/// <summary>
/// A screen-space canvas: its root fills the 1920×1080 reference (the desktop letterboxes it to the window).
/// Canvases draw by <see cref="sortingOrder"/>, higher on top; a canvas below another one with
/// <see cref="overrideSorting"/> draws and takes touches in its own order.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    [SerializeField] private int _sortingOrder;
    public bool overrideSorting;
    /// <summary>When false the canvas draws but takes no touches.</summary>
    public bool raycastEnabled = true;

    public int sortingOrder { get => _sortingOrder; set { if (_sortingOrder == value) return; _sortingOrder = value; if (Running) UI.MarkCanvasOrderDirty(); } }

    public bool IsRootCanvas => transform.parent is null;
    /// <summary>Drawn as its own layer: a root canvas, or a nested one that overrides sorting.</summary>
    public bool IsSortingCanvas => IsRootCanvas || overrideSorting;

    internal int RegistrationIndex;

    internal override void Register(RectTransform rt) { rt.Canvas = this; }

    internal void ForceRootPlacement(RectTransform rt) => rt.SetRootFullScreen();

    protected internal override void OnEnable() => UI.AddCanvas(this);
    protected internal override void OnDisable() { if (GameHost.HasCurrent) UI.RemoveCanvas(this); }

    /// <summary>Lays every canvas out now (after building UI in code, before reading rects).</summary>
    public static void ForceUpdateCanvases() => GameHost.Current.GetModule<UIModule>().LayoutAll();
}

/// <summary>Alpha, interactivity and touch blocking for a whole subtree (multiplied down nested groups).</summary>
public sealed class CanvasGroup : UIBehaviour
{
    [SerializeField] private float _alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Ignore the groups above this one.</summary>
    public bool ignoreParentGroups;

    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    internal override void Register(RectTransform rt) { rt.Group = this; }
}

/// <summary>Clips the children to the element's box, in drawing and in touches (scroll views).</summary>
public sealed class RectMask : UIBehaviour
{
    /// <summary>Extra inset of the clip box (left, bottom, right, top).</summary>
    public Vector4 padding;
    internal override void Register(RectTransform rt) { rt.Mask = this; }

    internal Rect ClipRect()
    {
        var w = rectTransform.WorldRect();
        return Rect.MinMax(w.xMin + padding.X, w.yMin + padding.Y, w.xMax - padding.Z, w.yMax - padding.W);
    }
}
