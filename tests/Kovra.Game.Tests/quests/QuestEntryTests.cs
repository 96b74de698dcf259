/*
 * Seeds the player's completed quests, then runs the quest manager's InitData and reads the unlock
 * flags back. The list has to be filled first, because InitData is the step under test.
 */
using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.Quest;

namespace Kovra.Game.Tests;

public class QuestEntryTests
{
    [Fact]
    public void Start_up_grants_again_the_unlocks_of_completed_main_quests()
    {
        using var h = new FoundationHost();
        var quests = h.Make<QuestManager>("Quests");
        PlayerData.PlayerQuest.ListCompleteQuest.AddRange(new[] { "M3", "M8", "S1" });
        quests.InitData();
        var prop = PlayerData.PlayerProp;
        Assert.True(prop.IsUnlockFeature(UnlockFeature.UnlockHarvest));
        Assert.True(prop.IsUnlockFeature(UnlockFeature.UnlockYin));
        Assert.True(prop.IsUnlockFeature(UnlockFeature.CraftBronzeShuriken));
        Assert.True(prop.IsUnlockFeature(UnlockFeature.CompleteTutorial7));
        // Shows that start-up grants selected features and not all of them.
        Assert.False(prop.IsUnlockFeature(UnlockFeature.UnlockGarden));
    }
}
