using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;

namespace Kovra.Stage
{
    /// <summary>
    /// A stage that cannot be played (its scene is not in the build, or its piece is missing, unreadable or has no
    /// entry gate) sends the player back
    /// to the village with a word about it, rather than leaving an empty world on screen.
    /// </summary>
    public static class StageExit
    {
        /// <summary>The village scene, or the home scene while the village is not part of the build.</summary>
        public static string VillageScene()
        {
            var scenes = GameHost.Current.Scenes;
            return scenes.IsRegistered(KovraUtils.VillageSceneName) ? KovraUtils.VillageSceneName : SplashController.HomeScene;
        }

        /// <summary>"Village Outskirts Level 2" in the player's language, else the stage's scene name.</summary>
        private static string ShownName(MapInfo? map, string sceneName)
        {
            if (map is null) return sceneName;
            var zone = LanguageUtils.GetLanguageValue(map.MapType.ToString());
            var level = LanguageUtils.GetLanguageValue("LEVEL");
            if (zone.Length == 0 || zone == map.MapType.ToString()) return sceneName;
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1} {2} ({3})", zone, level, map.Level, sceneName);
        }

        public static void Unplayable(MapInfo? map, string why) => Leave(map, map is null ? "?" : KovraUtils.GetMapName(map), why);

        /// <summary>A stage scene the game cannot travel to (not part of the build, or it did not load).</summary>
        public static void Unreachable(string sceneName, string why) => Leave(FromSceneName(sceneName), sceneName, why);

        /// <summary>The stage a "z{zone}map{level}" scene name stands for, or null.</summary>
        private static MapInfo? FromSceneName(string sceneName)
        {
            var m = System.Text.RegularExpressions.Regex.Match(sceneName, @"^z(\d+)map(\d+)$");
            if (!m.Success || !int.TryParse(m.Groups[1].Value, out var zone) || !int.TryParse(m.Groups[2].Value, out var level)) return null;
            return System.Enum.IsDefined(typeof(MapType), zone) ? new MapInfo((MapType)zone, level) : null;
        }

        private static void Leave(MapInfo? map, string stage, string why)
        {
            Log.Error("Stage " + stage + " cannot be played: " + why);
            PlayerNotices.Tell("StageUnreadable", "The stage {0} could not be loaded, so you are back in the village.", ShownName(map, stage));
            var scene = VillageScene();
            var popups = PopupManager.Instance;
            if (popups is not null && LoadingScene.Instance is not null) popups.ShowLoadingScene(scene);
            else GameHost.Current.Scenes.LoadScene(scene);
        }
    }
}
