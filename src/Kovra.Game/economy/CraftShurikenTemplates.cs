/*
 * Builds the blade-crafting popup's object tree in code and registers it as a template. Register
 * hands BuildPopup to Resources; it makes the scrolling grid, the craft and upgrade cards, the
 * working-smith sign, the craft-all question and an input blocker, and stores them in
 * PopupCraftShuriken and its two panel components. The order matters: the craft-all button must
 * exist before CraftCard, and ConfirmPanel must run before its buttons join listButtonControl.
 * Prices, names and blade icons stay blank here, and the question, the smith and the blocker start
 * switched off.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The look of the smithy: a parchment sheet under a slate title ribbon; the blade stacks in a grid of rounded
    /// cells at the left with "craft all" beneath; at the right two deeper cards, one above the other: the selected
    /// blade with its ore and gold price and the craft button, and beneath it the upgrade (this kind, an arrow, the
    /// next kind in a ring of sparks, the ore, gold and gem price and the upgrade button); the forge's glow accent in
    /// ember orange. The craft-all question sits on a slate card over a dimmed sheet.
    /// </summary>
    public static class CraftShurikenTemplates
    {
        public const string PopupPath = "PopupCraftShuriken";
        /// <summary>
        /// Used for both the width of the grid's back and the layout's column limit, so the two
        /// cannot drift apart.
        /// </summary>
        public const int Columns = 5;
        /// <summary>
        /// Five cells and four gaps make a grid 5 * 126 + 4 * 14 = 686 wide. The pattern cell and
        /// the visible height are worked out from the same two values.
        /// </summary>
        public const float CellSize = 126f, CellGap = 14f;
        /// <summary>
        /// Each value is a name and two hex colours joined by colons and goes to SetIcon as it
        /// stands, the same form as the anvil's below.
        /// </summary>
        public const string GoldIcon = "coin:#F2C94C:#8A6A14", GemIcon = "gem:#40C8E0:#1C5A64";
        /// <summary>The right-hand column of cards.</summary>
        public const float CardWidth = 790f, CraftCardHeight = 320f, UpgradeCardHeight = 390f;

        private static readonly Color SlotFill = new(226, 203, 160), SlotEdge = new(170, 132, 88);
        private static readonly Color Ember = new(255, 150, 60), EmberGlow = new(255, 170, 80, 110);
        private static readonly Color Green = new(70, 150, 90), GreenEdge = new(30, 80, 44);

        public static readonly IReadOnlyList<(PopupName name, string path)> Paths = new[]
        {
            (PopupName.CraftShuriken, PopupPath),
        };

        /// <summary>
        /// A second call finds the path registered and does nothing, so the builder is not handed
        /// over twice.
        /// </summary>
        public static void Register()
        {
            string path = PopupManager.TemplateFolder + PopupPath;
            if (!Resources.IsTemplateRegistered(path)) Resources.RegisterTemplate(path, BuildPopup);
        }

        /// <summary>
        /// Builds the popup under root from back to front: sheet, grid, cards, smith, question,
        /// blocker. Several steps read what earlier ones stored in p, so check the reads before
        /// moving a block.
        /// </summary>
        public static void BuildPopup(GameObject root)
        {
            var p = PopupTemplates.Frame<PopupCraftShuriken>(root, PopupName.CraftShuriken, out var rt, out var overlay);
            overlay.interactable = false;
            var panel = UIFactory.Panel(rt, "Panel", new Vector2(1640, 900), UITheme.Parchment, UITheme.ParchmentEdge, 34, 5);
            panel.rectTransform.At(new Vector2(0.5f), new Vector2(0, -10), new Vector2(1640, 900));
            p.btnClose = InventoryTemplates.TitleAndClose(panel, "SMITHY_TITLE");
            p.keyCloseButton = p.btnClose;

            // the stacks
            float gridW = Columns * CellSize + (Columns - 1) * CellGap;
            var gridBack = UIFactory.Panel(panel, "Grid Back", Vector2.Zero, UITheme.ParchmentDeep, SlotEdge, 22, 3);
            // The extra 40 pays for the viewport's inset of 20 on each side. The back becomes 726
            // by 446, which leaves a window of exactly 686 by 406: five columns and three rows,
            // with no part of a fourth row showing.
            gridBack.rectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(50, -130), new Vector2(gridW + 40, 3 * CellSize + 2 * CellGap + 40));
            var view = UIFactory.Element("Viewport", gridBack, Vector2.Zero);
            view.Stretch(20, 20, 20, 20);
            // Clips the cells to the window; without it, rows scrolled away would be drawn over
            // the sheet.
            view.gameObject.AddComponent<RectMask>();
            var content = UIFactory.Element("Content", view, Vector2.Zero);
            // Anchored along the window's top edge with the pivot at the top, so extra height
            // grows downwards and the first row stays in place. The width offset of 0 means as
            // wide as the window; the height starts at three rows, and more rows need a taller
            // content to be scrolled to.
            content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 3 * CellSize + 2 * CellGap));
            var grid = content.gameObject.AddComponent<GridLayoutGroup>();
            grid.cellSize = new Vector2(CellSize);
            grid.spacing = new Vector2(CellGap);
            // Fixes the number of columns, so further stacks add rows and the list needs to scroll
            // vertically alone.
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = Columns;
            var scroll = gridBack.gameObject.AddComponent<ScrollRect>();
            scroll.content = content;
            scroll.viewport = view;
            scroll.horizontal = false;
            p.scrollRect = scroll;
            p.content = content;
            // The pattern for the grid's slots. It hangs under the popup's root and not under
            // content, and is switched off, so it neither takes a place in the grid nor shows
            // itself. A copy of it starts inactive too and has to be switched on.
            var cell = Cell(rt);
            cell.SetActive(false);
            p.itemDefault = cell;

            var craftAll = Button(panel, "CRAFT_ALL", UITheme.Slate, UITheme.SlateEdge, new Vector2(420, 104));
            // Centres the button beneath the grid's back: 50 + (726 - 420) / 2 = 203 from the
            // left, so its middle, 413, matches that of the back, which runs from 50 to 776.
            craftAll.rectTransform.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(50 + (gridW + 40 - 420) / 2, 70), new Vector2(420, 104));
            p.btnCraftAll = craftAll;

            // The popup and the craft panel hold the same craft-all button, so a change of state
            // made through one is seen by the other.
            p.craftPanel = CraftCard(panel, craftAll);
            // Reads btnCraft from the panel, so it has to follow CraftCard.
            p.keyMainButton = p.craftPanel.btnCraft;
            p.upgradePanel = UpgradeCard(panel);

            // the smith at work: an anvil glowing over the sheet
            var smith = UIFactory.Panel(panel, "Smith", new Vector2(260, 260), new Color(44, 54, 72, 220), Ember, 130, 5);
            smith.shape = ImageShape.Ellipse;
            smith.rectTransform.At(new Vector2(0.5f), new Vector2(0, -20), new Vector2(260, 260));
            var anvil = UIFactory.Element("Anvil", smith, Vector2.Zero);
            anvil.Stretch(50, 50, 50, 50);
            var anvilArt = anvil.gameObject.AddComponent<UIItemIcon>();
            anvilArt.SetIcon("anvil:#9AA0AA:#3E4044");
            anvilArt.raycastTarget = false;
            smith.gameObject.AddComponent<Blink>();
            smith.gameObject.SetActive(false);
            p.smithAnimation = smith.gameObject;

            // Besides returning the question's root, this call sets btnConfirm and btnCancel on p.
            // The list at the end of this method relies on that, which is why it can use them as
            // non-null.
            p.panelResourceCraftAll = ConfirmPanel(rt, p);

            // input blocker for the smith's work
            var block = UIFactory.Image(rt, "Block", Vector2.Zero, Color.Transparent);
            block.rectTransform.SetFullScreen();
            block.gameObject.SetActive(false);
            p.blockRayscast = block.gameObject;

            // the craft and upgrade buttons are left out: their state follows the selected stack
            p.listButtonControl.AddRange(new[] { craftAll, p.btnConfirm!, p.btnCancel! });
        }

        /// <summary>
        /// The key goes in as plain text first and is then bound to the label through Keyed. The
        /// label search includes inactive children, and a button without an Image or a Text simply
        /// skips that part of the styling.
        /// </summary>
        private static Button Button(Component parent, string key, Color fill, Color edge, Vector2 size)
        {
            var b = UIFactory.Button(parent, key, size, fill, UITheme.Light, 40);
            if (b.targetGraphic is Image img) img.outlineColor = edge;
            if (b.GetComponentInChildren<Text>(true) is { } label) { label.Keyed(key); label.fontStyle = TextStyle.Bold; }
            return b;
        }

        /// <summary>
        /// Builds the upper card and fills the fields of its CraftShurienPanel. The component sits
        /// on the holder and the visible card is a child that fills it.
        /// </summary>
        private static CraftShurienPanel CraftCard(Image panel, Button craftAll)
        {
            var holder = UIFactory.Element("Craft Panel", panel, Vector2.Zero);
            // Anchor and pivot share the top-right corner, so the card hangs 50 from the sheet's
            // right edge and 130 below its top, level with the grid's back, and ends at 130 + 320
            // = 450.
            holder.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-50, -130), new Vector2(CardWidth, CraftCardHeight));
            var c = holder.gameObject.AddComponent<CraftShurienPanel>();
            c.btnCraftAll = craftAll;
            var card = Card(holder);

            var well = Well(card, new Vector2(30, -30), 150);
            // Despite the field's name this is a plain hidden panel, shown by switching the object
            // on. It is made before the icon, and so precedes it among the well's children.
            c.particleSystem = Glow(well, "Sparks", 8);
            c.iconSelected = WellIcon(well, 20);

            // The well ends at 30 + 150 = 180, so the texts start at 210. A width of 550 takes
            // them to 760, which leaves the same margin of 30 on the right of the 790 card.
            c.txtName = Left(card, 42, new Vector2(210, -26), new Vector2(550, 56));
            c.txtName.fontStyle = TextStyle.Bold;
            c.txtInfo = Left(card, 28, new Vector2(210, -84), new Vector2(550, 76));
            c.txtInfo.alignment = TextAnchor.UpperLeft;
            // Left makes single lines that are cut off when too long; the description needs
            // several lines, so it wraps and starts at the top of its box.
            c.txtInfo.overflow = TextOverflow.Wrap;
            // The caption and its number are separate texts: the caption comes from the key, while
            // txtMax can be rewritten without touching the translation.
            var maxLabel = Left(card, 30, new Vector2(210, -150), new Vector2(250, 40));
            maxLabel.color = UITheme.AccentEdge;
            maxLabel.Keyed("SMITHY_MAX");
            c.txtMax = Left(card, 32, new Vector2(470, -150), new Vector2(140, 40));
            c.txtMax.color = UITheme.AccentEdge;
            c.txtMax.fontStyle = TextStyle.Bold;

            // The strip is filled by hand from the left: ore icon 24 to 88, its cost 96 to 216,
            // coin 224 to 288, gold cost 296 to 426, within a width of 430. Widening one piece
            // means moving those after it.
            var costs = Strip(card, new Vector2(430, 90));
            // The ore depends on the selected blade, so its icon stays unset; the coin below is
            // the same for each blade and is set once.
            c.iconMaterial = CostIcon(costs, new Vector2(24, 0));
            c.txtMaterialCost = CostText(costs, new Vector2(96, 0), 120);
            c.iconGold = CostIcon(costs, new Vector2(224, 0));
            c.iconGold.SetIcon(GoldIcon);
            c.txtGoldCost = CostText(costs, new Vector2(296, 0), 130);

            var craft = Button(card, "CRAFT", UITheme.Accent, UITheme.AccentEdge, new Vector2(270, 96));
            // Anchored to the card's bottom-right corner. Its left edge falls at 790 - 30 - 270 =
            // 490, which is 30 clear of the price strip's end at 460.
            craft.rectTransform.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 26), new Vector2(270, 96));
            c.btnCraft = craft;
            return c;
        }

        /// <summary>The upgrade card: this kind, an arrow, the next kind in its ring of sparks, the price and the button.</summary>
        private static UpgradeShurikenPanel UpgradeCard(Image panel)
        {
            var holder = UIFactory.Element("Upgrade Panel", panel, Vector2.Zero);
            // Placed from the craft card's height: -130 - 320 - 20 = -470, a gap of 20 below it.
            // With its own height of 390 it ends at 860 of the sheet's 900, so there is little
            // room to enlarge either card.
            holder.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-50, -130 - CraftCardHeight - 20), new Vector2(CardWidth, UpgradeCardHeight));
            var u = holder.gameObject.AddComponent<UpgradeShurikenPanel>();
            var card = Card(holder);
            var title = Left(card, 32, new Vector2(30, -14), new Vector2(CardWidth - 60, 44));
            title.alignment = TextAnchor.MiddleCenter;
            title.color = UITheme.AccentEdge;
            title.fontStyle = TextStyle.Bold;
            title.Keyed("SMITHY_UPGRADE");

            const float half = CardWidth / 2, well = 104, top = -62;
            // The two wells mirror each other about the card's middle, 395: this one starts at
            // 197.5 - 52 - 20 = 125.5 and the next at 592.5 - 52 + 20 = 560.5, so their centres
            // are 177.5 and 612.5.
            var current = Well(card, new Vector2(half / 2 - well / 2 - 20, top), well);
            u.iconCurrent = WellIcon(current, 14);
            (u.txtCurrentName, u.txtCurrentStat) = KindTexts(card, 20, top - well, half - 60);

            var arrow = Left(card, 64, new Vector2(half - 40, top - 16), new Vector2(80, 76));
            arrow.alignment = TextAnchor.MiddleCenter;
            arrow.color = Ember;
            arrow.text = "➜";

            var next = Well(card, new Vector2(half + half / 2 - well / 2 + 20, top), well);
            var ring = UIFactory.Element("Spark Ring", next, Vector2.Zero);
            ring.At(new Vector2(0.5f), Vector2.Zero, new Vector2(well + 40, well + 40));
            // Eight sparks stand 45 degrees apart on a circle of radius (104 + 24) / 2 = 64, which
            // is 12 outside the well's half-width of 52. For i = 2 the offset is (0, 64). Even
            // sparks are 14 wide and odd ones 9, so large and small alternate.
            for (int i = 0; i < 8; i++)
            {
                var spark = UIFactory.Panel(ring, "Spark", new Vector2(14, 14), Ember, new Color(170, 80, 20), 7, 2);
                spark.shape = ImageShape.Ellipse;
                float a = i * MathF.PI / 4;
                spark.rectTransform.At(new Vector2(0.5f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * ((well + 24) / 2), new Vector2(i % 2 == 0 ? 14 : 9, i % 2 == 0 ? 14 : 9));
                spark.raycastTarget = false;
            }
            u.bustPs = ring.gameObject.AddComponent<SparkRing>();
            // The two effects differ in kind: bustPs holds a component on the ring, while
            // changingPs holds a hidden object to be switched on.
            u.changingPs = Glow(next, "Change", 10);
            u.iconNew = WellIcon(next, 14);
            (u.txtNewName, u.txtNewStat) = KindTexts(card, half + 40, top - well, half - 60);

            var costs = Strip(card, new Vector2(500, 84));
            // This is the whole strip, not just the gold: the ore, the gold and the gem container
            // are its children, so switching it off hides the entire price. GemContainer below
            // hides the gem part alone.
            u.GoldContainer = costs.gameObject;
            u.iconMaterial = CostIcon(costs, new Vector2(16, 0));
            // CostIcon turns taps off, so this has to come after it.
            u.iconMaterial.raycastTarget = true;   // a tap tells what the ore is
            u.txtMaterialCost = CostText(costs, new Vector2(80, 0), 110);
            CostIcon(costs, new Vector2(186, 0)).SetIcon(GoldIcon);
            // Starts at 250 and is 96 wide, so it ends at 346, exactly where the gem container
            // begins.
            u.txtGoldCost = CostText(costs, new Vector2(250, 0), 96);
            var gem = UIFactory.Element("Gem", costs, Vector2.Zero);
            gem.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(346, 0), new Vector2(150, 84));
            // CostIcon and CostText take an Image as their parent, and the gem element is not one.
            // This invisible image fills it to serve as the row, and lets taps through.
            var gemRow = UIFactory.Image(gem, "Row", Vector2.Zero, Color.Transparent);
            gemRow.rectTransform.Stretch();
            gemRow.raycastTarget = false;
            CostIcon(gemRow, new Vector2(0, 0)).SetIcon(GemIcon);
            // The gem icon takes 0 to 64 and the text runs from 62 to 150, the full width of the
            // gem container.
            u.txtGemCost = CostText(gemRow, new Vector2(62, 0), 88);
            u.GemContainer = gem.gameObject;

            var up = Button(card, "SMITHY_UPGRADE_BTN", UITheme.Accent, UITheme.AccentEdge, new Vector2(210, 96));
            // Its left edge is at 790 - 30 - 210 = 550, 20 past the price strip, which ends at
            // 530.
            up.rectTransform.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 22), new Vector2(210, 96));
            u.btnUpgrade = up;
            return u;
        }

        /// <summary>A kind's name and its line, centred in a column under its icon.</summary>
        private static (Text name, Text stat) KindTexts(Image card, float x, float y, float width)
        {
            var name = Left(card, 28, new Vector2(x, y - 6), new Vector2(width, 38));
            name.alignment = TextAnchor.MiddleCenter;
            name.fontStyle = TextStyle.Bold;
            var stat = Left(card, 22, new Vector2(x, y - 46), new Vector2(width, 58));
            stat.alignment = TextAnchor.UpperCenter;
            stat.overflow = TextOverflow.Wrap;
            return (name, stat);
        }

        /// <summary>A hidden ember glow just outside an icon well.</summary>
        private static GameObject Glow(Image well, string name, float outset)
        {
            var glow = UIFactory.Panel(well, name, Vector2.Zero, EmberGlow, Ember, 30, 5);
            // Stretch takes insets, so the outset is negated to reach beyond the well: an outset
            // of 8 on the 150 well gives 166.
            glow.rectTransform.Stretch(-outset, -outset, -outset, -outset);
            glow.raycastTarget = false;
            glow.gameObject.SetActive(false);
            return glow.gameObject;
        }

        private static Image Card(RectTransform holder)
        {
            var card = UIFactory.Panel(holder, "Card", Vector2.Zero, UITheme.ParchmentDeep, SlotEdge, 26, 3);
            // Follows the holder's size, so the holder alone decides how large the card is.
            card.rectTransform.Stretch();
            card.raycastTarget = false;
            return card;
        }

        /// <summary>A rounded slot for a blade's icon, its top-left corner at <paramref name="at"/>.</summary>
        private static Image Well(Image card, Vector2 at, float size)
        {
            var well = UIFactory.Panel(card, "Icon Well", new Vector2(size), SlotFill, SlotEdge, 26, 3);
            // Anchor and pivot are both the top-left corner, hence the negative y values that
            // callers pass to move down.
            well.rectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), at, new Vector2(size));
            well.raycastTarget = false;
            return well;
        }

        /// <summary>
        /// The inset decides the icon's size: 20 in the 150 well leaves 110, and 14 in the 104
        /// wells leaves 76.
        /// </summary>
        private static UIItemIcon WellIcon(Image well, float inset)
        {
            var icon = UIFactory.Element("Icon", well, Vector2.Zero);
            icon.Stretch(inset, inset, inset, inset);
            var art = icon.gameObject.AddComponent<UIItemIcon>();
            art.raycastTarget = false;
            return art;
        }

        /// <summary>A left-aligned line, its top-left corner at <paramref name="at"/> inside the card.</summary>
        private static Text Left(Image card, float size, Vector2 at, Vector2 box)
        {
            var t = UIFactory.Label(card, "", size, UITheme.Ink, TextAnchor.MiddleLeft, box);
            t.rectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), at, box);
            // Text that does not fit is dropped by default; callers with longer text set overflow
            // to Wrap afterwards.
            t.overflow = TextOverflow.Truncate;
            return t;
        }

        /// <summary>The slate price strip in a card's bottom-left corner.</summary>
        private static Image Strip(Image card, Vector2 size)
        {
            var costs = UIFactory.Panel(card, "Costs", size, UITheme.Slate, UITheme.SlateEdge, 20, 3);
            // Sits 30 from the left and 28 from the bottom of the card, whatever the size; the
            // caller picks a width that stays clear of the button at the right.
            costs.rectTransform.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(30, 28), size);
            costs.raycastTarget = false;
            return costs;
        }

        /// <summary>
        /// Fixes the size at 64 and the pivot at the left, so the icon covers at.x to at.x + 64 and
        /// the text beside it is placed from there.
        /// </summary>
        private static UIItemIcon CostIcon(Image row, Vector2 at) => PriceIcon(row, "Cost Icon", 64, 0, at);

        /// <summary>
        /// The icon of a price (a coin, a gem, an ore), anchored at the middle of its row's left edge and
        /// <paramref name="size"/> square; <paramref name="pivotX"/> 0 starts it at <paramref name="at"/>, 1 ends it
        /// there. It takes no taps.
        /// </summary>
        internal static UIItemIcon PriceIcon(Component row, string name, float size, float pivotX, Vector2 at)
        {
            // The anchor stays on the row's left edge for either pivot. With size 64 and at.x =
            // 24, pivot 0 covers 24 to 88 and pivot 1 covers -40 to 24.
            var r = UIFactory.Element(name, row, new Vector2(size, size));
            r.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(pivotX, 0.5f), at, new Vector2(size, size));
            var art = r.gameObject.AddComponent<UIItemIcon>();
            art.raycastTarget = false;
            return art;
        }

        /// <summary>
        /// Offsets count from the middle of the row's left edge, as for the icon, so equal y values
        /// line the two up. The width is not measured from the text; it has to leave room for the
        /// longest price.
        /// </summary>
        private static Text CostText(Image row, Vector2 at, float width = 180)
        {
            var t = UIFactory.Label(row, "", 38, Color.White, TextAnchor.MiddleLeft, new Vector2(width, 70));
            t.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), at, new Vector2(width, 70));
            t.fontStyle = TextStyle.Bold;
            return t;
        }

        /// <summary>
        /// Builds the craft-all question. It returns the dimmed background as its root and stores
        /// the ore slots, the gold text and both buttons on p.
        /// </summary>
        private static GameObject ConfirmPanel(RectTransform rt, PopupCraftShuriken p)
        {
            var dim = UIFactory.Image(rt, "Craft All", Vector2.Zero, new Color(12, 14, 22, 150));
            dim.rectTransform.SetFullScreen();
            // The card is a child of the dimmed image, so one switch on the returned object shows
            // or hides the whole question.
            var card = UIFactory.Panel(dim, "Card", new Vector2(900, 560), UITheme.Parchment, UITheme.ParchmentEdge, 30, 4);
            card.rectTransform.At(new Vector2(0.5f), Vector2.Zero, new Vector2(900, 560));
            var header = UIFactory.Panel(card, "Header", Vector2.Zero, UITheme.Slate, UITheme.SlateEdge, 22, 3);
            // Stretched along the card's top edge; the width of -32 is relative to the card, so
            // the header is 900 - 32 = 868 wide, with 16 free on either side.
            header.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-32, 100));
            header.raycastTarget = false;
            UIFactory.FillLabel(header, "", 46, UITheme.Light, TextAnchor.MiddleCenter, 8).Keyed("CRAFT_ALL_TITLE").fontStyle = TextStyle.Bold;

            var ores = UIFactory.Element("Ores", card, Vector2.Zero);
            ores.At(new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(800, 120));
            var row = ores.gameObject.AddComponent<HorizontalLayoutGroup>();
            row.spacing = 30;
            // The layout group places the boxes but does not resize them, so they keep their 104
            // by 104.
            row.childControlWidth = false;
            row.childControlHeight = false;
            row.childAlignment = TextAnchor.MiddleCenter;
            // Seven slots are made in advance and start hidden. The layout skips inactive children
            // and centres the rest: three shown ores take 3 * 104 + 2 * 30 = 372.
            for (int i = 0; i < 7; i++) p.listIconOre.Add(OreIcon(ores));

            var gold = UIFactory.Element("Gold", card, Vector2.Zero);
            gold.At(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(400, 80));
            // As with the gem price, CostIcon needs an Image as its parent, so an invisible one
            // fills the gold element.
            var goldRow = UIFactory.Image(gold, "Row", Vector2.Zero, Color.Transparent);
            goldRow.rectTransform.Stretch();
            goldRow.raycastTarget = false;
            var coin = CostIcon(goldRow, new Vector2(60, 0));
            coin.SetIcon(GoldIcon);
            p.txtCraftAllDesc = UIFactory.Label(gold, "", 46, UITheme.Ink, TextAnchor.MiddleLeft, new Vector2(260, 80));
            // The coin covers 60 to 124, so the amount starts at 140 and its 260 reach the
            // element's full width of 400.
            p.txtCraftAllDesc.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(260, 80));
            p.txtCraftAllDesc.fontStyle = TextStyle.Bold;

            p.btnCancel = Button(card, "BTN_CANCEL", UITheme.Slate, UITheme.SlateEdge, new Vector2(300, 104));
            // Centres at -170 and 170 with a width of 300 leave 40 between the two buttons.
            p.btnCancel.rectTransform.At(new Vector2(0.5f, 0), new Vector2(-170, 36), new Vector2(300, 104));
            p.btnConfirm = Button(card, "CRAFT", UITheme.Accent, UITheme.AccentEdge, new Vector2(300, 104));
            p.btnConfirm.rectTransform.At(new Vector2(0.5f, 0), new Vector2(170, 36), new Vector2(300, 104));
            dim.gameObject.SetActive(false);
            return dim.gameObject;
        }

        /// <summary>
        /// Makes one ore box and returns its UIItemReward, already linked to its icon and number.
        /// The box stays inactive until it is needed.
        /// </summary>
        private static UIItemReward OreIcon(RectTransform row)
        {
            var box = UIFactory.Panel(row, "Ore", new Vector2(104, 104), SlotFill, SlotEdge, 20, 3);
            box.raycastTarget = false;
            var art = UIFactory.Element("Icon", box, Vector2.Zero);
            art.Stretch(14, 14, 10, 26);
            var reward = box.gameObject.AddComponent<UIItemReward>();
            reward.icon = art.gameObject.AddComponent<UIItemIcon>();
            reward.icon.raycastTarget = false;
            reward.txtNumber = UIFactory.Label(box, "", 30, UITheme.Ink, TextAnchor.LowerCenter, new Vector2(104, 40));
            // Anchored to both bottom corners with a width offset of 0, so the number spans the
            // box and stays centred whatever its length.
            reward.txtNumber.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, -2), new Vector2(0, 40));
            reward.txtNumber.fontStyle = TextStyle.Bold;
            box.gameObject.SetActive(false);
            return reward;
        }

        /// <summary>One cell: a rounded slot with the blade, its count, the selection frame, a glow and the flash.</summary>
        private static GameObject Cell(RectTransform parent)
        {
            // The CellSize given here matches the grid's cell size. BuildPopup, not this method,
            // switches the finished cell off.
            var back = UIFactory.Panel(parent, "Slot Craft Shuriken", new Vector2(CellSize), SlotFill, SlotEdge, 22, 3);
            var cell = back.gameObject.AddComponent<UISlotCraftShuriken>();
            var field = UIFactory.Panel(back, "Force Field", Vector2.Zero, EmberGlow, Color.Transparent, 22, 0);
            field.rectTransform.Stretch(4, 4, 4, 4);
            field.raycastTarget = false;
            field.gameObject.SetActive(false);
            cell.forceField = field.gameObject;
            var art = UIFactory.Element("Icon", back, Vector2.Zero);
            art.Stretch(20, 20, 14, 34);
            cell.icon = art.gameObject.AddComponent<UIItemIcon>();
            cell.icon.raycastTarget = false;
            var badge = UIFactory.Panel(back, "Count Back", Vector2.Zero, new Color(44, 54, 72, 210), Color.Transparent, 14, 0);
            // The width is relative to the cell, 126 - 16 = 110, so the badge keeps 8 free on each
            // side.
            badge.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(-16, 42));
            badge.raycastTarget = false;
            var count = UIFactory.Label(badge, "", 34, Color.White, TextAnchor.MiddleCenter, Vector2.Zero);
            count.rectTransform.Stretch(6, 6, 0, 0);
            count.fontStyle = TextStyle.Bold;
            cell.txtQuantity = count;
            // The count is a child of the badge, so hiding quantityBack hides the number with it.
            cell.quantityBack = badge.gameObject;
            // The flash stays active but has an alpha of 0, so it is invisible until its colour is
            // changed; effect therefore holds the image and not the object.
            var flash = UIFactory.Panel(back, "Flash", Vector2.Zero, new Color(255, 240, 200, 0), Color.Transparent, 22, 0);
            flash.rectTransform.Stretch();
            flash.raycastTarget = false;
            cell.effect = flash;
            var select = UIFactory.Panel(back, "Select", Vector2.Zero, Color.Transparent, UITheme.Accent, 24, 7);
            // The frame reaches 5 beyond the cell. With a gap of 14, frames on two neighbours
            // would still be 4 apart.
            select.rectTransform.Stretch(-5, -5, -5, -5);
            select.raycastTarget = false;
            select.gameObject.SetActive(false);
            cell.iconSelect = select.gameObject;
            cell.button = back.gameObject.AddComponent<Button>();
            // Button colours tint the slot's back. The decorations on top have raycastTarget off,
            // so a tap anywhere in the cell lands on this graphic.
            cell.button.targetGraphic = back;
            cell.button.colors = UITheme.ButtonColors;
            return back.gameObject;
        }
    }
}
