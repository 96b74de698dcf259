using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

public class GardenTests
{
    private static readonly DateTime Sown = RecordLoad.Utc(2025, 3, 1, 8);

    private sealed class Garden
    {
        public RecordWorld World = null!;
        public FarmingController Farm = null!;
        public PlayerFarming Record = null!;
    }

    private static Garden Build(SaveHost h, bool online = true)
    {
        var g = new Garden { World = RecordWorld.Build(h) };
        h.Host.World.Build(() =>
        {
            var go = new GameObject("Garden");
            go.AddComponent<GameConfig>();
            g.Farm = go.AddComponent<FarmingController>();
        });
        g.Record = h.Loaded(PlayerData.PlayerFarming);
        if (online) g.World.Clock.SetInternetTime(Sown);
        return g;
    }

    private static FarmingController Restart(SaveHost h, Garden g)
    {
        h.Host.StepSeconds(1f);   // the record reaches the store
        FarmingController fresh = null!;
        h.Host.World.Build(() => fresh = new GameObject("Garden again").AddComponent<FarmingController>());
        h.Loaded(PlayerData.PlayerFarming);
        return fresh;
    }

    [Fact]
    public void A_crop_keeps_growing_on_internet_time_across_a_restart_and_ripens_at_the_next_sync_after_its_period()
    {
        using var h = new SaveHost();
        var g = Build(h);
        g.Farm.InitTime();
        Assert.True(g.Farm.BeginFarm(InventoryItem.Aloe, FarmingSlot.Slot1, false));
        Assert.Equal(TimeSpan.FromMinutes(30), g.Farm.DictTimeLeft[FarmingSlot.Slot1]);

        var again = Restart(h, g);
        g.World.Clock.SetInternetTime(Sown.AddMinutes(10));
        again.InitTime();
        Assert.Equal(TimeSpan.FromMinutes(20), again.DictTimeLeft[FarmingSlot.Slot1]);
        Assert.Equal(FarmingPeriod.Farming, g.Record.DictFarmingSlotData[FarmingSlot.Slot1].FarmingPeriod);

        int ripened = 0;
        FarmingController.OnFarmingComplete += () => ripened++;
        g.World.Clock.SetInternetTime(Sown.AddMinutes(31));
        again.InitTime();
        var plot = g.Record.DictFarmingSlotData[FarmingSlot.Slot1];
        Assert.Equal(FarmingPeriod.WaitingHarvest, plot.FarmingPeriod);
        var aloe = GameConfig.Instance!.FarmingConfig.dictFarmingData[InventoryItem.Aloe];
        Assert.InRange(plot.ItemData!.Quantity, FarmingController.SeasonYield(aloe.QuantityMin, SeasonFarmingType.BadSeason), aloe.QuantityMax * 2);
        Assert.Equal(1, ripened);
    }

    [Fact]
    public void The_tick_counts_a_plot_down_and_ripens_it_once()
    {
        using var h = new SaveHost();
        var g = Build(h);
        g.Farm.InitTime();
        g.Farm.BeginFarm(InventoryItem.Aloe, FarmingSlot.Slot1, false);
        int ripened = 0;
        FarmingController.OnFarmingComplete += () => ripened++;
        for (int i = 0; i < 30 * 60 + 5; i++) g.Farm.UpdateTime();
        Assert.Equal(FarmingPeriod.WaitingHarvest, g.Record.DictFarmingSlotData[FarmingSlot.Slot1].FarmingPeriod);
        Assert.Equal(1, ripened);
    }

    [Theory]
    [InlineData(null, 30)]
    [InlineData(FarmingController.QuestFaster, 25)]
    [InlineData(FarmingController.QuestFastest, 20)]
    public void Side_quests_shorten_the_grow_period(string? quest, int minutes)
    {
        using var h = new SaveHost();
        var g = Build(h);
        if (quest is not null) PlayerData.PlayerQuest.ListCompleteQuest.Add(quest);
        g.Farm.BeginFarm(InventoryItem.Aloe, FarmingSlot.Slot1, false);
        Assert.Equal(TimeSpan.FromMinutes(minutes), g.Farm.DictTimeLeft[FarmingSlot.Slot1]);
    }

    [Fact]
    public void A_plot_sown_under_the_long_period_ripens_at_the_next_sync_once_the_fastest_quest_is_done()
    {
        using var h = new SaveHost();
        var g = Build(h);
        g.Farm.BeginFarm(InventoryItem.Aloe, FarmingSlot.Slot1, false);
        PlayerData.PlayerQuest.ListCompleteQuest.Add(FarmingController.QuestFastest);
        g.World.Clock.SetInternetTime(Sown.AddMinutes(22));
        g.Farm.InitTime();
        Assert.Equal(FarmingPeriod.WaitingHarvest, g.Record.DictFarmingSlotData[FarmingSlot.Slot1].FarmingPeriod);
    }

    [Fact]
    public void Sowing_is_refused_while_the_internet_time_is_unknown()
    {
        using var h = new SaveHost();
        var g = Build(h, online: false);
        Assert.False(g.Farm.BeginFarm(InventoryItem.Aloe, FarmingSlot.Slot1, false));
        Assert.Equal(FarmingPeriod.None, g.Record.DictFarmingSlotData[FarmingSlot.Slot1].FarmingPeriod);
        Assert.Equal(LanguageUtils.GetLanguageValue("InternetCheck"), g.World.Popups.LastToast);
    }

    [Fact]
    public void Two_advert_cuts_on_a_plot_with_25_minutes_left_ripen_it_and_move_the_sowing_back_30_minutes()
    {
        using var h = new SaveHost();
        var g = Build(h);
        g.Farm.BeginFarm(InventoryItem.Aloe, FarmingSlot.Slot1, false);
        for (int i = 0; i < 5 * 60; i++) g.Farm.UpdateTime();
        g.Farm.OnReduceTime(FarmingSlot.Slot1);
        Assert.Equal(FarmingPeriod.Farming, g.Record.DictFarmingSlotData[FarmingSlot.Slot1].FarmingPeriod);
        g.Farm.OnReduceTime(FarmingSlot.Slot1);
        Assert.Equal(FarmingPeriod.WaitingHarvest, g.Record.DictFarmingSlotData[FarmingSlot.Slot1].FarmingPeriod);
        Assert.Equal(Sown.AddMinutes(-30), g.Record.GetTimeBeginFarm(FarmingSlot.Slot1));
    }

    [Theory]
    [InlineData(0, false, SeasonFarmingType.GoodSeason)]
    [InlineData(10, false, SeasonFarmingType.GoodSeason)]
    [InlineData(11, false, SeasonFarmingType.BadSeason)]
    [InlineData(30, false, SeasonFarmingType.BadSeason)]
    [InlineData(31, false, SeasonFarmingType.NormalSeason)]
    [InlineData(99, false, SeasonFarmingType.NormalSeason)]
    [InlineData(25, true, SeasonFarmingType.GoodSeason)]
    [InlineData(26, true, SeasonFarmingType.NormalSeason)]
    public void The_season_roll(int roll, bool fine, SeasonFarmingType expected)
    {
        var rates = new FarmingData { doubleRate = 10, failRate = 20, doubleRateFineSeed = 25 };
        Assert.Equal(expected, FarmingController.DrawSeason(roll, fine, rates));
    }

    [Theory]
    [InlineData(3, SeasonFarmingType.BadSeason, 0)]
    [InlineData(10, SeasonFarmingType.BadSeason, 3)]
    [InlineData(4, SeasonFarmingType.GoodSeason, 8)]
    [InlineData(4, SeasonFarmingType.NormalSeason, 4)]
    public void The_season_yield(int drawn, SeasonFarmingType season, int expected) =>
        Assert.Equal(expected, FarmingController.SeasonYield(drawn, season));

    [Fact]
    public void A_doubled_harvest_that_does_not_fit_the_bag_leaves_the_plot_ripe()
    {
        using var h = new SaveHost();
        var g = Build(h);
        g.Record.BeginFarm(Sown, InventoryItem.Aloe, FarmingSlot.Slot1, SeasonFarmingType.NormalSeason, false);
        g.Record.FarmingComplete(FarmingSlot.Slot1, 500000);
        int refused = 0;
        g.Farm.OnHarvest(FarmingSlot.Slot1, null, () => refused++, true);
        Assert.Equal(1, refused);
        Assert.Equal(FarmingPeriod.WaitingHarvest, g.Record.DictFarmingSlotData[FarmingSlot.Slot1].FarmingPeriod);
        Assert.Contains(g.World.Popups.Shown, s => s.Name == PopupName.Notice);
    }
}

public class GardenScreenTests
{
    private static (SaveHost h, PopupManager popups, UpdateManager keeper) StartUp()
    {
        var h = new SaveHost();
        DemoSceneAttribute.RegisterAll(h.Host.Scenes, typeof(GameHost).Assembly, typeof(Kovra.Utils.KovraUtils).Assembly);
        h.Host.Scenes.LoadNow(SplashController.SplashScene);
        h.Host.StepSeconds(1f);
        return (h, PopupManager.Instance!, UpdateManager.Instance!);
    }

    private static PopupFarming Open(SaveHost h, PopupManager popups)
    {
        popups.OnShowScreen(PopupName.Garden);
        h.Host.StepFrames(2);
        return popups.GetPopup(PopupName.Garden)!.GetComponent<PopupFarming>()!;
    }

    [Fact]
    public void Each_cell_listens_to_the_tick_once_however_often_the_garden_opens_and_stops_on_close()
    {
        var (h, popups, keeper) = StartUp();
        using (h)
        {
            int before = keeper.SecondHandlerCount;
            for (int i = 0; i < 3; i++)
            {
                var garden = Open(h, popups);
                Assert.Equal(before + garden.listFarmingSlot.Count, keeper.SecondHandlerCount);
                Assert.All(garden.listFarmingSlot, c => Assert.True(c.IsListening));
                popups.OnCloseScreen(PopupName.Garden);
                h.Host.StepSeconds(0.5f);
                Assert.Equal(before, keeper.SecondHandlerCount);
            }
        }
    }

    [Fact]
    public void A_plot_growing_since_the_last_run_shows_no_time_until_the_first_sync_then_its_count_down()
    {
        var (h, popups, keeper) = StartUp();
        using (h)
        {
            var sown = DateTime.UtcNow.AddMinutes(-10);
            PlayerData.PlayerFarming.BeginFarm(sown, InventoryItem.Aloe, FarmingSlot.Slot1, SeasonFarmingType.NormalSeason, false);
            var cell = Open(h, popups).listFarmingSlot[0];
            Assert.Equal(UIFarmingSlot.NoTime, cell.txtTimeleft!.text);
            Assert.True(cell.btnReduce!.gameObject.activeSelf);

            keeper.SetInternetTime(sown.AddMinutes(10));
            keeper.FarmingController!.InitTime();
            cell.UpdateTextTimeLeft();
            Assert.Equal("20:00", cell.txtTimeleft.text);
        }
    }

    [Fact]
    public void A_locked_plot_prices_its_opening_in_gems_with_the_gem_beside_the_number()
    {
        var (h, popups, _) = StartUp();
        using (h)
        {
            var locked = Open(h, popups).listFarmingSlot.Where(c => c.btnBuySlot!.gameObject.activeInHierarchy).ToList();
            Assert.NotEmpty(locked);
            foreach (var cell in locked)
            {
                Assert.Equal(cell.SlotGemPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), cell.txtGemBuySlot!.text);
                var icon = Assert.Single(cell.btnBuySlot!.GetComponentsInChildren<UIItemIcon>(true));
                Assert.Equal(CraftShurikenTemplates.GemIcon, icon.icon);
                Assert.True(icon.isActiveAndEnabled);
            }
        }
    }

    [Fact]
    public void The_seed_panel_shows_the_coin_beside_the_gold_price_and_the_gem_beside_the_gem_price()
    {
        var (h, popups, _) = StartUp();
        using (h)
        {
            var panel = Open(h, popups).panelSelectPlan!;
            // a new player has grown nothing yet: no seed is picked, and no coin or gem stands without its number
            panel.OnFadeIn();
            Assert.Null(panel.itemSelected);
            Assert.DoesNotContain(panel.GetComponentsInChildren<UIItemIcon>(true), i => i.name == "Currency" && i.isActiveAndEnabled);
            var seed = panel.buttons[0];
            panel.OnItemClick(seed.itemType, seed);
            foreach (var (button, price, currency) in new[]
                     {
                         (panel.btnNormalSeed!, panel.txtGoldPrice!, CraftShurikenTemplates.GoldIcon),
                         (panel.btnFineSeed!, panel.txtGemPrice!, CraftShurikenTemplates.GemIcon),
                     })
            {
                var icon = Assert.Single(button.GetComponentsInChildren<UIItemIcon>(true));
                Assert.Equal(currency, icon.icon);
                Assert.True(icon.isActiveAndEnabled && price.text.Length > 0, $"{currency}: '{price.text}'");
                // beside the number, on its line, not over it
                var mark = icon.rectTransform.WorldRect();
                var number = price.rectTransform.WorldRect();
                Assert.True(mark.xMax <= number.xMin + 0.5f && number.xMin - mark.xMax < 12f, $"{currency} at {mark}, the price at {number}");
                Assert.InRange(mark.center.Y, number.yMin, number.yMax);
            }
        }
    }

    [Fact]
    public void Closing_the_garden_runs_its_callback_once()
    {
        var (h, popups, _) = StartUp();
        using (h)
        {
            int closed = 0;
            popups.OnShowScreen(PopupName.Garden, new PopupFarming.Param { Callback = () => closed++ });
            h.Host.StepFrames(2);
            popups.OnCloseScreen(PopupName.Garden);
            h.Host.StepSeconds(0.5f);
            Assert.Equal(1, closed);
        }
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]    // the third plot owned: nothing left to offer
    [InlineData(false, true, false)]    // the offer turned off for today
    public void A_harvest_put_away_offers_the_gardens_expansion_until_the_third_plot_is_owned(bool thirdOwned, bool offToday, bool offered)
    {
        var (h, popups, keeper) = StartUp();
        using (h)
        {
            keeper.SetInternetTime(DateTime.UtcNow);
            var farm = keeper.FarmingController!;
            var record = PlayerData.PlayerFarming;
            if (thirdOwned) record.BuySlot(FarmingSlot.Slot3, 0);
            if (offToday) IAPManager.Instance!.SetShowPopupTodayAgain(IAPType.GardenExpand, false);
            record.BeginFarm(DateTime.UtcNow, InventoryItem.Aloe, FarmingSlot.Slot1, SeasonFarmingType.NormalSeason, false);
            record.FarmingComplete(FarmingSlot.Slot1, 3);
            farm.preiodTime = TimeSpan.FromMinutes(20);

            var cell = Open(h, popups).listFarmingSlot[0];
            cell.Refresh();
            cell.btnCollect!.onClick.Invoke();
            h.Host.StepSeconds(0.6f);
            Assert.True(popups.IsPopupShowing(PopupName.GetItem));
            Assert.False(popups.IsPopupShowing(PopupName.Pack));   // the reward comes first
            popups.GetPopup(PopupName.GetItem)!.GetComponent<PopupGetItem>()!.btnOk!.onClick.Invoke();
            h.Host.StepSeconds(0.6f);

            Assert.Equal(FarmingPeriod.None, record.DictFarmingSlotData[FarmingSlot.Slot1].FarmingPeriod);
            Assert.True(cell.btnSelectPlan!.gameObject.activeSelf);   // the cell redrew to an empty plot
            h.Host.StepSeconds(1f);
            Assert.True(popups.IsPopupShowing(PopupName.Garden));    // the reward put away leaves the garden open
            Assert.Equal(offered, popups.IsPopupShowing(PopupName.Pack));
            if (offered)
            {
                var pack = popups.GetPopup(PopupName.Pack)!.GetComponent<PopupPack>()!;
                Assert.Equal(IAPType.GardenExpand, pack.Showing);
                Assert.True(PlayerData.PlayerPack.GetCanShowIconPack(IAPType.GardenExpand));
                Assert.Equal(TimeSpan.FromMinutes(30), farm.preiodTime);
            }
            else Assert.Equal(TimeSpan.FromMinutes(20), farm.preiodTime);
        }
    }
}
