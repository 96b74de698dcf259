using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

/// <summary>
/// The heal offer: a heal for 2 gems or for a rewarded advert. The popup collects the payment and runs the
/// callback, which heals and closes the popups. A hero still inside its heal window is told so and pays nothing.
/// </summary>
public class PopupConfirmHealing : Kovra.BasePopup
{
    public const int GemPrice = 2;

    public class Param
    {
        /// <summary>Run when the heal is granted, by a rewarded advert or by gems.</summary>
        public Action? Callback;
    }

    public Button? btnAds, btnGem;
    /// <summary>Authored: the close button and the dimmed backdrop; both close the offer.</summary>
    public Button? btnClose, btnOverlay;
    [NonSerializedField] public bool onClick;
    [NonSerializedField] public Param? param;

    /// <summary>Whether the hero may be healed now (outside its heal window); replaceable by tests.</summary>
    public static Func<bool> CanHeal = HeroCanHeal;

    private Action? _endBlock, _confirm, _toShop;

    static PopupConfirmHealing()
    {
        GameHost.OnHostCreated(_ => CanHeal = HeroCanHeal);
    }

    private static bool HeroCanHeal() => Kovra.Player.Player.Instance is not { } hero || hero.CanShowAdsHealing();

    public override void OnInitScreen()
    {
        btnAds?.onClick.AddListener(OnAdsClick);
        btnGem?.onClick.AddListener(OnGemClick);
        btnClose?.onClick.AddListener(Close);
        btnOverlay?.onClick.AddListener(Close);
    }

    /// <summary>The confirm key takes the free heal when it is offered, else the one for gems.</summary>
    public override Button? MainKeyButton() => Kovra.PopupKeys.FirstShown(btnAds, btnGem);

    private static void Close() => Kovra.PopupManager.Instance?.OnCloseScreen(PopupName.ConfirmHealing);

    public override void OnShowScreen(object arg)
    {
        base.OnShowScreen(arg);
        bool adsToday = Kovra.RewardedAdRules.AdsLeftToday();
        btnAds?.gameObject.SetActive(adsToday && UpdateManager.Instance is { HasInternetTime: true });
        param = arg as Param;
    }

    public void OnAdsClick()
    {
        if (!BlockMultilClick()) return;
        if (!Refused()) return;
        Kovra.RewardedAdRules.Offer(null, null, _confirm ??= ConfirmShowAds);
    }

    public void OnGemClick()
    {
        if (!BlockMultilClick()) return;
        if (!Refused()) return;
        var prop = PlayerData.PlayerProp;
        if (prop.Gem >= GemPrice)
        {
            ConfirmShowAds();
            prop.UseResource(ResourceType.Gem, GemPrice, "Healing");
            return;
        }
        Kovra.PopupManager.Instance?.OnShowScreen(PopupName.Notice, new Kovra.PopupNotice.Param
        {
            Content = LanguageUtils.GetLanguageValue("WarningNotEnoughtGem"),
            NoticeType = NoticeType.YesNo,
            btnText = LanguageUtils.GetLanguageValue("Go"),
            isWarpPopup = true,
            CallBack = _toShop ??= OpenGemShop,
        }, ParentPopup.Hight);
    }

    /// <summary>
    /// The shop on its gems tab, in the offer's place; the same offer comes back when the shop closes (at once when
    /// there is no shop to open).
    /// </summary>
    private void OpenGemShop()
    {
        var popups = Kovra.PopupManager.Instance;
        if (popups is null) return;
        var kept = param;
        void Reopen() => popups.OnShowScreen(PopupName.ConfirmHealing, new Param { Callback = kept?.Callback });
        popups.OnCloseScreen(PopupName.ConfirmHealing);
        if (!Kovra.PopupShopAll.OpenGems(() => Tweens.Delay(Kovra.PopupRebith.ReopenDelay, Reopen, realTime: true))) Reopen();
    }

    /// <summary>The heal has been paid or earned.</summary>
    public void ConfirmShowAds()
    {
        if (param?.Callback is not { } cb) return;
        Guard(cb);
    }

    /// <summary>False (and a word to the player) while the hero cannot be healed yet; nothing is charged then.</summary>
    private bool Refused()
    {
        if (CanHeal()) return true;
        Kovra.PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue("HealNotReady"));
        return false;
    }

    /// <summary>The popup's own double-tap guard: false while it is on; otherwise switches it on for 0.2 s.</summary>
    public bool BlockMultilClick()
    {
        if (onClick) return false;
        onClick = true;
        Tweens.Delay(ClickBlockTime, _endBlock ??= () => onClick = false, realTime: true).Bind(this);
        return true;
    }

    public override void OnCloseScreen()
    {
        base.OnCloseScreen();
        param = null;
    }

    private void Guard(Action a)
    {
        try { a(); } catch (Exception e) { Log.Exception(e, this); }
    }
}
