using Kovra.Engine;

namespace Kovra.Localization
{
    /// <summary>
    /// Localises a rich-text label. It shows texts only once the manager's tables have loaded, so a label enabled
    /// earlier keeps its authored text until the first language change after start-up. Its defaults are recorded
    /// from the label when it starts, like the plain label's.
    /// </summary>
    public sealed class I18NTextMeshGUI : LocalizedLabel
    {
        private string? _key;
        /// <summary>Authored: the key of the label's text.</summary>
        public string m_key = "";

        private Action? _onInit;

        protected override void Initialized()
        {
            _key = m_key;
            _onInit = Refresh;
            I18N.OnInitComplete += _onInit;
            var manager = I18N.Instance;
            if (manager is not null && manager.useCustomFonts) ApplyFont(manager.customFont);
            _isValidKey = true;
        }

        protected override void Detached()
        {
            if (_onInit is not null) I18N.OnInitComplete -= _onInit;
        }

        public override void Refresh()
        {
            if (_text is null) return;
            if (!_isValidKey)
            {
                _key = m_key;
                _isValidKey = true;
            }
            var manager = I18N.Instance;
            if (manager is null || !manager.IsInitComplete) return;
            _text.text = string.IsNullOrEmpty(_key) ? "" : manager.getValue(_key, _params);
        }

        public void SetKey(string key)
        {
            m_key = key ?? "";
            _isValidKey = false;
            Refresh();
        }

        protected override TextAnchor AlignmentFor(I18NFonts f) => f.alignmentTMP;
    }
}
