/*
 * Opens the shop hub on a chosen tab, for a player stocked just beforehand. The static builders
 * lay the ground, add the missing managers and leave tab and sub-tab on a director object. That
 * director polls in Update until hero and keeper are up, then once only fills in progress,
 * resources and the gold boost, and last shows the popup, so the popup opens on finished data.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Player
{
    /// <summary>
    /// The shop hub on the training ground, one scene a tab: "ShopPacksPreview", "ShopGemsPreview",
    /// "ShopGoldPreview", "ShopItemPreview" and "ShopMaterialPreview", with a player who has finished the first six
    /// stages, holds some gold and gems, and has a gold boost running.
    /// </summary>
    public static class ShopPreview
    {
        [DemoScene("ShopPacksPreview")] public static void Packs(Scene scene) => Build(ShopTab.Packs, 0);
        /// <summary>
        /// Gems and gold share one hub tab; the second argument picks the part, 0 for gems and 1
        /// for gold.
        /// </summary>
        [DemoScene("ShopGemsPreview")] public static void Gems(Scene scene) => Build(ShopTab.GemGold, 0);
        [DemoScene("ShopGoldPreview")] public static void Gold(Scene scene) => Build(ShopTab.GemGold, 1);
        [DemoScene("ShopItemPreview")] public static void Item(Scene scene) => Build(ShopTab.Item, 0);
        [DemoScene("ShopMaterialPreview")] public static void Material(Scene scene) => Build(ShopTab.Materias, 0);

        private static void Build(ShopTab tab, int sub)
        {
            QuestDemo.BuildGround(pool: false);
            var go = new GameObject("Shop Preview Director");
            // A manager is added only when no instance exists yet, so one already brought up is
            // kept.
            if (UpdateManager.Instance is null) go.AddComponent<UpdateManager>();
            if (AdventureShopManager.Instance is null) go.AddComponent<AdventureShopManager>();
            if (ItemExchangeShopManager.Instance is null) go.AddComponent<ItemExchangeShopManager>();
            go.AddComponent<ShopPreviewDirector>(d => { d.tab = tab; d.sub = sub; });
        }
    }

    public class ShopPreviewDirector : MonoBehaviour
    {
        public ShopTab tab;
        public int sub;
        private bool _done;

        protected override void Update()
        {
            // Retried every frame until both checks pass; _done then keeps the stocking from
            // running twice and adding the gold again.
            if (_done || !QuestDemo.Ready(out _) || !Kovra.Showcase.PreviewSetup.KeeperStarted) return;
            _done = true;
            var maps = PlayerData.PlayerMapInfo;
            for (int level = 1; level <= 6; level++)
            {
                var stage = new MapInfo(MapType.Suburban, level);
                maps.UnlockMap(stage);
                // Even stages (2, 4, 6) get three stars, odd ones (1, 3, 5) two.
                maps.SetMapStatus(stage, level % 2 == 0 ? LevelMapStatus.Star3 : LevelMapStatus.Star2);
            }
            var prop = PlayerData.PlayerProp;
            prop.AddResource(ResourceType.Gold, 3200, true, false);
            prop.AddResource(ResourceType.Gem, 60, true, false);
            Kovra.Showcase.PreviewSetup.StartStallClock();
            UpdateManager.Instance?.SetInternetTime(DeviceClock.UtcNow);
            var shop = ItemExchangeShopManager.Instance;
            shop?.EnsureRows();
            shop?.BuyGemItem(ItemExchangeShopManager.GoldBoostRow);
            shop?.OnBuyBoostGold(GameDefine.RewardType.GoldBoost);
            // Written after the two purchase calls, so 38 minutes is the last value this method
            // leaves on the boost row.
            if (shop is not null) shop.TimeLeftToReset[ItemExchangeShopManager.GoldBoostRow] = TimeSpan.FromMinutes(38);
            PopupManager.Instance?.OnShowScreen(PopupName.ShopAll, new PopupShopAll.Param { ShopTab = tab, TabDefault = sub }, ParentPopup.Default);
        }
    }
}
