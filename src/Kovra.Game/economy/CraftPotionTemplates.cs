/*
 * Builds the object tree of the potion-crafting popup in code and registers it as a template.
 * Register hands Build to Resources under the popup's path; Build then fills a root object, adds
 * Popup_CraftGrease and stores the widgets in its fields and lists. Nothing here counts stock or
 * reacts to a tap: texts that depend on the player start blank, while selection frames, glows and
 * ticks start switched off. The button and stock lists follow the order of Coatings and Herbs, so
 * those arrays decide both what appears and where.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The apothecary's look: a parchment sheet under a slate ribbon; the nine coatings in a grid at the left; in
    /// the middle the chosen coating in a round well that fills green while it brews, its two herbs beneath, the
    /// batch slider with its minus and plus; the herb shelf with every herb's stock at the right. Accent: herb green.
    /// </summary>
    public static class CraftPotionTemplates
    {
        /// <summary>
        /// Register appends this to PopupManager.TemplateFolder and Paths pairs it with the popup's
        /// name, so both follow a change made here.
        /// </summary>
        public const string PopupPath = "PopupCraftGrease";
        private static readonly Color Herb = new(86, 160, 80), HerbEdge = new(36, 80, 34), HerbGlow = new(150, 230, 120, 120);
        private static readonly Color Cell = new(226, 203, 160), CellEdge = new(170, 132, 88);

        public static readonly IReadOnlyList<(PopupName name, string path)> Paths = new[] { (PopupName.CraftPotion, PopupPath) };

        /// <summary>
        /// The index gives the place in the grid: column i % 3, row i / 3. Nine entries fill three
        /// rows; a tenth would open a fourth row, 160 further down.
        /// </summary>
        public static readonly InventoryItem[] Coatings =
        {
            InventoryItem.PoisonGrease, InventoryItem.FireGrease, InventoryItem.WaterGrease, InventoryItem.IceGrease, InventoryItem.LightningGrease,
            InventoryItem.BugGrease, InventoryItem.MagicGrease, InventoryItem.HolyGrease, InventoryItem.DarkGrease,
        };

        /// <summary>
        /// The index gives the place on the shelf, two herbs to a row. Thirteen herbs take seven
        /// rows, 6 * 104 + 100 = 724 of the shelf's 760, so a fourteenth still fits beside the
        /// last, while a fifteenth needs an eighth row and 828.
        /// </summary>
        public static readonly InventoryItem[] Herbs =
        {
            InventoryItem.PoisonMushroom, InventoryItem.FireFlower, InventoryItem.Aloe, InventoryItem.IceFlower, InventoryItem.LightningFlower,
            InventoryItem.RottenFlower, InventoryItem.Lily, InventoryItem.SunFlower, InventoryItem.Resin, InventoryItem.Herbal,
            InventoryItem.Reed, InventoryItem.HyssopFlower, InventoryItem.CrystalFlower,
        };

        /// <summary>
        /// The check makes a repeated call harmless: once the path is known, the template is not
        /// registered again.
        /// </summary>
        public static void Register()
        {
            string path = PopupManager.TemplateFolder + PopupPath;
            if (!Resources.IsTemplateRegistered(path)) Resources.RegisterTemplate(path, Build);
        }

        /// <summary>
        /// A missing GameAsset, a missing item asset and an item without an icon all end as an
        /// empty string, so SetIcon does not get null. The lookup happens while the popup is being
        /// built, so the assets have to be loaded by then for the icons to show.
        /// </summary>
        private static string Icon(InventoryItem item) => GameAsset.Instance?.InventoryItemAsset?.GetIcon(item) ?? "";

        public static void Build(GameObject root)
        {
            var p = PopupTemplates.Frame<Popup_CraftGrease>(root, PopupName.CraftPotion, out var rt, out var overlay);
            // The overlay behind the sheet does not answer taps; closing goes through btnClose,
            // which also serves as the close key's button.
            overlay.interactable = false;
            var sheet = UIFactory.Panel(rt, "Panel", new Vector2(1700, 920), UITheme.Parchment, UITheme.ParchmentEdge, 34, 5);
            sheet.rectTransform.At(new Vector2(0.5f), new Vector2(0, -20), new Vector2(1700, 920));
            p.btnClose = InventoryTemplates.TitleAndClose(sheet, "APOTHECARY_TITLE");
            p.keyCloseButton = p.btnClose;

            // the two tabs: coatings, and items (still to come)
            var coatingsTab = UIFactory.Panel(sheet, "Tab Coatings", new Vector2(220, 70), Herb, HerbEdge, 20, 3);
            coatingsTab.rectTransform.At(new Vector2(0, 1), new Vector2(60, -100), new Vector2(220, 70));
            coatingsTab.raycastTarget = false;
            UIFactory.FillLabel(coatingsTab, "", 30, UITheme.Light, TextAnchor.MiddleCenter, 4).Keyed("APOTHECARY_TAB_COATINGS");
            p.ItemsTab = UIFactory.Button(sheet, "", new Vector2(220, 70), UITheme.SlateLight, UITheme.Light, 30);
            p.ItemsTab.rectTransform.At(new Vector2(0, 1), new Vector2(290, -100), new Vector2(220, 70));
            p.ItemsTab.Keyed("APOTHECARY_TAB_ITEMS");

            // the coatings
            for (int i = 0; i < Coatings.Length; i++)
            {
                // A fresh variable for each pass, because the callback below captures it. For
                // example, i = 5 is BugGrease in column 2, row 1, at (60 + 320, -200 - 160) =
                // (380, -360). Cells are 145 wide on a step of 160, which leaves gaps of 15.
                var item = Coatings[i];
                var face = UIFactory.Panel(sheet, "Coating " + item, new Vector2(145, 145), Cell, CellEdge, 24, 3);
                face.rectTransform.At(new Vector2(0, 1), new Vector2(60 + (i % 3) * 160, -200 - (i / 3) * 160), new Vector2(145, 145));
                var button = face.gameObject.AddComponent<Button>();
                button.targetGraphic = face;
                button.colors = UITheme.ButtonColors;
                var art = UIFactory.Element("Icon", face, Vector2.Zero);
                art.Stretch(20, 20, 20, 20);
                art.gameObject.AddComponent<UIItemIcon>(c => { c.SetIcon(Icon(item)); c.raycastTarget = false; });
                // The selection frame has no fill, just a herb-green edge, and its negative insets
                // push it 5 beyond the cell on each side. It starts hidden while the veil below
                // starts visible, so a new cell looks unselected until its handler swaps the two.
                var outline = UIFactory.Panel(face, "Selected", Vector2.Zero, Color.Transparent, Herb, 24, 7);
                outline.rectTransform.Stretch(-5, -5, -5, -5);
                outline.raycastTarget = false;
                outline.gameObject.SetActive(false);
                var dim = UIFactory.Panel(face, "Unselected", Vector2.Zero, new Color(255, 255, 255, 60), Color.Transparent, 24, 0);
                dim.rectTransform.Stretch();
                // The veil covers the whole face, so it must let taps through to the face, which
                // is the button's target graphic.
                dim.raycastTarget = false;
                // Gives the handler its coating and the two objects that mark its state; the list
                // keeps the order of Coatings.
                p.greaseButtons.Add(face.gameObject.AddComponent<GreaseButtonHandler>(g =>
                {
                    g.grease = item; g.btn = button; g.outlineOnSelect = outline.gameObject; g.panelOnDeselect = dim.gameObject;
                }));
            }

            // the brew
            var mid = UIFactory.Element("Mid Panel", sheet, new Vector2(560, 700));
            mid.At(new Vector2(0.5f), new Vector2(20, 50), new Vector2(560, 700));
            p.midPanel = mid;
            var well = UIFactory.Panel(mid, "Well", new Vector2(300, 300), UITheme.Slate, HerbEdge, 150, 6);
            well.shape = ImageShape.Ellipse;
            well.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(300, 300));
            well.raycastTarget = false;
            // A negative inset enlarges the ring: -24 on the 300 well gives 348, so the glow shows
            // around the rim. It is made before the fill and the icon, and so precedes them among
            // the well's children.
            p.greaseCraftGlowUnder = Ring(well, "Glow Under", HerbGlow, -24);
            var fill = UIFactory.Image(well, "Fill", Vector2.Zero, new Color(120, 210, 110, 170));
            fill.rectTransform.Stretch(8, 8, 8, 8);
            fill.shape = ImageShape.Ellipse;
            // A radial fill shows a sector of the disc in proportion to the fill amount. That
            // amount is not set here; the image is switched off and handed over as fillFx for the
            // popup to drive.
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Radial360;
            fill.raycastTarget = false;
            fill.gameObject.SetActive(false);
            p.fillFx = fill;
            p.fillGlowFx = Ring(well, "Fill Glow", new Color(220, 255, 200, 110), -4);
            var icon = UIFactory.Element("Coating", well, Vector2.Zero);
            // Insets of 60 leave a 180 square for the icon inside the 300 well. Which coating it
            // shows depends on the choice, so no icon is set yet.
            icon.Stretch(60, 60, 60, 60);
            p.greaseCraftIcon = icon.gameObject.AddComponent<UIItemIcon>(c => c.raycastTarget = false);
            p.ownerQuantityTxt = UIFactory.Label(mid, "", 30, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(400, 44));
            p.ownerQuantityTxt.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(400, 44));
            // Index 0 is the left card and index 1 the right one, and greaseSelects keeps that
            // order.
            for (int i = 0; i < 2; i++) p.greaseSelects.Add(Herb2(mid, i));

            var slider = UIFactory.Slider(sheet, new Vector2(440, 50));
            slider.rectTransform.At(new Vector2(0.5f, 0), new Vector2(20, 150), new Vector2(440, 50));
            // Batches are counted in whole potions, so the handle must not rest between two
            // values. The upper limit is not set here, and its label below starts blank for the
            // same reason.
            slider.wholeNumbers = true;
            p.quantitySlider = slider;
            // The controls are mirrored about x = 20, the slider's centre: the limit labels sit
            // 255 to either side (-235 and 275), the round buttons 330 (-310 and 350). Moving the
            // slider means moving these four as well.
            p.minGreaseQuantityTxt = Small(sheet, "0", new Vector2(-235, 150));
            p.maxGreaseQuantityTxt = Small(sheet, "", new Vector2(275, 150));
            p.decreaseQuantityBtn = Round(sheet, "−", new Vector2(-310, 145));
            p.increaseQuantityBtn = Round(sheet, "+", new Vector2(350, 145));
            p.currentGreaseQuantitySliderTxt = Small(sheet, "", new Vector2(20, 200));
            p.greaseQuantityTxt = UIFactory.Label(sheet, "", 40, Herb, TextAnchor.MiddleCenter, new Vector2(200, 56));
            p.greaseQuantityTxt.rectTransform.At(new Vector2(0.5f, 0), new Vector2(280, 52), new Vector2(200, 56));
            p.greaseQuantityTxt.fontStyle = TextStyle.Bold;
            p.craftBtn = PopupTemplates.ActionButton(sheet, "Craft", "CRAFT", Herb, HerbEdge, new Vector2(20, 30), new Vector2(340, 100), 44);
            // The main key presses the same button as a tap on Craft, so both take one path.
            p.keyMainButton = p.craftBtn;

            // the herb shelf
            var shelf = UIFactory.Panel(sheet, "Shelf", new Vector2(380, 760), UITheme.ParchmentDeep, CellEdge, 24, 3);
            shelf.rectTransform.At(new Vector2(1, 1), new Vector2(-40, -130), new Vector2(380, 760));
            // With the pivot in the top-right corner, the offset (-40, -130) runs from the sheet's
            // corner to the shelf's own corner, and a change of size extends the shelf to the left
            // and down.
            shelf.rectTransform.pivot = new Vector2(1, 1);
            shelf.raycastTarget = false;
            for (int i = 0; i < Herbs.Length; i++) p.greaseInventories.Add(Shelf(shelf, Herbs[i], i));

            // Parented to the popup's root and not to the sheet, so the tint covers the full
            // screen. It stays off until the popup switches backgroundOnCraft on.
            var back = UIFactory.Image(rt, "Brewing", Vector2.Zero, new Color(12, 20, 12, 60));
            back.rectTransform.SetFullScreen();
            back.gameObject.SetActive(false);
            p.backgroundOnCraft = back.gameObject;
            // the step buttons and Craft are left out: their state follows the stock, not the double-tap guard
            p.listButtonControl.Add(p.ItemsTab);
        }

        /// <summary>
        /// Makes a hidden, tap-transparent disc that follows the well's size. A positive inset
        /// would shrink it inside the well; both callers pass a negative one to let it stand out.
        /// </summary>
        private static Image Ring(Image well, string name, Color color, float inset)
        {
            var ring = UIFactory.Panel(well, name, Vector2.Zero, color, Color.Transparent, 200, 0);
            ring.shape = ImageShape.Ellipse;
            ring.rectTransform.Stretch(inset, inset, inset, inset);
            ring.raycastTarget = false;
            ring.gameObject.SetActive(false);
            return ring;
        }

        /// <summary>
        /// Makes one of the two ingredient cards. Centres at -125 and 125 with a width of 230 leave
        /// a gap of 20. The icon and count stay blank, since the herbs change with the chosen
        /// coating.
        /// </summary>
        private static GreaseMatSelect Herb2(RectTransform mid, int index)
        {
            var card = UIFactory.Panel(mid, "Herb " + (index + 1), new Vector2(230, 190), Cell, CellEdge, 24, 3);
            card.rectTransform.At(new Vector2(0.5f, 0), new Vector2(index == 0 ? -125 : 125, 80), new Vector2(230, 190));
            card.raycastTarget = false;
            var glow = UIFactory.Panel(card, "Glow", Vector2.Zero, HerbGlow, Herb, 24, 4);
            glow.rectTransform.Stretch(-6, -6, -6, -6);
            glow.raycastTarget = false;
            glow.gameObject.SetActive(false);
            var icon = UIFactory.Element("Icon", card, new Vector2(110, 110));
            icon.At(new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(110, 110));
            var art = icon.gameObject.AddComponent<UIItemIcon>(c => c.raycastTarget = false);
            var count = UIFactory.Label(card, "", 34, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(220, 50));
            count.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(220, 50));
            count.fontStyle = TextStyle.Bold;
            return card.gameObject.AddComponent<GreaseMatSelect>(g => { g.icon = art; g.glowUnder = glow.gameObject; g.txtQuantity = count; });
        }

        private static GreaseMatInventory Shelf(Image shelf, InventoryItem herb, int index)
        {
            var row = UIFactory.Element("Stock " + herb, shelf, new Vector2(170, 100));
            // Two columns 180 apart, rows 104 apart. RottenFlower, index 5, falls in column 1, row
            // 2, at (15 + 180, -10 - 208) = (195, -218).
            row.At(new Vector2(0, 1), new Vector2(15 + (index % 2) * 180, -10 - (index / 2) * 104), new Vector2(170, 100));
            var icon = UIFactory.Element("Icon", row, new Vector2(80, 80));
            icon.At(new Vector2(0, 0.5f), new Vector2(45, 0), new Vector2(80, 80));
            // Unlike the ingredient cards, a shelf row belongs to one herb for good, so its icon
            // is set here once.
            var art = icon.gameObject.AddComponent<UIItemIcon>(c => { c.SetIcon(Icon(herb)); c.raycastTarget = false; });
            // the count's white and red read on a dark plate, not on the light shelf
            var plate = UIFactory.Panel(row, "Count", new Vector2(76, 44), UITheme.Slate, UITheme.SlateEdge, 14, 2);
            plate.rectTransform.At(new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(76, 44));
            plate.raycastTarget = false;
            var count = UIFactory.FillLabel(plate, "", 32, UITheme.Light, TextAnchor.MiddleCenter, 2);
            count.fontStyle = TextStyle.Bold;
            var tick = UIFactory.Label(row, "✔", 30, Herb, TextAnchor.MiddleCenter, new Vector2(40, 40));
            tick.rectTransform.At(new Vector2(0, 1), new Vector2(14, -14), new Vector2(40, 40));
            tick.gameObject.SetActive(false);
            return row.gameObject.AddComponent<GreaseMatInventory>(g => { g.item = herb; g.icon = art; g.txtQuantity = count; g.tickIcon = tick.gameObject; });
        }

        private static Text Small(Image sheet, string text, Vector2 pos)
        {
            var t = UIFactory.Label(sheet, text, 30, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(110, 44));
            // Offsets count from the middle of the sheet's bottom edge, so a larger y sits higher.
            t.rectTransform.At(new Vector2(0.5f, 0), pos, new Vector2(110, 44));
            return t;
        }

        private static Button Round(Image sheet, string label, Vector2 pos)
        {
            var b = UIFactory.Button(sheet, label, new Vector2(80, 80), UITheme.Slate, UITheme.Light, 48);
            b.rectTransform.At(new Vector2(0.5f, 0), pos, new Vector2(80, 80));
            // Shape and outline belong to Image, so the button is restyled just when its target
            // graphic is one; otherwise it keeps the factory's look. The label is a bare sign and
            // is not keyed for translation.
            if (b.targetGraphic is Image img) { img.shape = ImageShape.Ellipse; img.outlineColor = UITheme.SlateEdge; }
            return b;
        }
    }
}
