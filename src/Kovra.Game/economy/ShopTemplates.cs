/*
 * Builds the shop popup in code. Register files Build with Resources under the popup folder, and
 * Build then turns the root object it is given into the hub: a frame, a parchment sheet, a strip
 * of four tabs and one panel for each tab. Each panel method adds its own component first, then
 * makes cards through the shared helpers and stores their labels, icons and buttons in component
 * fields. Tabs, panels and cards are matched by position in their lists, so the order of creation
 * matters. Many labels start empty, and no click listener is added here; the code only makes and
 * wires objects.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Localization;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The shop hub's look: a parchment sheet with a strip of four slate tabs, and under it the chosen panel: the
    /// packs' word, the gem packs and gold offers, the item shop's cards with their boost bars, and the material
    /// stall's cards with its restock buttons. Market green is the screen's accent.
    /// </summary>
    public static class ShopTemplates
    {
        public const string Path = "PopupShopAll";
        /// <summary>
        /// Material cards fill two rows of four. Of the nine item cards only seven get a place in
        /// the grid, since ItemShop puts two of them out of view. The gold offers fill a single row
        /// of three.
        /// </summary>
        public const int MaterialCells = 8, ItemCells = 9, GoldCells = 3;
        /// <summary>
        /// The position in this array is the tab's index: Build pairs entry i with panel i, and Tab
        /// uses the entry for both the object's name and its label. Reordering the keys without
        /// reordering the panels in Build would put a label over the wrong panel.
        /// </summary>
        public static readonly string[] TabKeys = { "SHOP_TAB_PACKS", "SHOP_TAB_GEMGOLD", "SHOP_TAB_ITEM", "SHOP_TAB_MATERIAL" };

        /// <summary>
        /// Register works from Path, not from this list, so an entry added here alone registers no
        /// template.
        /// </summary>
        public static readonly IReadOnlyList<(PopupName name, string path)> Paths = new[] { (PopupName.ShopAll, Path) };

        private static readonly Vector2 Centre = new(0.5f);
        private static readonly Color Market = new(74, 150, 100), MarketEdge = new(34, 84, 52);
        private static readonly Color Card = new(238, 220, 184), CardEdge = new(170, 132, 88);
        private static readonly Color Gem = new(36, 112, 132), GemEdge = new(16, 60, 74);
        private static readonly Color Gold = new(226, 170, 50), GoldEdge = new(140, 96, 20);
        /// <summary>
        /// Alpha 170 of 255 is about two thirds opaque, so a shaded card stays visible underneath.
        /// The count-down and lock shades share this colour.
        /// </summary>
        private static readonly Color Shade = new(40, 30, 24, 170);

        public static void Register()
        {
            // The check makes repeated calls harmless: a second call finds the template registered
            // and leaves it alone. Build is passed as a delegate and does not run here.
            if (!Resources.IsTemplateRegistered(PopupManager.TemplateFolder + Path)) Resources.RegisterTemplate(PopupManager.TemplateFolder + Path, Build);
        }

        public static void Build(GameObject root)
        {
            // Frame creates the hub component and also hands back the rect that the sheet hangs
            // from and the dim element behind it.
            var hub = PopupTemplates.Frame<PopupShopAll>(root, PopupName.ShopAll, out var rt, out var dim);
            dim.interactable = false;
            var sheet = UIFactory.Panel(rt, "Sheet", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 34, 5);
            sheet.rectTransform.At(Centre, new Vector2(0, -30), new Vector2(1760, 960));
            hub.btnClose = InventoryTemplates.TitleAndClose(sheet, "SHOP_TITLE");
            // The title bar's button fills both close fields, so the hub has one close button, not
            // two to keep in step.
            hub.keyCloseButton = hub.btnClose;

            var strip = sheet.gameObject.AddComponent<TabGroup>();
            // Tab indexes start at 0, so -1 matches none of the tabs added below.
            strip.tabDefault = -1;
            strip.nameG = TabKeys;
            hub.tabGroup = strip;
            var subtitle = Label(sheet, "", 34, UITheme.AccentEdge, new Vector2(-60, -130), new Vector2(560, 60), TextAnchor.MiddleRight, new Vector2(1, 1));
            strip.title = subtitle;

            var body = UIFactory.Element("Body", sheet, Vector2.Zero);
            // The 200 units kept free at the top hold the tab strip: the tabs are centred 130
            // below the sheet's top edge and are 84 high, so they reach down to 172. On the 1760
            // by 960 sheet this leaves 1680 by 724 for the panels.
            body.Stretch(40, 40, 200, 36);
            // The order must follow TabKeys: packs, gems and gold, items, materials. The elements
            // are evaluated from left to right, so the panels also become children of the body in
            // this order.
            var panels = new PanelBase[]
            {
                PacksPanel(body), GoldGem(body), ItemShop(body), MaterialShop(body),
            };
            for (int i = 0; i < panels.Length; i++)
            {
                // The hub's list and the strip's list are filled in the same pass, so one index
                // means the same panel in both. The panel goes into the TabData beside the button
                // made for that index.
                hub.panelBases.Add(panels[i]);
                strip.tabDatas.Add(new TabData(Tab(sheet, strip, i), panels[i]));
            }
        }

        // ---- parts --------------------------------------------------------------------------------------

        private static Text Label(Component parent, string text, float size, Color colour, Vector2 at, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, Vector2? anchor = null)
        {
            // The anchor is nullable because a Vector2 such as Centre is no compile-time constant
            // and can't be a default value; null therefore stands for the centre. The box is given
            // to the factory and again to the placement, so both use one size.
            var t = UIFactory.Label(parent, text, size, colour, align, box);
            t.rectTransform.At(anchor ?? Centre, at, box);
            // Labels lie on top of cards and buttons. With raycasts off, a tap on the words goes
            // through to what lies below.
            t.raycastTarget = false;
            return t;
        }

        /// <summary>
        /// Tabs are 280 wide at a step of 300, which leaves gaps of 20. Index 3 starts at 60 + 3 ×
        /// 300 = 960 and ends at 1240.
        /// </summary>
        private static TabButton Tab(Image sheet, TabGroup strip, int index) =>
            TabFace(sheet, "Tab " + TabKeys[index], index, TabKeys[index], new Vector2(60 + index * 300, -130), new Vector2(280, 84),
                UITheme.SlateLight, UITheme.SlateEdge, UITheme.Light, 32);

        /// <summary>A tab's face: its button (bound to its strip when the hub is made), the selected look and its label.</summary>
        private static TabButton TabFace(Component parent, string name, int index, string key, Vector2 at, Vector2 size, Color fill, Color edge, Color ink, float fontSize)
        {
            var face = UIFactory.Panel(parent, name, Vector2.Zero, fill, edge, 20, 3);
            face.rectTransform.At(new Vector2(0, 1), at, size);
            // With the pivot at the middle of the left side, the x passed in is the tab's left
            // edge and the y its centre line. The callers' steps and widths rely on this.
            face.rectTransform.pivot = new Vector2(0, 0.5f);
            var button = face.gameObject.AddComponent<Button>();
            button.targetGraphic = face;
            button.colors = UITheme.ButtonColors;
            var tab = face.gameObject.AddComponent<TabButton>();
            tab.index = index;
            // The selected look is a green panel stretched over the whole face, with raycasts off
            // so that the face's button still gets the tap. It starts hidden, and the tab keeps it
            // as onView so that it can be switched without repainting the face.
            var on = UIFactory.Panel(face, "Selected", Vector2.Zero, Market, MarketEdge, 20, 4);
            on.rectTransform.Stretch();
            on.raycastTarget = false;
            on.gameObject.SetActive(false);
            tab.onView = on.gameObject;
            var label = UIFactory.FillLabel(face, "", fontSize, ink, TextAnchor.MiddleCenter, 8).Keyed(key);
            label.fontStyle = TextStyle.Bold;
            label.raycastTarget = false;
            return tab;
        }

        /// <summary>
        /// Gives the caller two handles on one object: the rect, to hang children from, and the
        /// typed panel, whose fields the caller fills. The component exists before any child, so
        /// children can be given references to it.
        /// </summary>
        private static RectTransform PanelRoot<T>(RectTransform body, string name, out T panel) where T : PanelBase, new()
        {
            var rt = UIFactory.Element(name, body, Vector2.Zero);
            rt.Stretch();
            panel = rt.gameObject.AddComponent<T>();
            return rt;
        }

        /// <summary>A card: its face, the icon on a medallion, the name and the quantity.</summary>
        private static Image CardFace(RectTransform parent, string name, Vector2 at, Vector2 size, out UIItemIcon icon, out Text title, out Text quantity)
        {
            var face = UIFactory.Panel(parent, name, Vector2.Zero, Card, CardEdge, 24, 3);
            face.rectTransform.At(new Vector2(0, 1), at, size);
            // The top left pivot makes the position the card's corner, which is what GridAt
            // returns. Another pivot would shift whole grids by part of a card.
            face.rectTransform.pivot = new Vector2(0, 1);
            var medal = UIFactory.Panel(face, "Medal", Vector2.Zero, new Color(252, 240, 210), CardEdge, 60, 3);
            // The medal is 104 by 104, so the ellipse comes out as a circle; unequal sides would
            // flatten it.
            medal.shape = ImageShape.Ellipse;
            medal.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(104, 104));
            var iconRt = UIFactory.Element("Icon", medal, new Vector2(80, 80));
            iconRt.At(Centre, Vector2.Zero, new Vector2(80, 80));
            icon = iconRt.gameObject.AddComponent<UIItemIcon>();
            // The name's box follows the card's width less 20, so a 380 wide card gives it 360 and
            // a 480 wide one 460. The other parts have fixed sizes.
            title = Label(face, "", 30, UITheme.Ink, new Vector2(0, -134), new Vector2(size.X - 20, 44), TextAnchor.MiddleCenter, new Vector2(0.5f, 1));
            title.fontStyle = TextStyle.Bold;
            quantity = Label(face, "", 28, UITheme.Ink, new Vector2(-20, -40), new Vector2(120, 40), TextAnchor.MiddleRight, new Vector2(1, 1));
            quantity.fontStyle = TextStyle.Bold;
            return face;
        }

        /// <summary>A price button: currency icon and price.</summary>
        private static Button PriceButton(Image face, Color fill, Color edge, out UIItemIcon currency, out Text price, float width = 220)
        {
            var b = UIFactory.Button(face, "", new Vector2(width, 70), fill, UITheme.Light, 32);
            b.name = "Buy";
            b.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(width, 66));
            // The factory call takes a fill and a text colour but no edge, so the outline is set
            // afterwards, and only when the button's graphic is an Image.
            if (b.targetGraphic is Image img) img.outlineColor = edge;
            var iconRt = UIFactory.Element("Currency", b, new Vector2(46, 46));
            iconRt.At(new Vector2(0, 0.5f), new Vector2(38, 0), new Vector2(46, 46));
            currency = iconRt.gameObject.AddComponent<UIItemIcon>();
            currency.raycastTarget = false;
            // Finds the label the factory put in the button, even if it is inactive. The `!`
            // states that there is one: a factory button without a Text child would fail on the
            // next line. The caption was passed as empty, so the price is blank until it is set
            // through this reference.
            price = b.GetComponentInChildren<Text>(true)!;
            // The inset of 64 keeps the price clear of the currency icon at the button's left end.
            price.rectTransform.Stretch(64, 10, 0, 0);
            price.fontStyle = TextStyle.Bold;
            return b;
        }

        /// <summary>
        /// Turns a running index into a card's place, row by row from the top left; y is negative
        /// because it runs down from the top edge. With 4 columns, 380 by 296 cells, a gap of 20
        /// and a top of 100, index 5 is column 1, row 1: x = 50 + 400 = 450 and y = -(100 + 316) =
        /// -416. The row relies on integer division, and columns must not be zero.
        /// </summary>
        internal static Vector2 GridAt(int i, int columns, Vector2 cell, float gap, float top) =>
            new(50 + (i % columns) * (cell.X + gap), -(top + (i / columns) * (cell.Y + gap)));

        // ---- packs ---------------------------------------------------------------------------------------

        /// <summary>The offer packs' panel with its three sub-tabs (common, character, support).</summary>
        private static PanelBase PacksPanel(RectTransform body) => IAPPanelTemplates.Build(body, new Vector2(1420, 740));

        // ---- gems and gold -------------------------------------------------------------------------------

        /// <summary>The daily gifts the gold tab offers, in their order along its bottom row.</summary>
        public static readonly DailyGiftType[] Gifts =
        {
            DailyGiftType.GoldFree, DailyGiftType.GoldAds, DailyGiftType.GemFree, DailyGiftType.GemAds,
            DailyGiftType.MaterialFree, DailyGiftType.MaterialAds,
        };

        private static PanelBase GoldGem(RectTransform body)
        {
            // The panel holds a second, smaller tab group that switches between two sub-panels,
            // gems and gold. Both cover the same area, with 100 units left free above them for the
            // inner tabs.
            var rt = PanelRoot<GoldGemPanel>(body, "Gems and Gold", out var panel);
            var inner = rt.gameObject.AddComponent<TabGroup>();
            inner.tabDefault = -1;
            inner.nameG = new[] { "EXCHANGE_GEM_TITLE", "EXCHANGE_GOLD_TITLE" };
            // Must come before the gem packs are made, because each pack is handed this shop.
            panel.gemExchangeShop = rt.gameObject.AddComponent<GemExchangeShop>();

            var gems = UIFactory.Element("Gems", rt, Vector2.Zero);
            gems.Stretch(0, 0, 100, 0);
            var gemsPanel = gems.gameObject.AddComponent<PanelBase>();
            var cell = new Vector2(500, 250);
            // Two rows of three. Index 4 lands in column 1, row 1, at x = 50 + 540 = 590 and y =
            // -(40 + 290) = -330. GemPack reads GemsOfPack at each index, so that table needs at
            // least six entries.
            for (int i = 0; i < 6; i++) panel.gemItems.Add(GemPack(gems, i, GridAt(i, 3, cell, 40, 40), cell, panel.gemExchangeShop));

            var gold = UIFactory.Element("Gold", rt, Vector2.Zero);
            gold.Stretch(0, 0, 100, 0);
            var goldPanel = gold.gameObject.AddComponent<PanelBase>();
            var goldCell = new Vector2(480, 380);
            // The extra 30 brings the row nearer the middle: the offers run from 80 to 80 + 2 ×
            // 530 + 480 = 1620 in a body 1680 wide. They end 400 below the top, just above the
            // gifts at 408.
            for (int i = 0; i < GoldCells; i++) panel.coinItems.Add(GoldOffer(gold, i, GridAt(i, 3, goldCell, 50, 20) + new Vector2(30, 0), goldCell));
            // the six daily gifts in a row under the gold offers: gold, gems and materials, each free or for an advert
            for (int i = 0; i < Gifts.Length; i++)
            {
                // The gifts are children of the gold sub-panel, so they are hidden along with it.
                // The step is 240, which puts the sixth at 154 + 5 × 240 = 1354; a longer Gifts
                // array would need a smaller step.
                var gift = FreeGiftTemplates.Gift(gold, Gifts[i], new Vector2(0, 1), new Vector2(154 + i * 240, -408));
                gift.transform.localScale = new Vector3(0.75f, 0.75f, 1);
            }
            // Gems and gold lie over each other, so one has to start hidden; the gems stay active.
            gold.gameObject.SetActive(false);

            // The position in tabDatas, the index given to InnerTab and the entry in nameG must
            // agree. The tabs hang from the panel's root and not from a sub-panel, so they stay in
            // view when the sub-panels are switched.
            inner.tabDatas.Add(new TabData(InnerTab(rt, inner, 0, "EXCHANGE_GEM_TITLE"), gemsPanel));
            inner.tabDatas.Add(new TabData(InnerTab(rt, inner, 1, "EXCHANGE_GOLD_TITLE"), goldPanel));
            return panel;
        }

        /// <summary>One gem pack's card: its amount, name and price line; a tap asks <paramref name="shop"/> for the pack.</summary>
        internal static GameObject GemPack(RectTransform parent, int i, Vector2 at, Vector2 cell, GemExchangeShop? shop)
        {
            var face = UIFactory.Panel(parent, "Gem Pack " + (i + 1), Vector2.Zero, Card, CardEdge, 24, 3);
            face.rectTransform.At(new Vector2(0, 1), at, cell);
            var pack = face.gameObject.AddComponent<IAPItem>();
            // Counts on from Gem1, so the enum must hold the gem packs as consecutive values in
            // the order of GemsOfPack. For i = 2 the card gets Gem1 + 2, the amount at index 2 and
            // the name key PACK_Gem3, as the keys count from one.
            pack.IAPType = (IAPType)((int)IAPType.Gem1 + i);
            pack.quantity = GemExchangeShop.GemsOfPack[i];
            pack.iapShop = shop;
            // The button sits on the card's own face, so the whole card can be tapped; the price
            // line below is a plain label.
            var b = face.gameObject.AddComponent<Button>();
            b.name = "Buy Gem Pack " + (i + 1);
            b.targetGraphic = face;
            b.colors = UITheme.ButtonColors;
            pack.button = b;
            // The icon grows with the pack, by 12 a step: 100 for the first and 160 for the sixth.
            var iconRt = UIFactory.Element("Icon", face, new Vector2(100 + i * 12, 100 + i * 12));
            iconRt.At(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(100 + i * 12, 100 + i * 12));
            var icon = iconRt.gameObject.AddComponent<UIItemIcon>();
            icon.SetIcon("gem:#40C8E0:#1C5A64");
            icon.raycastTarget = false;
            pack.txtName = Label(face, "", 46, Gem, new Vector2(100, 24), new Vector2(260, 70), TextAnchor.MiddleLeft);
            pack.txtName.fontStyle = TextStyle.Bold;
            Label(face, "", 28, UITheme.Ink, new Vector2(100, -36), new Vector2(260, 44), TextAnchor.MiddleLeft).Keyed("PACK_Gem" + (i + 1));
            // the pack's price in money, on its button's line
            pack.txtBtn = Label(face, "", 34, UITheme.AccentEdge, new Vector2(100, -88), new Vector2(260, 50), TextAnchor.MiddleLeft);
            pack.txtBtn.fontStyle = TextStyle.Bold;
            return face.gameObject;
        }

        /// <summary>One gold offer's card: the gold on a medallion and its price in gems.</summary>
        internal static ItemExchange GoldOffer(RectTransform parent, int i, Vector2 at, Vector2 cell)
        {
            // The quantity is discarded because an offer has no field for it here; its label is
            // still on the card, with empty text.
            var face = CardFace(parent, "Gold Offer " + (i + 1), at, cell, out var icon, out var title, out _);
            var offer = face.gameObject.AddComponent<ItemExchange>();
            // The index picks only the object's name and this icon: a single coin for the first
            // offer, a stack for the later ones.
            icon.SetIcon(i == 0 ? "coin:#F2C230:#6C5715" : "coin-stack:#F2C230:#6C5715");
            offer.iconItem = icon;
            offer.txtItemName = title;
            title.fontSize = 44;
            title.color = GoldEdge;
            offer.btnBuy = PriceButton(face, Gem, GemEdge, out var currency, out var price);
            currency.SetIcon("gem:#40C8E0:#1C5A64");
            offer.iconCurrency = currency;
            offer.txtPrice = price;
            return offer;
        }

        /// <summary>
        /// Same face as the main tabs, with smaller measures: 300 wide at a step of 330, so the
        /// first spans 20 to 320 and the second 350 to 650.
        /// </summary>
        internal static TabButton InnerTab(RectTransform rt, TabGroup group, int index, string key) =>
            TabFace(rt, "Inner Tab " + key, index, key, new Vector2(20 + index * 330, -40), new Vector2(300, 70), UITheme.ParchmentDeep, CardEdge, UITheme.Ink, 30);

        // ---- item shop -----------------------------------------------------------------------------------

        private static PanelBase ItemShop(RectTransform body)
        {
            var rt = PanelRoot<ItemExchangePanel>(body, "Item Shop", out var panel);
            var boosts = UIFactory.Element("Boosts", rt, Vector2.Zero);
            boosts.At(new Vector2(0, 1), new Vector2(50, -40), new Vector2(1000, 60));
            boosts.pivot = new Vector2(0, 0.5f);
            var widget = boosts.gameObject.AddComponent<UIBoostCoin>();
            widget.boostX2 = BoostBar(boosts, 0, "x2");
            widget.boostX3 = BoostBar(boosts, 1, "x3");
            widget.boostX4 = BoostBar(boosts, 2, "x4");

            var cell = new Vector2(380, 296);
            // Counts grid places apart from the item index, so that the two hidden rows leave no
            // gap.
            int shown = 0;
            for (int i = 0; i < ItemCells; i++)
            {
                // the two rows the shop never shows get no room in the grid
                bool neverShown = i is 1 or 8;
                // The counter moves on only for shown cards. Item 2 takes place 1 at (450, -90),
                // and item 7 takes place 6 at (850, -406). Items 1 and 8 are put far off to the
                // left.
                var at = neverShown ? new Vector2(-4000, 0) : GridAt(shown++, 4, cell, 20, 90);
                var c = ItemCell(rt, i, at, cell);
                // Hidden cards are added too, which keeps a card's position in the list equal to
                // its item index.
                panel.items.Add(c);
            }
            return panel;
        }

        /// <summary>One item shop card: the row's icon, name and quantity, its buy button and its count-down shade.</summary>
        internal static UIIESItem ItemCell(RectTransform parent, int i, Vector2 at, Vector2 cell)
        {
            var face = CardFace(parent, "Item " + i, at, cell, out var icon, out var title, out var quantity);
            var c = face.gameObject.AddComponent<UIIESItem>();
            c.icon = icon;
            c.txtName = title;
            c.txtQuantity = quantity;
            var b = PriceButton(face, Gem, GemEdge, out var currency, out var price);
            var buy = b.gameObject.AddComponent<UIIESBtnBuy>();
            buy.btn = b;
            buy.txtPrice = price;
            buy.btnBuyIcon = currency;
            // The icon's name comes from the buy component itself, so this has to follow
            // AddComponent.
            currency.SetIcon(buy.gemIcon);
            c.btnBuy = buy;
            // The shade covers the whole card, price button included, and starts hidden below. It
            // has no edge and repeats the card's corner value of 24 so that it matches the face.
            var timer = UIFactory.Panel(face, "Count-down", Vector2.Zero, Shade, Color.Transparent, 24, 0);
            timer.rectTransform.Stretch();
            var t = timer.gameObject.AddComponent<UIIESTimerPanel>();
            t.txtTimerCountdown = Label(timer, "", 40, UITheme.Light, new Vector2(0, -30), new Vector2(360, 60));
            t.txtTimerCountdown.fontStyle = TextStyle.Bold;
            timer.gameObject.SetActive(false);
            c.panelTimer = t;
            // Card and buy button share one timer panel, so both act on the same count-down.
            buy.panelTimer = t;
            return c;
        }

        private static UIItemBoostCoin BoostBar(RectTransform row, int i, string label)
        {
            // Bars are 300 wide at a step of 330. The third starts at 660 and ends at 960, within
            // the row's 1000.
            var back = UIFactory.Panel(row, "Boost " + label, Vector2.Zero, UITheme.SlateEdge, UITheme.SlateEdge, 14, 2);
            back.rectTransform.At(new Vector2(0, 0.5f), new Vector2(i * 330, 0), new Vector2(300, 50));
            back.rectTransform.pivot = new Vector2(0, 0.5f);
            var fill = UIFactory.Panel(back, "Fill", Vector2.Zero, Gold, GoldEdge, 12, 0);
            fill.rectTransform.Stretch(4, 4, 4, 4);
            // A filled image is cut off along its fill direction and not resized, so the bar can
            // shorten while its rect keeps the inset of 4 on each side.
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Horizontal;
            Label(back, label, 30, UITheme.Light, Vector2.Zero, new Vector2(300, 50)).fontStyle = TextStyle.Bold;
            var bar = back.gameObject.AddComponent<UIItemBoostCoin>();
            bar.fillBar = fill;
            return bar;
        }

        // ---- material shop -------------------------------------------------------------------------------

        private static PanelBase MaterialShop(RectTransform body)
        {
            var rt = PanelRoot<MaterialShopPanel>(body, "Material Shop", out var panel);
            panel.txtTimeLeft = StockClock(rt, new Vector2(0, 1), new Vector2(260, -40));
            // The price is read from the new panel and written into the caption once; a later
            // change of resetPrice does not by itself alter this text.
            panel.btnReset = GemRestock(rt, new Vector2(-380, -40), panel.resetPrice);
            panel.btnResetAds = Restock(rt, new Vector2(-120, -40), "scroll:#E8D8A8:#68614B", "", Market, MarketEdge);
            // The advert button is made with an empty caption because its words come from a
            // localization key, while the gem button shows a plain number.
            if (panel.btnResetAds.GetComponentInChildren<Text>(true) is { } adsLabel) adsLabel.Keyed("SHOP_RESTOCK_ADS");

            var cell = new Vector2(380, 296);
            for (int i = 0; i < MaterialCells; i++)
            {
                // The top of 100 leaves room for the clock and the restock buttons. Two rows end
                // at 100 + 2 × 296 + 20 = 712, inside the body's 724, so a third row would not
                // fit.
                var c = MaterialCell(rt, i, GridAt(i, 4, cell, 20, 100), cell);
                panel.items.Add(c);
            }
            return panel;
        }

        /// <summary>One material stall card: the material, its quantity, its gold price and its flame lock shade.</summary>
        internal static UIASItem MaterialCell(RectTransform parent, int i, Vector2 at, Vector2 cell)
        {
            var face = CardFace(parent, "Material " + i, at, cell, out var icon, out var title, out var quantity);
            var c = face.gameObject.AddComponent<UIASItem>();
            c.background = face;
            c.icon = icon;
            c.txtName = title;
            c.txtQuantity = quantity;
            c.btnBuy = PriceButton(face, Gold, GoldEdge, out var coin, out var price);
            coin.SetIcon("coin:#F2C230:#6C5715");
            // Kept as a game object and not as an icon, so the coin can be switched on and off as
            // a whole.
            c.coinIcon = coin.gameObject;
            c.txtPrice = price;
            var lockShade = UIFactory.Panel(face, "Lock", Vector2.Zero, Shade, Color.Transparent, 24, 0);
            lockShade.rectTransform.Stretch();
            Padlock(lockShade, new Vector2(0, 60));
            // the flames still needed stand where the price button is (hidden while locked), under the item's name
            Label(lockShade, "", 28, UITheme.Light, new Vector2(0, -52), new Vector2(340, 36)).Keyed("SHOP_FLAMES_NEEDED");
            c.txtLockFlame = Label(lockShade, "", 40, UITheme.Light, new Vector2(0, -100), new Vector2(300, 52));
            c.txtLockFlame.fontStyle = TextStyle.Bold;
            // Unlike the item card's count-down, this shade is left active here; the card holds it
            // in panelLock, through which it can be hidden.
            c.panelLock = lockShade.gameObject;
            return c;
        }

        /// <summary>The stall's clock: "new stock in" and the time left.</summary>
        internal static Text StockClock(RectTransform parent, Vector2 anchor, Vector2 at)
        {
            var clock = UIFactory.Panel(parent, "Clock", Vector2.Zero, UITheme.ParchmentDeep, CardEdge, 18, 3);
            clock.rectTransform.At(anchor, at, new Vector2(420, 64));
            clock.raycastTarget = false;
            Label(clock, "", 28, UITheme.Ink, new Vector2(-60, 0), new Vector2(280, 60), TextAnchor.MiddleLeft).Keyed("SHOP_NEW_STOCK_IN");
            // Only this label is returned, because the caption beside it is fixed by its key.
            // Within the 420 wide plate the caption spans -200 to 80 from the centre and the time
            // 80 to 200, so they meet without overlapping.
            var left = Label(clock, "", 34, UITheme.AccentEdge, new Vector2(140, 0), new Vector2(120, 60));
            left.fontStyle = TextStyle.Bold;
            return left;
        }

        /// <summary>The stall's new-stock button for gems.</summary>
        internal static Button GemRestock(RectTransform parent, Vector2 at, int price) => Restock(parent, at, "gem:#40C8E0:#1C5A64", price.ToString(), Gem, GemEdge);

        private static void Padlock(Image parent, Vector2 at)
        {
            // A transparent fill with an outline of 9 turns the ellipse into a ring. It spans 9
            // below to 61 above the given point, and the body, made after it, reaches 32 above, so
            // 29 units of the ring show as the shackle.
            var shackle = UIFactory.Panel(parent, "Shackle", Vector2.Zero, Color.Transparent, new Color(210, 210, 216), 30, 9);
            shackle.shape = ImageShape.Ellipse;
            shackle.rectTransform.At(Centre, at + new Vector2(0, 26), new Vector2(60, 70));
            shackle.raycastTarget = false;
            var body = UIFactory.Panel(parent, "Padlock", Vector2.Zero, new Color(210, 210, 216), new Color(70, 70, 80), 10, 3);
            body.rectTransform.At(Centre, at, new Vector2(84, 64));
            body.raycastTarget = false;
        }

        private static Button Restock(RectTransform rt, Vector2 at, string icon, string text, Color fill, Color edge)
        {
            var b = UIFactory.Button(rt, text, new Vector2(240, 70), fill, UITheme.Light, 30);
            // Anchored to the top right corner, so callers pass a negative x to move the button
            // inwards.
            b.rectTransform.At(new Vector2(1, 1), at, new Vector2(240, 70));
            if (b.targetGraphic is Image img) img.outlineColor = edge;
            var iconRt = UIFactory.Element("Icon", b, new Vector2(44, 44));
            iconRt.At(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(44, 44));
            var art = iconRt.gameObject.AddComponent<UIItemIcon>();
            art.SetIcon(icon);
            art.raycastTarget = false;
            // The factory's label is restyled only if there is one, and it keeps the text passed
            // in. As on the price buttons, the left inset leaves room for the icon.
            if (b.GetComponentInChildren<Text>(true) is { } label)
            {
                label.rectTransform.Stretch(64, 10, 0, 0);
                label.fontStyle = TextStyle.Bold;
            }
            return b;
        }
    }
}
