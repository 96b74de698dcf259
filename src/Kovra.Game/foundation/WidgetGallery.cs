/*
 * Lays out a demo scene in which each widget kind has its own titled panel at fixed coordinates.
 * Build makes the main canvas, the status line and a GalleryDriver, then runs the section methods
 * in turn. Controls that report a tap call the driver's Say, which overwrites the status line.
 * Tooltips and Typing also leave a tip and a typer in the driver's fields, and its Start uses both
 * to show something before the first tap. GalleryPanel is the page type that Tabs hands to its
 * TabGroup, and it decides whether its tab may open.
 */
using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// Every game widget on one screen, in the house look: buttons, a tab strip with a refusing tab, a
    /// show-one-of-many group, tooltip icons, pages, icon rows, the eye-catching effects, entrances and typed text.
    /// </summary>
    internal static class WidgetGallery
    {
        private static readonly Color Backdrop = new(30, 36, 50);
        /// <summary>
        /// Bronze and gold colour both the coins in Tooltips and the cards in Effects, so a change
        /// here shows in two sections.
        /// </summary>
        private static readonly Color BronzeColor = new(196, 120, 64);
        private static readonly Color GoldColor = new(240, 196, 64);
        private static readonly Color GemColor = new(168, 96, 230);
        private static readonly Color HealColor = new(92, 190, 110);

        /// <summary>
        /// The driver must exist before the sections, because their listeners capture it. Its
        /// firstTip and typer are filled in only later, by Tooltips and Typing, so the opening tip
        /// and the self-playing line depend on Start running after this method has set them.
        /// </summary>
        [DemoScene("WidgetGallery")]
        private static void Build(Scene scene)
        {
            new GameObject("Sound").AddComponent<SoundPalette>();
            var canvas = UIFactory.Canvas("Widget Gallery");
            var bg = UIFactory.Image(canvas, "Backdrop", Vector2.Zero, Backdrop);
            bg.rectTransform.SetFullScreen();
            // The backdrop covers the whole canvas, so it is kept out of pointer hits.
            bg.raycastTarget = false;

            var title = UIFactory.Label(canvas, "<b>Widgets</b>  <color=#E87830>•</color>  <i>buttons, tabs, tips and effects</i>", 52, UITheme.Light);
            Put(title.rectTransform, 48, 24, 1400, 80);
            // Right-aligned in a box ending at 1880, the right edge of the third column of
            // sections (1280 + 600), so longer messages grow to the left.
            var status = UIFactory.Label(canvas, "Hover or tap anything.", 30, UITheme.Muted, TextAnchor.MiddleRight);
            Put(status.rectTransform, 1080, 40, 800, 50);

            var driver = new GameObject("Gallery").AddComponent<GalleryDriver>();
            driver.status = status;

            Buttons(canvas, driver);
            Toggles(canvas, driver);
            Tabs(canvas, driver);
            PagesAndIcons(canvas);
            // The tip box gets a canvas of its own instead of a place in one of the sections,
            // since one box serves all the coins.
            var tooltipLayer = UIFactory.Canvas("Tooltips", 10);
            var view = WidgetFactory.ToolTipBox(tooltipLayer);
            // The manager needs its view before a tip is shown; GalleryDriver.Start reaches it
            // through ToolTipManager.Instance, not through a reference passed from here.
            new GameObject("ToolTipManager").AddComponent<ToolTipManager>().toolTipView = view;
            Tooltips(canvas, driver);
            Effects(canvas, driver);
            Typing(canvas, driver);
        }

        // ---- layout helpers: boxes from the top-left of the parent, in reference units ----------------------
        // The pivot stays in the middle so that buttons and effects grow and shrink about their centre.
        private static void Put(RectTransform rt, float x, float y, float w, float h) =>
            rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f), new Vector2(x + w / 2, -(y + h / 2)), new Vector2(w, h));

        /// <summary>
        /// Returns the panel as the parent for the section's contents, whose coordinates then count
        /// from the panel's own top-left corner. The heading takes 16 to 64 units from the top, so
        /// content in the same columns has to start below that. With a width of 600 the 28-unit
        /// margins leave 544, the width most section contents are built to.
        /// </summary>
        private static Image Section(Component parent, string title, float x, float y, float w, float h, bool parchment)
        {
            var panel = parchment
                ? UIFactory.Panel(parent, title, new Vector2(w, h), UITheme.Parchment, UITheme.ParchmentEdge, 24, 3)
                : UIFactory.Panel(parent, title, new Vector2(w, h), UITheme.Slate, UITheme.SlateEdge, 24, 3);
            Put(panel.rectTransform, x, y, w, h);
            panel.raycastTarget = false;
            // The text colour follows the panel: dark ink on parchment, light on slate.
            var label = UIFactory.Label(panel, "<b>" + title + "</b>", 34, parchment ? UITheme.Ink : UITheme.Light);
            Put(label.rectTransform, 28, 16, w - 56, 48);
            return panel;
        }

        /// <summary>
        /// The label is returned so that callers can restyle it: Tabs makes it bold and lets the
        /// tab group write to it, Tooltips turns on wrapping.
        /// </summary>
        private static Text Note(Component parent, string text, float x, float y, float w, float h, Color color, float size = 26f)
        {
            var label = UIFactory.Label(parent, text, size, color, TextAnchor.MiddleLeft);
            Put(label.rectTransform, x, y, w, h);
            return label;
        }

        /// <summary>
        /// Passing size / 2 along with the ellipse shape keeps the coin round at any size, and the
        /// letter scales with it: a coin of 80 gets text of 33.6.
        /// </summary>
        private static Image Coin(Component parent, string letter, Color fill, float x, float y, float size)
        {
            var coin = UIFactory.Panel(parent, "Icon " + letter, new Vector2(size), fill, Darker(fill), size / 2, 3);
            coin.shape = ImageShape.Ellipse;
            Put(coin.rectTransform, x, y, size, size);
            var mark = UIFactory.FillLabel(coin, "<b>" + letter + "</b>", size * 0.42f, UITheme.Light, TextAnchor.MiddleCenter, 2);
            // The letter lies over the coin, so it gives up pointer hits and leaves them to the
            // coin, which carries the ToolTip.
            mark.raycastTarget = false;
            return coin;
        }

        /// <summary>
        /// Takes each channel to 60 percent, drops the fraction and keeps alpha: (240, 196, 64)
        /// becomes (144, 117, 38). The casts to int matter, because XNA's Color reads float
        /// arguments as a range of 0 to 1.
        /// </summary>
        private static Color Darker(Color c) => new((int)(c.R * 0.6f), (int)(c.G * 0.6f), (int)(c.B * 0.6f), c.A);

        // ---- sections -------------------------------------------------------------------------------------
        private static void Buttons(Component canvas, GalleryDriver driver)
        {
            // Put turns this box into a centre point with y negated: x 40 and width 600 give 340,
            // y 120 and height 420 give -330.
            var panel = Section(canvas, "Buttons", 40, 120, 600, 420, parchment: true);
            var play = WidgetFactory.Button(panel, "Play", new Vector2(250, 96), fontSize: 40);
            Put(play.rectTransform, 28, 84, 250, 96);
            play.onClick.AddListener(() => driver.Say("<b>Play</b> pressed"));
            var shop = WidgetFactory.Button(panel, "Shop", new Vector2(250, 96), UITheme.Slate, UITheme.SlateEdge, fontSize: 40);
            Put(shop.rectTransform, 318, 84, 250, 96);
            shop.onClick.AddListener(() => driver.Say("<b>Shop</b> pressed"));
            // Starts at 28 and ends at 568, so it lines up with both columns of buttons above and
            // below it (318 + 250 = 568).
            var wide = WidgetFactory.Button(panel, "Claim every reward", new Vector2(540, 84), new Color(92, 150, 80), new Color(48, 90, 40), fontSize: 34);
            Put(wide.rectTransform, 28, 200, 540, 84);
            wide.onClick.AddListener(() => driver.Say("Rewards claimed"));
            var off = WidgetFactory.Button(panel, "Locked", new Vector2(250, 80), UITheme.SlateLight, UITheme.SlateEdge, fontSize: 32);
            Put(off.rectTransform, 28, 304, 250, 80);
            // Shows the disabled look; no listener is attached, so this button has nothing to
            // report.
            off.interactable = false;
            var plain = WidgetFactory.PlainButton(panel, "Plain click", new Vector2(250, 80));
            Put(plain.rectTransform, 318, 304, 250, 80);
            plain.onClick.AddListener(() => driver.Say("A plain click"));
        }

        private static void Toggles(Component canvas, GalleryDriver driver)
        {
            var panel = Section(canvas, "One of many", 40, 560, 600, 480, parchment: false);
            var stage = UIFactory.Element("Views", panel, new Vector2(544, 230));
            Put(stage, 28, 180, 544, 230);
            // The group sits on the stage that holds the views. They all fill the same area, so
            // the group has to keep all but one hidden.
            var group = stage.gameObject.AddComponent<ZeltToggleGroup>();
            var names = new[] { "Dusk", "Mist", "Night" };
            var skies = new[] { new Color(236, 150, 128), new Color(140, 196, 196), new Color(52, 56, 120) };
            var words = new[] { "Peach sky over the village", "Morning mist on the piers", "Torches on the citadel" };
            // Filled by the first loop and read by the buttons of the second, so the index of a
            // name, a sky, a caption and a view must stay the same.
            var views = new ZeltToggle[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                var view = UIFactory.Panel(stage, "View " + names[i], new Vector2(544, 230), skies[i], Darker(skies[i]), 18, 3);
                view.rectTransform.Stretch();
                view.raycastTarget = false;
                // Index 2 is Night, which gets a paler disc than the other two skies.
                var light = UIFactory.Panel(view, "Light", new Vector2(64, 64), i == 2 ? new Color(236, 236, 210) : new Color(255, 232, 170), new Color(200, 170, 110), 32, 3);
                light.shape = ImageShape.Ellipse;
                light.rectTransform.At(new Vector2(1, 1), new Vector2(-36, -70), new Vector2(64, 64));
                light.raycastTarget = false;
                var far = UIFactory.Panel(view, "Far hills", Vector2.Zero, Darker(skies[i]), Darker(skies[i]), 40, 0);
                far.rectTransform.Stretch(40, 140, 150, 10);
                far.raycastTarget = false;
                // Darkening is applied twice for the fill and three times for the edge, so the
                // ground stands out from the hills: a red of 236 goes to 141 for the hills, 84 for
                // the ground and 50 for its edge.
                var ground = UIFactory.Panel(view, "Ground", Vector2.Zero, Darker(Darker(skies[i])), Darker(Darker(Darker(skies[i]))), 14, 3);
                ground.rectTransform.Stretch(8, 8, 176, 8);
                ground.raycastTarget = false;
                UIFactory.FillLabel(view, "<b>" + words[i] + "</b>", 30, UITheme.Light, TextAnchor.UpperCenter, 18);
                // The group is assigned in the callback because the first toggle to start wins,
                // which only works if each toggle knows its group by then.
                views[i] = view.gameObject.AddComponent<ZeltToggle>(t => t.group = group);
            }
            for (int i = 0; i < names.Length; i++)
            {
                // The listener needs its own copy: a for loop has one shared variable, so by the
                // time of a tap i would be 3 and views[i] would be out of range.
                int n = i;
                var b = WidgetFactory.Button(panel, names[i], new Vector2(164, 80), UITheme.SlateLight, UITheme.SlateEdge, fontSize: 32);
                // A step of 190 leaves 26 units between buttons, and the last one ends at 28 + 380
                // + 164 = 572, flush with the stage.
                Put(b.rectTransform, 28 + i * 190, 84, 164, 80);
                b.onClick.AddListener(() => { views[n].Show(); driver.Say("Showing " + names[n]); });
            }
            Note(panel, "Exactly one view shows; the first to start wins.", 28, 420, 544, 40, UITheme.Muted, 24);
        }

        private static void Tabs(Component canvas, GalleryDriver driver)
        {
            var panel = Section(canvas, "Tabs", 660, 120, 600, 520, parchment: true);
            // Left empty here because the tab group receives it as its title, together with the
            // names in nameG. It sits between the row of tabs, which ends at 164, and the pages,
            // which start at 252.
            var title = Note(panel, "", 28, 190, 544, 50, UITheme.AccentEdge, 34);
            title.fontStyle = TextStyle.Bold;
            // Labels, texts, nameG, tabs and panels are matched by index, and the loops run to a
            // fixed 3, so a new tab means changing all of them together.
            var labels = new[] { "Gold", "Gems", "Vault" };
            var texts = new[]
            {
                "Swap ore for <color=#B07818><b>gold</b></color> at the market stall.",
                "Trade gold for <color=#8A4FD0><b>gems</b></color>, one pouch at a time.",
                "",
            };
            var tabs = new TabButton[3];
            var panels = new GalleryPanel[3];
            for (int i = 0; i < 3; i++)
            {
                tabs[i] = WidgetFactory.Tab(panel, labels[i], new Vector2(170, 80));
                Put(tabs[i].gameObject.GetComponent<RectTransform>()!, 28 + i * 187, 84, 170, 80);
                // Must equal the tab's position in tabDatas, which is filled in the same order
                // further down.
                tabs[i].index = i;
                var page = UIFactory.Panel(panel, "Panel " + labels[i], new Vector2(544, 240), UITheme.ParchmentDeep, UITheme.ParchmentEdge, 16, 3);
                // All three pages take the same box, so at most one should be visible at a time.
                Put(page.rectTransform, 28, 252, 544, 240);
                page.raycastTarget = false;
                var text = UIFactory.FillLabel(page, texts[i], 30, UITheme.Ink, TextAnchor.UpperLeft, 20);
                int n = i;
                panels[i] = page.gameObject.AddComponent<GalleryPanel>(p =>
                {
                    // Only the third page, the vault, refuses; that is also why its text is empty.
                    p.refuse = n == 2;
                    p.body = text;
                    p.driver = driver;
                });
            }
            // Only the label in offView is marked. If that view or its text is absent, the tab
            // keeps its plain caption.
            var vaultTab = tabs[2].offView?.GetComponentInChildren<Text>();
            if (vaultTab is not null) vaultTab.text = "Vault  <color=#E87830>✕</color>";
            // Runs after the loop because it needs finished tabs and panels. Inside, each tab is
            // linked to the group and paired with its panel before Init is called, so Init finds
            // the full list.
            panel.gameObject.AddComponent<TabGroup>(g =>
            {
                g.title = title;
                g.nameG = new[] { "Gold exchange", "Gem exchange", "The vault" };
                for (int i = 0; i < 3; i++)
                {
                    tabs[i].tabGroup = g;
                    g.tabDatas.Add(new TabData(tabs[i], panels[i]));
                }
                g.Init(i => driver.Say("Tab: " + labels[i]));
            });
        }

        private static void PagesAndIcons(Component canvas)
        {
            var panel = Section(canvas, "Pages", 660, 660, 600, 380, parchment: false);
            var book = UIFactory.Element("Book", panel, new Vector2(544, 170));
            Put(book, 28, 80, 544, 170);
            // The page count is written into the texts, so adding a page means editing every "/ 3"
            // as well.
            var pageTexts = new[]
            {
                "<b>1 / 3</b>   Dash through enemies to cut them.",
                "<b>2 / 3</b>   Coat your blade to hit a weakness.",
                "<b>3 / 3</b>   Cling to walls, then leap away.",
            };
            var pages = new GameObject?[pageTexts.Length];
            for (int i = 0; i < pageTexts.Length; i++)
            {
                // The size can be zero because Stretch then fits the card to the book, which
                // stacks all the pages on one spot.
                var card = UIFactory.Panel(book, "Page " + (i + 1), Vector2.Zero, UITheme.SlateLight, UITheme.SlateEdge, 16, 3);
                card.rectTransform.Stretch();
                card.raycastTarget = false;
                UIFactory.FillLabel(card, pageTexts[i], 30, UITheme.Light, TextAnchor.MiddleCenter, 20);
                pages[i] = card.gameObject;
            }
            // The pager gets the finished array, and the Back and Next buttons call its methods
            // directly; this section needs no driver because it reports nothing.
            var pager = book.gameObject.AddComponent<PageController>(p => p.listPages = pages);
            var prev = WidgetFactory.PlainButton(panel, "◀  Back", new Vector2(200, 72));
            Put(prev.rectTransform, 28, 272, 200, 72);
            prev.onClick.AddListener(pager.PreviousPage);
            var next = WidgetFactory.PlainButton(panel, "Next  ▶", new Vector2(200, 72), UITheme.Accent, UITheme.AccentEdge);
            Put(next.rectTransform, 372, 272, 200, 72);
            next.onClick.AddListener(pager.NextPage);
        }

        private static void Tooltips(Component canvas, GalleryDriver driver)
        {
            var panel = Section(canvas, "Tap to explain", 1280, 120, 600, 400, parchment: true);
            // The description here feeds only the note beside the coin. What the tip says depends
            // on the item type set on the ToolTip below.
            var rows = new (string letter, Color color, string desc)[]
            {
                ("Br", BronzeColor, "Bronze: a soft ore, the first blades are made of it."),
                ("G", GoldColor, "Gold: buys upgrades, seeds and potions."),
                ("Gm", GemColor, "Gems: rare stones for the best goods."),
            };
            var data = new IconData[rows.Length];
            for (int i = 0; i < rows.Length; i++)
            {
                data[i] = new IconData { Desc = rows[i].desc };
                // Rows are 96 apart with coins of 80, so they start at 84, 180 and 276, and the
                // last ends at 356 inside the panel's 400.
                var coin = Coin(panel, rows[i].letter, rows[i].color, 28, 84 + i * 96, 80);
                var tip = coin.gameObject.AddComponent<ToolTip>();
                // Bronze is identified as an inventory item and the other two as rewards, so a new
                // row needs its own case here or it would become a Gem tip.
                if (i == 0) tip.SetUpInventoryItemType(InventoryItem.Bronze);
                else tip.SetUpRewardItemType(i == 1 ? GameDefine.RewardType.Gold : GameDefine.RewardType.Gem);
                Note(panel, data[i].Desc, 128, 84 + i * 96, 450, 80, UITheme.Ink, 26).overflow = TextOverflow.Wrap;
                // Despite the field's name this is the last row, the gem, which matches the "Gem"
                // text that GalleryDriver.Start shows at its position.
                if (i == 2) driver.firstTip = tip;
            }
        }

        private static void Effects(Component canvas, GalleryDriver driver)
        {
            var panel = Section(canvas, "Effects", 1280, 540, 600, 260, parchment: false);

            // a hint pulse behind a button, and a breathing badge on it
            var ring = UIFactory.Panel(panel, "Pulse", new Vector2(110, 110), new Color(232, 120, 48, 200), UITheme.Accent, 55, 3);
            ring.shape = ImageShape.Ellipse;
            ring.raycastTarget = false;
            Put(ring.rectTransform, 38, 100, 110, 110);
            // Time scale is ignored so the pulse goes on while game time is stopped. A target of
            // 1.5 takes the ring from 110 to 165, well past the edge of the button in front of it.
            ring.gameObject.AddComponent<BlinkEffect>(b => { b.ignoreTimeScale = true; b.maxValue = true; b.tagetScale = new Vector2(1.5f, 1.5f); });
            var hint = WidgetFactory.Button(panel, "Go", new Vector2(110, 110), fontSize: 38);
            // Exactly the ring's box, so both share a centre and the pulse spreads evenly on all
            // sides.
            Put(hint.rectTransform, 38, 100, 110, 110);
            hint.onClick.AddListener(() => driver.Say("Following the hint"));
            var badge = UIFactory.Panel(panel, "New", new Vector2(76, 40), new Color(210, 60, 60), new Color(120, 30, 30), 20, 2);
            Put(badge.rectTransform, 110, 86, 76, 40);
            // The badge overlaps the button's upper right corner (110 to 148 across, 100 to 126
            // down); without this it could catch taps meant for Go.
            badge.raycastTarget = false;
            UIFactory.FillLabel(badge, "<b>NEW</b>", 22, UITheme.Light, TextAnchor.MiddleCenter, 2);
            // The easings mirror each other: OutSine slows towards the end of the first half and
            // InSine starts the second half slowly, which makes the turn soft.
            badge.gameObject.AddComponent<ScaleEffect>(s => { s.ignoreTimeScale = true; s.timeIn = 0.6f; s.timeOut = 0.6f; s.easeIn = Ease.OutSine; s.easeOut = Ease.InSine; });

            // cards that enter one after the other
            var kinds = new[] { EffectShowButton.Drop, EffectShowButton.Balloon, EffectShowButton.RightMoveIn };
            var names = new[] { "Drop", "Pop", "Slide" };
            var colors = new[] { BronzeColor, GoldColor, HealColor };
            var cards = new AppearanceEffect[kinds.Length];
            for (int i = 0; i < kinds.Length; i++)
            {
                var card = UIFactory.Panel(panel, "Card " + names[i], new Vector2(110, 130), colors[i], Darker(colors[i]), 16, 3);
                // Cards start at 200, 326 and 452, leaving 16 units between them.
                Put(card.rectTransform, 200 + i * 126, 90, 110, 130);
                card.raycastTarget = false;
                UIFactory.FillLabel(card, "<b>" + names[i] + "</b>", 28, UITheme.Light, TextAnchor.MiddleCenter, 4);
                int n = i;
                cards[i] = card.gameObject.AddComponent<AppearanceEffect>(a =>
                {
                    a.effectShow = kinds[n];
                    a.distainceEffect = 160;
                    a.timeEffect = 0.3f;
                    // Delays come out as 0.15, 0.30 and 0.45 against a duration of 0.3, so each
                    // card sets off when the one before it is halfway through.
                    a.timeDelayEffect = 0.15f + n * 0.15f;
                    a.ease = Ease.OutBack;
                    // These two flags make the cards enter by themselves when enabled; the Again
                    // button repeats the same two steps by hand.
                    a.setupOnEnable = true;
                    a.runOnEnable = true;
                });
            }
            var again = WidgetFactory.PlainButton(panel, "Again", new Vector2(120, 60));
            Put(again.rectTransform, 462, 20, 120, 56);
            again.onClick.AddListener(() =>
            {
                // Each card is put back to its starting state before it runs; starting it from
                // where it came to rest would leave no entrance to see.
                foreach (var c in cards) { c.SetUpEffectReady(); c.StartEffect(false); }
                driver.Say("Cards enter again");
            });
        }

        private static void Typing(Component canvas, GalleryDriver driver)
        {
            var panel = Section(canvas, "Typed text", 1280, 820, 600, 220, parchment: true);
            var box = UIFactory.Panel(panel, "Dialogue", new Vector2(400, 120), UITheme.Slate, UITheme.SlateEdge, 16, 3);
            // The box spans 28 to 438, which leaves 14 units before the Skip and Again buttons at
            // 452.
            Put(box.rectTransform, 28, 76, 410, 124);
            box.raycastTarget = false;
            var line = UIFactory.FillLabel(box, "", 26, UITheme.Light, TextAnchor.UpperLeft, 14);
            var typer = line.gameObject.AddComponent<TweenDoText>();
            // The driver keeps the typer so that its Start and the Again button both play the same
            // line through Type.
            driver.typer = typer;
            var skip = WidgetFactory.PlainButton(panel, "Skip", new Vector2(120, 56), UITheme.Accent, UITheme.AccentEdge);
            Put(skip.rectTransform, 452, 76, 120, 56);
            skip.onClick.AddListener(typer.Stop);
            var again = WidgetFactory.PlainButton(panel, "Again", new Vector2(120, 56));
            Put(again.rectTransform, 452, 144, 120, 56);
            again.onClick.AddListener(driver.Type);
        }

        /// <summary>Starts what the gallery shows by itself and reports taps in the corner.</summary>
        private sealed class GalleryDriver : MonoBehaviour
        {
            /// <summary>
            /// These are nullable because Build and the sections fill them in after the component
            /// is created, so every use below checks for null.
            /// </summary>
            public Text? status;
            public ToolTip? firstTip;
            public TweenDoText? typer;

            public const string Line = "Elder: <color=#E87830><b>Kovra</b></color>, the bridge is out. Try the <i>rooftops</i>, and mind the crows.";

            protected override void Start()
            {
                // Until the language files carry the item texts, the opening tip is written out here.
                if (firstTip is not null && ToolTipManager.Instance is { } tips)
                {
                    // Only x and y of the coin's position are passed on, since the tip is placed
                    // on a flat screen.
                    var p = firstTip.transform.position;
                    tips.Show("A rare stone. Spend it on the finest goods.", new Vector2(p.X, p.Y), "Gem");
                }
                Type();
            }

            /// <summary>
            /// Does nothing without a typer. The last argument is the callback that reports the
            /// finished line in the status corner.
            /// </summary>
            public void Type() => typer?.Play(Line, 0.1f, 0, () => Say("Dialogue typed"));

            public void Say(string text)
            {
                // Callbacks such as the end of typing can arrive after the label is gone, so a
                // missing or destroyed label drops the message.
                if (status is not null && !status.IsDestroyed) status.text = text;
            }
        }

        /// <summary>A tab's panel that counts its showings; the vault refuses to open.</summary>
        private sealed class GalleryPanel : PanelBase
        {
            public bool refuse;
            public Text? body;
            public GalleryDriver? driver;
            private int _shown;

            /// <summary>
            /// Besides answering, a refusal writes to the status line, so each call on a refusing
            /// panel shows the message again.
            /// </summary>
            public override bool CanShowPanel()
            {
                if (refuse) driver?.Say("The vault opens at stage 5");
                return !refuse;
            }

            public override void OnShowScreen()
            {
                _shown++;
                // The first showing leaves the text alone, the second appends the mark, and from
                // the third on the search for "(again)" stops it from piling up.
                if (body is not null && _shown > 1 && !body.text.Contains("(again)")) body.text += "  <i>(again)</i>";
            }
        }
    }
}
