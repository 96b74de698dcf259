using Kovra.Engine;

namespace Kovra
{
    /// <summary>
    /// The on-screen controls step back while the keyboard or a pad plays: they fade to a faint outline so the fight
    /// behind them shows (a boss in a corner of its arena), and come back at once when the screen is touched or
    /// clicked. They stay where they are and keep answering touches all the while.
    /// </summary>
    public class ControlsFade : MonoBehaviour
    {
        /// <summary>How faint the controls get while keys play.</summary>
        public const float FaintAlpha = 0.22f;
        /// <summary>Seconds of game-independent time the fade takes either way.</summary>
        public const float FadeTime = 0.35f;

        private CanvasGroup? _group;
        private bool _keys;

        /// <summary>Whether the keys (or a pad) play now, so the controls are faint.</summary>
        public bool KeysInUse => _keys;

        public float Alpha => _group?.alpha ?? 1f;

        protected override void Awake() => _group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

        protected override void Update()
        {
            var input = GameHost.Current.Input;
            if (input.PointerHeld || input.PointerDown) _keys = false;
            else if (KeysPlaying(input)) _keys = true;
            if (_group is null) return;
            float target = _keys ? FaintAlpha : 1f;
            float step = Time.unscaledDeltaTime / FadeTime * (1f - FaintAlpha);
            _group.alpha = _group.alpha < target ? MathF.Min(target, _group.alpha + step) : MathF.Max(target, _group.alpha - step);
        }

        /// <summary>A key or pad held with no touch on the screen (a touch on an on-screen button holds the pointer).</summary>
        private static bool KeysPlaying(VirtualInput input)
        {
            if (input.GetAxis("Horizontal") != 0) return true;
            foreach (var name in VirtualInput.StandardButtons)
                if (input.GetButton(name)) return true;
            return false;
        }
    }
}
