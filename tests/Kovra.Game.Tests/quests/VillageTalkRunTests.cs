/*
 * Starts a new-player run with chosen unlock flags, loads the village and stands the hero beside
 * one character, then checks what Enter or a tap opens. By holds the shared set-up and confirms
 * the hero is in reach; ByWan calls it for Wan with the first lessons done. The flags go into the
 * save store through a callback, because they must be there before start-up reads the records.
 * Waits for something to happen poll a condition up to a limit, so a failure ends with a message
 * and not a hang.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>Talking to the walkable village's characters, over the real start-up: Enter by them, or a tap on them.</summary>
public class VillageTalkRunTests
{
    /// <summary>
    /// Returns the seeding step without running it, so By can pass it to the run. Flags("A", "B")
    /// stores {"DictUnlockFeature":{"A":true,"B":true}}; names go in unescaped and must be plain.
    /// </summary>
    private static Action<SaveHost> Flags(params string[] flags) => h =>
        h.Store.Data["PlayerProp"] = "{\"DictUnlockFeature\":{" + string.Join(",", flags.Select(n => "\"" + n + "\":true")) + "}}";

    private static readonly string[] PastTheFirstLessons =
        { "CompleteMainTutorial", "CompleteTutorial2", "CompleteTutorial2A", "CompleteTutorial2B", "CompleteTutorial3", "CompleteTutorial3A", "CompleteTutorial4" };

    /// <summary>
    /// Extra flags are added to the first lessons. With none added, Wan has nothing to offer yet.
    /// </summary>
    private static (NewPlayerRun r, Actor wan, InteractIconNPC icon) ByWan(params string[] more) =>
        By(NPCType.NPC_WAN, Flags(PastTheFirstLessons.Concat(more).ToArray()));

    /// <summary>
    /// The caller owns the returned run and has to dispose it. The steps depend on each other:
    /// records, then the village, then the hero's place.
    /// </summary>
    private static (NewPlayerRun r, Actor wan, InteractIconNPC icon) By(NPCType who, Action<SaveHost> before)
    {
        var r = new NewPlayerRun(before: before);
        Assert.True(r.Until(() => PlayerData.Instance is { InitData: true } && PopupManager.Instance is not null, 600), "the records never came in");
        r.Host.StepFrames(5);
        PopupManager.Instance!.ShowLoadingScene(KovraUtils.VillageSceneName);
        // The scene name alone is too early a sign: the hero must exist to be placed, and time
        // must run at normal speed for the frames that follow.
        Assert.True(r.Until(() => r.Scene == KovraUtils.VillageSceneName && r.Hero is not null && Time.timeScale == 1f, 600), "the village never came: " + r.Scene);
        r.Host.StepFrames(10);
        var wan = r.Host.World.FindObjectsOfType<Actor>().First(a => a.Type == who);
        // Clears a popup left from the arrival, which could otherwise take the key or tap meant
        // for the character.
        PopupManager.Instance.CloseCurrentPopup();
        r.Host.StepFrames(5);
        // One unit to the left and slightly above the character; the frames after it let the
        // character notice the hero, which the check on interact confirms.
        r.Place(wan.transform.position.X - 1f, wan.transform.position.Y + 0.2f);
        r.Host.StepFrames(10);
        var icon = wan.GetComponent<InteractIconNPC>()!;
        Assert.True(icon.interact, "the hero is not by " + who);
        return (r, wan, icon);
    }

    [Fact]
    public void Wan_with_his_smithy_open_shows_his_bubble_and_answers_Enter_and_a_tap()
    {
        var (r, wan, icon) = ByWan("CraftBronzeShuriken", "CompleteTutorial7", "CompleteTutorial7A");
        using var _ = r;
        Assert.True(icon.iconShow!.activeSelf, "no talk bubble over Wan");
        r.Key("Submit");
        Assert.True(r.Until(() => r.Open(PopupName.CraftShuriken), 60), "Enter by Wan opened nothing");
        PopupManager.Instance!.CloseCurrentPopup();
        // The popup must be gone before the tap, or the last check would pass on the one Enter
        // opened.
        Assert.True(r.Until(() => !r.Open(PopupName.CraftShuriken), 100));
        r.Host.StepFrames(30);

        var at = Camera.main!.WorldToScreenPoint(icon.iconShow.transform.position);
        // The press and the release are each held for two frames, so the game sees both states and
        // reads them as a tap.
        r.Input.SetPointer(true, at); r.Host.StepFrames(2); r.Input.SetPointer(false, at); r.Host.StepFrames(2);
        Assert.True(r.Until(() => r.Open(PopupName.CraftShuriken), 60), "a tap on Wan's bubble opened nothing");
    }

    [Fact]
    public void Milluk_brews_three_poison_coatings_for_a_player_out_of_them_while_her_quest_is_under_way()
    {
        var (r, _, _) = By(NPCType.NPC_MILLUK, h =>
        {
            // Flags only builds the callback, so it is called at once with h; the quest record is
            // then added to the same store.
            Flags(PastTheFirstLessons.Concat(new[] { "UnlockHarvest", "CompleteTutorial8", "CompleteTutorial8B", "CompleteTutorialUsingGrease", "CompleteTutorialWeak" }).ToArray())(h);
            // Q2 is stored as accepted with one of three counted: 22_1 against the target 22_3.
            h.Store.Data["Quest"] = "{\"ListCompleteQuest\":[],\"DictActiveQuest\":{\"Q2\":{\"QuestId\":\"Q2\",\"CurrentStep\":0,\"LastCacheStep\":0," +
                                    "\"CurrentValue\":\"22_1\",\"TargetValue\":\"22_3\",\"IsAccepted\":true,\"IsComplete\":false,\"CurrentNPC\":0,\"QuestStatus\":3}}}";
        });
        using var _r = r;
        // Confirms the bag holds none at the start, so the count after the popup is all from
        // Milluk.
        Assert.Equal(0, PlayerData.Inventory.HeldInSlots(InventoryItem.PoisonGrease));
        r.Key("Submit");
        Assert.True(r.Until(() => r.Open(PopupName.GetItem), 60), "Milluk gave nothing to a player out of poison");
        Assert.Equal(MillukBrew.Coatings, PlayerData.Inventory.HeldInSlots(InventoryItem.PoisonGrease));
        Assert.Equal("22_1", PlayerData.PlayerQuest.DictActiveQuest["Q2"].CurrentValue);   // the kills made so far stay

        // with coatings in the bag she brews no more
        PopupManager.Instance!.CloseCurrentPopup();
        Assert.True(r.Until(() => !r.Open(PopupName.GetItem), 100));
        r.Host.StepFrames(30);
        r.Key("Submit");
        // There is no event to wait for when nothing should happen, so the popup gets as many
        // frames as the earlier wait allowed it.
        r.Host.StepFrames(60);
        Assert.False(r.Open(PopupName.GetItem));
        Assert.Equal(MillukBrew.Coatings, PlayerData.Inventory.HeldInSlots(InventoryItem.PoisonGrease));
        // Joining the errors puts their text in the failure message, where a count would only show
        // a number.
        Assert.Equal("", string.Join("; ", r.Save.Errors));
    }

    [Fact]
    public void The_training_dummy_shows_the_dojo_without_payment_and_its_note_names_the_way_home_to_train()
    {
        var (r, _, _) = By(NPCType.NPC_TRANINGDUMMY, Flags(PastTheFirstLessons));
        using var __ = r;
        r.Key("Submit");
        Assert.True(r.Until(() => r.Open(PopupName.UpgradeSkill), 60), "Enter by the training dummy opened nothing");
        r.Host.StepSeconds(0.5f);
        var dojo = PopupManager.Instance!.GetPopup(PopupName.UpgradeSkill)!.GetComponent<PopupUpgradeSkill>()!;
        // The dojo still opens here, but its payment button gives way to the note checked below.
        Assert.False(dojo.btnGold!.gameObject.activeSelf);
        Assert.True(dojo.txtLockFeature!.gameObject.activeSelf);
        // the hero stands in the village: a note that sends him to "the village" leaves him nowhere to go; it names
        // the menu's button that takes him home, where the dojo takes payment
        var note = dojo.txtLockFeature.text;
        Assert.Contains(LanguageUtils.GetLanguageValue("MENU_HOME"), note);
        Assert.DoesNotContain(LanguageUtils.GetLanguageValue("MainVillage"), note);
        Assert.Equal("", string.Join("; ", r.Save.Errors));
    }

    [Fact]
    public void Wan_with_nothing_to_open_yet_shows_no_talk_bubble()
    {
        // The same set-up with three more flags shows the bubble in the first test, so the flags
        // alone make the difference.
        var (r, _, icon) = ByWan();
        using var __ = r;
        Assert.False(icon.iconShow!.activeSelf, "Wan shows a talk bubble with nothing to say");
    }

    [Fact]
    public void A_developer_drop_down_picked_with_the_keys_lets_go_so_Enter_talks_again_and_never_both_at_once()
    {
        // Set before the run starts and reset in the finally block, because the flag is static and
        // would carry over to later tests.
        DevFlags.DevMode = true;
        try
        {
            var (r, _, _) = ByWan("CraftBronzeShuriken", "CompleteTutorial7", "CompleteTutorial7A");
            using var __ = r;
            UIManager.Instance!.ShowDebugPanel();
            r.Host.StepFrames(2);
            var zone = UIManager.Instance.debugPanel!.GetComponentInChildren<DeBugPanel>(true)!.dropdownZone!;
            // Gives the box the key focus while the hero still stands by Wan, so one Enter could
            // reach both.
            zone.Select();
            r.Key("Submit");                                     // Enter opens the list: it is the box's, not Wan's
            Assert.True(zone.IsExpanded);
            Assert.False(r.Open(PopupName.CraftShuriken), "one Enter both opened the list and talked to Wan");
            // One press down moves the highlight in the open list; the axis goes back to zero so
            // it does not move again.
            r.Input.SetAxis("Vertical", -1); r.Host.StepFrames(2); r.Input.SetAxis("Vertical", 0); r.Host.StepFrames(2);
            r.Key("Submit");                                     // the pick ...
            Assert.False(zone.IsExpanded);
            Assert.Equal(zone.highlightedIndex, zone.value);
            Assert.Null(UIModule.Current.selectedGameObject);    // ... lets go of the keys
            // With the focus released, this third Enter has to reach Wan and leave the list shut.
            r.Key("Submit");
            Assert.False(zone.IsExpanded, "Enter opened the list again");
            Assert.True(r.Until(() => r.Open(PopupName.CraftShuriken), 60), "Enter by Wan opened nothing after the pick");
        }
        finally { DevFlags.DevMode = false; }
    }
}
