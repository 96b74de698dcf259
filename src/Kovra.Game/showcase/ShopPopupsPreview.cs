using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Showcase
{
    /// <summary>
    /// The shops' own screens over the village view, for a player with some gold and gems: "AdventureShopPreview"
    /// the material stall, "ItemExchangeShopPreview" the item shop's two pages, "ExchangePreview" gold for gems and
    /// the gem packs. Nothing in the game itself opens these three (in play they are the shop hub's tabs).
    /// </summary>
    public sealed class ShopPopupsPreview : PreviewSetup
    {
        public PopupName shown;

        [DemoScene("AdventureShopPreview")] public static void BuildStall(Scene scene) => Build(PopupName.AdventureShop);
        [DemoScene("ItemExchangeShopPreview")] public static void BuildItems(Scene scene) => Build(PopupName.ItemExchangeShop);
        [DemoScene("ExchangePreview")] public static void BuildExchange(Scene scene) => Build(PopupName.Exchange);

        private static void Build(PopupName name)
        {
            VillageWithPopups();
            var go = new GameObject("ShopPopupsPreview");
            if (UpdateManager.Instance is null) go.AddComponent<UpdateManager>();
            if (AdventureShopManager.Instance is null) go.AddComponent<AdventureShopManager>();
            if (ItemExchangeShopManager.Instance is null) go.AddComponent<ItemExchangeShopManager>();
            if (IAPManager.Instance is null) go.AddComponent<IAPManager>();
            go.AddComponent<ShopPopupsPreview>(p => p.shown = name);
        }

        protected override bool Ready => KeeperStarted;

        protected override void SetUp()
        {
            var prop = PlayerData.PlayerProp;
            prop.AddResource(ResourceType.Gold, 3200, true, false);
            prop.AddResource(ResourceType.Gem, 60, true, false);
            StartStallClock();
            UpdateManager.Instance?.SetInternetTime(DeviceClock.UtcNow);
            ItemExchangeShopManager.Instance?.EnsureRows();
            IAPManager.Instance?.InitializePack();
            PopupManager.Instance?.OnShowScreen(shown, ParentPopup.Default);
        }
    }
}
