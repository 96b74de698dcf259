using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>
    /// The garden over the village: one plot growing (sown twelve minutes ago), one ripe in a good season, the third
    /// still for sale; the seed variant opens the seed panel on the first plot.
    /// </summary>
    public static class GardenPreview
    {
        [DemoScene("GardenPreview")] public static void BuildPlots(Scene scene) => Build(scene, false);
        [DemoScene("GardenPreviewSeeds")] public static void BuildSeeds(Scene scene) => Build(scene, true);

        private static void Build(Scene scene, bool seeds)
        {
            HomeScene.Build(scene);
            new GameObject("Preview").AddComponent<OpenGarden>(o => o.seeds = seeds);
        }
    }

    /// <summary>
    /// Lays the plots out and opens the garden once the village has settled: the records loaded (what is sown
    /// before would be replaced by the loaded garden) and the arrival's own lesson offered, which the preview
    /// leaves aside so that the garden is what it shows.
    /// </summary>
    public sealed class OpenGarden : MonoBehaviour
    {
        public const float After = 1.5f;
        /// <summary>Past the arrival's lessons, which start at most half a second after the records are in.</summary>
        public const float AfterRecords = 1f;
        public bool seeds;
        private float _t, _sinceRecords;
        private bool _done;

        protected override void Update()
        {
            if (_done) return;
            _t += Time.unscaledDeltaTime;
            if (PlayerData.Instance is { InitData: true }) _sinceRecords += Time.unscaledDeltaTime;
            if (_t < After || _sinceRecords < AfterRecords) return;
            if (PopupManager.Instance is not { } popups || UpdateManager.Instance is not { } keeper) return;
            _done = true;
            TutorialManager.Instance?.ShowStep("None");
            if (!keeper.HasInternetTime) keeper.SetInternetTime(DeviceClock.UtcNow);
            var garden = PlayerData.PlayerFarming;
            if (!seeds)
            {
                garden.BeginFarm(keeper.InternetTime.AddMinutes(-12), InventoryItem.FireFlower, FarmingSlot.Slot1, SeasonFarmingType.NormalSeason, false);
                garden.BuySlot(FarmingSlot.Slot2, 0);
                garden.BeginFarm(keeper.InternetTime.AddMinutes(-40), InventoryItem.PoisonMushroom, FarmingSlot.Slot2, SeasonFarmingType.GoodSeason, true);
                garden.FarmingComplete(FarmingSlot.Slot2, 8);
            }
            keeper.FarmingController?.InitTime();
            popups.OnShowScreen(PopupName.Garden);
            if (seeds && popups.GetPopup(PopupName.Garden)?.GetComponent<PopupFarming>() is { } farm) farm.OnSelectPlanClick(FarmingSlot.Slot1);
        }
    }
}
