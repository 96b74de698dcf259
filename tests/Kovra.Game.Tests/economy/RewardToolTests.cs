using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;

namespace Kovra.Game.Tests;

/// <summary>The mailbox's reward tool, reached from the developer panel's reward row.</summary>
public sealed class RewardToolTests
{
    [Theory]
    [InlineData("Aloe:4", InventoryItem.Aloe, 4, "Rewarded Aloe:4")]
    [InlineData("ElderScroll:1", InventoryItem.OrihalconShuriken, 1, "Rewarded ElderScroll:1")]
    [InlineData("Warpstone:2", InventoryItem.Warpstone, 0, "Type an item name, ':' and a quantity")]
    [InlineData("Heal:2", InventoryItem.Heal, 0, "Type an item name, ':' and a quantity")]
    [InlineData("Aloe", InventoryItem.Aloe, 0, "Type an item name, ':' and a quantity")]
    [InlineData("Aloe:-3", InventoryItem.Aloe, 0, "Type an item name, ':' and a quantity")]
    [InlineData("10:3", InventoryItem.Aloe, 0, "Type an item name, ':' and a quantity")]
    public void The_reward_row_gives_an_item_named_with_its_quantity_and_refuses_anything_else(string typed, InventoryItem item, int held, string message)
    {
        using var p = new DeveloperPanelTests.Panel();
        Assert.NotNull(p.P.rewardTool);
        p.P.inputRewardItem!.text = typed;
        p.P.OnRewardItemClick();
        Assert.Equal(message, p.P.Message);
        int total = p.Inv.Totals().GetValueOrDefault(item);
        if (held == 0) Assert.Equal(0, total);
        else Assert.True(total >= held, item + " held " + total);   // a blade comes as its stack
    }

    [Fact]
    public void The_reward_row_gives_gems_gold_and_five_bag_slots()
    {
        using var p = new DeveloperPanelTests.Panel();
        p.P.inputRewardAmount!.text = "250";
        p.P.OnRewardAmountClick(true);
        p.P.OnRewardAmountClick(false);
        Assert.Equal(250, PlayerData.PlayerProp.Gem);
        Assert.Equal(250, PlayerData.PlayerProp.Gold);
        int slots = PlayerData.Inventory.TotalSlot;
        p.P.OnRewardSlotsClick();
        Assert.Equal(slots + GameRewardManager.SlotsAtOnce, PlayerData.Inventory.TotalSlot);
        p.P.inputRewardAmount.text = "lots";
        p.P.OnRewardAmountClick(true);
        Assert.Equal("Input Number Error", p.P.Message);
        Assert.Equal(250, PlayerData.PlayerProp.Gem);
    }
}
