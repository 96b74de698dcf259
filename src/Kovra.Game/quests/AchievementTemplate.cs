/*
 * Builds the achievements popup and the cards of its grid entirely in code. Register hands Build
 * to the resource registry under the popup's template path, so Build runs on the root object it is
 * given and adds the frame, the sheet, the title with its close button and the scrolling grid.
 * BuildCell stands apart from that path: it returns a new card with its AchievementCell fields
 * already wired to the widgets. The two halves share CellSize and Columns, which have to agree
 * with the sheet's width, and the card's object name, taken from AchievementScrollView.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The look of the achievements screen: a parchment sheet with a two-column scrolling grid of cards; each card has
    /// a slate ribbon title, the description, a progress bar with its fraction, the reward medal and a claim button.
    /// </summary>
    public static class AchievementTemplate
    {
        /// <summary>
        /// Held without the folder; Register puts PopupManager.TemplateFolder in front of it, while
        /// Paths lists it bare.
        /// </summary>
        public const string Path = "PopupAchievement";
        public const int Columns = 2;
        /// <summary>
        /// Used for both the grid's cells and the card's root, so the two stay equal. A row takes 2
        /// * 780 + 24 spacing + 12 padding = 1596 units, and the 1720 sheet less insets of 40 and
        /// 18 on each side leaves 1604, so a wider card or a third column would not fit.
        /// </summary>
        public static readonly Vector2 CellSize = new(780, 230);

        public static readonly IReadOnlyList<(PopupName name, string path)> Paths = new[] { (PopupName.Achievement, Path) };

        private static readonly Color CardFill = new(238, 220, 184), CardEdge = new(170, 132, 88);
        private static readonly Color Medal = new(252, 238, 200), MedalEdge = new(196, 150, 60);
        private static readonly Color ClaimFill = new(74, 160, 92), ClaimEdge = new(36, 92, 48);

        public static void Register()
        {
            var path = PopupManager.TemplateFolder + Path;
            // The check makes repeated calls harmless: a path that already has a template keeps
            // it.
            if (!Resources.IsTemplateRegistered(path)) Resources.RegisterTemplate(path, Build);
        }

        public static void Build(GameObject root)
        {
            var p = PopupTemplates.Frame<PopupAchievement>(root, PopupName.Achievement, out var rt, out var dim);
            // Keeps the dimmed backdrop from acting as a button when the player presses beside the
            // sheet.
            dim.interactable = false;
            var sheet = UIFactory.Panel(rt, "Sheet", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 34, 5);
            sheet.rectTransform.At(new Vector2(0.5f), new Vector2(0, -20), new Vector2(1720, 920));
            p.btnClose = InventoryTemplates.TitleAndClose(sheet, "ACHIEVEMENT_TITLE");
            p.keyCloseButton = p.btnClose;

            var back = UIFactory.Panel(sheet, "Grid Back", Vector2.Zero, UITheme.ParchmentDeep, CardEdge, 24, 3);
            back.rectTransform.Stretch(40, 40, 110, 40);
            var gridRt = UIFactory.Element("Grid", back, Vector2.Zero);
            gridRt.Stretch(18, 18, 16, 16);
            // A fully transparent image gives the grid a surface for the pointer, so the gaps
            // between cards can be hit as well as the cards.
            var hit = gridRt.gameObject.AddComponent<Image>();
            hit.color = Color.Transparent;
            var grid = gridRt.gameObject.AddComponent<GridView>();
            grid.columns = Columns;
            grid.cellSize = CellSize;
            grid.spacing = new Vector2(24, 20);
            grid.padding = new RectOffset(6, 6, 6, 6);
            var view = gridRt.gameObject.AddComponent<AchievementScrollView>();
            view.mLoopListView = grid;
            // Taken from the grid once the component has been added, so the view and the grid work
            // on one content object.
            view.mContainerTrans = grid.content;
            p.scrollView = view;
        }

        /// <summary>One achievement card (also the grid's cell template).</summary>
        public static GameObject BuildCell()
        {
            // The object carries the view's own template name, so a rename belongs in
            // AchievementScrollView and not here.
            var go = new GameObject(AchievementScrollView.CellTemplate);
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = CellSize;
            go.AddComponent<Image>().Panel(CardFill, CardEdge, 22, 3);
            var cell = go.AddComponent<AchievementCell>();

            var ribbon = UIFactory.Panel(rt, "Ribbon", Vector2.Zero, UITheme.Slate, UITheme.SlateEdge, 16, 3);
            // Anchors and pivot are all the card's top left corner, so the offset runs right and
            // down from there: the ribbon covers 16 to 80 units below the top edge.
            ribbon.rectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(18, -16), new Vector2(520, 64));
            ribbon.raycastTarget = false;
            cell.achievementNameAndTitleTxt = UIFactory.FillLabel(ribbon, "", 32, UITheme.Light, TextAnchor.MiddleLeft, 6);
            cell.achievementNameAndTitleTxt.rectTransform.Stretch(18, 10, 0, 0);
            cell.achievementNameAndTitleTxt.fontStyle = TextStyle.Bold;

            cell.achievementDescriptionTxt = UIFactory.Label(rt, "", 28, UITheme.Ink, TextAnchor.UpperLeft, new Vector2(520, 70));
            // Starts 90 below the top and ends at 160, between the ribbon's end at 80 and the
            // bar's top at 230 - 24 - 34 = 172.
            cell.achievementDescriptionTxt.rectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -90), new Vector2(520, 70));
            cell.achievementDescriptionTxt.raycastTarget = false;

            var bar = UIFactory.Slider(rt, new Vector2(340, 34));
            bar.rectTransform.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 24), new Vector2(340, 34));
            // The slider only displays progress: it takes no input, and its handle is hidden
            // below.
            bar.interactable = false;
            if (bar.handleRect is not null) bar.handleRect.gameObject.SetActive(false);
            if (bar.fillRect?.GetComponent<Image>() is { } fill) { fill.color = new Color(240, 170, 50); fill.outlineColor = UITheme.AccentEdge; }
            cell.achievementProgressSlider = bar;
            cell.achievementProgressTxt = UIFactory.Label(rt, "", 28, UITheme.Ink, TextAnchor.MiddleLeft, new Vector2(200, 40));
            // The bar ends at 24 + 340 = 364, so 376 leaves a gap of 12. Both are centred 41 above
            // the card's bottom (24 + 17 and 21 + 20).
            cell.achievementProgressTxt.rectTransform.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(376, 21), new Vector2(200, 40));
            cell.achievementProgressTxt.fontStyle = TextStyle.Bold;
            cell.achievementProgressTxt.raycastTarget = false;

            var medal = UIFactory.Panel(rt, "Reward", Vector2.Zero, Medal, MedalEdge, 50, 4);
            medal.shape = ImageShape.Ellipse;
            medal.rectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-60, -16), new Vector2(100, 100));
            var icon = UIFactory.Element("Icon", medal, new Vector2(70, 70));
            icon.At(new Vector2(0.5f), Vector2.Zero, new Vector2(70, 70));
            cell.achievementIconReward = icon.gameObject.AddComponent<UIItemIcon>();
            cell.achievementRewardQuantityTxt = UIFactory.Label(rt, "", 30, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(170, 40));
            // Shares the medal's centre line: 60 + 50 and 25 + 85 both lie 110 from the right
            // edge. Moving one means moving the other.
            cell.achievementRewardQuantityTxt.rectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-25, -118), new Vector2(170, 40));
            cell.achievementRewardQuantityTxt.fontStyle = TextStyle.Bold;
            cell.achievementRewardQuantityTxt.raycastTarget = false;

            var claim = UIFactory.Button(rt, "", new Vector2(190, 64), ClaimFill, UITheme.Light, 30);
            claim.rectTransform.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 18), new Vector2(190, 64));
            cell.achievementClaimButton = claim;
            cell.achievementBtnImage = claim.targetGraphic as Image;
            if (cell.achievementBtnImage is not null) cell.achievementBtnImage.outlineColor = ClaimEdge;
            // The argument true includes inactive children, so the label is found even if it is
            // switched off.
            cell.achievementButtonTxt = claim.GetComponentInChildren<Text>(true);
            if (cell.achievementButtonTxt is not null) cell.achievementButtonTxt.fontStyle = TextStyle.Bold;
            return go;
        }
    }
}
