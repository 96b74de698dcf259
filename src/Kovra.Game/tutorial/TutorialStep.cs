using Kovra.Engine;

namespace Kovra.Utils
{
    /// <summary>
    /// One step: its piece on screen (instruction card, own button), its presentations, and what pressing its
    /// control does. The control is pressed by a tap on it (taps inside the focus hole reach it), by one of its keys,
    /// or by the step's own button; by default that moves on to <see cref="NextStep"/>.
    /// </summary>
    public class TutorialStep : MonoBehaviour
    {
        public string Step = "None";
        public string BigStep = "None";
        public string NextStep = "None";
        public bool blockRaycas;
        /// <summary>The step's own piece: shown with the step, hidden with it.</summary>
        public GameObject? Piece;
        public List<TutorialStepSetting> ListSettings = new();
        /// <summary>Virtual buttons that press the step's control while it is ready.</summary>
        public List<string> Keys = new();
        /// <summary>A tap inside the focus hole presses the step (a hole over something that is not a button).</summary>
        public bool TapInHole;
        /// <summary>The step's own button on its piece, when it has one.</summary>
        public Button? OwnButton;
        /// <summary>Finds the live control the step points at, when that is a button of another screen.</summary>
        [NonSerializedField] public Func<Button?>? Control;
        /// <summary>The scripted action the control runs; none moves on to the next step.</summary>
        [NonSerializedField] public Action? Action;
        /// <summary>What the back key (Esc, gamepad B) runs while the step is ready; none leaves the key unanswered.</summary>
        [NonSerializedField] public Action? BackAction;

        public event Action? OnShowing, OnShown, OnHiding, OnHidden, OnSkip;

        [NonSerializedField] public TutorialManager? Manager;
        private bool _ready;
        private bool _onScreen;
        private Button? _watched;
        private Action? _pressed;
        private int _pressedFrame = -1;

        public bool IsReady { get => _ready; set => _ready = value; }
        /// <summary>The frame the step last came on screen.</summary>
        public int ShownFrame { get; private set; } = -1;
        /// <summary>Between its show and its hide.</summary>
        public bool IsOnScreen => _onScreen;

        protected override void Awake()
        {
            OwnButton?.onClick.AddListener(_pressed ??= Press);
        }

        public void Show()
        {
            Begin();
            foreach (var s in ListSettings) s?.Show();
            Raise(OnShown);
            IsReady = true;
        }

        public void ShowAfterWait(float timeWait)
        {
            Begin();
            if (ListSettings.Count > 0)
                Tweens.Delay(Math.Max(0, timeWait), () => { if (_onScreen) foreach (var s in ListSettings) s?.Show(); }, realTime: true).Bind(this);
            Raise(OnShown);
            IsReady = true;
        }

        private void Begin()
        {
            IsReady = false;
            Raise(OnShowing);
            _onScreen = true;
            ShownFrame = Time.frameCount;
            Piece?.SetActive(true);
            Watch(Control?.Invoke());
        }

        public void Hide()
        {
            Raise(OnHiding);
            foreach (var s in ListSettings) s?.Hide();
            Piece?.SetActive(false);
            _onScreen = false;
            Watch(null);
            Raise(OnHidden);
            (Manager ?? TutorialManager.Instance)?.HideBlockTab();
        }

        private void Watch(Button? button)
        {
            if (_watched is { IsDestroyed: false } old && _pressed is not null) old.onClick.RemoveListener(_pressed);
            _watched = button;
            if (button is not null) button.onClick.AddListener(_pressed ??= Press);
        }

        public void Next()
        {
            if (!IsReady) return;
            (Manager ?? TutorialManager.Instance)?.ShowStep(NextStep);
        }

        public void Skip() => Raise(OnSkip);

        public void Setup() { }

        /// <summary>A key of the step: its watched control is clicked as a finger would, else the step is pressed.</summary>
        public void PressControl()
        {
            if (_watched is { IsDestroyed: false } b && b.isActiveAndEnabled && b.IsInteractable()) b.Click();
            else Press();
        }

        /// <summary>The step's control was pressed: its action, once a frame, only while the step is ready on screen.</summary>
        public void Press()
        {
            if (!IsReady || !_onScreen || _pressedFrame == Time.frameCount) return;
            _pressedFrame = Time.frameCount;
            if (Action is null) { Next(); return; }
            try { Action(); } catch (Exception e) { Log.Exception(e, this); }
        }

        /// <summary>The back key while the step is ready on screen: its back action, once a frame.</summary>
        public void PressBack()
        {
            if (BackAction is null || !IsReady || !_onScreen || _pressedFrame == Time.frameCount) return;
            _pressedFrame = Time.frameCount;
            try { BackAction(); } catch (Exception e) { Log.Exception(e, this); }
        }

        private void Raise(Action? e)
        {
            try { e?.Invoke(); } catch (Exception ex) { Log.Exception(ex, this); }
        }
    }

    /// <summary>The full-screen catcher of every touch outside the focus hole.</summary>
    public class TutorialBlockTap : MonoBehaviour
    {
        public GameObject? _imgBlockTap;
        [NonSerializedField] public TutorialBlockTapState _state = TutorialBlockTapState.Hidden;
        private TweenHandle _timer;

        public TutorialBlockTapState State => _state;

        protected override void Awake() => Hide();

        public void Show(float duration) => ShowAsync(duration);

        public void ShowAsync(float duration)
        {
            if (_state == TutorialBlockTapState.Shown) return;
            _imgBlockTap?.SetActive(true);
            _state = TutorialBlockTapState.Shown;
            if (!(duration > 0)) return;
            // whole seconds only: half a second hides again at once
            float wait = MathF.Truncate(duration);
            if (wait <= 0) { Hide(); return; }
            _timer = Tweens.Delay(wait, Hide, realTime: true).Bind(this);
        }

        public void Hide()
        {
            _timer.Kill();
            _imgBlockTap?.SetActive(false);
            _state = TutorialBlockTapState.Hidden;
        }

        public bool OnShowing() => _state == TutorialBlockTapState.Shown;
    }

    /// <summary>A presentation of a step; both operations complete within the call.</summary>
    public abstract class TutorialStepSetting : MonoBehaviour
    {
        public abstract void Show();
        public abstract void Hide();
    }
}
