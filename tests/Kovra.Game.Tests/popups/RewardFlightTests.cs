/*
 * Plays the first quest hand-in in the loaded village, collects its reward and follows the icon
 * that flies to the menu button. The steps depend on each other: start-up popups are closed, the
 * quest is completed by postman, the dialogue is skipped through, and only then does the reward
 * dialog exist. Positions are compared as centres of world rectangles, because the icon and the
 * button have different parents.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>A collected reward's icon flies to the button that gets it, over the shipped start-up and village.</summary>
public sealed class RewardFlightTests
{
    private static Vector2 Centre(Transform t)
    {
        var r = t.gameObject.GetComponent<RectTransform>()!.WorldRect();
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    [Fact]
    public void The_crows_first_reward_in_the_village_flies_to_the_menu_button_and_is_gone_after()
    {
        using var s = new HandInLessonTests.Run();
        s.Host.Scenes.LoadNow(Kovra.Utils.KovraUtils.VillageSceneName);
        s.Host.StepSeconds(1.5f);
        var popups = PopupManager.Instance!;
        // Clears whatever start-up has opened, so the popups seen later come from the hand-in.
        popups.CloseCurrentPopup();
        s.Host.StepSeconds(0.5f);

        var quests = QuestManager.Instance!;
        quests.ActiveNewFlowQuest(quests.GetQuestInfo("Q1"), 0);
        Assert.True(quests.SendPostmanToCompleteQuest(quests.DictQuestProgress["Q1"], null));
        quests.sendingQuest = true;
        s.Host.StepSeconds(2.7f);
        // Skips one line per turn, with a limit of 60 so that a dialogue that never ends fails the
        // test instead of hanging it.
        for (int i = 0; i < 60 && HandInLessonTests.DialogOpen; i++)
        {
            s.Host.StepSeconds(0.6f);
            HandInLessonTests.Dialog!.OnSkipBtnClick();
        }
        s.Host.StepSeconds(0.6f);
        var reward = popups.GetPopup(PopupName.GetItem)!.GetComponent<PopupGetItem>()!;
        Assert.True(reward.gameObject.activeSelf);
        reward.btnOk!.onClick.Invoke();

        var menu = UIManager.Instance!.btnMainMenu!;
        Assert.True(menu.activeInHierarchy);
        s.Host.StepSeconds(0.3f + PopupGetItem.FlightTime + 0.1f);   // popped in, then flown to its stop
        // The dialog's own icons can carry the same "x20", so they are excluded through listItems;
        // Single then demands exactly one flying icon.
        var flyer = GameHost.Current.World.FindObjectsOfType<UIItemReward>().Single(f => f.CountLabel == "x20" && f.gameObject.activeInHierarchy && f != null && !reward.listItems.Contains(f));
        var at = Centre(flyer.transform);
        // Allows under 4 units between the centres, so small rounding in the flight does not fail
        // the test.
        Assert.True(Vector2.Distance(at, Centre(menu.transform)) < 4f, "the blade stopped at " + at + ", the menu button is at " + Centre(menu.transform));
        s.Host.StepSeconds(0.8f);                                     // then it shrinks into the bag button and is put away
        Assert.False(flyer.gameObject.activeInHierarchy);
        Assert.True(popups.IsPopupShowing(PopupName.Tutorial), "no blade card after the village hand-in");
    }
}
