/*
 * Builds the in-game display once and hands the pieces to a UIManager, which keeps the references
 * that other code uses to show, hide and update them. Create makes the canvas and runs Build
 * inside the callback that adds the manager, and Build calls one method per screen area. Those
 * methods share small helpers for plates, labels, round buttons, cooldown covers and key tags, and
 * attach the component that drives each area. Order matters throughout: children added later draw
 * on top, and lists and references are filled before the code that reads them. AxisButton, at the
 * end, turns a pressed movement button into an input axis value and lights up with that axis.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// Builds the heads-up display on its own canvas, kept across scenes: vitals and lives top left, the stage's
    /// progress and flames top centre, the purse and menu top right, potions and shield on the left, movement
    /// bottom left, and the four action buttons bottom right, each with the key that presses it.
    /// </summary>
    public static class HudBuilder
    {
        /// <summary>
        /// Higher than the 10 of HomeScene, so this canvas sorts above the village.
        /// </summary>
        public const int SortingOrder = 50;
        /// <summary>
        /// Size of a fixed set of potion buttons made up front. The row behind the mask is sized
        /// from it: 5 × 112 = 560.
        /// </summary>
        public const int PotionButtons = 5;

        /// <summary>
        /// Anchors as fractions of the parent, with y counted upwards: (0, 1) is the top left
        /// corner. Offsets from a top or right anchor are therefore negative when they lead into
        /// the screen.
        /// </summary>
        private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), TopCentre = new(0.5f, 1);
        private static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), LeftMiddle = new(0, 0.5f);

        // ---- where the parts sit: reference pixels (1920×1080) from the corner or edge each hangs on -----------

        /// <summary>How far every part keeps from the screen's edge.</summary>
        private const float Margin = 24;

        /// <summary>
        /// Reaches from 24 to 584 on a 1920 wide canvas. The progress bar starts at 960 - 130 - 240
        /// = 590, so there is room for only 6 more units of width.
        /// </summary>
        private static readonly Vector2 VitalsSize = new(560, 120);
        /// <summary>The stage's progress bar sits left of the top centre, between the vitals and the flames.</summary>
        private static readonly Vector2 ProgressSize = new(480, 96), ProgressCentre = new(-130, -72);
        /// <summary>
        /// Spans 115 to 365 right of the centre. The progress bar ends at -130 + 240 = 110, which
        /// leaves 5 between the two plates.
        /// </summary>
        private static readonly Vector2 FlamesSize = new(250, 96), FlamesAt = new(240, -Margin);
        /// <summary>The boss bar and the god-mode word hang under the top row.</summary>
        private static readonly Vector2 BossBarSize = new(900, 110), BossBarAt = new(0, -112);
        /// <summary>
        /// Keeps 220 from the right edge because the round buttons take up the corner: the menu
        /// button reaches 118 + 84 = 202 inwards, and the bag button ends at 24 + 84 = 108.
        /// </summary>
        private static readonly Vector2 PurseSize = new(340, 96), PurseAt = new(-220, -Margin);
        /// <summary>The round menu and bag buttons right of the purse.</summary>
        private const float TopButtonSize = 84, TopButtonY = -30, MenuX = -118, BagX = -Margin;
        private static readonly Vector2 ItemsSize = new(130, 300), ItemsAt = new(Margin, 90);
        /// <summary>The movement pad bottom left: two round buttons this far either side of its middle.</summary>
        private static readonly Vector2 PadSize = new(300, 140);
        /// <summary>
        /// Centres 150 apart with a diameter of 130 leave a gap of 20, and the pair spans 280 of
        /// the pad's 300.
        /// </summary>
        private const float PadButtonSize = 130, PadButtonX = 75;
        /// <summary>
        /// Must hold the action buttons' offsets plus their radii, since those are measured from
        /// its centre: Jump reaches 160 + 85 = 245 of 260 sideways and 85 + 85 = 170 of 180
        /// downwards.
        /// </summary>
        private static readonly Vector2 ActionsSize = new(520, 360);
        /// <summary>
        /// Sits 560 from the right edge, 16 beyond the action cluster, which reaches 24 + 520 = 544
        /// inwards.
        /// </summary>
        private static readonly Vector2 QuickPanelsSize = new(300, 220), QuickPanelsAt = new(-560, Margin);
        /// <summary>The swap key's tag: right of the panel behind, from the panels' middle.</summary>
        private const float QuickSwapKeyX = 120;

        /// <summary>The four action buttons in their cluster bottom right: centre offset, diameter, key and look.</summary>
        private static readonly (string Button, Vector2 At, float Size, string Key, Func<ShapeGraphic, ShapeGraphic> Icon, SkillType Skill, bool Cooldown)[] ActionButtons =
        {
            ("Jump", new Vector2(160, -85), 170, "Space", HudLook.JumpArrow, SkillType.None, false),
            ("Skill1", new Vector2(-30, -100), 140, "J", HudLook.Blade, SkillType.None, false),
            ("Skill2", new Vector2(-170, 20), 120, "K", HudLook.Invisibility, SkillType.Intonjutsu, true),
            ("Skill3", new Vector2(30, 95), 120, "L", HudLook.DashSlash, SkillType.Kenjutsu, true),
        };

        /// <summary>The display with every part wired, on a canvas kept across scene loads.</summary>
        public static UIManager Create()
        {
            // Builds the display inside the callback passed to AddComponent. The callback has to
            // run before that call returns, because the local it fills is returned as non-null
            // straight afterwards.
            var root = UIFactory.Canvas("HUD", SortingOrder);
            root.gameObject.AddComponent<DonDestroyOnload>();
            var group = root.gameObject.AddComponent<CanvasGroup>();
            UIManager? ui = null;
            root.gameObject.AddComponent<UIManager>(m =>
            {
                ui = m;
                m.dontDestroyOnload = true;
                // The manager's canvas member receives the CanvasGroup, through which the whole
                // display can be faded or blocked at once, and not the Canvas itself.
                m.canvas = group;
                Build(root, m);
            });
            return ui!;
        }

        /// <summary>
        /// The order of the calls is the drawing order. Overlays comes last so that the tint and
        /// the input blocker lie over the other parts.
        /// </summary>
        private static void Build(Canvas root, UIManager ui)
        {
            Vitals(root, ui);
            Progress(root, ui);
            Purse(root, ui);
            Items(root, ui);
            Movement(root, ui);
            Actions(root, ui);
            Overlays(root, ui);
        }

        /// <summary>
        /// The corner radius is 0.3 of the shorter side, so flat and tall plates look alike: 560 by
        /// 120 gives 36. Raycasts are off, so a plate is only a background and does not catch
        /// presses.
        /// </summary>
        private static Image Plate(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        {
            var plate = UIFactory.Panel(parent, name, size, HudLook.Plate, HudLook.PlateEdge, Math.Min(size.X, size.Y) * 0.3f, 3);
            plate.rectTransform.At(anchor, position, size);
            plate.raycastTarget = false;
            return plate;
        }

        /// <summary>
        /// The same box serves as the label's size and as its placed size, and the alignment works
        /// within it. A text longer than the box therefore needs a wider box, not another position.
        /// </summary>
        private static Text Label(Component parent, string text, float size, Color colour, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor align = TextAnchor.MiddleLeft)
        {
            var t = UIFactory.Label(parent, text, size, colour, align, box);
            t.rectTransform.At(anchor, position, box);
            t.fontStyle = TextStyle.Bold;
            return t;
        }

        // ---- hearts and lives ---------------------------------------------------------------------------------

        private static void Vitals(Canvas root, UIManager ui)
        {
            var plate = Plate(root, "Vitals", TopLeft, new Vector2(Margin, -Margin), VitalsSize);
            var row = UIFactory.Element("Hearts", plate, new Vector2(HealthDisplayUI.WideRow, 52));
            row.At(new Vector2(0, 1), new Vector2(20, -8), new Vector2(HealthDisplayUI.WideRow, 52));
            // One fixed row of 52 unit cells, so hearts added to it line up from the left without
            // positions of their own.
            var grid = row.gameObject.AddComponent<GridLayoutGroup>();
            grid.cellSize = new Vector2(52, 52);
            grid.childAlignment = TextAnchor.MiddleLeft;
            grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
            grid.constraintCount = 1;
            // The template lives in the row itself but is inactive. HealthDisplayUI receives it
            // together with the row's background.
            var template = HeartTemplate(row);
            // Five cells wide at the start (5 × 52 = 260), over the same spot as the row.
            // HealthDisplayUI holds it separately from the row.
            var bg = UIFactory.Element("Hearts Background", plate, new Vector2(260, 52));
            bg.At(new Vector2(0, 1), new Vector2(20, -8), new Vector2(260, 52));
            row.gameObject.AddComponent<HealthDisplayUI>(h => { h.healthBarTemplate = template; h.bg = bg; });

            // The icon, the cross and the number share one line measured from the plate's left:
            // the icon covers 24 to 68, the cross 72 to 102, and the number begins at 104.
            var head = HudLook.HeroHead(HudLook.Picture(plate, "Lives Icon", new Vector2(44, 44), new Vector2(24, 10), new Vector2(0, 0)));
            head.raycastTarget = false;
            var lives = Label(plate, "", 34, UITheme.Light, new Vector2(0, 0), new Vector2(104, 10), new Vector2(100, 44));
            Label(plate, "×", 30, UITheme.Muted, new Vector2(0, 0), new Vector2(72, 10), new Vector2(30, 44), TextAnchor.MiddleCenter);
            ui.livesPanel = plate.gameObject.AddComponent<LivesPanel>(l => l.behindTxt = lives);

            // The health-upgrade tutorial points at the hearts from their right.
            var pointer = HudLook.Arrow(HudLook.Picture(root, "Tutorial Health", new Vector2(60, 60), new Vector2(Margin + VitalsSize.X + 12, -30), TopLeft), right: false);
            pointer.color = UITheme.Accent;
            // Hidden until the tutorial needs it. The manager keeps the GameObject, so it can be
            // switched on without knowing what draws it.
            pointer.gameObject.SetActive(false);
            ui.tutorialHealth = pointer.gameObject;
        }

        /// <summary>
        /// Two hearts with the same points and insets lie on top of each other, the empty one
        /// first. HealthBlock is given only the red one, so whatever it takes away from that
        /// reveals the dark heart beneath. The cell is returned inactive, and a copy has to be
        /// activated to be seen.
        /// </summary>
        private static GameObject HeartTemplate(RectTransform row)
        {
            var cell = UIFactory.Element("Heart", row, new Vector2(52, 52));
            var empty = UIFactory.Element("Empty", cell, new Vector2(46, 42));
            empty.Stretch(4, 4, 6, 4);
            empty.gameObject.AddComponent<ShapeGraphic>(g => { g.color = HudLook.HeartEmpty; g.outlineColor = HudLook.Ink; g.Add(Color.White, HudLook.HeartPoints()); });
            var full = UIFactory.Element("Full", cell, new Vector2(46, 42));
            full.Stretch(4, 4, 6, 4);
            var fill = full.gameObject.AddComponent<ShapeGraphic>(g => { g.color = HudLook.HeartRed; g.outlineColor = HudLook.Ink; g.Add(Color.White, HudLook.HeartPoints()); });
            cell.gameObject.AddComponent<HealthBlock>(b => b.imageBlock = fill);
            cell.gameObject.SetActive(false);
            return cell.gameObject;
        }

        // ---- the stage: progress and flames -------------------------------------------------------------------

        private static void Progress(Canvas root, UIManager ui)
        {
            // Between the vitals on the left and the flames, clear of both.
            var bar = UIFactory.Element("Map Progress", root, ProgressSize);
            // The moving parts hang on a bare holder rather than on the plate, so MapProgress and
            // the visibility switch act on everything in the area together.
            bar.At(TopCentre, new Vector2(ProgressCentre.X, -Margin), ProgressSize);
            bar.pivot = new Vector2(0.5f);
            // Written again after the pivot moves to the middle, because ProgressCentre names the
            // bar's centre: 72 - 96 / 2 = 24, so the top edge keeps the margin.
            bar.anchoredPosition = ProgressCentre;
            var plate = Plate(bar, "Plate", new Vector2(0.5f), Vector2.Zero, ProgressSize);
            var name = Label(plate, "", 26, UITheme.Light, new Vector2(0, 1), new Vector2(24, -6), new Vector2(400, 36));
            var slider = UIFactory.Slider(plate, new Vector2(400, 30));
            slider.rectTransform.At(new Vector2(0, 0), new Vector2(24, 12), new Vector2(400, 30));
            // The slider only displays progress; the player must not be able to drag it.
            slider.interactable = false;
            if (slider.fillRect?.GetComponent<Image>() is { } fillImg) fillImg.color = HudLook.FlameColour;
            // The handle is made invisible but stays in place, because the slider moves it and the
            // head icon below is its child. Removing it would leave the icon with nothing to ride
            // on.
            if (slider.handleRect is { } handle)
            {
                handle.gameObject.GetComponent<Image>()!.color = new Color(0, 0, 0, 0);
                handle.gameObject.GetComponent<Image>()!.outlineColor = new Color(0, 0, 0, 0);
            }
            // The hero's head rides on the slider's handle.
            var icon = HudLook.HeroHead(HudLook.Picture(slider.handleRect!, "Hero Icon", new Vector2(44, 44), Vector2.Zero));
            var endFlag = HudLook.Flame(HudLook.Picture(plate, "End", new Vector2(26, 32), new Vector2(-20, 12), new Vector2(1, 0)));
            endFlag.color = new Color(255, 240, 200);
            var progress = bar.gameObject.AddComponent<MapProgress>(p =>
            {
                p.slider = slider;
                p.pos = slider.handleRect?.transform;
                p.playerIcon = icon.transform;
                p.txtMapName = name;
            });
            ui.mapProgress = progress;
            // Starts hidden. Code that shows the progress reaches it through the manager's
            // reference set just above.
            bar.gameObject.SetActive(false);

            var flames = UIFactory.Element("Flames", root, FlamesSize);
            flames.At(TopCentre, FlamesAt, FlamesSize);
            Plate(flames, "Plate", new Vector2(0.5f), Vector2.Zero, FlamesSize);
            // Added before the loop, since each pass appends one flame and one marker to its
            // lists. The two lists grow together, so the same index means the same flame in both.
            var star = flames.gameObject.AddComponent<DisplayStar>();
            for (int i = 0; i < 3; i++)
            {
                // Centres at -84, -34 and 16 with a width of 44 end at 38. The counter takes the
                // right side from 45 on, so a fourth flame at this spacing would run into it.
                var flame = HudLook.Flame(HudLook.Picture(flames, "Flame " + (i + 1), new Vector2(44, 56), new Vector2(-84 + i * 50, 2)));
                star.stars.Add(flame);
                // A child of its flame, so it follows when the flame is moved or scaled. Its
                // position is taken from the flame's bottom edge.
                var missing = UIFactory.Image(flame, "Missing", new Vector2(10, 10), new Color(255, 236, 200, 200));
                missing.shape = ImageShape.Ellipse;
                missing.raycastTarget = false;
                missing.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(10, 10));
                // the marker of a flame not yet found pulses softly, on real time (it keeps pulsing while paused)
                star.starsMissing.Add(missing.gameObject.AddComponent<Kovra.Stage.FadeInFadeOutVfx>(v => { v.img = missing; v.fadeOutValue = 0.15f; v.fadeInValue = 0.85f; v.durationVFX = 0.8f; }));
            }
            // The starting text matches the three flames made in the loop; if their number
            // changes, this has to change too.
            star.countTxt = Label(flames, "0/3", 30, UITheme.Light, new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(70, 40), TextAnchor.MiddleCenter);
            ui.starBar = star;

            // The slot fixes the place and the boss bar is built inside it, so the bar is moved by
            // changing BossBarAt, not by positioning the bar itself.
            ui.bossHpBarSlot = UIFactory.Element("Boss Bar Slot", root, BossBarSize);
            ui.bossHpBarSlot.At(TopCentre, BossBarAt, BossBarSize);
            ui.bossHpBar = BossHpBarManager.Build(ui.bossHpBarSlot.transform);
            ui.bossHpBar.bar!.anchoredPosition = Vector2.Zero;   // the bar fills its place at the top

            var god = Label(root, "", 34, UITheme.Light, TopCentre, new Vector2(0, -136), new Vector2(700, 50), TextAnchor.MiddleCenter);
            // Empty and hidden at first; the manager keeps the text itself so that it can set the
            // words as well as show them.
            god.gameObject.SetActive(false);
            ui.godModeTxt = god;
        }

        // ---- purse and menu -------------------------------------------------------------------------------

        private static void Purse(Canvas root, UIManager ui)
        {
            var plate = Plate(root, "Purse", TopRight, PurseAt, PurseSize);
            var (gold, gem) = PurseCounters(plate, PurseSize.X);
            plate.gameObject.AddComponent<UIDisplay>(d => { d.goldText = gold; d.gemText = gem; d.duration = 0.5f; });
            // The purse, the menu button and the bag button also serve as targets for collected
            // things: currency goes by the plate, items by the menu button and shurikens by the
            // bag button.
            ui.currencyCollectTagetpoint = plate.transform;

            var menu = RoundButton(root, "Menu", TopRight, new Vector2(MenuX, TopButtonY), TopButtonSize, UITheme.Slate);
            HudLook.Menu(HudLook.Picture(menu, "Icon", new Vector2(44, 44), Vector2.Zero));
            // The highlight ring is created inside the callback, so the component has its image
            // from the moment it is configured.
            var bar = menu.gameObject.AddComponent<MainBar>(b => b.hightlightImage = Highlight(menu));
            menu.onClick.AddListener(bar.MainBarClick);
            ui.btnMainMenu = menu.gameObject;
            ui.itemCollectCheckpoint = menu.transform;

            var bag = RoundButton(root, "Inventory", TopRight, new Vector2(BagX, TopButtonY), TopButtonSize, UITheme.Slate);
            HudLook.Bag(HudLook.Picture(bag, "Icon", new Vector2(48, 48), Vector2.Zero));
            // MainBar is here for its highlight alone. Unlike the menu button, the bag's click
            // goes to the manager's ShowInventory and not to this component.
            bag.gameObject.AddComponent<MainBar>(b => b.hightlightImage = Highlight(bag));
            bag.onClick.AddListener(ui.ShowInventory);
            ui.btnInventory = bag.gameObject;
            ui.shurikenCollectCheckpoint = bag.transform;
        }

        /// <summary>A coin and its count, then a gem and its count, across a plate of the given width.</summary>
        public static (Text gold, Text gem) PurseCounters(Component plate, float width)
        {
            // Splits the plate into a gold half and a gem half. For a width of 340 the gold count
            // runs from 66 to 176, the gem icon starts at 184, and its count runs from 232 to 332.
            // The width must be over 140, or the gem count's box (half - 70) has no width left.
            float half = width / 2;
            HudLook.Coin(HudLook.Picture(plate, "Gold Icon", new Vector2(40, 40), new Vector2(18, 0), new Vector2(0, 0.5f))).outlineColor = HudLook.GoldEdge;
            var gold = Label(plate, "0", 32, UITheme.Light, new Vector2(0, 0.5f), new Vector2(66, 0), new Vector2(half - 60, 44));
            HudLook.Gem(HudLook.Picture(plate, "Gem Icon", new Vector2(40, 38), new Vector2(half + 14, 0), new Vector2(0, 0.5f)));
            var gem = Label(plate, "0", 32, UITheme.Light, new Vector2(0, 0.5f), new Vector2(half + 62, 0), new Vector2(half - 70, 44));
            return (gold, gem);
        }

        /// <summary>
        /// The negative insets let the ring stand out 6 beyond the button on each side. It ignores
        /// the pointer, as it would otherwise cover the button it surrounds. The GameObject is
        /// returned so that the owner can switch the ring as a whole.
        /// </summary>
        private static GameObject Highlight(Component button)
        {
            var ring = UIFactory.Panel(button, "Highlight", Vector2.Zero, new Color(255, 240, 180, 70), new Color(255, 226, 140), 60, 4);
            ring.shape = ImageShape.Ellipse;
            ring.rectTransform.Stretch(-6, -6, -6, -6);
            ring.raycastTarget = false;
            return ring.gameObject;
        }

        /// <summary>
        /// The circle is both the click target and the graphic that takes the press tint, so its
        /// raycast stays on, unlike that of the pieces laid over it. Callers add their own click
        /// handler and icon.
        /// </summary>
        private static Button RoundButton(Component parent, string name, Vector2 anchor, Vector2 position, float size, Color fill)
        {
            var img = UIFactory.Panel(parent, "Button " + name, new Vector2(size), fill, UITheme.SlateEdge, size / 2, 3);
            img.shape = ImageShape.Ellipse;
            img.rectTransform.At(anchor, position, new Vector2(size));
            var b = img.gameObject.AddComponent<Button>();
            b.targetGraphic = img;
            b.colors = UITheme.ButtonColors;
            return b;
        }

        // ---- potions and shield -----------------------------------------------------------------------------

        private static void Items(Canvas root, UIManager ui)
        {
            var bar = UIFactory.Element("Special Items", root, ItemsSize);
            bar.At(LeftMiddle, ItemsAt, ItemsSize);
            var sp = bar.gameObject.AddComponent<SpItemController>();
            // Size of one potion place and of the closed strip. The strip, the row and the potion
            // buttons below are all sized from it, so it must be set first.
            sp.minWidthContent = new Vector2(112, 112);

            var strip = UIFactory.Panel(bar, "Potions", sp.minWidthContent, HudLook.Plate, HudLook.PlateEdge, 30, 3);
            // Anchored and pivoted at the top left, so a change of width opens the strip to the
            // right while its left edge stays put.
            strip.rectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, sp.minWidthContent);
            strip.raycastTarget = false;
            // Clips the row to the strip. The row is 560 wide and the closed strip 112, so one
            // place of five shows until the strip is widened.
            strip.gameObject.AddComponent<RectMask>();
            var row = UIFactory.Element("Row", strip, Vector2.Zero);
            // Stretched to the strip's height by its anchors, hence the 0 for the height; only the
            // width is an absolute size.
            row.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(sp.minWidthContent.X * PotionButtons, 0));
            // The layout places the buttons but leaves their sizes alone, so each keeps its 112 by
            // 112.
            row.gameObject.AddComponent<HorizontalLayoutGroup>(h => { h.childControlWidth = false; h.childControlHeight = false; h.childAlignment = TextAnchor.MiddleLeft; });
            // SpItemController gets the clipping strip and not the row: changing the strip's width
            // is what uncovers more potions.
            sp.maskRect = strip.rectTransform;
            // the strip shows once the bag is read and holds a potion, never as an empty plate
            strip.gameObject.SetActive(false);
            for (int i = 0; i < PotionButtons; i++)
            {
                var button = UIFactory.Element("Potion " + (i + 1), row, sp.minWidthContent);
                // The icon and the count leave gaps between them, so an invisible image makes the
                // whole place clickable and serves as the button's target graphic.
                var hit = button.gameObject.AddComponent<Image>();
                hit.color = Color.Transparent;
                var icon = HudLook.Potion(HudLook.Picture(button, "Icon", new Vector2(62, 74), new Vector2(0, 6)));
                var count = Label(button, "0", 26, UITheme.Light, new Vector2(1, 0), new Vector2(-24, 18), new Vector2(44, 30), TextAnchor.MiddleRight);
                var b = button.gameObject.AddComponent<Button>(x => { x.targetGraphic = hit; x.colors = UITheme.ButtonColors; });
                var potion = button.gameObject.AddComponent<UiBtnHealthItem>(p => { p.icon = icon; p.textNumber = count; });
                b.onClick.AddListener(potion.OnOkClick);
                // Added in the order of the row, so the list's first entry is the leftmost button.
                // Each one starts hidden and is to be activated when it has a potion to show.
                sp.listButtonHealth.Add(potion);
                button.gameObject.SetActive(false);
            }
            // Under the strip, so it never covers a potion however wide the strip opens.
            var extend = RoundButton(bar, "Extend", new Vector2(0, 1), new Vector2(32, -sp.minWidthContent.Y - 6), 48, UITheme.SlateLight);
            var arrow = HudLook.Arrow(HudLook.Picture(extend, "Arrow", new Vector2(24, 24), Vector2.Zero), right: true);   // turned while open: "close"
            extend.onClick.AddListener(sp.OnExtendClick);
            // The controller holds the button and its arrow separately: the button to show or hide
            // it, the arrow to turn it while the strip is open.
            sp.buttonExtend = extend.gameObject;
            sp.iconExtendButton = arrow.transform;
            extend.gameObject.SetActive(false);

            // Starts at 176 below the top. The extend button above ends at 112 + 6 + 48 = 166, and
            // the shield ends at 276, inside the 300 of the holder.
            var shield = RoundButton(bar, "Shield", new Vector2(0, 1), new Vector2(6, -176), 100, UITheme.Slate);
            HudLook.ShieldIcon(HudLook.Picture(shield, "Icon", new Vector2(54, 62), Vector2.Zero));
            sp.hightlightShield = Highlight(shield);
            // Created after the icon and before the count, so the cover darkens the picture while
            // the number stays readable on top of it.
            var cd = CooldownFill(shield, 100);
            sp.cooldownShield = cd;
            cd.gameObject.SetActive(false);
            sp.numberShield = Label(shield, "0", 26, UITheme.Light, new Vector2(1, 0), new Vector2(-10, 14), new Vector2(40, 30), TextAnchor.MiddleRight);
            shield.onClick.AddListener(sp.OnShieldClick);
            sp.btnShield = shield.gameObject;
            shield.gameObject.SetActive(false);
            ui.spItemPanelController = sp;
        }

        /// <summary>
        /// A dark disc whose visible share is fillAmount: 0 shows nothing and 1 covers the button.
        /// It ignores the pointer, so the button beneath still gets the press. The shield and the
        /// skills with a cooldown use it, and their components change the amount.
        /// </summary>
        private static Image CooldownFill(Component button, float size)
        {
            var fill = UIFactory.Image(button, "Cooldown", new Vector2(size), new Color(12, 14, 24, 170));
            fill.rectTransform.Stretch();
            fill.shape = ImageShape.Ellipse;
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Radial360;
            fill.fillOrigin = 90;
            fill.fillAmount = 0;
            fill.raycastTarget = false;
            return fill;
        }

        // ---- movement and actions -------------------------------------------------------------------------

        private static void Movement(Canvas root, UIManager ui)
        {
            var pad = UIFactory.Element("Button Input", root, new Vector2(400, 180));
            pad.At(BottomLeft, new Vector2(Margin, Margin), PadSize);
            // Both buttons write the same axis with opposite signs. The letters are only drawn on
            // the tags, so changing one here doesn't change which key moves the hero.
            AxisButton(pad, "Left", new Vector2(-PadButtonX, 0), "A", right: false);
            AxisButton(pad, "Right", new Vector2(PadButtonX, 0), "D", right: true);
            ui.buttonInput = pad.gameObject;
            pad.gameObject.AddComponent<ControlsFade>();
        }

        /// <summary>
        /// Shares its name with the component class at the end; inside AddComponent's type argument
        /// the name means the class, in a call it means this method.
        /// </summary>
        private static void AxisButton(RectTransform pad, string name, Vector2 position, string key, bool right)
        {
            var face = UIFactory.Panel(pad, "Button " + name, new Vector2(PadButtonSize), HudLook.Plate, HudLook.PlateEdge, PadButtonSize / 2, 3);
            face.shape = ImageShape.Ellipse;
            face.rectTransform.At(new Vector2(0.5f), position, new Vector2(PadButtonSize));
            HudLook.Arrow(HudLook.Picture(face, "Arrow", new Vector2(54, 54), new Vector2(0, 8)), right);
            KeyBadge(face, key, new Vector2(0.5f, 0), new Vector2(0, 4));
            // The callback sets the values before Start runs, where the component reads its face's
            // colour. The value is 1 for right and -1 for left.
            var b = face.gameObject.AddComponent<AxisButton>(a => { a.axis = "Horizontal"; a.value = right ? 1 : -1; a.face = face; });
        }

        private static void Actions(Canvas root, UIManager ui)
        {
            var cluster = UIFactory.Element("Control Buttons", root, new Vector2(560, 440));
            cluster.At(BottomRight, new Vector2(-Margin, Margin), ActionsSize);
            // The buttons come out in the order of the ActionButtons table, and the next line
            // assigns them by index. Moving a row of the table without changing those indexes
            // would put a button under the wrong name.
            var made = ActionButtons.Select(a => SkillButton(cluster, a.Button, a.At, a.Size, a.Key, a.Icon, a.Skill, a.Cooldown)).ToArray();
            (ui.btnJump, ui.btnRangeAttack, ui.btnInvi, ui.btnMeleAttack) = (made[0], made[1], made[2], made[3]);
            foreach (var b in new[] { ui.btnJump, ui.btnRangeAttack, ui.btnInvi, ui.btnMeleAttack }) ui.controlBtns.Add(b.transform);
            cluster.gameObject.AddComponent<ControlsFade>();
            // Only the ranged attack's ring joins the list of tutorial blinks; the other rings
            // remain reachable through their buttons.
            if (ui.btnRangeAttack.effect is { } blink) ui.listStartBinksTut.Add(blink);

            QuickPanels(root, ui);
        }

        /// <summary>
        /// Builds one action button from a table row. The skill type is used only for a button with
        /// a cooldown, which is why the rows without one can pass SkillType.None. Icon and cooldown
        /// text are sized from the diameter: a button of 120 has a 60 unit icon and text of about
        /// 41.
        /// </summary>
        private static ButtonSkill SkillButton(RectTransform cluster, string virtualButton, Vector2 position, float size, string key,
            Func<ShapeGraphic, ShapeGraphic> icon, SkillType skill, bool cooldown)
        {
            var face = UIFactory.Panel(cluster, "Button " + virtualButton, new Vector2(size), new Color(44, 54, 72, 225), HudLook.PlateEdge, size / 2, 4);
            face.shape = ImageShape.Ellipse;
            face.rectTransform.At(new Vector2(0.5f), position, new Vector2(size));
            icon(HudLook.Picture(face, "Icon", new Vector2(size * 0.5f), Vector2.Zero));
            var button = face.gameObject.AddComponent<ButtonSkill>(b => { b.Name = virtualButton; b.hasDelayTime = cooldown; b.face = face; });
            if (cooldown)
            {
                var fill = CooldownFill(face, size);
                var seconds = Label(face, "", size * 0.34f, UITheme.Light, new Vector2(0.5f), Vector2.Zero, new Vector2(size, size * 0.5f), TextAnchor.MiddleCenter);
                // Ties the cover and the seconds to the button they belong to. The button itself
                // was told through hasDelayTime that it has a wait, so both have to be set
                // together.
                face.gameObject.AddComponent<SkillButtonDelay>(d => { d.btn = button; d.defaulType = skill; d.delayImage = fill; d.coolDownTxt = seconds; });
            }
            // Comes after the cooldown cover, so the key tag is not darkened while the skill is
            // waiting.
            KeyBadge(face, key, new Vector2(0.5f, 0), new Vector2(0, -6));
            // the highlight is a ring of its own: when its pulses end it switches off itself, never the button
            var pulse = UIFactory.Panel(face, "Pulse", new Vector2(size), Color.Transparent, new Color(255, 226, 140), size / 2, 6);
            pulse.shape = ImageShape.Ellipse;
            pulse.rectTransform.At(new Vector2(0.5f), Vector2.Zero, new Vector2(size));
            pulse.raycastTarget = false;
            pulse.gameObject.SetActive(false);
            button.effect = pulse.gameObject.AddComponent<BlinkEffect>(e => e.img = pulse);
            return button;
        }

        /// <summary>The key that presses a button, on a small parchment tag under it.</summary>
        private static Image KeyBadge(Component face, string key, Vector2 anchor, Vector2 position)
        {
            // The width grows with the text but never falls below 46: "J" would give 22 + 18 = 40
            // and so gets 46, "Space" gives 5 × 22 + 18 = 128.
            var size = new Vector2(Math.Max(46, 22 * key.Length + 18), 40);
            var tag = UIFactory.Panel(face, "Key " + key, size, UITheme.Parchment, UITheme.ParchmentEdge, 10, 3);
            tag.rectTransform.At(anchor, position, size);
            tag.raycastTarget = false;
            var t = UIFactory.FillLabel(tag, key, 26, UITheme.Ink, TextAnchor.MiddleCenter, 2);
            t.fontStyle = TextStyle.Bold;
            return tag;
        }

        /// <summary>A key tag centred on a point of <paramref name="parent"/> (its anchor), in a holder that shows or hides it.</summary>
        private static GameObject KeyTags(Component parent, string name, params (string Key, Vector2 Anchor, Vector2 Offset)[] keys)
        {
            // Stretched over the parent so that an anchor inside the holder means the same point
            // as in the parent. The tags are shown and hidden together by switching this one
            // object.
            var holder = UIFactory.Element(name, parent, Vector2.Zero);
            holder.Stretch();
            foreach (var (key, anchor, offset) in keys)
            {
                var tag = KeyBadge(holder, key, anchor, offset);
                // With the pivot in the middle, the tag's centre lies on the anchor point,
                // whatever its width.
                tag.rectTransform.pivot = new Vector2(0.5f);
            }
            return holder.gameObject;
        }

        private static void QuickPanels(Canvas root, UIManager ui)
        {
            var area = UIFactory.Element("Quick Panels", root, QuickPanelsSize);
            area.At(BottomRight, QuickPanelsAt, QuickPanelsSize);
            // Makes the whole area respond to the pointer, including the space around the panels,
            // so that a drag can start there.
            var hit = area.gameObject.AddComponent<Image>();
            hit.color = Color.Transparent;
            var drag = area.gameObject.AddComponent<DragController>();
            // Filled from inside QuickPanel, which calls the callback before it returns. That is
            // why they can be handed to the controller right after the two calls.
            ShurikenListBank? blades = null;
            PotionListBank? coatings = null;
            (drag.shurikenPanel, drag.blockShurikenPanel) = QuickPanel(area, "Blade Panel", HudLook.Blade, true, list => blades = list.gameObject.AddComponent<ShurikenListBank>(b => Fill(b, list)));
            (drag.greasePanel, drag.blockGreasePanel) = QuickPanel(area, "Coating Panel", HudLook.Potion, false, list => coatings = list.gameObject.AddComponent<PotionListBank>(b => Fill(b, list)));
            drag.shurikenList = blades;
            drag.potionList = coatings;
            // the keys that turn the front panel sit on its ends (the one on the left brings the left entry to the
            // middle), the swap key beside the panel behind
            drag.shurikenTurnKeys = TurnKeys(drag.shurikenPanel);
            drag.greaseTurnKeys = TurnKeys(drag.greasePanel);
            // Reads posYLower from the controller, so the tag is at the height the controller uses
            // for the panel behind. The panels are 280 wide, so at x 120 it lies near their right
            // end.
            drag.swapKey = KeyTags(area, "Swap Key", ("C", new Vector2(0.5f), new Vector2(QuickSwapKeyX, drag.posYLower)));
            drag.posYUpper = 0;
            ui.dragController = drag;
        }

        /// <summary>
        /// Both tags are centred on the panel's side edges, so half of each hangs outside. As
        /// children of the panel they move and scale with it.
        /// </summary>
        private static GameObject TurnKeys(GameObject panel) =>
            KeyTags(panel.transform, "Turn Keys", ("Z", new Vector2(0, 0.5f), Vector2.Zero), ("X", new Vector2(1, 0.5f), Vector2.Zero));

        /// <summary>
        /// Copies the list's boxes into the bank, so the boxes must already be there. The cast
        /// holds because QuickPanel adds nothing but QuickItemBox components; any other kind of box
        /// would throw here.
        /// </summary>
        private static void Fill(QuickListBank bank, CircularList list)
        {
            bank.circularList = list;
            foreach (var box in list.boxes) bank.boxes.Add((QuickItemBox)box);
        }

        /// <summary>
        /// Makes one panel with a list of three boxes and returns it with its blocking image. The
        /// callback lets each caller attach its own kind of bank while the rest is shared.
        /// </summary>
        private static (GameObject, Image) QuickPanel(RectTransform area, string name, Func<ShapeGraphic, ShapeGraphic> icon, bool blade, Action<CircularList> bank)
        {
            var panel = UIFactory.Panel(area, name, new Vector2(280, 120), HudLook.Plate, HudLook.PlateEdge, 30, 3);
            panel.rectTransform.At(new Vector2(0.5f), Vector2.Zero, new Vector2(280, 120));
            panel.raycastTarget = false;
            panel.gameObject.AddComponent<CanvasGroup>();
            var listRt = UIFactory.Element("List", panel, new Vector2(270, 110));
            var listHit = listRt.gameObject.AddComponent<Image>();
            listHit.color = Color.Transparent;
            // Boxes are 76 wide and 86 apart, so three of them span 2 × 86 + 76 = 248 of the
            // list's 270.
            var list = listRt.gameObject.AddComponent<CircularList>(l => { l.vertical = false; l.unitDistance = 86; l.scaleFalloff = 0.25f; });
            for (int i = 0; i < 3; i++) list.boxes.Add(QuickBox(listRt, icon, blade));
            // Has to wait until the boxes are in the list, because the bank copies them when it is
            // created.
            bank(list);
            // Added after the list, so while it is enabled it lies in front and takes the pointer
            // before the list does. The controller holds it to decide which panel reacts.
            var block = UIFactory.Image(panel, "Block", new Vector2(280, 120), Color.Transparent);
            block.rectTransform.Stretch();
            // Present but too small to see: the panel stays active at scale zero, and it appears
            // once something scales it up.
            panel.transform.localScale = Vector3.Zero;
            return (panel.gameObject, block);
        }

        /// <summary>
        /// The frame and the background are siblings of the content, not parts of it, so the
        /// content can be hidden or scaled while the empty box remains. The frame sits 4 outside
        /// the box and starts hidden, as no box is selected yet.
        /// </summary>
        private static QuickItemBox QuickBox(RectTransform list, Func<ShapeGraphic, ShapeGraphic> icon, bool blade)
        {
            var rt = UIFactory.Element("Box", list, new Vector2(76, 76));
            var bg = UIFactory.Panel(rt, "Background", new Vector2(76, 76), UITheme.SlateLight, HudLook.PlateEdge, 18, 2);
            bg.rectTransform.Stretch();
            bg.raycastTarget = false;
            var frame = UIFactory.Panel(rt, "Selected", Vector2.Zero, new Color(0, 0, 0, 0), UITheme.Accent, 20, 4);
            frame.rectTransform.Stretch(-4, -4, -4, -4);
            frame.raycastTarget = false;
            frame.gameObject.SetActive(false);
            var content = UIFactory.Element("Content", rt, new Vector2(76, 76));
            var picture = icon(HudLook.Picture(content, "Icon", new Vector2(36, 36), new Vector2(0, 4)));
            var count = Label(content, "", 22, UITheme.Light, new Vector2(1, 0), new Vector2(-4, 2), new Vector2(50, 26), TextAnchor.MiddleRight);
            return rt.gameObject.AddComponent<QuickItemBox>(b =>
            {
                b.image = picture; b.number = count; b.selectBG = frame.gameObject; b.unSelectBG = bg; b.content = content.transform; b.isBlade = blade;
            });
        }

        // ---- overlays -----------------------------------------------------------------------------------------

        private static void Overlays(Canvas root, UIManager ui)
        {
            var confuse = UIFactory.Image(root, "Confuse Effect", Vector2.Zero, new Color(120, 60, 170, 60));
            confuse.rectTransform.SetFullScreen();
            // Tints the screen without catching presses, so the controls keep working while the
            // effect is shown.
            confuse.raycastTarget = false;
            confuse.gameObject.SetActive(false);
            ui.confuseMoveEffect = confuse.gameObject;

            var skip = UIFactory.Button(root, "Skip", new Vector2(200, 70), UITheme.Accent, UITheme.Light, 30);
            skip.GetComponent<RectTransform>()!.At(TopRight, new Vector2(-Margin, -140), new Vector2(200, 70));
            skip.Keyed("TUT_SKIP");
            skip.onClick.AddListener(ui.OnSkipTutorialClick);
            skip.gameObject.SetActive(false);
            ui.skipTutorial = skip.gameObject;

            var rate = UIFactory.Button(root, "★", new Vector2(84, 84), UITheme.Accent, UITheme.Light, 40);
            rate.GetComponent<RectTransform>()!.At(TopRight, new Vector2(-240, -140), new Vector2(84, 84));
            rate.onClick.AddListener(ui.ShowRateUs);
            rate.gameObject.SetActive(false);
            ui.rateButton = rate.gameObject;

            // Outside developer mode neither the button nor the debug panel is made and their
            // references on the manager stay unset, so code that uses them has to allow for null.
            if (DevFlags.DevMode)
            {
                var god = UIFactory.Button(root, "God", new Vector2(120, 56), UITheme.SlateLight, UITheme.Light, 26);
                god.GetComponent<RectTransform>()!.At(TopCentre, new Vector2(420, -136), new Vector2(120, 56));
                // Asks for the current state at the moment of the click, so the button also works
                // after the mode was changed some other way.
                god.onClick.AddListener(() => ui.ToggleGodMode(!ui.GetToggleStatus()));
                ui.godModeButton = god.gameObject;
                ui.debugPanel = DebugPanelBuilder.Build(root).gameObject;
            }

            // Invisible, but its raycast stays on, unlike that of the tint above: while active it
            // swallows presses meant for the parts under it. It is added last so that it lies in
            // front.
            var blocker = UIFactory.Image(root, "Block Raycast", Vector2.Zero, Color.Transparent);
            blocker.rectTransform.SetFullScreen();
            blocker.gameObject.SetActive(false);
            ui.blockRaycast = blocker.gameObject;
        }
    }

    /// <summary>An on-screen movement button: holds the axis while pressed, back to rest on release.</summary>
    public class AxisButton : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
    {
        /// <summary>
        /// Both movement buttons name the same axis, so the one pressed last sets its value.
        /// </summary>
        public string axis = "Horizontal";
        /// <summary>
        /// Written to the axis on press. Its sign also decides which direction lights this button.
        /// </summary>
        public float value = 1;
        public Graphic? face;
        /// <summary>
        /// True from the press on this button until its release. It keeps a pointer that merely
        /// passes over, or a button that is hidden while idle, from resetting an axis the other
        /// button may be holding.
        /// </summary>
        private bool _held;
        private Color _normal = Color.White;
        /// <summary>
        /// The state last painted, so that the colour is written only when it changes.
        /// </summary>
        private bool _shown;

        /// <summary>
        /// Remembers the untinted colour, which Update needs both to build the pressed colour and
        /// to return to it.
        /// </summary>
        protected override void Start() { if (face is not null) _normal = face.color; }

        public void OnPointerDown(PointerEventData e) { _held = true; GameHost.Current.Input.SetScreenAxis(axis, value); }
        public void OnPointerUp(PointerEventData e) => Release();
        /// <summary>
        /// Sliding off the button counts as letting go, so the hero stops as soon as the finger
        /// leaves it.
        /// </summary>
        public void OnPointerExit(PointerEventData e) { if (_held) Release(); }
        /// <summary>
        /// A button hidden while pressed may get no pointer event afterwards; without this the axis
        /// would keep its value and the hero would go on walking.
        /// </summary>
        protected override void OnDisable() { if (_held) Release(); }

        private void Release() { _held = false; GameHost.Current.Input.SetScreenAxis(axis, 0); }

        protected override void Update()
        {
            // Looks at the axis and not at _held, so the button also lights up when something
            // other than this button moves the axis. At rest the sign is 0, which matches neither
            // 1 nor -1; an axis of -0.4 lights the left button.
            bool pressed = MathF.Sign(GameHost.Current.Input.GetAxis(axis)) == MathF.Sign(value);
            if (face is null || pressed == _shown) return;
            _shown = pressed;
            // Multiplies the colours channel by channel as fractions of 1, alpha included: 0.5
            // under a tint of 0.8 becomes 0.4. Starting from the remembered colour keeps repeated
            // presses from darkening it further.
            face.color = pressed ? new Color(_normal.ToVector4() * ButtonSkill.PressedTint.ToVector4()) : _normal;
        }
    }
}
