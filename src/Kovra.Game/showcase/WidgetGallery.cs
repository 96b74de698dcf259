/*
 * Builds one screen of sample widgets in code and reports what is tapped on it. Build creates
 * sound, texts and canvas, then a GalleryDriver, and calls one method for each section, which
 * places its widgets with Put and links their clicks to the driver. The sections also hand the
 * driver the tab strip, a tooltip and the typer. Once the texts are ready in the wanted language,
 * the driver starts those by itself, and it renews its title and typed line whenever the language
 * changes.
 */
using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Localization;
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
        private static readonly Color BronzeColor = new(196, 120, 64);
        private static readonly Color GoldColor = new(240, 196, 64);
        private static readonly Color GemColor = new(168, 96, 230);
        private static readonly Color HealColor = new(92, 190, 110);

        [DemoScene("WidgetGallery")]
        private static void English(Scene scene) => Build(LanguageCode.EN);

        [DemoScene("WidgetGalleryVN")]
        private static void Vietnamese(Scene scene) => Build(LanguageCode.VN);

        private static void Build(LanguageCode language)
        {
            new GameObject("Sound").AddComponent<SoundPalette>();
            var texts = new GameObject("I18N").AddComponent<I18N>();
            // The language is chosen in the load callback, when the tables are there; the driver's
            // Begin waits for exactly this language.
            texts.LoadData(() => texts.setLanguage(language));
            var canvas = UIFactory.Canvas("Widget Gallery");
            var bg = UIFactory.Image(canvas, "Backdrop", Vector2.Zero, Backdrop);
            bg.rectTransform.SetFullScreen();
            // The backdrop covers the whole screen, so it must not catch pointer events meant for
            // other things.
            bg.raycastTarget = false;

            var title = UIFactory.Label(canvas, "<b>Widgets</b>  <color=#E87830>•</color>  <i>buttons, tabs, tips and effects</i>", 52, UITheme.Light);
            Put(title.rectTransform, 48, 24, 1400, 80);
            var status = UIFactory.Label(canvas, "Hover or tap anything.", 28, UITheme.Muted, TextAnchor.MiddleRight);
            Put(status.rectTransform, 900, 40, 640, 50);

            // Created before the sections because their click handlers capture it. Its links to
            // tip, typer and strip stay null until the sections fill them, and its methods allow
            // for that.
            var driver = new GameObject("Gallery").AddComponent<GalleryDriver>();
            driver.status = status;
            driver.language = language;
            var switcher = WidgetFactory.PlainButton(canvas, "", new Vector2(300, 64), UITheme.SlateLight, UITheme.SlateEdge, fontSize: 28);
            Put(switcher.rectTransform, 1580, 32, 300, 64);
            // The tail stays the same in both languages; only the part looked up by key changes.
            Localise(switcher.GetComponentInChildren<Text>()!, "LANGUAGE", ": EN / VN");
            switcher.onClick.AddListener(driver.SwitchLanguage);

            Buttons(canvas, driver);
            Toggles(canvas, driver);
            Tabs(canvas, driver);
            PagesAndIcons(canvas);
            var tooltipLayer = UIFactory.Canvas("Tooltips", 10);
            var view = WidgetFactory.ToolTipBox(tooltipLayer);
            // The manager and its box are in place before the icons that use them are added.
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
        /// Returns the panel, and callers place their widgets from its top-left corner. The title
        /// keeps 28 units free on both sides, so a section 600 wide leaves 544 for content, the
        /// width used throughout the sections. The title also goes into the object's name.
        /// </summary>
        private static Image Section(Component parent, string title, float x, float y, float w, float h, bool parchment)
        {
            var panel = parchment
                ? UIFactory.Panel(parent, title, new Vector2(w, h), UITheme.Parchment, UITheme.ParchmentEdge, 24, 3)
                : UIFactory.Panel(parent, title, new Vector2(w, h), UITheme.Slate, UITheme.SlateEdge, 24, 3);
            Put(panel.rectTransform, x, y, w, h);
            panel.raycastTarget = false;
            var label = UIFactory.Label(panel, "<b>" + title + "</b>", 34, parchment ? UITheme.Ink : UITheme.Light);
            Put(label.rectTransform, 28, 16, w - 56, 48);
            return panel;
        }

        private static Text Note(Component parent, string text, float x, float y, float w, float h, Color color, float size = 26f)
        {
            var label = UIFactory.Label(parent, text, size, color, TextAnchor.MiddleLeft);
            Put(label.rectTransform, x, y, w, h);
            return label;
        }

        private static Image Coin(Component parent, string letter, Color fill, float x, float y, float size)
        {
            // A corner radius of half the size matches the round shape, and the letter scales
            // along: a coin of 80 gets text of size 33.6.
            var coin = UIFactory.Panel(parent, "Icon " + letter, new Vector2(size), fill, Darker(fill), size / 2, 3);
            coin.shape = ImageShape.Ellipse;
            Put(coin.rectTransform, x, y, size, size);
            var mark = UIFactory.FillLabel(coin, "<b>" + letter + "</b>", size * 0.42f, UITheme.Light, TextAnchor.MiddleCenter, 2);
            mark.raycastTarget = false;
            return coin;
        }

        /// <summary>Shows the text of <paramref name="key"/> on the label and follows language changes.</summary>
        private static Text Localise(Text label, string key, string tail = "")
        {
            label.gameObject.AddComponent<I18NText>(c => { c.m_key = key; c._tail = tail; });
            return label;
        }

        /// <summary>
        /// Translates the first Text found under the button and gives the button back in its own
        /// type, so the call can wrap the factory call. The button must have a label.
        /// </summary>
        private static T Localise<T>(T button, string key) where T : Button
        {
            Localise(button.GetComponentInChildren<Text>()!, key);
            return button;
        }

        /// <summary>
        /// Takes 60% of each channel, cut to a whole number, and keeps alpha: bronze (196, 120, 64)
        /// becomes (117, 72, 38). Nested calls darken further, 196 to 117 to 70.
        /// </summary>
        private static Color Darker(Color c) => new((int)(c.R * 0.6f), (int)(c.G * 0.6f), (int)(c.B * 0.6f), c.A);

        // ---- sections -------------------------------------------------------------------------------------
        private static void Buttons(Component canvas, GalleryDriver driver)
        {
            var panel = Section(canvas, "Buttons", 40, 120, 600, 420, parchment: true);
            var ok = Localise(WidgetFactory.Button(panel, "", new Vector2(250, 96), fontSize: 40), "BTN_OK");
            Put(ok.rectTransform, 28, 84, 250, 96);
            ok.onClick.AddListener(() => driver.Say("<b>OK</b> pressed"));
            var cancel = Localise(WidgetFactory.Button(panel, "", new Vector2(250, 96), UITheme.Slate, UITheme.SlateEdge, fontSize: 40), "BTN_CANCEL");
            Put(cancel.rectTransform, 318, 84, 250, 96);
            cancel.onClick.AddListener(() => driver.Say("<b>Cancel</b> pressed"));
            var collect = Localise(WidgetFactory.Button(panel, "", new Vector2(540, 84), new Color(92, 150, 80), new Color(48, 90, 40), fontSize: 36), "COLLECT");
            Put(collect.rectTransform, 28, 200, 540, 84);
            collect.onClick.AddListener(() => driver.Say("Rewards collected"));
            var claimed = Localise(WidgetFactory.Button(panel, "", new Vector2(250, 80), UITheme.SlateLight, UITheme.SlateEdge, fontSize: 32), "CLAIMED");
            Put(claimed.rectTransform, 28, 304, 250, 80);
            // Shows the disabled look, so this button gets no click handler.
            claimed.interactable = false;
            var plain = Localise(WidgetFactory.PlainButton(panel, "", new Vector2(250, 80)), "REWARD");
            Put(plain.rectTransform, 318, 304, 250, 80);
            plain.onClick.AddListener(() => driver.Say("A plain click, no scaling"));
        }

        private static void Toggles(Component canvas, GalleryDriver driver)
        {
            var panel = Section(canvas, "One of many", 40, 560, 600, 480, parchment: false);
            var stage = UIFactory.Element("Views", panel, new Vector2(544, 230));
            Put(stage, 28, 180, 544, 230);
            var group = stage.gameObject.AddComponent<ZeltToggleGroup>();
            var names = new[] { "Suburban", "FishingVillage", "Citadel" };
            var skies = new[] { new Color(236, 150, 128), new Color(140, 196, 196), new Color(52, 56, 120) };
            var views = new ZeltToggle[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                var view = UIFactory.Panel(stage, "View " + names[i], new Vector2(544, 230), skies[i], Darker(skies[i]), 18, 3);
                // All views fill the same area and lie on top of one another; the toggle group
                // decides which one shows.
                view.rectTransform.Stretch();
                view.raycastTarget = false;
                var light = UIFactory.Panel(view, "Light", new Vector2(64, 64), i == 2 ? new Color(236, 236, 210) : new Color(255, 232, 170), new Color(200, 170, 110), 32, 3);
                light.shape = ImageShape.Ellipse;
                light.rectTransform.At(new Vector2(1, 1), new Vector2(-36, -70), new Vector2(64, 64));
                light.raycastTarget = false;
                var far = UIFactory.Panel(view, "Far hills", Vector2.Zero, Darker(skies[i]), Darker(skies[i]), 40, 0);
                far.rectTransform.Stretch(40, 140, 150, 10);
                far.raycastTarget = false;
                // Two rounds of darkening for the fill and three for the edge set the ground off
                // from the hills: a red of 236 goes to 141 for the hills, 84 for the ground and 50
                // for its edge.
                var ground = UIFactory.Panel(view, "Ground", Vector2.Zero, Darker(Darker(skies[i])), Darker(Darker(Darker(skies[i]))), 14, 3);
                ground.rectTransform.Stretch(8, 8, 176, 8);
                ground.raycastTarget = false;
                var caption = Localise(UIFactory.FillLabel(view, "", 34, UITheme.Light, TextAnchor.UpperCenter, 18), names[i]);
                caption.fontStyle = TextStyle.Bold;
                views[i] = view.gameObject.AddComponent<ZeltToggle>(t => t.group = group);
            }
            for (int i = 0; i < names.Length; i++)
            {
                // The handler runs long after the loop, and a for loop has a single i for all its
                // closures. Without this copy every button would read index 3, past the end of the
                // array.
                int n = i;
                var b = Localise(WidgetFactory.Button(panel, "", new Vector2(164, 80), UITheme.SlateLight, UITheme.SlateEdge, fontSize: 26), names[i]);
                // Steps of 190 put the buttons at 28, 218 and 408; the last ends at 572, leaving
                // the same margin of 28 on the right.
                Put(b.rectTransform, 28 + i * 190, 84, 164, 80);
                b.onClick.AddListener(() => { views[n].Show(); driver.Say("Showing " + names[n]); });
            }
            Note(panel, "Exactly one view shows; the first to start wins.", 28, 420, 544, 40, UITheme.Muted, 24);
        }

        private static void Tabs(Component canvas, GalleryDriver driver)
        {
            var panel = Section(canvas, "Tabs", 660, 120, 600, 520, parchment: true);
            var title = Note(panel, "", 28, 190, 544, 50, UITheme.AccentEdge, 34);
            title.fontStyle = TextStyle.Bold;
            var keys = new[] { "GOLD", "GEM", "QUEST" };
            var bodies = new[] { "GOLD_DESC", "GEM_DESC", "TXT_COMING_SOON" };
            var tabs = new TabButton[3];
            var panels = new GalleryPanel[3];
            for (int i = 0; i < 3; i++)
            {
                tabs[i] = WidgetFactory.Tab(panel, "", new Vector2(170, 80), fontSize: 27);
                Put(tabs[i].gameObject.GetComponent<RectTransform>()!, 28 + i * 187, 84, 170, 80);
                tabs[i].index = i;
                // Inactive labels are included, so that text which is hidden at the moment is
                // translated as well. Only the third tab, the refusing one, gets the cross.
                foreach (var label in tabs[i].GetComponentsInChildren<Text>(includeInactive: true)) Localise(label, keys[i], i == 2 ? " ✕" : "");
                var page = UIFactory.Panel(panel, "Panel " + keys[i], new Vector2(544, 240), UITheme.ParchmentDeep, UITheme.ParchmentEdge, 16, 3);
                Put(page.rectTransform, 28, 252, 544, 240);
                page.raycastTarget = false;
                Localise(UIFactory.FillLabel(page, "", 30, UITheme.Ink, TextAnchor.UpperLeft, 20), bodies[i]);
                // A copy for this round, so that the flag is right whenever the callback runs:
                // only index 2 refuses.
                int n = i;
                panels[i] = page.gameObject.AddComponent<GalleryPanel>(p =>
                {
                    p.refuse = n == 2;
                    p.driver = driver;
                });
            }
            // the title joins the strip once the texts have loaded (a lookup before that is an error)
            driver.stripTitle = title;
            // The strip is filled in order before Init: each tab learns its group, then joins the
            // list with the panel of the same index. The callback gets an index from 0, so 1 is
            // added for the message.
            panel.gameObject.AddComponent<TabGroup>(g =>
            {
                for (int i = 0; i < 3; i++)
                {
                    tabs[i].tabGroup = g;
                    g.tabDatas.Add(new TabData(tabs[i], panels[i]));
                }
                g.Init(i => driver.Say("Tab " + (i + 1) + " chosen"));
            });
            driver.strip = panel.gameObject.GetComponent<TabGroup>();
        }

        private static void PagesAndIcons(Component canvas)
        {
            var panel = Section(canvas, "Pages", 660, 660, 600, 380, parchment: false);
            var book = UIFactory.Element("Book", panel, new Vector2(544, 170));
            Put(book, 28, 80, 544, 170);
            var pages = new GameObject?[3];
            for (int i = 0; i < pages.Length; i++)
            {
                var card = UIFactory.Panel(book, "Page " + (i + 1), Vector2.Zero, UITheme.SlateLight, UITheme.SlateEdge, 16, 3);
                card.rectTransform.Stretch();
                card.raycastTarget = false;
                var number = UIFactory.Label(card, "<b>" + (i + 1) + " / " + pages.Length + "</b>", 26, UITheme.Accent, TextAnchor.MiddleLeft);
                Put(number.rectTransform, 20, 12, 200, 36);
                // Page i takes text key i + 1, so the three pages use TIPS_AND_TRICK1 to
                // TIPS_AND_TRICK3.
                var tip = Localise(UIFactory.Label(card, "", 29, UITheme.Light, TextAnchor.UpperLeft), "TIPS_AND_TRICK" + (i + 1));
                tip.rectTransform.Stretch(20, 20, 52, 12);
                pages[i] = card.gameObject;
            }
            // The controller gets the array after the loop has filled it, and the arrow buttons
            // call it directly, without the driver.
            var pager = book.gameObject.AddComponent<PageController>(p => p.listPages = pages);
            var prev = WidgetFactory.PlainButton(panel, "◀", new Vector2(200, 72), fontSize: 36);
            Put(prev.rectTransform, 28, 272, 200, 72);
            prev.onClick.AddListener(pager.PreviousPage);
            var next = WidgetFactory.PlainButton(panel, "▶", new Vector2(200, 72), UITheme.Accent, UITheme.AccentEdge, fontSize: 36);
            Put(next.rectTransform, 372, 272, 200, 72);
            next.onClick.AddListener(pager.NextPage);
        }

        private static void Tooltips(Component canvas, GalleryDriver driver)
        {
            var panel = Section(canvas, "Tap to explain", 1280, 120, 600, 400, parchment: true);
            // icon rows: each icon explains itself on a tap, its name and description beside it
            var rows = new (string letter, Color color, IconData data, string nameKey)[]
            {
                ("Br", BronzeColor, new IconData { Desc = "Bronze_DESC" }, "ITEM_NAME_Bronze"),
                ("G", GoldColor, new IconData { Desc = "GOLD_DESC" }, "GOLD"),
                ("Gm", GemColor, new IconData { Desc = "GEM_DESC" }, "GEM"),
            };
            for (int i = 0; i < rows.Length; i++)
            {
                // Rows start at 80, 180 and 280. The name takes the first 34 units of a row and
                // the description the next 60.
                float y = 80 + i * 100;
                var coin = Coin(panel, rows[i].letter, rows[i].color, 28, y + 6, 80);
                var tip = coin.gameObject.AddComponent<ToolTip>();
                // Bronze is an inventory item, while gold and gems are reward types, so the
                // tooltip is set up through different calls.
                if (i == 0) tip.SetUpInventoryItemType(InventoryItem.Bronze);
                else tip.SetUpRewardItemType(i == 1 ? GameDefine.RewardType.Gold : GameDefine.RewardType.Gem);
                var name = Localise(Note(panel, "", 128, y, 450, 34, UITheme.Ink, 28), rows[i].nameKey);
                name.fontStyle = TextStyle.Bold;
                var desc = Localise(Note(panel, "", 128, y + 34, 450, 60, UITheme.Ink, 22), rows[i].data.Desc);
                desc.alignment = TextAnchor.UpperLeft;
                // The gem row's tip is the one the driver opens by itself when it begins.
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
            ring.gameObject.AddComponent<BlinkEffect>(b => { b.ignoreTimeScale = true; b.maxValue = true; b.tagetScale = new Vector2(1.5f, 1.5f); });
            var hint = Localise(WidgetFactory.Button(panel, "", new Vector2(110, 110), fontSize: 26), "Go");
            Put(hint.rectTransform, 38, 100, 110, 110);
            hint.onClick.AddListener(() => driver.Say("Following the hint"));
            var badge = UIFactory.Panel(panel, "New", new Vector2(76, 40), new Color(210, 60, 60), new Color(120, 30, 30), 20, 2);
            Put(badge.rectTransform, 110, 86, 76, 40);
            // The badge overlaps the button's corner, so it lets taps through to it.
            badge.raycastTarget = false;
            UIFactory.FillLabel(badge, "<b>NEW</b>", 22, UITheme.Light, TextAnchor.MiddleCenter, 2);
            badge.gameObject.AddComponent<ScaleEffect>(s => { s.ignoreTimeScale = true; s.timeIn = 0.6f; s.timeOut = 0.6f; s.easeIn = Ease.OutSine; s.easeOut = Ease.InSine; });

            // cards that enter one after the other
            var kinds = new[] { EffectShowButton.Drop, EffectShowButton.Balloon, EffectShowButton.RightMoveIn };
            var names = new[] { "Drop", "Pop", "Slide" };
            var colors = new[] { BronzeColor, GoldColor, HealColor };
            var cards = new AppearanceEffect[kinds.Length];
            for (int i = 0; i < kinds.Length; i++)
            {
                var card = UIFactory.Panel(panel, "Card " + names[i], new Vector2(110, 130), colors[i], Darker(colors[i]), 16, 3);
                Put(card.rectTransform, 200 + i * 126, 90, 110, 130);
                card.raycastTarget = false;
                UIFactory.FillLabel(card, "<b>" + names[i] + "</b>", 28, UITheme.Light, TextAnchor.MiddleCenter, 4);
                int n = i;
                cards[i] = card.gameObject.AddComponent<AppearanceEffect>(a =>
                {
                    a.effectShow = kinds[n];
                    a.distainceEffect = 160;
                    a.timeEffect = 0.3f;
                    // The delays are 0.15, 0.30 and 0.45 seconds. As each entrance takes 0.3
                    // seconds, the next card starts when the one before is halfway in.
                    a.timeDelayEffect = 0.15f + n * 0.15f;
                    a.ease = Ease.OutBack;
                    a.setupOnEnable = true;
                    a.runOnEnable = true;
                });
            }
            var again = WidgetFactory.PlainButton(panel, "Again", new Vector2(120, 60));
            Put(again.rectTransform, 462, 20, 120, 56);
            again.onClick.AddListener(() =>
            {
                // Each card is put back to its starting state before its effect runs again; the
                // entrance needs that state to start from.
                foreach (var c in cards) { c.SetUpEffectReady(); c.StartEffect(false); }
                driver.Say("Cards enter again");
            });
        }

        private static void Typing(Component canvas, GalleryDriver driver)
        {
            var panel = Section(canvas, "Typed text", 1280, 820, 600, 220, parchment: true);
            var box = UIFactory.Panel(panel, "Dialogue", new Vector2(400, 120), UITheme.Slate, UITheme.SlateEdge, 16, 3);
            Put(box.rectTransform, 28, 76, 410, 124);
            box.raycastTarget = false;
            var line = UIFactory.FillLabel(box, "", 26, UITheme.Light, TextAnchor.UpperLeft, 14);
            var typer = line.gameObject.AddComponent<TweenDoText>();
            // The driver types the line when it begins, and the Again button below calls the same
            // method.
            driver.typer = typer;
            var skip = WidgetFactory.PlainButton(panel, "Skip", new Vector2(120, 56), UITheme.Accent, UITheme.AccentEdge);
            Put(skip.rectTransform, 452, 76, 120, 56);
            skip.onClick.AddListener(typer.Stop);
            var again = WidgetFactory.PlainButton(panel, "Again", new Vector2(120, 56));
            Put(again.rectTransform, 452, 144, 120, 56);
            again.onClick.AddListener(driver.Type);
        }

        /// <summary>Starts what the gallery shows by itself, reports taps in the corner and switches language.</summary>
        private sealed class GalleryDriver : MonoBehaviour
        {
            public Text? status;
            public ToolTip? firstTip;
            public TweenDoText? typer;
            public TabGroup? strip;
            public Text? stripTitle;
            /// <summary>The language the gallery opens in; what it shows by itself waits for it.</summary>
            public LanguageCode language;
            private bool _started;

            protected override void Start()
            {
                // Subscribed before the direct call, so that no event is missed in between. The
                // call itself covers the case that the texts were ready before this Start.
                I18N.OnLanguageChanged += Relabel;
                I18N.OnInitComplete += Begin;
                Begin();
            }

            protected override void OnDestroy()
            {
                // The events are static and would otherwise keep calling a destroyed driver.
                I18N.OnLanguageChanged -= Relabel;
                I18N.OnInitComplete -= Begin;
            }

            private void Begin()
            {
                // Called from several places, but passes only once: the texts must be complete and
                // in the wanted language. In the Vietnamese scene, a completion that comes while
                // the language is still EN is ignored, and the later change to VN gets through by
                // way of Relabel.
                if (_started || I18N.Instance is not { IsInitComplete: true } texts || texts.gameLang != language) return;
                // Set before RetitleStrip, which attaches the title only once this flag is true.
                _started = true;
                RetitleStrip();
                firstTip?.ShowTip();
                Type();
            }

            private void Relabel(LanguageCode code)
            {
                // The first change may be the one Begin was waiting for. After the start Begin
                // does nothing, and only the title and the typed line are renewed.
                Begin();
                RetitleStrip();
                if (_started) Type();
            }

            // The strip puts its title up when a tab is chosen; a new language needs it again.
            private void RetitleStrip()
            {
                // Attached once and only if the strip has no title yet; before the start it stays
                // off, because the lookup needs loaded texts.
                if (strip is not null && _started) strip.title ??= stripTitle;
                // Leaves when there is no title, when no tab is selected (a negative index) or
                // when the index lies past the names: with three names, 0 to 2 pass.
                if (strip?.title is not { } title || strip.currentTabSelect < 0 || strip.currentTabSelect >= strip.nameG.Length) return;
                title.text = LanguageUtils.GetLanguageValue(strip.nameG[strip.currentTabSelect]);
            }

            public void SwitchLanguage()
            {
                if (I18N.Instance is not { } texts) return;
                // Switches between two languages, and anything other than EN goes back to EN.
                // Labels are not touched here; that is left to the listeners of the language
                // event, Relabel among them.
                texts.setLanguage(texts.gameLang == LanguageCode.EN ? LanguageCode.VN : LanguageCode.EN);
            }

            public void Type()
            {
                // The line is put together at each call, so it follows the current language.
                // Speaker and colon are coloured by markup, the tip after them is plain.
                var line = "<color=#E87830><b>" + LanguageUtils.GetLanguageValue("CHIN") + ":</b></color> "
                    + LanguageUtils.GetLanguageValue("TIPS_AND_TRICK4");
                typer?.Play(line, 0.1f, 0, () => Say("Dialogue typed"));
            }

            public void Say(string text)
            {
                // Messages can come late, for example from the end of the typing, when the label
                // may already be destroyed.
                if (status is not null && !status.IsDestroyed) status.text = text;
            }
        }

        /// <summary>A tab's panel; the last one refuses to open.</summary>
        private sealed class GalleryPanel : PanelBase
        {
            public bool refuse;
            public GalleryDriver? driver;

            /// <summary>
            /// Asking has a side effect: a refusing panel also writes its message to the status
            /// line at each call. Other panels just answer true.
            /// </summary>
            public override bool CanShowPanel()
            {
                if (refuse) driver?.Say("That tab refuses to open");
                return !refuse;
            }
        }
    }
}
