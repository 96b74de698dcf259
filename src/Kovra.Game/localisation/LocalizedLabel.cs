using Kovra.Engine;

namespace Kovra.Localization
{
    /// <summary>
    /// What the two localised label components share: the label on their object, the label's own look recorded
    /// when they start (restored when a language brings no font settings), the manager's events and the
    /// per-language font adjustments.
    /// </summary>
    public abstract class LocalizedLabel : MonoBehaviour
    {
        protected Text? _text;
        protected bool _initialized;
        protected bool _isValidKey;
        protected string? _defaultFont;
        protected float _defaultLineSpacing = 1f;
        protected int _defaultFontSize;
        protected TextAnchor _defaultAlignment;
        /// <summary>Authored: never change this label's font settings.</summary>
        public bool _dontOverwrite;
        protected List<string>? _params;

        // Handlers kept as fields so attaching and detaching allocate once.
        private LanguageChange? _onLanguage;
        private FontChange? _onFont;

        /// <summary>The label this component writes to (null when its object has none).</summary>
        public Text? Label => _text;

        protected override void OnEnable()
        {
            if (!_initialized) Initialize();
            Refresh();
        }

        protected override void OnDestroy()
        {
            if (!_initialized) return;
            if (_onLanguage is not null) I18N.OnLanguageChanged -= _onLanguage;
            if (_onFont is not null) I18N.OnFontChanged -= _onFont;
            Detached();
        }

        private void Initialize()
        {
            _initialized = true;
            _text = GetComponent<Text>();
            if (_text is not null) RecordDefaults(_text);
            Initialized();
            _onLanguage = _ => Refresh();
            _onFont = ApplyFont;
            I18N.OnLanguageChanged += _onLanguage;
            I18N.OnFontChanged += _onFont;
            if (_text is null) Log.Warning(string.Format("{0}: Text component was not found!", name));
        }

        /// <summary>Records the label's look as the defaults.</summary>
        protected virtual void RecordDefaults(Text label)
        {
            _defaultFont = null;             // labels draw in the one typeface; nothing to record
            _defaultLineSpacing = label.lineSpacing;
            _defaultFontSize = (int)label.fontSize;
            _defaultAlignment = label.alignment;
        }

        /// <summary>The component's own start: take its key, apply the current fonts, check the key.</summary>
        protected abstract void Initialized();

        protected virtual void Detached() { }

        /// <summary>Writes the current translation into the label.</summary>
        public abstract void Refresh();

        /// <summary>Stores the placeholder values; the label shows them at its next refresh.</summary>
        public void UpdateParameters(List<string>? parameters) => _params = parameters;

        /// <summary>Shows the translation again, reading the key afresh unless told not to.</summary>
        public void updateTranslation(bool invalidateKey = true)
        {
            if (invalidateKey) _isValidKey = false;
            Refresh();
        }

        /// <summary>Applies a language's font settings, or restores the label's own when there are none.</summary>
        protected void ApplyFont(I18NFonts? f)
        {
            if (_dontOverwrite || _text is null) return;
            if (f is null)
            {
                _text.lineSpacing = _defaultLineSpacing;
                _text.fontSize = _defaultFontSize;
                _text.alignment = _defaultAlignment;
                return;
            }
            if (f.customLineSpacing) _text.lineSpacing = f.lineSpacing;
            if (f.customFontSizeOffset) _text.fontSize = OffsetSize(_defaultFontSize, f.fontSizeOffsetPercent);
            if (f.customAlignment) _text.alignment = AlignmentFor(f);
        }

        /// <summary>How a language aligns this kind of label.</summary>
        protected abstract TextAnchor AlignmentFor(I18NFonts f);

        /// <summary>Size <paramref name="size"/> grown by <paramref name="percent"/> per cent, in whole numbers (36, −10 → 33).</summary>
        public static int OffsetSize(int size, int percent) => size + size * percent / 100;

        /// <summary>The anchor a plain label gets from a language's alignment: same row, the language's side; centred anchors keep theirs.</summary>
        public static TextAnchor AnchorFor(TextAnchor recorded, I18NAlignment alignment)
        {
            if (alignment == I18NAlignment.Center) return recorded;
            switch (recorded)
            {
                case TextAnchor.UpperLeft:
                case TextAnchor.UpperRight:
                    return alignment == I18NAlignment.Left ? TextAnchor.UpperLeft : TextAnchor.UpperRight;
                case TextAnchor.MiddleLeft:
                case TextAnchor.MiddleRight:
                    return alignment == I18NAlignment.Left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
                case TextAnchor.LowerLeft:
                case TextAnchor.LowerRight:
                    return alignment == I18NAlignment.Left ? TextAnchor.LowerLeft : TextAnchor.LowerRight;
                default:
                    return recorded;
            }
        }
    }
}
