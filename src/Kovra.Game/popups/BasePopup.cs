using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// Base of every popup screen, on the root object of its template. Owns the shared life of a popup: the hooks the
    /// popup manager calls, appearing by a short fade-and-scale or at once, the 0.2 s double-tap guard of the popup's
    /// buttons, an optional input blocker and the wish for the gold/gem bar. Every timing runs on real time, so popups
    /// animate while the game is paused. A popup that takes data declares a nested <c>Param</c> record and reads it
    /// from the argument of <see cref="OnShowScreen(object)"/>.
    /// </summary>
    public class BasePopup : MonoBehaviour
    {
        public const float ClickBlockTime = 0.2f;
        public const float FadeInTime = 0.2f;
        public const float FadeOutTime = 0.2f;
        public const float PopOutTime = 0.15f;
        public const float ResumeDelayAfterHide = 0.3f;
        public const float FadeStartAlpha = 0.5f;
        public const float FadeInStartScale = 0.8f;
        public const float FadeOutEndScale = 1.15f;

        /// <summary>Authored: the buttons the double-tap guard switches off for its window.</summary>
        public List<Button> listButtonControl = new();
        /// <summary>Authored: the popup wants the gold/gem bar while it is open.</summary>
        public bool enableGoldGemUI;
        /// <summary>Authored: fade-and-scale or instant.</summary>
        public PopupShowingType showingType;
        /// <summary>Authored, may be empty: a full-screen input blocker inside the popup.</summary>
        public GameObject? blockRayscast;
        /// <summary>Authored label of the popup; nothing reads it.</summary>
        public PopupName currentScreen;
        /// <summary>Authored, may be empty: the button the confirm key presses on the desktop (<see cref="PopupKeys"/>).</summary>
        public Button? keyMainButton;
        /// <summary>Authored, may be empty: the close or cancel button the cancel and back keys press.</summary>
        public Button? keyCloseButton;
        /// <summary>Opacity of the whole popup; added on creation when not authored.</summary>
        public CanvasGroup? _canvasGroup;
        [NonSerializedField] public TweenHandle tween;
        [NonSerializedField] public TweenHandle tween2;
        /// <summary>True during the double-tap window.</summary>
        [NonSerializedField] public bool OnClick;

        private bool _isShowing, _isClosing, _created;
        private Action? _endClickBlock, _restoreButtons, _fadeInDone, _fadeOutDone, _resumeCheck, _hideBlocker;

        public bool IsShowing { get => _isShowing; set => _isShowing = value; }
        public bool IsClosing { get => _isClosing; set => _isClosing = value; }
        public bool CanClick => !OnClick;
        public bool IsShow => _canvasGroup is not null && _canvasGroup.alpha == 1f && !_isClosing;
        public bool EnableGoldGemUI => enableGoldGemUI;
        /// <summary>Shown or fading in: what keeps the game paused.</summary>
        public bool IsOpen => IsShow || _isShowing;

        protected override void Awake() => EnsureCreated();

        /// <summary>The creation step, run once: the init hook, then the opacity group when none is authored.</summary>
        internal void EnsureCreated()
        {
            if (_created) return;
            _created = true;
            try { OnInitScreen(); }
            catch (Exception e) { Log.Exception(e, this); }
            if (_canvasGroup is null || _canvasGroup.IsDestroyed)
                _canvasGroup = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        }

        private CanvasGroup Group
        {
            get
            {
                if (_canvasGroup is null || _canvasGroup.IsDestroyed) EnsureCreated();
                if (_canvasGroup is null || _canvasGroup.IsDestroyed) _canvasGroup = gameObject.AddComponent<CanvasGroup>();
                return _canvasGroup;
            }
        }

        // ---- hooks -------------------------------------------------------------------------------

        public virtual void OnInitScreen() { }

        public virtual void OnShowScreen() => Show();

        public virtual void OnShowScreen(object arg) => Show();

        public virtual void OnShowScreen(object[] args) => Show();

        /// <summary>Closes the popup (fade or instant), then starts the double-tap window.</summary>
        public virtual void OnCloseScreen()
        {
            if (showingType == PopupShowingType.FadeInOut) FadeOut();
            else HideInstant();
            BlockMultyClick();
        }

        /// <summary>The button the confirm key presses now; a popup with several layouts picks among its shown buttons.</summary>
        public virtual Button? MainKeyButton() => PopupKeys.FirstShown(keyMainButton);

        /// <summary>The button the cancel and back keys press now.</summary>
        public virtual Button? CloseKeyButton() => PopupKeys.FirstShown(keyCloseButton);

        /// <summary>Where the arrows look for buttons now: the whole popup, or a card it shows over itself.</summary>
        public virtual Transform KeyRoot() => transform;

        // ---- guard and blocker ----------------------------------------------------------------------

        /// <summary>False for a tap in the double-tap window; otherwise takes the tap and starts the window.</summary>
        protected bool TakeClick()
        {
            if (OnClick) return false;
            BlockMultyClick();
            return true;
        }

        public const float ButtonRelockTime = 0.3f;

        /// <summary>A button that starts a change of scene is off for a moment, for a later showing of its popup.</summary>
        protected void Relock(Button? b)
        {
            if (b is null) return;
            b.interactable = false;
            Tweens.Delay(ButtonRelockTime, () => { if (!b.IsDestroyed) b.interactable = true; }, realTime: true).Bind(this);
        }

        /// <summary>Starts the double-tap window: the listed buttons are not interactable for 0.2 s of real time.</summary>
        public void BlockMultyClick()
        {
            OnClick = true;
            SetInteractableControlButton(false);
            _endClickBlock ??= () => OnClick = false;
            _restoreButtons ??= () => SetInteractableControlButton(true);
            Tweens.Delay(ClickBlockTime, _endClickBlock, realTime: true).Bind(this);
            Tweens.Delay(ClickBlockTime, _restoreButtons, realTime: true).Bind(this);
        }

        public void SetInteractableControlButton(bool valua)
        {
            for (int i = 0; i < listButtonControl.Count; i++)
            {
                var b = listButtonControl[i];
                if (b is not null && !b.IsDestroyed) b.interactable = valua;
            }
        }

        public void BlockRaycast(bool isActive)
        {
            if (blockRayscast is not null && !blockRayscast.IsDestroyed) blockRayscast.SetActive(isActive);
        }

        /// <summary>Shows the blocker and takes it away again after <paramref name="timeBlock"/> seconds of real time.</summary>
        public void BlockRaycast(float timeBlock)
        {
            if (blockRayscast is null || blockRayscast.IsDestroyed) return;
            blockRayscast.SetActive(true);
            _hideBlocker ??= () => BlockRaycast(false);
            Tweens.Delay(timeBlock, _hideBlocker, realTime: true).Bind(this);
        }

        /// <summary>Makes the popup invisible (scale and opacity zero) without deactivating it.</summary>
        public void OnDeActived()
        {
            transform.localScale = Vector3.Zero;
            Group.alpha = 0f;
        }

        /// <summary>The hidden state a freshly created popup starts in, before its first show.</summary>
        internal void StartHidden()
        {
            Group.alpha = 0f;
            gameObject.SetActive(false);
        }

        // ---- appearing and going away ----------------------------------------------------------------

        private void Show()
        {
            BlockMultyClick();
            BlockRaycast(false);
            if (showingType == PopupShowingType.NotFade) ShowInstant();
            else FadeIn();
        }

        private void ShowInstant()
        {
            gameObject.SetActive(true);
            transform.SetAsLastSibling();
            Group.alpha = 1f;
            _isShowing = false;
            transform.localScale = Vector3.One;
            if (enableGoldGemUI) AskGoldGemBar(true);
        }

        private void FadeIn()
        {
            if (_isShowing) return;
            _isShowing = true;
            _isClosing = false;
            gameObject.SetActive(true);
            transform.SetAsLastSibling();
            var group = Group;
            group.alpha = FadeStartAlpha;
            transform.localScale = new Vector3(FadeInStartScale);
            tween.Kill();
            tween2.Kill();
            _fadeInDone ??= () => { Group.alpha = 1f; _isShowing = false; };
            tween = Tweens.To(() => group.alpha, a => group.alpha = a, 1f, FadeInTime)
                .WithEase(Ease.InQuad).InRealTime().Bind(this).OnFinished(_fadeInDone);
            tween2 = transform.TweenScale(1f, FadeInTime).InRealTime();
            if (enableGoldGemUI) AskGoldGemBar(true);
        }

        private void FadeOut()
        {
            _isShowing = false;
            _isClosing = true;
            tween.Kill();
            tween2.Kill();
            var group = Group;
            group.alpha = FadeStartAlpha;
            tween2 = transform.TweenScale(FadeOutEndScale, PopOutTime).InRealTime();
            _fadeOutDone ??= () =>
            {
                transform.localScale = new Vector3(0, 1, 1);
                gameObject.SetActive(false);
                Group.alpha = 0f;
                ResumeCheck();
                _isClosing = false;
            };
            tween = Tweens.To(() => group.alpha, a => group.alpha = a, 0f, FadeOutTime)
                .WithEase(Ease.OutQuad).InRealTime().Bind(this).OnFinished(_fadeOutDone);
            if (enableGoldGemUI) AskGoldGemBar(false);
        }

        private void HideInstant()
        {
            _isClosing = false;
            transform.localScale = new Vector3(0, 1, 1);
            gameObject.SetActive(false);
            Group.alpha = 0f;
            _resumeCheck ??= ResumeCheck;
            Tweens.Delay(ResumeDelayAfterHide, _resumeCheck, realTime: true).Bind(this);
            if (enableGoldGemUI) AskGoldGemBar(false);
        }

        private static void ResumeCheck() => PopupManager.Instance?.CheckResumeGame();

        private static void AskGoldGemBar(bool show) => PopupManager.Instance?.ToggleGoldGemPanel(show);
    }
}
