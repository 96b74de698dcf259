using System.Diagnostics.CodeAnalysis;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>The four panels of the shop hub; the value is the panel's and its tab's index.</summary>
    public enum ShopTab
    {
        Packs = 0,
        GemGold = 1,
        Item = 2,
        Materias = 3,
    }

    /// <summary>
    /// The one shop screen: a tab strip over four panels (offer packs, gems and gold, the item shop, the material
    /// shop). Openers choose the panel and its sub-tab with <see cref="Param"/>; an open hub is switched with
    /// <see cref="ShowPanel"/>. A panel that refuses to open (a shop still locked) stays closed.
    /// </summary>
    public class PopupShopAll : BasePopup
    {
        /// <summary>Which panel to open and what to run on closing; left unset it opens the packs on their first tab.</summary>
        public class Param
        {
            /// <summary>Runs when the hub closes.</summary>
            public Action? CallBack;
            /// <summary>The opened panel's own tab: the pack tab, or 0 gems and 1 gold; the other panels ignore it.</summary>
            public int TabDefault;
            public ShopTab ShopTab;
        }

        /// <summary>
        /// Opens the shop on its gems tab, <paramref name="onClose"/> running when it closes; false when no shop
        /// opened (the caller brings its own offer back then).
        /// </summary>
        public static bool OpenGems(Action? onClose)
        {
            var popups = PopupManager.Instance;
            if (popups is null) return false;
            popups.OnShowScreen(PopupName.ShopAll, new Param { ShopTab = ShopTab.GemGold, TabDefault = 0, CallBack = onClose }, ParentPopup.Default);
            return popups.IsPopupShowing(PopupName.ShopAll);
        }

        public List<PanelBase> panelBases = new();
        public TabGroup? tabGroup;
        public Button? btnClose;
        [NonSerializedField] public Param? _param;

        private bool _bound;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            if (_bound) return;
            _bound = true;
            btnClose?.onClick.AddListener(OnCloseClick);
            BindTabs(tabGroup);
            foreach (var panel in panelBases)
            {
                if (panel is null) continue;
                WidgetGuard.Run(() => panel.OnInitScreen(this), panel);
                panel.gameObject.SetActive(false);
            }
        }

        /// <summary>Each tab's button selects its tab of this copy's strip.</summary>
        public static void BindTabs(TabGroup? strip)
        {
            if (strip is null) return;
            for (int i = 0; i < strip.tabDatas.Count; i++)
            {
                int index = i;
                strip.tabDatas[i]?.TabButton?.GetComponent<Button>()?.onClick.AddListener(() => strip.OnTabSelected(index, true));
            }
        }

        private void OnCloseClick()
        {
            var popups = PopupManager.Instance;
            if (popups is not null) popups.OnCloseScreen(PopupName.ShopAll);
            else OnCloseScreen();
        }

        public override void OnShowScreen()
        {
            base.OnShowScreen();
            _param = null;
            Select(ShopTab.Packs, 0);
        }

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen();
            _param = arg as Param ?? new Param();
            Select(_param.ShopTab, _param.TabDefault);
        }

        /// <summary>Switches the open hub to a panel and its sub-tab.</summary>
        public void ShowPanel(ShopTab tab, int subTab) => Select(tab, subTab);

        /// <summary>The panel now showing, if any.</summary>
        public PanelBase? CurrentPanel =>
            tabGroup is { currentTabSelect: >= 0 } g && g.currentTabSelect < panelBases.Count ? panelBases[g.currentTabSelect] : null;

        private void Select(ShopTab tab, int subTab)
        {
            int index = (int)tab;
            if (tabGroup is null || index < 0 || index >= panelBases.Count) return;
            tabGroup.OnTabSelected(index, true);
            if (tabGroup.currentTabSelect != index)
            {
                // The panel refused (its notice says why): it stays closed. A hub with nothing open shows the packs.
                panelBases[index].gameObject.SetActive(false);
                if (tabGroup.currentTabSelect < 0 && index != (int)ShopTab.Packs) Select(ShopTab.Packs, 0);
                return;
            }
            var panel = panelBases[index];
            switch (tab)
            {
                case ShopTab.Packs: WidgetGuard.Run(() => panel.OnShowScreen((object)subTab), panel); break;
                case ShopTab.GemGold: WidgetGuard.Run(() => panel.OnShowScreen(new GoldGemPanel.Param { TabDefault = subTab }), panel); break;
                default: WidgetGuard.Run(panel.OnShowScreen, panel); break;
            }
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            foreach (var panel in panelBases)
                if (panel is not null) WidgetGuard.Run(panel.OnCloseScreen, panel);
            var cb = _param?.CallBack;
            _param = null;
            ShopPanels.Run(cb, this);
        }

        /// <summary>Enter presses the current panel's first usable buy button.</summary>
        public override Button? MainKeyButton()
        {
            if (CurrentPanel is { } panel)
                foreach (var b in panel.GetComponentsInChildren<Button>(false))
                    if (b.isActiveAndEnabled && b.IsInteractable() && b.name.StartsWith("Buy", StringComparison.Ordinal)) return b;
            return base.MainKeyButton();
        }
    }

    /// <summary>The shops' shared answers: the "not enough" notices that lead to the gem or gold tab, and a full bag.</summary>
    public static class ShopNotices
    {
        /// <summary>The gems (0) or gold (1) tab of the hub: the open hub switches, else it opens there.</summary>
        public static void OpenGemGold(int subTab)
        {
            var popups = PopupManager.Instance;
            if (popups is null) return;
            if (popups.IsPopupShowing(PopupName.ShopAll) && popups.GetPopup(PopupName.ShopAll)?.GetComponent<PopupShopAll>() is { } hub)
                hub.ShowPanel(ShopTab.GemGold, subTab);
            else popups.OnShowScreen(PopupName.ShopAll, new PopupShopAll.Param { ShopTab = ShopTab.GemGold, TabDefault = subTab }, ParentPopup.Default);
        }

        public static void NotEnoughGold() => YesNo("WarningNotEnoughtGold", () => OpenGemGold(1));

        public static void NotEnoughGems(Action? yes = null) => YesNo("WarningNotEnoughtGem", yes ?? (() => OpenGemGold(0)));

        private static void YesNo(string key, Action yes) =>
            PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
            {
                NoticeType = NoticeType.YesNo,
                Content = LanguageUtils.GetLanguageValue(key),
                CallBack = yes,
            }, ParentPopup.Hight);

        /// <summary>A bag without room: a notice whose button opens the bag.</summary>
        public static void FullBag(string key) =>
            PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
            {
                NoticeType = NoticeType.LinkTo,
                Content = LanguageUtils.GetLanguageValue(key),
                CallBack = () => PopupManager.Instance?.OnShowScreen(PopupName.Inventory, ParentPopup.Default),
            }, ParentPopup.Hight);

        /// <summary>A plain notice without an action.</summary>
        public static void Tell(string key) =>
            PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
            {
                NoticeType = NoticeType.LinkTo,
                Content = LanguageUtils.GetLanguageValue(key),
            }, ParentPopup.Hight);

        /// <summary>The item and material shops open once the sixth stage of the first zone is finished.</summary>
        public static bool ShopsOpen()
        {
            if (PlayerData.PlayerMapInfo?.MapFinishCheck(new MapInfo(MapType.Suburban, 6)) == true) return true;
            HomeController.LockedNotice(HomeController.StageFirst(MapType.Suburban, 6));
            return false;
        }

        /// <summary>The reward dialog over the shop, closing only itself.</summary>
        public static void ShowReward(string? icon, int number, ItemType type = ItemType.None, Action? closed = null) =>
            PopupManager.Instance?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
            {
                PopupType = PopupGetItem.PopupGetItemType.Default,
                Sprite = icon,
                Number = number,
                ItemType = type,
                CloseAllPopupWhenDone = false,
                callback = closed,
            }, ParentPopup.Hight);
    }

    /// <summary>What the shop panels share: the cards' show cascade and the closing callback.</summary>
    public static class ShopPanels
    {
        /// <summary>After <paramref name="lead"/> seconds, each shown card's show effect starts 0.1 s after the one before (real time).</summary>
        public static TweenHandle Cascade(EngineObject owner, float lead, IEnumerable<GameObject> cards)
        {
            var seq = Tweens.Sequence().Gap(lead);
            foreach (var card in cards)
            {
                if (!card.activeInHierarchy) continue;
                var c = card;
                seq.Gap(0.1f).ThenCall(() => { if (!c.IsDestroyed) c.GetComponent<AppearanceEffect>()?.StartEffect(false); });
            }
            return seq.InRealTime().Bind(owner);
        }

        /// <summary>
        /// Fills a shop tab's cells from its rows in order, hides the cells beyond the last row, brings the list back to
        /// its top and plays the cards' show cascade after <paramref name="lead"/> seconds (replacing one still playing).
        /// </summary>
        public static void FillCells<TCell, TRow>(EngineObject owner, ScrollRect? scroll, IReadOnlyList<TCell> cells, IReadOnlyList<TRow> rows,
            Action<TCell, TRow, int> setup, float lead, ref TweenHandle cascade) where TCell : Component
        {
            if (scroll is not null) scroll.normalizedPosition = Vector2.Zero;
            Fill(cells, rows, setup);
            cascade.Kill();
            cascade = Cascade(owner, lead, cells.Select(c => c.gameObject));
        }

        /// <summary>Sets cell i up from row i and hides the cells beyond the last row.</summary>
        public static void Fill<TCell, TRow>(IReadOnlyList<TCell> cells, IReadOnlyList<TRow> rows, Action<TCell, TRow, int> setup) where TCell : Component
        {
            for (int i = 0; i < cells.Count; i++)
            {
                if (i < rows.Count) setup(cells[i], rows[i], i);
                else cells[i].gameObject.SetActive(false);
            }
        }

        /// <summary>
        /// The first step of every purchase: the player's purse and bag (when both are loaded) and enough of
        /// <paramref name="currency"/> for <paramref name="price"/>. Short of it the player is told, with the way to
        /// the gems and gold tab, and nothing is taken.
        /// </summary>
        public static bool ReadyToBuy(ResourceType currency, int price, [NotNullWhen(true)] out PlayerProp? purse, [NotNullWhen(true)] out PlayerInventory? bag)
        {
            purse = PlayerData.PlayerProp;
            bag = PlayerData.Inventory;
            if (purse is null || bag is null) return false;
            bool gems = currency == ResourceType.Gem;
            if ((gems ? purse.Gem : purse.Gold) >= price) return true;
            if (gems) ShopNotices.NotEnoughGems();
            else ShopNotices.NotEnoughGold();
            return false;
        }

        /// <summary>Runs a closing callback, logging rather than passing on what it throws.</summary>
        public static void Run(Action? callback, EngineObject context)
        {
            if (callback is null) return;
            try { callback(); } catch (Exception e) { Log.Exception(e, context); }
        }
    }
}
