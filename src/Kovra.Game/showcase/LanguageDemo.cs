/*
 * Builds a screen that shows localised text in one chosen language and lets the user change it.
 * Two demo scenes lead to the same builder and differ only in the language they pass. The builder
 * creates the text manager, asks it to load, then lays out a notice, a settings panel and a tip on
 * one canvas. Labels are made empty and given a text key through a shared helper, so what they
 * show depends on the loaded texts and not on strings written here.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Localization
{
    /// <summary>
    /// A settings-style screen whose every label is localised: a notice with its buttons, item names and
    /// descriptions, a loading tip and the language drop-down. Opens in English, or in Vietnamese as
    /// "LanguageDemoVN"; the drop-down switches live.
    /// </summary>
    internal static class LanguageDemo
    {
        /// <summary>
        /// Anchor at the middle of the parent. Offsets given with it count from there, with y
        /// growing upwards: the title at 210 sits above the middle of its panel, the buttons at
        /// -200 below it.
        /// </summary>
        private static readonly Vector2 Centre = new(0.5f, 0.5f);

        [DemoScene("LanguageDemo")]
        private static void English(Scene scene) => Build(LanguageCode.EN);

        [DemoScene("LanguageDemoVN")]
        private static void Vietnamese(Scene scene) => Build(LanguageCode.VN);

        /// <summary>
        /// Everything is built in one pass without waiting for the texts, so the labels can exist
        /// before loading has reported back.
        /// </summary>
        private static void Build(LanguageCode language)
        {
            var manager = new GameObject("I18N").AddComponent<I18N>();
            // The language is chosen inside the callback, so the choice is made only when LoadData
            // reports back, not while the texts may still be missing.
            manager.LoadData(() => manager.setLanguage(language));

            var canvas = UIFactory.Canvas("Language Demo");
            var backdrop = UIFactory.Image(canvas, "Backdrop", Vector2.Zero, new Color(252, 204, 164));
            backdrop.rectTransform.SetFullScreen();
            // The backdrop fills the screen, so it is taken out of pointer hits; the band below is
            // treated the same way. Only the controls should answer the pointer.
            backdrop.raycastTarget = false;
            var band = UIFactory.Image(canvas, "Dusk", new Vector2(1920, 360), new Color(214, 118, 138));
            band.rectTransform.At(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1920, 360));
            band.raycastTarget = false;

            // the notice
            var notice = UIFactory.Panel(canvas, "Notice", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 28, 4);
            notice.rectTransform.At(Centre, new Vector2(-330, 40), new Vector2(980, 560));
            // The helper returns the label it was given, so a label can be created, keyed and kept
            // in one statement and then placed and styled as usual.
            var title = Localised(UIFactory.Label(notice, "", 54, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(900, 80)), LanguageDefine.Message);
            title.rectTransform.At(Centre, new Vector2(0, 210), new Vector2(900, 80));
            title.fontStyle = TextStyle.Bold;
            var body = Localised(UIFactory.Label(notice, "", 38, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(860, 150)), LanguageDefine.WarningFullInventory);
            body.rectTransform.At(Centre, new Vector2(0, 90), new Vector2(860, 150));
            // The key is written out here instead of coming from LanguageDefine; the helper takes
            // any string. The colon goes in as a tail, which keeps it out of the translated item
            // name.
            var item = Localised(UIFactory.Label(notice, "", 34, UITheme.AccentEdge, TextAnchor.MiddleLeft, new Vector2(860, 50)), "ITEM_NAME_MarkOfRebirth", ":");
            item.rectTransform.At(Centre, new Vector2(0, -10), new Vector2(860, 50));
            item.fontStyle = TextStyle.Bold;
            var desc = Localised(UIFactory.Label(notice, "", 30, UITheme.Ink, TextAnchor.UpperLeft, new Vector2(860, 90)), "MarkOfRebirth_DESC");
            desc.rectTransform.At(Centre, new Vector2(0, -80), new Vector2(860, 90));
            var ok = UIFactory.Button(notice, "", new Vector2(300, 90), UITheme.Accent, UITheme.Light, 38);
            ok.rectTransform.At(Centre, new Vector2(180, -200), new Vector2(300, 90));
            // Relies on UIFactory.Button adding a Text child even for an empty caption. Without
            // that child the helper would fail on a null label.
            Localised(ok.GetComponentInChildren<Text>()!, LanguageDefine.Ok);
            var cancel = UIFactory.Button(notice, "", new Vector2(300, 90), UITheme.SlateLight, UITheme.Light, 38);
            // Mirrors the OK button: offsets of -180 and 180 put the two 360 apart, which leaves
            // 60 between buttons 300 wide.
            cancel.rectTransform.At(Centre, new Vector2(-180, -200), new Vector2(300, 90));
            Localised(cancel.GetComponentInChildren<Text>()!, LanguageDefine.Cancel);

            // the side panel: language choice and a few short labels
            var side = UIFactory.Panel(canvas, "Settings", Vector2.Zero, UITheme.Slate, UITheme.SlateEdge, 28, 4);
            side.rectTransform.At(Centre, new Vector2(570, 40), new Vector2(620, 560));
            var heading = Localised(UIFactory.Label(side, "", 44, UITheme.Light, TextAnchor.MiddleLeft, new Vector2(540, 70)), "LANGUAGE");
            heading.rectTransform.At(Centre, new Vector2(0, 210), new Vector2(540, 70));
            var dropdown = UIFactory.Dropdown(side, new Vector2(540, 80));
            dropdown.rectTransform.At(Centre, new Vector2(0, 120), new Vector2(540, 80));
            // ChooseLanguage sits on the drop-down's own object and is handed the control it works
            // with, so the switch needs no further wiring here.
            dropdown.gameObject.AddComponent<ChooseLanguage>(c => c.dropdown = dropdown);
            string[] words = { LanguageDefine.GOLD, LanguageDefine.GEM, LanguageDefine.COOLDOWN, LanguageDefine.DAMAGE, LanguageDefine.UPGRADE_SKILL_PLAYER_EVADE };
            for (int i = 0; i < words.Length; i++)
            {
                var w = Localised(UIFactory.Label(side, "", 34, UITheme.Light, TextAnchor.MiddleLeft, new Vector2(540, 50)), words[i]);
                // Rows step down by 56 for a height of 50, leaving 6 between them: the five words
                // land at 30, -26, -82, -138 and -194. A longer list needs room left in the panel,
                // which is 560 high.
                w.rectTransform.At(Centre, new Vector2(0, 30 - i * 56), new Vector2(540, 50));
            }

            // the loading tip along the bottom
            var tip = UIFactory.Panel(canvas, "Tip", Vector2.Zero, UITheme.ParchmentDeep, UITheme.ParchmentEdge, 22, 3);
            tip.rectTransform.At(Centre, new Vector2(0, -390), new Vector2(1620, 120));
            // The text box is 60 narrower and 20 lower than its panel, which leaves a margin
            // around a long translation.
            var tipText = Localised(UIFactory.Label(tip, "", 34, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(1560, 100)), LanguageDefine.TIPS_AND_TRICK9);
            tipText.rectTransform.At(Centre, Vector2.Zero, new Vector2(1560, 100));
            tipText.fontStyle = TextStyle.Italic;
        }

        /// <summary>
        /// Ties a label to a text key by adding an I18NText to the label's own object, then returns
        /// the same label. The tail is empty unless the caller has something to add that is not
        /// part of the translation.
        /// </summary>
        private static Text Localised(Text label, string key, string tail = "")
        {
            label.gameObject.AddComponent<I18NText>(c => { c.m_key = key; c._tail = tail; });
            return label;
        }
    }
}
