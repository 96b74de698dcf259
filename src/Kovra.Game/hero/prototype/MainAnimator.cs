using Kovra.Engine;

namespace Kovra.Player.Prototype
{
    /// <summary>
    /// The early controller's sprite animator: keeps the state it shows, the floats it was given and how often each
    /// trigger fired. A trigger switches to the state of the same name; "velocityX" picks "Run" or "Idle" while
    /// one of those two is showing.
    /// </summary>
    public class MainAnimator : MonoBehaviour
    {
        public const string Idle = "Idle", Run = "Run";

        private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
        private readonly Dictionary<string, int> _triggers = new(StringComparer.Ordinal);

        public string CurrentState { get; private set; } = Idle;

        public void PlayAnim(string state) => CurrentState = state;

        public void SetFloat(string name, float value)
        {
            _floats[name] = value;
            if (name == "velocityX" && CurrentState is Idle or Run) CurrentState = value > 0 ? Run : Idle;
        }

        public void SetTrigger(string name)
        {
            _triggers[name] = TriggerCount(name) + 1;
            CurrentState = name;
        }

        public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
        public int TriggerCount(string name) => _triggers.TryGetValue(name, out var n) ? n : 0;
    }
}
