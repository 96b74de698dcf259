/*
 * Drives a skill button's cooldown display and decides when the button accepts presses again.
 * MainStats supplies the cooldown length, a press starts one coroutine that lowers the timer step
 * by step, and its last step sets the button's CanClick back to true. A reset or disabling the
 * object ends the count early and frees the button at once. Handlers are attached in Awake and
 * Start and detached only in OnDestroy, so a disabled overlay still answers the static events.
 */
using System.Collections;
using System.Globalization;
using Kovra.Defines;
using Kovra.Engine;

namespace Kovra.Player
{
    /// <summary>
    /// The cooldown overlay of a skill button: a radial fill and the seconds left, counted down on game time in
    /// steps of 0.05 s after each accepted press, and the button freed when it runs out. While the hero is
    /// invisible the invisibility button counts the invisibility down instead; its cooldown runs all along.
    /// Static events reset every overlay (the hero's start in a scene), lock them (inverted controls) or take
    /// control away (stage-flow popups).
    /// </summary>
    public class SkillButtonDelay : MonoBehaviour
    {
        public const float Step = 0.05f;

        public ButtonSkill? btn;
        public SkillType defaulType;
        public Image? delayImage;
        public Text? coolDownTxt;
        /// <summary>Optional: shown while skills are locked.</summary>
        public Image? LockImage;

        public static event Action? onResetSkill;
        public static event Action<bool>? OnLockSkill;
        public static event Action<bool>? OnCanControl;

        public SkillType SkillType { get; private set; }
        [NonSerializedField] public float delay;
        /// <summary>
        /// Full length of the invisibility, set only for Intonjutsu; at 0 the overlay shows the
        /// plain cooldown.
        /// </summary>
        [NonSerializedField] public float skillInvTime;
        [NonSerializedField] public float skillTimer;
        [NonSerializedField] public float timer;
        public bool paused;

        /// <summary>
        /// Non-null means counting, so each path that ends the countdown must set it back to null.
        /// </summary>
        private Routine? _countdown;
        /// <summary>
        /// Each delegate is kept when it is subscribed; one still null in OnDestroy was never
        /// attached, as when the object is destroyed before Start.
        /// </summary>
        private Action? _setup, _reset, _click;
        private Action<bool>? _lock, _control;

        static SkillButtonDelay()
        {
            // Static events outlive the objects that subscribed, so a new host starts with empty
            // lists and does not call handlers of an earlier one.
            GameHost.OnHostCreated(_ => { onResetSkill = null; OnLockSkill = null; OnCanControl = null; });
        }

        public static void RaiseResetSkill() => onResetSkill?.Invoke();
        public static void RaiseLockSkill(bool isLock) => OnLockSkill?.Invoke(isLock);
        public static void RaiseCanControl(bool canControl) => OnCanControl?.Invoke(canControl);

        /// <summary>Whether a countdown is running.</summary>
        public bool IsCounting => _countdown is not null;

        protected override void Awake()
        {
            SkillType = defaulType;
            MainStats.OnInitComplete += _setup ??= SetupDelay;
            coolDownTxt?.gameObject.SetActive(false);
            LockImage?.gameObject.SetActive(false);
            if (btn is not null) btn.OnButtonClick.Add(_click ??= OnBtnClick);
        }

        protected override void Start()
        {
            onResetSkill += _reset ??= ResetSkill;
            OnCanControl += _control ??= CanControl;
            OnLockSkill += _lock ??= LockSkill;
        }

        protected override void OnDestroy()
        {
            if (_setup is not null) MainStats.OnInitComplete -= _setup;
            if (_reset is not null) onResetSkill -= _reset;
            if (_control is not null) OnCanControl -= _control;
            if (_lock is not null) OnLockSkill -= _lock;
            if (btn is not null && _click is not null) btn.OnButtonClick.Remove(_click);
        }

        public void SetupDelay()
        {
            // Fallback stats serve until MainStats exists; a skill missing from the table leaves
            // delay as it was.
            var stats = MainStats.Instance?.Stats ?? Player.FallbackStats;
            if (stats.DictSkillDelay.TryGetValue(SkillType, out var d)) delay = d;
            if (SkillType == SkillType.Intonjutsu) skillInvTime = stats.TimeInvi;
        }

        protected override void OnEnable()
        {
            // Refreshes only from real stats, so enabling early does not overwrite delay with
            // fallback values.
            var stats = MainStats.Instance?.Stats;
            if (stats is not null && stats.DictSkillDelay.ContainsKey(SkillType)) SetupDelay();
        }

        protected override void OnDisable()
        {
            // The countdown does not resume on enabling, so the button is freed here; otherwise
            // nothing would be left to free it.
            StopCountdown();
            if (btn is not null) btn.CanClick = true;
            ShowIdle();
        }

        /// <summary>An accepted press: the overlay fills and the countdown starts.</summary>
        public void OnBtnClick()
        {
            if (delay <= 0) SetupDelay();
            SetFill(1f);
            skillTimer = skillInvTime;
            timer = delay;
            coolDownTxt?.gameObject.SetActive(true);
            ShowSeconds(timer);
            // A second press replaces the running countdown; two at once would lower the timer
            // twice per step.
            StopCountdown();
            if (gameObject.activeInHierarchy) _countdown = StartCoroutine(Countdown());
        }

        private IEnumerator Countdown()
        {
            // The first step is waited for before it is subtracted. With a delay of 0 the wait is
            // skipped and the first pass ends the countdown at -0.05.
            if (timer > 0 && !paused) yield return new WaitForSeconds(Step);
            while (true)
            {
                timer -= Step;
                var hero = Player.Instance;
                // Both timers fall here, but only the invisibility is drawn: with skillInvTime 4
                // and skillTimer 3 the fill is 0.75. Once the hero is visible, the display
                // switches to the cooldown, for example 6 of 10 seconds as 0.6.
                if (hero is not null && !hero.IsDead() && hero.IsInvi && SkillType == SkillType.Intonjutsu && skillInvTime > 0)
                {
                    skillTimer -= Step;
                    ShowSeconds(skillTimer);
                    SetFill(skillTimer / skillInvTime);
                }
                else
                {
                    ShowSeconds(timer);
                    SetFill(delay > 0 ? timer / delay : 0);
                }
                if (timer <= 0)
                {
                    if (!paused)
                    {
                        if (btn is not null) btn.CanClick = true;
                        ShowIdle();
                    }
                    _countdown = null;
                    yield break;
                }
                // Pausing ends the routine after this step, with the timer kept and the button not
                // freed.
                if (paused) { _countdown = null; yield break; }
                yield return new WaitForSeconds(Step);
            }
        }

        public void ResetSkill()
        {
            timer = 0;
            if (btn is not null) btn.CanClick = true;
            ShowIdle();
            StopCountdown();
        }

        public void CanControl(bool canControl) { if (btn is not null) btn.CanControl = canControl; }

        public void LockSkill(bool isLock)
        {
            // Only a button with a lock image takes part in locking; the others keep their
            // CanControl.
            if (LockImage is null) return;
            LockImage.gameObject.SetActive(isLock);
            if (btn is not null) btn.CanControl = !isLock;
        }

        public void UpdateSkill(SkillType type) => SkillType = type;

        private void StopCountdown()
        {
            if (_countdown is not null) StopCoroutine(_countdown);
            _countdown = null;
        }

        private void ShowIdle()
        {
            coolDownTxt?.gameObject.SetActive(false);
            SetFill(0);
        }

        private void SetFill(float f) { if (delayImage is not null && !delayImage.IsDestroyed) delayImage.fillAmount = f; }

        private void ShowSeconds(float seconds)
        {
            // The last step can take the timer below zero, so it is clamped; the format rounds to
            // whole seconds, 1.4 showing as 1.
            if (coolDownTxt is not null && !coolDownTxt.IsDestroyed)
                coolDownTxt.text = MathF.Max(0, seconds).ToString("0", CultureInfo.InvariantCulture);
        }
    }
}
