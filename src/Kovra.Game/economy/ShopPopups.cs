/*
 * Runs three shop screens, the material stall, the item shop and the gold and gem exchange, and
 * builds their looks from the cards in ShopTemplates. ShopPopupTemplates registers one builder per
 * screen, which creates the popup component and fills its public fields. OnInitScreen then binds
 * buttons and cells once, a show fills the cells and attaches listeners or timers, and
 * OnCloseScreen detaches them before it runs the caller's callback. The fields must therefore be
 * set before the first OnInitScreen, and what a show attaches has to be released on close.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>Closes a shop popup through the manager (so its layer forgets it), or on its own without one.</summary>
    internal static class ShopPopupClose
    {
        public static void Close(BasePopup popup)
        {
            // A popup that the manager does not list as showing is closed directly, even when a
            // manager exists, so its own OnCloseScreen still runs its clean-up and callback.
            if (PopupManager.Instance is { } popups && popups.IsPopupShowing(popup.currentScreen)) popups.OnCloseScreen(popup.currentScreen);
            else popup.OnCloseScreen();
        }
    }

    /// <summary>
    /// The material stall on its own screen: the hour's stock with every slot open, the count-down and a new stock
    /// for gems. The cells are the stall tab's own. Opened by name; only its showcase opens it.
    /// </summary>
    public class PopupAdventureShop : BasePopup
    {
        public class Param
        {
            public Action? Callback;
        }

        public Text? txtTimeLeft;
        public List<UIASItem> items = new();
        public Button? btnReset, btnClose;
        public int resetPrice;
        [NonSerializedField] public Param? _param;

        private bool _bound;
        private readonly StallWatch _watch = new();

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            // Listeners add up, so a second initialisation without this flag would run the
            // handlers twice for one click.
            if (_bound) return;
            _bound = true;
            btnReset?.onClick.AddListener(OnBtnResetClick);
            btnClose?.onClick.AddListener(() => ShopPopupClose.Close(this));
            foreach (var cell in items) cell.Init(null);
        }

        public override void OnShowScreen() => Show(null);
        public override void OnShowScreen(object arg) => Show(arg as Param);

        private void Show(Param? p)
        {
            base.OnShowScreen();
            _param = p;
            BlockMultyClick();
            ResetShop();
            ShowTimeLeft();
            // The stock and clock are drawn once directly, so the screen is filled before the
            // watch makes any call. Detach in OnCloseScreen is the counterpart and must stay
            // paired with this.
            _watch.Attach(ResetShop, ShowTimeLeft);
        }

        /// <summary>Fills every cell from the stock, none locked; cells beyond a short stock stay hidden.</summary>
        public void ResetShop()
        {
            // Without a manager the stock counts as empty, so every cell is hidden and nothing
            // throws.
            var stock = AdventureShopManager.Instance?.ListShopItem ?? new List<ShopItemData>();
            ShopPanels.Fill(items, stock, (cell, row, i) => cell.Setup(row, i, 0));
        }

        public void ShowTimeLeft()
        {
            if (txtTimeLeft is not null && AdventureShopManager.Instance is { } shop) txtTimeLeft.text = KovraUtils.ParseTimeSpanToMMSS(shop.TimeLeftToReset);
        }

        public void OnBtnResetClick()
        {
            if (OnClick) return;
            BlockMultyClick();
            // A false result is reported as too few gems. On success nothing is refilled here;
            // ResetShop, which Show also gave to the watch, is the method that redraws the cells.
            if (!MaterialShopPanel.BuyRestock(resetPrice)) ShopNotices.NotEnoughGems();
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            // The callback is taken out and _param cleared before it runs. A callback that opens
            // this screen again can then set a new _param without losing it, and a second close
            // finds no callback to repeat. The other two popups close in the same order.
            var cb = _param?.Callback;
            _param = null;
            _watch.Detach();
            ShopPanels.Run(cb, this);
        }
    }

    /// <summary>
    /// The item shop on its own screen: the shop's rows as cards on a two-page grid turned with arrows. The cards are
    /// the item tab's own, without a panel over them. Opened by name; only its showcase opens it.
    /// </summary>
    public class PopupItemExchangeShop : BasePopup
    {
        public class Param
        {
            public Action? Callback;
        }

        public List<UIIESItem> items = new();
        public RectTransform? content, scrollView;
        public Vector2 startPos = new(-499, 0);
        public int itemCount, column;
        public float widthOfGridItem = 243, widthSpaceOfGridItem = 134;
        public Vector2 boundOf2Page, boundOf2PageSizeDelta;
        public Button? leftArrow, rightArrow, btnClose;
        [NonSerializedField] public Param? _param;

        private bool _bound;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            if (_bound) return;
            _bound = true;
            // With the default sizes a page is 3 * (243 + 134) = 1131 wide, and the boundary
            // between the pages lies at x = -499 - 1131 = -1630. Both are worked out once, so
            // later changes to startPos or the widths do not reach them.
            float page = 3 * (widthOfGridItem + widthSpaceOfGridItem);
            boundOf2Page = new Vector2(startPos.X - page, startPos.Y);
            boundOf2PageSizeDelta = new Vector2(page, 800);
            foreach (var cell in items) cell.Init(null);
            leftArrow?.onClick.AddListener(() => OnArrowClick(0));
            rightArrow?.onClick.AddListener(() => OnArrowClick(1));
            btnClose?.onClick.AddListener(() => ShopPopupClose.Close(this));
        }

        public override void OnShowScreen() => Show(null);
        public override void OnShowScreen(object arg) => Show(arg as Param);

        private void Show(Param? p)
        {
            base.OnShowScreen();
            _param = p;
            ResetShop();
            // Attached after the cells are filled, and for hidden cells too; OnCloseScreen
            // detaches over the same list, so the calls stay paired.
            foreach (var cell in items) cell.PanelTimer?.Attach();
        }

        /// <summary>Fills the cards, goes to the first page and sizes the grid two cards a column.</summary>
        public void ResetShop()
        {
            var shop = ItemExchangeShopManager.Instance;
            // The rows are ensured before the list is read, as the cards are filled from whatever
            // it holds at that moment.
            shop?.EnsureRows();
            var rows = shop?.ListShopItemExchange ?? new List<ShopItemExchangeData>();
            ShopPanels.Fill(items, rows, (cell, row, i) => cell.Setup(row, i));
            itemCount = items.Count(c => c.gameObject.activeSelf);
            // Rounds up, so an odd last card gets a column of its own. Seven cards make 4 columns
            // and a width of 377 * 4 - 134 = 1374, more than a page, so an arrow shows. Six make 3
            // columns and 997, and no arrow. With no cards the width is -134, which also counts as
            // less than a page.
            column = (itemCount + 1) / 2;
            if (content is not null)
            {
                // Position and width are set before UpdateArrow, which decides from these two
                // values alone.
                content.anchoredPosition = startPos;
                content.sizeDelta = new Vector2((widthOfGridItem + widthSpaceOfGridItem) * column - widthSpaceOfGridItem, content.sizeDelta.Y);
            }
            UpdateArrow();
        }

        /// <summary>On the first page the right arrow shows, on the second the left; a grid of one page shows neither.</summary>
        public void UpdateArrow()
        {
            if (content is null) return;
            float x = content.anchoredPosition.X;
            // The content moves left to show the second page, so a smaller x means further on. At
            // exactly the boundary neither branch runs and the arrows keep their state.
            if (x < boundOf2Page.X) { leftArrow?.gameObject.SetActive(true); rightArrow?.gameObject.SetActive(false); }
            else if (x > boundOf2Page.X) { leftArrow?.gameObject.SetActive(false); rightArrow?.gameObject.SetActive(true); }
            // Comes last because it overrides the choice above: a grid narrower than a page has
            // nowhere to turn.
            if (content.sizeDelta.X < boundOf2PageSizeDelta.X)
            {
                leftArrow?.gameObject.SetActive(false);
                rightArrow?.gameObject.SetActive(false);
            }
        }

        public void OnArrowClick(int direction)
        {
            if (OnClick || content is null) return;
            BlockMultyClick();
            // One unit past the boundary gives x = -1631, which UpdateArrow's strict comparison
            // takes as the second page; -1630 itself would leave the arrows unchanged. Any
            // direction other than 0 leads here, and 0 goes back to startPos.
            content.anchoredPosition = direction != 0 ? boundOf2Page - Vector2.One : startPos;
            UpdateArrow();
        }

        /// <summary>Back to the first page with the backpack cards hidden.</summary>
        public void DisableAllBackPackItem()
        {
            // Uses the arrow's own handler, so this page turn obeys the same OnClick guard as a
            // press and starts the same block. Hiding the backpack cards does not depend on it.
            OnArrowClick(0);
            ItemExchangePanel.HideBackpacks(items);
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            foreach (var cell in items) cell.PanelTimer?.Detach();
            var cb = _param?.Callback;
            _param = null;
            ShopPanels.Run(cb, this);
        }
    }

    /// <summary>
    /// Gold for gems and the gem packs on their own screen: tab 0 the gold offers, tab 1 the six gem packs. The cards
    /// are the gems and gold tab's own. Opened by name; only its showcase opens it.
    /// </summary>
    public class PopupExchange : BasePopup
    {
        public class Param
        {
            public Action? Callback;
            /// <summary>0 gold, 1 gems.</summary>
            public int TabDefault;
        }

        public List<ItemExchange> coinItems = new();
        public List<ItemExchange> gemItems = new();
        public List<ItemExchange> Items = new();
        public GemExchangeShop? gemExchangeShop;
        public Button? btnClose;
        [NonSerializedField] public Param? _param;
        [NonSerializedField] public TabGroup? _tabGroup;

        private bool _bound;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            if (_bound) return;
            _bound = true;
            ItemExchange.FillGoldOffers(coinItems);
            // The tab group is searched for among the children, inactive ones included, and the
            // builder puts it on the body. Without one, the tab calls on it are skipped.
            _tabGroup = GetComponentInChildren<TabGroup>(true);
            _tabGroup?.Init(OnTabChange);
            PopupShopAll.BindTabs(_tabGroup);
            btnClose?.onClick.AddListener(() => ShopPopupClose.Close(this));
        }

        // the pack listener is held only while the screen shows, so a pack taken on the hub is never granted twice
        public override void OnShowScreen()
        {
            base.OnShowScreen();
            gemExchangeShop?.Init();
            _param = null;
            _tabGroup?.SetlectDefault(0);
        }

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen();
            gemExchangeShop?.Init();
            // An argument of another type, or null, becomes a fresh Param: the gold tab and no
            // callback.
            _param = arg as Param ?? new Param();
            _tabGroup?.SetlectDefault(_param.TabDefault);
        }

        public void OnTabChange(int tab)
        {
            // Gold offers get their status refreshed whenever their tab is chosen; the gem tab
            // needs no work here.
            if (tab != 0) return;
            foreach (var cell in coinItems) cell.UpdateStatus();
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            // Matches the Init in both show methods and comes before the callback, so the pack
            // listener is already given up when the caller's code runs.
            gemExchangeShop?.Release();
            var cb = _param?.Callback;
            _param = null;
            ShopPanels.Run(cb, this);
        }
    }

    /// <summary>The looks of the three shop screens opened by name, made of the shop hub's own cards.</summary>
    public static class ShopPopupTemplates
    {
        public const string AdventureShopPath = "PopupAdventureShop", ItemExchangeShopPath = "PopupItemExchangeShop", ExchangePath = "PopupExchange";
        public const int StallResetPrice = 2;

        public static readonly IReadOnlyList<(PopupName name, string path)> Paths = new[]
        {
            (PopupName.AdventureShop, AdventureShopPath), (PopupName.ItemExchangeShop, ItemExchangeShopPath), (PopupName.Exchange, ExchangePath),
        };

        public static void Register()
        {
            Reg(AdventureShopPath, BuildAdventureShop);
            Reg(ItemExchangeShopPath, BuildItemExchangeShop);
            Reg(ExchangePath, BuildExchange);
        }

        private static void Reg(string path, Action<GameObject> build)
        {
            // The first registration of a path wins, so calling Register again has no effect.
            if (!Resources.IsTemplateRegistered(PopupManager.TemplateFolder + path)) Resources.RegisterTemplate(PopupManager.TemplateFolder + path, build);
        }

        private static Image Sheet<T>(GameObject root, PopupName name, string titleKey, Vector2 size, out T popup) where T : BasePopup, new()
        {
            popup = PopupTemplates.Frame<T>(root, name, out var rt, out _);
            popup.enableGoldGemUI = true;
            var sheet = UIFactory.Panel(rt, "Sheet", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 34, 5);
            sheet.rectTransform.At(new Vector2(0.5f), new Vector2(0, -30), size);
            var close = InventoryTemplates.TitleAndClose(sheet, titleKey);
            popup.keyCloseButton = close;
            // Each popup type declares its own btnClose, which the base type does not offer here,
            // so it is set by type. A further popup built with Sheet needs its own case, or its
            // btnClose stays null and its close listener is not bound.
            switch (popup)
            {
                case PopupAdventureShop a: a.btnClose = close; break;
                case PopupItemExchangeShop i: i.btnClose = close; break;
                case PopupExchange e: e.btnClose = close; break;
            }
            return sheet;
        }

        private static RectTransform Body(Image sheet)
        {
            var body = UIFactory.Element("Body", sheet, Vector2.Zero);
            // The wide top margin keeps the title and close button clear. On a sheet of 1700 by
            // 900 the body measures 1620 by 714, which the grids below have to fit.
            body.Stretch(40, 40, 150, 36);
            return body;
        }

        public static void BuildAdventureShop(GameObject root)
        {
            var sheet = Sheet<PopupAdventureShop>(root, PopupName.AdventureShop, "SHOP_TAB_MATERIAL", new Vector2(1700, 900), out var popup);
            var body = Body(sheet);
            // Set before the restock button is made, because the button is built with this price.
            // OnBtnResetClick pays from the same field, so the two agree.
            popup.resetPrice = StallResetPrice;
            popup.txtTimeLeft = ShopTemplates.StockClock(body, new Vector2(0, 1), new Vector2(260, -40));
            popup.btnReset = ShopTemplates.GemRestock(body, new Vector2(-140, -40), popup.resetPrice);
            popup.listButtonControl.Add(popup.btnReset);
            if (popup.btnClose is not null) popup.listButtonControl.Add(popup.btnClose);
            var cell = new Vector2(380, 296);
            for (int i = 0; i < ShopTemplates.MaterialCells; i++)
                popup.items.Add(ShopTemplates.MaterialCell(body, i, ShopTemplates.GridAt(i, 4, cell, 20, 100), cell));
            // Relies on MaterialCells being at least 1; an empty list would throw here.
            popup.keyMainButton = popup.items[0].btnBuy;
        }

        public static void BuildItemExchangeShop(GameObject root)
        {
            var sheet = Sheet<PopupItemExchangeShop>(root, PopupName.ItemExchangeShop, "SHOP_TAB_ITEM", new Vector2(1700, 900), out var popup);
            var body = Body(sheet);
            // a page is three columns of two cards; the content's first page starts at the window's left edge
            float step = popup.widthOfGridItem + popup.widthSpaceOfGridItem;
            // A card is 243 + 100 = 343 wide and columns are 377 apart, leaving a gap of 34. Three
            // columns end at 2 * 377 + 343 = 1097, which is the window's width.
            var cell = new Vector2(popup.widthOfGridItem + 100, 296);
            float pageWidth = 2 * step + cell.X;
            var view = UIFactory.Element("Pages", body, Vector2.Zero);
            view.At(new Vector2(0.5f), new Vector2(0, -10), new Vector2(pageWidth, 660));
            view.gameObject.AddComponent<RectMask>();
            popup.scrollView = view;
            var content = UIFactory.Element("Content", view, Vector2.Zero);
            // The anchor lies 499 / 1097 of the way across, 499 units from the window's left edge,
            // so startPos.X = -499 brings the content's left edge back to 0. On the second page x
            // = -1631 puts it at -1132, and the fourth column, at 3 * 377 = 1131, lands at the
            // edge. ResetShop later replaces the width and keeps the height of 640.
            content.At(new Vector2(-popup.startPos.X / pageWidth, 1), popup.startPos, new Vector2(1131, 640));
            // With the pivot at the top left, a new width extends the content to the right and the
            // first column stays where it is.
            content.pivot = new Vector2(0, 1);
            popup.content = content;
            for (int i = 0; i < ShopTemplates.ItemCells; i++)
            {
                // Cards run down a column before moving right: index 5 goes to column 2, row 1, at
                // (754, -326). ResetShop counts columns by the same rule of two cards each.
                var c = ShopTemplates.ItemCell(content, i, new Vector2((i / 2) * step, -(i % 2) * (cell.Y + 30)), cell);
                popup.items.Add(c);
            }
            popup.leftArrow = Arrow(body, "Previous Page", "<", new Vector2(0, 0.5f), new Vector2(44, 0));
            popup.rightArrow = Arrow(body, "Next Page", ">", new Vector2(1, 0.5f), new Vector2(-44, 0));
            if (popup.btnClose is not null) popup.listButtonControl.Add(popup.btnClose);
        }

        private static Button Arrow(RectTransform body, string name, string face, Vector2 anchor, Vector2 at)
        {
            var b = UIFactory.Button(body, face, new Vector2(80, 120), UITheme.SlateLight, UITheme.Light, 56);
            b.name = name;
            b.rectTransform.At(anchor, at, new Vector2(80, 120));
            return b;
        }

        public static void BuildExchange(GameObject root)
        {
            var sheet = Sheet<PopupExchange>(root, PopupName.Exchange, "SHOP_TAB_GEMGOLD", new Vector2(1700, 900), out var popup);
            var body = Body(sheet);
            var strip = body.gameObject.AddComponent<TabGroup>();
            strip.tabDefault = -1;
            strip.nameG = new[] { "EXCHANGE_GOLD_TITLE", "EXCHANGE_GEM_TITLE" };
            // Has to exist before the gem packs are built, since each pack is given this
            // component.
            popup.gemExchangeShop = body.gameObject.AddComponent<GemExchangeShop>();

            var gold = UIFactory.Element("Gold", body, Vector2.Zero);
            gold.Stretch(0, 0, 100, 0);
            var goldPanel = gold.gameObject.AddComponent<PanelBase>();
            var goldCell = new Vector2(480, 380);
            for (int i = 0; i < ShopTemplates.GoldCells; i++)
                popup.coinItems.Add(ShopTemplates.GoldOffer(gold, i, ShopTemplates.GridAt(i, 3, goldCell, 50, 20) + new Vector2(30, 0), goldCell));

            var gems = UIFactory.Element("Gems", body, Vector2.Zero);
            gems.Stretch(0, 0, 100, 0);
            var gemsPanel = gems.gameObject.AddComponent<PanelBase>();
            var cell = new Vector2(500, 250);
            for (int i = 0; i < 6; i++) ShopTemplates.GemPack(gems, i, ShopTemplates.GridAt(i, 3, cell, 40, 40), cell, popup.gemExchangeShop);
            // Leaves the gold panel as the visible one until a tab is selected.
            gems.gameObject.SetActive(false);

            // The position in tabDatas is the tab's number: OnTabChange tests 0 for gold, and
            // Param.TabDefault counts the same way. Order here, the index given to InnerTab and
            // the order in nameG have to change together.
            strip.tabDatas.Add(new TabData(ShopTemplates.InnerTab(body, strip, 0, "EXCHANGE_GOLD_TITLE"), goldPanel));
            strip.tabDatas.Add(new TabData(ShopTemplates.InnerTab(body, strip, 1, "EXCHANGE_GEM_TITLE"), gemsPanel));
        }
    }
}
