/*
 * Builds the object trees of five stage-flow popups in code and registers each builder as a
 * resource template under the popup manager's folder. A builder takes the popup component and root
 * from PopupTemplates.Frame, hangs panels, labels and buttons below it, and stores the parts in
 * the component's fields, which are the popup's handles on them. Victory and defeat hold two
 * layers on one panel, an animation and a container that starts hidden. The private helpers at the
 * end make the parts the builders share, and two small behaviours pulse the button glow and the
 * waiting mark.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The looks of the stage-flow popups: the stage result, the boss-clear confirmation, the defeat, the revival
    /// offer and the heal offer. The result is warm parchment under a gold ribbon, the defeat deep slate under a
    /// dark red one; flames are orange drops with a pale core.
    /// </summary>
    public static class StageFlowTemplates
    {
        /// <summary>
        /// The paths leave out the template folder, which Add puts in front when registering.
        /// Register spells the same five paths again, so a renamed path has to change in both
        /// places.
        /// </summary>
        public static readonly IReadOnlyList<(PopupName name, string path)> Paths = new[]
        {
            (PopupName.Victory, "PopupVictory"),
            (PopupName.WarningKillBoss, "PopupWarningKillBoss"),
            (PopupName.Defeat, "PopupDefeat"),
            (PopupName.Rebirth, "PopupRebirth"),
            (PopupName.ConfirmHealing, "PopupConfirmHealing"),
        };

        /// <summary>
        /// Each colour comes as a fill with a darker edge, and the helpers below take the two side
        /// by side.
        /// </summary>
        private static readonly Color Gold = new(240, 190, 60), GoldEdge = new(150, 100, 20);
        private static readonly Color Green = new(70, 150, 90), GreenEdge = new(30, 80, 44);
        private static readonly Color Blood = new(150, 36, 40), BloodEdge = new(80, 14, 18);
        private static readonly Color Gem = new(36, 112, 132), GemEdge = new(16, 60, 74);

        public static void Register()
        {
            Add("PopupVictory", BuildVictory);
            Add("PopupWarningKillBoss", BuildWarningKillBoss);
            Add("PopupDefeat", BuildDefeat);
            Add("PopupRebirth", BuildRebirth);
            Add("PopupConfirmHealing", BuildConfirmHealing);
        }

        /// <summary>
        /// A path that already has a template is skipped, so Register can run more than once and a
        /// template registered earlier under the same path stays in force.
        /// </summary>
        private static void Add(string path, Action<GameObject> build)
        {
            if (!Resources.IsTemplateRegistered(PopupManager.TemplateFolder + path)) Resources.RegisterTemplate(PopupManager.TemplateFolder + path, build);
        }

        // ---- the stage result --------------------------------------------------------------------------

        public static void BuildVictory(GameObject root)
        {
            var v = PopupTemplates.Frame<PopupVictory>(root, PopupName.Victory, out var rt, out var overlay);
            // The overlay does not answer clicks here, so the result is left through its own
            // buttons. BuildConfirmHealing differs: it hands its overlay to the popup as a button.
            overlay.interactable = false;
            var panel = UIFactory.Panel(rt, "Panel", new Vector2(1180, 800), UITheme.Parchment, UITheme.ParchmentEdge, 34, 5);
            panel.rectTransform.At(new Vector2(0.5f), new Vector2(0, -20), new Vector2(1180, 800));
            var ribbon = Ribbon(panel, Gold, GoldEdge, 900);
            v.txtTitle = UIFactory.FillLabel(ribbon, "", 50, UITheme.Ink, TextAnchor.MiddleCenter, 10);
            v.txtTitle.fontStyle = TextStyle.Bold;
            // The title is left empty and without a key, so its final length is unknown here.
            // Truncate cuts a long one at the ribbon's edge instead of letting it spill over.
            v.txtTitle.overflow = TextOverflow.Truncate;

            // the celebration: banner, flames filling one by one, counters rolling
            var anim = UIFactory.Element("Result", panel, Vector2.Zero);
            anim.SetFullScreen();
            var res = anim.gameObject.AddComponent<ResultAnimation>();
            var banner = UIFactory.Panel(anim, "Banner", new Vector2(640, 120), UITheme.Accent, UITheme.AccentEdge, 30, 5);
            banner.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(640, 120));
            banner.raycastTarget = false;
            var word = UIFactory.FillLabel(banner, "", 70, UITheme.Light, TextAnchor.MiddleCenter, 6);
            word.fontStyle = TextStyle.Bold;
            word.Keyed("VICTORY");
            res.banner = banner.rectTransform;
            res.flames = FlameRow(anim, new Vector2(0, -20), 170);
            // The last argument picks the icon: false draws a coin, true a gem. The counters stand
            // 340 apart and are 260 wide by default, which leaves 80 between them.
            res.goldCount = Counter(anim, new Vector2(-170, -190), false);
            res.gemCount = Counter(anim, new Vector2(170, -190), true);
            // Despite the field's name, it receives the ResultAnimation assembled above from plain
            // panels and drawn shapes.
            v.skeletonGraphic = res;

            // the summary and the buttons
            var box = UIFactory.Element("Victory Container", panel, Vector2.Zero);
            box.SetFullScreen();
            v.victoryContainer = box.gameObject;
            var stars = box.gameObject.AddComponent<StarVictory>();
            // The flames go in from left to right, so index 0 is the left one and index 1 the
            // raised middle one.
            stars.star = FlameRow(box, new Vector2(0, 130), 130);
            v.starVictory = stars;
            // These counters are wider than those of the animation: 330 each at 400 apart, which
            // leaves a gap of 70.
            v.gold = Counter(box, new Vector2(-200, -10), false, 330);
            v.gem = Counter(box, new Vector2(200, -10), true, 330);

            var badge = UIFactory.Panel(box, "Boss Status", new Vector2(300, 64), Blood, BloodEdge, 20, 3);
            badge.rectTransform.At(new Vector2(0.5f), new Vector2(0, -100), new Vector2(300, 64));
            badge.raycastTarget = false;
            v.txtBossStatus = UIFactory.FillLabel(badge, "", 32, UITheme.Light, TextAnchor.MiddleCenter, 4);
            v.txtBossStatus.fontStyle = TextStyle.Bold;
            v.bossStatusImage = badge;
            // The badge is built in the colours of spriteBossClear. Both looks are stored on the
            // popup so that it can recolour the one badge instead of switching between two
            // objects.
            v.spriteHadBoss = new PopupButtonLook(UITheme.SlateLight, UITheme.SlateEdge);
            v.spriteBossClear = new PopupButtonLook(Blood, BloodEdge);
            // Hidden from the start, so a stage shows no boss badge unless something activates it.
            badge.gameObject.SetActive(false);

            // The first three buttons are 240 wide and 260 apart, which leaves gaps of 20. Next is
            // 260 wide, so its step grows to 270 (120 + 20 + 130) to keep that gap. A change to
            // one width means moving its neighbours too.
            v.btnHome = Action(box, "Home", "HOME", UITheme.Slate, UITheme.SlateEdge, new Vector2(-405, 70), new Vector2(240, 104));
            v.btnReplay = Action(box, "Replay", "REPLAY", UITheme.Slate, UITheme.SlateEdge, new Vector2(-145, 70), new Vector2(240, 104));
            v.btnX2Reward = Action(box, "Double", "", Green, GreenEdge, new Vector2(115, 70), new Vector2(240, 104));
            // The label is a fixed mark set directly instead of through a text key, so it needs no
            // entry in the language texts.
            if (v.btnX2Reward.GetComponentInChildren<Text>(true) is { } x2) x2.text = "▶ x2";
            v.btnNext = Action(box, "Next", "NEXT", UITheme.Accent, UITheme.AccentEdge, new Vector2(385, 70), new Vector2(260, 116));
            v.keyCloseButton = v.btnHome;
            // Both glows are children of their buttons, so they move and hide with them. They
            // start inactive, and the popup lights them through these two fields.
            v.effect = Glow(v.btnHome, "Effect");
            v.effectBtnNext = Glow(v.btnNext, "Effect Next");
            // Hidden last, once its parts are wired, so the popup opens on the celebration alone.
            // The buttons sit inside this container, so they cannot be pressed until
            // victoryContainer is activated.
            box.gameObject.SetActive(false);
        }

        // ---- the boss-clear confirmation ------------------------------------------------------------------

        public static void BuildWarningKillBoss(GameObject root)
        {
            var w = PopupTemplates.Frame<PopupWarningKillBoss>(root, PopupName.WarningKillBoss, out var rt, out var overlay);
            overlay.interactable = false;
            var panel = UIFactory.Panel(rt, "Panel", new Vector2(1000, 620), UITheme.Parchment, UITheme.ParchmentEdge, 30, 4);
            panel.rectTransform.At(new Vector2(0.5f), Vector2.Zero, new Vector2(1000, 620));
            var ribbon = Ribbon(panel, Gold, GoldEdge, 640);
            // Keyed sets the text, keeps it in step with the language and returns the same label,
            // which is why the style can be set at the end of the chain.
            UIFactory.FillLabel(ribbon, "", 50, UITheme.Ink, TextAnchor.MiddleCenter, 8).Keyed("BOSS_CLEAR").fontStyle = TextStyle.Bold;
            var body = UIFactory.Label(panel, "", 38, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(860, 200));
            body.rectTransform.At(new Vector2(0.5f), new Vector2(0, 80), new Vector2(860, 200));
            body.Keyed("BossClearWaitTime");
            var cd = UIFactory.Label(panel, "", 40, UITheme.AccentEdge, TextAnchor.MiddleCenter, new Vector2(500, 60));
            cd.rectTransform.At(new Vector2(0.5f), new Vector2(0, -50), new Vector2(500, 60));
            // Two fields lead to the same label: tmpSecondCd to write the seconds, textCd to show
            // or hide the whole object.
            w.tmpSecondCd = cd;
            w.textCd = cd.gameObject;
            var spinner = UIFactory.Panel(panel, "Waiting", new Vector2(80, 80), UITheme.Accent, UITheme.AccentEdge, 40, 4);
            spinner.shape = ImageShape.Ellipse;
            spinner.rectTransform.At(new Vector2(0.5f), new Vector2(0, -50), new Vector2(80, 80));
            spinner.gameObject.AddComponent<Spin>();
            // The waiting mark sits at the same point as the countdown, (0, -50), so the two would
            // overlap if both were shown. The countdown starts visible and the mark hidden; code
            // that swaps them has to toggle both loading_ps and textCd.
            spinner.gameObject.SetActive(false);
            w.loading_ps = spinner.gameObject;
            w.btnHome = Action(panel, "Home", "HOME", UITheme.Slate, UITheme.SlateEdge, new Vector2(-180, 60), new Vector2(320, 104));
            w.btnOk = Action(panel, "OK", "BTN_OK", UITheme.Accent, UITheme.AccentEdge, new Vector2(180, 60), new Vector2(320, 104));
            // The key buttons are picked by the builder, so a button that is replaced has to be
            // assigned here again, or the keys would still point at the old one.
            w.keyMainButton = w.btnOk;
            w.keyCloseButton = w.btnHome;
        }

        // ---- the defeat ---------------------------------------------------------------------------------------

        public static void BuildDefeat(GameObject root)
        {
            var d = PopupTemplates.Frame<PopupDefeat>(root, PopupName.Defeat, out var rt, out var overlay);
            overlay.interactable = false;
            var panel = UIFactory.Panel(rt, "Panel", new Vector2(1240, 820), UITheme.Slate, UITheme.SlateEdge, 34, 5);
            panel.rectTransform.At(new Vector2(0.5f), new Vector2(0, -20), new Vector2(1240, 820));

            var anim = UIFactory.Element("Defeated", panel, Vector2.Zero);
            anim.SetFullScreen();
            var res = anim.gameObject.AddComponent<ResultAnimation>();
            var banner = UIFactory.Panel(anim, "Banner", new Vector2(700, 140), Blood, BloodEdge, 30, 5);
            banner.rectTransform.At(new Vector2(0.5f), new Vector2(0, 60), new Vector2(700, 140));
            banner.raycastTarget = false;
            UIFactory.FillLabel(banner, "", 76, UITheme.Light, TextAnchor.MiddleCenter, 6).Keyed("DEFEATED").fontStyle = TextStyle.Bold;
            // Only the banner is filled in. The flames and counters that BuildVictory supplies
            // stay unset here, so ResultAnimation has to cope without them.
            res.banner = banner.rectTransform;
            d.skeletonGraphic = res;

            var box = UIFactory.Element("Defeat Container", panel, Vector2.Zero);
            box.SetFullScreen();
            d.defeatContainer = box.gameObject;
            var ribbon = Ribbon(box, Blood, BloodEdge, 700);
            UIFactory.FillLabel(ribbon, "", 54, UITheme.Light, TextAnchor.MiddleCenter, 8).Keyed("DEFEATED").fontStyle = TextStyle.Bold;
            var hint = UIFactory.Label(box, "", 36, UITheme.Light, TextAnchor.MiddleCenter, new Vector2(1100, 60));
            hint.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(1100, 60));
            hint.Keyed("DefeatHint");

            var grid = UIFactory.Element("Suggestions", box, Vector2.Zero);
            // The grid is anchored to both sides of the panel and made 80 narrower, so it is 1240
            // - 80 = 1160 wide and follows the panel if that is resized.
            grid.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(0, 20), new Vector2(-80, 400));
            grid.gameObject.AddComponent<GridLayoutGroup>(g =>
            {
                // Two columns need 520 + 30 + 520 = 1070 of the 1160 available, and a third would
                // not fit. Five suggestions therefore make three rows, 3 * 110 + 2 * 22 = 374
                // high, inside the grid's 400. A sixth still fits the last row; a seventh would
                // overflow.
                g.cellSize = new Vector2(520, 110); g.spacing = new Vector2(30, 22); g.childAlignment = TextAnchor.MiddleCenter;
            });
            d.btnUpgradeSkill = Suggestion(grid, "Upgrade", "DefeatUpgradeSkill");
            // This field and buyShurikenBtn hold the GameObject instead of the Button, so clicks
            // have to be hooked up through the component on it.
            d.btnCraftGrease = Suggestion(grid, "Craft Coating", "DefeatCraftGrease").gameObject;
            d.buyShurikenBtn = Suggestion(grid, "Blade Pack", "DefeatBuyShuriken").gameObject;
            d.btnBuySpItems = Suggestion(grid, "Special Items", "DefeatSpecialItems");
            d.btnCraftSpItems = Suggestion(grid, "Craft Items", "DefeatCraftSpItems");

            d.btnHome = Action(box, "Home", "HOME", UITheme.SlateLight, UITheme.SlateEdge, new Vector2(-190, 60), new Vector2(330, 110));
            d.btnReplay = Action(box, "Replay", "REPLAY", UITheme.Accent, UITheme.AccentEdge, new Vector2(190, 60), new Vector2(330, 110));
            d.keyMainButton = d.btnReplay;
            d.keyCloseButton = d.btnHome;
            // As with the victory, the container stays hidden behind the banner animation until
            // the popup activates defeatContainer. Suggestions, Home and Replay are all inside it.
            box.gameObject.SetActive(false);
        }

        private static Button Suggestion(RectTransform grid, string name, string key)
        {
            // Inside the grid the layout's cell size decides the final size, so a change of height
            // belongs in cellSize in BuildDefeat, not here.
            var b = UIFactory.Button(grid, name, new Vector2(520, 120), UITheme.Parchment, UITheme.Ink, 36);
            // The border is coloured afterwards, through the button's own image, because this call
            // passes only the fill and the text colour.
            if (b.targetGraphic is Image img) img.outlineColor = UITheme.ParchmentEdge;
            if (b.GetComponentInChildren<Text>(true) is { } label) { label.fontStyle = TextStyle.Bold; label.Keyed(key); }
            return b;
        }

        // ---- the revival and heal offers ---------------------------------------------------------------------

        public static void BuildRebirth(GameObject root)
        {
            var r = PopupTemplates.Frame<PopupRebith>(root, PopupName.Rebirth, out var rt, out var overlay);
            overlay.interactable = false;
            var panel = UIFactory.Panel(rt, "Panel", new Vector2(960, 700), UITheme.Slate, UITheme.SlateEdge, 34, 5);
            panel.rectTransform.At(new Vector2(0.5f), Vector2.Zero, new Vector2(960, 700));
            var ribbon = Ribbon(panel, UITheme.Accent, UITheme.AccentEdge, 640);
            UIFactory.FillLabel(ribbon, "", 52, UITheme.Light, TextAnchor.MiddleCenter, 8).Keyed("REVIVE").fontStyle = TextStyle.Bold;
            // The corner radius of 115 is half of the 230 side, in keeping with the round shape;
            // resize them together.
            var ring = UIFactory.Panel(panel, "Clock", new Vector2(230, 230), UITheme.SlateEdge, UITheme.Accent, 115, 8);
            ring.shape = ImageShape.Ellipse;
            ring.rectTransform.At(new Vector2(0.5f), new Vector2(0, 90), new Vector2(230, 230));
            ring.raycastTarget = false;
            // The clock reads 10 as soon as it is built. The label has no key, and txtTimeLeft is
            // the handle for counting it down.
            r.txtTimeLeft = UIFactory.FillLabel(ring, "10", 110, UITheme.Light, TextAnchor.MiddleCenter, 0);
            r.txtTimeLeft.fontStyle = TextStyle.Bold;
            var ask = UIFactory.Label(panel, "", 36, UITheme.Light, TextAnchor.MiddleCenter, new Vector2(860, 60));
            ask.rectTransform.At(new Vector2(0.5f), new Vector2(0, -70), new Vector2(860, 60));
            ask.Keyed("ReviveQuestion");

            var gemBtn = Action(panel, "Gems", "", Gem, GemEdge, new Vector2(-200, 150), new Vector2(340, 110));
            // The gem button is made with an empty key and its label goes to txtTotalGem, so the
            // popup can write a number there at run time.
            if (gemBtn.GetComponentInChildren<Text>(true) is { } gemLabel) r.txtTotalGem = gemLabel;
            // The icon is anchored to the middle of the button's left edge and moved 56 inwards,
            // so it keeps its place beside the label if the button gets wider.
            HudLook.Gem(HudLook.Picture(gemBtn, "Gem", new Vector2(56, 56), new Vector2(56, 0), new Vector2(0, 0.5f)));
            r.btnGem = gemBtn;
            r.btnAds = Action(panel, "Advert", "WatchAdvert", Green, GreenEdge, new Vector2(200, 150), new Vector2(340, 110));
            // Centred between the two offers and 110 lower than them, in a smaller size and a
            // plainer colour.
            r.btnNoThanks = Action(panel, "No Thanks", "NoThanks", UITheme.SlateLight, UITheme.SlateEdge, new Vector2(0, 40), new Vector2(300, 80));
            // The main key takes the advert, not the gems, so a quick press of confirm does not
            // choose the button that costs gems.
            r.keyMainButton = r.btnAds;
            r.keyCloseButton = r.btnNoThanks;
        }

        public static void BuildConfirmHealing(GameObject root)
        {
            var h = PopupTemplates.Frame<PopupConfirmHealing>(root, PopupName.ConfirmHealing, out var rt, out var overlay);
            // Here the overlay stays interactable and becomes btnOverlay, so a click beside the
            // panel can reach the popup.
            h.btnOverlay = overlay;
            var panel = UIFactory.Panel(rt, "Panel", new Vector2(880, 560), UITheme.Parchment, UITheme.ParchmentEdge, 30, 4);
            panel.rectTransform.At(new Vector2(0.5f), Vector2.Zero, new Vector2(880, 560));
            var ribbon = Ribbon(panel, Green, GreenEdge, 560);
            UIFactory.FillLabel(ribbon, "", 50, UITheme.Light, TextAnchor.MiddleCenter, 8).Keyed("HEAL").fontStyle = TextStyle.Bold;
            var heart = HudLook.Picture(panel, "Heart", new Vector2(150, 140), new Vector2(0, 80));
            heart.Add(new Color(226, 64, 76), HudLook.HeartPoints());
            heart.outlineWidth = 5f;
            // The label is a child of the heart picture, so it is drawn over the heart and moves
            // with it.
            UIFactory.FillLabel(heart, "", 44, UITheme.Light, TextAnchor.MiddleCenter, 0).Keyed("HealPoints").fontStyle = TextStyle.Bold;
            var ask = UIFactory.Label(panel, "", 34, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(800, 60));
            ask.rectTransform.At(new Vector2(0.5f), new Vector2(0, -30), new Vector2(800, 60));
            ask.Keyed("HealQuestion");
            var gemBtn = Action(panel, "Gems", "", Gem, GemEdge, new Vector2(-180, 60), new Vector2(320, 104));
            // The price comes from the popup's own GemPrice, so the number is not repeated here.
            // It is written once, when the popup is built, and the invariant culture keeps it
            // independent of the system's settings.
            if (gemBtn.GetComponentInChildren<Text>(true) is { } gemLabel) { gemLabel.text = PopupConfirmHealing.GemPrice.ToString(System.Globalization.CultureInfo.InvariantCulture); }
            HudLook.Gem(HudLook.Picture(gemBtn, "Gem", new Vector2(56, 56), new Vector2(56, 0), new Vector2(0, 0.5f)));
            var ads = Action(panel, "Advert", "WatchAdvert", Green, GreenEdge, new Vector2(180, 60), new Vector2(320, 104));
            h.btnGem = gemBtn;
            h.btnAds = ads;
            var close = UIFactory.Button(panel, "✕", new Vector2(84, 84), UITheme.Slate, UITheme.Light, 40);
            // Anchored to the panel's top right corner and pushed 22 to the right and 22 up, so
            // the button overhangs the corner.
            close.rectTransform.At(new Vector2(1, 1), new Vector2(22, 22), new Vector2(84, 84));
            h.btnClose = close;
            h.keyCloseButton = close;
        }

        // ---- parts -------------------------------------------------------------------------------------------------

        private static Image Ribbon(Component parent, Color fill, Color edge, float width)
        {
            // The size is zero at first because At sets the real one on the next line. The ribbon
            // hangs on the middle of its parent's top edge, so it stays there whatever the
            // parent's height.
            var ribbon = UIFactory.Panel(parent, "Ribbon", Vector2.Zero, fill, edge, 26, 4);
            ribbon.rectTransform.At(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(width, 112));
            // The ribbon is decoration only, so it must not catch clicks meant for controls
            // beneath it.
            ribbon.raycastTarget = false;
            return ribbon;
        }

        private static Graphic[] FlameRow(RectTransform parent, Vector2 at, float size)
        {
            var flames = new Graphic[3];
            for (int i = 0; i < 3; i++)
            {
                // The middle flame is raised by 18 percent of the size to give the row an arch.
                // For size 170 each flame is 136 wide, the three stand at x = -204, 0 and 204 from
                // the given point, and the middle one is 30.6 higher.
                float lift = i == 1 ? size * 0.18f : 0f;
                var f = HudLook.Flame(HudLook.Picture(parent, "Flame " + (i + 1), new Vector2(size * 0.8f, size), at + new Vector2((i - 1) * size * 1.2f, lift)));
                f.outlineWidth = 5f;
                flames[i] = f;
            }
            return flames;
        }

        private static Text Counter(RectTransform parent, Vector2 at, bool gem, float width = 260)
        {
            var row = UIFactory.Element("Counter", parent, new Vector2(width, 80));
            row.At(new Vector2(0.5f), at, new Vector2(width, 80));
            var icon = HudLook.Picture(row, "Icon", new Vector2(64, 64), Vector2.Zero, new Vector2(0, 0.5f));
            if (gem) HudLook.Gem(icon); else HudLook.Coin(icon);
            var label = UIFactory.Label(row, "", 48, UITheme.Ink, TextAnchor.MiddleLeft, new Vector2(width - 80, 80));
            // At replaces the size given when the label was made. The text starts at 78, clear of
            // the 64 wide icon, and takes the rest of the row: 182 for the default width of 260,
            // 252 for a width of 330.
            label.rectTransform.At(new Vector2(0, 0.5f), new Vector2(78, 0), new Vector2(width - 78, 80));
            label.fontStyle = TextStyle.Bold;
            label.raycastTarget = false;
            return label;
        }

        /// <summary>
        /// Fixes the last argument at 40 so that these popups' action buttons match. Callers that
        /// pass an empty key put their own text in the label afterwards.
        /// </summary>
        private static Button Action(Component parent, string name, string key, Color fill, Color edge, Vector2 position, Vector2 size) =>
            PopupTemplates.ActionButton(parent, name, key, fill, edge, position, size, 40);

        private static GameObject Glow(Button b, string name)
        {
            var glow = UIFactory.Panel(b, name, Vector2.Zero, new Color(255, 230, 120, 70), new Color(255, 220, 90), 30, 5);
            // Negative insets push the glow 12 beyond each side of the button, so a rim shows all
            // round.
            glow.rectTransform.Stretch(-12, -12, -12, -12);
            glow.raycastTarget = false;
            // Siblings are drawn in order, so the glow has to come first to stay behind the
            // button's label. It must also ignore clicks, as it covers the whole button.
            glow.transform.SetAsFirstSibling();
            glow.gameObject.AddComponent<Blink>();
            glow.gameObject.SetActive(false);
            return glow.gameObject;
        }

    }

    /// <summary>A slow real-time pulse of a highlight's opacity.</summary>
    public class Blink : MonoBehaviour
    {
        private float _t;

        protected override void Update()
        {
            // Unscaled time keeps the pulse going while the game's time scale is zero, as it may
            // be behind a popup.
            _t += Time.unscaledDeltaTime;
            // The sine is mapped to 0..1 first, so the opacity runs from 0.45 to 1 and the
            // highlight never fades out fully. One pulse takes 2π / 5, about 1.26 seconds.
            if (GetComponent<Image>() is { } img) img.alpha = 0.45f + 0.55f * (0.5f + 0.5f * MathF.Sin(_t * 5f));
        }
    }

    /// <summary>The waiting mark: it pulses while the game waits for the trusted time.</summary>
    public class Spin : MonoBehaviour
    {
        private float _t;

        protected override void Update()
        {
            _t += Time.unscaledDeltaTime;
            // The mark changes size and does not turn: the scale runs from 0.6 to 1, so the 80
            // wide disc shrinks to 48 and back in about 1.05 seconds (2π / 6).
            if (GetComponent<RectTransform>() is { } rt) { float s = 0.8f + 0.2f * MathF.Sin(_t * 6f); rt.scale = new Vector2(s, s); }
        }
    }
}
