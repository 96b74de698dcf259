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

        public static Button Keyed(this Button button, string key)
        {
            button.GetComponentInChildren<Text>(true)?.Keyed(key);
            return button;
        }
    }
}
