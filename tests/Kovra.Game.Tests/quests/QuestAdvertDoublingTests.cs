using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;

namespace Kovra.Game.Tests;

/// <summary>
/// Old Chin's later flame quests (the second to fifth zone's flames) offer to double their gold by a rewarded advert on the reward dialog: watched to
/// the end it pays the gold once more, closed early it pays nothing more.
/// </summary>
public sealed class QuestAdvertDoublingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_later_flame_quests_hand_in_offers_the_advert_and_watching_it_to_the_end_pays_double(bool watchToEnd)
    {
        using var s = new HandInLessonTests.Run();
        var quests = QuestManager.Instance!;
        var quest = quests.GetQuestInfo("Q7")!;
        Assert.True(quest.CanWatchX2Ads);
        int gold = PlayerData.PlayerProp.Gold;

        quests.ActiveNewFlowQuest(quest, 0);
        Assert.True(quests.SendPostmanToCompleteQuest(quests.DictQuestProgress["Q7"], null));
        quests.sendingQuest = true;
        s.Host.StepSeconds(2.7f);
        Assert.True(HandInLessonTests.DialogOpen, "the crow brought no dialogue");
        for (int i = 0; i < 60 && HandInLessonTests.DialogOpen; i++)
        {
            s.Host.StepSeconds(0.6f);
            HandInLessonTests.Dialog!.OnSkipBtnClick();
        }
        s.Host.StepSeconds(0.6f);

        var popups = PopupManager.Instance!;
        Assert.True(popups.IsPopupShowing(PopupName.GetItem), "no reward dialog after the hand-in");
        var reward = popups.GetPopup(PopupName.GetItem)!.GetComponent<PopupGetItem>()!;
        Assert.True(reward.btnAds!.gameObject.activeSelf, "the reward dialog offers no doubling");
        int paid = PlayerData.PlayerProp.Gold - gold;
        Assert.Equal(2000, paid);

        reward.btnAds.onClick.Invoke();
        s.Host.StepSeconds(0.5f);
        var card = popups.GetComponentInChildren<LocalAdvertCard>();
        Assert.NotNull(card);
        if (!watchToEnd) card!.Skip();
        s.Host.StepSeconds(AdController.RewardedSeconds + 0.5f);

        Assert.Equal(watchToEnd ? 2 * paid : paid, PlayerData.PlayerProp.Gold - gold);
        Assert.Contains("Q7", PlayerData.PlayerQuest.ListCompleteQuest);
    }
}
