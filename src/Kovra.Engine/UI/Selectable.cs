/*
 * Gives widgets their hover, press and disabled looks, and builds a button, an on/off toggle and
 * an exclusive toggle group on top. Pointer events set two flags in Selectable, currentState ranks
 * them against interactability, and RefreshLook applies the result to targetGraphic. UIUpdate
 * compares that state with the last one shown, to catch changes that came without an event. Toggle
 * changes go through Toggle.Set, which works with ToggleGroup in both directions: a toggle going
 * on makes the group switch the others off through Set again.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>Tints for the four looks of an interactive widget.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;
    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(235, 235, 235),
        pressedColor = new Color(190, 190, 190),
        disabledColor = new Color(200, 200, 200, 128),
    };
}

/// <summary>Sprites shown instead of the normal one for the other looks (when set).</summary>
public struct SpriteState { public UISprite? highlightedSprite, pressedSprite, disabledSprite; }

public enum SelectionState : byte { Normal, Highlighted, Pressed, Disabled }
public enum Transition : byte { None, ColorTint, SpriteSwap }

/// <summary>
/// Base of the interactive widgets: interactable (also switched off by canvas groups above), hover and pressed looks
/// by colour tint or sprite swap on <see cref="targetGraphic"/>.
/// </summary>
public class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IUIUpdatable
{
    [SerializeField] private bool _interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.Default;
    public SpriteState spriteState;
    public Graphic? targetGraphic;

    private UISprite? _normalSprite;
    /// <summary>
    /// Tells "not saved yet" apart from a normal sprite that is itself null.
    /// </summary>
    private bool _spriteSaved;
    protected bool isPointerInside, isPointerDown;
    /// <summary>
    /// 255 matches no named state: no look has been applied yet.
    /// </summary>
    private SelectionState _shown = (SelectionState)255;

    public bool interactable { get => _interactable; set { _interactable = value; RefreshLook(); } }

    /// <summary>
    /// The order is the priority: disabled beats pressed, and pressed beats highlighted. A held
    /// widget therefore still looks pressed after the pointer slides off it, until the pointer goes
    /// up.
    /// </summary>
    public SelectionState currentState =>
        !IsInteractable() ? SelectionState.Disabled :
        isPointerDown ? SelectionState.Pressed :
        isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;

    public bool IsInteractable() => _interactable && UIModule.GroupsAllowInteraction(transform);
    /// <summary>On screen and answering: active, enabled and interactable.</summary>
    public bool IsActiveAndInteractable() => isActiveAndEnabled && IsInteractable();

    protected internal override void Awake()
    {
        base.Awake();
        // A graphic assigned beforehand is kept; otherwise the one on the same object is used.
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() { UI.AddUpdatable(this); RefreshLook(); }
    protected internal override void OnDisable()
    {
        if (GameHost.HasCurrent) UI.RemoveUpdatable(this);
        // Cleared before the refresh, so the widget does not come back highlighted or pressed when
        // it is enabled again.
        isPointerInside = isPointerDown = false;
        RefreshLook();
    }

    public virtual void OnPointerEnter(PointerEventData e) { isPointerInside = true; RefreshLook(); }
    public virtual void OnPointerExit(PointerEventData e) { isPointerInside = false; RefreshLook(); }
    /// <summary>
    /// A press that begins while the widget is not interactable is not recorded, so enabling it
    /// mid-press does not show it as pressed.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) isPointerDown = true; RefreshLook(); }
    public virtual void OnPointerUp(PointerEventData e) { isPointerDown = false; RefreshLook(); }

    /// <summary>Back to the normal look at once (popups call it when they close).</summary>
    public void ResetLook() { isPointerInside = isPointerDown = false; RefreshLook(); }

    /// <summary>
    /// Polling is needed because a canvas group above can change interactability through a plain
    /// field, which tells nobody. New colours or sprites with an unchanged state wait for the next
    /// RefreshLook.
    /// </summary>
    public virtual void UIUpdate(float unscaledDelta) { if (currentState != _shown) RefreshLook(); }

    protected void RefreshLook()
    {
        var state = currentState;
        // Stored before the early return, so a widget without a graphic does not refresh again
        // every frame.
        _shown = state;
        var g = targetGraphic;
        if (g is null || g.IsDestroyed) return;
        switch (transition)
        {
            case Transition.ColorTint:
                g.StateTint = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                };
                break;
            case Transition.SpriteSwap when g is Image img:
                // The normal sprite is taken once, before the first swap overwrites it; taken
                // later, it could be the pressed or highlighted one.
                if (!_spriteSaved) { _normalSprite = img.sprite; _spriteSaved = true; }
                img.sprite = state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite ?? _normalSprite,
                    SelectionState.Pressed => spriteState.pressedSprite ?? _normalSprite,
                    SelectionState.Disabled => spriteState.disabledSprite ?? _normalSprite,
                    _ => _normalSprite,
                };
                break;
            // Also reached by SpriteSwap when the graphic is not an Image; white replaces a tint
            // left over from ColorTint.
            default:
                g.StateTint = Color.White;
                break;
        }
    }
}

/// <summary>A button: raises <see cref="onClick"/> when tapped while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public readonly UIEvent onClick = new();

    /// <summary>
    /// Checks interactability alone, while Click also requires the button to be active and enabled.
    /// </summary>
    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Clicks from code (ignored while not interactable).</summary>
    public void Click() { if (IsActiveAndInteractable()) onClick.Invoke(); }

}

/// <summary>An on/off switch; <see cref="graphic"/> (a checkmark) shows while on. In a group only one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool _isOn;
    public Graphic? graphic;
    private ToggleGroup? _group;
    public readonly UIEvent<bool> onValueChanged = new();

    public ToggleGroup? group
    {
        get => _group;
        // Leaves the old group before joining the new one. A toggle that joins while on switches
        // off the one that was on there.
        set { if (_group == value) return; _group?.Unregister(this); _group = value; if (value is not null) { value.Register(this); if (_isOn) value.NotifyOn(this); } }
    }

    public bool isOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>
    /// Example with A on and B tapped in a strict group: B's _isOn becomes true, NotifyOn switches
    /// A off and A raises false, then B raises true.
    /// </summary>
    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        // Refuses to switch off the last toggle of a strict group. It applies to notifying calls
        // only, so SetIsOnWithoutNotify(false) gets past it.
        if (!value && _group is not null && !_group.allowSwitchOff && _group.IsOnlyOn(this) && notify) { ShowGraphic(); return; }
        // Must come before NotifyOn: the group's IsOnlyOn check has to see this toggle on, or the
        // old one would refuse to go off.
        _isOn = value;
        if (value && _group is not null) _group.NotifyOn(this);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic() { if (graphic is not null && !graphic.IsDestroyed) graphic.enabled = _isOn; }

    protected internal override void OnEnable() { base.OnEnable(); ShowGraphic(); }
    /// <summary>
    /// Leaves the group so that its loops no longer visit a destroyed toggle.
    /// </summary>
    protected internal override void OnDestroy() { _group?.Unregister(this); }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // In a strict group, tapping the toggle that is on changes nothing, because Set refuses
        // it.
        isOn = !_isOn;
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="allowSwitchOff"/> false, the last one on stays on.</summary>
public sealed class ToggleGroup : UIBehaviour
{
    public bool allowSwitchOff;
    private readonly List<Toggle> _toggles = new();

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // The others go off with notification, even when the new one was switched on silently.
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i] != on && _toggles[i].isOn) _toggles[i].Set(false, true);
    }

    /// <summary>
    /// Looks only at the others; t itself is not checked, and Set asks only when t is on.
    /// </summary>
    internal bool IsOnlyOn(Toggle t)
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i] != t && _toggles[i].isOn) return false;
        return true;
    }

    public bool AnyTogglesOn() { for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].isOn) return true; return false; }

    /// <summary>
    /// The first one on in registration order, or null when none is.
    /// </summary>
    public Toggle? ActiveToggle() { for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].isOn) return _toggles[i]; return null; }

    public void SetAllTogglesOff(bool notify = true)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            bool was = t.isOn;
            // The silent setter is used because a notifying one would be refused for the last
            // toggle of a strict group. The event is then raised by hand for those that were on.
            t.SetIsOnWithoutNotify(false);
            if (notify && was) t.onValueChanged.Invoke(false);
        }
    }
}
