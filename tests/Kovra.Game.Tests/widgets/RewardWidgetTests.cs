/*
 * Checks how rewards appear on screen: the icon text looked up for a reward kind, the count label
 * of a single reward icon, and the row that shows a list of rewards. Each test starts its own
 * FoundationHost and makes a GameAsset before anything else. The widget tests then build their
 * objects inside World.Build, feed them RewardInfo values and read the state straight away,
 * without stepping a frame.
 */
using Kovra.Defines;
using Kovra.Engine;
using static GameDefine;

namespace Kovra.Game.Tests;

public class RewardWidgetTests
{
    [Fact]
    public void Every_reward_kind_has_a_drawn_icon_of_its_own_kind()
    {
        using var h = new FoundationHost();
        var items = h.Make<GameAsset>("Asset").InventoryItemAsset;
        foreach (var type in Enum.GetValues<RewardType>())
        {
            if (type == RewardType.None) continue;
            var icon = items.GetIcon(type);
            Assert.True(Kovra.IconArt.TryParse(icon, out var shape, out _, out _, out _), type + ": " + icon);
            Assert.NotEqual("unknown", shape);
            Assert.NotEmpty(Kovra.IconArt.Shapes(icon));
        }
    }

    /// <summary>
    /// Text and visibility are checked apart: zero gold still gets the text x0 but is hidden, while
    /// a garden unlock reports its count as shown with an empty text. 1500 becomes x1,500, and a
    /// negative quantity gives no text.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Gold, 0, false, "x0")]
    [InlineData(RewardType.Gold, 1500, true, "x1,500")]
    [InlineData(RewardType.Gem, 3, true, "x3")]
    [InlineData(RewardType.Iron, 12, true, "x12")]
    [InlineData(RewardType.UnlockGarden, 1, true, "")]
    [InlineData(RewardType.InventorySlot, 5, true, "")]
    [InlineData(RewardType.Iron, -1, false, "")]
    public void A_reward_icon_shows_a_count_only_for_currencies_and_items(RewardType type, int quantity, bool labelShown, string text)
    {
        using var h = new FoundationHost();
        h.Make<GameAsset>("Asset");
        UIItemReward icon = null!;
        h.Host.World.Build(() => icon = Kovra.PopupGetItemTemplate.BuildIcon(UIFactory.Canvas("UI").transform, true));
        icon.Setup(new RewardInfo(type, quantity));
        Assert.Equal(labelShown, icon.IsCountShown);
        Assert.Equal(text, icon.CountLabel);
    }

    [Fact]
    public void A_row_leaves_out_slots_and_empty_rewards_but_keeps_icons_in_step_with_the_list()
    {
        using var h = new FoundationHost();
        h.Make<GameAsset>("Asset");
        UIRewardBar bar = null!;
        h.Host.World.Build(() =>
        {
            var canvas = UIFactory.Canvas("UI");
            var template = Kovra.PopupGetItemTemplate.BuildIcon(canvas.transform, true);
            // The template itself is inactive, so an active item in the row has been switched on
            // by ShowReward.
            template.gameObject.SetActive(false);
            bar = UIFactory.Element("Row", canvas).gameObject.AddComponent<UIRewardBar>(b => b.pfItem = template);
        });
        // The slot and the zero gems are hidden but keep their places, so index i of m_ListItem
        // still belongs to reward i.
        bar.ShowReward(new List<RewardInfo> { new(RewardType.Gold, 500), new(RewardType.InventorySlot, 1), new(RewardType.Gem, 0) });
        Assert.True(bar.gameObject.activeSelf);
        Assert.Equal(3, bar.m_ListItem.Count);
        Assert.Equal(new[] { true, false, false }, bar.m_ListItem.Select(i => i.gameObject.activeSelf));
        Assert.Equal("x500", bar.m_ListItem[0].CountLabel);
        bar.ShowReward(new List<RewardInfo>());
        Assert.False(bar.gameObject.activeSelf);
    }
}
