/*
 * Builds the popups of the menu, the settings and the name editor in code and registers them, with
 * the gate's template, under the popup manager's template folder. Register ties a path to a
 * builder; a builder given a root object gets the popup component from PopupTemplates.Frame, lays
 * a titled sheet with Sheet and fills it with widgets, its text buttons coming from Action. The
 * builders hand these widgets over through the popup's public fields and add no click listeners
 * themselves. Positions are fixed numbers relative to the sheet, so resizing a sheet means
 * rechecking its rows.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Localization;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>The templates of the menu, the settings and the name editor, and the paths of every screen here.</summary>
    public static class ScreenTemplates
    {
        public const string MenuPath = "PopupMenu";
        public const string SettingPath = "PopupSetting";
        public const string ChangeNamePath = "PopupChangeName";
        private static readonly Vector2 Centre = new(0.5f);

        /// <summary>
        /// Pairs a popup's name with its bare path; the template folder is not part of it, since
        /// Add puts that in front. Register names the same four paths, so a new screen needs an
        /// entry in both places.
        /// </summary>
        public static readonly IReadOnlyList<(PopupName name, string path)> Paths = new[]
        {
            (PopupName.Gate, GateTemplate.Path),
            (PopupName.Menu, MenuPath),
            (PopupName.Setting, SettingPath),
            (PopupName.ChangeName, ChangeNamePath),
        };

        public static void Register()
        {
            Add(GateTemplate.Path, GateTemplate.Build);
            Add(MenuPath, BuildMenu);
            Add(SettingPath, BuildSetting);
            Add(ChangeNamePath, BuildChangeName);
        }

        /// <summary>
        /// Leaves a path alone once it is registered, so Register can run again and the first
        /// builder stays in force. The check and the registration must use the same folder prefix,
        /// or the check would miss earlier entries.
        /// </summary>
        private static void Add(string path, Action<GameObject> build)
        {
            if (!Resources.IsTemplateRegistered(PopupManager.TemplateFolder + path)) Resources.RegisterTemplate(PopupManager.TemplateFolder + path, build);
        }

        /// <summary>
        /// Reads the text once, at the moment of the call, whereas Keyed and RichKeyed are handed
        /// the key itself.
        /// </summary>
        private static string T(string key) => LanguageUtils.GetLanguageValue(key);

        /// <summary>
        /// Returns the sheet's panel, which the builders use as parent for their content. The
        /// heading starts empty and gets its words from the title key, through RichKeyed when rich
        /// is set and Keyed otherwise.
        /// </summary>
        private static Image Sheet(RectTransform rt, string title, Vector2 size, out Text heading, bool rich = false)
        {
            var panel = UIFactory.Panel(rt, "Panel", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 30, 4);
            panel.rectTransform.At(Centre, Vector2.Zero, size);
            var header = UIFactory.Panel(panel, "Header", Vector2.Zero, UITheme.Slate, UITheme.SlateEdge, 22, 3);
            // Anchored to both top corners, so the header follows the sheet's width: 32 narrower
            // in all, 16 at each side, and 16 below the top edge. On the 1400 wide menu it is 1368
            // wide.
            header.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-32, 100));
            header.raycastTarget = false;
            heading = UIFactory.FillLabel(header, "", 50, UITheme.Light, TextAnchor.MiddleCenter, 10);
            if (rich) heading.RichKeyed(title); else heading.Keyed(title);
            heading.fontStyle = TextStyle.Bold;
            return panel;
        }

        /// <summary>
        /// A null anchor means the sheet's centre: Centre is a static field, not a constant, so it
        /// cannot be the parameter's default. Callers that pass an empty text chain Keyed on the
        /// returned button to give it its words.
        /// </summary>
        private static Button Action(Component parent, string text, Vector2 at, Vector2 size, Color fill, Vector2? anchor = null)
        {
            // The font is 40% of the button's height, capped at 36: an 84 high button gets 33.6,
            // while anything 90 or higher gets 36.
            var b = UIFactory.Button(parent, text, size, fill, UITheme.Light, Math.Min(36, size.Y * 0.4f));
            b.rectTransform.At(anchor ?? Centre, at, size);
            if (b.GetComponentInChildren<Text>(true) is { } label)
            {
                label.fontStyle = TextStyle.Bold;
                label.overflow = TextOverflow.Truncate;
            }
            return b;
        }

        // ---- menu --------------------------------------------------------------------------------------

        private static void BuildMenu(GameObject root)
        {
            var menu = PopupTemplates.Frame<PopupMenu>(root, PopupName.Menu, out var rt, out _);
            var panel = Sheet(rt, "MENU_TITLE", new Vector2(1400, 900), out _);
            menu.btnClose = GateTemplate.CloseButton(panel);
            menu.keyCloseButton = menu.btnClose;

            // Each entry carries a setter because an array cannot hold a reference to a field; the
            // loop below makes the button and the setter stores it in the menu. The order of the
            // entries is their order on screen, row by row.
            var services = new (string key, Action<Button> set)[]
            {
                ("HOME_BAG", b => menu.btnInventory = b), ("HOME_STAGEMAP", b => menu.btnWarp = b), ("HOME_DOJO", b => menu.btnUpgradeSkill = b),
                ("HOME_QUESTBOARD", b => menu.btnQuestBoard = b), ("HOME_SMITHY", b => menu.btnCraftShuriken = b), ("HOME_APOTHECARY", b => menu.btnCraftGrease = b),
                ("HOME_OUTFITTER", b => menu.btnAdventureShop = b), ("HOME_MARKET", b => menu.btnExchange = b), ("HOME_AWARDS", b => menu.btnAchivements = b),
                ("HOME_MAIL", b => menu.btnNews = b), ("HOME_DAILY", b => menu.btnDailyReward = b), ("HOME_SETTINGS", b => menu.btnSettings = b),
            };
            for (int i = 0; i < services.Length; i++)
            {
                // Four to a row: entry 6 (HOME_BAG is 0) gives column 2, row 1, and so the
                // position (155, 70). Steps of 310 and 130 leave gaps of 20 and 22 between buttons
                // of 290 by 108. A thirteenth entry would open a fourth row at y -190, where the
                // announcement strip sits.
                int col = i % 4, row = i / 4;
                var b = Action(panel, "", new Vector2(-465 + col * 310, 200 - row * 130), new Vector2(290, 108), UITheme.SlateLight).Keyed(services[i].key);
                services[i].set(b);
            }
            menu.btnRestart = Action(panel, "", new Vector2(-220, 90), new Vector2(400, 116), UITheme.Slate, new Vector2(0.5f, 0)).Keyed("MENU_RESTART");
            menu.btnHome = Action(panel, "", new Vector2(220, 90), new Vector2(400, 116), UITheme.Accent, new Vector2(0.5f, 0)).Keyed("MENU_HOME");
            // The menu names no main button for the keyboard; only the close button has a key role
            // here.
            menu.keyMainButton = null;

            // Built hidden and handed over as a GameObject for the menu to switch on. It lies
            // between the last grid row and the two bottom buttons, and takes no raycasts, so it
            // does not catch clicks while it shows.
            var note = UIFactory.Panel(panel, "Announce", Vector2.Zero, UITheme.Slate, UITheme.Accent, 30, 3);
            note.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(700, 76));
            note.raycastTarget = false;
            UIFactory.FillLabel(note, "", 36, UITheme.Light, TextAnchor.MiddleCenter, 6).Keyed("TXT_COMING_SOON");
            note.gameObject.SetActive(false);
            menu.announcePanel = note.gameObject;

            // A box of 900 by 460 over the middle of the grid, so it has to start hidden. Its two
            // buttons are anchored to the bottom edge of this box, not to that of the sheet.
            var pack = UIFactory.Panel(panel, "Remote Craft Pack", Vector2.Zero, UITheme.ParchmentDeep, UITheme.ParchmentEdge, 26, 4);
            pack.rectTransform.At(Centre, Vector2.Zero, new Vector2(900, 460));
            var text = UIFactory.Label(pack, "", 36, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(820, 200)).Keyed("MENU_REMOTE_CRAFT");
            text.rectTransform.At(Centre, new Vector2(0, 70), new Vector2(820, 200));
            menu.btnPack = Action(pack, "", new Vector2(-170, 80), new Vector2(300, 100), UITheme.Accent, new Vector2(0.5f, 0)).Keyed("MENU_SEE_PACK");
            menu.btnCloseTelePack = Action(pack, "", new Vector2(170, 80), new Vector2(300, 100), UITheme.Slate, new Vector2(0.5f, 0)).Keyed("BTN_CANCEL");
            pack.gameObject.SetActive(false);
            menu.packTelePanel = pack.gameObject;
        }

        // ---- settings ----------------------------------------------------------------------------------

        private static void BuildSetting(GameObject root)
        {
            var setting = PopupTemplates.Frame<PopupSetting>(root, PopupName.Setting, out var rt, out _);
            var panel = Sheet(rt, "SETTINGS_TITLE", new Vector2(1200, 900), out _, rich: true);
            setting.btnClose = GateTemplate.CloseButton(panel);
            setting.keyCloseButton = setting.btnClose;

            // Centre height of the current row, carried on through the whole method: music 240,
            // sound 120, controls 0, language -120. Adding a row pushes down those after it,
            // towards the widgets anchored at the bottom.
            float y = 240;
            // One pass per attribute adds one entry to sliderSettings and one to buttonSettings,
            // so the same index means the same attribute in both lists. The loop variables are new
            // in each pass, so the initialisers below capture their own attribute, slider and
            // glyph.
            foreach (var (key, attr) in new[] { ("SETTINGS_MUSIC", SettingAttribute.BGM), ("SETTINGS_SOUND", SettingAttribute.Sound) })
            {
                var label = UIFactory.Label(panel, "", 40, UITheme.Ink, TextAnchor.MiddleLeft, new Vector2(300, 70)).RichKeyed(key);
                label.rectTransform.At(Centre, new Vector2(-380, y), new Vector2(300, 70));
                label.fontStyle = TextStyle.Bold;
                var slider = UIFactory.Slider(panel, new Vector2(560, 56), 0f, 1f, 1f);
                slider.rectTransform.At(Centre, new Vector2(90, y), new Vector2(560, 56));
                setting.sliderSettings.Add(slider.gameObject.AddComponent<SliderSetting>(s => { s.settingAttribute = attr; s.slider = slider; }));
                // Made from a plain panel turned into an ellipse, so the Button component, its
                // target graphic and its colours have to be set by hand. The note sign is a
                // literal, not a key, and stays the same in every language.
                var mute = UIFactory.Panel(panel, "Mute " + attr, Vector2.Zero, UITheme.Accent, UITheme.AccentEdge, 40, 3);
                mute.shape = ImageShape.Ellipse;
                mute.rectTransform.At(Centre, new Vector2(450, y), new Vector2(84, 84));
                var muteButton = mute.gameObject.AddComponent<Button>();
                muteButton.targetGraphic = mute;
                muteButton.colors = UITheme.ButtonColors;
                var glyph = UIFactory.FillLabel(mute, "♪", 44, UITheme.Light, TextAnchor.MiddleCenter, 0);
                setting.buttonSettings.Add(mute.gameObject.AddComponent<ButtonSetting>(b => { b.settingAttribute = attr; b.btImage = mute; b.label = glyph; }));
                y -= 120;
            }

            var controls = UIFactory.Label(panel, "", 40, UITheme.Ink, TextAnchor.MiddleLeft, new Vector2(300, 70)).RichKeyed("SETTINGS_CONTROLS");
            controls.rectTransform.At(Centre, new Vector2(-380, y), new Vector2(300, 70));
            controls.fontStyle = TextStyle.Bold;
            foreach (var (key, type, x) in new[] { ("SETTINGS_BUTTONS", GameDefine.InputType.Button, 0f), ("SETTINGS_JOYSTICK", GameDefine.InputType.Joystick, 300f) })
            {
                var b = Action(panel, "", new Vector2(x, y), new Vector2(270, 90), UITheme.SlateLight).Keyed(key);
                // A frame with no fill that reaches 8 beyond the button on each side, so it
                // surrounds the button without covering it. It takes no raycasts, which leaves the
                // clicks to the button beneath; InputSetting receives it as its selection image.
                var ring = UIFactory.Panel(b.targetGraphic!, "Selected", Vector2.Zero, Color.Transparent, UITheme.Accent, 20, 6);
                ring.rectTransform.Stretch(-8, -8, -8, -8);
                ring.raycastTarget = false;
                setting.inputSettings.Add(b.gameObject.AddComponent<InputSetting>(s => { s.inputType = type; s.uiButton = b; s.selectImg = ring; }));
            }
            y -= 120;

            var language = UIFactory.Label(panel, "", 40, UITheme.Ink, TextAnchor.MiddleLeft, new Vector2(300, 70)).RichKeyed("SETTINGS_LANGUAGE");
            language.rectTransform.At(Centre, new Vector2(-380, y), new Vector2(300, 70));
            language.fontStyle = TextStyle.Bold;
            var languages = UIFactory.Dropdown(panel, new Vector2(570, 90));
            languages.gameObject.name = "Language";
            languages.rectTransform.At(Centre, new Vector2(150, y), new Vector2(570, 90));
            languages.gameObject.AddComponent<ChooseLanguage>(c => c.dropdown = languages);
            var flag = UIFactory.Image(panel, "Flag", new Vector2(84, 56), Color.White);
            flag.rectTransform.At(Centre, new Vector2(495, y), new Vector2(84, 56));
            flag.raycastTarget = false;
            // The English flag is only the starting picture; I18NImage gets the full set of
            // language sprites on the next line.
            flag.sprite = LanguageFlags.Of(LanguageCode.EN);
            flag.gameObject.AddComponent<I18NImage>(i => i._sprites = LanguageFlags.Entries());

            setting.btnTerms = Action(panel, "", new Vector2(-200, 70), new Vector2(360, 84), UITheme.Slate, new Vector2(0.5f, 0)).Keyed("SETTINGS_TERMS");
            setting.btnPrivacy = Action(panel, "", new Vector2(200, 70), new Vector2(360, 84), UITheme.Slate, new Vector2(0.5f, 0)).Keyed("SETTINGS_PRIVACY");
            setting.textVersion = UIFactory.Label(panel, "", 28, UITheme.Ink, TextAnchor.MiddleRight, new Vector2(300, 50));
            setting.textVersion.rectTransform.At(new Vector2(1, 0), new Vector2(-180, 30), new Vector2(300, 50));
            // Kept hidden until the popup shows it. Its place, 150 above the bottom edge, is clear
            // of the terms and privacy buttons, whose tops reach 112.
            var soon = UIFactory.Label(panel, "", 32, UITheme.AccentEdge, TextAnchor.MiddleCenter, new Vector2(500, 50)).Keyed("TXT_COMING_SOON");
            soon.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(500, 50));
            soon.gameObject.SetActive(false);
            setting.commingSoonObj = soon.gameObject;
        }

        // ---- name editor -------------------------------------------------------------------------------

        private static void BuildChangeName(GameObject root)
        {
            var popup = PopupTemplates.Frame<PopupChangeName>(root, PopupName.ChangeName, out var rt, out _);
            var panel = Sheet(rt, "NAME_TITLE", new Vector2(1000, 560), out _);
            var hint = UIFactory.Label(panel, "", 32, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(900, 60)).Keyed("NAME_RULE");
            hint.rectTransform.At(Centre, new Vector2(0, 90), new Vector2(900, 60));
            // The placeholder is passed as finished text, so it has the language in force when the
            // popup is built.
            popup.inputField = UIFactory.InputField(panel, new Vector2(760, 96), T("NAME_PLACEHOLDER"));
            popup.inputField.rectTransform.At(Centre, new Vector2(0, -10), new Vector2(760, 96));
            // Four more than the longest valid name, 20 in all, so a name of 17 to 20 characters
            // can be typed and is then refused by NameError with its reason, instead of being cut
            // short unnoticed.
            popup.inputField.characterLimit = PopupChangeName.MaxLength + 4;
            popup.btnCancel = Action(panel, "", new Vector2(-190, 60), new Vector2(320, 104), UITheme.Slate, new Vector2(0.5f, 0)).Keyed("BTN_CANCEL");
            popup.btnOk = Action(panel, "", new Vector2(190, 60), new Vector2(320, 104), UITheme.Accent, new Vector2(0.5f, 0)).Keyed("BTN_OK");
            popup.keyMainButton = popup.btnOk;
            // Cancel doubles as the close button, as this sheet has no corner one. PopupChangeName
            // hides it during the tutorial, which leaves OK as the only button.
            popup.keyCloseButton = popup.btnCancel;
        }
    }
}
