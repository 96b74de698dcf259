using Kovra.Engine;
using Kovra.PlayerDatas;

/// <summary>
/// The gold and gem bar the popup manager slides in over the popups that want it. Each time it is shown it reads
/// the purse; while shown, every change counts the label from the amount it last settled on to the new one over
/// <see cref="durationFx"/> seconds of real time, gold and gems apart. Amounts show as "N0" (12,345).
/// </summary>
public class GoldGemPanelController : MonoBehaviour
{
    public Text? gemTxt;
    public Text? goldTxt;
    public Kovra.UIButtonNotScale? gemBtn;
    public Kovra.UIButtonNotScale? goldBtn;
    [NonSerializedField] public float currentGold;
    [NonSerializedField] public float goldValue;
    [NonSerializedField] public float currentGem;
    [NonSerializedField] public float gemValue;
    public float durationFx = 0.5f;

    private Action? _run;
    private bool _bound;

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        gemBtn?.onClick.AddListener(ClickGemPanel);
        goldBtn?.onClick.AddListener(ClickGoldPanel);
    }

    /// <summary>The gem counter's tap: the shop's gems tab.</summary>
    public void ClickGemPanel() => OpenPurse(0);

    /// <summary>The gold counter's tap: the shop's gold tab.</summary>
    public void ClickGoldPanel() => OpenPurse(1);

    /// <summary>The shop on its gems (0) or gold (1) tab: opened, or switched there when it is open already.</summary>
    public static void OpenPurse(int subTab)
    {
        var popups = Kovra.PopupManager.Instance;
        if (popups is null) return;
        if (popups.IsPopupShowing(Kovra.Defines.PopupName.ShopAll))
        {
            popups.GetPopup(Kovra.Defines.PopupName.ShopAll)?.GetComponent<Kovra.PopupShopAll>()?.ShowPanel(Kovra.ShopTab.GemGold, subTab);
            return;
        }
        popups.OnShowScreen(Kovra.Defines.PopupName.ShopAll,
            new Kovra.PopupShopAll.Param { ShopTab = Kovra.ShopTab.GemGold, TabDefault = subTab }, Kovra.Defines.ParentPopup.Default);
    }
    private Func<float>? _getGold, _getGem;
    private Action<float>? _stepGold, _stepGem;

    protected override void OnEnable()
    {
        Bind();
        PlayerProp.OnGemChange += _run ??= RunEffect;
        var prop = PlayerData.PlayerProp;
        currentGem = gemValue = prop?.Gem ?? 0;
        currentGold = goldValue = prop?.Gold ?? 0;
        UpdateGemTxt();
        UpdateGoldTxt();
    }

    protected override void OnDisable() { if (_run is not null) PlayerProp.OnGemChange -= _run; }

    /// <summary>The count: each currency that changed counts from its settled amount to the new one.</summary>
    public void RunEffect()
    {
        var prop = PlayerData.PlayerProp;
        if (prop is null) return;
        if (currentGold != prop.Gold)
        {
            goldValue = currentGold;
            Tweens.To(_getGold ??= () => goldValue, _stepGold ??= v => { goldValue = v; UpdateGoldTxt(); }, prop.Gold, durationFx)
                .WithEase(Ease.Linear).InRealTime().Bind(this)
                .OnFinished(() => currentGold = PlayerData.PlayerProp?.Gold ?? currentGold);
        }
        if (currentGem != prop.Gem)
        {
            gemValue = currentGem;
            Tweens.To(_getGem ??= () => gemValue, _stepGem ??= v => { gemValue = v; UpdateGemTxt(); }, prop.Gem, durationFx)
                .WithEase(Ease.Linear).InRealTime().Bind(this)
                .OnFinished(() => currentGem = PlayerData.PlayerProp?.Gem ?? currentGem);
        }
    }

    public void UpdateGemTxt() { if (gemTxt is not null && !gemTxt.IsDestroyed) gemTxt.text = UIDisplay.Format(gemValue); }
    public void UpdateGoldTxt() { if (goldTxt is not null && !goldTxt.IsDestroyed) goldTxt.text = UIDisplay.Format(goldValue); }

    /// <summary>Lets the two counters take taps, or not (reached through the popup manager).</summary>
    public void ToggleGoldGemBtnRaycast(bool enable)
    {
        if (gemBtn is not null) gemBtn.interactable = enable;
        if (goldBtn is not null) goldBtn.interactable = enable;
    }
}
