using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// A vertically scrolling grid of many items that keeps only the cells in view. The item count is fixed when it is
/// built; the provider is asked for (index, row, column) whenever an item comes into view and returns a cell (usually
/// from <see cref="NewCell"/>) or none. Cells that leave the view go back to their template's pool.
/// </summary>
public sealed class GridView : UIBehaviour, IUIUpdatable
{
    public delegate GameObject? CellProvider(GridView grid, int index, int row, int column);

    public int columns = 1;
    public Vector2 cellSize = new(200, 200);
    public Vector2 spacing = new(10, 10);
    public RectOffset padding;

    private ScrollRect? _scroll;
    private RectTransform? _content;
    private CellProvider? _provider;
    private readonly Dictionary<int, GameObject?> _shown = new();
    private readonly List<int> _scratch = new();
    private readonly Dictionary<string, Func<GameObject>> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Stack<GameObject>> _pools = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, string> _cellTemplate = new();
    private int _first = -1, _last = -2;
    private bool _dirty;

    public int ItemCount { get; private set; }
    public bool IsBuilt => _provider is not null;
    public ScrollRect scrollRect => _scroll ??= GetComponent<ScrollRect>() ?? gameObject.AddComponent<ScrollRect>();
    public RectTransform content => _content ??= CreateContent();
    /// <summary>Items that currently have a slot in view (with or without a cell).</summary>
    public int ShownCount => _shown.Count;

    private RectTransform CreateContent()
    {
        var sr = scrollRect;
        if (sr.content is not null && !sr.content.IsDestroyed) return sr.content;
        if (GetComponent<RectMask>() is null) gameObject.AddComponent<RectMask>();
        var go = new GameObject("Content");
        go.transform.SetParent(transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        sr.content = rt;
        sr.horizontal = false;
        sr.vertical = true;
        return rt;
    }

    /// <summary>Registers how to build cells of a named template.</summary>
    public void RegisterTemplate(string name, Func<GameObject> build) => _templates[name] = build;

    /// <summary>Builds the grid with a fixed item count and a cell provider.</summary>
    public void Init(int itemCount, CellProvider provider)
    {
        ClearShown();
        ItemCount = Math.Max(0, itemCount);
        _provider = provider;
        var c = content;
        int rows = (ItemCount + Math.Max(1, columns) - 1) / Math.Max(1, columns);
        float h = rows <= 0 ? 0 : rows * cellSize.Y + (rows - 1) * spacing.Y;
        c.sizeDelta = new Vector2(0, h + padding.vertical);
        c.anchoredPosition = Vector2.Zero;
        _dirty = true;
        UpdateCells();
    }

    /// <summary>Takes a cell of a named template: a recycled one when the pool has one, else a new one.</summary>
    public GameObject? NewCell(string templateName)
    {
        if (_pools.TryGetValue(templateName, out var pool))
            while (pool.Count > 0)
            {
                var reuse = pool.Pop();
                if (!reuse) continue;
                reuse.SetActive(true);
                return reuse;
            }
        if (!_templates.TryGetValue(templateName, out var build)) { Log.Once("grid-template:" + templateName, $"Grid view has no cell template '{templateName}'"); return null; }
        GameObject go;
        try { go = build(); } catch (Exception e) { Log.Exception(e, this); return null; }
        go.transform.SetParent(content.transform, false);
        _cellTemplate[go] = templateName;
        return go;
    }

    /// <summary>Asks the provider again for every shown cell (with another provider when given).</summary>
    public void RefreshAllShownItems(CellProvider? provider = null)
    {
        if (provider is not null) _provider = provider;
        ClearShown();
        _dirty = true;
        UpdateCells();
    }

    /// <summary>Scrolls so that the item's row comes first.</summary>
    public void MovePanelToItemIndex(int index, float offset = 0)
    {
        if (ItemCount == 0) return;
        index = Math.Clamp(index, 0, ItemCount - 1);
        int row = index / Math.Max(1, columns);
        float y = padding.top + row * (cellSize.Y + spacing.Y) + offset;
        float max = Math.Max(0, content.sizeDelta.Y - ViewHeight());
        var p = content.anchoredPosition;
        p.Y = Math.Clamp(y, 0, max);
        content.anchoredPosition = p;
        scrollRect.StopMovement();
        _dirty = true;
        UpdateCells();
    }

    /// <summary>The cell shown for an item, when it is in view.</summary>
    public GameObject? GetShownCell(int index) => _shown.TryGetValue(index, out var c) ? c : null;

    private float ViewHeight()
    {
        var v = scrollRect.viewport ?? rectTransform;
        return v.rect.height;
    }

    protected internal override void OnEnable() => UI.AddUpdatable(this);
    protected internal override void OnDisable() { if (GameHost.HasCurrent) UI.RemoveUpdatable(this); }

    public void UIUpdate(float unscaledDelta) => UpdateCells();

    private void UpdateCells()
    {
        if (_provider is null || _content is null) return;
        int cols = Math.Max(1, columns);
        float rowH = cellSize.Y + spacing.Y;
        float scrollY = _content.anchoredPosition.Y;
        float viewH = ViewHeight();
        int rows = (ItemCount + cols - 1) / cols;
        int firstRow = Math.Max(0, (int)MathF.Floor((scrollY - padding.top + spacing.Y) / rowH));
        int lastRow = Math.Min(rows - 1, (int)MathF.Ceiling((scrollY + viewH - padding.top) / rowH) - 1);
        int first = firstRow * cols, last = Math.Min(ItemCount - 1, (lastRow + 1) * cols - 1);
        if (lastRow < firstRow) { first = 0; last = -1; }
        if (!_dirty && first == _first && last == _last) return;
        _dirty = false;
        _first = first; _last = last;

        _scratch.Clear();
        foreach (var kv in _shown) if (kv.Key < first || kv.Key > last) _scratch.Add(kv.Key);
        for (int i = 0; i < _scratch.Count; i++) { Recycle(_shown[_scratch[i]]); _shown.Remove(_scratch[i]); }

        for (int i = first; i <= last; i++)
        {
            if (_shown.ContainsKey(i)) continue;
            int row = i / cols, col = i % cols;
            GameObject? cell = null;
            try { cell = _provider(this, i, row, col); } catch (Exception e) { Log.Exception(e, this); }
            _shown[i] = cell;
            if (cell is null) continue;
            if (cell.transform.parent != _content.transform) cell.transform.SetParent(_content.transform, false);
            var rt = RectTransform.Of(cell);
            rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1),
                   new Vector2(padding.left + col * (cellSize.X + spacing.X), -(padding.top + row * rowH)), cellSize);
        }
    }

    private void Recycle(GameObject? cell)
    {
        if (cell is null || !cell) return;
        if (!_cellTemplate.TryGetValue(cell, out var name)) { cell.SetActive(false); return; }
        cell.SetActive(false);
        if (!_pools.TryGetValue(name, out var pool)) _pools[name] = pool = new Stack<GameObject>();
        pool.Push(cell);
    }

    private void ClearShown()
    {
        foreach (var kv in _shown) Recycle(kv.Value);
        _shown.Clear();
        _first = -1; _last = -2;
    }
}
