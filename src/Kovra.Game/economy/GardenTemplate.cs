/*
 * Builds the whole garden popup in code, as a tree of panels, labels and buttons whose parts are
 * stored in the fields of the components that run it. Register hands Build to Resources under the
 * popup's template path, and Build then fills the root object it is given. Build makes the frame
 * and header, three plots through Cell, and last the layer from SeedPanel, which in turn makes its
 * seeds through SeedButton. Creation order matters throughout, because a later sibling is drawn
 * over an earlier one. Texts start empty and take either a language key here or a value at run
 * time.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Localization;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The garden popup: three raised beds of terracotta soil on parchment, each with a growth ring around its crop,
    /// and the seed panel sliding over them. Moss green is the screen's accent.
    /// </summary>
    public static class GardenTemplate
    {
        public const string Path = "PopupFarming";
        /// <summary>Room for every crop of the shipped table.</summary>
        public const int SeedButtons = 14;

        /// <summary>
        /// Holds the bare path; Register puts PopupManager.TemplateFolder in front of the same
        /// constant, so both follow a change of Path.
        /// </summary>
        public static readonly IReadOnlyList<(PopupName name, string path)> Paths = new[] { (PopupName.Garden, Path) };

        private static readonly Vector2 Centre = new(0.5f);
        private static readonly Color Moss = new(92, 140, 70), MossEdge = new(44, 80, 36);
        private static readonly Color Soil = new(150, 92, 62), SoilEdge = new(92, 52, 32), SoilLit = new(178, 116, 80);
        private static readonly Color Gem = new(36, 112, 132), GemEdge = new(16, 60, 74);
        private static readonly Color Gold = new(240, 190, 60), GoldEdge = new(150, 100, 20);

        public static void Register()
        {
            // The check makes a repeated call harmless: a template already registered under this
            // path stays in place.
            if (!Resources.IsTemplateRegistered(PopupManager.TemplateFolder + Path)) Resources.RegisterTemplate(PopupManager.TemplateFolder + Path, Build);
        }

        public static void Build(GameObject root)
        {
            var popup = PopupTemplates.Frame<PopupFarming>(root, PopupName.Garden, out var rt, out _);
            var panel = UIFactory.Panel(rt, "Panel", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 30, 4);
            panel.rectTransform.At(Centre, new Vector2(0, -10), new Vector2(1560, 860));
            var header = UIFactory.Panel(panel, "Header", Vector2.Zero, Moss, MossEdge, 22, 3);
            // Anchored to both top corners, the header follows the panel's width: the -32 leaves
            // 16 units free on each side, so 1560 gives 1528.
            header.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-32, 100));
            header.raycastTarget = false;
            UIFactory.FillLabel(header, "", 50, UITheme.Light, TextAnchor.MiddleCenter, 10).Keyed("HOME_GARDEN").fontStyle = TextStyle.Bold;
            popup.btnClose = GateTemplate.CloseButton(panel);
            popup.keyCloseButton = popup.btnClose;

            // Plot centres fall at x = -500, 0 and 500; at 460 wide they stand 40 apart. Only the
            // middle plot passes a gem price, 60; the 0 of the others means that Cell leaves their
            // price alone.
            for (int i = 0; i < 3; i++) popup.listFarmingSlot.Add(Cell(panel, new Vector2((i - 1) * 500, -50), i == 1 ? 60 : 0));
            // Reads the first plot, so it has to come after the loop that fills the list.
            popup.keyMainButton = popup.listFarmingSlot[0].btnSelectPlan;

            // the seed panel, with a dim catcher behind it that closes it
            var seeds = UIFactory.Element("Seed Layer", panel, Vector2.Zero);
            // Made after the plots so that it lies over them. Inside it the catcher comes before
            // the seed sheet, or it would cover the sheet and take its clicks.
            seeds.SetFullScreen();
            var catcher = UIFactory.Image(seeds, "Overlay", Vector2.Zero, new Color(20, 16, 10, 120));
            catcher.rectTransform.SetFullScreen();
            popup.overlay = catcher.gameObject.AddComponent<Button>();
            // Without a transition the button does not tint its graphic on hover or press, so the
            // dim keeps one even colour.
            popup.overlay.transition = Transition.None;
            popup.panelSelectPlan = SeedPanel(seeds);
        }

        private static UIFarmingSlot Cell(Image panel, Vector2 at, int gemPrice)
        {
            var bed = UIFactory.Panel(panel, "Plot", Vector2.Zero, UITheme.ParchmentDeep, UITheme.ParchmentEdge, 26, 3);
            bed.rectTransform.At(Centre, at, new Vector2(460, 660));
            bed.raycastTarget = false;
            var cell = bed.gameObject.AddComponent<UIFarmingSlot>();
            // A price of 0 keeps the value that UIFarmingSlot starts with; it does not make the
            // plot free.
            if (gemPrice > 0) cell.SlotGemPrice = gemPrice;

            cell.txtTitle = UIFactory.Label(bed, "", 34, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(420, 56));
            cell.txtTitle.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(420, 56));
            cell.txtTitle.fontStyle = TextStyle.Bold;

            var soil = UIFactory.Panel(bed, "Soil", Vector2.Zero, Soil, SoilEdge, 130, 4);
            soil.shape = ImageShape.Ellipse;
            soil.rectTransform.At(Centre, new Vector2(0, 70), new Vector2(270, 270));
            soil.raycastTarget = false;
            var lit = UIFactory.Panel(soil, "Lit", Vector2.Zero, SoilLit, Color.Transparent, 100, 0);
            lit.shape = ImageShape.Ellipse;
            lit.rectTransform.At(Centre, new Vector2(0, 30), new Vector2(200, 120));
            lit.raycastTarget = false;
            var glow = UIFactory.Panel(bed, "Glow", Vector2.Zero, new Color(255, 236, 150, 90), Color.Transparent, 160, 0);
            glow.shape = ImageShape.Ellipse;
            glow.rectTransform.At(Centre, new Vector2(0, 70), new Vector2(330, 330));
            glow.raycastTarget = false;
            // The glow is created after the soil, so it is moved to the soil's index to end up
            // behind it. At 330 against 270 across, on the same centre, it shows as a rim 30 wide.
            glow.transform.SetSiblingIndex(soil.transform.GetSiblingIndex());
            cell.lightEffect = glow.gameObject;

            // A filled disc serves as the growth ring: the smaller "Bed" disc made next covers its
            // middle, and 250 against 200 across leaves a band 25 wide. The colour is read from
            // the cell, so the component must be added before this.
            var ring = UIFactory.Image(soil, "Growth", Vector2.Zero, cell.progressColor);
            ring.shape = ImageShape.Ellipse;
            ring.type = ImageType.Filled;
            ring.fillMethod = FillMethod.Radial360;
            ring.fillOrigin = 2;
            ring.fillAmount = 0;
            ring.raycastTarget = false;
            ring.rectTransform.At(Centre, Vector2.Zero, new Vector2(250, 250));
            var hole = UIFactory.Panel(soil, "Bed", Vector2.Zero, Soil, SoilEdge, 100, 3);
            hole.shape = ImageShape.Ellipse;
            hole.rectTransform.At(Centre, Vector2.Zero, new Vector2(200, 200));
            hole.raycastTarget = false;
            cell.circleFill = ring;

            // Crop and padlock are created after the "Bed" disc, which would otherwise hide them.
            var icon = UIFactory.Element("Crop", soil, Vector2.Zero);
            icon.At(Centre, Vector2.Zero, new Vector2(150, 150));
            cell.iconSlot = icon.gameObject.AddComponent<UIItemIcon>();
            cell.iconSlot.raycastTarget = false;
            cell.iconLock = Padlock(soil, 110).gameObject;

            cell.txtTimeleft = UIFactory.Label(bed, "", 44, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(300, 60));
            cell.txtTimeleft.rectTransform.At(Centre, new Vector2(0, -110), new Vector2(300, 60));
            cell.txtTimeleft.fontStyle = TextStyle.Bold;
            // Takes exactly the same spot as the time label, so the two are readable only one at a
            // time.
            cell.txtInfo = UIFactory.Label(bed, "", 48, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(300, 60));
            cell.txtInfo.rectTransform.At(Centre, new Vector2(0, -110), new Vector2(300, 60));
            cell.txtInfo.fontStyle = TextStyle.Bold;

            // The buttons share the foot of the plot: a single one is 380 wide, and a pair at x =
            // -100 and 100, each 180 wide, covers the same span with a gap of 20. None is hidden
            // here, so singles and pairs overlap until some are switched off.
            cell.btnSelectPlan = Add(cell, Action(bed, "GARDEN_SOW", Moss, MossEdge, new Vector2(0, 70), new Vector2(380, 100)));
            cell.btnCollect = Add(cell, Action(bed, "GARDEN_HARVEST", Moss, MossEdge, new Vector2(-100, 70), new Vector2(180, 100)));
            cell.btnAdsX2Collect = Add(cell, Action(bed, "GARDEN_HARVEST_X2", UITheme.Accent, UITheme.AccentEdge, new Vector2(100, 70), new Vector2(180, 100)));
            cell.btnRemove = Add(cell, Action(bed, "GARDEN_REMOVE", UITheme.Slate, UITheme.SlateEdge, new Vector2(-100, 70), new Vector2(180, 100)));
            cell.btnReduce = Add(cell, Action(bed, "GARDEN_SPEED_UP", UITheme.Accent, UITheme.AccentEdge, new Vector2(100, 70), new Vector2(180, 100)));
            cell.btnBuySlot = Add(cell, Action(bed, "GARDEN_BUY_PLOT", Gem, GemEdge, new Vector2(0, 70), new Vector2(380, 100)));
            var price = PriceTag(cell.btnBuySlot, CraftShurikenTemplates.GemIcon, UITheme.Light, 30, 36);
            cell.txtGemBuySlot = price;
            // Lifts the caption to make room for the price below it. The price is itself a Text
            // under the button, so the comparison keeps it from being lifted if the search returns
            // it instead of a caption.
            if (cell.btnBuySlot.GetComponentInChildren<Text>(true) is { } buyLabel && buyLabel != price)
                buyLabel.rectTransform.anchoredPosition += new Vector2(0, 14);
            return cell;
        }

        /// <summary>A padlock: a gold shackle over a gold body.</summary>
        private static RectTransform Padlock(Component parent, float size)
        {
            // All parts scale with the size. At 110 the shackle reaches down to -5.5 and the body
            // up to 14.3, so the body, drawn later, hides the shackle's lower end and leaves an
            // arch. The root is returned so that callers can toggle or move the whole lock.
            var root = UIFactory.Element("Lock", parent, Vector2.Zero);
            root.At(Centre, Vector2.Zero, new Vector2(size, size));
            var ring = UIFactory.Panel(root, "Shackle", Vector2.Zero, Color.Transparent, Gold, size * 0.2f, size * 0.1f);
            ring.rectTransform.At(Centre, new Vector2(0, size * 0.2f), new Vector2(size * 0.5f, size * 0.5f));
            ring.raycastTarget = false;
            var body = UIFactory.Panel(root, "Body", Vector2.Zero, Gold, GoldEdge, size * 0.1f, 3);
            body.rectTransform.At(Centre, new Vector2(0, -size * 0.12f), new Vector2(size * 0.7f, size * 0.5f));
            body.raycastTarget = false;
            return root;
        }

        private static Button Add(UIFarmingSlot cell, Button b)
        {
            // The cell's list knows only the buttons passed through here; one assigned straight to
            // a field would be missing from it.
            cell.listBtn.Add(b);
            return b;
        }

        private static Button Action(Component parent, string key, Color fill, Color edge, Vector2 at, Vector2 size)
        {
            // The button is made with an empty text because the caption comes from the language
            // key, which also names the object. A caption too long for the button is cut off
            // instead of spilling over its edge.
            var b = UIFactory.Button(parent, "", size, fill, UITheme.Light, 30);
            b.name = key;
            b.rectTransform.At(new Vector2(0.5f, 0), at, size);
            if (b.targetGraphic is Image img) img.outlineColor = edge;
            if (b.GetComponentInChildren<Text>(true) is { } label)
            {
                label.Keyed(key);
                label.fontStyle = TextStyle.Bold;
                label.overflow = TextOverflow.Truncate;
            }
            return b;
        }

        private static UISelectPanel SeedPanel(RectTransform parent)
        {
            var sheet = UIFactory.Panel(parent, "Seed Panel", Vector2.Zero, UITheme.Parchment, MossEdge, 26, 4);
            sheet.rectTransform.At(Centre, new Vector2(0, -40), new Vector2(1300, 660));
            var panel = parent.gameObject.AddComponent<UISelectPanel>();   // the layer, so its dim catcher hides with it
            var title = UIFactory.Label(sheet, "", 38, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(1000, 60));
            title.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(1000, 60));
            title.Keyed("GARDEN_PICK_SEED").fontStyle = TextStyle.Bold;

            var grid = UIFactory.Element("Seeds", sheet, Vector2.Zero);
            grid.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(-60, 330));
            // The grid is 1240 wide (1300 less 60), which holds seven cells: 7 x 160 + 6 x 14 =
            // 1204. Fourteen seeds thus make two rows, 314 high within the 330 given; a fifteenth
            // would start a third row and run out of the grid.
            grid.gameObject.AddComponent<GridLayoutGroup>(g =>
            {
                g.cellSize = new Vector2(160, 150); g.spacing = new Vector2(14, 14); g.childAlignment = TextAnchor.UpperCenter;
            });
            for (int i = 0; i < SeedButtons; i++) panel.buttons.Add(SeedButton(grid, i));

            panel.btnNormalSeed = Action(sheet, "GARDEN_SEED_NORMAL", Gold, GoldEdge, new Vector2(-250, 50), new Vector2(420, 120));
            panel.btnFineSeed = Action(sheet, "GARDEN_SEED_FINE", Gem, GemEdge, new Vector2(250, 50), new Vector2(420, 120));
            panel.txtGoldPrice = Price(panel.btnNormalSeed, CraftShurikenTemplates.GoldIcon, UITheme.Ink);
            panel.txtGemPrice = Price(panel.btnFineSeed, CraftShurikenTemplates.GemIcon, UITheme.Light);
            return panel;
        }

        private static Text Price(Button b, string currency, Color color)
        {
            // Runs before the price label exists, so the search can only meet the caption, and no
            // comparison as in Cell is needed.
            if (b.GetComponentInChildren<Text>(true) is { } label) label.rectTransform.anchoredPosition += new Vector2(0, 18);
            return PriceTag(b, currency, color, 32, 38);
        }

        /// <summary>A price as the shops show theirs, at the foot of <paramref name="button"/>: the currency's icon,
        /// then the number beside it. The icon hangs on the number's label, so it shows exactly while the number does.</summary>
        private static Text PriceTag(Component button, string currency, Color color, float fontSize, float iconSize)
        {
            var price = UIFactory.Label(button, "", fontSize, color, TextAnchor.MiddleLeft, new Vector2(180, 44));
            // With its pivot at the middle of its left edge, the number starts 2 units right of
            // the button's centre and grows rightwards, leaving the left half to the icon. It
            // spans 2 to 46 above the foot, which is why callers raise the caption.
            price.rectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0.5f), new Vector2(2, 24), new Vector2(180, 44));
            price.fontStyle = TextStyle.Bold;
            CraftShurikenTemplates.PriceIcon(price, "Currency", iconSize, 1, new Vector2(-6, 0)).SetIcon(currency);
            return price;
        }

        private static ButtonFarming SeedButton(RectTransform grid, int i)
        {
            // The index only names the object; which crop the button stands for is not set here.
            // The face takes the clicks, so the layers over it have raycastTarget off.
            var face = UIFactory.Panel(grid, "Seed " + i, new Vector2(160, 150), UITheme.ParchmentDeep, UITheme.ParchmentEdge, 18, 3);
            var seed = face.gameObject.AddComponent<ButtonFarming>();
            seed.button = face.gameObject.AddComponent<Button>();
            seed.button.targetGraphic = face;
            seed.button.colors = UITheme.ButtonColors;
            var pick = UIFactory.Panel(face, "Selected", Vector2.Zero, Color.Transparent, Moss, 18, 6);
            pick.rectTransform.SetFullScreen();
            pick.raycastTarget = false;
            seed.iconSelected = pick.gameObject;
            var art = UIFactory.Element("Icon", face, Vector2.Zero);
            art.At(Centre, new Vector2(0, 18), new Vector2(90, 90));
            seed.icon = art.gameObject.AddComponent<UIItemIcon>();
            seed.icon.raycastTarget = false;
            seed.txtLabel = UIFactory.Label(face, "", 20, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(150, 34));
            seed.txtLabel.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(150, 34));
            seed.txtLabel.overflow = TextOverflow.Truncate;
            // Made last so that it dims the icon and label as well. The padlock is its child, so
            // toggling lockIcon shows or hides both together.
            var shade = UIFactory.Panel(face, "Locked", Vector2.Zero, new Color(40, 30, 20, 150), Color.Transparent, 18, 0);
            shade.rectTransform.SetFullScreen();
            shade.raycastTarget = false;
            // Replaces the centred position set by Padlock, to sit over the crop icon, which is
            // also 18 above the middle.
            Padlock(shade, 60).anchoredPosition = new Vector2(0, 18);
            seed.lockIcon = shade.gameObject;
            return seed;
        }
    }
}
