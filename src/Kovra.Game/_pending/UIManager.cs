using Kovra.Utils;

namespace Kovra
{
    /// <summary>Placeholder until the screens land: only what the save data calls.</summary>
    public class UIManager : ManualSingletonMono<UIManager>
    {
        public void Init() { }

        /// <summary>Whether the stage's blade quick panel is shown.</summary>
        public bool IsShurikenPanelShown { get; private set; }

        /// <summary>Shows or hides the stage's blade quick panel (the inventory asks for it when blade kinds come and go).</summary>
        public void ToggleShurikenPanel(bool show) => IsShurikenPanelShown = show;
    }
}
