using Kovra.Defines;
using static GameDefine;

namespace Kovra.Game.Tests;

/// <summary>
/// Reward numbers 1 to 55 are item numbers: rewards are turned into items by number, so the two lists must name
/// the same thing at every number they share.
/// </summary>
public sealed class RewardItemNumberTests
{
    [Fact]
    public void Every_reward_from_1_to_55_is_the_item_of_the_same_number_and_name()
    {
        for (int n = 1; n <= 55; n++)
        {
            bool reward = Enum.IsDefined(typeof(RewardType), n), item = Enum.IsDefined(typeof(InventoryItem), n);
            Assert.True(reward == item, $"number {n} is a {(reward ? "reward" : "item")} only");
            if (!reward) continue;   // numbers neither list uses
            Assert.Equal(((InventoryItem)n).ToString(), ((RewardType)n).ToString());
        }
    }
}
