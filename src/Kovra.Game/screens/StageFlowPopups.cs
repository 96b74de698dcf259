using Kovra.Defines;

namespace Kovra
{
    /// <summary>The death flow's screens: the revival offer and the defeat, opened on the default popup layer.</summary>
    public sealed class StageFlowPopups : IRunPopups
    {
        public void ShowRebirth(Action<bool> onRebirth, int totalGem) =>
            Open(p => p.OnShowScreen(PopupName.Rebirth, new PopupRebith.Param { Callback = onRebirth, TotalGem = totalGem }, ParentPopup.Default));

        public void ShowDefeat() => Open(p => p.OnShowScreen(PopupName.Defeat, ParentPopup.Default));

        private static void Open(Action<PopupManager> open)
        {
            var popups = PopupManager.Instance;
            if (popups is null) { Kovra.Engine.Log.Error("No popup manager for the end of the run"); return; }
            open(popups);
        }
    }
}
