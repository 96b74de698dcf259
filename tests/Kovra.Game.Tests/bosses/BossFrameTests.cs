/*
 * Exercises the life of a boss from kill to return: its booking and cooldown, its death, the
 * warning and slain banners, and the health bar. Most tests open a BossStage, act on one of the
 * managers or on a spawned enemy, step the host by a set time and then read the result. Clock time
 * does not come from stepping: a test sets it with SetInternetTime and then has the manager take
 * it up through InitTime or CheckBossSpawn, in that order. The managers and the player's records
 * are reached through statics, so each test builds its own stage in a using. The last class loads
 * the whole yard scene instead, to see the same pieces joined up.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Player;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The yard with its managers settled: the start-up time query has failed, the boss cooldown is 10 s.</summary>
internal sealed class BossStage : IDisposable
{
    /// <summary>
    /// The base every test date is offset from. It is noon, so adding 4 seconds or even 5 hours
    /// stays on the same date, while AddDays(1) is what brings the daily reset into play.
    /// </summary>
    public static readonly DateTime T0 = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    public readonly EnemyStage Stage = new(new Vector2(-11, 0));
    public GameHost Host => Stage.Host;
    /// <summary>
    /// Looked up at each use, not kept in a field, so after Restart it yields the manager that took
    /// the old one's place.
    /// </summary>
    public BossSpawnManager Manager => BossSpawnManager.Instance!;
    public UpdateManager Keeper => UpdateManager.Instance!;
    public PlayerBossManager Record => PlayerData.PlayerBossManager;
    public PopupManager Popups => PopupManager.Instance!;

    /// <summary>
    /// With online false the stage stops before any internet time is set, so a kill is booked
    /// unsynced. The one-second step must come before SetInternetTime: the keeper's own failing
    /// query has to be over by the time a test supplies a time.
    /// </summary>
    public BossStage(bool online = true)
    {
        Kovra.Localization.I18N texts = null!;
        Host.World.Build(() => texts = new GameObject("Texts").AddComponent<Kovra.Localization.I18N>());
        texts.LoadData(null);
        Host.StepSeconds(1f);   // the keeper's own first query fails (tests are offline)
        Assert.True(texts.WaitForParses());
        Host.Step();
        // Ten seconds is short enough to step through, and the expected values in the tests (6
        // left after 4, for example) are worked out from it. Set before InitTime, and again in
        // Restart, because it belongs to the manager instance.
        Manager.timeCooldownMiniBoss = 10;
        if (online)
        {
            Keeper.SetInternetTime(T0);
            Manager.InitTime(false);   // first start on this date: the daily reset stamps today
        }
    }

    /// <summary>A new manager in place of the old one, as after a restart (cooldowns live in memory only).</summary>
    public void Restart()
    {
        // Only the manager is replaced. The player's boss record is left alone, so the next
        // InitTime can work out what remains of a cooldown from the recorded kill time.
        EngineObject.DestroyImmediate(Manager);
        Host.World.Build(() => new GameObject("Boss Frame").AddComponent<BossSpawnManager>(m => m.timeCooldownMiniBoss = 10));
    }

    public void Dispose() => Stage.Dispose();
}

/// <summary>
/// Covers the booking itself: which slots count as defeated, what cooldown they carry and when they
/// are reborn. IsUnlockBoss reads true while the boss is defeated and false once it is back.
/// </summary>
public class BossPresenceTests
{
    private const PlayerBoss Captain = PlayerBoss.LockMiniBoss1;

    /// <summary>
    /// Booked at T0 with 10 s, then read by a new manager at T0 + 4 s, which leaves 6. Five stepped
    /// seconds leave about 1, so the boss is still defeated; another 1.5 pass the end, and both the
    /// defeat and the cooldown entry go.
    /// </summary>
    [Fact]
    public void A_mini_boss_killed_online_returns_its_cooldown_after_the_kill_also_across_a_restart()
    {
        using var b = new BossStage();
        b.Manager.KillTheBoss(Captain);
        Assert.True(b.Record.IsUnlockBoss(Captain));
        Assert.Equal(10, b.Manager.CooldownDict[Captain].TotalSeconds, 3);

        b.Restart();
        b.Keeper.SetInternetTime(BossStage.T0.AddSeconds(4));
        b.Manager.InitTime(false);
        Assert.Equal(6, b.Manager.CooldownDict[Captain].TotalSeconds, 3);
        b.Host.StepSeconds(5f);
        Assert.True(b.Record.IsUnlockBoss(Captain));
        b.Host.StepSeconds(1.5f);
        Assert.False(b.Record.IsUnlockBoss(Captain));
        Assert.Empty(b.Manager.CooldownDict);
    }

    /// <summary>
    /// The stage's constructor has already called InitTime once, so this makes three calls. One
    /// tick takes a second off per second: about 3 of the 10 are gone after 3.05 s, where a tick
    /// attached per call would have taken far more.
    /// </summary>
    [Fact]
    public void Two_start_up_initialisations_attach_the_tick_once()
    {
        using var b = new BossStage();
        b.Manager.InitTime(false);
        b.Manager.InitTime(false);
        b.Manager.KillTheBoss(Captain);
        b.Host.StepSeconds(3.05f);
        Assert.InRange(b.Manager.CooldownDict[Captain].TotalSeconds, 6.5, 8);   // 2 or 3 ticks, never 6
    }

    /// <summary>
    /// Without internet time the kill is marked as not synced and has no cooldown entry. When the
    /// time arrives, the kill is stamped with that moment, T0 + 5 h, and not with when it happened,
    /// so the whole 10 s are still to run.
    /// </summary>
    [Fact]
    public void A_mini_boss_killed_offline_gets_its_full_cooldown_from_when_internet_time_arrives()
    {
        using var b = new BossStage(online: false);
        b.Manager.KillTheBoss(Captain);
        Assert.True(b.Record.IsUnlockBoss(Captain));
        Assert.False(b.Record.DictBossUnlockInfo[Captain].internetSync);
        Assert.Empty(b.Manager.CooldownDict);

        b.Keeper.SetInternetTime(BossStage.T0.AddHours(5));
        b.Manager.InitTime(true);
        var info = b.Record.DictBossUnlockInfo[Captain];
        Assert.True(info.internetSync);
        Assert.Equal(BossStage.T0.AddHours(5), info.TimeWasKilled);
        Assert.Equal(10, b.Manager.CooldownDict[Captain].TotalSeconds, 3);
    }

    /// <summary>
    /// Two paths notice a new date. InitTime brings the bosses back but leaves the captain's
    /// cooldown entry standing; CheckBossSpawn brings them back and clears the entries too.
    /// </summary>
    [Fact]
    public void A_new_date_reborns_every_boss_and_only_the_stage_map_check_empties_the_cooldowns()
    {
        using var b = new BossStage();
        b.Manager.KillTheBoss(Captain);
        b.Manager.KillTheBoss(PlayerBoss.LockBoss1);
        b.Keeper.SetInternetTime(BossStage.T0.AddDays(1));
        b.Manager.InitTime(true);
        Assert.False(b.Record.IsUnlockBoss(Captain));
        Assert.False(b.Record.IsUnlockBoss(PlayerBoss.LockBoss1));
        Assert.True(b.Manager.CooldownDict.ContainsKey(Captain));

        // The captain was reborn by the first new date, so he is killed again to give the second
        // one something to undo.
        b.Manager.KillTheBoss(Captain);
        b.Keeper.SetInternetTime(BossStage.T0.AddDays(2));
        Assert.True(b.Manager.CheckBossSpawn());
        Assert.False(b.Record.IsUnlockBoss(Captain));
        Assert.Empty(b.Manager.CooldownDict);
        // The date was already dealt with by the call above, so a second check on the same day
        // reports false.
        Assert.False(b.Manager.CheckBossSpawn());
    }

    [Fact]
    public void Booking_nothing_changes_nothing_and_a_main_boss_gets_neither_banner_nor_cooldown()
    {
        using var b = new BossStage();
        b.Manager.KillTheBoss(PlayerBoss.None);
        Assert.Equal(BossMapStatus.None, b.Manager.bossMapStatus);

        b.Manager.KillTheBoss(PlayerBoss.LockBoss2);
        // Reading the status through GetBossMapStatus also uses it up: the field is back to None
        // straight after. These two assertions only hold in this order.
        Assert.Equal(BossMapStatus.BossClear, b.Manager.GetBossMapStatus());
        Assert.Equal(BossMapStatus.None, b.Manager.bossMapStatus);
        Assert.True(b.Record.IsUnlockBoss(PlayerBoss.LockBoss2));
        Assert.Empty(b.Manager.CooldownDict);
        Assert.False(b.Popups.bossSlay!.gameObject.activeSelf);

        b.Manager.KillTheBoss(PlayerBoss.LockMiniBoss3);
        Assert.True(b.Popups.bossSlay.gameObject.activeSelf);
        Assert.Equal(BossSpawnManager.EnemyName(EnemyType.MiniBossKappa), b.Manager.bossName);
    }

    /// <summary>
    /// The slot None row stands for a stage without a mini boss: the lookup gives None, and the
    /// test ends there because booking None would change nothing.
    /// </summary>
    [Theory]
    [InlineData(MapType.Suburban, 6, PlayerBoss.LockMiniBoss1)]
    [InlineData(MapType.Suburban, 9, PlayerBoss.LockMiniBoss2)]
    [InlineData(MapType.FishingVillage, 8, PlayerBoss.LockMiniBoss4)]
    [InlineData(MapType.Forest, 6, PlayerBoss.None)]
    [InlineData(MapType.Citadel, 8, PlayerBoss.LockMiniBoss10)]
    public void The_stage_map_sees_a_defeated_mini_boss_of_a_stage(MapType zone, int level, PlayerBoss slot)
    {
        using var b = new BossStage();
        Assert.Equal(PlayerBoss.None, b.Manager.CheckMiniBossSpawn(zone, level));
        if (slot == PlayerBoss.None) return;
        b.Manager.KillTheBoss(slot);
        Assert.Equal(slot, b.Manager.CheckMiniBossSpawn(zone, level));
    }

    /// <summary>
    /// A hit on the hero spoils the record, and the first GetNoHit reports that and resets it, so
    /// the second call gives true again.
    /// </summary>
    [Fact]
    public void The_no_hit_record_is_read_once()
    {
        using var b = new BossStage();
        b.Stage.Hero.TakeDamage(1, false, 0, DamageType.None, false);
        Assert.False(b.Manager.GetNoHit());
        Assert.True(b.Manager.GetNoHit());
    }

    [Fact]
    public void A_boss_object_is_there_while_its_slot_lives_announces_itself_and_comes_back_whole_when_reborn()
    {
        using var b = new BossStage();
        SoldierEnemy boss = null!;
        b.Host.World.Build(() =>
        {
            // within the warning's reach of the hero (at -11): a boss is announced as its arena is reached
            boss = EnemyTemplates.SpawnSoldier(new Vector2(3, 0));
            boss.enemyType = EnemyType.BossGuardCaptain;
            boss.gameObject.AddComponent<BossSpawn>(s => s.bossType = Captain);
        });
        b.Host.StepSeconds(0.3f);
        Assert.True(boss.gameObject.activeSelf);
        Assert.True(b.Popups.bossNotice!.gameObject.activeSelf);
        Assert.Equal(BossMapStatus.HadBoss, b.Manager.bossMapStatus);

        // Booked on the record directly, without the manager. The object follows the record at
        // once in both directions, with no step of the host in between.
        b.Record.KillTheBoss(Captain, BossStage.T0, true);
        Assert.False(boss.gameObject.activeSelf);
        // Lowered to 3 while the boss is away, so that the full health checked after the rebirth
        // can only come from the rebirth.
        boss.GetHealth!.SetHealth(3);
        b.Record.RebornBoss(Captain);
        Assert.True(boss.gameObject.activeSelf);
        Assert.Equal((int)boss.EnemyConfig.Health, boss.GetHealth.HealthPoints);
    }
}

public class BossDeathTests
{
    /// <summary>
    /// Spawns a boss with 5 health, which the tests' 100 damage kills in one hit, and a gold range
    /// from which the death test expects exactly 10. A BossSpawn is added only for a real slot;
    /// with None the death has nothing to book.
    /// </summary>
    private static SoldierEnemy MiniBoss(BossStage b, PlayerBoss slot)
    {
        SoldierEnemy boss = null!;
        b.Host.World.Build(() =>
        {
            boss = EnemyTemplates.SpawnSoldier(new Vector2(6, 0));
            boss.manualConfig = true;
            boss.enemyConfig = new EnemyConfig { Health = 5, isBoss = true, Gold = new RangeInt(10, 11), Gem = new RangeInt(1, 2), Weaks = new[] { EnemyWeak.Fire } };
            if (slot != PlayerBoss.None) boss.gameObject.AddComponent<BossSpawn>(s => s.bossType = slot);
        });
        b.Host.StepSeconds(0.3f);
        return boss;
    }

    /// <summary>
    /// In all three cases the overlay is up one step after the killing hit. The 9 s wait outlasts
    /// the slain announcement, which is closed by 8.6 s, and the hold counts as over when the
    /// overlay is gone and the hero can be hit again.
    /// </summary>
    [Theory]
    [InlineData(PlayerBoss.LockMiniBoss1)]   // booked and announced: the announcement ends the hold
    [InlineData(PlayerBoss.None)]            // nothing to announce: the hold ends with the death
    [InlineData(PlayerBoss.LockBoss2)]       // a main-boss slot shows no announcement either
    public void A_mini_boss_death_never_leaves_input_held(PlayerBoss slot)
    {
        using var b = new BossStage();
        var boss = MiniBoss(b, slot);
        var overlay = b.Popups.bossSlay!;
        boss.GetDamage(100, 0, DamageType.None, true, null);
        b.Host.Step();
        Assert.True(overlay.gameObject.activeSelf);                // held while the death plays
        Assert.True(b.Stage.Until(() => !boss, 3f));
        Assert.Equal(10, b.Stage.ActiveBagGold());
        b.Host.StepSeconds(9f);
        Assert.False(overlay.gameObject.activeSelf);
        if (slot != PlayerBoss.None) Assert.True(b.Record.IsUnlockBoss(slot));
        Assert.True(b.Stage.Hero.Health!.canHit);
    }

    [Fact]
    public void A_mini_boss_on_a_regular_stage_counts_a_mini_boss_kill()
    {
        using var b = new BossStage();
        var boss = MiniBoss(b, PlayerBoss.LockMiniBoss1);
        boss.GetDamage(100, 0, DamageType.Fire, true, null);
        Assert.Equal(1, Kovra.Analytics.AnalyticsManager.GetCount(Kovra.Analytics.AnalyticLevelParam.miniboss_kill));
    }
}

public class BossBannerTests
{
    /// <summary>
    /// The waits add up, as the times beside them show, so changing one moves every later check.
    /// Before the text's fade, at 4.3 s, either an inactive object or a nearly clear one counts as
    /// not shown.
    /// </summary>
    [Fact]
    public void The_slain_announcement_runs_its_timeline_and_closes_by_itself()
    {
        using var b = new BossStage();
        var slay = b.Popups.bossSlay!;
        slay.ShowAnnounce("Kappa");
        var text = slay.bossSlayTxt!;
        b.Host.StepSeconds(4.3f);
        Assert.True(!text.gameObject.activeSelf || text.alpha < 0.05f);
        b.Host.StepSeconds(0.9f);                                   // 5.2 s: fading in
        Assert.InRange(text.alpha, 0.05f, 0.95f);
        Assert.Contains("Kappa", text.text);
        b.Host.StepSeconds(1.0f);                                   // 6.2 s: fully shown
        Assert.Equal(1f, text.alpha, 2);
        Assert.Equal(BossSlay.DimAlpha, slay.bg!.alpha, 2);
        b.Host.StepSeconds(1.8f);                                   // 8.0 s: fading out
        Assert.InRange(text.alpha, 0.05f, 0.95f);
        b.Host.StepSeconds(0.6f);                                   // 8.6 s: closed
        Assert.False(slay.gameObject.activeSelf);
    }

    /// <summary>How opaque a part is drawn: its own alpha under the canvas groups above it.</summary>
    private static float DrawnAlpha(Graphic g)
    {
        // Multiplies from the part upwards, starting with a group on its own object: a part at 0.8
        // under a group at 0.5 is drawn at 0.4. A fade run on a parent group is thus seen on each
        // part.
        float a = g.alpha;
        for (var t = g.transform; t is not null; t = t.parent)
            if (t.GetComponent<CanvasGroup>() is { } group) a *= group.alpha;
        return a;
    }

    [Fact]
    public void The_slain_emblem_is_a_crest_of_parts_that_fade_in_together()
    {
        using var b = new BossStage();
        var slay = b.Popups.bossSlay!;
        var emblem = slay.bossSlaySke!;
        // Inactive children are included, because the announcement has not been shown yet at this
        // point.
        var parts = emblem.GetComponentsInChildren<Graphic>(true);
        // a skull over crossed blades on a ringed seal: more than a disc, in bone, steel and the ring's gold at least
        Assert.True(parts.Length >= 8, $"the emblem is {parts.Length} shape(s)");
        Assert.True(parts.Select(p => p.color).Distinct().Count() >= 5, "the emblem is one flat colour or two");
        Assert.Contains(parts, p => p.transform.localRotationZ != 0);    // something crossed

        slay.ShowAnnounce("Kappa");
        b.Host.StepSeconds(3f);                                      // a second into the emblem's fade
        foreach (var part in parts.Where(p => p.color.A > 0))
            Assert.InRange(DrawnAlpha(part), 0.05f, 0.95f);
        b.Host.StepSeconds(1.2f);                                    // faded in
        foreach (var part in parts.Where(p => p.color.A > 0))
            Assert.True(DrawnAlpha(part) > 0.99f, part.name + " is not fully shown");
    }

    [Fact]
    public void The_warning_opens_blinks_and_closes_in_four_seconds_and_can_be_hidden_at_once()
    {
        using var b = new BossStage();
        var notice = b.Popups.bossNotice!;
        notice.ShowNotice("Kappa");
        Assert.False(notice.txt!.gameObject.activeSelf);
        b.Host.StepSeconds(1.1f);
        Assert.True(notice.txt.gameObject.activeSelf);
        Assert.Contains("Kappa", notice.txt.text);
        b.Host.StepSeconds(3.1f);
        Assert.False(notice.gameObject.activeSelf);

        // Hides the second showing at 0.3 s, then waits 2 s more, past the moment when the text
        // was seen open in the first run (1.1 s), so a leftover step of the cut-off showing would
        // be caught reopening it.
        notice.ShowNotice("Kappa");
        b.Host.StepSeconds(0.3f);
        notice.HideNotice(0);
        b.Host.Step();
        Assert.False(notice.gameObject.activeSelf);
        b.Host.StepSeconds(2f);
        Assert.False(notice.gameObject.activeSelf);
    }
}

public class BossHealthBarTests
{
    /// <summary>
    /// Sets up a bar with phase shares for two bosses and a bare Health to bind to, with no enemy
    /// behind it. The width of 500 makes the marker places easy to work out: share times width.
    /// </summary>
    private static (BossHpBarManager bar, Health health) Bar(BossStage b, int hp)
    {
        BossHpBarManager bar = null!;
        Health health = null!;
        b.Host.World.Build(() =>
        {
            var canvas = UIFactory.Canvas("HUD");
            bar = BossHpBarManager.Build(canvas.transform, new[]
            {
                new BossHpPhase { bossType = EnemyType.BossTree, hpOnPhase = new[] { 0.4f, 0.8f } },
                new BossHpPhase { bossType = EnemyType.OniLord, hpOnPhase = new[] { 0.5f } },
            });
            bar.decorContainer!.sizeDelta = new Vector2(500, 30);
            health = new GameObject("Boss").AddComponent<Health>();
        });
        health.SetupHealth(hp);
        return (bar, health);
    }

    /// <summary>
    /// The tree's shares 0.4 and 0.8 give markers at 200 and 400. The oni lord has one share, 0.5:
    /// the first marker moves to 250 and the second is switched off but stays in the list. The
    /// weakness icons are not rebuilt, so two remain although the second config has one.
    /// </summary>
    [Fact]
    public void Markers_stand_at_their_shares_and_a_later_boss_reuses_them_keeping_the_first_icons()
    {
        using var b = new BossStage();
        var (bar, health) = Bar(b, 100);
        bar.Init(health, new EnemyConfig { Health = 100, Weaks = new[] { EnemyWeak.Fire, EnemyWeak.Holy } }, EnemyType.BossTree);
        Assert.Equal(new[] { 200f, 400f }, bar.listDecorHpPhase.Select(m => m.GetComponent<RectTransform>()!.anchoredPosition.X));
        Assert.Equal(2, bar.elementContainer!.childCount);

        bar.Init(health, new EnemyConfig { Health = 100, Weaks = new[] { EnemyWeak.Ice } }, EnemyType.OniLord);
        Assert.Equal(2, bar.listDecorHpPhase.Count);
        Assert.True(bar.listDecorHpPhase[0].activeSelf);
        Assert.Equal(250f, bar.listDecorHpPhase[0].GetComponent<RectTransform>()!.anchoredPosition.X);
        Assert.False(bar.listDecorHpPhase[1].activeSelf);
        Assert.Equal(2, bar.elementContainer.childCount);
    }

    /// <summary>
    /// From 40 health, 30 damage leaves 10, a quarter of the bar; 30 more stops at 0 and not below.
    /// An empty bar stays on screen until Disable, after which the boss's health can still be read,
    /// and ResetBossHP lets go of it.
    /// </summary>
    [Fact]
    public void The_bar_follows_the_boss_health_down_to_empty_and_remembers_it_until_reset()
    {
        using var b = new BossStage();
        var (bar, health) = Bar(b, 40);
        bar.Init(health, new EnemyConfig { Health = 40 }, EnemyType.BossTree);
        b.Host.StepSeconds(1.2f);
        Assert.Equal(Vector2.One, bar.bar!.scale);
        health.TakeDamage(30, false, 0, DamageType.None, true, null);
        Assert.Equal(0.25f, bar.healthSlider!.value, 3);
        b.Host.StepSeconds(0.2f);
        health.TakeDamage(30, false, 0, DamageType.None, true, null);
        Assert.Equal(0f, bar.healthSlider.value);
        Assert.True(bar.gameObject.activeSelf);
        bar.Disable();
        Assert.False(bar.gameObject.activeSelf);
        Assert.Equal(0, bar.CurrentBossHealth);
        bar.ResetBossHP();
        Assert.Null(bar.health);
    }
}

/// <summary>
/// Checks the wiring the other classes build by hand: in the loaded scene, one boss coming into
/// reach must set the map status, the warning text and the bar, all with the same name.
/// </summary>
public class EnemyYardSceneTests
{
    [Fact]
    public void The_yard_announces_its_boss_and_the_display_shows_its_health_bar()
    {
        using var save = new SaveHost();
        save.Host.Scenes.Register(Kovra.Stage.EnemyYard.SceneName, Kovra.Stage.EnemyYard.Build);
        save.Host.Scenes.LoadNow(Kovra.Stage.EnemyYard.SceneName);
        save.Host.StepSeconds(0.5f);
        // the captain is announced once the hero comes within sight of the far end
        if (Kovra.Player.Player.Instance is { } hero)
        {
            // The transform and the physics body are both moved, so that the two agree on where
            // the hero is when the next step runs.
            hero.transform.position = new Vector3(8, 0.2f, 0);
            if (hero.Rb is { } body) body.position = new Vector2(8, 0.2f);
        }
        save.Host.StepSeconds(1f);
        var bar = UIManager.Instance!.bossHpBar!;
        Assert.True(bar.gameObject.activeInHierarchy);
        Assert.Equal(EnemyType.BossGuardCaptain, bar.enemyType);
        Assert.Equal(BossSpawnManager.EnemyName(EnemyType.BossGuardCaptain), bar.enemyNameTxt!.text);
        Assert.Contains(bar.enemyNameTxt.text, PopupManager.Instance!.bossNotice!.txt!.text);
        Assert.Equal(BossMapStatus.HadBoss, BossSpawnManager.Instance!.bossMapStatus);
        Assert.True(save.Errors.Count == 0, string.Join("\n", save.Errors));
    }
}
