/*
 * Checks what AnalyticsManager writes through its recorder, one JSON object to a line. The theory
 * takes a kind and its exact line from Events, lets Send make the matching call, and reads the
 * file back through Wire. The facts cover stage counters, logging before the service is up, a
 * stage loaded directly, and rolling a full file. The manager's recorder and counters are static,
 * so a test builds its Wire or SaveHost before it logs anything.
 */
using Kovra.Analytics;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class AnalyticsTests
{
    /// <summary>
    /// Pairs a SaveHost with a recorder that writes to a file of its own in the host's data folder,
    /// so a test can log through the static manager and read back exactly what came out.
    /// </summary>
    private sealed class Wire : IDisposable
    {
        public readonly SaveHost H = new();
        public readonly string Path;

        public Wire()
        {
            // H is made by its field initializer, which runs before this constructor body, so the
            // data folder is already known here.
            Path = System.IO.Path.Combine(H.Host.DataFolder, "wire.jsonl");
            // The manager keeps its recorder in a static member, so this one assignment redirects
            // the calls a test makes afterwards.
            AnalyticsManager.Recorder = new JsonLinesAnalyticsRecorder(Path);
        }

        /// <summary>
        /// A missing file counts as no lines, so a test where nothing was written fails on the
        /// comparison and not on a file exception. The file is read afresh on each call and earlier
        /// lines stay in it.
        /// </summary>
        public string[] Lines() => File.Exists(Path) ? File.ReadAllLines(Path) : Array.Empty<string>();

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Each row holds a kind that Send must know and the full line expected for it. The line is
    /// compared as plain text, so parameter order, spacing and quoting count as well as the values.
    /// </summary>
    public static TheoryData<string, string> Events() => new()
    {
        { "craft", """{"kind":"event","name":"craft_shuriken","params":{"craft_shuriken_level_highest":0,"craft_shuriken_name":"Steel blade","craft_shuriken_quantity":5}}""" },
        { "gold", """{"kind":"event","name":"gold_use","params":{"gold_use_level_highest":0,"gold_use_total_gold":0,"gold_use_current_gold":0,"gold_use_total_gold_used":0,"gold_use_use_taget":"Farming","gold_use_gold_use":0}}""" },
        { "gem", """{"kind":"event","name":"gem_use","params":{"gem_use_level_highest":0,"gem_use_total_gem":0,"gem_use_current_gem":0,"gem_use_total_gem_used":0,"gem_use_use_taget":"Quest","gem_use_gem_use":7}}""" },
        { "checkpoint", """{"kind":"event","name":"checkpoint","params":{"checkpoint_level":101,"checkpoint_level_highest":0,"checkpoint_location_x":-1,"checkpoint_location_y":2,"checkpoint_type":0,"checkpoint_number":2,"checkpoint_remain":3}}""" },
        { "menu", """{"kind":"event","name":"menu_btn_ev","params":{"menu_btn_ev_level":101,"menu_btn_ev_btn_name":"Garden","menu_btn_ev_total_gems":0,"menu_btn_ev_total_golds":0}}""" },
        { "pack", """{"kind":"event","name":"buy_pack_by_gem_ev","params":{"buy_pack_by_gem_ev_name":"buy_gold_5000","buy_pack_by_gem_ev_action":1,"buy_pack_by_gem_ev_level_highest":0}}""" },
        { "shop", """{"kind":"event","name":"adventure_change","params":{"adventure_change_name":"Iron x5"}}""" },
        { "wheel", """{"kind":"event","name":"lucky_wheel_ev","params":{"lucky_wheel_ev_click_count":2,"lucky_wheel_ev_click_count_all_time":9,"lucky_wheel_ev_level_highest":0}}""" },
        { "prize", """{"kind":"event","name":"lucky_wheel_stats","params":{"lucky_wheel_stats_name":"Gold","lucky_wheel_stats_quantity":3,"lucky_wheel_stats_level_highest":0}}""" },
        { "garden", """{"kind":"event","name":"garden_stats","params":{"garden_stats_name":"SunFlower","garden_stats_quantity":4,"garden_stats_seed":1,"garden_stats_condition":2,"garden_stats_ads":1,"garden_stats_level_highest":0,"garden_stats_slot":3}}""" },
        { "skill", """{"kind":"event","name":"skill_up","params":{"skill_up_name_level_up":"Evade","skill_up_target_level":2,"skill_up_invisible_skill_level":0,"skill_up_slash_skill_level":0,"skill_up_critical_skill_level":0,"skill_up_evade_skill_level":0,"skill_up_hp_level":0,"skill_up_level_highest":0,"skill_up_type":2,"skill_up_ads_remain":1,"skill_up_ad_use":2}}""" },
        { "die", """{"kind":"event","name":"level_die","params":{"level_die_level":101,"level_die_level_highest":0,"level_die_location_x":2,"level_die_location_y":0,"level_die_invisible_skill_level":0,"level_die_slash_skill_level":0,"level_die_critical_skill_level":0,"level_die_evade_skill_level":0,"level_die_hp_level":0,"level_die_die_time":4}}""" },
        { "empty text", """{"kind":"event","name":"quest_stats","params":{"quest_stats_id":0,"quest_stats_duration":"1","quest_stats_id_longest":"None","quest_stats_duration_longest":"0","quest_stats_complete_main":1,"quest_stats_complete_side":0,"quest_stats_level_highest":0,"quest_stats_ads":0,"quest_stats_inprogress":2,"quest_stats_id_inpro_longest":"M4","quest_stats_dura_inpro_longest":"0","quest_stats_id_inpro_nearest":"M4","quest_stats_avaiable":1,"quest_stats_id_comp_nearest":"M3"}}""" },
        { "property", """{"kind":"user_property","name":"current_scene","params":{"value":"z1map3"}}""" },
    };

    /// <summary>
    /// Makes the one call that belongs to a row of Events. There is no default case, so a kind
    /// missing here logs nothing and its row fails against an empty file. The arguments and the
    /// expected lines must be changed together.
    /// </summary>
    private static void Send(string kind)
    {
        switch (kind)
        {
            case "craft": AnalyticsManager.LogEventCraft(AnalyticEventID.craft_shuriken, "Steel blade", 11); break;
            case "gold": AnalyticsManager.LogEventUseGold("Farming", 499); break;
            case "gem": AnalyticsManager.LogEventUseGem("Quest", 7); break;
            case "checkpoint": AnalyticsManager.LogEventCheckPoint(new Vector2(-7.9f, 14.2f), 0, 2, 3); break;
            case "menu": AnalyticsManager.LogEventMenuClick("Garden"); break;
            case "pack": AnalyticsManager.LogEventBuyItem(AnalyticEventID.buy_pack_by_gem_ev, "buy_gold_5000", 1); break;
            case "shop": AnalyticsManager.LogEventBuyItem("Iron x5"); break;
            case "wheel": AnalyticsManager.LogEventWatchAdsLuckWheel(2, 9); break;
            case "prize": AnalyticsManager.LogEventLuckyWheelStats("Gold", 1999); break;
            case "garden": AnalyticsManager.LogEventGardenStats("SunFlower", 4, 1, 2, 1, 3); break;
            case "skill": AnalyticsManager.LogEventUpgradeSkill("Evade", 2, 2, 1, 2); break;
            case "die": AnalyticsManager.LogEventPlayerDie(new Vector2(12.5f, 4.9f), 49.9f); break;
            case "empty text": AnalyticsManager.LogEventQuestStats("", "1", "None", "0", 1, 0, 0, 2, "M4", "0", "M4", 1, "M3"); break;
            case "property": AnalyticsManager.SetUserProperty("current_scene", "z1map3"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_is_one_line_with_its_parameters_named_and_scaled_in_order(string kind, string line)
    {
        // The Wire has to exist before Send runs, since its constructor points the manager at the
        // file read below.
        using var w = new Wire();
        Send(kind);
        // Comparing whole arrays also proves that the call wrote one line and no more.
        Assert.Equal(new[] { line }, w.Lines());
    }

    /// <summary>
    /// Parses each line by itself, so a line that is not a complete JSON object throws; the names
    /// keep the order of writing.
    /// </summary>
    private static string[] Names(string[] lines) =>
        lines.Select(l => Newtonsoft.Json.Linq.JObject.Parse(l)["name"]!.ToString()).ToArray();

    [Fact]
    public void A_stage_end_reports_its_counters_and_zeroes_them()
    {
        using var w = new Wire();
        // Counts for the same parameter add up: 2 and 3 kills must be reported as 5 below.
        AnalyticsManager.Count(AnalyticLevelParam.kills, 2);
        AnalyticsManager.Count(AnalyticLevelParam.kills, 3);
        AnalyticsManager.Count(AnalyticLevelParam.ore_iron, 4);
        AnalyticsManager.Count(AnalyticLevelParam.slashes, 1);
        AnalyticsManager.LogEventLevel(1, 1, 1);
        var lines = w.Lines();
        Assert.Equal(new[] { "level_up", "level_collect", "level_use", "victory_ads" }, Names(lines));
        var up = Newtonsoft.Json.Linq.JObject.Parse(lines[0])["params"]!;
        // The totals of parameters in the four reports are pinned, so adding or dropping one means
        // changing the number here too.
        Assert.Equal(25, up.Children().Count());
        Assert.Equal(new[] { "level_up_level", "level_up_value", "level_up_flame" }, up.Children<Newtonsoft.Json.Linq.JProperty>().Take(3).Select(p => p.Name));
        Assert.Equal(5, (int)up["level_up_kills"]!);
        Assert.Equal(1, (int)up["level_up_victory_action"]!);
        var collect = Newtonsoft.Json.Linq.JObject.Parse(lines[1])["params"]!;
        Assert.Equal(22, collect.Children().Count());
        Assert.Equal(4, (int)collect["level_collect_ore_iron"]!);
        var use = Newtonsoft.Json.Linq.JObject.Parse(lines[2])["params"]!;
        Assert.Equal(21, use.Children().Count());
        Assert.Equal(1, (int)use["level_use_slashes"]!);
        Assert.Equal(18, Newtonsoft.Json.Linq.JObject.Parse(lines[3])["params"]!.Children().Count());
        Assert.Equal(0, AnalyticsManager.GetCount(AnalyticLevelParam.kills));

        AnalyticsManager.LogEventLevel(0, 3, 0);   // the menu's: no victory report
        // The second stage end appends to the same file, so the first four lines are skipped.
        // Index 4 is then its level_up line, whose 0 kills show that the earlier 5 were not
        // carried over.
        Assert.Equal(new[] { "level_up", "level_collect", "level_use" }, Names(w.Lines().Skip(4).ToArray()));
        Assert.Equal(0, (int)Newtonsoft.Json.Linq.JObject.Parse(w.Lines()[4])["params"]!["level_up_kills"]!);
    }

    /// <summary>
    /// Counting works without the service, and a stage end clears the counters although its report
    /// is dropped. Otherwise kills from an unreported stage would be added to the next one.
    /// </summary>
    [Fact]
    public void While_the_service_is_not_up_nothing_is_written_or_kept_and_the_stage_end_still_zeroes()
    {
        using var h = new SaveHost();
        var file = Path.Combine(h.Host.DataFolder, "analytics.jsonl");
        AnalyticsManager.Count(AnalyticLevelParam.kills, 2);
        AnalyticsManager.LogEventLevel(1, 0, 0);
        AnalyticsManager.SetUserProperty("current_level", "101");
        Assert.False(AnalyticsManager.IsServiceAvailable);
        Assert.False(File.Exists(file));
        Assert.Equal(0, AnalyticsManager.GetCount(AnalyticLevelParam.kills));

        // Adding the component and running two frames brings the service up. A single name in the
        // file afterwards shows that the earlier calls were not queued for later.
        new GameObject("Services").AddComponent<FirebaseManager>();
        h.Host.StepFrames(2);
        Assert.True(AnalyticsManager.IsServiceAvailable);
        AnalyticsManager.LogEventMenuClick("Mail");
        var lines = File.ReadAllLines(file);
        Assert.Equal(new[] { "menu_btn_ev" }, Names(lines));   // the earlier ones are gone for good
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_stage_opened_on_its_own_has_the_analytics_service_and_reports_a_death()
    {
        using var h = new SaveHost();
        // The save is filled before the stage loads, so that the stage's start-up finds the main
        // tutorial done.
        h.Store.Data["PlayerProp"] = "{\"DictUnlockFeature\":{\"CompleteMainTutorial\":true}}";
        Kovra.Desktop.SceneCatalog.RegisterAll(h.Host.Scenes);      // as the desktop registers them for --scene
        h.Host.Scenes.LoadNow("z1map3");
        h.Host.StepSeconds(1f);
        Assert.True(AnalyticsManager.IsServiceAvailable, "no analytics service in a stage opened on its own");
        var hero = Kovra.Player.Player.Instance!;
        // The limit of 200 keeps a hero who does not fall from hanging the test; the assertion
        // after the loop then fails instead. A frame is run after each hit so the game can act on
        // it.
        for (int i = 0; i < 200 && !hero.IsDead(); i++)
        {
            hero.Health!.TakeDamage(99, true, 0, Kovra.Defines.DamageType.None, false, null);
            h.Host.Step();
        }
        Assert.True(hero.IsDead());
        h.Host.StepSeconds(5f);
        var file = Path.Combine(h.Host.DataFolder, "analytics.jsonl");
        Assert.True(File.Exists(file), "nothing was written");
        // Looks for the death among whatever else the stage has logged, so other events do not
        // break the test.
        Assert.Contains("level_die", Names(File.ReadAllLines(file)));
    }

    [Fact]
    public void The_analytics_file_is_rolled_like_the_log_once_it_is_full()
    {
        using var h = new SaveHost();
        var path = Path.Combine(h.Host.DataFolder, "analytics.jsonl");
        var recorder = new JsonLinesAnalyticsRecorder(path) { MaxBytes = 4096 };
        var none = Array.Empty<KeyValuePair<string, object?>>();
        // A line here is about 48 bytes, so 500 of them come to some 24,000 bytes, several times
        // the limit of 4096, and the file must roll more than once.
        for (int i = 0; i < 500; i++) recorder.Record(AnalyticsManager.EventKind, "event_" + i, none);
        Assert.True(File.Exists(path + ".1"));
        // The 100 bytes of slack let one line overshoot the limit. The newest event must be in the
        // live file and not in the rolled one.
        Assert.True(new FileInfo(path).Length < 4096 + 100);
        Assert.True(new FileInfo(path + ".1").Length < 4096 + 100);
        Assert.Contains("event_499", File.ReadAllText(path));
    }
}
