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

namespace Kovra.Localization
{
    /// <summary>One language's sound.</summary>
    [Serializable]
    public class I18NSounds
    {
        public LanguageCode language;
        public Kovra.Base.AudioClipType clip;
    }

    /// <summary>Shows a per-language picture (its texture and region) on the sprite renderer of its object.</summary>
    public sealed class I18NSprite : LocalizedAsset<UISprite?>
    {
        /// <summary>Authored: the picture of each language.</summary>
        public List<I18NSprites> _sprites = new();
        private SpriteRenderer? _renderer;

        protected override bool TryRead(out UISprite? value)
        {
            _renderer = GetComponent<SpriteRenderer>();
            value = _renderer is null ? null : new UISprite(_renderer.textureId, _renderer.sourceRect);
            return _renderer is not null;
        }

        protected override void Write(UISprite? value)
        {
            if (_renderer is null || value is not { } v) return;
            _renderer.textureId = v.TextureId;
            _renderer.sourceRect = v.Region;
        }

        protected override int EntryCount => _sprites.Count;
        protected override LanguageCode EntryLanguage(int index) => _sprites[index]?.language ?? (LanguageCode)(-1);
        protected override UISprite? EntryValue(int index) => _sprites[index]?.image;
    }

    /// <summary>
    /// Sets a per-language sound on the button of its object (the sound its press plays); the sound is set, not
    /// played.
    /// </summary>
    public sealed class I18NAudio : LocalizedAsset<Kovra.Base.AudioClipType?>
    {
        /// <summary>Authored: the sound of each language.</summary>
        public List<I18NSounds> _sounds = new();
        private UIButton? _source;

        protected override bool TryRead(out Kovra.Base.AudioClipType? value)
        {
            _source = GetComponent<UIButton>();
            value = _source?.audioType;
            return _source is not null;
        }

        protected override void Write(Kovra.Base.AudioClipType? value) { if (_source is not null && value is { } v) _source.audioType = v; }
        protected override int EntryCount => _sounds.Count;
        protected override LanguageCode EntryLanguage(int index) => _sounds[index]?.language ?? (LanguageCode)(-1);
        protected override Kovra.Base.AudioClipType? EntryValue(int index) => _sounds[index]?.clip;
    }

    /// <summary>
    /// Localises the label drawn in the stage on its object (<see cref="Kovra.Stage.Text3D"/>): the text of its key
    /// with its parameters, following every language change; its size is recorded when it starts.
    /// </summary>
    public sealed class I18NTextMesh : MonoBehaviour
    {
        /// <summary>Authored: the key of the label's text.</summary>
        public string m_key = "";
        private Kovra.Stage.Text3D? _text;
        private bool _initialized;
        private float _defaultFontSize;
        private List<string>? _params;
        private LanguageChange? _onLanguage;

        protected override void OnEnable()
        {
            if (!_initialized)
            {
                _initialized = true;
                _text = GetComponent<Kovra.Stage.Text3D>();
                if (_text is null) Log.Warning(string.Format("{0}: Text component was not found!", name));
                else _defaultFontSize = _text.fontSize;
                if (string.IsNullOrEmpty(m_key)) Log.Warning(string.Format("{0}: Translation key was not found! Found {1}", name, m_key));
                _onLanguage = _ => Refresh();
                I18N.OnLanguageChanged += _onLanguage;
            }
            Refresh();
        }

        protected override void OnDestroy()
        {
            if (_onLanguage is not null) I18N.OnLanguageChanged -= _onLanguage;
        }

        public float DefaultFontSize => _defaultFontSize;

        public void UpdateParameters(List<string>? parameters) => _params = parameters;

        public void SetKey(string key)
        {
            m_key = key ?? "";
            Refresh();
        }

        public void Refresh()
        {
            if (_text is null || string.IsNullOrEmpty(m_key) || I18N.Instance is not { } manager) return;
            _text.text = manager.getValue(m_key, _params);
        }
    }
}
