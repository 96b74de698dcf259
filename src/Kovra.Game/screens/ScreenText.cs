using Kovra.Engine;
using Kovra.Localization;

namespace Kovra
{
    /// <summary>Labels of the screens that follow the player's language, now and whenever it changes.</summary>
    public static class ScreenText
    {
        public static Text Keyed(this Text label, string key)
        {
            label.text = LanguageUtils.GetLanguageValue(key);
            label.gameObject.AddComponent<I18NText>(c => c.m_key = key);
            return label;
        }

        /// <summary>The same for a rich-text label: it follows the language once the texts have loaded.</summary>
        public static Text RichKeyed(this Text label, string key)
        {
            label.text = LanguageUtils.GetLanguageValue(key);
            label.gameObject.AddComponent<I18NTextMeshGUI>(c => c.m_key = key);
            return label;
        }

        public static Button Keyed(this Button button, string key)
        {
            button.GetComponentInChildren<Text>(true)?.Keyed(key);
            return button;
        }
    }
}
