/*
 * Builds the inventory popup and its slot cells in code and wires their controllers to the objects
 * they drive. Register hands the builders to Resources under template paths. BuildPopup then makes
 * the frame, tabs, grid, button bars, details card and drag image, storing references in
 * PopupInventory, the scroll controller and the description controller, while BuildCell does the
 * same for one slot. No state is kept between builds. Many parts that depend on play start
 * inactive, and child order matters because later siblings draw over earlier ones.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Localization;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The look of the bag: a parchment sheet with a slate title ribbon; tabs above a grid of seven columns of
    /// rounded slots; the details on a deeper parchment card at the right; the sort, sell and skin buttons under the
    /// grid, swapped for the sale's question while selling. Cells are built from their own template.
    /// </summary>
    public static class InventoryTemplates
    {
        /// <summary>
        /// A bare name without a folder: Register puts PopupManager.TemplateFolder in front of it,
        /// whereas CellPath below already carries its folder and is registered as it stands.
        /// </summary>
        public const string PopupPath = "PopupInventory";
        /// <summary>
        /// Built from the controller's own constant, so renaming the template there moves this
        /// registration with it.
        /// </summary>
        public const string CellPath = "UI/" + InventoryScrollController.CellTemplate;
        public const int Columns = 7;
        /// <summary>
        /// The grid's cell size, the root size of each cell and the drag image all use CellSize, so
        /// the three stay equal when it changes. The width of the grid's backing panel is also
        /// computed from these values.
        /// </summary>
        public const float CellSize = 138f, CellGap = 12f;

        /// <summary>
        /// Pairs each popup name with its bare path. Both entries have a matching registration in
        /// Register, the second through SkinChangeTemplates, so a new entry needs a builder
        /// registered as well.
        /// </summary>
        public static readonly IReadOnlyList<(PopupName name, string path)> Paths = new[]
        {
            (PopupName.Inventory, PopupPath),
            (PopupName.SkinChange, SkinChangeTemplates.Path),
        };

        /// <summary>
        /// Not for slots alone: SlotFill also fills the icon well of the details card, and SlotEdge
        /// outlines the grid back, that card and the well.
        /// </summary>
        private static readonly Color SlotFill = new(226, 203, 160), SlotEdge = new(170, 132, 88);
        private static readonly Color LockedFill = new(150, 134, 112), LockedEdge = new(110, 94, 74);
        /// <summary>
        /// Highlight is the outline of a selected slot; the green pair colours both the skin button
        /// and the use button.
        /// </summary>
        private static readonly Color Highlight = new(255, 200, 60), Green = new(70, 150, 90), GreenEdge = new(30, 80, 44);

        /// <summary>The tabs: the localised name key and the icon of each filter, in filter order.</summary>
        private static readonly (string key, string icon)[] Tabs =
        {
            ("INVENTORY_ALL", "runestone:#C8A070:#5A4028"),
            ("INVENTORY_WEAPONS", "shuriken:#8A8F98:#3E4044"),
            ("INVENTORY_CONSUMABLES", "flask:#EE7070:#6B3232"),
            ("INVENTORY_GREASES", "jar:#6BBF3A:#30551A"),
            ("INVENTORY_MATERIALS", "flower:#F28A2E:#6C3E14"),
        };

        /// <summary>
        /// Registers builders only; no object is created by this call. It can be repeated, since
        /// Add skips a path that is already taken.
        /// </summary>
        public static void Register()
        {
            Add(PopupManager.TemplateFolder + PopupPath, BuildPopup);
            Add(CellPath, BuildCell);
            SkinChangeTemplates.Register();
        }

        /// <summary>
        /// The first registration of a path wins: a later builder for the same path is dropped
        /// silently, so a template registered beforehand stays in place.
        /// </summary>
        private static void Add(string path, Action<GameObject> build)
        {
            if (!Resources.IsTemplateRegistered(path)) Resources.RegisterTemplate(path, build);
        }

        /// <summary>
        /// Fills an empty root with the whole popup. PopupTemplates.Frame supplies the
        /// PopupInventory component whose fields are set below; the scroll controller is created
        /// midway and gets its drag image only at the end, once that exists.
        /// </summary>
        public static void BuildPopup(GameObject root)
        {
            var p = PopupTemplates.Frame<PopupInventory>(root, PopupName.Inventory, out var rt, out var overlay);
            // With the overlay not interactable, the exit wired here is the close button, stored
            // both as btnClose and as keyCloseButton.
            overlay.interactable = false;
            var panel = UIFactory.Panel(rt, "Panel", new Vector2(1780, 980), UITheme.Parchment, UITheme.ParchmentEdge, 34, 5);
            panel.rectTransform.At(new Vector2(0.5f), new Vector2(0, -10), new Vector2(1780, 980));

            p.btnClose = TitleAndClose(panel, "INVENTORY_TITLE");
            p.keyCloseButton = p.btnClose;

            // tabs
            var tabs = UIFactory.Element("Filters", panel, Vector2.Zero);
            tabs.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -70), new Vector2(1100, 96));
            tabs.gameObject.AddComponent<FilterHandle>();
            var row = tabs.gameObject.AddComponent<HorizontalLayoutGroup>();
            row.spacing = 14;
            // The layout group leaves width and height to the tabs, so each keeps its own size and
            // only the position is arranged. Five tabs of 100 with four gaps of 14 take 556 of the
            // 1100 units, which leaves room for a tab to grow.
            row.childControlWidth = false;
            row.childControlHeight = false;
            row.childAlignment = TextAnchor.MiddleLeft;
            // Tabs are added in array order, so filterItems[i] belongs to Tabs[i]: index 1 is
            // weapons, for example. Reordering the array changes which filter an index stands for.
            for (int i = 0; i < Tabs.Length; i++) p.filterItems.Add(Tab(tabs, Tabs[i].key, Tabs[i].icon));

            // grid
            var gridBack = UIFactory.Panel(panel, "Grid Back", Vector2.Zero, UITheme.ParchmentDeep, SlotEdge, 22, 3);
            // The width is exactly seven cells, six gaps and 40 for the side insets of the grid
            // inside: 7 * 138 + 6 * 12 + 40 = 1078. Changing the 20-unit insets below means
            // changing the 40 too, or the columns no longer fit exactly.
            gridBack.rectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -180),
                new Vector2(Columns * CellSize + (Columns - 1) * CellGap + 40, 620));
            var gridRt = UIFactory.Element("Grid", gridBack, Vector2.Zero);
            gridRt.Stretch(20, 20, 16, 16);
            var grid = gridRt.gameObject.AddComponent<GridView>();
            grid.columns = Columns;
            grid.cellSize = new Vector2(CellSize);
            grid.spacing = new Vector2(CellGap);
            // An invisible image gives the grid a surface for the pointer, so the gaps between
            // cells respond as well as the cells.
            var hit = gridRt.gameObject.AddComponent<Image>();
            hit.color = Color.Transparent;
            var scroll = UIFactory.Element("Scroll", panel, Vector2.Zero).gameObject.AddComponent<InventoryScrollController>();
            scroll.mLoopGridView = grid;
            scroll.mContainerTrans = grid.content;
            p.scrollController = scroll;

            // bars under the grid
            var bar = UIFactory.Element("Panel Button", panel, Vector2.Zero);
            // Buttons are 260 wide and placed at 0, 290 and 580, which leaves 30 between them.
            bar.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 40), new Vector2(1100, 110));
            p.btnSort = BarButton(bar, "SORT", UITheme.Slate, UITheme.SlateEdge, 0);
            p.btnSell = BarButton(bar, "SELL", UITheme.Accent, UITheme.AccentEdge, 290);
            p.btnSkin = BarButton(bar, "SKIN", Green, GreenEdge, 580);
            p.panelBtn = bar.gameObject;

            // Occupies the same rectangle as the button bar, position and size alike, so the two
            // must not be visible together. The bar starts shown and the question hidden; move or
            // resize both at once.
            var question = UIFactory.Element("Panel Question", panel, Vector2.Zero);
            question.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 40), new Vector2(1100, 110));
            var hint = UIFactory.Label(question, "", 34, UITheme.Ink, TextAnchor.MiddleLeft, new Vector2(520, 100));
            hint.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(520, 100));
            hint.Keyed("SELL_HINT");
            p.btnOk = BarButton(question, "BTN_OK", UITheme.Accent, UITheme.AccentEdge, 560);
            p.btnCancel = BarButton(question, "BTN_CANCEL", UITheme.Slate, UITheme.SlateEdge, 830);
            question.gameObject.SetActive(false);
            p.panelQuestion = question.gameObject;
            // Gathers the action buttons of both bars in one list; the close button, the tabs and
            // the buttons of the details card are not in it.
            p.listButtonControl.AddRange(new[] { p.btnSort, p.btnSell, p.btnSkin, p.btnOk, p.btnCancel });

            p.descriptionPanel = Details(panel);

            // the drag image floats above everything in the popup
            var drag = UIFactory.Element("Item Drag", rt, new Vector2(CellSize, CellSize));
            drag.At(new Vector2(0.5f), Vector2.Zero, new Vector2(CellSize, CellSize));
            var dragIcon = drag.gameObject.AddComponent<UIItemIcon>();
            // The image must not take pointer hits, or it would cover the slot beneath it while an
            // item is being dragged.
            dragIcon.raycastTarget = false;
            var itemDrag = drag.gameObject.AddComponent<UIItemDrag>();
            itemDrag._image = dragIcon;
            itemDrag._rectTransform = drag;
            scroll.itemDrag = itemDrag;
        }

        /// <summary>The slate title ribbon over a sheet's top edge and the round close button in its corner.</summary>
        public static Button TitleAndClose(Image panel, string titleKey)
        {
            // The ribbon's offset of 10 lifts it past the sheet's top edge. Its label starts empty
            // and takes its text from the key.
            var ribbon = UIFactory.Panel(panel, "Title", new Vector2(560, 92), UITheme.Slate, UITheme.SlateEdge, 24, 4);
            ribbon.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, 10), new Vector2(560, 92));
            ribbon.raycastTarget = false;
            UIFactory.FillLabel(ribbon, "", 50, UITheme.Light, TextAnchor.MiddleCenter, 6).Keyed(titleKey).fontStyle = TextStyle.Bold;

            var close = UIFactory.Panel(panel, "Button Close", new Vector2(92, 92), UITheme.Slate, UITheme.Parchment, 46, 4);
            close.shape = ImageShape.Ellipse;
            close.rectTransform.At(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(92, 92));
            UIFactory.FillLabel(close, "✕", 46, UITheme.Light, TextAnchor.MiddleCenter, 0).fontStyle = TextStyle.Bold;
            // No click handler is attached here: the caller receives the button and has to store
            // or wire it, as BuildPopup does with btnClose.
            var button = close.gameObject.AddComponent<Button>();
            button.targetGraphic = close;
            button.colors = UITheme.ButtonColors;
            return button;
        }

        /// <summary>
        /// Makes one filter button in its compact form, icon only. The selected frame and the name
        /// are built too but start inactive, and FilterItem gets references to them all.
        /// </summary>
        private static FilterItem Tab(RectTransform row, string key, string iconString)
        {
            var face = UIFactory.Panel(row, "Filter " + key, new Vector2(100, 80), UITheme.SlateLight, UITheme.SlateEdge, 20, 3);
            var tab = face.gameObject.AddComponent<FilterItem>();
            // Repeats the size given to the face above; keep the two equal so that the stored
            // default matches how the tab first appears.
            tab.itemSizeDefault = new Vector2(100, 80);
            tab.filterItem = face.rectTransform;
            // Created before the icon and the label so that both draw on top of it; added later,
            // it would cover them.
            var frame = UIFactory.Panel(face, "Selected", Vector2.Zero, UITheme.Accent, UITheme.AccentEdge, 20, 4);
            frame.rectTransform.Stretch();
            frame.raycastTarget = false;
            frame.gameObject.SetActive(false);
            tab.filterSelect = frame;
            var icon = UIFactory.Element("Icon", face, new Vector2(60, 60));
            icon.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(60, 60));
            var art = icon.gameObject.AddComponent<UIItemIcon>();
            art.SetIcon(iconString);
            art.raycastTarget = false;
            tab.filterImg = art;
            var label = UIFactory.Label(face, "", 32, UITheme.Light, TextAnchor.MiddleLeft, new Vector2(300, 60));
            // The name starts at 90 in a face 100 wide, just past the icon, which spans 20 to 80.
            // It therefore fits only once the tab is wider than its default, which is why it
            // starts hidden.
            label.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(300, 60));
            label.fontStyle = TextStyle.Bold;
            label.overflow = TextOverflow.Overflow;
            label.Keyed(key);
            label.gameObject.SetActive(false);
            tab.filterName = label;
            tab.btn = face.gameObject.AddComponent<UIButtonNotScale>();
            tab.btn.targetGraphic = face;
            tab.btn.colors = UITheme.ButtonColors;
            return tab;
        }

        /// <summary>
        /// Makes a 260 by 100 button whose left edge lies x units from the bar's left side, centred
        /// vertically. The outline and the localised label are applied only if the button has an
        /// Image as target graphic and a Text child; otherwise that styling is skipped.
        /// </summary>
        private static Button BarButton(RectTransform bar, string key, Color fill, Color edge, float x)
        {
            var b = UIFactory.Button(bar, key, new Vector2(260, 100), fill, UITheme.Light, 38);
            b.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(260, 100));
            if (b.targetGraphic is Image img) img.outlineColor = edge;
            if (b.GetComponentInChildren<Text>(true) is { } label) { label.Keyed(key); label.fontStyle = TextStyle.Bold; }
            return b;
        }

        /// <summary>
        /// Puts the controller on an outer holder and everything visible on a card inside it.
        /// Hiding the card through d.panel thus leaves the controller's own object active, so it
        /// can show the card again.
        /// </summary>
        private static DescriptionPanelController Details(Image panel)
        {
            var holder = UIFactory.Element("Description", panel, Vector2.Zero);
            holder.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -120), new Vector2(560, 820));
            var d = holder.gameObject.AddComponent<DescriptionPanelController>();
            var card = UIFactory.Panel(holder, "Panel", Vector2.Zero, UITheme.ParchmentDeep, SlotEdge, 26, 3);
            card.rectTransform.Stretch();
            d.panel = card.gameObject;

            var well = UIFactory.Panel(card, "Icon Well", new Vector2(200, 200), SlotFill, SlotEdge, 30, 3);
            // Offsets run down from the card's top and depend on the heights above: the well ends
            // at 40 + 200 = 240 before the name at 260, the name at 324 before the count at 330,
            // and the count at 380 before the description at 400. Making one taller means moving
            // those below it.
            well.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(200, 200));
            well.raycastTarget = false;
            var icon = UIFactory.Element("Icon", well, Vector2.Zero);
            icon.Stretch(24, 24, 24, 24);
            d.item = icon.gameObject.AddComponent<UIItemIcon>();
            d.item.raycastTarget = false;
            d.itemQuantity = UIFactory.Label(well, "∞", 44, UITheme.Ink, TextAnchor.LowerRight, new Vector2(200, 60));
            d.itemQuantity.rectTransform.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-10, 4), new Vector2(200, 60));

            d.itemName = UIFactory.Label(card, "", 44, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(520, 64));
            d.itemName.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(520, 64));
            d.itemName.fontStyle = TextStyle.Bold;
            d.itemName.overflow = TextOverflow.Truncate;
            d.ownQuantity = UIFactory.Label(card, "", 36, UITheme.AccentEdge, TextAnchor.MiddleCenter, new Vector2(520, 50));
            d.ownQuantity.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(520, 50));
            d.description = UIFactory.Label(card, "", 32, UITheme.Ink, TextAnchor.UpperLeft, new Vector2(500, 220));
            d.description.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -400), new Vector2(500, 220));

            // All three buttons pass x = 0 and so lie on the same spot. Each starts inactive, and
            // only one should be shown at a time, or they overlap.
            d.useBtn = DetailButton(card, "USE", Green, GreenEdge, 0);
            d.buyMoreBtn = DetailButton(card, "BUY_MORE", UITheme.Accent, UITheme.AccentEdge, 0);
            d.craftMoreBtn = DetailButton(card, "CRAFT_MORE", UITheme.Accent, UITheme.AccentEdge, 0);
            card.gameObject.SetActive(false);
            return d;
        }

        private static Button DetailButton(Image card, string key, Color fill, Color edge, float x)
        {
            // Unlike BarButton, this centres the button on the card's bottom edge, 90 units up,
            // and returns it inactive, so whoever holds the reference has to switch it on.
            var b = UIFactory.Button(card, key, new Vector2(300, 100), fill, UITheme.Light, 38);
            b.rectTransform.At(new Vector2(0.5f, 0), new Vector2(x, 90), new Vector2(300, 100));
            if (b.targetGraphic is Image img) img.outlineColor = edge;
            if (b.GetComponentInChildren<Text>(true) is { } label) { label.Keyed(key); label.fontStyle = TextStyle.Bold; }
            b.gameObject.SetActive(false);
            return b;
        }

        // ---- one slot ---------------------------------------------------------------------------------------

        public static void BuildCell(GameObject root)
        {
            // Builds one slot as a stack of layers on the root: glow, item, chosen mark, selection
            // outline and lock, from back to front. Keep this order, as each layer is meant to
            // draw over the ones before it.
            var rt = root.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(CellSize);
            var back = root.AddComponent<Image>().Panel(SlotFill, SlotEdge, 22, 3);
            var cell = root.AddComponent<UISlotInventoryItem>();

            var glow = UIFactory.Panel(back, "Doll Glow", Vector2.Zero, new Color(255, 220, 120, 90), new Color(255, 200, 80), 22, 4);
            glow.rectTransform.Stretch(4, 4, 4, 4);
            glow.raycastTarget = false;
            glow.gameObject.AddComponent<Blink>();
            glow.gameObject.SetActive(false);
            cell.effectObj = glow.gameObject;

            var view = UIFactory.Element("Item", back, Vector2.Zero);
            view.Stretch();
            // The group sits on the parent of the picture and the count badge, so one alpha value
            // affects the whole item and not the slot's background.
            var group = view.gameObject.AddComponent<CanvasGroup>();
            // This transparent image covers the slot and takes the pointer for the item; the
            // picture and the badge are kept out of hit tests so they don't get in its way.
            var touch = view.gameObject.AddComponent<Image>();
            touch.color = Color.Transparent;
            var art = UIFactory.Element("Icon", view, Vector2.Zero);
            art.Stretch(18, 18, 12, 30);
            var pic = art.gameObject.AddComponent<UIItemIcon>();
            pic.raycastTarget = false;
            var badge = UIFactory.Panel(view, "Count Back", Vector2.Zero, new Color(44, 54, 72, 210), Color.Transparent, 14, 0);
            // Anchored to both bottom corners, so the width follows the slot less 16: 138 - 16 =
            // 122, with a fixed height of 40.
            badge.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(-16, 40));
            badge.raycastTarget = false;
            var count = UIFactory.Label(badge, "", 32, Color.White, TextAnchor.LowerCenter, Vector2.Zero);
            count.rectTransform.Stretch(8, 8, 0, 0);
            count.alignment = TextAnchor.MiddleCenter;
            count.fontStyle = TextStyle.Bold;
            var item = view.gameObject.AddComponent<UIItemInventory>();
            item.txtQuantity = count;
            item._image = pic;
            item._canvasGroup = group;
            cell._itemInventory = item;
            // The slot's icon is the whole item layer, not just the picture: deactivating it also
            // hides the badge and removes the touch surface.
            cell.icon = view.gameObject;
            // The same Text is held by the item component and the slot, so whichever writes last
            // decides what is shown.
            cell.txtQuantity = count;

            var mark = UIFactory.Panel(back, "Blade Chosen", new Vector2(30, 30), UITheme.Accent, UITheme.AccentEdge, 15, 3);
            mark.shape = ImageShape.Ellipse;
            mark.rectTransform.At(new Vector2(0, 1), new Vector2(12, -12), new Vector2(30, 30));
            mark.raycastTarget = false;
            mark.gameObject.SetActive(false);
            cell.shirukenSelect = mark.gameObject;

            var select = UIFactory.Panel(back, "Select", Vector2.Zero, Color.Transparent, Highlight, 24, 7);
            // Negative insets push the outline 5 units past each side. Two neighbouring outlines
            // would need 10 units, which still fits the 12-unit gap; a larger overhang or a
            // smaller gap would make them touch.
            select.rectTransform.Stretch(-5, -5, -5, -5);
            select.raycastTarget = false;
            select.gameObject.SetActive(false);
            cell.select = select;

            // The last layer, so when active it covers the item and takes the pointer before it.
            // The shackle and body ignore hits, which leaves the press to the button on this
            // panel.
            var locked = UIFactory.Panel(back, "Lock", Vector2.Zero, LockedFill, LockedEdge, 22, 3);
            locked.rectTransform.Stretch();
            var shackle = UIFactory.Panel(locked, "Shackle", new Vector2(46, 50), Color.Transparent, new Color(90, 76, 60), 23, 7);
            shackle.rectTransform.At(new Vector2(0.5f), new Vector2(0, 20), new Vector2(46, 50));
            shackle.raycastTarget = false;
            var body = UIFactory.Panel(locked, "Body", new Vector2(66, 50), new Color(120, 102, 80), new Color(90, 76, 60), 10, 3);
            body.rectTransform.At(new Vector2(0.5f), new Vector2(0, -12), new Vector2(66, 50));
            body.raycastTarget = false;
            var lockButton = locked.gameObject.AddComponent<Button>();
            // Without a transition the lock keeps its look when pressed instead of being tinted.
            lockButton.transition = Transition.None;
            locked.gameObject.SetActive(false);
            cell.lockSlotImage = locked;
        }
    }
}
