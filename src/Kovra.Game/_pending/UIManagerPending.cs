namespace Kovra
{
    /// <summary>
    /// Placeholder until the heads-up display's modes land: the display requests of the scene flow, recorded as
    /// "Name(argument)". The real members on the display manager take over from these.
    /// </summary>
    public static class UIManagerPending
    {
        public static readonly List<string> Calls = new();

        static UIManagerPending() { Kovra.Engine.GameHost.OnHostCreated(_ => Calls.Clear()); }

        public static void ShowUIHome(this UIManager ui, bool isHome) => Calls.Add("ShowUIHome(" + isHome + ")");
        public static void ShowStarBar(this UIManager ui, bool show) => Calls.Add("ShowStarBar(" + show + ")");
        public static void ShowUIInVillage(this UIManager ui, bool isRunFromSplashScene) => Calls.Add("ShowUIInVillage(" + isRunFromSplashScene + ")");
        /// <summary>The stage modes also make the stage the current one (its start report comes with the real display).</summary>
        public static void ShowUIMapBoss(this UIManager ui, MapInfo? mapInfo) { Calls.Add("ShowUIMapBoss(" + mapInfo + ")"); MakeCurrent(mapInfo); }
        public static void ShowUINormalMap(this UIManager ui, MapInfo? mapInfo) { Calls.Add("ShowUINormalMap(" + mapInfo + ")"); MakeCurrent(mapInfo); }

        private static void MakeCurrent(MapInfo? mapInfo)
        {
            if (mapInfo is not null) Kovra.PlayerDatas.PlayerData.PlayerMapInfo?.SetCurrentMap(mapInfo, false);
        }
        public static void ShowDoneTutUpgradeHealth(this UIManager ui) => Calls.Add("ShowDoneTutUpgradeHealth()");
    }
}
