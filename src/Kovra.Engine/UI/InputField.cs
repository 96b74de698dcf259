using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// A one-line text field: tap to focus, type (backspace deletes, Enter submits, Escape leaves), a blinking caret on
/// real time, a character limit and simple content types. Leaving the field raises <see cref="onEndEdit"/>; Enter
/// raises <see cref="onSubmit"/> and then leaves. <see cref="SelectAll"/> marks the whole text (a suggestion the player
/// may take or type over): the next typed character replaces it, backspace clears it, Enter submits it unchanged and a
/// click into the field drops the mark, leaving the caret at the end.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, ITextInputHandler
{
    public enum ContentType : byte { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

    public Text? textComponent;
    public Text? placeholder;
    public Image? caret;
    /// <summary>Drawn behind the text while it is all selected.</summary>
    public Image? selection;
    public int characterLimit;
    public ContentType contentType;
    public float caretBlinkRate = 0.85f;
    [SerializeField] private string _text = "";
    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onEndEdit = new();
    public readonly UIEvent<string> onSubmit = new();

    private float _blink;
    private bool _allSelected;
    public bool isFocused { get; private set; }
    /// <summary>True while the whole text is marked to be replaced by the next typed character.</summary>
    public bool isAllSelected => _allSelected;

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public int caretPosition => _text.Length;

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        _allSelected = false;
        if (value == _text) { Show(); return; }
        _text = value;
        Show();
        if (notify) onValueChanged.Invoke(_text);
    }

    public void ActivateInputField() { if (IsInteractable()) UI.SetSelected(gameObject); }
    public void DeactivateInputField() { if (UI.selectedGameObject == gameObject) UI.SetSelected(null); }

    /// <summary>Marks the whole text of the focused field, so typing replaces it.</summary>
    public void SelectAll()
    {
        if (!isFocused || _text.Length == 0) return;
        _allSelected = true;
        Show();
    }

    // The caret only lives at the end of the text, so a click there is where it lands.
    public void OnPointerClick(PointerEventData e)
    {
        if (!_allSelected) return;
        _allSelected = false;
        _blink = 0;
        Show();
    }

    public void OnSelect()
    {
        if (!IsInteractable()) { UI.SetSelected(null); return; }
        isFocused = true;
        _blink = 0;
        Show();
    }

    public void OnDeselect()
    {
        if (!isFocused) return;
        isFocused = false;
        _allSelected = false;
        Show();
        onEndEdit.Invoke(_text);
    }

    public void OnTextInput(char c)
    {
        if (!isFocused) return;
        _blink = 0;
        switch (c)
        {
            case '\b':
                if (_allSelected) SetText("", true);
                else if (_text.Length > 0) SetText(_text[..^1], true);
                return;
            case '\r':
            case '\n':
                onSubmit.Invoke(_text);
                DeactivateInputField();
                return;
            case (char)27:
                DeactivateInputField();
                return;
        }
        if (char.IsControl(c)) return;
        string kept = _allSelected ? "" : _text;
        if (characterLimit > 0 && kept.Length >= characterLimit) return;
        if (!Accepts(c, kept)) return;
        SetText(kept + c, true);
    }

    private bool Accepts(char c, string kept) => contentType switch
    {
        ContentType.IntegerNumber => char.IsDigit(c) || (c == '-' && kept.Length == 0),
        ContentType.DecimalNumber => char.IsDigit(c) || (c == '-' && kept.Length == 0) || (c == '.' && !kept.Contains('.')),
        ContentType.Alphanumeric => char.IsLetterOrDigit(c),
        _ => true,
    };

    protected internal override void OnEnable() { base.OnEnable(); Show(); }
    protected internal override void OnDisable() { base.OnDisable(); if (isFocused && GameHost.HasCurrent) DeactivateInputField(); }

    public override void UIUpdate(float unscaledDelta)
    {
        base.UIUpdate(unscaledDelta);
        if (!isFocused) return;
        _blink += unscaledDelta;
        PlaceCaret();
    }

    private void Show()
    {
        if (textComponent is not null && !textComponent.IsDestroyed) textComponent.text = _text;
        if (placeholder is not null && !placeholder.IsDestroyed) placeholder.enabled = _text.Length == 0 && !isFocused;
        PlaceCaret();
        PlaceSelection();
    }

    private void PlaceSelection()
    {
        if (selection is null || selection.IsDestroyed) return;
        bool on = isFocused && _allSelected && textComponent is not null;
        selection.enabled = on;
        if (!on) return;
        var t = textComponent!;
        var r = t.rectTransform.CachedRect;
        var box = selection.rectTransform.parentRect?.CachedRect ?? r;
        float w = t.preferredWidth;
        int col = (int)t.alignment % 3;
        float x = col == 0 ? r.xMin : col == 1 ? r.center.X - w / 2 : r.xMax - w;
        selection.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f),
            new Vector2(x - box.xMin, r.center.Y - box.center.Y), new Vector2(w + 4, t.fontSize * 1.15f));
    }

    private void PlaceCaret()
    {
        if (caret is null || caret.IsDestroyed) return;
        bool on = isFocused && !_allSelected && (caretBlinkRate <= 0 || _blink % (1f / caretBlinkRate) < 0.5f / caretBlinkRate);
        caret.enabled = on;
        if (!on || textComponent is null) return;
        var t = textComponent;
        var r = t.rectTransform.CachedRect;
        Vector2 p;
        if (_text.Length == 0)
        {
            int col = (int)t.alignment % 3;
            p = new Vector2(col == 0 ? r.xMin : col == 1 ? r.center.X : r.xMax, r.center.Y);
        }
        else p = t.GetLastCharacterPosition();
        var crt = caret.rectTransform;
        if (crt.parentRect != t.rectTransform) caret.transform.SetParent(t.transform, false);
        crt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 0.5f), p - r.center + new Vector2(2, 0), new Vector2(3, t.fontSize * 1.1f));
    }
}

/// <summary>
/// A closed box showing the chosen option; a tap opens the option list on top of the canvas, a tap on an option
/// chooses it, a tap anywhere else closes the list. With the keys, while the box is the selected control (a tap on
/// it, <see cref="Select"/>, or opening the list selects it): confirm opens the list on the chosen option, up and
/// down move the highlight, confirm picks the highlighted option and back closes the list with nothing changed;
/// every key is taken while the list is open. A pick (by key or by tap) lets go of the keys, as a text field does
/// after Enter, so the next confirm belongs to the screen again.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, INavigationHandler
{
    public readonly List<string> options = new();
    public Text? captionText;
    public float itemHeight = 64f;
    public float fontSize = 30f;
    public Color listColor = UITheme.Parchment, itemTextColor = UITheme.Ink, outlineColor = UITheme.ParchmentEdge;
    public Color highlightColor = UITheme.ParchmentDeep;
    [SerializeField] private int _value;
    public readonly UIEvent<int> onValueChanged = new();

    private GameObject? _blocker, _list;
    private readonly List<Image> _items = new();
    private int _highlight;

    public bool IsExpanded => _list is not null && _list;
    /// <summary>True while the box holds the keys (it is the selected control).</summary>
    public bool isFocused { get; private set; }
    /// <summary>The option the keys would pick, while the list is open.</summary>
    public int highlightedIndex => _highlight;

    public int value { get => _value; set => Set(value, true); }
    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        if (captionText is null || captionText.IsDestroyed) return;
        captionText.text = options.Count == 0 ? "" : options[Math.Clamp(_value, 0, options.Count - 1)];
    }

    public void AddOptions(IEnumerable<string> items) { options.AddRange(items); RefreshShownValue(); }
    public void ClearOptions() { options.Clear(); _value = 0; RefreshShownValue(); }

    protected internal override void OnEnable() { base.OnEnable(); RefreshShownValue(); }
    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
        if (GameHost.HasCurrent && UI.selectedGameObject == gameObject) UI.SetSelected(null);
        isFocused = false;
    }

    /// <summary>Gives the box the keys.</summary>
    public void Select() { if (IsActiveAndInteractable()) UI.SetSelected(gameObject); }

    public void OnSelect() => isFocused = IsInteractable();
    public void OnDeselect() => isFocused = false;

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    public bool OnNavigate(NavigationKey key)
    {
        if (!IsExpanded)
        {
            if (key != NavigationKey.Submit || !IsInteractable() || options.Count == 0) return false;
            Show();
            return true;
        }
        switch (key)
        {
            case NavigationKey.Up: Highlight(_highlight - 1); break;
            case NavigationKey.Down: Highlight(_highlight + 1); break;
            case NavigationKey.Submit:
                Pick(_highlight);
                break;
            case NavigationKey.Cancel: Hide(); break;
        }
        return true;
    }

    private void Highlight(int index)
    {
        _highlight = Math.Clamp(index, 0, Math.Max(0, options.Count - 1));
        for (int i = 0; i < _items.Count; i++)
            if (_items[i] is { IsDestroyed: false } img) img.color = i == _highlight ? highlightColor : listColor;
    }

    /// <summary>Opens the option list below the box (above it when there is no room), the chosen option highlighted.</summary>
    public void Show()
    {
        if (IsExpanded || options.Count == 0) return;
        var root = transform.root;
        var rootRt = root.gameObject.GetComponent<RectTransform>();
        if (rootRt is null) return;

        _blocker = new GameObject("Dropdown Blocker");
        _blocker.transform.SetParent(root, false);
        var brt = _blocker.AddComponent<RectTransform>();
        brt.SetFullScreen();
        var bimg = _blocker.AddComponent<Image>();
        bimg.color = Color.Transparent;
        var bb = _blocker.AddComponent<Button>();
        bb.transition = Transition.None;
        bb.onClick.AddListener(Hide);

        var box = rectTransform.WorldRect();
        float h = itemHeight * options.Count + 12;
        bool below = box.yMin - h >= 0;
        var a = rootRt.ReferenceToLocal(new Vector2(box.xMin, below ? box.yMin : box.yMax));
        var rr = rootRt.rect;
        _list = new GameObject("Dropdown List");
        _list.transform.SetParent(root, false);
        var lrt = _list.AddComponent<RectTransform>();
        lrt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0, below ? 1 : 0), a - rr.min + new Vector2(0, below ? -4 : 4), new Vector2(box.width, h));
        _list.AddComponent<Image>().Panel(listColor, outlineColor, 14, 3);
        var v = _list.AddComponent<VerticalLayoutGroup>();
        v.padding = RectOffset.All(6);
        v.childForceExpandWidth = true;
        _items.Clear();
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var item = UIFactory.Button(lrt, options[i], new Vector2(box.width - 12, itemHeight), listColor, itemTextColor, fontSize);
            item.gameObject.name = "Item " + i;
            var le = item.gameObject.AddComponent<LayoutElement>();
            le.preferredHeight = itemHeight;
            var look = (Image)item.targetGraphic!;
            look.outlineWidth = 0;
            _items.Add(look);
            item.onClick.AddListener(() => Pick(index));
        }
        Highlight(_value);
        UI.LayoutAll();
        Select();
    }

    /// <summary>Chooses an option from the open list, closes it and gives the keys back to the screen.</summary>
    private void Pick(int index)
    {
        Hide();
        if (GameHost.HasCurrent && UI.selectedGameObject == gameObject) UI.SetSelected(null);
        Set(index, true);
    }

    public void Hide()
    {
        if (_list is not null && _list) { _list.SetActive(false); Destroy(_list); }
        if (_blocker is not null && _blocker) { _blocker.SetActive(false); Destroy(_blocker); }
        _list = null; _blocker = null;
        _items.Clear();
    }
}
