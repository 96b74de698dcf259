using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// Developer scenes for the offers over the village view: "AdvertCardPreview" plays a rewarded advert,
    /// "PackOfferPreview" offers the permanent advert removal as after a login, "RateUsPreview" asks for a rating,
    /// "SkillTomesPreview" offers the all-skills pack with its tomes, "PacksTabPreview" shows the shop's pack tab,
    /// "SmithsCratePreview" and "MasterSmithsCratePreview" offer the two blade-upgrade crates to a bag of bronze and
    /// titan blades and open their blade chooser a second later; "PackShopPreview" opens the packs' own screen and
    /// "RewardPackPreview" the card of what the boss hunter's pack brought (nothing in the game opens those two).
    /// </summary>
    public sealed class ServicesPreview : Kovra.Showcase.PreviewSetup
    {
        public enum Show { Advert, Pack, RateUs, Tomes, PacksTab, Crate, MasterCrate, PackShop, RewardPack }

        public Show show;
        private int _shownAt = -1;

        private static void OpenChooser()
        {
            if (PopupManager.Instance?.GetPopup(PopupName.Pack) is { } pack)
                pack.GetComponentInChildren<UIUpgradeShurikenPanel>()?.btnChoose?.Click();
        }

        [DemoScene("AdvertCardPreview")] public static void BuildAdvert(Scene scene) => Build(Show.Advert);
        [DemoScene("PackOfferPreview")] public static void BuildPack(Scene scene) => Build(Show.Pack);
        [DemoScene("RateUsPreview")] public static void BuildRateUs(Scene scene) => Build(Show.RateUs);
        [DemoScene("SkillTomesPreview")] public static void BuildTomes(Scene scene) => Build(Show.Tomes);
        [DemoScene("PacksTabPreview")] public static void BuildPacksTab(Scene scene) => Build(Show.PacksTab);
        [DemoScene("SmithsCratePreview")] public static void BuildCrate(Scene scene) => Build(Show.Crate);
        [DemoScene("MasterSmithsCratePreview")] public static void BuildMasterCrate(Scene scene) => Build(Show.MasterCrate);
        [DemoScene("PackShopPreview")] public static void BuildPackShop(Scene scene) => Build(Show.PackShop);
        [DemoScene("RewardPackPreview")] public static void BuildRewardPack(Scene scene) => Build(Show.RewardPack);

        private static void Build(Show show)
        {
            VillageWithPopups();
            if (IAPManager.Instance is null) new GameObject("Packs").AddComponent<IAPManager>();
            if (AdController.Instance is null) new GameObject("Ads").AddComponent<AdController>();
            new GameObject("ServicesPreview").AddComponent<ServicesPreview>(p => p.show = show);
        }

        // the rewarded advert waits until one is loaded
        protected override bool Ready => show != Show.Advert || AdController.Instance is { IsRewardLoaded: true };

        // a crate opens its blade chooser a little after it shows
        protected override void AfterSetUp()
        {
            if (_shownAt >= 0 && Frame == _shownAt + 50) OpenChooser();
        }

        protected override void SetUp()
        {
            switch (show)
            {
                case Show.Advert:
                    AdController.Instance!.ShowRewardedAd(() => PlayerData.PlayerProp.AddResource(ResourceType.Gold, 100, false, false), null);
                    break;
                case Show.Pack:
                    PlayerData.PlayerMapInfo.UnlockMap(new MapInfo(MapType.Suburban, 3));
                    IAPManager.Instance?.InitializePack();
                    IAPManager.Instance?.ShowPackAfterLogin();
                    break;
                case Show.Tomes:
                    PlayerData.PlayerMapInfo.UnlockMap(new MapInfo(MapType.Suburban, 5));
                    IAPManager.Instance?.InitializePack();
                    IAPManager.Offer(IAPType.SkillPack6);
                    break;
                case Show.PacksTab:
                    PlayerData.PlayerMapInfo.UnlockMap(new MapInfo(MapType.Suburban, 5));
                    IAPManager.Instance?.InitializePack();
                    var canvas = UIFactory.Canvas("Packs Tab", PopupTemplates.CanvasSortingOrder - 1);
                    var card = UIFactory.Panel(canvas, "Card", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 30, 4);
                    card.rectTransform.At(new Vector2(0.5f), Vector2.Zero, new Vector2(1500, 900));
                    IAPPanelTemplates.Build(card, new Vector2(1420, 840)).OnShowScreen();
                    break;
                case Show.Crate:
                case Show.MasterCrate:
                    var bag = PlayerData.Inventory;
                    bag.AddItem(InventoryItem.BronzeShuriken, 1, true);
                    bag.AddItem(InventoryItem.TitanSuriken, 1, true);
                    bag.UsedItem(InventoryItem.TitanSuriken, 70, true);
                    IAPManager.Instance?.InitializePack();
                    IAPManager.Offer(show == Show.Crate ? IAPType.UpgradeShuriken : IAPType.UpgradeShurikenMax);
                    _shownAt = Frame;
                    break;
                case Show.PackShop:
                    PlayerData.PlayerMapInfo.UnlockMap(new MapInfo(MapType.Suburban, 5));
                    IAPManager.Instance?.InitializePack();
                    PopupManager.Instance?.OnShowScreen(PopupName.PackShop, new PopupPackShop.Param(), ParentPopup.Default);
                    break;
                case Show.RewardPack:
                    IAPManager.Instance?.InitializePack();
                    PopupManager.Instance?.OnShowScreen(PopupName.RewardPack, new PopupRewardPack.Param { Type = IAPType.BossHunter }, ParentPopup.Default);
                    break;
                case Show.RateUs:
                    PopupManager.Instance?.OnShowScreen(PopupName.RateUs, ParentPopup.Hight);
                    break;
            }
        }
    }
}
