/*
 * Builds popup object trees in code: templates are registered as builder methods under a path, and
 * a separate call builds the canvas a scene shows them on. RegisterBuiltIn pairs each path with
 * its builder, while DefaultPaths ties popup names to paths, so a popup opened by name depends on
 * the two agreeing. A popup builder starts with Frame, adds its widgets over the returned overlay
 * and stores them in the popup component's fields. CreatePopupCanvas assembles layers, purse bar,
 * toast and boss banners and hands the references to the manager. Throughout, creation order
 * matters, because later siblings draw over earlier ones.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The popup templates the foundation itself ships (the notice dialog) and the popup canvas a scene needs: the two
    /// layers, the gold/gem bar, the toast and the boss banners under one <see cref="PopupManager"/>.
    /// </summary>
    public static class PopupTemplates
    {
        /// <summary>
        /// Used twice: as the path in DefaultPaths, and with PopupManager.TemplateFolder in front
        /// as the registration key. Changing the text here keeps both in step; writing it out in
        /// either place would break the link.
        /// </summary>
        public const string NoticePath = "PopupNotice";
        public const int CanvasSortingOrder = 100;

        /// <summary>Template paths the manager knows without being told.</summary>
        public static readonly IReadOnlyList<(PopupName name, string path)> DefaultPaths = new[]
        {
            (PopupName.Notice, NoticePath),
            (PopupName.GetItem, PopupGetItemTemplate.Path),
            (PopupName.Dialog, PopupDialogTemplate.Path),
        }.Concat(StageFlowTemplates.Paths).Concat(InventoryTemplates.Paths).Concat(QuestScreenTemplates.Paths).Concat(CraftShurikenTemplates.Paths).Concat(GardenTemplate.Paths)
          .Concat(AchievementTemplate.Paths).Concat(PackTemplates.Paths).Concat(RateUsTemplate.Paths).Concat(TutorialTemplates.Paths).Concat(UpgradeSkillTemplates.Paths).Concat(CraftPotionTemplates.Paths).Concat(RewardScreensTemplates.Paths).Concat(ShopTemplates.Paths)
          .Concat(CraftTemplates.Paths).Concat(PackScreenTemplates.Paths).Concat(ShopPopupTemplates.Paths).ToArray();

        /// <summary>
        /// Alpha 140 of 255 leaves the scene visible at a little under half strength behind an open
        /// popup.
        /// </summary>
        private static readonly Color Dim = new(12, 14, 22, 140);
        private static readonly Color HeaderLight = new(84, 100, 128);

        /// <summary>Registers the shipped templates unless a template is already registered under their path.</summary>
        public static void RegisterBuiltIn()
        {
            // The check and the registration must use the same prefixed key. A template registered
            // earlier under it stays in force, and a second call to this method leaves the notice
            // as it is.
            if (!Resources.IsTemplateRegistered(PopupManager.TemplateFolder + NoticePath))
                Resources.RegisterTemplate(PopupManager.TemplateFolder + NoticePath, BuildNotice);
            // These calls run each time, without a check here. A new template family that is to be
            // opened by name needs its Register call in this list and its Paths joined to
            // DefaultPaths; one without the other leaves a name without a builder, or a builder
            // without a name.
            PopupGetItemTemplate.Register();
            ScreenTemplates.Register();
            PopupDialogTemplate.Register();
            StageFlowTemplates.Register();
            InventoryTemplates.Register();
            QuestScreenTemplates.Register();
            CraftShurikenTemplates.Register();
            GardenTemplate.Register();
            AchievementTemplate.Register();
            ShopTemplates.Register();
            PackTemplates.Register();
            RateUsTemplate.Register();
            TutorialTemplates.Register();
            UpgradeSkillTemplates.Register();
            CraftPotionTemplates.Register();
            RewardScreensTemplates.Register();
            CraftTemplates.Register();
            PackScreenTemplates.Register();
            ShopPopupTemplates.Register();
        }

        /// <summary>
        /// The frame every popup template starts from: a full-screen root with its canvas group and popup component
        /// (fading in and out), and a dimming full-screen overlay button under everything else.
        /// </summary>
        public static T Frame<T>(GameObject root, PopupName name, out RectTransform rt, out Button overlay) where T : BasePopup, new()
        {
            // The rect comes first because the overlay, and whatever the caller adds later, is
            // laid out inside it.
            rt = root.AddComponent<RectTransform>();
            rt.SetFullScreen();
            var group = root.AddComponent<CanvasGroup>();
            var popup = root.AddComponent<T>();
            // The popup is assembled in code, so its group, its way of showing and its name are
            // wired by hand. The name must be the one DefaultPaths pairs with this template's
            // path.
            popup._canvasGroup = group;
            popup.showingType = PopupShowingType.FadeInOut;
            popup.currentScreen = name;

            // Made before any other child, so what the caller adds under rt draws over it and
            // takes taps first. The zero size is only a placeholder, as the next line stretches it
            // over the root.
            var overlayImage = UIFactory.Image(rt, "Overlay", Vector2.Zero, Dim);
            overlayImage.rectTransform.SetFullScreen();
            overlay = overlayImage.gameObject.AddComponent<Button>();
            // Keeps the dimming from changing tint when it is pressed or hovered. No listener is
            // added here: the popup decides what a tap outside does, as PopupNotice.OnInitScreen
            // does with its exit handler.
            overlay.transition = Transition.None;
            return popup;
        }

        /// <summary>
        /// A popup's bold action button, bottom-anchored at <paramref name="position"/>, its label following the
        /// language under <paramref name="key"/> (none when the key is empty: the caller writes the label itself).
        /// </summary>
        public static Button ActionButton(Component parent, string name, string key, Color fill, Color edge, Vector2 position, Vector2 size, float fontSize)
        {
            // The button is returned active and without a click listener; both are the caller's
            // concern.
            var b = UIFactory.Button(parent, name, size, fill, UITheme.Light, fontSize);
            // Anchor (0.5, 0) is the middle of the parent's bottom edge, so position.X counts from
            // the centre line and position.Y upward from the bottom.
            b.rectTransform.At(new Vector2(0.5f, 0), position, size);
            if (b.targetGraphic is Image img) img.outlineColor = edge;
            if (b.GetComponentInChildren<Text>(true) is { } label)
            {
                label.fontStyle = TextStyle.Bold;
                // The key may be empty but not null, since its length is read. With an empty key
                // the label is not tied to the language, so text the caller writes is not replaced
                // by a translation.
                if (key.Length > 0) label.Keyed(key);
            }
            return b;
        }

        // ---- notice dialog ---------------------------------------------------------------------------

        public static void BuildNotice(GameObject root)
        {
            // OnInitScreen binds listeners only to the buttons set by then and passes over null
            // ones silently, so a button field left unassigned here gives a dead button rather
            // than an error.
            var notice = Frame<PopupNotice>(root, PopupName.Notice, out var rt, out var overlay);
            notice.btnOverlay = overlay;

            var panel = UIFactory.Panel(rt, "Panel", new Vector2(1000, 620), UITheme.Parchment, UITheme.ParchmentEdge, 30, 4);
            panel.rectTransform.At(new Vector2(0.5f), new Vector2(0, 10), new Vector2(1000, 620));

            var header = UIFactory.Panel(panel, "Header", Vector2.Zero, UITheme.Slate, UITheme.SlateEdge, 22, 3);
            // Stretched along the panel's top edge: 1000 - 32 = 968 wide and 112 high, starting 16
            // below the edge and so ending at 128. The body starts at 150 when titled, which
            // leaves a gap of 22.
            header.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-32, 112));
            header.raycastTarget = false;
            // OnShowScreen switches this object off for an empty title; the sheen and the title
            // label are its children and vanish with it.
            notice.titleBar = header.gameObject;
            var sheen = UIFactory.Panel(header, "Sheen", Vector2.Zero, HeaderLight, Color.Transparent, 16, 0);
            sheen.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -5), new Vector2(-18, 12));
            sheen.raycastTarget = false;
            // PopupNotice.FitTitle remembers this 52 at the first show as the full size and goes
            // down from it in steps of 2, no lower than 30. Changing the size here therefore
            // changes the starting point of the fitting.
            notice.txtTitle = UIFactory.FillLabel(header, "", 52, UITheme.Light, TextAnchor.MiddleCenter, 12);
            notice.txtTitle.fontStyle = TextStyle.Bold;
            // Catches a title that is still too wide at the smallest size: the surplus is cut
            // instead of running out of the bar.
            notice.txtTitle.overflow = TextOverflow.Truncate;

            var body = UIFactory.Panel(panel, "Body", Vector2.Zero, UITheme.ParchmentDeep, new Color(200, 172, 128), 20, 2);
            // The top inset uses the constant OnShowScreen also sets, so the first layout matches
            // a titled notice. In the 620 high panel the text area is 620 - 150 - 170 = 300 high;
            // without a title the top moves to 40 and it grows to 410.
            body.rectTransform.Stretch(40, 40, PopupNotice.TextTopTitled, 170);
            body.raycastTarget = false;
            notice.textArea = body.rectTransform;
            notice.txtContent = UIFactory.FillLabel(body, "", 40, UITheme.Ink, TextAnchor.MiddleCenter, 24);

            // Cancel and OK sit 185 either side of the centre and are 330 wide, so they leave a
            // gap of 40 between them and reach 350 of the panel's 500 half-width.
            notice.btnCancel = Action(panel, notice, "Cancel", UITheme.Slate, UITheme.SlateEdge, new Vector2(-185, 40), out notice.txtBtnCancel);
            notice.btnOk = Action(panel, notice, "OK", UITheme.Accent, UITheme.AccentEdge, new Vector2(185, 40), out notice.txtBtnOk);
            // Shares the middle of the row with the other two and would overlap both. That works
            // because OnShowScreen hides all of them first, and no layout shows the link button
            // together with OK or cancel.
            notice.btnLinkTo = Action(panel, notice, "Link", UITheme.Accent, UITheme.AccentEdge, new Vector2(0, 40), out notice.txtBtnLinkTo);
            notice.btnLinkTo.rectTransform.sizeDelta = new Vector2(420, 108);
            // The order is fixed by CancelLook's callers: index 0 for the yes/no layout, index 1
            // for the two-option layout with a close button. Look 0 repeats the colours the button
            // was built with.
            notice.btnCancelSprite = new[]
            {
                new PopupButtonLook(UITheme.Slate, UITheme.SlateEdge),
                new PopupButtonLook(UITheme.SlateLight, UITheme.SlateEdge),
            };

            // Centred on no edge: the offset of 26 right and 26 up from the panel's top right
            // corner makes the button stick out past the frame.
            var close = UIFactory.Panel(panel, "Button Close", new Vector2(92, 92), UITheme.Slate, UITheme.Parchment, 46, 4);
            close.shape = ImageShape.Ellipse;
            close.rectTransform.At(new Vector2(1, 1), new Vector2(26, 26), new Vector2(92, 92));
            var closeLabel = UIFactory.FillLabel(close, "✕", 46, UITheme.Light, TextAnchor.MiddleCenter, 0);
            closeLabel.fontStyle = TextStyle.Bold;
            // This button is put on a plain panel instead of coming from UIFactory.Button, so its
            // target graphic and state colours have to be given by hand.
            notice.btnClose = close.gameObject.AddComponent<Button>();
            notice.btnClose.targetGraphic = close;
            notice.btnClose.colors = UITheme.ButtonColors;

            // The caption is left empty because OnShowScreen writes the localised text, and only
            // for an update notice.
            var check = UIFactory.Toggle(panel, "");
            check.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, 176), new Vector2(420, 56));
            foreach (var label in check.GetComponentsInChildren<Text>(true)) label.color = UITheme.Ink;
            // Hidden by default: OnShowScreen reveals it for an update notice and OnCloseScreen
            // hides it again, so an ordinary notice on the same object does not show it.
            check.gameObject.SetActive(false);
            notice.checkBox = check;

            // Only the three buttons of the bottom row go into this inherited list; the close
            // button and the overlay are left out.
            notice.listButtonControl.Add(notice.btnOk);
            notice.listButtonControl.Add(notice.btnCancel);
            notice.listButtonControl.Add(notice.btnLinkTo);
        }

        /// <summary>
        /// Makes one button of the notice's bottom row. Unlike ActionButton it ties no language key
        /// to the label but hands the label out, since OnShowScreen writes the text from the Param
        /// at each show.
        /// </summary>
        private static Button Action(Image panel, PopupNotice notice, string name, Color fill, Color edge, Vector2 position, out Text? label)
        {
            var b = UIFactory.Button(panel, name, new Vector2(330, 108), fill, UITheme.Light, 44);
            b.rectTransform.At(new Vector2(0.5f, 0), position, new Vector2(330, 108));
            if (b.targetGraphic is Image img) img.outlineColor = edge;
            // The search includes inactive children. It can come back null, which
            // PopupNotice.SetText tolerates by writing nothing.
            label = b.GetComponentInChildren<Text>(true);
            if (label is not null) label.fontStyle = TextStyle.Bold;
            // Starts hidden, so a layout shows just the buttons it switches on; a notice of type
            // None shows none of them.
            b.gameObject.SetActive(false);
            return b;
        }

        /// <summary>An unseen tap target over one half of the purse bar (from <paramref name="from"/> across half its width).</summary>
        private static UIButtonNotScale PurseTap(Component bar, string name, float from)
        {
            var rt = UIFactory.Element(name, bar, Vector2.Zero);
            // The anchors alone give the area, with no extra size: from 0 covers 0 to 0.5 of the
            // bar's width, from 0.5 covers 0.5 to 1, both at full height. The halves meet without
            // overlapping and follow the bar if it is resized.
            rt.Set(new Vector2(from, 0), new Vector2(from + 0.5f, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            // Alpha 0 keeps the face invisible, yet the button still has a graphic to be hit on.
            var face = rt.gameObject.AddComponent<Image>(i => i.color = new Color(0, 0, 0, 0));
            var b = rt.gameObject.AddComponent<UIButtonNotScale>();
            b.targetGraphic = face;
            return b;
        }

        // ---- the scene's popup canvas ---------------------------------------------------------------

        /// <summary>
        /// Builds the popup canvas of a scene with its manager: the boss-arrival banner (under every popup, so it never
        /// hides a question), default layer, gold/gem bar, high layer, the boss-slain overlay and the toast on top. Call
        /// it inside the scene's builder.
        /// </summary>
        public static PopupManager CreatePopupCanvas(int sortingOrder = CanvasSortingOrder)
        {
            // The stacking described above comes solely from the order of the calls below, each
            // adding its child on top of the earlier ones. Moving one of them changes what covers
            // what.
            var canvas = UIFactory.Canvas("Popups", sortingOrder);
            var manager = canvas.gameObject.AddComponent<PopupManager>();
            manager.bossNotice = BossBanner(canvas);
            manager._defaultParent = Layer(canvas, "Default Layer");

            var bar = UIFactory.Panel(canvas, "Gold Gem Bar", new Vector2(560, 90), UITheme.Slate, UITheme.SlateEdge, 24, 3);
            // Hung from the middle of the top edge, already at the hidden height, so it starts
            // from its resting place when it is first brought in.
            bar.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, PopupManager.GoldGemHiddenY), new Vector2(560, 90));
            // Set after At so that the stored position refers to the bar's centre.
            bar.rectTransform.pivot = new Vector2(0.5f);
            var (gold, gem) = HudBuilder.PurseCounters(bar, 560);
            // The tap targets are created after the counters and so lie over them: a tap on a
            // number or icon lands on its half of the bar.
            var goldTap = PurseTap(bar, "Gold Tap", 0f);
            var gemTap = PurseTap(bar, "Gem Tap", 0.5f);
            // The controller gets its counters and buttons through the setup callback, so they
            // must all exist before this line.
            bar.gameObject.AddComponent<GoldGemPanelController>(c => { c.goldTxt = gold; c.gemTxt = gem; c.goldBtn = goldTap; c.gemBtn = gemTap; });
            bar.gameObject.SetActive(false);
            manager.goldGemPanel = bar.gameObject;

            manager._highParent = Layer(canvas, "High Layer");
            manager.bossSlay = BossAnnouncement(canvas);
            manager.textNotice = Toast(canvas);
            return manager;
        }

        private static Transform Layer(Canvas canvas, string name)
        {
            // An empty full-screen rect that only serves as a parent, so popups placed in it are
            // laid out against the whole canvas.
            var layer = UIFactory.Element(name, canvas, Vector2.Zero);
            layer.SetFullScreen();
            return layer.transform;
        }

        /// <summary>The toast pill's corner radius, and so the room its words keep from each side.</summary>
        private const float ToastEnds = 46;

        private static TextNotice Toast(Canvas canvas)
        {
            // The radius of 46 is half the height of 92, which makes the ends full half circles.
            // If the height changes, ToastEnds has to follow to keep the pill shape.
            var pill = UIFactory.Panel(canvas, "Text Notice", new Vector2(1040, 92), new Color(44, 54, 72, 235), UITheme.Accent, ToastEnds, 3);
            // Anchored at 30% of the canvas height, measured from the bottom.
            pill.rectTransform.At(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(1040, 92));
            pill.raycastTarget = false;
            var group = pill.gameObject.AddComponent<CanvasGroup>();
            // With this and the next line nothing in the toast takes taps, so the popups it covers
            // stay usable while it shows.
            group.blocksRaycasts = false;
            group.interactable = false;
            var toast = pill.gameObject.AddComponent<TextNotice>();
            toast.rectTransform = pill.rectTransform;
            toast.txt = UIFactory.FillLabel(pill, "", 40, UITheme.Light, TextAnchor.MiddleCenter, 16);
            // the words keep off the pill's rounded ends, where the outline curves in on a wrapped, taller toast
            toast.txt.rectTransform.Stretch(ToastEnds, ToastEnds, 16, 16);
            toast.txt.overflow = TextOverflow.Truncate;
            pill.gameObject.SetActive(false);
            return toast;
        }

        private static BossNotice BossBanner(Canvas canvas)
        {
            // The width is a fixed 1920 and does not stretch with the canvas; the band sits at 62%
            // of the height, with square corners.
            var band = UIFactory.Panel(canvas, "Boss Notice", new Vector2(1920, 150), new Color(120, 24, 28, 230), new Color(60, 10, 14), 0, 4);
            band.rectTransform.At(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1920, 150));
            band.raycastTarget = false;
            var banner = band.gameObject.AddComponent<BossNotice>();
            banner.txt = UIFactory.FillLabel(band, "", 64, UITheme.Light, TextAnchor.MiddleCenter, 10);
            banner.txt.fontStyle = TextStyle.Bold;
            // Built inactive; the BossNotice component must have its object activated before the
            // banner can be seen.
            band.gameObject.SetActive(false);
            return banner;
        }

        private static readonly Color CrestGold = new(236, 184, 72), CrestGoldEdge = new(120, 78, 24);
        private static readonly Color Steel = new(214, 222, 232), SteelLit = new(246, 250, 255), SteelEdge = new(58, 64, 82);
        private static readonly Color Bone = new(240, 230, 208), BoneShade = new(206, 190, 160), BoneEdge = new(86, 66, 52);
        private static readonly Color Socket = new(44, 26, 34), Ember = new(236, 96, 44);

        /// <summary>
        /// The slain emblem: a skull over two crossed blades on a gold-ringed slate seal, a red ribbon under it, all
        /// flat shapes with dark outlines and a lit top tone. The parts fade in together through the group on the seal.
        /// </summary>
        private static Image SlainCrest(Image backdrop)
        {
            // Places one shape by its centre, relative to its parent's centre, so parts nested in
            // a turned parent turn with it. Parts under the same parent cover each other in call
            // order.
            Image Part(Component parent, string name, Vector2 at, Vector2 size, Color fill, Color edge, float outline, float turn = 0, bool round = false)
            {
                // Half the shorter side is the largest useful radius: a 26 by 210 blade gets ends
                // of radius 13, a true half circle. With round set, the shape becomes an ellipse
                // instead.
                var part = UIFactory.Panel(parent, name, size, fill, edge, MathF.Min(size.X, size.Y) / 2, outline);
                if (round) part.shape = ImageShape.Ellipse;
                part.rectTransform.At(new Vector2(0.5f), at, size);
                part.transform.localRotationZ = turn;
                part.raycastTarget = false;
                return part;
            }

            var seal = Part(backdrop, "Crest", new Vector2(0, 120), new Vector2(220, 220), CrestGold, CrestGoldEdge, 5, round: true);
            seal.gameObject.AddComponent<CanvasGroup>(g => { g.blocksRaycasts = false; g.interactable = false; });
            // A 184 disc on the 220 one leaves (220 - 184) / 2 = 18 of gold showing all round,
            // which forms the ring.
            Part(seal, "Seal", Vector2.Zero, new Vector2(184, 184), UITheme.Slate, UITheme.SlateEdge, 3, round: true);
            Part(seal, "Seal Lit", new Vector2(0, 10), new Vector2(160, 150), UITheme.SlateLight, Color.Transparent, 0, round: true);
            // Covers the lit disc except at its top: the lit one reaches 10 + 75 = 85 above the
            // centre, this one -6 + 75 = 69, so a crescent 16 high remains as the highlight.
            // Swapping the two calls would lose it.
            Part(seal, "Seal Body", new Vector2(0, -6), new Vector2(164, 150), UITheme.Slate, Color.Transparent, 0, round: true);

            // two blades crossed behind the skull, points up and out, red-wrapped hilts below
            foreach (float side in new[] { -1f, 1f })
            {
                // Both blades share the seal's centre and turn about it by opposite angles, so
                // they cross in the middle.
                float turn = side * 38f;
                var blade = Part(seal, side < 0 ? "Blade Left" : "Blade Right", Vector2.Zero, new Vector2(26, 210), Steel, SteelEdge, 3, turn);
                Part(blade, "Edge Lit", new Vector2(-4, 6), new Vector2(8, 180), SteelLit, Color.Transparent, 0);
                // Children of the blade use its own axes, so guard and grip stay in line with it
                // whatever the turn. The grip spans -103 to -69 along the blade, just inside its
                // lower end at -105.
                Part(blade, "Guard", new Vector2(0, -62), new Vector2(62, 16), CrestGold, CrestGoldEdge, 3);
                Part(blade, "Grip", new Vector2(0, -86), new Vector2(18, 34), Ember, new Color(120, 30, 20), 3);
            }

            // Drawn after the blades so that it hides the point where they cross.
            var skull = Part(seal, "Skull", new Vector2(0, 12), new Vector2(104, 96), Bone, BoneEdge, 3, round: true);
            Part(skull, "Skull Shade", new Vector2(0, -16), new Vector2(84, 44), BoneShade, Color.Transparent, 0, round: true);
            Part(skull, "Eye Left", new Vector2(-22, 2), new Vector2(28, 30), Socket, Color.Transparent, 0, round: true);
            Part(skull, "Eye Right", new Vector2(22, 2), new Vector2(28, 30), Socket, Color.Transparent, 0, round: true);
            Part(skull, "Eye Glow Left", new Vector2(-22, 0), new Vector2(8, 8), Ember, Color.Transparent, 0, round: true);
            Part(skull, "Eye Glow Right", new Vector2(22, 0), new Vector2(8, 8), Ember, Color.Transparent, 0, round: true);
            Part(skull, "Nose", new Vector2(0, -22), new Vector2(12, 12), Socket, Color.Transparent, 0, 45f);
            // A child of the seal, not the skull, and drawn after it: its top at -29 overlaps the
            // skull's bottom at -36 by 7, which joins the two shapes.
            var jaw = Part(seal, "Jaw", new Vector2(0, -44), new Vector2(62, 30), Bone, BoneEdge, 3);
            // Three dark bars at -14, 0 and 14 divide the jaw into four teeth.
            for (int i = -1; i <= 1; i++) Part(jaw, "Tooth Gap", new Vector2(i * 14, 2), new Vector2(4, 18), BoneEdge, Color.Transparent, 0);

            // the ribbon under the seal, its ends folded back
            foreach (float side in new[] { -1f, 1f })
                Part(seal, "Ribbon End", new Vector2(side * 98, -92), new Vector2(56, 34), new Color(150, 30, 40), new Color(70, 10, 16), 3, side * -14f);
            // Drawn after the two ends to cover their inner parts: it reaches 95 from the centre,
            // while the ends begin at about 70.
            Part(seal, "Ribbon", new Vector2(0, -86), new Vector2(190, 40), new Color(192, 44, 52), new Color(70, 10, 16), 3);
            Part(seal, "Ribbon Lit", new Vector2(0, -76), new Vector2(170, 8), new Color(232, 96, 96), Color.Transparent, 0);
            return seal;
        }

        private static BossSlay BossAnnouncement(Canvas canvas)
        {
            var backdrop = UIFactory.Image(canvas, "Boss Slay", Vector2.Zero, new Color(0, 0, 0, 0));
            backdrop.rectTransform.SetFullScreen();
            var slay = backdrop.gameObject.AddComponent<BossSlay>();
            slay.bg = backdrop;
            // The crest spans 10 to 230 above the screen's centre and the caption below spans -115
            // to -5, so the two do not touch. Moving or enlarging one means checking the other.
            slay.bossSlaySke = SlainCrest(backdrop);
            slay.bossSlayTxt = UIFactory.Label(backdrop, "", 72, UITheme.Light, TextAnchor.MiddleCenter, new Vector2(1400, 110));
            slay.bossSlayTxt.rectTransform.At(new Vector2(0.5f), new Vector2(0, -60), new Vector2(1400, 110));
            slay.bossSlayTxt.fontStyle = TextStyle.Bold;
            // Switched off last, once the component has its backdrop, crest and caption; nothing
            // shows until the object is activated.
            backdrop.gameObject.SetActive(false);
            return slay;
        }
    }
}
