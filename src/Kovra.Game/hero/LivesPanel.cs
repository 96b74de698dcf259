using System.Globalization;
using Kovra.Engine;

namespace Kovra.Player
{
    /// <summary>The lives counter: set for each stage run and lowered by every rebirth (never below 1 in the first stages, where a death costs nothing).</summary>
    public class LivesPanel : MonoBehaviour
    {
        public Text? behindTxt;

        private Action<int>? _update;

        /// <summary>Until a stage run sets it, the counter shows the lives a run starts with.</summary>
        protected override void Start() { if (Shown.Length == 0) ResetLives(); }

        protected override void OnEnable() => MainStats.OnPlayerRebirth += _update ??= UpdateTxt;
        protected override void OnDisable() { if (_update is not null) MainStats.OnPlayerRebirth -= _update; }

        public void UpdateTxt(int numberLive)
        {
            // only where deaths are free does the counter stop at one; elsewhere it shows the lives left, none at the end
            if (MainStats.FreeStage()) numberLive = Math.Max(1, numberLive);
            Show(numberLive);
        }

        public void ResetLives() => Show(MainStats.Lives);

        public string Shown => behindTxt?.text ?? "";

        private void Show(int lives)
        {
            if (behindTxt is not null && !behindTxt.IsDestroyed) behindTxt.text = lives.ToString(CultureInfo.InvariantCulture);
        }
    }
}
