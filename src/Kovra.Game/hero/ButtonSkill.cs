using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>
    /// An on-screen control of the hero: pressing it holds the named virtual button ("Jump", "Skill1".."Skill3")
    /// that the input handler reads. A skill with a cooldown locks its button on each accepted press until its
    /// cooldown overlay frees it; a button without control ignores presses but still lets go on release. The key
    /// of the same button on a keyboard or pad goes through the same rules (<see cref="AcceptPress"/>), and the
    /// button shows itself pressed while either holds it.
    /// </summary>
    public class ButtonSkill : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
    {
        /// <summary>Authored: the button locks itself on a press until its cooldown releases it.</summary>
        public bool hasDelayTime;
        /// <summary>Authored: the highlight tutorials and reward flights start.</summary>
        public BlinkEffect? effect;
        /// <summary>Authored: the name of the virtual button it drives.</summary>
        public string Name = "";
        /// <summary>Authored: the face that darkens while held.</summary>
        public Graphic? face;
        /// <summary>Authored: listeners of an accepted press (the cooldown overlay).</summary>
        public readonly List<Action> OnButtonClick = new();

        public bool CanClick { get; set; } = true;
        public bool CanControl { get; set; } = true;

        /// <summary>Frees (false) or locks (true) every skill button at once.</summary>
        public static event Action<bool>? DisableButton;

        public static readonly Color PressedTint = new(190, 190, 200);

        private bool _pointerHeld;
        private bool _pointerPressPending;
        private Action<bool>? _disable;
        private Color _faceColor = Color.White;
        private bool _faceShownPressed;

        static ButtonSkill() { GameHost.OnHostCreated(_ => DisableButton = null); }

        public static void RaiseDisableButton(bool disable) => DisableButton?.Invoke(disable);

        protected override void Start()
        {
            DisableButton += _disable ??= DisableButtonClick;
            if (face is not null) _faceColor = face.color;
        }

        protected override void OnDestroy()
        {
            if (_disable is not null) DisableButton -= _disable;
        }

        protected override void OnDisable()
        {
            if (_pointerHeld) SetUpState();
            ShowPressed(false);
        }

        protected override void Update()
        {
            if (string.IsNullOrEmpty(Name)) return;
            ShowPressed(GameHost.Current.Input.GetButton(Name));
        }

        private void ShowPressed(bool pressed)
        {
            if (face is null || face.IsDestroyed || pressed == _faceShownPressed) return;
            _faceShownPressed = pressed;
            face.color = pressed ? new Color(_faceColor.ToVector4() * PressedTint.ToVector4()) : _faceColor;
        }

        // ---- pointer -------------------------------------------------------------------------------

        public void OnPointerDown(PointerEventData e) => SetDownState();
        public void OnPointerUp(PointerEventData e) => SetUpState();
        public void OnPointerExit(PointerEventData e) { if (_pointerHeld) SetUpState(); }

        /// <summary>A finger on the button.</summary>
        public void SetDownState()
        {
            if (!TryPress()) return;
            _pointerHeld = true;
            _pointerPressPending = true;
            GameHost.Current.Input.SetScreenButton(Name, true);
        }

        public void SetUpState()
        {
            _pointerHeld = false;
            if (!string.IsNullOrEmpty(Name)) GameHost.Current.Input.SetScreenButton(Name, false);
        }

        public void SetAxisPositiveState() => GameHost.Current.Input.SetScreenAxis(Name, 1);
        public void SetAxisNeutralState() => GameHost.Current.Input.SetScreenAxis(Name, 0);
        public void SetAxisNegativeState() => GameHost.Current.Input.SetScreenAxis(Name, -1);

        /// <summary>
        /// The input handler asks before acting on a press of the virtual button: a press this button made itself
        /// has passed the rules already; a key press passes them now.
        /// </summary>
        public bool AcceptPress()
        {
            if (_pointerPressPending) { _pointerPressPending = false; return true; }
            return gameObject.activeInHierarchy && TryPress();
        }

        /// <summary>The rules of a press: control, the cooldown lock, then the listeners.</summary>
        private bool TryPress()
        {
            if (!CanControl) return false;
            if (effect is not null && effect.gameObject.activeSelf) effect.gameObject.SetActive(false);
            if (hasDelayTime)
            {
                if (!CanClick) return false;
                CanClick = false;
            }
            RaiseClick();
            return true;
        }

        /// <summary>A press in code (tutorial steps): the listeners run, the virtual button is not touched.</summary>
        public void Action()
        {
            StopEffect();
            if (!CanClick) return;
            CanClick = false;
            RaiseClick();
        }

        private void RaiseClick()
        {
            foreach (var listener in OnButtonClick.ToArray())
            {
                try { listener(); } catch (Exception ex) { Log.Exception(ex, this); }
            }
        }

        // ---- highlight ------------------------------------------------------------------------------

        public void StartEffect()
        {
            gameObject.SetActive(true);
            if (effect is null) return;
            effect.gameObject.SetActive(true);
            effect.StarEffect(true);
        }

        public void StopEffect() { if (effect is not null) effect.gameObject.SetActive(false); }

        public void ToggleBlinkEffect(bool enable)
        {
            if (enable)
            {
                gameObject.SetActive(true);
                if (effect is null) return;
                effect.gameObject.SetActive(true);
                effect.StartBlink(true);
            }
            else if (effect is not null)
            {
                effect.gameObject.SetActive(false);
                effect.StopBlink();
            }
        }

        public void DisableButtonClick(bool disable) => CanClick = !disable;
    }
}
