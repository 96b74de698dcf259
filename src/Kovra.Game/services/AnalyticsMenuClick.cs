namespace Kovra.Analytics
{
    public partial class AnalyticsManager
    {
        /// <summary>A press of a home-screen or menu button, by the button's name.</summary>
        public static void LogEventMenuClick(string buttonName) =>
            LogEvent("menu_click", new KeyValuePair<string, object?>("button", buttonName));

        /// <summary>How a stage run ended when the player left it from the menu (0 home, 2 restart).</summary>
        public static void LogEventLevel(int levelControl, int victoryAction, int victoryAdsReward) =>
            LogEvent("level_end",
                new KeyValuePair<string, object?>("level_control", levelControl),
                new KeyValuePair<string, object?>("victory_action", victoryAction),
                new KeyValuePair<string, object?>("victory_ads_reward", victoryAdsReward));
    }
}
