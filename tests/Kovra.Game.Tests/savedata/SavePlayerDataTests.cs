/*
 * Drives the PlayerData hub through a whole session on a simulated host: loading the records, the
 * startup chain, saving everything and quitting. BuildHub creates the hub, and each host step then
 * moves the loads and the chain forward, so the number of frames stepped decides which stage a
 * test sees. Stored records, held or failing loads and the transport must be set up before the
 * steps that use them. Time.timeScale is set to 0 to tell waits on game time from waits on real
 * time.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;

namespace Kovra.Game.Tests;

public class SavePlayerDataTests
{
    /// <summary>
    /// The components are added inside one World.Build call, and the hub's Start runs in the first
    /// step after it, so a caller can still subscribe to events before anything loads. Without
    /// withLanguage there is no I18N component in the scene.
    /// </summary>
    private static PlayerData BuildHub(SaveHost h, bool withLanguage = false)
    {
        PlayerData hub = null!;
        h.Host.World.Build(() =>
        {
            var go = new GameObject("Managers");
            go.AddComponent<NoticeManager>();
            if (withLanguage) go.AddComponent<Kovra.Localization.I18N>();
            hub = go.AddComponent<PlayerData>();
        });
        return hub;
    }

    /// <summary>Runs the chain up to the language load, lets its worker parse finish, then the frame that stores it.</summary>
    private static void StepUntilLanguageLoaded(SaveHost h, PlayerData hub)
    {
        // The loop is capped at ten frames, so a chain that never reaches the language load cannot
        // hang the test run.
        for (int i = 0; i < 10 && !hub.StartupTrace.Contains("I18N.LoadData"); i++) h.Host.Step();
        Assert.True(Kovra.Localization.I18N.Instance!.WaitForParses());
        h.Host.Step();
    }

    [Fact]
    public void First_run_loads_everything_builds_level_zero_skills_and_becomes_ready_half_a_second_later()
    {
        using var h = new SaveHost();
        var hub = BuildHub(h);
        int ready = 0;
        hub.OnInitDataComplete += () => ready++;
        h.Host.StepFrames(3);
        Assert.True(hub.InitData);
        Assert.Equal(0, hub.KenjutsuSkill!.Level);
        Assert.Equal(0, hub.TaijutsuSkill!.Level);
        Assert.Equal(0, ready);
        Assert.Equal(new[] { "Farming" }, h.Store.Writes.Select(w => w.Id));   // only the garden's first-run plots
        h.Host.StepSeconds(0.6f);
        Assert.Equal(1, ready);
        // This handler would add 10, so a second raise of the event could not be mistaken for the
        // first: ready would be 11 instead of 1.
        hub.OnInitDataComplete += () => ready += 10;   // too late: never called
        h.Host.StepSeconds(1f);
        Assert.Equal(1, ready);
        Assert.False(Log.Enabled);
    }

    [Fact]
    public void The_chain_runs_in_order_at_the_end_of_the_frame_of_the_last_load()
    {
        using var h = new SaveHost();
        var hub = BuildHub(h);
        h.Host.Step();                   // Start: the loads begin
        Assert.Empty(hub.StartupTrace);
        h.Host.Step();                   // every load completes in this frame's posted work
        Assert.True(hub.InitData);
        // I18N.Init and IPLookup are filtered out before the comparison, so their place in the
        // trace is not pinned here; the order of the remaining twelve entries is.
        Assert.Equal(new[]
        {
            "loaded", "skills", "InitData", "NoticeManager.Init", "QuestManager.InitData", "UIManager.Init", "MainStats.Init",
            "UpdateManager.InitTime", "I18N.LoadData", "MailBadge", "loginTime", "AchievementManager.Init",
        }, hub.StartupTrace.Where(s => s is not ("I18N.Init" or "IPLookup")).ToArray());
        Assert.Equal(h.Now, hub.loginTime);
    }

    [Fact]
    public void Ready_event_waits_while_the_game_is_paused()
    {
        using var h = new SaveHost();
        var hub = BuildHub(h);
        bool ready = false;
        hub.OnInitDataComplete += () => ready = true;
        // Two frames are enough to finish the chain but not the half-second wait before the event.
        // That wait runs on game time, so three seconds of frames at scale 0 do not use any of it
        // up.
        h.Host.StepFrames(2);
        Time.timeScale = 0;
        h.Host.StepSeconds(3f);
        Assert.False(ready);
        Time.timeScale = 1;
        h.Host.StepSeconds(0.6f);
        Assert.True(ready);
    }

    [Fact]
    public void Ip_lookup_runs_until_two_seconds_of_real_time_then_is_stopped()
    {
        using var h = new SaveHost();
        // The 30 second timeout lies far beyond the two-second limit and the transport gives no
        // answer, so the lookup can end in this test only because the hub stops it.
        GetIPData.Settings = new CountryLookupSettings { url = "https://geo.example/json", timeoutSeconds = 30 };
        WebRequest.Transport = new SilentTransport();
        var hub = BuildHub(h, withLanguage: true);
        StepUntilLanguageLoaded(h, hub);
        Assert.True(hub.IsIpLookupRunning);
        // With game time frozen, the lookup still has to stop after 2.1 seconds, which shows that
        // its limit counts real time.
        Time.timeScale = 0;
        h.Host.StepSeconds(2.1f);
        Assert.False(hub.IsIpLookupRunning);
    }

    [Fact]
    public void A_player_past_the_main_tutorial_gets_no_ip_lookup()
    {
        using var h = new SaveHost();
        h.Store.Data["PlayerProp"] = "{\"DictUnlockFeature\":{\"CompleteMainTutorial\":true}}";
        var hub = BuildHub(h, withLanguage: true);
        StepUntilLanguageLoaded(h, hub);
        // Finding I18N.Init proves that the chain got past the language load, so the missing
        // IPLookup is a decision and not just a step still to come.
        Assert.Contains("I18N.Init", hub.StartupTrace);
        Assert.DoesNotContain("IPLookup", hub.StartupTrace);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mail_at_start_lights_the_mail_badge(bool hasMail)
    {
        using var h = new SaveHost();
        if (hasMail) h.Store.Data["Mail"] = "{\"Mails\":[{\"MailIndex\":0}],\"MailIndex\":1}";
        BuildHub(h);
        h.Host.StepFrames(3);
        Assert.Equal(hasMail, NoticeManager.Instance!.IsNoticeEnable(Notice.Mail));
    }

    [Fact]
    public void Save_of_all_writes_sixteen_records_and_a_delayed_one_runs_while_paused()
    {
        using var h = new SaveHost();
        var hub = BuildHub(h);
        h.Host.StepFrames(3);
        h.Host.StepSeconds(0.3f);   // the inventory's own step after its load rebuilds its views and saves
        h.Store.Writes.Clear();
        Time.timeScale = 0;
        // The delay is two seconds of real time: nothing but the garden is written after 1.9
        // seconds, and the full save has run at 2.1.
        hub.SaveLocalDelay(2);
        h.Host.StepSeconds(1.9f);
        Assert.DoesNotContain(h.Store.Writes, w => w.Id != "Farming");
        // The garden's own write is removed first, since the full save writes Farming too and the
        // count would otherwise be 17.
        h.Store.Writes.RemoveAll(w => w.Id == "Farming");   // the garden's first-run plots
        h.Host.StepSeconds(0.2f);
        var ids = h.Store.Writes.Select(w => w.Id).ToArray();
        Assert.Equal(16, ids.Length);
        // Sorting both lists compares them as sets: one write for each ModelKey name. The two
        // checks after this pin the first and the last record of the save order.
        Assert.Equal(Enum.GetNames<ModelKey>().OrderBy(n => n), ids.OrderBy(n => n));
        Assert.Equal("Inventory", ids[0]);
        Assert.Equal("PlayerSettings", ids[15]);
    }

    [Fact]
    public async Task Quit_lets_a_write_in_flight_end_and_writes_the_change_still_owed()
    {
        using var h = new SaveHost();
        BuildHub(h);
        h.Host.StepFrames(3);
        h.Store.HoldWrites = true;
        PlayerData.PlayerProp.SetResource(ResourceType.Gold, 1);   // in flight
        PlayerData.PlayerProp.SetResource(ResourceType.Gold, 2);   // owed
        // Quit waits for the held write, so the release has to come from another task. HoldWrites
        // is cleared before the release; otherwise the owed write would be held as well and Quit
        // would go on waiting.
        var release = Task.Run(async () =>
        {
            while (h.Store.HeldWriteCount == 0) await Task.Delay(5);
            h.Store.HoldWrites = false;
            h.Store.ReleaseWrites();
        });
        h.Host.Quit();
        await release;
        Assert.Contains("\"Gold\":2", h.Store.Data["PlayerProp"]);
        Assert.Equal(2, h.Store.WritesOf("PlayerProp"));
    }

    /// <summary>
    /// Builds an accepted quest from the values the quit calculation depends on: seconds counted so
    /// far, the last update and the time of acceptance.
    /// </summary>
    private static QuestProgressData Accepted(long inProgress, DateTime? lastUpdate, DateTime? accepted) => new()
    {
        IsAccepted = true, TimeQuestInprogress = inProgress, LastUpdateQuestInProgressTime = lastUpdate, TimeAcceptQuest = accepted,
    };

    [Fact]
    public void Quit_brings_the_time_of_accepted_quests_up_to_date()
    {
        using var h = new SaveHost();
        var hub = BuildHub(h);
        h.Host.StepFrames(3);
        var login = hub.loginTime;
        var quests = PlayerData.PlayerQuest.DictActiveQuest;
        // Quit comes 90.7 seconds after login, and fractions are cut off. "fresh" has no last
        // update and counts from acceptance: 600 + 90.7 gives 690. "during" was updated 40 seconds
        // after login and gains 50. "before" was updated ahead of login, so it counts from login
        // and gains 90. "idle" is not accepted and keeps its 5.
        quests["fresh"] = Accepted(0, null, login.AddMinutes(-10));
        quests["during"] = Accepted(100, login.AddSeconds(40), login.AddDays(-1));
        quests["before"] = Accepted(100, login.AddSeconds(-40), login.AddDays(-1));
        quests["idle"] = new QuestProgressData { IsAccepted = false, TimeQuestInprogress = 5 };
        h.Now = login.AddSeconds(90.7);
        h.Host.Quit();
        Assert.Equal(600 + 90, quests["fresh"].TimeQuestInprogress);
        Assert.Equal(100 + 90 - 40, quests["during"].TimeQuestInprogress);
        Assert.Equal(100 + 90, quests["before"].TimeQuestInprogress);
        Assert.Equal(5, quests["idle"].TimeQuestInprogress);
        Assert.Equal(h.Now, quests["fresh"].LastUpdateQuestInProgressTime);
        Assert.Contains("\"TimeQuestInprogress\":690", h.Store.Data["Quest"]);
    }

    [Fact]
    public void Quit_before_the_login_time_was_stamped_leaves_quests_alone()
    {
        using var h = new SaveHost();
        // Held loads keep the chain from starting, so no login time is stamped. Quit then has no
        // starting point for quest time and must also leave the stored Quest record unwritten.
        h.Store.HoldLoads = true;
        h.Store.Data["Quest"] = "{}";
        var hub = BuildHub(h);
        h.Host.StepFrames(2);
        Assert.False(hub.InitData);
        PlayerData.PlayerQuest.DictActiveQuest["q"] = Accepted(0, null, h.Now.AddHours(-1));
        h.Host.Quit();
        Assert.Equal(0, PlayerData.PlayerQuest.DictActiveQuest["q"].TimeQuestInprogress);
        Assert.DoesNotContain(h.Store.Writes, w => w.Id == "Quest");
    }

    [Fact]
    public void A_failed_load_does_not_stop_the_other_records_or_the_chain()
    {
        using var h = new SaveHost();
        h.Store.FailLoads.Add("Quest");
        // A second record with real content shows that its neighbour's failure does not cost it
        // its data.
        h.Store.Data["PlayerProp"] = "{\"Gold\":77}";
        var hub = BuildHub(h);
        h.Host.StepFrames(3);
        Assert.True(hub.InitData);
        Assert.Equal(77, PlayerData.PlayerProp.Gold);
        Assert.Contains(h.Errors, e => e.StartsWith("Error!!! Can't load "));
    }

    /// <summary>A service that never answers.</summary>
    private sealed class SilentTransport : IHttpTransport
    {
        /// <summary>
        /// The endless delay ends only through cancellation. The continuation then turns the
        /// cancelled task into a null response, so the caller gets a result and not an exception.
        /// </summary>
        public Task<HttpResponse?> GetAsync(Uri url, CancellationToken cancellation) =>
            Task.Delay(Timeout.Infinite, cancellation).ContinueWith(_ => (HttpResponse?)null);
    }
}
