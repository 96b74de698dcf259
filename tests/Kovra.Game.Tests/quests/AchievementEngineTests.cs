/*
 * Checks how the achievement engine turns a list of goals into keyed entries, counts events into
 * them and pays claims. Fresh swaps in a small config, empties the player's record and runs Init,
 * after which a test reports events such as kills, adverts or gold and reads the entries back. An
 * entry carries its level, target, count and progress, where 1 means claimable and -1 means every
 * level is claimed. The engine and the player record share the same entry objects.
 */
using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Utils;
using static GameDefine;
using CT = Kovra.Quest.Achievement.ChallengeType;

namespace Kovra.Game.Tests;

/// <summary>The achievement engine over the real start-up, with small authored lists of its own.</summary>
public sealed class AchievementEngineTests
{
    /// <summary>
    /// The defaults give a goal of three levels that pays 50 gold a level. X in a recipe is the
    /// level, so "10*X" asks for 10 at level 1 and 20 at level 2.
    /// </summary>
    private static Achievement Goal(CT type, string recipe = "10*X", RewardType reward = RewardType.Gold, int levels = 3, string pay = "50") => new()
    {
        challengeType = type, TotalLeval = levels, requireType = RequireType.Recipe, requireRecipeOrStatic = recipe,
        rewardNumberType = RequireType.Recipe, rewardNumberRecipe = pay, listRewardType = { reward },
    };

    /// <summary>A fresh table from <paramref name="goals"/> (numbered by position) over an empty record.</summary>
    private static AchievementManager Fresh(QuestTestWorld w, params Achievement[] goals)
    {
        // The engine reads these lists both to make one entry per enemy and to tell normal
        // enemies, mini bosses and bosses apart, so the tests' key numbers depend on their length
        // and order.
        var config = new AchievementDataBase
        {
            listEnemyNonBoss = { EnemyType.Soldier, EnemyType.Archer, EnemyType.Dog_1, EnemyType.SpearSoldier, EnemyType.Sniper },
            listEnemyMiniBoss = { EnemyType.BossGuardCaptain },
            listEnemyBoss = { EnemyType.BossTree, EnemyType.OniLord },
        };
        for (int i = 0; i < goals.Length; i++) { goals[i].Id = i; config.m_allAchievements.Add(goals[i]); }
        var engine = w.Achievements;
        engine.achievementConfig = config;
        // Emptied before Init, so that no progress stored during start-up carries over into the
        // new entries.
        PlayerData.PlayerAchievement.DictAchieInfo.Clear();
        engine.Init();
        return engine;
    }

    [Fact]
    public void Per_target_achievements_take_one_key_per_target_and_an_empty_list_none()
    {
        using var w = new QuestTestWorld("Home");
        var engine = Fresh(w, Goal(CT.KillEnemys), Goal(CT.KillNormalEnemy), Goal(CT.GrowCrop), Goal(CT.ObtainGold));
        // Keys run on across goals: 0 for all kills, 1 to 5 for the five normal enemies, none for
        // GrowCrop, whose target list is left empty, and 6 for gold.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, engine.DictAchieInfo.Keys.OrderBy(k => k));
        Assert.Equal(CT.KillEnemys, engine.DictAchieInfo[0].AchieChallenge);
        Assert.Equal(Enumerable.Range(0, 5), Enumerable.Range(1, 5).Select(k => engine.DictAchieInfo[k].IdChallengeTaget));
        Assert.Equal(CT.ObtainGold, engine.DictAchieInfo[6].AchieChallenge);
        // Id is the goal's position in the config and not the entry's key, so the fourth goal has
        // Id 3 under key 6.
        Assert.Equal(3, engine.DictAchieInfo[6].Id);
        Assert.Same(engine.DictAchieInfo[6], PlayerData.PlayerAchievement.DictAchieInfo[6]);
    }

    [Fact]
    public void Kills_feed_the_kill_book_by_kind()
    {
        using var w = new QuestTestWorld("Home");
        var engine = Fresh(w, Goal(CT.KillEnemys), Goal(CT.KillNormalEnemy), Goal(CT.KillMiniBosses), Goal(CT.KillMiniBossName),
            Goal(CT.KillBosses), Goal(CT.KillBossName));
        engine.KillEnemy(EnemyType.Archer, false, false);
        engine.KillEnemy(EnemyType.OniLord, true, false);
        engine.KillEnemy(EnemyType.Kiyomi, true, false);   // boss-flagged, in neither boss list
        Assert.Equal(3UL, engine.DictAchieInfo[0].CurrentValua);
        Assert.Equal(1, engine.GetTotalTimeDefeatEnemy(EnemyType.Archer));
        Assert.Equal(0, engine.GetTotalTimeDefeatEnemy(EnemyType.Soldier));
        Assert.Equal(1, engine.GetTotalTimeDefeatEnemy(EnemyType.OniLord));
        // OniLord stands second in listEnemyBoss and was killed, so zone 2 answers true; BossTree,
        // the first, was not, so zone 1 answers false.
        Assert.True(engine.CheckKilledBossZone(2));
        Assert.False(engine.CheckKilledBossZone(1));
        Assert.True(engine.CheckDefeatEnemyQuest("47_1"));
        Assert.False(engine.CheckDefeatEnemyQuest("0_1"));
        // Text that is not two numbers joined by an underscore answers false instead of throwing.
        Assert.False(engine.CheckDefeatEnemyQuest("boss"));
        // Found by kind, because the per-enemy goal before it shifts its key. Of the three kills
        // only Kiyomi's belongs here: Archer is in the normal list and OniLord in the boss list.
        var miniBosses = engine.DictAchieInfo.Values.Single(e => e.AchieChallenge == CT.KillMiniBosses);
        Assert.Equal(1UL, miniBosses.CurrentValua);
    }

    [Fact]
    public void Before_the_first_lesson_the_blade_count_is_zero_not_every_level_at_once()
    {
        using var w = new QuestTestWorld("Home");
        var engine = Fresh(w, Goal(CT.OwnSetOfShuriken, "X"));
        // CurrentValua is unsigned, so a count that fell below zero would wrap to a huge number
        // and meet every target. An empty weapon list must therefore count as 0.
        PlayerData.Inventory.ListWeapon.Clear();
        engine.OwnShurikensCheck();
        var entry = engine.DictAchieInfo[0];
        Assert.Equal(0UL, entry.CurrentValua);
        Assert.Equal(0, entry.Progress);
        Assert.Equal(0, engine.achieCanClaim);
    }

    [Fact]
    public void A_level_that_asks_for_nothing_is_done_at_once()
    {
        using var w = new QuestTestWorld("Home");
        var engine = Fresh(w, Goal(CT.WatchAds, "X-1"));
        engine.WatchAds();
        Assert.Equal(0UL, engine.DictAchieInfo[0].TagetValua);   // level 1 asks for 0
        Assert.Equal(1, engine.DictAchieInfo[0].Progress);
        // Dividing by a target of 0 would give NaN or infinity, so such a level has to read as
        // exactly 1.
        Assert.False(double.IsNaN(engine.DictAchieInfo[0].Progress));
    }

    [Fact]
    public void A_claim_records_the_next_level_as_it_pays_and_the_badge_follows_what_is_left()
    {
        using var w = new QuestTestWorld("Home");
        var engine = Fresh(w, Goal(CT.ObtainGold, "100*X"), Goal(CT.ConsumeGold, "10", levels: 1));
        var badge = new List<int>();
        NoticeManager.OnTriggerNotice += (channel, v) => { if (channel == Notice.Achievement) badge.Add(v); };
        PlayerData.PlayerProp.AddResource(ResourceType.Gold, 250, true, false);
        PlayerData.PlayerProp.UseGold(20, "test");
        // 250 gold gained meets the first goal's 100, and 20 spent meets the second's 10.
        Assert.Equal(2, engine.achieCanClaim);

        int gold = PlayerData.PlayerProp.Gold;
        engine.GetReward(0, null, null);
        var stored = PlayerData.PlayerAchievement.DictAchieInfo[0];
        Assert.Equal(2, stored.CurrentLvl);                      // before the reward popup is closed
        Assert.Equal(200UL, stored.TagetValua);
        Assert.Equal(1, stored.Progress);                        // 250 + the 50 paid already meet level 2
        Assert.Equal(gold + 50, PlayerData.PlayerProp.Gold);
        w.TakeRewardPopup();
        // The gold goal already meets level 2 and the spending goal is still unclaimed, so the
        // badge must not have dropped to 0 on the way.
        Assert.DoesNotContain(0, badge);

        engine.GetReward(0, null, null);                         // level 2 → 3: 300 gold counted of 300
        w.TakeRewardPopup();
        engine.GetReward(0, null, null);                         // the last level
        w.TakeRewardPopup();
        Assert.Equal(-1, engine.DictAchieInfo[0].Progress);
        engine.GetReward(1, null, null);
        w.TakeRewardPopup();
        // The one-level spending goal was the last thing left to claim, so only now may the badge
        // end on 0.
        Assert.Equal(0, badge.Last());
    }

    [Fact]
    public void A_claim_with_a_full_bag_and_an_item_reward_changes_nothing()
    {
        using var w = new QuestTestWorld("Home");
        var engine = Fresh(w, Goal(CT.WatchAds, "1", RewardType.PoisonGrease, pay: "5"));
        var inv = PlayerData.Inventory;
        QuestTestWorld.FillBag();
        engine.WatchAds();
        bool refused = false;
        // The third argument is called when the claim is refused; the level, the progress and the
        // bag must then all stay as they were.
        engine.GetReward(0, null, () => refused = true);
        Assert.True(refused);
        Assert.Equal(1, engine.DictAchieInfo[0].CurrentLvl);
        Assert.Equal(1, engine.DictAchieInfo[0].Progress);
        Assert.Equal(0, inv.GetNumberItem(InventoryItem.PoisonGrease));
        Assert.True(w.Popups.GetPopup(PopupName.Notice)!.activeSelf);
    }

    [Fact]
    public void A_stage_of_the_second_zone_is_tested_by_its_zone_key()
    {
        using var w = new QuestTestWorld("Home");
        var engine = Fresh(w, Goal(CT.FinishMap, "X", levels: 60));
        var entry = engine.DictAchieInfo[0];
        // With twelve stages to a zone, level 13 is stage 1 of the second zone. The target is set
        // by hand to match, as the recipe "X" would give it.
        entry.CurrentLvl = 13;
        entry.TagetValua = 13;
        engine.FinishMapCheck();
        Assert.Equal(0UL, entry.CurrentValua);
        PlayerData.PlayerMapInfo.SetMapStatus(new MapInfo(MapType.FishingVillage, 1), LevelMapStatus.Star1);
        engine.FinishMapCheck();
        // The count becomes the number of the stage reached, not how many are finished: one
        // finished stage gives 13 here.
        Assert.Equal(13UL, entry.CurrentValua);
        Assert.Equal(1, entry.Progress);
    }
}
