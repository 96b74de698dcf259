/*
 * Takes packs through OnBuyPack and compares the player's gold, gems, bag and items with a
 * snapshot made just before. The theory checks the effect of a pack and the rewards listed in its
 * dictConfig row; the fact checks the purchase event and the refusal without internet time.
 */
using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

public class PackGrantTests
{
    /// <summary>What one take of each pack changes: gold, gems, bag slots, removal, and the items added.</summary>
    [Theory]
    [InlineData(IAPType.Telekinesis, 0, 0, 10, false, "Warpstone:2,Heal:3")]
    [InlineData(IAPType.InventorySlot, 0, 0, 85, false, "")]
    [InlineData(IAPType.BossHunter, 0, 0, 5, false, "MarkOfRebirth:1,GreatHeal:2")]
    [InlineData(IAPType.UpgradeShuriken, 20000, 0, 0, false, "Mithril:20,Titan:15")]
    [InlineData(IAPType.SkillPack6, 100000, 100, 0, false, "")]
    [InlineData(IAPType.PermanentRemoveAds, 0, 0, 0, true, "Warpstone:3")]
    [InlineData(IAPType.RemoveAds, 0, 0, 0, true, "")]
    [InlineData(IAPType.Support3, 0, 0, 0, false, "GreatHeal:3,Shield:2")]
    [InlineData(IAPType.ExtraShuriken, 0, 0, 0, false, "BronzeShuriken:100,SteelShuriken:100")]
    [InlineData(IAPType.GardenExpand, 0, 0, 0, false, "Aloe:5,Lily:5,SunFlower:3")]
    public void Each_pack_grants_its_effect_and_its_rows_items(IAPType type, int gold, int gems, int slots, bool removal, string items)
    {
        using var w = new ServicesWorld();
        // The 30-day removal is refused while the internet time is unknown, so it is set before a
        // pack is taken.
        UpdateManager.Instance!.SetInternetTime(w.H.Now);
        var prop = PlayerData.PlayerProp;
        var bag = PlayerData.Inventory;
        var row = w.Packs.dictConfig[type];
        int g = prop.Gold, m = prop.Gem, s = bag.TotalSlot;
        // Counts are stored per reward item before the purchase. ToDictionary throws if a row
        // lists the same item twice.
        var before = row.Rewards.ToDictionary(r => r.InventoryItem, r => bag.GetNumberItem(r.InventoryItem));
        w.Packs.OnBuyPack(type);
        Assert.Equal((g + gold, m + gems, s + slots), (prop.Gold, prop.Gem, bag.TotalSlot));
        Assert.Equal(removal, w.Packs.RemoveAdsState);
        // Builds text such as "Warpstone:2,Heal:3" from the gains, in the order of the row's
        // rewards, so reordering the shipped row breaks the match. A reward that did not reach the
        // bag would show as 0.
        Assert.Equal(items, string.Join(",", row.Rewards.Select(r => r.InventoryItem + ":" + (bag.GetNumberItem(r.InventoryItem) - before[r.InventoryItem]))));
        Assert.Equal(1, PlayerData.PlayerPack.GetTotalBuyCount(type));
        // An empty mailbox proves that the rewards fitted in the bag.
        Assert.Empty(PlayerData.PlayerMail.ListMails);
        if (type == IAPType.GardenExpand) Assert.True(PlayerData.PlayerFarming.DictFarmingSlotData[FarmingSlot.Slot3].IsBought);
        if (type == IAPType.SkillPack6) Assert.True(prop.IsMaxAllSkill());
    }

    [Fact]
    public void Taking_a_pack_raises_the_events_once_and_the_30_day_pack_needs_internet_time()
    {
        using var w = new ServicesWorld();
        int purchased = 0;
        // The handler counts completed purchases: the refused pack must leave it at 0, and the gem
        // pack must raise it exactly once.
        w.Packs.OnPurchasedComplete += _ => purchased++;
        w.Packs.OnBuyPack(IAPType.RemoveAds);                              // offline: refused with a toast
        Assert.Equal(0, purchased);
        Assert.Equal(w.Text("InternetCheck"), w.Toast);
        w.Packs.OnBuyPack(IAPType.Gem3);                                   // no row to grant, the gem tab listens
        Assert.Equal(1, purchased);
    }
}
