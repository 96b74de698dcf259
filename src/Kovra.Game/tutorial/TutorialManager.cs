using Kovra.Defines;
using Kovra.Engine;

namespace Kovra.Defines
{
    /// <summary>The step names the game asks for most; a step is requested by the member's name as text.</summary>
    public enum TutorialStepEnum
    {
        None = 0, Prepare = 1, AnswearNPC1 = 2, AnswearNPC2 = 3, AnswearNPC3 = 4, AnswearNPC4 = 5, AnswearNPC5 = 6,
        Invi = 7, Waiting = 8, AnswearNPC6 = 9, MeleAttack = 10, Waiting2 = 11, BackMainVillage = 12, Prepare2 = 13,
        GoOutMap = 14, SelectAnswear = 15, SelectAccept = 16, SelectArea = 17, SelectMap = 18, SelectAnswear2 = 19,
        Waiting3 = 20, StartTut3 = 21, SelectSkill = 22, SelectUpdate = 23, Waiting4 = 24, NextMap = 25,
    }
}

namespace Kovra.Utils
{
    /// <summary>Whether the tutorial's tap-blocker currently covers the screen.</summary>
    public enum TutorialBlockTapState
    {
        Shown = 0,
        Hidden = 1,
    }

    /// <summary>A text lookup the runner can be given.</summary>
    public delegate string LocalizedFunc(string key);

    /// <summary>A scene's own tutorial hook; the runner only remembers the one registered last.</summary>
    public abstract class TutorialInScene : MonoBehaviour
    {
        protected override void Awake() => TutorialManager.Instance?.RegisterTutorialInScene(this);

        protected override void OnDestroy()
        {
            if (TutorialManager.IsInstanceValid) TutorialManager.Instance?.UnRegisterTutorialInScene(this);
        }

        public abstract void ExcuteWhenBeginStartScene();
        public abstract void ExcuteWhenFinishLoadScene();
    }

    /// <summary>
    /// The step runner: puts one step at a time over whatever scene runs. A step change hides the step on screen,
    /// looks the requested one up by name, puts the tap blocker up when the step asks for it and shows the step's
    /// presentations. Every presentation completes within its call, so a whole change runs inside
    /// <see cref="ShowStep"/>. While a step is ready its control's keys (and its own button) run its action, and the
    /// back key its back action when it has one; the keys it takes in a frame reach no popup in that frame.
    /// </summary>
    public class TutorialManager : ManualSingletonMono<TutorialManager>
    {
        public TutorialOverlay? Overlay;
        public TutorialHand? Hand;
        public TutorialBlockTap? blockTab;
        public string NoneStepTypeKey = "None";
        public string NoneBigStepTypeKey = "None";
        public List<TutorialStep> ListSteps = new();

        public event Action<string>? OnFinishBigStep;
        public event Action<string>? OnFinishStep;

        private TutorialInScene? _inScene;
        private LocalizedFunc? _localized;
        private int _keysTakenFrame = -1;

        [NonSerializedField] public TutorialStep? CurrentStep;

        /// <summary>The name of the step on screen, none while no step is current.</summary>
        public string? CurrentStepName => CurrentStep?.Step;

        /// <summary>The blocker's state (hidden when there is no blocker).</summary>
        public TutorialBlockTapState blockTapState
        {
            get => blockTab is { IsDestroyed: false } b ? b.State : TutorialBlockTapState.Hidden;
            set { if (blockTab is { IsDestroyed: false } b) { if (value == TutorialBlockTapState.Shown) b.Show(0); else b.Hide(); } }
        }

        protected override void Awake()
        {
            base.Awake();
            if (Instance != this) return;
            Overlay?.Hide(true);
            Hand?.HideNow();
        }

        // ---- step changes --------------------------------------------------------------------------------

        public void ShowStep(string stepType) => Change(stepType, null);

        public void ShowStepAfterWait(string stepType, float waitingTime) => Change(stepType, waitingTime);

        private void Change(string? stepType, float? wait)
        {
            string oldBig = NoneBigStepTypeKey;
            if (CurrentStep is { IsDestroyed: false } old)
            {
                oldBig = old.BigStep;
                if (!Guard(old.Hide)) return;
                Raise(OnFinishStep, old.Step);
            }
            var next = GetStep(stepType ?? "");
            CurrentStep = null;
            if (next is null)
            {
                // A name no step bears ends the sequence; say so, since play may be waiting on it.
                if (!string.IsNullOrEmpty(stepType) && stepType != NoneStepTypeKey)
                {
                    Log.Warning("No tutorial step named " + stepType);
                    if (wait is null) ResumeIfNoPopup();
                }
                if (oldBig != NoneBigStepTypeKey) Raise(OnFinishBigStep, oldBig);
                return;
            }
            if (oldBig != NoneBigStepTypeKey && next.BigStep != oldBig) Raise(OnFinishBigStep, oldBig);
            CurrentStep = next;
            if (next.blockRaycas) blockTab?.Show(0);
            if (wait is null)
            {
                var popups = PopupManager.Instance;
                if (popups is not null && popups.IsPopupShowing(PopupName.Pack)) popups.OnCloseScreen(PopupName.Pack);
                Guard(next.Show);
            }
            else Guard(() => next.ShowAfterWait(wait.Value));
        }

        private bool Guard(Action a)
        {
            try { a(); return true; }
            catch (Exception e) { Log.Exception(e, this); return false; }
        }

        private void Raise(Action<string>? e, string name)
        {
            if (e is null) return;
            foreach (var d in e.GetInvocationList())
            {
                try { ((Action<string>)d)(name); } catch (Exception ex) { Log.Exception(ex, this); }
            }
        }

        public void HideStep()
        {
            if (CurrentStep is { IsDestroyed: false } s) Guard(s.Hide);
        }

        public TutorialStep? GetStep(string stepType)
        {
            foreach (var s in ListSteps)
                if (s is not null && string.Equals(s.Step, stepType, StringComparison.Ordinal)) return s;
            return null;
        }

        /// <summary>Moves the step on screen to its successor; nothing while no step is shown or it has none.</summary>
        public void ShowNextStep()
        {
            if (CurrentStep is { IsDestroyed: false } s && !string.IsNullOrEmpty(s.NextStep) && GetStep(s.NextStep) is not null) ShowStep(s.NextStep);
        }

        // ---- blocker and play ----------------------------------------------------------------------------

        public bool IsShowingTutorial() => blockTab is { IsDestroyed: false } b && b.OnShowing();

        /// <summary>Whether the popups must leave this frame's keys alone: a blocking step is up, or a step took them.</summary>
        public bool HoldsKeys => IsShowingTutorial() || _keysTakenFrame == Time.frameCount;

        /// <summary>On return from the background: play resumes unless a blocking step or a popup is on screen.</summary>
        public void CheckResumeGame()
        {
            if (blockTapState == TutorialBlockTapState.Shown) return;
            ResumeIfNoPopup();
        }

        /// <summary>Resumes play only while no popup is shown: a lesson ending under a popup leaves the popup in charge.</summary>
        public static void ResumeIfNoPopup()
        {
            if (PopupManager.Instance is { } popups && popups.AnyPopupOpen()) return;
            GameConfig.Instance?.PauseGame(false);
        }

        public void HideBlockTab() => blockTab?.Hide();

        // ---- hooks ----------------------------------------------------------------------------------------

        public void RegisterTutorialInScene(TutorialInScene linker) => _inScene = linker;

        public void UnRegisterTutorialInScene(TutorialInScene linker)
        {
            if (_inScene == linker) _inScene = null;
        }

        public TutorialInScene? CurrentTutorialInScene() => _inScene;

        public void RegisterLocalizedFunc(LocalizedFunc func) => _localized = func;

        public string? ExcuteLocalized(string key) => _localized?.Invoke(key);

        public void Destroy() => DestroyImmediate(gameObject);

        public void Reset()
        {
            OnFinishBigStep = null;
            OnFinishStep = null;
        }

        // ---- the step's keys --------------------------------------------------------------------------------

        protected override void Update()
        {
            if (Instance != this) return;
            var step = CurrentStep;
            // the key that brought the step up (a dialogue's last Enter) does not also press it
            if (step is null || step.IsDestroyed || !step.IsReady || !step.IsOnScreen || step.ShownFrame == Time.frameCount) return;
            var input = GameHost.Current.Input;
            if (step.TapInHole && input.PointerDown && UIFocusMaskController.Instance?.HoleRect is { } hole
                && hole.Contains(GameHost.Current.GetModule<UIModule>().WindowToReference(input.PointerPosition)))
            {
                step.Press();
                return;
            }
            foreach (var key in step.Keys)
            {
                if (!input.GetButtonDown(key)) continue;
                _keysTakenFrame = Time.frameCount;
                step.PressControl();
                return;
            }
            if (step.BackAction is not null && (input.BackDown || input.GetButtonDown(Kovra.PopupKeys.CancelButton)))
            {
                _keysTakenFrame = Time.frameCount;
                step.PressBack();
            }
        }
    }
}
