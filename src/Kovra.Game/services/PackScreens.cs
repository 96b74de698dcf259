/*
 * Holds the gem tab's items, a lone advert-removal button, the tome shelf's animation, and two
 * popups with the templates that build them. PackScreenTemplates.Register ties each template path
 * to a builder, which creates the popup's widgets and assigns them to its fields. PopupPackShop
 * passes the chosen tab to an IAPPanel and runs the caller's action on closing. PopupRewardPack
 * picks one of its prebuilt panels by pack type and decides in OnCloseScreen what follows. Both
 * popups keep the caller's Param from show to close and clear it before acting on it.
 */
using System.Globalization;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>One gem pack of the gem tab: its amount, and a tap that hands the pack to the gem shop.</summary>
    public class IAPItem : MonoBehaviour
    {
        public IAPType IAPType;
        public GemExchangeShop? iapShop;
        public Text? txtName;
        /// <summary>
        /// Feeds the label alone; a tap passes just the pack type to the shop.
        /// </summary>
        public int quantity;
        public Text? txtBtn;
        public Button? button;
        [NonSerializedField] public bool onClick;

        public const float Guard = 0.3f;
        private bool _bound;

        /// <summary>
        /// Writes amount and price once, so IAPType, quantity and the widgets must be assigned
        /// before Start runs.
        /// </summary>
        protected override void Start()
        {
            if (txtName is not null) txtName.text = "x" + quantity.ToString("N0", CultureInfo.InvariantCulture);
            if (txtBtn is not null) txtBtn.text = IAPManager.PriceOf(IAPType);
            if (_bound || button is null) return;
            _bound = true;
            button.onClick.AddListener(Onclick);
        }

        public void Onclick()
        {
            if (onClick) return;
            // Set before the shop is called, so a second tap is ignored even while that call is
            // still at work. It clears after Guard seconds of real time.
            onClick = true;
            iapShop?.OnItemClick(IAPType);
            Tweens.Delay(Guard, () => onClick = false, realTime: true).Bind(this);
        }
    }

    /// <summary>The 30-day advert removal's button on its own: usable until taken, its label the days left once taken.</summary>
    public class UIAdsPack : MonoBehaviour
    {
        public Text? txtRemoveAdsButton;
        public Button? btnRemoveAds;

        private Action? _tick;
        private Action<IAPType>? _purchased;
        /// <summary>What the button says while the pack is not running (its offer), as authored.</summary>
        private string? _offer;

        protected override void OnEnable()
        {
            base.OnEnable();
            // Taken on the first enable and then kept. UpdateTime writes count-downs into the same
            // label, so reading it again on a later enable could save a count-down as the offer.
            _offer ??= txtRemoveAdsButton?.text;
            if (UpdateManager.Instance is { } keeper) keeper.OnUpdateSecond += _tick ??= UpdateTime;
            if (IAPManager.Instance is { } packs) packs.OnPurchasedComplete += _purchased ??= OnPurcharsingComplete;
            if (btnRemoveAds is not null) btnRemoveAds.interactable = !PlayerData.PlayerPack.GetActivePack(IAPType.RemoveAds);
            UpdateTime();
        }

        protected override void OnDisable()
        {
            // A manager that has already been destroyed is skipped, as may happen when a scene or
            // the game is torn down.
            if (UpdateManager.Instance is { IsDestroyed: false } keeper && _tick is not null) keeper.OnUpdateSecond -= _tick;
            if (IAPManager.Instance is { IsDestroyed: false } packs && _purchased is not null) packs.OnPurchasedComplete -= _purchased;
            base.OnDisable();
        }

        public void UpdateTime()
        {
            if (UpdateManager.Instance is not { } keeper || txtRemoveAdsButton is null) return;
            var record = PlayerData.PlayerPack;
            if (keeper.HasInternetTime)
            {
                // With the pack running and a manager at hand the label counts down; in other
                // online cases it returns to the authored offer, which is how the text comes back
                // once the 30 days are over.
                if (record.GetActivePack(IAPType.RemoveAds) && IAPManager.Instance is { } packs)
                    txtRemoveAdsButton.text = KovraUtils.ParseHourTimeSpanToHHMMSS(packs.TimeLeftRemoveAds, null);
                else if (_offer is not null) txtRemoveAdsButton.text = _offer;
            }
            else if (record.GetTotalBuyCount(IAPType.TrialRemoveAds) == 0) txtRemoveAdsButton.text = LanguageUtils.GetLanguageValue("PACK_NO_NET");
        }

        public void OnPurcharsingComplete(IAPType type)
        {
            // Only the button changes here; the label turns into a count-down at the next tick.
            if (type == IAPType.RemoveAds && btnRemoveAds is not null) btnRemoveAds.interactable = false;
        }
    }

    /// <summary>The skill tomes' decoration: the shelf bobs gently and a ring turns behind it, for as long as it shows.</summary>
    public class TomeEffect : MonoBehaviour
    {
        public RectTransform? parentTrans, circleImg;
        [NonSerializedField] public TweenHandle tween;

        /// <summary>
        /// Bob is a distance in layout units; the other two are seconds.
        /// </summary>
        public const float Bob = 20f, BobTime = 1f, HalfTurnTime = 2f;

        protected override void Start()
        {
            if (parentTrans is { } shelf)
            {
                var rest = shelf.anchoredPosition;
                // The shelf is centred first and its authored x dropped, so the bob is purely
                // vertical. From a rest height of 100 it goes to 80 in one second and back in the
                // next, without end.
                shelf.anchoredPosition = new Vector2(0, rest.Y);
                Tweens.To(() => shelf.anchoredPosition, p => shelf.anchoredPosition = p, new Vector2(0, rest.Y - Bob), BobTime)
                    .Repeat(-1, LoopMode.Yoyo).InRealTime().Bind(shelf);
            }
            RunEffect();
        }

        /// <summary>
        /// Turns the ring once in four seconds, as two half turns of two seconds each, then starts
        /// itself again. The jump from -360 back to 0 is the same angle, so the restart does not
        /// show. The tween field refers to the first half turn; the handle of the second is not
        /// kept.
        /// </summary>
        public void RunEffect()
        {
            if (circleImg is not { } ring) return;
            var t = ring.transform;
            t.localRotationZ = 0;
            tween = Tweens.To(() => t.localRotationZ, z => t.localRotationZ = z, -180f, HalfTurnTime).InRealTime().Bind(ring)
                .OnFinished(() => Tweens.To(() => t.localRotationZ, z => t.localRotationZ = z, -360f, HalfTurnTime).InRealTime().Bind(ring)
                    .OnFinished(RunEffect));
        }
    }

    /// <summary>
    /// The packs on their own screen: the shop's pack tab (its three sub-tabs, the packs on offer, the out-of-stock
    /// line) in a popup of its own, whose close runs the caller's action. Opened by name; only its showcase opens it.
    /// </summary>
    public class PopupPackShop : BasePopup
    {
        /// <summary>
        /// Show casts these to IAPPanel.PackTab by number, so the values must stay in step with
        /// that enum.
        /// </summary>
        public enum PackTab { Common = 1, Character = 2, Support = 3 }

        public class Param
        {
            public Action? CallBack;
            public PackTab PackTab = PackTab.Common;
        }

        public IAPPanel? packs;
        public Button? btnClose;
        [NonSerializedField] public Param? _param;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            btnClose?.onClick.AddListener(OnCloseScreen);
        }

        public override void OnShowScreen() => Show(null);

        /// <summary>
        /// An argument of another type becomes null, which opens the Common tab with no action on
        /// closing.
        /// </summary>
        public override void OnShowScreen(object arg) => Show(arg as Param);

        private void Show(Param? p)
        {
            // Both public overloads end here, and the base call is explicit because a plain
            // OnShowScreen() would come straight back to this method.
            base.OnShowScreen();
            _param = p;
            packs?.OnShowScreen(new IAPPanel.Param { PackTab = (IAPPanel.PackTab)(int)(p?.PackTab ?? PackTab.Common) });
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            packs?.OnCloseScreen();
            var p = _param;
            // Cleared before the action runs, so a second close does not repeat it, and an action
            // that reopens this popup keeps the Param it sets.
            _param = null;
            // An exception from the caller's action is logged, so it does not break off whoever
            // asked for the close.
            try { p?.CallBack?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
        }
    }

    /// <summary>
    /// What a pack brought, on its own card: the pack's name and its rewards. A pack with nothing to show closes at
    /// once. Closing it leads on: the smith's crates to the master crate's offer, a reward sent to the mailbox to the
    /// mailbox's notice. Opened by name; only its showcase opens it.
    /// </summary>
    public class PopupRewardPack : BasePopup
    {
        public class Param
        {
            public IAPType Type;
            public Action? CallBack;
            public string? IconShurikenUpgrade;
            public bool isFullInventory;
        }

        /// <summary>
        /// Filled by BuildRewardPack with the packs that have reward icons. A missing key means
        /// there is nothing to show, and both the show and close paths rely on that.
        /// </summary>
        public Dictionary<IAPType, GameObject> panels = new();
        public UIItemIcon? icon;
        public Button? btnOk;
        [NonSerializedField] public Param? _param;

        public const float CrateOfferDelay = 0.5f;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            btnOk?.onClick.AddListener(OnCloseScreen);
        }

        public override void OnShowScreen()
        {
            base.OnShowScreen();
            Log.Error("PopupRewardPack opened without a pack");
            OnCloseScreen();
        }

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            if (arg is not Param p)
            {
                Log.Error("PopupRewardPack expects a PopupRewardPack.Param, got " + (arg?.GetType().Name ?? "nothing"));
                OnCloseScreen();
                return;
            }
            // Must be set before the early close below, since OnCloseScreen takes the pack type
            // and the caller's action from it.
            _param = p;
            // The popup can be shown again for another pack, so the panel from an earlier showing
            // must not stay visible under the new one.
            foreach (var panel in panels.Values) panel.SetActive(false);
            if (!panels.TryGetValue(p.Type, out var shown))
            {
                OnCloseScreen();
                return;
            }
            shown.SetActive(true);
            if (icon is not null)
            {
                // The extra icon appears just for packs that name an upgraded shuriken's sprite,
                // and is hidden again for those that do not.
                icon.gameObject.SetActive(p.IconShurikenUpgrade is not null);
                if (p.IconShurikenUpgrade is { } sprite) icon.SetIcon(sprite);
            }
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            var p = _param;
            _param = null;
            foreach (var panel in panels.Values) panel.SetActive(false);
            // Nothing follows a close without a pack: one after a bad argument, or a second close
            // in a row.
            if (p is null) return;
            try
            {
                // These two pack types lead to the UpgradeShurikenMax offer half a second later.
                // The delay is bound to the manager when there is one, rather than to this popup,
                // which is just closing.
                if (p.Type is IAPType.ExtraShuriken or IAPType.UpgradeShuriken)
                    Tweens.Delay(CrateOfferDelay, () => IAPManager.Instance?.ShowPackUpgradeShurikenMax(), realTime: true).Bind(IAPManager.Instance ?? (Component)this);
                // The caller's action runs here for a pack that had no panel. For one that was
                // shown, a full inventory brings up the notice, whose button leads to the mailbox.
                if (!panels.ContainsKey(p.Type)) p.CallBack?.Invoke();
                else if (p.isFullInventory)
                    PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
                    {
                        NoticeType = NoticeType.LinkTo,
                        Title = LanguageUtils.GetLanguageValue("Message"),
                        Content = LanguageUtils.GetLanguageValue("ItemSendToMail"),
                        btnText = LanguageUtils.GetLanguageValue("BTN_OK"),
                        CallBack = () => PopupManager.Instance?.OnShowScreen(PopupName.Mail),
                    }, ParentPopup.Hight);
            }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    /// <summary>The looks of the two pack screens opened by name.</summary>
    public static class PackScreenTemplates
    {
        public const string PackShopPath = "PopupPackShop", RewardPackPath = "PopupRewardPack";

        /// <summary>
        /// Paths are listed without the template folder, while Register puts
        /// PopupManager.TemplateFolder in front of the same constants.
        /// </summary>
        public static readonly IReadOnlyList<(PopupName name, string path)> Paths = new[]
        {
            (PopupName.PackShop, PackShopPath), (PopupName.RewardPack, RewardPackPath),
        };

        public static void Register()
        {
            // A path that already has a template keeps it, so Register can be called again without
            // replacing anything.
            if (!Resources.IsTemplateRegistered(PopupManager.TemplateFolder + PackShopPath)) Resources.RegisterTemplate(PopupManager.TemplateFolder + PackShopPath, BuildPackShop);
            if (!Resources.IsTemplateRegistered(PopupManager.TemplateFolder + RewardPackPath)) Resources.RegisterTemplate(PopupManager.TemplateFolder + RewardPackPath, BuildRewardPack);
        }

        public static void BuildPackShop(GameObject root)
        {
            var popup = PopupTemplates.Frame<PopupPackShop>(root, PopupName.PackShop, out var rt, out _);
            var card = UIFactory.Panel(rt, "Panel", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 30, 4);
            card.rectTransform.At(new Vector2(0.5f), new Vector2(0, -10), new Vector2(1500, 920));
            var title = UIFactory.Label(card, "", 52, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(900, 80));
            title.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(900, 80));
            title.fontStyle = TextStyle.Bold;
            title.Keyed("PACK_SHOP_TITLE");
            popup.btnClose = GateTemplate.CloseButton(card);
            // The same button serves the pointer and the close key, so both go through
            // OnCloseScreen.
            popup.keyCloseButton = popup.btnClose;
            popup.packs = IAPPanelTemplates.Build(card, new Vector2(1400, 780));
            // The panel is 140 less in height than the card and sits 50 below its centre, which
            // leaves most of the spare room at the top for the title.
            popup.packs.GetComponent<RectTransform>()!.At(new Vector2(0.5f), new Vector2(0, -50), new Vector2(1400, 780));
        }

        public static void BuildRewardPack(GameObject root)
        {
            var popup = PopupTemplates.Frame<PopupRewardPack>(root, PopupName.RewardPack, out var rt, out _);
            var card = UIFactory.Panel(rt, "Panel", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 30, 4);
            card.rectTransform.At(new Vector2(0.5f), Vector2.Zero, new Vector2(1200, 680));
            var heading = UIFactory.Label(card, "", 48, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(1000, 70));
            heading.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(1000, 70));
            heading.fontStyle = TextStyle.Bold;
            heading.Keyed("PACK_RECEIVED");
            var packs = IAPManager.Instance;
            // The panels are made once, when the template is built, from the rewards IAPManager
            // gives at that time. If there is no manager yet, no panel is made, and every pack
            // then closes as soon as it is shown.
            foreach (IAPType type in Enum.GetValues<IAPType>())
            {
                var icons = packs?.RewardIcons(type) ?? new List<string>();
                // Skipping empty packs is what makes the lookup in OnShowScreen fail and close the
                // card for them.
                if (icons.Count == 0) continue;
                popup.panels[type] = Panel(card, type, icons).gameObject;
            }
            var blade = UIFactory.Element("Upgraded Blade", card, new Vector2(150, 150));
            blade.At(new Vector2(0.5f, 1), new Vector2(0, -420), new Vector2(150, 150));
            popup.icon = blade.gameObject.AddComponent<UIItemIcon>();
            popup.icon.raycastTarget = false;
            // Starts hidden; OnShowScreen turns it on when a sprite is given.
            blade.gameObject.SetActive(false);
            popup.btnOk = PopupTemplates.ActionButton(card, "OK", "BTN_OK", UITheme.Accent, UITheme.AccentEdge, new Vector2(0, 60), new Vector2(360, 104), 40);
            // OK is both the main and the close key's button, so either key ends in OnCloseScreen.
            popup.keyMainButton = popup.btnOk;
            popup.keyCloseButton = popup.btnOk;
        }

        /// <summary>A pack's part of the card: its banner name and one cell per reward icon.</summary>
        private static RectTransform Panel(Image card, IAPType type, List<string> icons)
        {
            var (fill, edge) = PackTemplates.Accent(type);
            var body = UIFactory.Element("Reward " + type, card, Vector2.Zero);
            body.Stretch(0, 0, 0, 0);
            var banner = UIFactory.Panel(body, "Banner", Vector2.Zero, fill, edge, 22, 3);
            banner.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(900, 100));
            banner.raycastTarget = false;
            var name = UIFactory.FillLabel(banner, "", 44, UITheme.Light, TextAnchor.MiddleCenter, 8);
            name.fontStyle = TextStyle.Bold;
            // The enum member's name is part of the text key, for example PACK_BossHunter, so
            // renaming a member also needs its language entry renamed.
            name.Keyed("PACK_" + type);
            var row = PackTemplates.RewardRow(body, new Vector2(0, -300), new Vector2(1000, 150));
            // Icons beyond RewardCells are left out, which keeps the row to its fixed number of
            // cells.
            foreach (var sprite in icons.Take(PackTemplates.RewardCells))
            {
                var cell = PackTemplates.RewardCell(row);
                cell.icon?.SetIcon(sprite);
                // RewardIcons gives sprites without amounts, so the cell's number is blanked.
                if (cell.txtNumber is not null) cell.txtNumber.text = "";
            }
            // Built hidden, so that OnShowScreen can turn on the one panel it needs.
            body.gameObject.SetActive(false);
            return body;
        }
    }
}
