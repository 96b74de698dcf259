using Kovra.Engine;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>
    /// The in-stage heads-up display. For now: its start-up and the full-screen input blocker that keeps touches
    /// from the controls; the display modes arrive with the heads-up display itself.
    /// </summary>
    public class UIManager : ManualSingletonMono<UIManager>
    {
        /// <summary>Authored: the full-screen blocker over the controls.</summary>
        public GameObject? blockRaycast;

        /// <summary>Authored: the main-menu button; reward flights pick their targets by whether it is shown.</summary>
        public GameObject? btnMainMenu;
        /// <summary>Authored: the inventory button (it carries a <see cref="MainBar"/>).</summary>
        public GameObject? btnInventory;
        /// <summary>Authored: the ranged-attack button (a component of it plays the landing highlight).</summary>
        public GameObject? btnRangeAttack;
        /// <summary>Authored: stop points and the currency target of reward flights.</summary>
        public Transform? itemCollectCheckpoint, shurikenCollectCheckpoint, currencyCollectCheckpoint, currencyCollectTagetpoint;

        /// <summary>The display's start-up, run once by the start-up chain.</summary>
        public void Init() { }

        /// <summary>True puts the input blocker over the controls, false takes it away.</summary>
        public void ToggleUI(bool isHide)
        {
            if (blockRaycast is not null && !blockRaycast.IsDestroyed) blockRaycast.SetActive(isHide);
        }

        /// <summary>Whether the stage's blade quick panel is shown.</summary>
        public bool IsShurikenPanelShown { get; private set; }

        /// <summary>
        /// Shows or hides the stage's blade quick panel (the inventory asks for it when blade kinds come and go);
        /// the panel itself arrives with the heads-up display.
        /// </summary>
        public void ToggleShurikenPanel(bool status) => IsShurikenPanelShown = status;
    }
}
