/*
 * Builds the two workbench popups in code, one for potions and one for shurikens. Register ties
 * each template path to a builder that calls Build with its own kind, and Build lays out the
 * sheet, the recipe grid and the make card. As the parts are made, their references are stored on
 * the PopupCraft component and on the smaller components below it, so those fields are the link
 * between this layout and the popup's behaviour. Texts and icons get no recipe data here.
 * MakePanel has to run before Build collects the close buttons, because it creates one of them.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The workbench's look, one template per recipe table: a parchment sheet under a slate title ribbon; the recipes
    /// in a grid of rounded cells at the left, a locked one faded under a gold padlock; at the right a deeper card
    /// that asks for a recipe until one is chosen, then shows the product in its well, what one craft costs on a
    /// slate strip and the three make buttons. Accent: herb green for the coatings, forge orange for the blades.
    /// </summary>
    public static class CraftTemplates
    {
        public const string PotionPath = "PopupCraft_Potion";
        public const string ShurikenPath = "PopupCraft_Shuriken";
        /// <summary>One cell per recipe of the shipped tables.</summary>
        public const int PotionCells = 9, ShurikenCells = 7;
        /// <summary>
        /// Cell size, gap and column count also fix the list's size: three rows need 3 * 210 + 2 *
        /// 15 + 40 = 700, the height written out in Build. A taller cell or a fourth row needs that
        /// number changed too.
        /// </summary>
        public const int Columns = 3;
        public const float CellWidth = 260f, CellHeight = 210f, CellGap = 15f;

        private static readonly Color SlotFill = new(226, 203, 160), SlotEdge = new(170, 132, 88);
        private static readonly Color Herb = new(86, 160, 80), HerbEdge = new(36, 80, 34);
        private static readonly Color Gold = new(242, 201, 76), GoldEdge = new(138, 106, 20);
        /// <summary>
        /// Alpha 150 of 255 lets the recipe's art and name show through the veil of a locked cell.
        /// </summary>
        private static readonly Color Faded = new(244, 228, 196, 150);

        /// <summary>
        /// These paths carry no folder; Add puts PopupManager.TemplateFolder in front when it
        /// registers them. The pairs must agree with the popup name Build picks for each kind.
        /// </summary>
        public static readonly IReadOnlyList<(PopupName name, string path)> Paths = new[]
        {
            (PopupName.CraftItemPotion, PotionPath),
            (PopupName.CraftItemShuriken, ShurikenPath),
        };

        public static void Register()
        {
            Add(PotionPath, root => Build(root, PopupCraft.Param.Potion));
            Add(ShurikenPath, root => Build(root, PopupCraft.Param.Shuriken));
        }

        /// <summary>
        /// Skips a path that is already registered, so Register can run again and the first builder
        /// stays in place. The check and the registration must use the same full path.
        /// </summary>
        private static void Add(string path, Action<GameObject> build)
        {
            string full = PopupManager.TemplateFolder + path;
            if (!Resources.IsTemplateRegistered(full)) Resources.RegisterTemplate(full, build);
        }

        public static void Build(GameObject root, PopupCraft.Param kind)
        {
            // Every kind other than Potion gets the shuriken name, accent and cell count, so a
            // third kind would need its own branch here.
            bool potion = kind == PopupCraft.Param.Potion;
            var p = PopupTemplates.Frame<PopupCraft>(root, potion ? PopupName.CraftItemPotion : PopupName.CraftItemShuriken, out var rt, out var overlay);
            p.craftType = kind;
            overlay.interactable = false;
            p.overlay = overlay;
            Color accent = potion ? Herb : UITheme.Accent, accentEdge = potion ? HerbEdge : UITheme.AccentEdge;

            var sheet = UIFactory.Panel(rt, "BG1", new Vector2(1640, 900), UITheme.Parchment, UITheme.ParchmentEdge, 34, 5);
            sheet.rectTransform.At(new Vector2(0.5f), new Vector2(0, -10), new Vector2(1640, 900));
            p.BG1 = sheet.gameObject;
            p.btnClose = InventoryTemplates.TitleAndClose(sheet, "WORKBENCH_TITLE");
            p.keyCloseButton = p.btnClose;

            // the recipes
            int cells = potion ? PotionCells : ShurikenCells;
            // Three cells, two gaps and a margin of 20 on both sides: 780 + 30 + 40 = 850.
            // Starting at 50, the list ends at 900; the make panel's place begins at 1640 - 50 -
            // 640 = 950.
            float listW = Columns * CellWidth + (Columns - 1) * CellGap + 40;
            var list = UIFactory.Panel(sheet, "Recipes", Vector2.Zero, UITheme.ParchmentDeep, SlotEdge, 22, 3);
            list.rectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(50, -130), new Vector2(listW, 700));
            list.raycastTarget = false;
            // The order of p.buttons is the grid order, so button i sits in the cell named "Recipe
            // i+1".
            for (int i = 0; i < cells; i++) p.buttons.Add(Recipe(list, i));

            // the make panel's place: a hint until a recipe is chosen
            var place = UIFactory.Panel(sheet, "Make Place", Vector2.Zero, SlotFill, SlotEdge, 26, 3);
            place.rectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-50, -130), new Vector2(640, 700));
            place.raycastTarget = false;
            var hint = UIFactory.FillLabel(place, "", 36, UITheme.Ink, TextAnchor.MiddleCenter, 60).Keyed("WORKBENCH_PICK");
            hint.overflow = TextOverflow.Wrap;
            hint.color = new Color(UITheme.Ink, 150);

            // The card is a child of the place, added after the hint and stretched over the whole
            // of it, so the hint is in view only while BG2 is inactive.
            var card = UIFactory.Panel(place, "BG2", Vector2.Zero, UITheme.ParchmentDeep, SlotEdge, 26, 3);
            card.rectTransform.Stretch();
            p.BG2 = card.gameObject;
            MakePanel(card, p, accent, accentEdge);

            // An empty, inactive element that gives p.BG3 an object to refer to without drawing
            // anything.
            var bg3 = UIFactory.Element("BG3", rt, Vector2.Zero);
            bg3.gameObject.SetActive(false);
            p.BG3 = bg3.gameObject;

            // the make buttons are left out: their state follows the stock
            p.listButtonControl.Add(p.btnClose);
            // MakePanel has filled this field by now. The "!" only silences the null warning, so
            // moving MakePanel below this line would put a null in the list.
            p.listButtonControl.Add(p.btnCloseBG2!);
        }

        private static ButtonCraftItem Recipe(Image list, int index)
        {
            var face = UIFactory.Panel(list, "Recipe " + (index + 1), Vector2.Zero, SlotFill, SlotEdge, 24, 3);
            // Cells run left to right, then down, with y negative below the top edge. Index 4 is
            // column 1, row 1: x = 20 + 275 = 295, y = -20 - 225 = -245.
            face.rectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1),
                new Vector2(20 + (index % Columns) * (CellWidth + CellGap), -20 - (index / Columns) * (CellHeight + CellGap)), new Vector2(CellWidth, CellHeight));
            Tappable(face);
            var art = UIFactory.Element("Icon", face, Vector2.Zero);
            // The cell's height is tightly shared: 12 above the icon, 120 for it, 66 for the label
            // and 6 below make 204 of 210.
            art.At(new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(120, 120));
            var icon = art.gameObject.AddComponent<UIItemIcon>(c => c.raycastTarget = false);
            // long names take a second line
            var label = UIFactory.Label(face, "", 26, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(CellWidth - 20, 66));
            label.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(CellWidth - 20, 66));
            label.fontStyle = TextStyle.Bold;
            label.overflow = TextOverflow.Wrap;

            var locked = UIFactory.Panel(face, "Lock", Vector2.Zero, Faded, Color.Transparent, 24, 0);
            locked.rectTransform.Stretch();
            // The veil covers the whole face, so it must let taps through for a locked cell's
            // button to receive them. The padlock's two pieces do the same.
            locked.raycastTarget = false;
            Padlock(locked, new Vector2(-36, -40), 56);
            locked.gameObject.SetActive(false);
            // Added last because it takes references to the finished icon, label and veil. The
            // veil starts inactive, so a cell looks unlocked until lockIcon is activated.
            return face.gameObject.AddComponent<ButtonCraftItem>(c => { c.icon = icon; c.txtLabel = label; c.lockIcon = locked.gameObject; });
        }

        /// <summary>A gold padlock in the cell's top-right corner: a shackle ring over a rounded body.</summary>
        private static void Padlock(Image veil, Vector2 corner, float size)
        {
            // All measures scale with size. At 56 the ring is about 32 by 34 and sits 19 above the
            // body's centre, so its lower part overlaps the body and reads as a shackle.
            var shackle = UIFactory.Panel(veil, "Shackle", Vector2.Zero, Color.Transparent, GoldEdge, size * 0.3f, size * 0.12f);
            shackle.rectTransform.At(new Vector2(1, 1), corner + new Vector2(0, size * 0.34f), new Vector2(size * 0.58f, size * 0.6f));
            shackle.raycastTarget = false;
            var body = UIFactory.Panel(veil, "Padlock", Vector2.Zero, Gold, GoldEdge, size * 0.14f, 3);
            body.rectTransform.At(new Vector2(1, 1), corner, new Vector2(size * 0.82f, size * 0.62f));
            // Both pieces pivot on their centres, which makes corner the body's centre and keeps
            // the ring's offset independent of either piece's size.
            body.rectTransform.pivot = new Vector2(0.5f);
            shackle.rectTransform.pivot = new Vector2(0.5f);
            body.raycastTarget = false;
        }

        private static void MakePanel(Image card, PopupCraft p, Color accent, Color accentEdge)
        {
            var panel = card.gameObject.AddComponent<PanelMakeItem>(c => c.iconGold = CraftShurikenTemplates.GoldIcon);

            var close = UIFactory.Panel(card, "Button Back", new Vector2(72, 72), UITheme.Slate, UITheme.ParchmentDeep, 36, 3);
            close.shape = ImageShape.Ellipse;
            close.rectTransform.At(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(72, 72));
            UIFactory.FillLabel(close, "✕", 34, UITheme.Light, TextAnchor.MiddleCenter, 0).fontStyle = TextStyle.Bold;
            p.btnCloseBG2 = Tappable(close);

            // the product
            var well = UIFactory.Panel(card, "Product", new Vector2(190, 190), SlotFill, SlotEdge, 30, 3);
            well.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(190, 190));
            well.raycastTarget = false;
            // ButtonMakeItem serves here as a plain pair of icon and quantity. The product and the
            // costs get no Button; only the three make faces pass through Tappable.
            var made = well.gameObject.AddComponent<ButtonMakeItem>();
            made.icon = Icon(well, Vector2.Zero, 140);
            made.txtQuantity = Count(card, new Vector2(0, -230), new Vector2(300, 60), 46, accentEdge);
            // Count anchors its label to the parent's centre. This second call anchors it to the
            // card's top edge instead, so that -230 lands just under the well, which ends at 30 +
            // 190 = 220.
            made.txtQuantity.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(300, 60));
            panel.itemMake = made;

            // what one craft costs
            var costs = UIFactory.Panel(card, "Costs", new Vector2(560, 110), UITheme.Slate, UITheme.SlateEdge, 20, 3);
            costs.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -310), new Vector2(560, 110));
            costs.raycastTarget = false;
            // Two holders 260 wide at -140 and 140 leave a gap of 20 between them and fit the 560
            // strip.
            panel.itemResource1 = Cost(costs, -140);
            panel.itemResource2 = Cost(costs, 140);

            var craft = UIFactory.Label(card, "", 32, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(560, 44));
            craft.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -450), new Vector2(560, 44));
            craft.Keyed("WORKBENCH_MAKE").fontStyle = TextStyle.Bold;

            // Faces 170 wide at steps of 190 leave gaps of 20. The three differ only in position
            // and in the panel field that holds them; their quantity texts start empty.
            panel.BtnX1 = Make(card, new Vector2(-190, 30), accent, accentEdge);
            panel.BtnX15 = Make(card, new Vector2(0, 30), accent, accentEdge);
            panel.BtnX99 = Make(card, new Vector2(190, 30), accent, accentEdge);
        }

        /// <summary>Makes a panel a button with the house's hover and press looks.</summary>
        private static Button Tappable(Image face)
        {
            var button = face.gameObject.AddComponent<Button>();
            // The button's state colours act on its target graphic, so this must be the face
            // itself.
            button.targetGraphic = face;
            button.colors = UITheme.ButtonColors;
            return button;
        }

        private static UIItemIcon Icon(Component parent, Vector2 at, float size)
        {
            var r = UIFactory.Element("Icon", parent, new Vector2(size, size));
            r.At(new Vector2(0.5f), at, new Vector2(size, size));
            // The icon ignores raycasts so that it does not take taps meant for the face beneath
            // it.
            return r.gameObject.AddComponent<UIItemIcon>(c => c.raycastTarget = false);
        }

        private static Text Count(Component parent, Vector2 at, Vector2 size, float fontSize, Color color)
        {
            var t = UIFactory.Label(parent, "", fontSize, color, TextAnchor.MiddleCenter, size);
            t.rectTransform.At(new Vector2(0.5f), at, size);
            t.fontStyle = TextStyle.Bold;
            return t;
        }

        private static ButtonMakeItem Cost(Image strip, float x)
        {
            var holder = UIFactory.Element("Cost", strip, new Vector2(260, 100));
            holder.At(new Vector2(0.5f), new Vector2(x, 0), new Vector2(260, 100));
            var cost = holder.gameObject.AddComponent<ButtonMakeItem>();
            cost.icon = Icon(holder, new Vector2(-70, 0), 80);
            cost.txtQuantity = Count(holder, new Vector2(50, 0), new Vector2(150, 70), 40, Color.White);
            // Overrides the centring from Count, so the number starts beside the icon however many
            // digits it has. The icon ends at -30 and the text box begins at 50 - 75 = -25.
            cost.txtQuantity.alignment = TextAnchor.MiddleLeft;
            return cost;
        }

        private static ButtonMakeItem Make(Image card, Vector2 at, Color fill, Color edge)
        {
            var face = UIFactory.Panel(card, "Make", new Vector2(170, 160), fill, edge, 20, 3);
            // Anchored to the card's bottom edge, unlike the product and costs above, which hang
            // from the top.
            face.rectTransform.At(new Vector2(0.5f, 0), at, new Vector2(170, 160));
            Tappable(face);
            var make = face.gameObject.AddComponent<ButtonMakeItem>();
            // Offsets are from the face's centre: the icon spans -14 to 66 and the quantity -72 to
            // -20, so they do not overlap within the height of 160.
            make.icon = Icon(face, new Vector2(0, 26), 80);
            make.txtQuantity = Count(face, new Vector2(0, -46), new Vector2(160, 52), 40, UITheme.Light);
            return make;
        }
    }
}
