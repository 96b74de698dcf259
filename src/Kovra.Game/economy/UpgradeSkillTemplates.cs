/*
 * Builds the skill upgrade popup in code and makes it available as a template. Register hands
 * Build to Resources under the popup's path; Build then creates the frame and sheet, calls the
 * private helpers for the tabs, level bar, stat columns, pay buttons and notes, and stores what
 * they return in the fields of PopupUpgradeSkill. Most texts are created empty or with a text key,
 * so this code settles layout and starting visibility, not the values shown. Order matters near
 * the end of Build, where the level bar collects buttons that must already exist.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The dojo's look: a parchment sheet under a slate title ribbon; the five skill tabs down the left on slate
    /// cards; the chosen skill's name, description and level blocks on a deeper card; the values now and after the
    /// next level side by side; the gold, gem and advert buttons along the bottom. Accent: the dojo's teal.
    /// </summary>
    public static class UpgradeSkillTemplates
    {
        /// <summary>
        /// Relative to PopupManager.TemplateFolder: Register adds the folder itself, while Paths
        /// carries the bare name.
        /// </summary>
        public const string PopupPath = "PopupUpgradeSkill";
        /// <summary>
        /// Sets both the number of level blocks and the row's width at 90 units each. Ten make 900
        /// units on a card 1080 wide, so more than twelve would run past its edges.
        /// </summary>
        public const int Blocks = 10;
        private static readonly Color Card = new(226, 203, 160), CardEdge = new(170, 132, 88);
        private static readonly Color Teal = new(0x32, 0x56, 0x6B), TealLit = new(90, 150, 170);
        private static readonly Color Green = new(70, 150, 90);

        public static readonly IReadOnlyList<(PopupName name, string path)> Paths = new[] { (PopupName.UpgradeSkill, PopupPath) };

        /// <summary>The tabs in their fixed order: callers open a tab by its place here.</summary>
        public static readonly SkillUpgradeType[] TabOrder =
            { SkillUpgradeType.Intonjutsu, SkillUpgradeType.Kenjutsu, SkillUpgradeType.Taijutsu, SkillUpgradeType.Critical, SkillUpgradeType.Evade };

        public static void Register()
        {
            string path = PopupManager.TemplateFolder + PopupPath;
            // The check makes a repeated call do nothing, so Register may run more than once.
            if (!Resources.IsTemplateRegistered(path)) Resources.RegisterTemplate(path, Build);
        }

        public static void Build(GameObject root)
        {
            var p = PopupTemplates.Frame<PopupUpgradeSkill>(root, PopupName.UpgradeSkill, out var rt, out var overlay);
            // The backdrop takes no presses, which leaves the close button as the way out that
            // this layout offers.
            overlay.interactable = false;
            p.enableGoldGemUI = true;
            var sheet = UIFactory.Panel(rt, "Panel", new Vector2(1640, 900), UITheme.Parchment, UITheme.ParchmentEdge, 34, 5);
            sheet.rectTransform.At(new Vector2(0.5f), new Vector2(0, -20), new Vector2(1640, 900));
            p.btnClose = InventoryTemplates.TitleAndClose(sheet, "DOJO_TITLE");
            p.keyCloseButton = p.btnClose;

            // the tabs
            for (int i = 0; i < TabOrder.Length; i++) p.listBtn.Add(Tab(sheet, TabOrder[i], i));

            // the chosen skill
            var card = UIFactory.Panel(sheet, "Skill Card", Vector2.Zero, Card, CardEdge, 26, 3);
            // Anchored across the sheet's top edge, so the width is the sheet's plus a negative
            // size: 1640 - 560 = 1080. Shifted 230 right, the card spans 510 to 1590 from the left
            // edge, clear of the tabs, which end at 400.
            card.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(230, -120), new Vector2(-560, 270));
            card.raycastTarget = false;
            p.txtSkill = Label(card, 50, UITheme.Ink, new Vector2(0, -20), new Vector2(1000, 64), TextAnchor.MiddleLeft);
            p.txtSkill.fontStyle = TextStyle.Bold;
            p.txtDetail = Label(card, 30, UITheme.Ink, new Vector2(0, -92), new Vector2(1000, 90), TextAnchor.UpperLeft);
            p.txtDetail.overflow = TextOverflow.Wrap;
            p.levelBar = LevelBar(card);

            // now and next
            p.txtCurrentLevel = Column(sheet, -60, out p.currentLevelStatTxt, out p.currentLevelCooldownTxt, out p.currentLevelEffectTimeTxt, out p.currentLevelDistanceTxt);
            p.txtNextLevel = Column(sheet, 480, out p.nextLevelStatTxt, out p.nextLevelCooldownTxt, out p.nextLevelEffectTimeTxt, out p.nextLevelDistanceTxt);
            var arrow = HudLook.Arrow(HudLook.Picture(sheet, "Next Arrow", new Vector2(70, 70), new Vector2(200, -60)), right: true);
            p.nextLevelImg = arrow.gameObject;
            var up = UIFactory.Label(sheet, "▲", 34, Green, TextAnchor.MiddleCenter, new Vector2(40, 40));
            up.rectTransform.At(new Vector2(0.5f), new Vector2(700, 0), new Vector2(40, 40));
            p.levelUpImg = up.gameObject;

            // paying
            p.btnGold = PayButton(sheet, "Gold", new Vector2(-240, 70), HudLook.Coin, out p.txtGold);
            p.btnGem = PayButton(sheet, "Gem", new Vector2(150, 70), HudLook.Gem, out p.txtGem);
            p.btnAds = PayButton(sheet, "Ads", new Vector2(540, 70), null, out p.txtAds);
            p.keyMainButton = p.btnGold;
            // Both notes lie over the row of pay buttons and over each other, so they start
            // hidden, and whoever shows one has to hide whatever else is there.
            p.txtMaxLevel = Note(sheet, "UPGRADE_SKILL_MAX");
            p.txtLockFeature = Note(sheet, "UPGRADE_SKILL_LOCK");
            // Needs the level bar and all four buttons assigned above; run earlier, it would fail
            // on a missing bar or put nulls in the list. The tab buttons join in the loop that
            // follows.
            p.levelBar.lockedDuringLevelUp.AddRange(new[] { p.btnGold, p.btnGem, p.btnAds, p.btnClose });
            foreach (var tab in p.listBtn) if (tab.btn is not null) p.levelBar.lockedDuringLevelUp.Add(tab.btn);
        }

        /// <summary>
        /// Makes an empty text hung from the parent's top centre. It truncates by default, so a
        /// text that needs several lines must change overflow afterwards, as the description does.
        /// </summary>
        private static Text Label(Component parent, float size, Color color, Vector2 pos, Vector2 box, TextAnchor align)
        {
            var t = UIFactory.Label(parent, "", size, color, align, box);
            t.rectTransform.At(new Vector2(0.5f, 1), pos, box);
            t.overflow = TextOverflow.Truncate;
            return t;
        }

        private static UIButtonSkill Tab(Image sheet, SkillUpgradeType type, int index)
        {
            var face = UIFactory.Panel(sheet, "Tab " + type, new Vector2(360, 130), UITheme.Slate, UITheme.SlateEdge, 24, 3);
            // Tabs step down 145 units for a height of 130, leaving 15 between them. The fifth
            // starts at -700 and ends at -830, inside the 900 high sheet, so a sixth would not
            // fit.
            face.rectTransform.At(new Vector2(0, 1), new Vector2(40, -120 - index * 145), new Vector2(360, 130));
            face.rectTransform.pivot = new Vector2(0, 1);
            var button = face.gameObject.AddComponent<Button>();
            button.targetGraphic = face;
            button.transition = Transition.None;
            // A transparent panel with only its outline showing, drawn 4 units outside the tab. It
            // marks the selection in place of the button's own transition, which is off, and
            // ignores raycasts so that presses still reach the tab.
            var select = UIFactory.Panel(face, "Selected", Vector2.Zero, Color.Transparent, new Color(255, 214, 120), 24, 5);
            select.rectTransform.Stretch(-4, -4, -4, -4);
            select.raycastTarget = false;
            select.gameObject.SetActive(false);
            var icon = UIFactory.Element("Icon Holder", face, new Vector2(110, 110));
            icon.At(new Vector2(0.5f), Vector2.Zero, new Vector2(110, 110));
            var art = HudLook.Picture(icon, "Icon", new Vector2(90, 90), Vector2.Zero);
            art.raycastTarget = false;
            switch (type)
            {
                case SkillUpgradeType.Intonjutsu: HudLook.Invisibility(art); break;
                case SkillUpgradeType.Kenjutsu: HudLook.DashSlash(art); break;
                case SkillUpgradeType.Taijutsu: HudLook.HeroHead(art); break;
                case SkillUpgradeType.Critical: HudLook.Blade(art); break;
                // Serves Evade and also any type without a case of its own, so a newly added skill
                // shows the shield until it gets one.
                default: HudLook.ShieldIcon(art); break;
            }
            // The enum member's name doubles as the text key, so renaming a SkillUpgradeType
            // member also changes which text is looked up.
            var name = UIFactory.Label(face, "", 32, UITheme.Light, TextAnchor.MiddleLeft, new Vector2(200, 60)).Keyed(type.ToString());
            name.rectTransform.At(new Vector2(0.5f), new Vector2(40, 0), new Vector2(200, 60));
            name.fontStyle = TextStyle.Bold;
            name.gameObject.SetActive(false);
            var lockPanel = UIFactory.Panel(face, "Locked", Vector2.Zero, new Color(20, 22, 30, 200), UITheme.SlateEdge, 24, 3);
            lockPanel.rectTransform.Stretch();
            lockPanel.raycastTarget = false;
            lockPanel.gameObject.SetActive(false);
            // Not handed to UIButtonSkill below, so other code has to reach it through the tab's
            // children; keep the child's name stable.
            var reveal = UIFactory.Panel(face, "Reveal", Vector2.Zero, new Color(255, 214, 120, 90), new Color(255, 214, 120), 24, 4);
            reveal.rectTransform.Stretch();
            reveal.raycastTarget = false;
            reveal.gameObject.AddComponent<Blink>();
            reveal.gameObject.SetActive(false);
            return face.gameObject.AddComponent<UIButtonSkill>(t =>
            {
                t.type = type;
                t.btn = button;
                t.img = face;
                t.selectImage = select.gameObject;
                t.skillName = name;
                t.skillImg = icon;
                t.panelNotUnlockSkillYet = lockPanel.gameObject;
            });
        }

        private static UILevelBar LevelBar(Image card)
        {
            var row = UIFactory.Element("Level Bar", card, new Vector2(Blocks * 90, 60));
            row.At(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(Blocks * 90, 60));
            var bar = row.gameObject.AddComponent<UILevelBar>();
            for (int i = 0; i < Blocks; i++)
            {
                var block = UIFactory.Panel(row, "Block " + (i + 1), new Vector2(76, 44), BlockBar.Off, UITheme.SlateEdge, 12, 3);
                // Places the block's centre: 90 units per slot, a 7 unit margin and half the 76
                // unit width. The first lands at 45 and the tenth at 855, which leaves equal
                // margins at both ends of the 900 unit row.
                block.rectTransform.At(new Vector2(0, 0.5f), new Vector2(7 + i * 90 + 38, 0), new Vector2(76, 44));
                block.raycastTarget = false;
                var lit = UIFactory.Panel(block, "Lit", Vector2.Zero, BlockBar.On, new Color(150, 100, 20), 12, 3);
                lit.rectTransform.Stretch(4, 4, 4, 4);
                lit.raycastTarget = false;
                // Reaches 6 units beyond the block on each side. Blocks stand 14 apart, so the
                // glows of two neighbours still keep 2 units between them.
                var glow = UIFactory.Panel(block, "Glow", Vector2.Zero, new Color(255, 230, 150, 90), new Color(255, 240, 190), 14, 4);
                glow.rectTransform.Stretch(-6, -6, -6, -6);
                glow.raycastTarget = false;
                bar.blockBars.Add(block.gameObject.AddComponent<BlockBar>(b => { b.OnImage = block; b.OnImage2 = lit; b.glowFx = glow; }));
            }
            return bar;
        }

        /// <summary>
        /// Returns the caption and gives the value lines through the out parameters. Lines sit 48
        /// units apart below the caption, at y -35, -83 and -131.
        /// </summary>
        private static Text Column(Image sheet, float x, out Text? stat, out Text? cooldown, out Text? effect, out Text? distance)
        {
            var caption = UIFactory.Label(sheet, "", 34, Teal, TextAnchor.MiddleLeft, new Vector2(480, 50));
            caption.rectTransform.At(new Vector2(0.5f), new Vector2(x, 20), new Vector2(480, 50));
            caption.fontStyle = TextStyle.Bold;
            Text Line(int i)
            {
                var t = UIFactory.Label(sheet, "", 30, UITheme.Ink, TextAnchor.MiddleLeft, new Vector2(480, 44));
                t.rectTransform.At(new Vector2(0.5f), new Vector2(x, -35 - i * 48), new Vector2(480, 44));
                t.richText = true;
                t.overflow = TextOverflow.Truncate;
                return t;
            }
            stat = Line(0);
            cooldown = Line(1);
            effect = Line(2);
            // Shares the third row with the effect time as a separate text, so the two overlap if
            // both are filled at once.
            distance = Line(2);
            return caption;
        }

        /// <summary>
        /// Without an icon drawer the button gets a play glyph in the same spot, as the advert
        /// button does. The price text comes back empty for the popup to fill.
        /// </summary>
        private static Button PayButton(Image sheet, string name, Vector2 pos, Func<ShapeGraphic, ShapeGraphic>? icon, out Text? price)
        {
            var b = UIFactory.Button(sheet, "", new Vector2(340, 110), UITheme.Accent, UITheme.Light, 40);
            b.name = "Button " + name;
            b.rectTransform.At(new Vector2(0.5f, 0), pos, new Vector2(340, 110));
            if (b.targetGraphic is Image img) img.outlineColor = UITheme.AccentEdge;
            // Looked up before the play glyph is added, so the only text to find is the one the
            // button was created with. The lookup relies on UIFactory.Button making that text even
            // for an empty caption.
            var label = b.GetComponentInChildren<Text>(true)!;
            label.fontStyle = TextStyle.Bold;
            // The left inset clears the picture: centred 100 left of the middle of a 340 wide
            // button, it covers 38 to 102, and the price starts at 110.
            label.rectTransform.Stretch(110, 10, 0, 0);
            label.alignment = TextAnchor.MiddleLeft;
            // The picture ignores raycasts so that it does not catch presses meant for the button
            // beneath it.
            if (icon is not null) icon(HudLook.Picture(b, "Icon", new Vector2(64, 64), new Vector2(-100, 0))).raycastTarget = false;
            else
            {
                var play = UIFactory.Label(b, "▶", 48, UITheme.Light, TextAnchor.MiddleCenter, new Vector2(64, 64));
                play.rectTransform.At(new Vector2(0.5f), new Vector2(-100, 0), new Vector2(64, 64));
            }
            price = label;
            return b;
        }

        private static Text Note(Image sheet, string key)
        {
            var t = UIFactory.Label(sheet, "", 40, Teal, TextAnchor.MiddleCenter, new Vector2(1100, 100)).Keyed(key);
            t.rectTransform.At(new Vector2(0.5f, 0), new Vector2(230, 70), new Vector2(1100, 100));
            t.fontStyle = TextStyle.Bold;
            t.gameObject.SetActive(false);
            return t;
        }
    }
}
