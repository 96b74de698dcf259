/*
 * Builds the stage map popup in code, as a tree of UI objects whose parts are handed to the fields
 * of the components that drive them. Build is the way in: it makes the frame and header, two rows
 * for zones, a hidden zone button template, then the level view and the statue prompt. LevelView
 * in turn makes a hidden level button template and the boss card. Creation order matters
 * throughout, since later siblings draw over earlier ones. Nothing here reads player progress; the
 * texts and states set are starting values.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>The stage map's template: the zone view, the level view and their buttons.</summary>
    public static class GateTemplate
    {
        public const string Path = "PopupGate";
        private static readonly Vector2 Centre = new(0.5f);
        private static readonly Color Night = new(30, 34, 52);
        private static readonly Color Card = new(62, 70, 96);
        private static readonly Color CardEdge = new(20, 24, 36);
        /// <summary>
        /// Alpha 200 of 255 darkens a locked button while its picture stays faintly visible
        /// beneath.
        /// </summary>
        private static readonly Color LockShade = new(14, 16, 26, 200);
        private static readonly Color Gold = new(236, 190, 80);

        public static void Build(GameObject root)
        {
            // Frame supplies the PopupGate component and the transform the popup's content hangs
            // from; the rest of the method fills that component's fields.
            var gate = PopupTemplates.Frame<PopupGate>(root, PopupName.Gate, out var rt, out _);
            var panel = UIFactory.Panel(rt, "Panel", Vector2.Zero, Night, UITheme.SlateEdge, 30, 4);
            panel.rectTransform.At(Centre, new Vector2(0, -10), new Vector2(1760, 960));

            var title = UIFactory.Label(panel, "", 56, UITheme.Light, TextAnchor.MiddleLeft, new Vector2(800, 90)).Keyed("MAP_TITLE");
            title.rectTransform.At(new Vector2(0, 1), new Vector2(70, -36), new Vector2(800, 90));
            title.fontStyle = TextStyle.Bold;

            // Warp stones and the clock to the next one.
            var stones = UIFactory.Panel(panel, "Warp Stones", Vector2.Zero, UITheme.Slate, UITheme.SlateEdge, 30, 3);
            stones.rectTransform.At(new Vector2(1, 1), new Vector2(-150, -42), new Vector2(460, 76));
            var gem = UIFactory.Panel(stones, "Stone", Vector2.Zero, new Color(110, 200, 230), new Color(40, 90, 120), 8, 3);
            gem.rectTransform.At(new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(40, 40));
            // Turning the 40-unit square by 45 degrees makes it a diamond, about 57 units from tip
            // to tip before its corners are rounded.
            gem.transform.localRotationZ = 45f;
            gem.raycastTarget = false;
            gate.txtWarpStone = UIFactory.Label(stones, "0/10", 38, UITheme.Light, TextAnchor.MiddleLeft, new Vector2(160, 70));
            gate.txtWarpStone.rectTransform.At(new Vector2(0, 0.5f), new Vector2(160, 0), new Vector2(160, 70));
            gate.txtWarpStone.fontStyle = TextStyle.Bold;
            var clock = UIFactory.Panel(stones, "Clock", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 20, 3);
            clock.shape = ImageShape.Ellipse;
            clock.rectTransform.At(new Vector2(0, 0.5f), new Vector2(270, 0), new Vector2(40, 40));
            clock.raycastTarget = false;
            var hand = UIFactory.Image(clock, "Hand", new Vector2(4, 16), UITheme.Ink);
            // Centred 6 above the clock's middle and 16 long, the hand runs from -2 to 14, so it
            // seems to turn on the centre and stays inside the 20-unit radius.
            hand.rectTransform.At(Centre, new Vector2(0, 6), new Vector2(4, 16));
            // The clock face and the time text go to separate fields, so each has to be shown or
            // hidden on its own.
            gate.iconClock = clock.gameObject;
            gate.txtTimeLeft = UIFactory.Label(stones, "", 34, UITheme.Light, TextAnchor.MiddleLeft, new Vector2(140, 70));
            gate.txtTimeLeft.rectTransform.At(new Vector2(0, 0.5f), new Vector2(370, 0), new Vector2(140, 70));

            gate.keyCloseButton = CloseButton(panel);

            var line1 = UIFactory.Element("Zones Line 1", panel, new Vector2(1500, 320));
            // The first row covers heights -10 to 310 around the panel's centre and the second
            // -390 to -70, which leaves a gap of 60 between them and 170 above for the title and
            // warp stones.
            line1.At(Centre, new Vector2(0, 150), new Vector2(1500, 320));
            Row(line1);
            var line2 = UIFactory.Element("Zones Line 2", panel, new Vector2(1500, 320));
            line2.At(Centre, new Vector2(0, -230), new Vector2(1500, 320));
            Row(line2);
            gate.contentLine1 = line1.transform;
            gate.contentLine2 = line2.transform;

            var zoneTemplate = UIFactory.Element("Zone Button", rt, new Vector2(460, 320));
            ZoneButton(zoneTemplate);
            // Switched off after it is complete, so the template itself is not seen. It hangs from
            // the popup's content rather than from a row, and so is not counted among a row's
            // children.
            zoneTemplate.gameObject.SetActive(false);
            gate.buttonMapPrefab = zoneTemplate.gameObject;

            // Made after the header and the rows, so when shown it draws over them; the statue
            // prompt comes later still and draws over the level view.
            gate.mapLevelPanel = LevelView(panel, gate);
            gate.popupUseDoll = StatuePrompt(panel);
            // The close button was created before the level view and the statue prompt, and both
            // would cover it. Moving it to the end keeps it visible and within reach in either
            // view.
            gate.keyCloseButton.transform.SetAsLastSibling();
        }

        /// <summary>
        /// Places children side by side at their own size, because control of width and height is
        /// off. Three zone buttons need 3 x 460 + 2 x 40 = 1460 of the row's 1500; a fourth would
        /// run over.
        /// </summary>
        private static void Row(RectTransform line)
        {
            var row = line.gameObject.AddComponent<HorizontalLayoutGroup>();
            row.spacing = 40;
            row.childAlignment = TextAnchor.MiddleCenter;
            row.childControlWidth = false;
            row.childControlHeight = false;
        }

        /// <summary>
        /// Makes a round button at the panel's top right corner, pushed 26 units outward so that it
        /// overhangs the edge. The caller keeps the returned button and must see to its sibling
        /// order if it adds large children to the panel afterwards.
        /// </summary>
        public static Button CloseButton(Image panel)
        {
            var close = UIFactory.Panel(panel, "Button Close", new Vector2(92, 92), UITheme.Slate, UITheme.Parchment, 46, 4);
            close.shape = ImageShape.Ellipse;
            close.rectTransform.At(new Vector2(1, 1), new Vector2(26, 26), new Vector2(92, 92));
            var label = UIFactory.FillLabel(close, "✕", 46, UITheme.Light, TextAnchor.MiddleCenter, 0);
            label.fontStyle = TextStyle.Bold;
            var b = close.gameObject.AddComponent<Button>();
            b.targetGraphic = close;
            b.colors = UITheme.ButtonColors;
            close.gameObject.AddComponent<CanvasGroup>();
            close.gameObject.AddComponent<CloseOnTopOnly>();
            return b;
        }

        /// <summary>A padlock: a ring over a body.</summary>
        private static Image Padlock(Component parent, Vector2 at, float size)
        {
            // The radius is half the ring's width, which makes it a circle. At size 90 the ring is
            // 54 across and centred 28.8 above the body.
            var ring = UIFactory.Panel(parent, "Shackle", Vector2.Zero, Color.Transparent, Gold, size * 0.3f, size * 0.1f);
            ring.rectTransform.At(Centre, at + new Vector2(0, size * 0.32f), new Vector2(size * 0.6f, size * 0.6f));
            ring.raycastTarget = false;
            // Created after the ring so that it hides the ring's lower part. At size 90 the body
            // reaches 27 above its centre and the ring nearly 56, so about 29 units of shackle
            // show.
            var body = UIFactory.Panel(parent, "Lock Body", Vector2.Zero, Gold, new Color(120, 84, 20), size * 0.12f, 3);
            body.rectTransform.At(Centre, at, new Vector2(size * 0.8f, size * 0.6f));
            body.raycastTarget = false;
            return body;
        }

        /// <summary>
        /// Draws a flame as a rounded rectangle turned by 45 degrees. Size is its height and the
        /// width is four fifths of that, so 30 gives 24 by 30.
        /// </summary>
        private static Image Flame(Component parent, string name, Vector2 at, float size)
        {
            var flame = UIFactory.Panel(parent, name, Vector2.Zero, ZoneLook.FlameWon, new Color(150, 60, 10), size / 2, 2);
            flame.rectTransform.At(Centre, at, new Vector2(size * 0.8f, size));
            flame.transform.localRotationZ = 45f;
            // Replaces the radius given at creation with half the width, 12 for a flame of size
            // 30, so the ends become full half circles.
            flame.cornerRadius = size * 0.4f;
            flame.raycastTarget = false;
            return flame;
        }

        /// <summary>
        /// A warm glow behind a flame of a stage button that pulses while that flame is still to be found in the
        /// stage (on real time, like the flame bar's markers in a stage).
        /// </summary>
        private static Kovra.Stage.FadeInFadeOutVfx MissingMarker(Component parent, string name, Vector2 at)
        {
            var glow = UIFactory.Panel(parent, name, Vector2.Zero, new Color(255, 200, 120, 150), new Color(255, 236, 200), 22, 2);
            glow.shape = ImageShape.Ellipse;
            // At 44 units the glow is wider than the 30-unit flame placed on the same spot, so it
            // shows as a rim around it.
            glow.rectTransform.At(Centre, at, new Vector2(44, 44));
            glow.raycastTarget = false;
            var pulse = glow.gameObject.AddComponent<Kovra.Stage.FadeInFadeOutVfx>(v => { v.img = glow; v.fadeOutValue = 0.1f; v.fadeInValue = 0.9f; v.durationVFX = 0.8f; });
            // Starts hidden; whoever holds the returned pulse has to turn it on for a flame that
            // is still missing.
            glow.gameObject.SetActive(false);
            return pulse;
        }

        /// <summary>
        /// Dresses an empty element as a zone button: card, picture, badge, name, flame total and
        /// lock. It shares UIButtonMap with LevelButton, but leaves that component's star, boss and
        /// clock fields unset, so code that handles both kinds must allow for nulls.
        /// </summary>
        private static void ZoneButton(RectTransform root)
        {
            var card = root.gameObject.AddComponent<Image>().Panel(Card, CardEdge, 24, 4);
            var b = root.gameObject.AddComponent<Button>();
            b.targetGraphic = card;
            b.colors = UITheme.ButtonColors;
            var map = root.gameObject.AddComponent<UIButtonMap>();
            map.button = b;
            var icon = UIFactory.Panel(root, "Icon", Vector2.Zero, UITheme.Muted, CardEdge, 18, 3);
            // The picture keeps 16 units from three sides and 86 from the bottom, where the zone's
            // name and flame total stand.
            icon.rectTransform.Stretch(16, 16, 16, 86);
            icon.raycastTarget = false;
            var hill = UIFactory.Panel(icon, "Hill", Vector2.Zero, new Color(0, 0, 0, 60), Color.Transparent, 90, 0);
            hill.shape = ImageShape.Ellipse;
            hill.rectTransform.At(new Vector2(0.5f, 0), new Vector2(60, 0), new Vector2(280, 100));
            hill.raycastTarget = false;
            map.icon = icon;
            map.zoneIcons = ZoneLook.Badges();
            var badge = UIFactory.Element("Zone Badge", icon, new Vector2(120, 120));
            badge.At(new Vector2(0, 1), new Vector2(80, -80), new Vector2(120, 120));
            map.iconZone = badge.gameObject.AddComponent<UIItemIcon>();
            map.iconZone.raycastTarget = false;
            map.txtMap = UIFactory.Label(root, "", 32, UITheme.Light, TextAnchor.MiddleLeft, new Vector2(270, 60));
            map.txtMap.rectTransform.At(new Vector2(0, 0), new Vector2(24, 14), new Vector2(270, 60));
            map.txtMap.fontStyle = TextStyle.Bold;
            // A long zone name is cut off instead of running into the flame total on the right of
            // the same band.
            map.txtMap.overflow = TextOverflow.Truncate;
            map.txtLevel = UIFactory.Label(root, "", 38, UITheme.Light, TextAnchor.MiddleCenter, new Vector2(100, 70));
            // A zone has no stage number to show, yet the label exists so that the shared
            // component's txtLevel is set; LevelButton does the reverse with txtMap.
            map.txtLevel.gameObject.SetActive(false);
            var info = UIFactory.Element("Flame Total", root, new Vector2(150, 60));
            info.At(new Vector2(1, 0), new Vector2(-16, 14), new Vector2(150, 60));
            Flame(info, "Flame", new Vector2(-50, 0), 30);
            map.startInfoTxt = UIFactory.Label(info, "00/36", 32, UITheme.Light, TextAnchor.MiddleLeft, new Vector2(110, 56));
            map.startInfoTxt.rectTransform.At(Centre, new Vector2(20, 0), new Vector2(110, 56));
            // The container holds both the flame and the count, so hiding this one object hides
            // the pair.
            map.startInfoContainer = info.gameObject;
            // Added after the picture, name and flame total, so the shade dims them all. It starts
            // active: a button made from this template looks locked until lockImage is turned off.
            var shade = UIFactory.Panel(root, "Lock", Vector2.Zero, LockShade, Color.Transparent, 24, 0);
            shade.rectTransform.Stretch(0, 0, 0, 0);
            Padlock(shade, new Vector2(0, 20), 90);
            map.lockImage = shade.gameObject;
            // over the lock's shade, so a zone still to come says so in full light
            var soon = UIFactory.Label(root, "", 30, new Color(250, 220, 160), TextAnchor.MiddleCenter, new Vector2(400, 50)).Keyed("TXT_COMING_SOON");
            soon.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(400, 50));
            map.txtComingSoon = soon.gameObject;
        }

        /// <summary>
        /// Dresses an empty element as a stage button on a 170-unit tile. The stage number is in
        /// the middle with three flames below it, a boss mark is in the top corner and the lock's
        /// shade lies over everything.
        /// </summary>
        private static void LevelButton(RectTransform root)
        {
            var tile = root.gameObject.AddComponent<Image>().Panel(Card, CardEdge, 22, 4);
            var b = root.gameObject.AddComponent<Button>();
            b.targetGraphic = tile;
            b.colors = UITheme.ButtonColors;
            var map = root.gameObject.AddComponent<UIButtonMap>();
            map.button = b;
            var glow = UIFactory.Panel(root, "Abyss", Vector2.Zero, new Color(255, 255, 255, 24), Color.Transparent, 60, 0);
            glow.shape = ImageShape.Ellipse;
            glow.rectTransform.At(Centre, new Vector2(0, 18), new Vector2(130, 110));
            glow.raycastTarget = false;
            map.abyssEffect = glow.gameObject;
            map.icon = UIFactory.Image(root, "Zone Strip", new Vector2(0, 10), UITheme.Muted);
            // Anchored across the whole top edge with a width of -40, so the strip is 40 narrower
            // than the tile: 130 units on a 170 tile, and 10 high.
            map.icon.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(-40, 10));
            map.icon.raycastTarget = false;
            map.txtLevel = UIFactory.Label(root, "1", 64, UITheme.Light, TextAnchor.MiddleCenter, new Vector2(150, 90));
            map.txtLevel.rectTransform.At(Centre, new Vector2(0, 18), new Vector2(150, 90));
            map.txtLevel.fontStyle = TextStyle.Bold;
            map.txtMap = UIFactory.Label(root, "", 20, UITheme.Light, TextAnchor.MiddleCenter, new Vector2(150, 30));
            map.txtMap.gameObject.SetActive(false);
            // The three markers are made before the flames because sibling order puts them behind.
            // Their positions repeat those of the flames below, so a flame that moves needs its
            // marker moved as well.
            map.starMissing1 = MissingMarker(root, "Missing 1", new Vector2(-44, -54));
            map.starMissing2 = MissingMarker(root, "Missing 2", new Vector2(0, -60));
            map.starMissing3 = MissingMarker(root, "Missing 3", new Vector2(44, -54));
            map.star1 = Flame(root, "Flame 1", new Vector2(-44, -54), 30);
            map.star2 = Flame(root, "Flame 2", new Vector2(0, -60), 30);
            map.star3 = Flame(root, "Flame 3", new Vector2(44, -54), 30);
            var boss = UIFactory.Panel(root, "Mini Boss", Vector2.Zero, new Color(150, 30, 40), new Color(70, 10, 16), 28, 3);
            boss.shape = ImageShape.Ellipse;
            boss.rectTransform.At(new Vector2(1, 1), new Vector2(-8, -8), new Vector2(60, 60));
            boss.raycastTarget = false;
            // The 50-unit disc on the 60-unit mark leaves a 5-unit rim, and its radial fill can
            // shrink to show the wait. It starts full.
            var fill = UIFactory.Image(boss, "Cooldown", new Vector2(50, 50), new Color(255, 120, 110));
            fill.shape = ImageShape.Ellipse;
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Radial360;
            fill.fillOrigin = 2;
            fill.fillAmount = 1f;
            fill.raycastTarget = false;
            var horn = UIFactory.FillLabel(boss, "☠", 34, UITheme.Light, TextAnchor.MiddleCenter, 0);
            horn.raycastTarget = false;
            map.iconBoss = boss.gameObject;
            map.iconBossCooldown = fill;
            // the boss's clock (or the word that it is not known) reads in the band between the number and the flames
            map.txtClock = UIFactory.Label(root, "", 20, UITheme.Light, TextAnchor.MiddleCenter, new Vector2(150, 26));
            // The text box reaches down to -33. A 24 by 30 flame turned by 45 degrees extends
            // about 19 from its centre, so the outer ones at -54 end near -35, just below the
            // clock.
            map.txtClock.rectTransform.At(Centre, new Vector2(0, -20), new Vector2(150, 26));
            var shade = UIFactory.Panel(root, "Lock", Vector2.Zero, LockShade, Color.Transparent, 22, 0);
            shade.rectTransform.Stretch(0, 0, 0, 0);
            // The shade takes no touches, so a tap on a locked stage still lands on the tile and
            // its button.
            shade.raycastTarget = false;
            Padlock(shade, new Vector2(0, 10), 70);
            map.lockImage = shade.gameObject;
        }

        /// <summary>
        /// Builds the view of one zone's stages over the whole panel: heading, flame total, stage
        /// grid, boss card and arrows to the neighbouring zones. The gate is needed for two things:
        /// as parent of the stage button template and as the popup the boss card refers to.
        /// </summary>
        private static PanelLevelMap LevelView(Image panel, PopupGate gate)
        {
            var bg = UIFactory.Panel(panel, "Level Map", Vector2.Zero, Night, UITheme.SlateEdge, 30, 4);
            bg.rectTransform.Stretch(0, 0, 0, 0);
            var view = bg.gameObject.AddComponent<PanelLevelMap>();
            view.backGroundImage = bg;
            var horizon = UIFactory.Panel(bg, "Horizon", Vector2.Zero, new Color(0, 0, 0, 46), Color.Transparent, 30, 0);
            // Tied to both bottom corners, so the dark band follows the view's width and keeps a
            // height of 170.
            horizon.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 170));
            horizon.raycastTarget = false;
            var back = UIFactory.Button(bg, "", new Vector2(230, 84), UITheme.Slate, UITheme.Light, 34).Keyed("MAP_ZONES");
            back.rectTransform.At(new Vector2(0, 1), new Vector2(150, -70), new Vector2(230, 84));
            view.btnBack = back;
            view.zoneName = UIFactory.Label(bg, "", 54, UITheme.Light, TextAnchor.MiddleCenter, new Vector2(900, 90));
            view.zoneName.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 90));
            view.zoneName.fontStyle = TextStyle.Bold;

            var total = UIFactory.Panel(bg, "Flame Total", Vector2.Zero, UITheme.Slate, UITheme.SlateEdge, 30, 3);
            total.rectTransform.At(new Vector2(1, 1), new Vector2(-250, -70), new Vector2(230, 76));
            var glow = UIFactory.Panel(total, "Highlight", Vector2.Zero, Color.Transparent, new Color(0, 246, 255), 34, 5);
            // Negative insets push the frame 10 units past each side, making it 250 by 96 around
            // the 230 by 76 box. Its fill is transparent, so just the coloured edge shows and the
            // count stays readable.
            glow.rectTransform.Stretch(-10, -10, -10, -10);
            glow.raycastTarget = false;
            glow.gameObject.SetActive(false);
            view.hightLightTotalFlameImage = glow;
            Flame(total, "Flame", new Vector2(-70, 0), 34);
            view.flameCountTxt = UIFactory.Label(total, "00/36", 36, Color.White, TextAnchor.MiddleLeft, new Vector2(140, 70));
            view.flameCountTxt.rectTransform.At(Centre, new Vector2(30, 0), new Vector2(140, 70));
            view.flameCountTxt.fontStyle = TextStyle.Bold;
            view.buttonDoll = DollTemplates.DollButton(bg, new Vector2(1, 1), new Vector2(-82, -70));

            var grid = UIFactory.Element("Levels", bg, new Vector2(1240, 640));
            // Centred 230 left of the middle, the 1160-wide grid ends 350 right of it, which keeps
            // the right side free for the boss card.
            grid.At(Centre, new Vector2(-230, -40), new Vector2(1160, 600));
            var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
            layout.cellSize = new Vector2(170, 170);
            layout.spacing = new Vector2(20, 40);
            layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            // Six columns take 6 x 170 + 5 x 20 = 1120 of the 1160 width, and three rows take 3 x
            // 170 + 2 x 40 = 590 of the 600 height. So 18 stages fit; a change to cell size,
            // spacing or columns needs this sum again.
            layout.constraintCount = 6;
            layout.childAlignment = TextAnchor.MiddleCenter;
            view.container = grid.transform;
            // Parented to the popup and not to the grid, so the container does not hold the
            // template among its stage buttons. Its 170 size matches the grid's cells.
            var levelTemplate = UIFactory.Element("Level Button", gate.transform, new Vector2(170, 170));
            LevelButton(levelTemplate);
            levelTemplate.gameObject.SetActive(false);
            view.buttonMapPrefab = levelTemplate.gameObject;

            view.btnMapBoss = BossButton(bg, gate);

            var soon = UIFactory.Label(bg, "", 44, new Color(250, 220, 160), TextAnchor.MiddleCenter, new Vector2(900, 70)).Keyed("TXT_COMING_SOON");
            soon.rectTransform.At(new Vector2(0.5f, 0), new Vector2(-230, 50), new Vector2(900, 70));
            view.txtComingSoon = soon.gameObject;

            // Both arrows sit in one element stretched over the view, created after the boss card
            // so that they draw on top of it.
            var arrows = UIFactory.Element("Arrows", bg, Vector2.Zero);
            arrows.Stretch(0, 0, 0, 0);
            view.btnPrevious = UIFactory.Button(arrows, "‹", new Vector2(70, 140), UITheme.Slate, UITheme.Light, 64);
            view.btnPrevious.rectTransform.At(new Vector2(0, 0.5f), new Vector2(50, -50), new Vector2(70, 140));
            view.btnNext = UIFactory.Button(arrows, "›", new Vector2(70, 140), UITheme.Slate, UITheme.Light, 64);
            view.btnNext.rectTransform.At(new Vector2(1, 0.5f), new Vector2(-50, -50), new Vector2(70, 140));
            // Despite the field's name this holds the previous arrow too, so turning it off
            // removes both.
            view.btnNextContainer = arrows.gameObject;
            // The popup therefore starts on the zone rows, and the level view appears once
            // something activates this object.
            bg.gameObject.SetActive(false);
            return view;
        }

        /// <summary>
        /// Builds the tall boss card with two full-size overlays, one for the wait and one for the
        /// lock. Each overlay has its own button, so while it is active it takes the tap instead of
        /// the card's button beneath.
        /// </summary>
        private static UIButtonBoss BossButton(Image bg, PopupGate gate)
        {
            var card = UIFactory.Panel(bg, "Boss Button", Vector2.Zero, new Color(90, 30, 40), new Color(40, 10, 16), 28, 4);
            card.rectTransform.At(new Vector2(1, 0.5f), new Vector2(-70, -40), new Vector2(300, 560));
            var boss = card.gameObject.AddComponent<UIButtonBoss>();
            boss.popupGate = gate;
            boss.button = card.gameObject.AddComponent<Button>();
            boss.button.targetGraphic = card;
            boss.button.colors = UITheme.ButtonColors;
            var face = UIFactory.Panel(card, "Boss", Vector2.Zero, UITheme.Muted, new Color(40, 10, 16), 90, 4);
            face.shape = ImageShape.Ellipse;
            face.rectTransform.At(Centre, new Vector2(0, 60), new Vector2(200, 200));
            face.raycastTarget = false;
            // Two eyes, 40 units either side of the face's centre; they are children of the face
            // and move with it.
            foreach (float ex in new[] { -40f, 40f })
            {
                var eye = UIFactory.Panel(face, "Eye", Vector2.Zero, new Color(255, 240, 200), Color.Transparent, 10, 0);
                eye.shape = ImageShape.Ellipse;
                eye.rectTransform.At(Centre, new Vector2(ex, 10), new Vector2(26, 20));
                eye.raycastTarget = false;
            }
            boss.bossImage = face;
            var name = UIFactory.Label(card, "", 40, UITheme.Light, TextAnchor.MiddleCenter, new Vector2(280, 70)).Keyed("MAP_BOSS");
            name.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(280, 70));
            name.fontStyle = TextStyle.Bold;
            name.raycastTarget = false;
            boss.textBossName = name;

            var cooldown = UIFactory.Panel(card, "Cooldown", Vector2.Zero, new Color(20, 10, 14, 210), Color.Transparent, 28, 0);
            cooldown.rectTransform.Stretch(0, 0, 0, 0);
            boss.cooldownButton = cooldown.gameObject.AddComponent<Button>();
            // The overlay is a plain dark sheet, so its button makes no colour change when
            // pressed.
            boss.cooldownButton.transition = Transition.None;
            // kept clear of the next-zone arrow over the card's right edge; a longer word (offline) wraps in it
            boss.textClock = UIFactory.Label(cooldown, "", UIButtonBoss.ClockSize, UITheme.Light, TextAnchor.MiddleCenter, new Vector2(200, 160));
            boss.textClock.rectTransform.At(Centre, new Vector2(0, -120), new Vector2(200, 160));
            boss.textDescription = UIFactory.Label(cooldown, "", 26, UITheme.Light, TextAnchor.MiddleCenter, new Vector2(280, 90)).Keyed("MAP_BOSS_BACK");
            boss.textDescription.rectTransform.At(Centre, new Vector2(0, -190), new Vector2(280, 90));
            boss.textDescription.overflow = TextOverflow.Truncate;
            boss.CooldownImage = cooldown.gameObject;
            cooldown.gameObject.SetActive(false);

            // Created after the cooldown sheet, so the lock lies on top if both are active. It
            // starts active while the cooldown starts hidden, which makes the card look locked
            // until lockImage is turned off.
            var shade = UIFactory.Panel(card, "Lock", Vector2.Zero, LockShade, Color.Transparent, 28, 0);
            shade.rectTransform.Stretch(0, 0, 0, 0);
            // Centred at height 60 like the boss's face, so the padlock covers the face.
            Padlock(shade, new Vector2(0, 60), 110);
            boss.lockButton = shade.gameObject.AddComponent<Button>();
            boss.lockButton.transition = Transition.None;
            shade.gameObject.AddComponent<UILockBossBtn>(l => l.buttonBoss = boss);
            var quest = UIFactory.Label(shade, "", 36, Gold, TextAnchor.MiddleCenter, new Vector2(260, 60));
            quest.rectTransform.At(Centre, new Vector2(0, -120), new Vector2(260, 60));
            boss.textStartZone = quest;
            // One label serves both fields: its text is set through textStartZone and its
            // visibility through unlockQuestProgess.
            boss.unlockQuestProgess = quest.gameObject;
            boss.lockImage = shade.gameObject;
            return boss;
        }

        /// <summary>
        /// Builds the box that asks before statues are used, with a content line, two statue icons,
        /// OK and cancel buttons and a tick box. It is returned hidden and fully wired to its
        /// PopupUseDoll.
        /// </summary>
        private static PopupUseDoll StatuePrompt(Image panel)
        {
            var box = UIFactory.Panel(panel, "Statue Prompt", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 26, 4);
            box.rectTransform.At(Centre, Vector2.Zero, new Vector2(760, 420));
            var prompt = box.gameObject.AddComponent<PopupUseDoll>();
            var ask = UIFactory.Label(box, "", 36, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(700, 120)).Keyed("MAP_STATUE_ASK");
            ask.rectTransform.At(Centre, new Vector2(0, 110), new Vector2(700, 120));
            prompt.txtContent = UIFactory.Label(box, "", 44, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(700, 70));
            prompt.txtContent.rectTransform.At(Centre, new Vector2(0, 10), new Vector2(700, 70));
            prompt.txtContent.fontStyle = TextStyle.Bold;
            prompt.btnUse = UIFactory.Button(box, "", new Vector2(260, 96), UITheme.Accent, UITheme.Light, 40).Keyed("BTN_OK");
            // The buttons are 260 wide and centred 150 either side of the middle, so they run from
            // 20 to 280 on each side with a gap of 40 between them.
            prompt.btnUse.rectTransform.At(new Vector2(0.5f, 0), new Vector2(-150, 80), new Vector2(260, 96));
            prompt.btnClose = UIFactory.Button(box, "", new Vector2(260, 96), UITheme.Slate, UITheme.Light, 40).Keyed("BTN_CANCEL");
            prompt.btnClose.rectTransform.At(new Vector2(0.5f, 0), new Vector2(150, 80), new Vector2(260, 96));
            // Adds the left icon first and the right one second, so the list's order follows the
            // screen. At 110 wide they reach 355 from the centre, inside the box's half width of
            // 380.
            foreach (var x in new[] { -300f, 300f })
            {
                var statue = UIFactory.Element("Statue", box, Vector2.Zero);
                statue.At(Centre, new Vector2(x, 40), new Vector2(110, 110));
                prompt.listImageStatueIcon.Add(statue.gameObject.AddComponent<UIItemIcon>());
            }
            prompt.tickBoxDontShowAgain = UIFactory.Toggle(box, "");
            prompt.tickBoxDontShowAgain.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(420, 50));
            // The toggle makes its own label, so it is looked up here, inactive children included,
            // to get dark ink for the light box and its language key. A toggle without a text is
            // left as it is.
            if (prompt.tickBoxDontShowAgain.GetComponentInChildren<Text>(true) is { } tick) { tick.color = UITheme.Ink; tick.Keyed("PACK_NOT_TODAY"); }
            box.gameObject.SetActive(false);
            return prompt;
        }
    }
}
