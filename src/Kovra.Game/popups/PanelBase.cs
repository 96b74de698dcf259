using Kovra.Engine;

/// <summary>
/// Base of a tab panel hosted inside a popup: shown and closed by activating its object, with its own 0.2 s
/// double-tap window on real time (no buttons are touched).
/// </summary>
public class PanelBase : MonoBehaviour
{
    [NonSerializedField] public bool OnClick;
    private Action? _endClickBlock;

    public bool CanClick => !OnClick;

    /// <summary>A panel may refuse to be selected.</summary>
    public virtual bool CanShowPanel() => true;

    public virtual void OnInitScreen(object arg) { }

    public virtual void OnShowScreen() => gameObject.SetActive(true);

    public virtual void OnShowScreen(object arg) => gameObject.SetActive(true);

    public virtual void OnShowScreen(object[] args) => gameObject.SetActive(true);

    public virtual void OnCloseScreen() => gameObject.SetActive(false);

    public void BlockMultyClick()
    {
        OnClick = true;
        _endClickBlock ??= () => OnClick = false;
        Tweens.Delay(Kovra.BasePopup.ClickBlockTime, _endClickBlock, realTime: true).Bind(this);
    }
}
