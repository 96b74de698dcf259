using Kovra.Engine;

namespace Kovra.Localization
{
    /// <summary>One language's picture.</summary>
    [Serializable]
    public class I18NSprites
    {
        public LanguageCode language;
        public UISprite? image;
    }

    /// <summary>
    /// Base of the components that swap a non-text value by language (a picture, a sound): the value the target
    /// had when the component started is the default; on enable and on every language change the first entry of
    /// the new language is applied, else the default. An empty list changes nothing.
    /// </summary>
    public abstract class LocalizedAsset<TValue> : MonoBehaviour
    {
        private bool _initialized;
        private bool _hasTarget;
        private TValue? _default;
        private LanguageChange? _onLanguage;

        protected override void OnEnable()
        {
            if (!_initialized)
            {
                _initialized = true;
                _hasTarget = TryRead(out _default);
                if (!_hasTarget) Log.Warning(string.Format("{0}: {1} has nothing to localise on its object!", name, GetType().Name));
                _onLanguage = Apply;
                I18N.OnLanguageChanged += _onLanguage;
            }
            var manager = I18N.Instance;
            Apply(manager is null ? I18N._defaultLang : manager.gameLang);
        }

        protected override void OnDestroy()
        {
            if (_onLanguage is not null) I18N.OnLanguageChanged -= _onLanguage;
        }

        private void Apply(LanguageCode lang)
        {
            if (!_hasTarget || EntryCount == 0) return;
            for (int i = 0; i < EntryCount; i++)
            {
                if (EntryLanguage(i) == lang) { Write(EntryValue(i)); return; }
            }
            Write(_default);
        }

        /// <summary>Reads the target's current value; false when the object has no target.</summary>
        protected abstract bool TryRead(out TValue? value);
        protected abstract void Write(TValue? value);
        protected abstract int EntryCount { get; }
        protected abstract LanguageCode EntryLanguage(int index);
        protected abstract TValue? EntryValue(int index);
    }

    /// <summary>Shows a per-language picture on the image of its object.</summary>
    public sealed class I18NImage : LocalizedAsset<UISprite?>
    {
        /// <summary>Authored: the picture of each language.</summary>
        public List<I18NSprites> _sprites = new();
        private Image? _image;

        protected override bool TryRead(out UISprite? value)
        {
            _image = GetComponent<Image>();
            value = _image?.sprite;
            return _image is not null;
        }

        protected override void Write(UISprite? value) { if (_image is not null) _image.sprite = value; }
        protected override int EntryCount => _sprites.Count;
        protected override LanguageCode EntryLanguage(int index) => _sprites[index]?.language ?? (LanguageCode)(-1);
        protected override UISprite? EntryValue(int index) => _sprites[index]?.image;
    }
}
