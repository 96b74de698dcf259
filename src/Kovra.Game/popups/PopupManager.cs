using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>The template path of each popup, below the resource folder "UI/".</summary>
    public class PopupDictionary : Dictionary<PopupName, string> { }

    /// <summary>
    /// The scene's one manager of popup screens. Each popup is created from its template under "UI/" the first time
    /// it is asked for and kept for the scene, on the layer of that first request. Every open pauses the game; when a
    /// popup has finished closing and no popup is still shown or fading in, the home panels are shown again and play
    /// resumes. Default-layer popups stack: opening one never closes another. The manager also slides the gold/gem bar
    /// in and out for the popups that want it, and is the way in to the toast, the loading screen and the boss banners.
    /// </summary>
    public class PopupManager : ManualSingletonMono<PopupManager>, IPopupResume
    {
        public const string TemplateFolder = "UI/";
        public const float GoldGemShownY = -45f;
        public const float GoldGemHiddenY = 45f;
        public const float GoldGemSlideTime = 0.3f;

        /// <summary>Authored: template path of each popup.</summary>
        public PopupDictionary _scrDictionary = new();
        public Transform? _defaultParent;
        public Transform? _highParent;
        public TextNotice? textNotice;
        public BossNotice? bossNotice;
        public BossSlay? bossSlay;
        public LoadingScene? loadingScene;
        public GameObject? goldGemPanel;

        private Dictionary<PopupName, BasePopup>? _dictionScreen;
        [NonSerializedField] public PopupName CurrentPopup;
        [NonSerializedField] public PopupName HightPopup;
        [NonSerializedField] public TweenHandle tweenActive;
        [NonSerializedField] public TweenHandle tweenDeactive;

        private readonly List<BasePopup> _sweep = new();
        private Func<float>? _barY;
        private Action<float>? _setBarY;
        private Action? _barHidden;

        public Transform? DefaultParent => _defaultParent;

        protected override void Awake()
        {
            base.Awake();
            if (Instance != this) return;
            PopupTemplates.RegisterBuiltIn();
            foreach (var (name, path) in PopupTemplates.DefaultPaths)
                _scrDictionary.TryAdd(name, path);
            foreach (var (name, path) in ScreenTemplates.Paths)
                _scrDictionary.TryAdd(name, path);
        }

        protected override void Start()
        {
            _dictionScreen ??= new Dictionary<PopupName, BasePopup>();
        }

        protected override void Update()
        {
            if (Instance != this) return;
            var input = GameHost.Current.Input;
            if (LocalAdvertCard.TakeKeys(this, input)) return;
            // a lesson's step on screen answers the keys itself
            if (TutorialManager.Instance is { HoldsKeys: true }) return;
            // a drop-down's open list (or a key it just took) is answered by the drop-down alone
            if (ScreenKeys.ControlHoldsKeys(input)) return;
            if (!ScreenKeys.Step(this, input)) PopupKeys.Answer(this, input);
        }

        // ---- opening ---------------------------------------------------------------------------------

        public void OnShowScreen(PopupName scr, object arg, ParentPopup parent = ParentPopup.Default)
        {
            var popup = Open(scr, parent);
            if (popup is null) return;
            try { popup.OnShowScreen(arg); }
            catch (Exception e) { Log.Exception(e, popup); }
        }

        public void OnShowScreen(PopupName scr, ParentPopup parent = ParentPopup.Default)
        {
            var popup = Open(scr, parent);
            if (popup is null) return;
            try { popup.OnShowScreen(); }
            catch (Exception e) { Log.Exception(e, popup); }
        }

        /// <summary>As the other forms, but the popup's hook runs only when the popup is not already open.</summary>
        public void OnShowScreen(PopupName scr, object[] args, ParentPopup parent = ParentPopup.Default)
        {
            var popup = Open(scr, parent);
            if (popup is null || popup.IsOpen) return;
            try { popup.OnShowScreen(args); }
            catch (Exception e) { Log.Exception(e, popup); }
        }

        /// <summary>Makes sure the popup exists, pauses and records it; null (nothing paused) when it cannot be made.</summary>
        private BasePopup? Open(PopupName scr, ParentPopup parent)
        {
            if (scr == PopupName.None)
            {
                Log.Error("Cannot open popup None");
                return null;
            }
            var popup = OnCheckScreen(scr, parent);
            if (popup is null)
            {
                // Whatever made way for this screen (the home panels sliding off) comes back as after a closing.
                CheckResumeGame();
                return null;
            }
            Pause(true);
            if (parent == ParentPopup.Hight) HightPopup = scr;
            else CurrentPopup = scr;
            return popup;
        }

        private BasePopup? OnCheckScreen(PopupName scr, ParentPopup parent)
        {
            _dictionScreen ??= new Dictionary<PopupName, BasePopup>();
            if (_dictionScreen.TryGetValue(scr, out var popup) && popup is not null && !popup.IsDestroyed) return popup;
            _dictionScreen.Remove(scr);
            popup = OnCreateScreen(scr, parent);
            if (popup is not null) _dictionScreen[scr] = popup;
            return popup;
        }

        private BasePopup? OnCreateScreen(PopupName scr, ParentPopup parent)
        {
            if (!_scrDictionary.TryGetValue(scr, out var path) || string.IsNullOrWhiteSpace(path))
            {
                Log.Error("Popup " + scr + " has no template path");
                ShowNotice(LanguageUtils.GetLanguageValue(LanguageDefine.COMING_SOON));
                return null;
            }
            var template = Resources.Load<GameObject>(TemplateFolder + path);
            if (template is null)
            {
                // A screen that is not in this build: the maintainer reads why in the log, the player is told it is
                // still to come instead of seeing a button that does nothing.
                Log.Error("Error!!! Can't load " + TemplateFolder + path);
                ShowNotice(LanguageUtils.GetLanguageValue(LanguageDefine.COMING_SOON));
                return null;
            }
            var container = parent == ParentPopup.Hight ? _highParent : _defaultParent;
            container ??= transform;
            GameObject go;
            try { go = Instantiate(template, container); }
            catch (Exception e)
            {
                Log.Error("Popup " + scr + " could not be created: " + e.Message);
                return null;
            }
            go.transform.localPosition = Microsoft.Xna.Framework.Vector3.Zero;
            go.transform.localScale = Microsoft.Xna.Framework.Vector3.One;
            var popup = go.GetComponent<BasePopup>();
            if (popup is null)
            {
                Log.Error("Template " + TemplateFolder + path + " carries no popup");
                Destroy(go);
                return null;
            }
            popup.EnsureCreated();
            popup.StartHidden();
            return popup;
        }

        // ---- closing and queries -----------------------------------------------------------------------

        public void OnCloseScreen(PopupName scr)
        {
            if (_dictionScreen is not null && _dictionScreen.TryGetValue(scr, out var popup) && popup is not null
                && !popup.IsDestroyed && !popup.IsClosing)
            {
                try { popup.OnCloseScreen(); }
                catch (Exception e) { Log.Exception(e, popup); }
            }
            if (scr == CurrentPopup) CurrentPopup = PopupName.None;
            else if (scr == HightPopup) HightPopup = PopupName.None;
        }

        public void CloseCurrentPopup() => OnDeactiveAllScreen(PopupName.None);

        /// <summary>Closes the recorded popups and every fully shown one, except <paramref name="scr"/>.</summary>
        public void OnDeactiveAllScreen(PopupName scr)
        {
            OnCloseScreen(HightPopup);
            OnCloseScreen(CurrentPopup);
            if (_dictionScreen is not null)
            {
                _sweep.Clear();
                foreach (var (name, popup) in _dictionScreen)
                {
                    if (name == scr || name == HightPopup || name == CurrentPopup) continue;
                    if (popup is not null && !popup.IsDestroyed && popup.IsShow) _sweep.Add(popup);
                }
                for (int i = 0; i < _sweep.Count; i++)
                {
                    try { _sweep[i].OnCloseScreen(); }
                    catch (Exception e) { Log.Exception(e, _sweep[i]); }
                }
                _sweep.Clear();
            }
            HightPopup = PopupName.None;
            CurrentPopup = PopupName.None;
        }

        public bool IsPopupShowing(PopupName scr) => Created(scr) is { } p && p.IsOpen;

        public GameObject? GetPopup(PopupName popupName) => Created(popupName)?.gameObject;

        public void OnDeActiveScreen(PopupName scr) => Created(scr)?.OnDeActived();

        private BasePopup? Created(PopupName scr) =>
            _dictionScreen is not null && _dictionScreen.TryGetValue(scr, out var p) && p is not null && !p.IsDestroyed ? p : null;

        /// <summary>Whether any popup is shown or fading in.</summary>
        public bool AnyPopupOpen()
        {
            if (_dictionScreen is null) return false;
            foreach (var popup in _dictionScreen.Values)
                if (popup is not null && !popup.IsDestroyed && popup.IsOpen) return true;
            return false;
        }

        /// <summary>Resumes play, and shows the home panels again, once no popup is shown or fading in.</summary>
        public void CheckResumeGame()
        {
            if (_dictionScreen is not null)
            {
                foreach (var popup in _dictionScreen.Values)
                    if (popup is not null && !popup.IsDestroyed && popup.IsOpen) return;
            }
            var home = HomeController.Instance;
            if (home is not null)
            {
                try { home.OnShowScreen(); }
                catch (Exception e) { Log.Exception(e, home); }
            }
            Pause(false);
        }

        private static void Pause(bool pause)
        {
            var config = GameConfig.Instance;
            if (config is not null) config.PauseGame(pause);
            else Time.timeScale = pause ? 0f : 1f;
        }

        // ---- gold/gem bar ---------------------------------------------------------------------------

        public void ToggleGoldGemPanel(bool isShow)
        {
            if (goldGemPanel is null || goldGemPanel.IsDestroyed) return;
            var rt = goldGemPanel.GetComponent<RectTransform>();
            if (rt is null) { goldGemPanel.SetActive(isShow); return; }
            _barY ??= () => goldGemPanel is { IsDestroyed: false } g && g.GetComponent<RectTransform>() is { } r ? r.anchoredPositionY : 0f;
            _setBarY ??= y => { if (goldGemPanel is { IsDestroyed: false } g && g.GetComponent<RectTransform>() is { } r) r.anchoredPositionY = y; };
            _barHidden ??= () => { if (goldGemPanel is { IsDestroyed: false } g) g.SetActive(false); };
            if (isShow)
            {
                tweenDeactive.Kill();
                goldGemPanel.SetActive(true);
                tweenActive.Kill();
                tweenActive = Tweens.To(_barY, _setBarY, GoldGemShownY, GoldGemSlideTime).InRealTime().Bind(goldGemPanel);
                return;
            }
            if (!CanHideGoldGemUI()) return;
            tweenActive.Kill();
            tweenDeactive.Kill();
            tweenDeactive = Tweens.To(_barY, _setBarY, GoldGemHiddenY, GoldGemSlideTime).InRealTime().Bind(goldGemPanel).OnFinished(_barHidden);
        }

        /// <summary>
        /// Whether the bar may go: the topmost active default-layer popup that is not closing decides (it keeps the bar
        /// when it wants it). High-layer popups are not asked.
        /// </summary>
        public bool CanHideGoldGemUI()
        {
            if (_defaultParent is null || _defaultParent.IsDestroyed) return true;
            for (int i = _defaultParent.childCount - 1; i >= 0; i--)
            {
                var child = _defaultParent.GetChild(i).gameObject;
                if (!child.activeSelf) continue;
                var popup = child.GetComponent<BasePopup>();
                if (popup is not null && popup.IsClosing) continue;
                return !(popup is not null && popup.enableGoldGemUI);
            }
            return true;
        }

        public bool GetGoldGemPanelStatus() => goldGemPanel is not null && !goldGemPanel.IsDestroyed && goldGemPanel.activeSelf;

        public void ToggleGoldGemBtnRaycast(bool enable) => goldGemPanel?.GetComponent<GoldGemPanelController>()?.ToggleGoldGemBtnRaycast(enable);

        // ---- forwarders ---------------------------------------------------------------------------

        /// <summary>Shows an already localised text as a toast; it neither pauses nor takes input.</summary>
        public void ShowNotice(string s) => textNotice?.ShowNotice(s);

        public void ShowLoadingScene(string mapName)
        {
            Pause(true);
            if (loadingScene is null || loadingScene.IsDestroyed) loadingScene = LoadingScene.Instance;
            if (loadingScene is null || loadingScene.IsDestroyed)
            {
                Log.Error("No loading screen for " + mapName);
                Pause(false);
                return;
            }
            loadingScene.gameObject.SetActive(true);
            loadingScene.LoadSceneAsync(mapName);
        }

        public void BossWarning(string bossName) => bossNotice?.ShowNotice(bossName);

        public void HideBossWarning(float delayTime) => bossNotice?.HideNotice(delayTime);

        public void ShowBossSlay(string bossName) => bossSlay?.ShowAnnounce(bossName);

        public void BockRaycastBossSlay() => bossSlay?.BlockRaycast();
    }
}
