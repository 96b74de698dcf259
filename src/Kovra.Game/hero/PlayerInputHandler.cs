using Kovra.Engine;

namespace Kovra.Player
{
    /// <summary>The control schemes of the stage screen.</summary>
    public enum InputType
    {
        None = 0,
        Button = 1,
        Joystick = 2,
    }

    /// <summary>
    /// Turns the virtual buttons "Jump", "Skill1" (throw), "Skill2" (invisibility), "Skill3" (dash slash) and the
    /// axis "Horizontal" (or the on-screen joystick) into the flags the hero's states read and consume: a short jump
    /// buffer, a held throw that repeats, nothing at all while paused or once control is taken away.
    /// </summary>
    public class PlayerInputHandler : MonoBehaviour
    {
        public Microsoft.Xna.Framework.Vector2 RawMovementInput { get; set; }
        public int NormInputX { get; set; }
        public bool JumpInput { get; set; }
        public bool JumpInputHold { get; set; }
        public bool InviSkill { get; set; }
        public bool MeleAttack { get; set; }
        public bool RangeAttack { get; set; }
        public bool RangeAttackHold { get; set; }
        public bool CanControl { get; set; } = true;
        public float inputHoldTime = 0.2f;
        public float jumpInputStartTime = float.NegativeInfinity;
        public float attackStartTime = float.NegativeInfinity;
        public FixedJoystick? fixedJoystick;

        /// <summary>The scheme in use; button mode reads the axis, joystick mode the on-screen stick.</summary>
        public InputType inputType = InputType.Button;

        private Player? _player;
        private bool _wasHalted;

        /// <summary>The base throw interval of the authored stats.</summary>
        public float inputHoldTimeAttack => MainStats.Instance?.RawStats.AttackSpeed ?? Player.FallbackAttackSpeed;

        protected override void Awake()
        {
            CanControl = true;
            _player = GetComponent<Player>();
            ApplyStoredScheme();
        }

        /// <summary>
        /// The control scheme of the settings record: the joystick shows the stage screen's fixed stick and hides the
        /// movement buttons, the buttons (or no choice) the reverse.
        /// </summary>
        public void ApplyStoredScheme()
        {
            var hud = UIManager.Instance;
            fixedJoystick = hud?.fixedJoystickInput ?? fixedJoystick;
            var stored = Kovra.PlayerDatas.PlayerData.Instance is not null ? Kovra.PlayerDatas.PlayerData.PlayerSettings?.InputType : null;
            // a joystick scheme on a screen without the stick would leave the hero without controls: buttons then
            inputType = stored == global::GameDefine.InputType.Joystick && fixedJoystick is not null ? InputType.Joystick : InputType.Button;
            if (hud is null) return;
            bool joystick = inputType == InputType.Joystick;
            hud.ToggleButtonInput(!joystick);
            hud.ToggleFixedJoystickInput(joystick);
        }

        protected override void OnApplicationFocus(bool focused)
        {
            RangeAttackHold = false;
            JumpInputHold = false;
            NormInputX = 0;
        }

        /// <summary>Reads the controls for this frame; the hero calls it before its state's logic.</summary>
        public void ReadInput()
        {
            var input = GameHost.Current.Input;
            if ((GameConfig.Instance?.isPause ?? false) || !CanControl)
            {
                // The hero stands while play waits, but the keys are the player's: what is still held when play
                // goes on acts as held (the device's own state is never written here).
                NormInputX = 0;
                _wasHalted = true;
                return;
            }
            float now = Time.time;
            if (_wasHalted)
            {
                // Back from a lesson, a dialogue, a popup or a respawn: a jump or throw key held through it holds.
                _wasHalted = false;
                JumpInputHold = input.GetButton("Jump");
                if (input.GetButton("Skill1") && !RangeAttackHold) { RangeAttackHold = true; attackStartTime = now; }
                else if (!input.GetButton("Skill1")) RangeAttackHold = false;
            }
            if (now >= jumpInputStartTime + inputHoldTime) JumpInput = false;
            CheckRangeAttackHoldTime();

            NormInputX = 0;
            if (inputType == InputType.Joystick && fixedJoystick is not null)
            {
                float h = fixedJoystick.Horizontal;
                NormInputX = h > 0 ? 1 : h < 0 ? -1 : 0;
            }
            else NormInputX = (int)input.GetAxis("Horizontal");

            if (input.GetButtonUp("Jump")) JumpInputHold = false;
            if (input.GetButtonUp("Skill1")) RangeAttackHold = false;

            if (_player?.Core?._combat is { CanUseSkill: false }) return;

            if (Pressed(input, "Jump")) OnJumpInput();
            if (Pressed(input, "Skill1")) OnRangeAttackInput();
            if (Pressed(input, "Skill2")) InviSkill = true;
            if (Pressed(input, "Skill3")) MeleAttack = true;
        }

        /// <summary>
        /// Asked before a press is acted on: the heads-up display answers for its on-screen buttons (cooldown locks,
        /// hidden or uncontrollable buttons); without a display every press counts.
        /// </summary>
        public static Func<string, bool>? PressGate;

        static PlayerInputHandler() { GameHost.OnHostCreated(_ => PressGate = null); }

        private static bool Pressed(VirtualInput input, string button) =>
            input.GetButtonDown(button) && (PressGate is not { } gate || gate(button));

        public void OnJumpInput() { JumpInput = true; JumpInputHold = true; jumpInputStartTime = Time.time; }
        public void OnRangeAttackInput() { RangeAttack = true; RangeAttackHold = true; attackStartTime = Time.time; }
        public void OnInviInput() { InviSkill = true; RangeAttack = false; }
        public void OnMeleAttackInput() { MeleAttack = true; RangeAttack = false; }

        public void UseJumpInput() => JumpInput = false;
        public void UseMeleAttack() => MeleAttack = false;
        public void UseRangeAttack() => RangeAttack = false;

        /// <summary>Clears what the invisibility, dead and end-gate states clear on entry.</summary>
        public void UseInviSkillInput()
        {
            InviSkill = false;
            RangeAttack = false;
            RangeAttackHold = false;
            JumpInput = false;
            JumpInputHold = false;
        }

        public void ResetAbility() { JumpInput = true; InviSkill = true; }

        public void CheckJumpInputHoldTime()
        {
            if (Time.time >= jumpInputStartTime + inputHoldTime) JumpInput = false;
        }

        public void CheckRangeAttackHoldTime()
        {
            if (RangeAttackHold && Time.time >= attackStartTime + inputHoldTimeAttack) RangeAttack = true;
        }
    }
}
