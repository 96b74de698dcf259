using Kovra.Data;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Localization
{
    /// <summary>
    /// The localisation manager: loads the language files ("Language/language_EN", "Language/language_VN"), parses
    /// each on a worker task and stores its table when the main thread next runs posted work, keeps the current
    /// language, answers lookups with a fallback to English, and tells the localised labels when the language or
    /// its font settings change. A missing or broken file is logged and the game carries on in English.
    /// </summary>
    public class I18N : ManualSingletonMono<I18N>
    {
        /// <summary>Resource path of a language file; {0} is the <see cref="LanguageCode"/> name.</summary>
        public const string LanguagePath = "Language/language_{0}";

        /// <summary>The default language, and the one every lookup falls back to.</summary>
        public static readonly LanguageCode _defaultLang = LanguageCode.EN;

        private static LanguageChange? s_languageChanged;
        private static FontChange? s_fontChanged;
        private static Action? s_initComplete;
        private static bool s_fallbackTold;

        static I18N()
        {
            // Listeners belong to one run of the game; a new host starts with none.
            GameHost.OnHostCreated(_ => { s_languageChanged = null; s_fontChanged = null; s_initComplete = null; s_fallbackTold = false; });
            // Item names come from the language files once a manager runs; until then they show their keys.
            InventoryItemAsset.NameLookup = key => GameHost.HasCurrent && IsInstanceValid ? LanguageUtils.GetLanguageValue(key) : key;
        }

        public static event LanguageChange OnLanguageChanged { add => s_languageChanged += value; remove => s_languageChanged -= value; }
        public static event FontChange OnFontChanged { add => s_fontChanged += value; remove => s_fontChanged -= value; }
        /// <summary>Listened to by rich-text labels; loading completes through <see cref="LoadData"/>'s callback instead.</summary>
        public static event Action OnInitComplete { add => s_initComplete += value; remove => s_initComplete -= value; }

        private readonly Dictionary<LanguageCode, Dictionary<string, string>> _langs = new();
        private LanguageCode _gameLang = LanguageCode.EN;
        [SerializeField] private string _noTranslationText = "Translation missing for {0}";
        [SerializeField] private List<LanguageCode> _availableLangs = new() { LanguageCode.EN, LanguageCode.VN };
        [SerializeField] private bool _useCustomFonts;
        [SerializeField] private string _path = "Language";
        private I18NFonts? _currentCustomFont;
        [SerializeField] private List<I18NFonts> _langFonts = new();
        public bool IsInitComplete { get; private set; }

        // Loads in flight: who waits for each, and the worker tasks (so tests can wait for the parse alone).
        private readonly Dictionary<LanguageCode, List<Action<bool>>> _loading = new();
        private readonly List<Task> _parses = new();
        private int _switchRequest;

        public LanguageCode gameLang => _gameLang;
        public bool useCustomFonts => _useCustomFonts;
        public I18NFonts? customFont => _useCustomFonts ? _currentCustomFont : null;
        public void SetUseCustomFonts(bool value) => _useCustomFonts = value;

        /// <summary>Authored font settings per language.</summary>
        public List<I18NFonts> LangFonts => _langFonts;
        public IReadOnlyList<LanguageCode> AvailableLangs => _availableLangs;
        public string LanguageFolder => _path;

        /// <summary>Whether the table of <paramref name="code"/> has been stored.</summary>
        public bool IsLoaded(LanguageCode code) => _langs.ContainsKey(code);

        // ---- loading -----------------------------------------------------------------------------

        /// <summary>
        /// Loads the default language's table, then marks the manager ready and runs <paramref name="callback"/> on
        /// the main thread. The callback always runs: when the file is missing or broken the default language gets
        /// an empty table, so texts show the "translation missing" text and start-up goes on.
        /// </summary>
        public void LoadData(Action? callback)
        {
            void Ready()
            {
                IsInitComplete = true;
                if (callback is null) return;
                try { callback(); } catch (Exception e) { Log.Exception(e, this); }
            }
            LoadLanguage(_defaultLang, ok =>
            {
                if (ok || _langs.ContainsKey(_defaultLang)) { Ready(); return; }
                // The default file cannot be read at all: the other shipped language stands in for it.
                var other = OtherLanguage(_defaultLang);
                if (other is not { } stand) { NoTexts(); Ready(); return; }
                LoadLanguage(stand, found =>
                {
                    if (found && _langs.TryGetValue(stand, out var table) && !_langs.ContainsKey(_defaultLang))
                    {
                        _langs[_defaultLang] = table;
                        Log.Error("Default language " + _defaultLang + " could not be read; its texts are shown in " + stand + ".");
                        TellFallback();
                    }
                    else if (!_langs.ContainsKey(_defaultLang)) NoTexts();
                    Ready();
                });
            });
        }

        private void NoTexts()
        {
            _langs[_defaultLang] = new Dictionary<string, string>(StringComparer.Ordinal);
            Log.Error("Default language " + _defaultLang + " has no texts; labels show \"Translation missing for\" their keys.");
        }

        private LanguageCode? OtherLanguage(LanguageCode code)
        {
            foreach (var lang in _availableLangs) if (lang != code) return lang;
            return null;
        }

        /// <summary>The player hears once a run that a language file could not be read and another stands in.</summary>
        private static void TellFallback()
        {
            if (s_fallbackTold) return;
            s_fallbackTold = true;
            PlayerNotices.Tell("LanguageFallback", "Some of the game's texts could not be read, so they are shown in another language.");
        }

        /// <summary>Switches to the language saved in the player's settings (English when it cannot be read).</summary>
        public void Init()
        {
            var lang = LanguageCode.EN;
            try
            {
                lang = PlayerData.PlayerProp.LanguageType;
                if (!Enum.IsDefined(lang)) lang = LanguageCode.EN;
            }
            catch (Exception e)
            {
                Log.Error("Saved language could not be read: " + e.Message);
                lang = LanguageCode.EN;
            }
            setLanguage(lang);
        }

        /// <summary>
        /// Loads a table unless it is stored or already loading; <paramref name="done"/> runs on the main thread with
        /// whether the table is there (at once when it already is or the file is missing).
        /// </summary>
        private void LoadLanguage(LanguageCode code, Action<bool>? done)
        {
            if (_langs.ContainsKey(code)) { done?.Invoke(true); return; }
            if (_loading.TryGetValue(code, out var waiting))
            {
                if (done is not null) waiting.Add(done);
                return;
            }
            var path = string.Format(LanguagePath, code);
            string? text = null;
            try { text = Resources.Load<TextAsset>(path)?.text; }
            catch (Exception e) { Log.Error("Language file " + path + " could not be read: " + e.Message); }
            if (text is null)
            {
                Log.Error("Resource not found at path: " + path);
                done?.Invoke(false);
                return;
            }

            var callbacks = new List<Action<bool>>();
            if (done is not null) callbacks.Add(done);
            _loading[code] = callbacks;
            var main = GameHost.Current.MainThread;
            var skipped = new List<string>();
            var parse = Task.Run(() => LanguageFile.Parse(text, skipped));
            var posted = parse.ContinueWith(t => main.Post(() =>
                {
                    foreach (var line in skipped) Log.Error("Language file " + path + ": skipped " + line);
                    OnParsed(code, path, t);
                }),
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            lock (_parses) _parses.Add(posted);
            // The texts land on the next frame wherever the host waits for such work, however long the parse takes.
            main.AwaitBeforeNextFrame(posted);
        }

        private void OnParsed(LanguageCode code, string path, Task<Dictionary<string, string>> parse)
        {
            lock (_parses) _parses.RemoveAll(static t => t.IsCompleted);
            _loading.Remove(code, out var waiting);
            bool ok = parse.IsCompletedSuccessfully;
            if (ok) _langs[code] = parse.Result;
            else Log.Error("Language file " + path + " could not be read: " + parse.Exception?.GetBaseException().Message);
            if (waiting is null) return;
            foreach (var cb in waiting)
            {
                try { cb(ok); } catch (Exception e) { Log.Exception(e, this); }
            }
        }

        /// <summary>Waits until every parse has ended on its worker and posted its table to the main thread.</summary>
        internal bool WaitForParses(int milliseconds = 5000)
        {
            Task[] running;
            lock (_parses) running = _parses.ToArray();
            try { return Task.WaitAll(running, milliseconds); }
            catch (AggregateException) { return true; }   // a failed parse has ended too
        }

        // ---- switching ---------------------------------------------------------------------------

        /// <summary>
        /// Switches to <paramref name="code"/> (loading its table first when needed; English when it cannot be
        /// loaded), stores the request in the player's settings and tells the labels. When a later switch is asked
        /// for while this one loads, the later one decides.
        /// </summary>
        public void setLanguage(LanguageCode code)
        {
            int request = ++_switchRequest;
            LoadLanguage(code, ok =>
            {
                if (request != _switchRequest) return;
                if (ok) _gameLang = code;
                else
                {
                    _gameLang = _defaultLang;
                    Log.Error(string.Format("Language {0} not recognized! Using default language.", code));
                    if (_availableLangs.Contains(code)) TellFallback();
                }
                try { PlayerData.PlayerProp.SetLanguageCode(code); }
                catch (Exception e) { Log.Error("Language choice could not be saved: " + e.Message); }
                Raise(s_languageChanged, _gameLang);
                ApplyFonts();
            });
        }

        /// <summary>Switches by name ("VN" selects Vietnamese, as a country code does); anything else selects English.</summary>
        public void setLanguage(string langCode) => setLanguage(ParseCode(langCode));

        /// <summary>The language named exactly by <paramref name="langCode"/>, else English.</summary>
        public static LanguageCode ParseCode(string? langCode)
        {
            if (!string.IsNullOrEmpty(langCode))
                foreach (var code in Enum.GetValues<LanguageCode>())
                    if (string.Equals(code.ToString(), langCode, StringComparison.Ordinal)) return code;
            return LanguageCode.EN;
        }

        private void ApplyFonts()
        {
            _currentCustomFont = null;
            if (!_useCustomFonts) return;
            for (int i = 0; i < _langFonts.Count; i++)
            {
                var f = _langFonts[i];
                if (f is not null && f.lang == _gameLang) { _currentCustomFont = f; break; }
            }
            var handlers = s_fontChanged;
            if (handlers is null) return;
            foreach (FontChange h in handlers.GetInvocationList())
            {
                try { h(_currentCustomFont); } catch (Exception e) { Log.Exception(e, this); }
            }
        }

        private void Raise(LanguageChange? handlers, LanguageCode code)
        {
            if (handlers is null) return;
            foreach (LanguageChange h in handlers.GetInvocationList())
            {
                try { h(code); } catch (Exception e) { Log.Exception(e, this); }
            }
        }

        // ---- lookups -----------------------------------------------------------------------------

        /// <summary>
        /// Whether <paramref name="key"/> has a text in the current language, else (logged) whether English has one.
        /// </summary>
        public bool HasKey(string key)
        {
            if (_langs.TryGetValue(_gameLang, out var table))
            {
                if (table.ContainsKey(key)) return true;
                Log.Error(string.Format("Miss key {0} of {1}", key, _gameLang));
                return _langs.TryGetValue(_defaultLang, out var en) && en.ContainsKey(key);
            }
            Log.Error("Miss languageCode " + _gameLang);
            if (!_langs.TryGetValue(_defaultLang, out var fallback))
            {
                LoadLanguage(_defaultLang, null);
                return false;
            }
            return fallback.ContainsKey(key);
        }

        /// <summary>Whether the current language's table is stored and holds <paramref name="key"/>; asks nothing, logs nothing.</summary>
        internal bool Holds(string key) => _langs.TryGetValue(_gameLang, out var table) && table.ContainsKey(key);

        public string getValue(string key) => getValue(key, null);

        /// <summary>
        /// The text of <paramref name="key"/> in the current language, else in English, else the "translation
        /// missing" text; "\n" written in a file becomes a line break, and placeholders are filled from
        /// <paramref name="parameters"/> when any are given.
        /// </summary>
        public string getValue(string key, IReadOnlyList<string>? parameters)
        {
            if (string.IsNullOrEmpty(key)) return "";
            if (!_langs.TryGetValue(_gameLang, out var table))
            {
                LoadLanguage(_gameLang, null);
                if (!_langs.TryGetValue(_gameLang, out table)) _langs.TryGetValue(_defaultLang, out table);
            }
            if (table is not null && !table.ContainsKey(key))
            {
                Log.Error(string.Format("Miss key {0} of {1}", key, _gameLang));
                _langs.TryGetValue(_defaultLang, out table);
            }
            if (table is null || !table.TryGetValue(key, out var text) || string.IsNullOrEmpty(text))
                return (_noTranslationText ?? "").Replace("{0}", key);
            text = text.Replace("\\n", "\n");
            if (parameters is null || parameters.Count == 0) return text;
            var args = new object?[parameters.Count];
            for (int i = 0; i < args.Length; i++) args[i] = parameters[i];
            return LanguageUtils.Format(text, args);
        }

        /// <summary>How many keys of the current language contain <paramref name="key"/>.</summary>
        public int CountKey(string key)
        {
            if (string.IsNullOrEmpty(key) || !_langs.TryGetValue(_gameLang, out var table)) return 0;
            int n = 0;
            foreach (var k in table.Keys) if (k.Contains(key, StringComparison.Ordinal)) n++;
            return n;
        }
    }
}
