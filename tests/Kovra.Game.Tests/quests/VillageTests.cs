/*
 * Tests the village at two levels. VillageTests puts single characters from the scene's templates
 * into a small quest world, hands them generated quests through Take, and checks their marker,
 * what OnTrigger opens, their name, edge arrow and idle animation. VillageSceneTests loads the
 * whole village through the loading screen and checks who is there, where the hero arrives and
 * where the help arrow points. Popups and arrows need time to appear, so the tests step the host
 * between an action and its check.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Microsoft.Xna.Framework;
using static GameDefine;

namespace Kovra.Game.Tests;

/// <summary>The village characters: their markers, what talking to them opens, their edge arrows, and the village scene.</summary>
public sealed class VillageTests
{
    /// <summary>
    /// Gives the quest and its one step the same type, and that step completes the quest. The
    /// target only matters to the counting types, such as "1_3" for a collection.
    /// </summary>
    private static Quest.Quest Errand(string id, NPCType npc, QuestStepType type = QuestStepType.Dialogue, string target = "") => new()
    {
        Id = id, NPCGetQuest = npc, QuestType = type, RewardInfo = "100_50",
        QuestSteps = { new QuestStep { ConditionType = type, Target = target, CompleteQuest = true, Dialogue = new Dialogue { NPCTalk = "TARGET" } } },
    };

    /// <summary>A character of the shipped template standing at <paramref name="x"/>, started.</summary>
    private static GameObject Character(QuestTestWorld w, NPCType npc, float x = 0, bool quest = false, float y = 0)
    {
        // The templates have to be registered before they can be loaded by name.
        VillageScene.RegisterTemplates();
        var template = Resources.Load<GameObject>(quest ? VillageScene.QuestNpcTemplate : VillageScene.ActorTemplate)!;
        var go = Behaviour.Instantiate(template, new Vector3(x, y, 0), 0f);
        // The template carries an Actor or a QuestNPC, and whichever is found gets the type. This
        // happens before the two frames run, so the character starts as the right person.
        if (go.GetComponent<Actor>() is { } a) a.NPCType = npc;
        if (go.GetComponent<QuestNPC>() is { } q) q.NPCType = npc;
        w.Host.StepFrames(2);
        return go;
    }

    /// <summary>
    /// Can be called more than once in a test to add quests; the definitions go in first because
    /// ActiveQuest takes only an id.
    /// </summary>
    private static void Take(QuestTestWorld w, params Quest.Quest[] quests)
    {
        w.Quests.SideQuestData.m_questAssets.AddRange(quests);
        foreach (var q in quests) w.Quests.ActiveQuest(q.Id);
    }

    /// <summary>
    /// Checks the icons in the order done, new, doing and names the first one that is on. Two lit
    /// icons would give only the first, so a test that needs the other off has to check it
    /// separately.
    /// </summary>
    private static string Marker(Actor a) =>
        a.doneStepIcon!.activeSelf ? "done" : a.newQuestIcon!.activeSelf ? "new" : a.doingIcon!.activeSelf ? "doing" : "none";

    [Fact]
    public void A_hand_in_outranks_a_new_quest_and_a_character_without_quests_shows_no_marker()
    {
        using var w = new QuestTestWorld();
        var toru = Character(w, NPCType.NPC_TORU).GetComponent<Actor>()!;
        Assert.Equal("none", Marker(toru));
        Assert.False(toru.onShowIcon);

        Take(w, Errand("S7", NPCType.NPC_TORU));
        // One frame is enough for the character to pick up the new quest without a call to
        // CheckQuest.
        w.Host.StepFrames(1);
        Assert.Equal("new", Marker(toru));
        Assert.True(toru.lightFx!.activeSelf);

        Take(w, Errand("S8", NPCType.NPC_TORU));
        // Writing the flag directly goes around the quest manager's own completion, so the marker
        // is refreshed by hand.
        w.Quests.DictQuestProgress["S8"].IsComplete = true;
        toru.CheckQuest();
        Assert.Equal("done", Marker(toru));
        Assert.False(toru.newQuestIcon!.activeSelf);
        // Both quests stay listed, one in each group; the hand-in outranks the new quest only in
        // the marker.
        Assert.Single(toru.listDoneStep);
        Assert.Single(toru.listNewQuest);
    }

    [Fact]
    public void Holding_a_collection_s_goods_turns_the_marker_to_hand_in_and_dropping_them_turns_it_back()
    {
        using var w = new QuestTestWorld();
        var mai = Character(w, NPCType.NPC_MAI).GetComponent<Actor>()!;
        Take(w, Errand("S9", NPCType.NPC_MAI, QuestStepType.Collection, "1_3"));
        var live = w.Quests.DictQuestProgress["S9"];
        // Puts the live record by hand into the state of a collection under way, without going
        // through the popup.
        live.IsAccepted = true;
        live.QuestStatus = QuestStatus.Collecting;
        live.TargetValue = "1_3";
        mai.CheckQuest();
        Assert.Equal("doing", Marker(mai));

        var bag = PlayerData.Inventory!;
        // Matches the target 1_3: three pieces of item 1.
        bag.AddItem((InventoryItem)1, 3, false);                 // the inventory's change event checks again
        Assert.True(mai.haveDoneCollectQuest);
        Assert.Equal("done", Marker(mai));

        // Uses up the same three pieces, so the bag falls below the target and the hand-in has to
        // be withdrawn.
        bag.UsedItem((InventoryItem)1, 3, true);
        Assert.False(mai.haveDoneCollectQuest);
        Assert.Equal("doing", Marker(mai));
    }

    [Fact]
    public void Yin_opens_the_garden_only_with_internet_time_and_a_quest_to_talk_about_comes_first()
    {
        using var w = new QuestTestWorld();
        PlayerData.PlayerProp!.UnlockFeature(UnlockFeature.UnlockGarden);
        var yin = Character(w, NPCType.NPC_YIN).GetComponent<Actor>()!;
        // States the condition the first half rests on: no internet time, which includes having no
        // UpdateManager at all.
        Assert.False(Utils.UpdateManager.Instance?.HasInternetTime ?? false);
        yin.OnTrigger();
        w.Host.StepSeconds(0.3f);
        Assert.Equal(LanguageUtils.GetLanguageValue("InternetCheck"), w.Popups.textNotice!.txt!.text);
        Assert.False(w.Popups.IsPopupShowing(PopupName.Garden));

        // The garden is still unlocked and the time still missing, so a quest popup here shows
        // that the quest is looked at before the garden.
        Take(w, Errand("S6", NPCType.NPC_YIN));
        yin.OnTrigger();
        w.Host.StepSeconds(0.4f);
        Assert.True(w.Popups.IsPopupShowing(PopupName.QuestPopup));
        // The popup must be opened for Yin herself, since its parameter decides whose quests it
        // shows.
        Assert.Equal(NPCType.NPC_YIN, w.Popups.GetPopup(PopupName.QuestPopup)!.GetComponent<PopupQuest>()!.para.NPCType);
    }

    [Fact]
    public void Chin_does_nothing_before_the_second_lesson_and_opens_the_stage_map_after_it()
    {
        using var w = new QuestTestWorld();
        var chin = Character(w, NPCType.NPC_CHIN).GetComponent<Actor>()!;
        chin.OnTrigger();
        // Waits as long as the later check that finds the map open, so a popup that was merely
        // slow would not pass as none.
        w.Host.StepSeconds(0.4f);
        Assert.Equal(PopupName.None, w.Popups.CurrentPopup);

        PlayerData.PlayerProp!.UnlockFeature(UnlockFeature.CompleteTutorial2);
        chin.OnTrigger();
        w.Host.StepSeconds(0.4f);
        Assert.True(w.Popups.IsPopupShowing(PopupName.Gate));
    }

    [Fact]
    public void A_character_whose_quests_all_count_kills_or_goods_opens_its_own_screen()
    {
        using var w = new QuestTestWorld();
        // Gives Wan a screen of his own to open; otherwise there would be nothing to choose over
        // the quest popup.
        PlayerData.PlayerProp!.UnlockFeature(UnlockFeature.CraftBronzeShuriken);
        var wan = Character(w, NPCType.NPC_WAN).GetComponent<Actor>()!;
        Take(w, Errand("S5", NPCType.NPC_WAN, QuestStepType.KillEnemy, "1_5"));
        var live = w.Quests.DictQuestProgress["S5"];
        // An accepted quest in the killing state gives Wan a marker but nothing to talk about.
        live.IsAccepted = true;
        live.QuestStatus = QuestStatus.Killing;
        wan.CheckQuest();
        Assert.Equal("doing", Marker(wan));
        wan.OnTrigger();
        w.Host.StepSeconds(0.4f);
        // Differs from Yin's case, where a dialogue quest takes the place of the character's own
        // screen.
        Assert.True(w.Popups.IsPopupShowing(PopupName.CraftShuriken));
        Assert.False(w.Popups.IsPopupShowing(PopupName.QuestPopup));
    }

    [Fact]
    public void The_name_shows_title_cased_while_the_hero_stands_near()
    {
        using var w = new QuestTestWorld(hero: true);
        // Placed at x = 30, out of the hero's reach, to show that the name is already set while
        // its label stays hidden.
        var wheel = Character(w, NPCType.NPC_LUCKYWHEEL, x: 30).GetComponent<InteractIconNPC>()!;
        Assert.Equal("Lucky Wheel", wheel.txtName!.text);
        Assert.False(wheel.txtName.gameObject.activeSelf);
        var body = w.Hero!.GetComponent<Rigidbody2D>()!;   // the hero hangs still where it is (there is no ground here)
        body.gravityScale = 0;
        body.velocity = Vector2.Zero;
        var at = w.Hero.transform.position;
        // Half a unit below the hero's own position, so well within reach once the frames run.
        var near = Character(w, NPCType.NPC_AYA, x: at.X, y: at.Y - 0.5f).GetComponent<InteractIconNPC>()!;
        w.Host.StepSeconds(0.1f);
        Assert.True(near.interact);
        Assert.True(near.txtName!.gameObject.activeSelf);
        Assert.True(near.iconShow!.activeSelf);                  // no quest marker, so the talk icon
    }

    [Fact]
    public void The_edge_arrow_hides_on_screen_and_settles_at_the_left_edge_pointing_left()
    {
        using var w = new QuestTestWorld();
        // The arrow needs a camera to tell what is on screen, and this world is given one here,
        // tagged as the main camera.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 0, -10);
        // The view reaches 9 units above and below its centre. The character at x = 5 is in sight,
        // and at x = -60 is far past the left edge.
        var camera = cam.AddComponent<Camera>(c => c.orthographicSize = 9);
        var shuu = Character(w, NPCType.NPC_SHUU, x: 5, quest: true);
        var arrow = shuu.GetComponentInChildren<QuestDirection>(true)!;
        w.Host.StepSeconds(0.5f);
        // The arrow stays switched on while its icon is hidden, so being on screen hides it
        // without turning it off.
        Assert.True(arrow._showDirrect);
        Assert.False(arrow.questIcon!.gameObject.activeSelf);   // on screen

        shuu.transform.position = new Vector3(-60, 0, 0);
        // Longer than the first wait, because the icon has to travel to the edge and settle before
        // its place is measured.
        w.Host.StepSeconds(1.5f);
        Assert.True(arrow.questIcon.gameObject.activeSelf);
        // Measured in screen pixels, the unit distanceFromEdge is compared in; one pixel of slack
        // is allowed either way.
        var s = camera.WorldToScreenPoint(arrow.questIcon.transform.position);
        Assert.InRange(s.X, arrow.distanceFromEdge - 1, arrow.distanceFromEdge + 1);
        // A turn of 180 degrees points left, with 10 degrees of slack on each side.
        Assert.InRange(arrow.arrow!.localRotationZ, 170f, 190f);
    }

    [Fact]
    public void The_idle_plays_on_its_track_and_an_extra_move_joins_after_its_wait()
    {
        using var w = new QuestTestWorld();
        var aya = Character(w, NPCType.NPC_AYA);
        var anim = aya.GetComponentInChildren<NpcStainAnimController>()!;
        var state = anim.skeleton!.AnimationState;
        // The idle runs on track 0 and the extra move on track 1, so the extra move joins the idle
        // without replacing it.
        Assert.Equal("idle", state.GetCurrent(0)?.Animation.Name);
        Assert.Null(state.GetCurrent(1));
        // The extra 0.1 s carries the clock past the wait, so the move has begun when it is
        // checked.
        w.Host.StepSeconds(anim.timeBettweenAnim + 0.1f);
        Assert.Contains(state.GetCurrent(1)?.Animation.Name, anim.listAnimRandomJoin);
    }
}

/// <summary>The village scene over the real start-up.</summary>
public sealed class VillageSceneTests
{
    [Fact]
    public void The_village_loads_with_its_characters_placed_and_the_hero_walking_it()
    {
        using var w = new ScreensWorld();
        w.Popups.ShowLoadingScene(Utils.KovraUtils.VillageSceneName);
        // Allows for the loading screen and the scene change; the scene name is then checked
        // before anything in it is read.
        w.Host.StepSeconds(4f);
        Assert.Equal(Utils.KovraUtils.VillageSceneName, w.Scene);
        var actors = w.Host.World.FindObjectsOfType<Actor>();
        Assert.Equal(11, actors.Count);
        Assert.Contains(actors, a => a.Type == NPCType.NPC_CHIN);
        // The guide is a QuestNPC and is counted apart from the 11 actors.
        var guide = Assert.Single(w.Host.World.FindObjectsOfType<QuestNPC>());
        Assert.Equal("T5", guide.idQuest);
        var hero = Player.Player.Instance!;
        Assert.True(hero.isInMainVillage);
        Assert.Equal(MapType.MainVillage, PlayerData.PlayerMapInfo.GetCurrentMap()!.MapType);
        // Each actor needs something to draw it: a skeleton animation, or a spinning wheel where
        // it has none. The cast to object lets the two types share one expression.
        Assert.All(actors, a => Assert.NotNull(a.GetComponentInChildren<SkeletonAnimation>(true) ?? (object?)a.GetComponentInChildren<WheelSpin>(true)));

        // Esc opens the menu, whose home button leads back
        w.Key(i => i.SetBack(true), i => i.SetBack(false));
        w.Host.StepSeconds(0.5f);
        Assert.True(w.Popups.IsPopupShowing(PopupName.Menu));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hero_comes_in_at_one_of_the_villages_entrances_once_the_second_lesson_is_done(bool lessonDone)
    {
        using var w = new ScreensWorld();
        // Must be unlocked before the village loads, because the place of arrival is settled on
        // the way in.
        if (lessonDone) PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CompleteTutorial2);
        w.Popups.ShowLoadingScene(Utils.KovraUtils.VillageSceneName);
        w.Host.StepSeconds(4f);
        Assert.Equal(Utils.KovraUtils.VillageSceneName, w.Scene);
        var hero = Player.Player.Instance!;
        // Works out to 4.5, 44 and 77.5 units.
        var entrances = new[] { 450f, 4400f, 7750f }.Select(px => px / 100f).ToArray();   // the piece's points, 100 pixels a unit
        var gate = GameObject.FindObjectOfType<MapManager>()!.CurrentMap!.GetGateTransformByNumber(0)!.position.X;
        float x = hero.transform.position.X;
        // Without the lesson the hero starts at gate 0; the last argument compares to one decimal
        // place.
        if (!lessonDone) Assert.Equal(gate, x, 1);
        else
        {
            // Any of the three will do, so the test does not depend on which entrance was chosen.
            Assert.True(entrances.Any(e => Math.Abs(e - x) < 1f), "the hero stands at " + x);
            // from the far half the hero faces back into the village
            int facing = hero.GetComponentInChildren<Kovra.Enemy.Movement>(true)!.FacingDirection;
            Assert.InRange(GameObject.FindObjectOfType<MailVillageController>()!.farSide, 30f, 50f);   // the middle of the street
            // The street's middle is taken as 40: arriving at 4.5 the hero faces right (1), and at
            // 44 or 77.5 he faces left (-1).
            Assert.Equal(x > 40f ? -1 : 1, facing);
        }
    }

    [Fact]
    public void On_arrival_a_help_arrow_points_the_way_to_the_villager_waiting_to_talk_then_settles_at_the_edge()
    {
        using var w = new ScreensWorld();
        w.Popups.ShowLoadingScene(Utils.KovraUtils.VillageSceneName);
        w.Host.StepSeconds(4f);
        var help = GameObject.FindObjectOfType<IconHelp>();
        Assert.NotNull(help);
        var guide = Assert.Single(w.Host.World.FindObjectsOfType<QuestNPC>());
        // Compares the transform itself, so the arrow must follow this very guide and not merely a
        // point near him.
        Assert.Same(guide.transform, help!.npcTransform);
        // timeInMid is read from the arrow itself, so the wait follows its setting; the extra
        // second lets it reach the edge.
        w.Host.StepSeconds(help.timeInMid + 1f);
        Assert.Equal(IconHelp.StatusIcon.OutSide, help.status);
    }
}
