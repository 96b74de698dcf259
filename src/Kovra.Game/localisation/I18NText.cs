using Kovra.Engine;

namespace Kovra.Localization
{
    /// <summary>
    /// Localises the plain label on its object: shows the text of its key (plus an optional tail such as ": ")
    /// and follows every language change. Scenes set <see cref="m_key"/>; code uses <see cref="SetKey(string)"/>.
    /// </summary>
    public sealed class I18NText : LocalizedLabel
    {
        private string? _key;
        /// <summary>Authored: text shown after the translation.</summary>
        public string _tail = "";
        /// <summary>Authored: the key of the label's text.</summary>
        public string m_key = "";

        protected override void Initialized()
        {
            _key = m_key;
            var manager = I18N.Instance;
            if (manager is not null && manager.useCustomFonts) ApplyFont(manager.customFont);
            if (string.IsNullOrEmpty(_key))
            {
                Log.Warning(string.Format("{0}: Translation key was not found! Found {1}", name, _key));
                _isValidKey = false;
            }
            else _isValidKey = true;
        }

        public override void Refresh()
        {
            if (_text is null) return;
            if (!_isValidKey)
            {
                _key = m_key;
                _isValidKey = !string.IsNullOrEmpty(_key);
            }
            if (string.IsNullOrEmpty(_key)) return;
            var manager = I18N.Instance;
            if (manager is null) return;
            _text.text = manager.getValue(_key, _params) + _tail;
        }

        public void SetKey(string key) => SetKey(key, _tail);

        public void SetKey(string key, string tail)
        {
            m_key = key ?? "";
            _tail = tail ?? "";
            _isValidKey = false;
            Refresh();
        }

        public string GetKey() => m_key;
        public bool IsOverrideKey() => _dontOverwrite;

        protected override TextAnchor AlignmentFor(I18NFonts f) => AnchorFor(_defaultAlignment, f.alignment);
    }
}
