using Kovra.Utils;

namespace Kovra
{
    /// <summary>Placeholder until the screens land: the display modes and switches that code elsewhere asks for, recorded.</summary>
    public class UIManager : ManualSingletonMono<UIManager>
    {
        /// <summary>Every display request, in order, as "Name(argument)".</summary>
        public readonly List<string> Calls = new();

        public void Init() { }

        public void ShowUIHome(bool isHome) => Calls.Add("ShowUIHome(" + isHome + ")");
        public void ShowStarBar(bool show) => Calls.Add("ShowStarBar(" + show + ")");
        public void ShowUIInVillage(bool isRunFromSplashScene) => Calls.Add("ShowUIInVillage(" + isRunFromSplashScene + ")");
        public void ShowUIMapBoss(MapInfo? mapInfo) => Calls.Add("ShowUIMapBoss(" + mapInfo + ")");
        public void ShowUINormalMap(MapInfo? mapInfo) => Calls.Add("ShowUINormalMap(" + mapInfo + ")");
        public void ToggleUI(bool block) => Calls.Add("ToggleUI(" + block + ")");
        public void ShowDoneTutUpgradeHealth() => Calls.Add("ShowDoneTutUpgradeHealth()");
    }
}
