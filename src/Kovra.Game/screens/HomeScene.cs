/*
 * Assembles the home screen in one pass of static code and keeps no state of its own. Build first
 * makes sure the managers and the loading screen exist, then lays out a canvas with the backdrop,
 * clouds, village row, hero and top bar. HomeController is added early because the buttons bind
 * their clicks to its methods, while its own references are filled in as the matching parts are
 * made. The helpers build one kind of part each from UIFactory shapes, and the order they are
 * called in is also the drawing order. Movement, hiding and unlocking are left to components
 * attached on the way.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The home scene "Home": the village at dusk with a building for each service, the hero in front, clouds
    /// drifting by, a top bar with the player's name and the small services, and the gate that opens the stage map.
    /// </summary>
    public static class HomeScene
    {
        /// <summary>
        /// Lower than the 50 of HudBuilder, so the heads-up display's canvas sorts above the
        /// village.
        /// </summary>
        public const int SortingOrder = 10;
        /// <summary>
        /// Anchor at the middle of the parent's bottom edge, so x offsets are signed from the
        /// centre: -800 is far left, 830 far right.
        /// </summary>
        private static readonly Vector2 Bottom = new(0.5f, 0f);
        private static readonly Color Window = new(255, 214, 120);
        private static readonly Color WindowEdge = new(170, 110, 50);
        private static readonly Color Wall = new(214, 160, 118);
        private static readonly Color WallEdge = new(120, 72, 50);
        private static readonly Color Roof = new(150, 70, 72);
        private static readonly Color RoofEdge = new(84, 34, 40);
        private static readonly Color LockMetal = new(120, 118, 128), LockEdge = new(44, 40, 50);

        /// <summary>
        /// The managers have to be built before UIManager.Instance is read; with no instance the
        /// ShowUIHome call is skipped without an error. The loading screen is created only when
        /// none exists yet, so building this scene again doesn't stack a second one.
        /// </summary>
        [DemoScene(SplashController.HomeScene)]
        public static void Build(Scene scene)
        {
            SplashController.BuildManagers();
            if (LoadingScene.Instance is null) LoadingScene.Create();
            UIManager.Instance?.ShowUIHome(true);

            var canvas = UIFactory.Canvas("Home", SortingOrder);
            // The backdrop is also the parent of the clouds and the hero. The street and the top
            // bar are added to the canvas after it, so they draw over all of these.
            var bg = UIFactory.Image(canvas, "Backdrop", Vector2.Zero, SplashBackdrop.SkyTop);
            bg.rectTransform.SetFullScreen();
            bg.raycastTarget = false;
            SplashBackdrop.PaintDusk(bg);
            // Both clouds start and end out of view: on a 1920 wide canvas the edge is 960 from
            // the centre, and Cloud A is 300 wide, so at 1150 its near side is still at 1000.
            // Cloud B covers the same 2300 units in 95 seconds instead of 70 and is smaller, which
            // makes it look farther away.
            Cloud(bg, "Cloud A", new Vector2(-1150, 300), new Vector2(1150, 300), 70f, 1f);
            Cloud(bg, "Cloud B", new Vector2(-1150, 180), new Vector2(1150, 180), 95f, 0.7f);

            // Must exist before the buildings, since their click handlers are methods of this
            // instance. Its button and text references are still unset when AddComponent returns
            // and get their values further down.
            var home = canvas.gameObject.AddComponent<HomeController>();

            // The village row, sliding down off screen while a popup is open.
            var street = Panel(canvas, "Street", new Vector2(0.5f, 0), new Vector2(1920, 560), new Vector2(0, -620));
            // Buildings stand 185 apart and are 176 wide, which leaves 9 between neighbours.
            // Between -245 and 245 the step is left out, so a gap of 314 stays free for the hero,
            // whose root is 200 wide.
            home.craftBtn = House(street, "Apothecary", -800, 280, home.OnBtnCraftGreaseClick);
            // Has to follow House, because the padlock is hung on the sign that House creates. It
            // is a picture only: the button stays clickable and HomeController still receives the
            // click.
            Padlock(home.craftBtn, UnlockFeature.CraftPoisonGrease);
            home.shurikenBtn = House(street, "Smithy", -615, 320, home.OnBtnCraftShurikenClick);
            Padlock(home.shurikenBtn, UnlockFeature.CraftBronzeShuriken);
            home.skillBtn = House(street, "Dojo", -430, 300, home.OnBtnUpgradeSkillClick);
            House(street, "Garden", -245, 240, home.OnBtnGardenClick);
            House(street, "Market", 245, 300, home.OnBtnShop);
            House(street, "Outfitter", 430, 270, home.OnBtnAdventureClick);
            House(street, "QuestBoard", 615, 250, home.OnBtnQuestBoardClick);
            // The last building ends at 615 + 88 = 703 and the gate's root starts at 830 - 115 =
            // 715, ending at 945, just inside the 960 of the half width.
            home.mapBtn = Gate(street, home.OnBtnPlayMapClick);

            // The hero stands in the middle of the street.
            Hero(bg);

            // The offered packs' icons, under the name plate.
            PackIconTemplates.Panel(canvas, new Vector2(0, 1), new Vector2(60, -150));

            // The top bar: the name plate and the small services.
            var bar = Panel(canvas, "Top Bar", new Vector2(0.5f, 1), new Vector2(1920, 130), new Vector2(0, 200));
            bar.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 1f);
            var plate = UIFactory.Panel(bar.transform, "Name Plate", Vector2.Zero, UITheme.Slate, UITheme.SlateEdge, 24, 3);
            plate.rectTransform.At(new Vector2(0, 0.5f), new Vector2(40, -10), new Vector2(460, 92));
            var plateButton = plate.gameObject.AddComponent<Button>();
            plateButton.targetGraphic = plate;
            plateButton.colors = UITheme.ButtonColors;
            plateButton.onClick.AddListener(home.OnBtnNameClick);
            // Starts empty and is handed to HomeController, which holds the reference for the
            // name. Truncating keeps a long name within the plate.
            home.txtDisplayName = UIFactory.FillLabel(plate, "", 40, UITheme.Light, TextAnchor.MiddleLeft, 24);
            home.txtDisplayName.fontStyle = TextStyle.Bold;
            home.txtDisplayName.overflow = TextOverflow.Truncate;
            var pen = UIFactory.Label(plate, "✎", 40, UITheme.Accent, TextAnchor.MiddleRight, new Vector2(60, 80));
            pen.rectTransform.At(new Vector2(1, 0.5f), new Vector2(-34, 0), new Vector2(60, 80));

            // Listed from right to left: the first entry gets the rightmost place. The eight
            // entries end at offset -1243; a ninth would sit at -1407, only 513 from the bar's
            // left edge, and run into the name plate.
            var services = new (string key, Action click)[]
            {
                ("HOME_SETTINGS", home.OnBtnSettingClick), ("HOME_VILLAGE", home.OnBtnVillageClick),
                ("HOME_BAG", home.OnBtnInventoryClick), ("HOME_ONLINE", home.OnBtnOnlineRewardClick),
                ("HOME_DAILY", home.OnBtnDailyRewardClick), ("HOME_AWARDS", home.OnBtnAchivementsClick),
                ("HOME_MAIL", home.OnBtnNewClick), ("HOME_WHEEL", home.OnBtnLuckyWheelClick),
            };
            // wide enough for the longer Vietnamese words ("Hằng ngày", "Vòng quay") to stand clear of the edges,
            // still clear of the name plate, and the last one left of the gate below, so Right on the gate stays there
            var size = new Vector2(156, 80);
            for (int i = 0; i < services.Length; i++)
            {
                var (key, click) = services[i];
                var b = UIFactory.Button(bar.transform, "", size, UITheme.Parchment, UITheme.Ink, 25).Keyed(key);
                b.name = "Button " + key;
                // A step of 164 for buttons 156 wide leaves 8 between them. For i = 2 the offset
                // is -95 - 328 = -423 from the bar's right end.
                b.rectTransform.At(new Vector2(1, 0.5f), new Vector2(-95 - 164 * i, -10), size);
                if (b.targetGraphic is Image img) img.outlineColor = UITheme.ParchmentEdge;
                b.onClick.AddListener(click);
            }
        }

        private static GameObject Panel(Canvas canvas, string name, Vector2 anchor, Vector2 size, Vector2 hideOffset)
        {
            // Makes an object that can slide away. The pivot takes its height from the anchor, so
            // a panel at the bottom (anchor Y 0) stands on its lower edge and one at the top
            // (anchor Y 1) hangs from its upper edge.
            var rt = UIFactory.Element(name, canvas, size);
            rt.At(anchor, Vector2.Zero, size);
            rt.pivot = new Vector2(0.5f, anchor.Y);
            // The panel rests at zero, so the hide position is also the distance it travels. It
            // must exceed the panel's height to clear the screen: 620 for the 560 high street, 200
            // for the 130 high bar.
            rt.gameObject.AddComponent<UIHomePanel>(p => p.anchorHidePos = hideOffset);
            return rt.gameObject;
        }

        /// <summary>A building: a gable roof behind a lit wall with a door, and its name on a sign; the whole is the button.</summary>
        private static Button House(GameObject street, string name, float x, float height, Action click)
        {
            var root = UIFactory.Element("House " + name, street.transform, new Vector2(176, height + 120));
            root.At(Bottom, new Vector2(x, 165), new Vector2(176, height + 120));
            // An invisible image over the whole building catches the pointer. The visible pieces
            // have raycasts switched off, so a click on the roof, door or sign still counts as a
            // click on the house.
            var hit = root.gameObject.AddComponent<Image>();
            hit.color = Color.Transparent;
            var roof = UIFactory.Panel(root, "Roof", Vector2.Zero, Roof, RoofEdge, 8, 3);
            roof.rectTransform.At(new Vector2(0.5f, 1f), new Vector2(0, -86), new Vector2(124, 124));
            // A square of 124 turned by 45 degrees is about 175 across its diagonal, nearly the
            // root's full width of 176. The wall is added later and so draws in front, which
            // leaves the upper corner showing as the gable.
            roof.transform.localRotationZ = 45f;
            roof.raycastTarget = false;
            var wall = UIFactory.Panel(root, "Wall", Vector2.Zero, Wall, WallEdge, 10, 3);
            // The anchors stretch the wall across the root's bottom, so the x size is relative and
            // the y size absolute: 176 - 16 = 160 wide and, for a height of 280, 240 high.
            wall.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(-16, height - 40));
            wall.raycastTarget = false;
            var lit = UIFactory.Panel(wall, "Window", Vector2.Zero, Window, WindowEdge, 6, 2);
            lit.rectTransform.At(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(64, 52));
            lit.raycastTarget = false;
            var door = UIFactory.Panel(wall, "Door", Vector2.Zero, RoofEdge, new Color(40, 16, 20), 8, 2);
            door.rectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(54, 92));
            door.raycastTarget = false;
            var sign = UIFactory.Panel(root, "Sign", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 12, 3);
            // The sign is 184 wide, 4 wider than the root on either side. With houses 185 apart
            // that leaves 1 between two signs, so a wider sign would overlap its neighbour.
            sign.rectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, height - 60), new Vector2(184, 54));
            sign.raycastTarget = false;
            // The text key is derived from the object name, for example "QuestBoard" gives
            // HOME_QUESTBOARD, so renaming a house also changes the key it looks up. The invariant
            // upper-casing keeps the key the same in cultures with other casing rules for the
            // letter i.
            var label = UIFactory.FillLabel(sign, "", 26, UITheme.Ink, TextAnchor.MiddleCenter, 4).Keyed("HOME_" + name.ToUpperInvariant());
            label.fontStyle = TextStyle.Bold;
            label.overflow = TextOverflow.Truncate;
            var b = root.gameObject.AddComponent<Button>();
            // The tint for hover and press goes to the wall, because tinting the transparent hit
            // image would show nothing.
            b.targetGraphic = wall;
            b.colors = UITheme.ButtonColors;
            b.onClick.AddListener(click);
            return b;
        }

        /// <summary>A padlock on a house's sign while its workshop is still closed; it goes the moment the feature unlocks.</summary>
        private static void Padlock(Button house, UnlockFeature opensWith)
        {
            // Looks the sign up by its object name, which House sets. If that name changes, this
            // returns early and the house simply has no padlock.
            var sign = house.transform.Find("Sign");
            if (sign is null) return;
            var root = UIFactory.Element("Padlock", sign, new Vector2(44, 52));
            root.At(new Vector2(1f, 1f), new Vector2(-10, 30), new Vector2(44, 52));   // on the sign's top corner, clear of its name
            // A transparent fill with an outline of 6 leaves a hollow ring. The body is added
            // after it and covers the part where the two meet.
            var shackle = UIFactory.Panel(root, "Shackle", Vector2.Zero, Color.Transparent, LockMetal, 12, 6);
            shackle.rectTransform.At(new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(28, 32));
            shackle.raycastTarget = false;
            var body = UIFactory.Panel(root, "Body", Vector2.Zero, LockMetal, LockEdge, 6, 2);
            body.rectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(42, 30));
            body.raycastTarget = false;
            var keyhole = UIFactory.Panel(body, "Keyhole", Vector2.Zero, LockEdge, LockEdge, 3, 0);
            keyhole.rectTransform.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8, 14));
            keyhole.raycastTarget = false;
            // The flag is false so that the object is active while the feature is not done and
            // goes away once it is, the reverse of showing something on unlock.
            root.gameObject.AddComponent<Kovra.Utils.UIFeatureUnlock>(u => { u.feature = opensWith; u.activeIfDone = false; });
        }

        /// <summary>The village gate, the way out to the stage map.</summary>
        private static Button Gate(GameObject street, Action click)
        {
            // Built like a house, with an invisible hit image under pieces that ignore the
            // pointer, but its text key is fixed rather than derived from the name.
            var root = UIFactory.Element("Gate", street.transform, new Vector2(230, 400));
            root.At(Bottom, new Vector2(830, 165), new Vector2(230, 400));
            var hit = root.gameObject.AddComponent<Image>();
            hit.color = Color.Transparent;
            var lintel = UIFactory.Panel(root, "Lintel", Vector2.Zero, new Color(190, 52, 48), new Color(96, 22, 24), 10, 3);
            lintel.rectTransform.At(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(240, 44));
            lintel.raycastTarget = false;
            foreach (float px in new[] { -80f, 80f })
            {
                var post = UIFactory.Panel(root, "Post", Vector2.Zero, new Color(176, 46, 44), new Color(96, 22, 24), 6, 3);
                post.rectTransform.At(new Vector2(0.5f, 0f), new Vector2(px, 170), new Vector2(30, 340));
                post.raycastTarget = false;
            }
            var glow = UIFactory.Panel(root, "Glow", Vector2.Zero, new Color(255, 230, 170, 150), Color.Transparent, 70, 0);
            glow.rectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(120, 260));
            glow.raycastTarget = false;
            var sign = UIFactory.Panel(root, "Sign", Vector2.Zero, UITheme.Accent, UITheme.AccentEdge, 14, 3);
            sign.rectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(230, 64));
            sign.raycastTarget = false;
            var label = UIFactory.FillLabel(sign, "", 30, UITheme.Light, TextAnchor.MiddleCenter, 4).Keyed("HOME_STAGEMAP");
            label.fontStyle = TextStyle.Bold;
            var b = root.gameObject.AddComponent<Button>();
            // The sign takes the press tint here, as the gate has no wall to colour.
            b.targetGraphic = sign;
            b.colors = UITheme.ButtonColors;
            b.onClick.AddListener(click);
            return b;
        }

        /// <summary>The hero figure: navy body, pale mask with bright eyes, the long scarf trailing in the breeze.</summary>
        private static void Hero(Image parent)
        {
            var root = UIFactory.Element("Hero", parent, new Vector2(200, 240));
            root.At(Bottom, new Vector2(0, 142), new Vector2(200, 240));
            // A sibling of the figure and not its child, so moving or scaling the hero's root
            // leaves the shadow on the ground.
            var shadow = UIFactory.Panel(parent, "Hero Shadow", Vector2.Zero, new Color(60, 30, 30, 90), Color.Transparent, 20, 0);
            shadow.shape = ImageShape.Ellipse;
            shadow.rectTransform.At(Bottom, new Vector2(0, 154), new Vector2(150, 26));
            shadow.raycastTarget = false;
            // The shadow was added after the hero and would draw over it. Taking the hero's index
            // pushes the hero one place up: with the hero at 5 and the shadow at 6, they end as
            // shadow 5, hero 6.
            shadow.transform.SetSiblingIndex(root.transform.GetSiblingIndex());
            var c = root.gameObject.AddComponent<PlayerHomeController>(h => h.figure = root);
            // The parts are created from back to front: the tail lies behind the body, the scarf
            // crosses body and head, and the mask comes last on the face.
            c.scarfTail = Part(root, "Scarf Tail", new Vector2(-66, 40), new Vector2(120, 22), 10, -14f);
            c.body = Part(root, "Body", new Vector2(0, -30), new Vector2(96, 130), 30, 0f);
            c.head = Part(root, "Head", new Vector2(0, 62), new Vector2(92, 88), 44, 0f);
            c.head.shape = ImageShape.Ellipse;
            c.scarf = Part(root, "Scarf", new Vector2(0, 16), new Vector2(104, 24), 10, 0f);
            var mask = Part(root, "Mask", new Vector2(6, 66), new Vector2(70, 30), 14, 0f);
            mask.color = new Color(238, 230, 214);
            mask.outlineColor = new Color(150, 140, 130);
            // The eyes are centred on 6 within a mask that is itself 6 right of the middle, so the
            // hero seems to look to the right.
            foreach (float ex in new[] { -8f, 20f })
            {
                var eye = Part(mask, "Eye", new Vector2(ex, 0), new Vector2(12, 14), 6, 0f);
                eye.shape = ImageShape.Ellipse;
                eye.color = new Color(255, 200, 60);
                eye.outlineColor = new Color(120, 70, 10);
                eye.outlineWidth = 1;
            }
            // The first skin supplies the starting look: one colour for body and head, one for
            // both scarf pieces, and one outline shared by the four. Mask and eyes are left out of
            // the loop and keep the colours given above.
            var (b, e, s) = PlayerHomeController.SkinColours[0];
            foreach (var (img, fill) in new[] { (c.body, b), (c.head, b), (c.scarf, s), (c.scarfTail, s) })
            {
                img.color = fill;
                img.outlineColor = e;
            }
        }

        private static Image Part(Component parent, string name, Vector2 at, Vector2 size, float radius, float rotation)
        {
            // The slate colours are only a start, as Hero repaints each part it gets back.
            // Position is measured from the parent's centre.
            var img = UIFactory.Panel(parent, name, Vector2.Zero, UITheme.Slate, UITheme.SlateEdge, radius, 3);
            img.rectTransform.At(new Vector2(0.5f), at, size);
            img.transform.localRotationZ = rotation;
            img.raycastTarget = false;
            return img;
        }

        private static void Cloud(Image parent, string name, Vector2 from, Vector2 to, float seconds, float scale)
        {
            // Scale is applied to the puffs' offsets as well as their sizes, so a small cloud
            // keeps its shape: at 0.7 the root is 210 by 84 and the middle puff 119 by 77.
            var root = UIFactory.Element(name, parent, new Vector2(300, 120) * scale);
            root.At(new Vector2(0.5f), from, new Vector2(300, 120) * scale);
            var puffs = new (Vector2 at, Vector2 size)[] { (new(-70, -10), new(150, 80)), (new(0, 14), new(170, 110)), (new(80, -8), new(140, 76)) };
            foreach (var (at, size) in puffs)
            {
                var puff = UIFactory.Panel(root, "Puff", Vector2.Zero, new Color(255, 236, 226, 210), Color.Transparent, 40, 0);
                puff.shape = ImageShape.Ellipse;
                puff.rectTransform.At(new Vector2(0.5f), at * scale, size * scale);
                puff.raycastTarget = false;
            }
            root.gameObject.AddComponent<UIHomeItemMoving>(m =>
            {
                // The start equals the position the root was just given, so the movement begins
                // without a jump.
                m.startPos = from;
                m.endPos = to;
                m.duration = seconds;
                m.distanceRandomPosY = 40f;
                m.rectTransform = root;
            });
        }
    }
}
