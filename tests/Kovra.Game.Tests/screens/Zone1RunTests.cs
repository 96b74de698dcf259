using System.Globalization;
using Kovra.Defines;
using Kovra.Desktop.Replay;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Utils;
using Microsoft.Xna.Framework;
using Xunit.Abstractions;

namespace Kovra.Game.Tests;

/// <summary>
/// Zone 1 as a new player plays it, from a fresh data folder without --scene: every lesson, every stage, the mini-boss
/// and boss stages, and the village steps, in one recorded run played over the real start-up.
/// </summary>
public class Zone1RunTests
{
    public const string ReplayFile = "zone1-new-player.txt";
    public const int MaxFrames = 90_000;

    /// <summary>Tries of a stage's recorded run with the start shifted before the stage player takes over.</summary>
    private const int ShiftTries = 3;

    private readonly ITestOutputHelper _out;
    public Zone1RunTests(ITestOutputHelper output) => _out = new Progress(output);

    /// <summary>The test's output, and while recording a file to follow it by (/tmp/kovra-zone1-progress.txt).</summary>
    private sealed class Progress : ITestOutputHelper
    {
        private readonly ITestOutputHelper _inner;
        public Progress(ITestOutputHelper inner) => _inner = inner;
        public void WriteLine(string message)
        {
            _inner.WriteLine(message);
            try { File.AppendAllText(Path.Combine(Path.GetTempPath(), "kovra-zone1-progress.txt"), message + "\n"); } catch (IOException) { }
        }
        public void WriteLine(string format, params object[] args) => WriteLine(string.Format(CultureInfo.InvariantCulture, format, args));
    }

    /// <summary>The stages' own recorded runs the driver plays inside the whole run.</summary>
    internal static Dictionary<string, string> StageFiles()
    {
        var files = new Dictionary<string, string>();
        for (int level = 2; level <= 12; level++) files["z1map" + level] = "z1map" + level + ".txt";
        files["z1map6"] = "z1map6-guard-captain.txt";
        files["z1map9"] = "z1map9-alpha-wolf.txt";
        files["z1map99"] = "z1map99-elder-tree.txt";
        files["z1map1+1"] = FirstStageFlames;
        return files;
    }

    private static bool BossStageFinished => PlayerData.PlayerMapInfo.MapFinishCheck(new MapInfo(MapType.Suburban, KovraUtils.BossLevel));

    private static string State(NewPlayerRun r) =>
        $"{r.Scene} hero {r.Hero?.transform.position} hp {r.Hero?.Health?.HealthPoints} step {r.Step} top {(PopupManager.Instance is { } p ? PopupKeys.TopPopup(p)?.currentScreen : null)} time {Time.timeScale} highest {PlayerData.PlayerMapInfo?.GetHighestLevel()}";

    /// <summary>A zone-1 stage's place in the zone's order (the boss stage last); a later visit's key ("z1map3+1") counts as its stage.</summary>
    private static int Order(string scene) => int.TryParse(scene.Split('+')[0].AsSpan("z1map".Length), out int level) ? level : 0;

    /// <summary>
    /// What the run does at home after stage 12, in order, each while it is still worth doing: Milluk's apothecary
    /// (she brews the coatings her quest needs again), then stages played again from the stage map for the flames their
    /// first runs missed (those whose traces the stage player reaches first, the shortest first), until the flames
    /// quest is met, then the boss stage.
    /// </summary>
    internal static readonly int[] HomeErrands =
    {
        Zone1Driver.Apothecary, 7, Zone1Driver.Apothecary, 7, Zone1Driver.Apothecary, 12, 3, 10, 1, 11, 2, 8, 5, 4, KovraUtils.BossLevel,
    };

    /// <summary>The stages whose ends hold wolves, the kind Milluk's poison is for.</summary>
    private static readonly int[] WolfStages = { 7, 12 };

    /// <summary>Each stage's visits among the errands, as the driver keys them ("z1map7+1", "z1map7+2").</summary>
    private static IEnumerable<string> ErrandVisits()
    {
        var seen = new Dictionary<int, int>();
        foreach (int level in HomeErrands)
            if (level is > 0 and <= 12) { seen[level] = seen.GetValueOrDefault(level) + 1; yield return $"z1map{level}+{seen[level]}"; }
    }

    /// <summary>
    /// While Milluk's quest is under way and poison is in the bag, a player keeps the coated blades for the kinds that
    /// sicken from it (the wolves at the ends of stages 7 and 12): only those are thrown at.
    /// </summary>
    internal static bool ThrowsAt(Kovra.Enemy.EnemyBase enemy) => !SavingPoison || !WolfAhead || SickensFromPoison(enemy) && !AwaitsLeap(enemy);

    /// <summary>A wolf still alive further on in the stage (the coatings are kept only while one is).</summary>
    private static bool WolfAhead =>
        Player.Player.Instance is { } hero && GameHost.Current.World.FindObjectsOfType<Kovra.Enemy.Dog_1>(true)
            .Any(w => !w.isDead && SickensFromPoison(w) && w.transform.position.X > hero.transform.position.X - 4f);

    private static bool SavingPoison =>
        !PlayerData.PlayerQuest.IsCompleteQuest(MillukBrew.ProofQuest) && PlayerData.Inventory.HeldInSlots(InventoryItem.PoisonGrease) > 0;

    private static bool SickensFromPoison(Kovra.Enemy.EnemyBase enemy) => enemy.EnemyConfig?.Weaks is { } weaks && weaks.Contains(EnemyWeak.Poison);

    /// <summary>A wolf met with poison kept for it: the player waits for its leap and throws into it.</summary>
    internal static bool AwaitsLeap(Kovra.Enemy.EnemyBase enemy) => SavingPoison && enemy is Kovra.Enemy.Dog_1 && SickensFromPoison(enemy);

    /// <summary>The second visit of stage 1 plays the recorded run that takes all three of its flames.</summary>
    public const string FirstStageFlames = "z1map1-to-the-end.txt";

    private static bool ErrandDue(int errand) => errand switch
    {
        Zone1Driver.Apothecary => MillukBrew.Due,
        KovraUtils.BossLevel => !BossStageFinished,
        // a stage is played again for flames it still lacks, or for its wolves while Milluk's quest is under way
        _ => PlayerData.PlayerMapInfo.TotalStar < BossGateFlames
             && (PlayerData.PlayerMapInfo.GetMapStatus(new MapInfo(MapType.Suburban, errand)) < LevelMapStatus.Star3 || MillukBrew.Due || SavingPoison && WolfStages.Contains(errand)),
    };

    private static bool ZoneStagesDone => PlayerData.PlayerMapInfo.MapFinishCheck(new MapInfo(MapType.Suburban, 12));

    /// <summary>Where the first stage's high ground meets the dash teacher's meadow.</summary>
    private const float DashTeacherMeadow = 98.5f;

    /// <summary>A frame of the run at home after stage 12, before the first errand there (Milluk's apothecary).</summary>
    public const int HomeAfterTheZonesStages = 31_230;

    /// <summary>Flames the quest that opens the zone-1 boss asks for.</summary>
    public const int BossGateFlames = 24;

    /// <summary>Whether the run has come as far as it goes: home with zone 1's boss beaten and nothing on screen.</summary>
    private static bool Done(NewPlayerRun r) =>
        BossStageFinished && r.Scene == SplashController.HomeScene && r.Step is null && PopupManager.Instance is { } p && PopupKeys.TopPopup(p) is null;

    /// <summary>
    /// The recorded run played over the shipped start-up as the window plays a --replay file, from a fresh data
    /// folder: the story, every lesson of the first stages, stages 1 to 12 with the guard captain and the alpha wolf
    /// beaten, the quest board and Wan's smithy opened on the way; then at home Milluk's coatings, stages played again
    /// from the stage map for their flames (the wolves taking the poisoned blades), Chin's flames quest handed in, the
    /// elder tree beaten, and home again with the second zone open.
    /// </summary>
    [Fact]
    public void The_recorded_new_player_run_goes_through_zone1_from_a_fresh_start_to_the_elder_trees_fall()
    {
        using var game = new ShippedStart();
        // what the stage map's zone-boss button says while the map is open after Chin's flames quest is taken
        string? bossSays = null;
        int flamesThen = -1, mapWithQuest = 0;
        var (scenes, steps) = PlayTheRun(game, _ =>
        {
            if (bossSays is null && PlayerData.PlayerQuest.DictActiveQuest.TryGetValue("Q5", out var q5) && q5.IsAccepted
                && PopupManager.Instance is { } pm && pm.IsPopupShowing(PopupName.Gate)
                && GameObject.FindObjectOfType<UIButtonBoss>() is { } boss && boss.lockImage is { activeInHierarchy: true } && ++mapWithQuest == 10)
            {
                bossSays = boss.unlockQuestProgess is { activeInHierarchy: true } ? boss.textStartZone?.text : "";
                flamesThen = PlayerData.PlayerMapInfo.TotalStar;
            }
        });

        // every stage of the zone, in its order, each finished; the two mini-bosses beaten; then the boss stage
        var stages = scenes.Where(n => n.StartsWith("z1map", StringComparison.Ordinal)).Distinct().ToList();
        Assert.Equal(Enumerable.Range(1, 12).Select(l => "z1map" + l).Append("z1map99"), stages);
        var maps = PlayerData.PlayerMapInfo;
        for (int level = 1; level <= 12; level++) Assert.True(maps.MapFinishCheck(new MapInfo(MapType.Suburban, level)), $"stage {level} is not finished");
        Assert.True(PlayerData.PlayerBossManager.IsUnlockBoss(PlayerBoss.LockMiniBoss1), "the guard captain was not beaten");
        Assert.True(PlayerData.PlayerBossManager.IsUnlockBoss(PlayerBoss.LockMiniBoss2), "the alpha wolf was not beaten");

        // the lessons of the stages and of home, each given and passed
        var prop = PlayerData.PlayerProp;
        foreach (var lesson in new[]
                 {
                     UnlockFeature.CompleteMainTutorial, UnlockFeature.CompleteTutorial2A, UnlockFeature.CompleteTutorial2B, UnlockFeature.CompleteTutorial2,
                     UnlockFeature.CompleteTutorial3, UnlockFeature.CompleteTutorial8, UnlockFeature.CompleteTutorialUsingGrease, UnlockFeature.CompleteTutorialWeak,
                     UnlockFeature.CompleteTutorial12,
                 })
            Assert.True(prop.IsUnlockFeature(lesson), lesson + " was not passed");
        foreach (var step in new[] { "Waiting", "Invi", "MeleAttack", "NextMap", "BackMainVillage", "StartTut3", "SelectSkill", "GoOutMap", "SelectMap", "SelectQuestBoard", "OpenGate" })
            Assert.Contains(step, steps);

        // the village's quests handed in and their workshops open: Wan's smithy, Milluk's apothecary, the quest board
        foreach (var quest in new[] { "Q1", "Q2", "Q5" }) Assert.True(PlayerData.PlayerQuest.IsCompleteQuest(quest), quest + " was not handed in");
        Assert.True(prop.IsUnlockFeature(UnlockFeature.CraftBronzeShuriken), "the smithy is shut");
        Assert.True(prop.IsUnlockFeature(UnlockFeature.CraftPoisonGrease), "the apothecary is shut");
        Assert.True(HomeController.QuestBoardOpen(), "the quest board is shut");
        Assert.True(prop.IsUnlockFeature(UnlockFeature.CompleteTutorial6), "the quest board was never shown");

        // the flames quest met by stages played again, the lock's count shown while it was short
        Assert.True(flamesThen is >= 0 and < BossGateFlames, $"the boss lock was never seen short of flames ({flamesThen})");
        Assert.Equal($"{flamesThen:D2}/{BossGateFlames}", bossSays);
        Assert.True(maps.TotalStar >= BossGateFlames, $"{maps.TotalStar} flames");
        Assert.True(prop.IsUnlockFeature(UnlockFeature.BossZ1), "the boss stage never opened");

        // where the run ends: home, the elder tree beaten and the second zone's first stage open and shown
        Assert.Equal(SplashController.HomeScene, game.Scene);
        Assert.True(BossStageFinished, "the elder tree's stage is not finished");
        Assert.True(maps.GetMapStatus(new MapInfo(MapType.FishingVillage, 1)) >= LevelMapStatus.Unlock, "the second zone's first stage is shut");
        // the game leads on to it: after Chin's word the stage map opens on the fishing village
        var gate = PopupManager.Instance!.GetPopup(PopupName.Gate)?.GetComponent<PopupGate>();
        Assert.True(gate is { IsShow: true }, "the stage map did not open after the boss");
        Assert.Contains(gate!.GetComponentsInChildren<UIButtonMap>(false), b => b._isLevelMapbutton && b.MyMapType == MapType.FishingVillage && b.Level == 1);
        lock (game.Errors) Assert.True(game.Errors.Count == 0, string.Join(" | ", game.Errors));
    }

    /// <summary>The shipped run played over the shipped start-up, as the window plays a --replay file: the scenes in their order and the lesson steps shown.</summary>
    private static (List<string> scenes, HashSet<string> steps) PlayTheRun(ShippedStart game, Action<int>? each = null, int? until = null)
    {
        var problems = new List<string>();
        var script = ReplayScript.Load(Path.Combine(StageRun.ReplayFolder, ReplayFile), problems);
        Assert.Empty(problems);
        var replay = new ReplayPlayer(script);
        var scenes = new List<string>();
        var steps = new HashSet<string>();
        for (int frame = 1, end = until ?? script.Events[^1].Frame + 300; frame <= end; frame++)
        {
            replay.Apply(game.Host.Clock.FrameCount + 1, game.Input);
            game.Frame();
            if (scenes.Count == 0 || scenes[^1] != game.Scene) scenes.Add(game.Scene);
            if (game.Step is { } step) steps.Add(step);
            each?.Invoke(frame);
        }
        return (scenes, steps);
    }

    /// <summary>
    /// A new player who spent the weakness lesson's coatings before Milluk's three poisoned kills is not shut out of
    /// her workshop: at home, the apothecary brews the three again while her quest is under way and the bag holds no
    /// poison, and only then (with coatings held it says what it said before).
    /// </summary>
    [Fact]
    public void A_player_out_of_poison_before_Milluks_kills_gets_three_more_at_the_apothecary()
    {
        using var game = new ShippedStart();
        bool spent = false;
        // the last coating spent in stage 7, Milluk's quest taken and at none of three; home after stage 12
        PlayTheRun(game, f =>
        {
            if (f == 16_900) spent = PlayerData.PlayerQuest.DictActiveQuest.TryGetValue("Q2", out var q) && q.IsAccepted
                                     && PlayerData.Inventory.HeldInSlots(InventoryItem.PoisonGrease) == 0;
        }, until: HomeAfterTheZonesStages);
        Assert.True(spent, "the run did not spend the coatings with Milluk's quest taken");
        Assert.Equal(SplashController.HomeScene, game.Scene);
        Assert.False(PlayerData.PlayerQuest.IsCompleteQuest("Q2"));
        Assert.Equal(0, PlayerData.Inventory.HeldInSlots(InventoryItem.PoisonGrease));

        var apothecary = HomeController.Instance!.GetComponentsInChildren<Button>(true).First(b => b.name == "House Apothecary");
        apothecary.Click();
        for (int i = 0; i < 60; i++) game.Frame();
        Assert.Equal(MillukBrew.Coatings, PlayerData.Inventory.HeldInSlots(InventoryItem.PoisonGrease));
        Assert.True(PopupManager.Instance!.IsPopupShowing(PopupName.GetItem), "the brewed coatings were not shown");
        Assert.False(PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CraftPoisonGrease), "the workshop opened without the quest");

        // with coatings in the bag she brews no more: the shut workshop's word again
        PopupManager.Instance.OnCloseScreen(PopupName.GetItem);
        for (int i = 0; i < 60; i++) game.Frame();
        apothecary.Click();
        for (int i = 0; i < 60; i++) game.Frame();
        Assert.Equal(MillukBrew.Coatings, PlayerData.Inventory.HeldInSlots(InventoryItem.PoisonGrease));
        Assert.True(PopupManager.Instance.IsPopupShowing(PopupName.Notice), "the shut workshop said nothing");
        lock (game.Errors) Assert.True(game.Errors.Count == 0, string.Join(" | ", game.Errors));
    }

    /// <summary>
    /// Writes the run again when KOVRA_RECORD_ZONE1 is set. The driver plays on; where the hero dies or stalls in a
    /// stage, the run is played again up to that stage's start and the stage is tried another way (the simple stage
    /// player, with waits and jumps changed near where it failed), until zone 1 is done.
    /// </summary>
    [RecorderFact("KOVRA_RECORD_ZONE1")]
    public void Record_the_zone1_run_when_asked()
    {
        var files = StageFiles();
        string committed = "";
        int commitEnd = 0;
        // a run kept so far (a kovra-zone1-before-*.txt of an earlier search) can be gone on from
        if (Environment.GetEnvironmentVariable("KOVRA_ZONE1_FROM") is { Length: > 0 } from)
        {
            committed = File.ReadAllText(from);
            commitEnd = int.Parse(committed.Split('\n')[0].Split(' ')[2], CultureInfo.InvariantCulture);
        }
        var tries = new Dictionary<string, int>();
        var best = new Dictionary<string, (StageBot bot, float at)>();
        var takeoffs = new Dictionary<string, float>();
        var rng = new System.Random(11);
        string? finished = null;
        for (int attempt = 0; attempt < 400 && finished is null; attempt++)
        {
            using var r = new NewPlayerRun();
            var d = new Zone1Driver(r.Host, files, committed.Length > 0 ? committed : null, commitEnd)
            {
                LeaveOpeningAt = DashTeacherMeadow, ErrandDue = ErrandDue, ErrandsOpen = () => ZoneStagesDone,
            };
            d.Errands.AddRange(HomeErrands);
            // a stage played again goes after the flames its first run missed
            foreach (var visit in ErrandVisits())
                if (!files.ContainsKey(visit)) d.Bots[visit] = new StageBot(d.LogBuilder) { ThrowWhileBacking = true, SeekFlames = true, ThrowsAt = ThrowsAt, AwaitLeapOf = AwaitsLeap };
            // the first stage from there on is the stage player's, down onto the dash teacher's meadow
            if (!best.ContainsKey("z1map1")) d.Bots["z1map1"] = new StageBot(d.LogBuilder) { ThrowWhileBacking = true };
            // a boss stage is played first as its own recorded fight, then by its scripted fighter
            if (tries.GetValueOrDefault("z1map6") > 0) d.Fighters["z1map6"] = BossStageRunTests.CaptainFighter;
            if (tries.GetValueOrDefault("z1map99") > 0) d.Fighters["z1map99"] = BossStageRunTests.TreeFighter;
            if (tries.GetValueOrDefault("z1map9") > 0) d.Fighters["z1map9"] = PackFighter;
            // stages that failed before are played by the stage player, changed a little each time
            // a stage whose recorded run failed is tried again with the hero waiting a moment at its entry gate
            // (its enemies' patrols meet him later), then by the stage player
            foreach (var (scene, n) in tries)
                if (n <= ShiftTries && files.ContainsKey(scene)) d.Delays[scene] = n * 13;
            foreach (var (scene, (bot, at)) in best)
            {
                if (tries[scene] <= ShiftTries && files.ContainsKey(scene)) continue;
                var fresh = new StageBot(d.LogBuilder) { ThrowWhileBacking = true, SeekFlames = bot.SeekFlames || scene.Contains('+'), ThrowsAt = ThrowsAt, AwaitLeapOf = AwaitsLeap };
                foreach (var (k, v) in bot.Waits) fresh.Waits[k] = v;
                foreach (var (k, v) in bot.Early) fresh.Early[k] = v;
                foreach (var k in bot.Double) fresh.Double.Add(k);
                if (tries[scene] > ShiftTries + 1 && at > float.MinValue)
                {
                    // one or two changes a little before where the furthest run failed, kept when they get further
                    for (int n = rng.Next(1, 3); n > 0; n--)
                    {
                        // most often about where the last jump before the failure left the ground
                        int cell = takeoffs.TryGetValue(scene, out var off) && rng.Next(0, 3) > 0
                            ? (int)MathF.Floor(off) + rng.Next(-3, 2)
                            : (int)MathF.Floor(at) - rng.Next(0, 12);
                        switch (rng.Next(0, 5))
                        {
                            case 0: case 1: fresh.Waits[cell] = rng.Next(10, 150); break;
                            case 2: fresh.Early[cell] = (float)(rng.NextDouble() * 1.6 - 0.5); break;
                            case 3: fresh.Waits.Remove(cell); fresh.Early.Remove(cell); break;
                            default: if (!fresh.Double.Add(cell)) fresh.Double.Remove(cell); break;
                        }
                    }
                }
                d.Bots[scene] = fresh;
                // the stage player also waits a moment at the gate, a different moment each try, so it meets the
                // stage's patrols at other times
                if (tries[scene] > ShiftTries + 1) d.Delays[scene] = rng.Next(0, 160);
            }
            Player.Player? hero = null;
            string? stage = null;
            float furthest = float.MinValue, takeoff = float.NaN;
            int furthestAt = 0, doneAt = -1;
            bool wasGrounded = true;
            string? failure = null;
            for (int frame = 1; frame <= MaxFrames; frame++)
            {
                d.Drive(frame);
                r.Host.Step();
                if (frame <= commitEnd) continue;
                if (d.StageKey != stage && d.StageKey is not null && stage is not null && !d.ErrandVisit && Order(d.StageKey) < Order(stage))
                {
                    // walked back out to an earlier stage: the stage is not done this way
                    tries[stage] = tries.GetValueOrDefault(stage) + 1;
                    if (!best.ContainsKey(stage) || d.Bots.GetValueOrDefault(stage) is null) best[stage] = (new StageBot(), float.MinValue);
                    _out.WriteLine($"{frame}: {stage} left backwards for {d.StageKey} (try {tries[stage]})");
                    failure = "backwards";
                    break;
                }
                if (d.StageKey != stage && d.StageKey is not null)
                {
                    // a new stage has begun: the run up to here is kept
                    stage = d.StageKey;
                    hero = r.Hero;
                    furthest = float.MinValue;
                    furthestAt = frame;
                    var keep = d.Log.Split('\n').Where(l => l.Length > 0 && (l[0] == '#' || int.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture) < d.StageStart));
                    committed = string.Join("\n", keep) + "\n";
                    commitEnd = d.StageStart - 1;
                    _out.WriteLine($"{frame}: {stage} begins (attempt {attempt})");
                    try { File.WriteAllText(Path.Combine(Path.GetTempPath(), $"kovra-zone1-before-{stage}.txt"), $"# ends {commitEnd}\n" + committed); } catch (IOException) { }
                }
                if (stage is not null && r.Scene == d.Stage && r.Hero is { } h)
                {
                    bool bossStage = stage.EndsWith("map6", StringComparison.Ordinal) || stage.EndsWith("map9", StringComparison.Ordinal) || stage.EndsWith("map99", StringComparison.Ordinal);
                    bool lastLife = PopupManager.Instance is { } pm && (pm.IsPopupShowing(PopupName.Rebirth) || pm.IsPopupShowing(PopupName.Defeat));
                    // a boss may cost a new player a life: he comes back at the checkpoint and fights on, the boss
                    // keeping its wounds; only the last life lost ends the try
                    if (bossStage && h != hero && !lastLife) { _out.WriteLine($"{frame}: {stage} a life lost, fighting on"); hero = h; }
                    bool died = (!bossStage && (h != hero || h.IsDead())) || lastLife;
                    if (h.transform.position.X > furthest + 0.5f) { furthest = h.transform.position.X; furthestAt = frame; }
                    bool grounded = h.Core?._collisionSenses?.Ground ?? false;
                    if (wasGrounded && !grounded) takeoff = h.transform.position.X;
                    wasGrounded = grounded;
                    int patience = bossStage ? 9000 : 1500;
                    if (died) failure = $"died at {h.transform.position}";
                    else if (frame - furthestAt > patience && Time.timeScale > 0) failure = $"stalled at {h.transform.position}";
                    if (failure is not null)
                    {
                        tries[stage] = tries.GetValueOrDefault(stage) + 1;
                        if (!float.IsNaN(takeoff)) takeoffs[stage] = takeoff;
                        // the stage player goes on from its furthest run (a recorded run that failed counts as none)
                        var ran = d.Bots.GetValueOrDefault(stage);
                        if (ran is null) best[stage] = (new StageBot(), float.MinValue);
                        else if (!best.TryGetValue(stage, out var b) || furthest >= b.at) best[stage] = (ran, furthest);
                        var boss = GameHost.Current.World.FindObjectsOfType<Kovra.Enemy.EnemyBase>().Where(e => !e.isDead && e.gameObject.activeInHierarchy).OrderBy(e => MathF.Abs(e.transform.position.X - h.transform.position.X)).FirstOrDefault();
                        _out.WriteLine($"{frame}: {stage} {failure} (try {tries[stage]}): {State(r)}; nearest enemy {boss?.name} at {boss?.transform.position} hp {boss?.GetHealth?.HealthPoints}");
                        break;
                    }
                }
                if (frame % 2000 == 0) _out.WriteLine($"{frame}: {State(r)}");
                if (doneAt < 0 && Done(r)) doneAt = frame;
                if (doneAt > 0 && frame > doneAt + 200)
                {
                    finished = d.Log;
                    var prop = PlayerData.PlayerProp;
                    _out.WriteLine($"{frame}: done; smithy {prop.IsUnlockFeature(UnlockFeature.CraftBronzeShuriken)} apothecary {prop.IsUnlockFeature(UnlockFeature.CraftPoisonGrease)} quest board {prop.IsUnlockFeature(UnlockFeature.CompleteTutorial6)}");
                    break;
                }
            }
            if (failure is null && finished is null)
            {
                var prop = PlayerData.PlayerProp;
                _out.WriteLine($"out of frames: {State(r)}; flames {PlayerData.PlayerMapInfo.TotalStar}; smithy {prop.IsUnlockFeature(UnlockFeature.CraftBronzeShuriken)} apothecary {prop.IsUnlockFeature(UnlockFeature.CraftPoisonGrease)} quest board {prop.IsUnlockFeature(UnlockFeature.CompleteTutorial6)}");
                try { File.WriteAllText(Path.Combine(Path.GetTempPath(), "kovra-zone1-last.txt"), d.Log); } catch (IOException) { }
                break;
            }
        }
        Assert.True(finished is not null, "the run did not finish zone 1");
        var header = "# Zone 1 as a new player plays it, from a fresh data folder without --scene: Enter through the story, the dialogues,\n" +
                     "# the lessons' cards and the result cards, the key each lesson names, Esc on offers, on adverts and on screens Enter\n" +
                     "# does not close; the first stage as the recorded opening (z1map1-to-z1map2.txt) plays it up to the dash teacher's\n" +
                     "# meadow, then as the simple stage player plays it; in each later stage what that stage's own recorded run presses\n" +
                     "# (tests/replays/z1map*.txt) or, where that run no longer fits, what the simple stage player presses, and in the guard\n" +
                     "# captain's and the alpha wolf's stages what their fighters press; keys are held through lessons as a player holds them.\n" +
                     "# Home after stage 12 (about frame 31230), with Chin's flames quest taken and 13 of its 24 flames: the arrows ring\n" +
                     "# Milluk's apothecary and Enter takes the three poison coatings she brews again; then stages are played again from\n" +
                     "# the stage map (the arrows and Enter on the gate and the stage's button, Esc on its result card for home) by the\n" +
                     "# stage player going after the flames its first run missed, keeping the coated blades for the wolves at the end of\n" +
                     "# stage 7, played again for the last of Milluk's three kills (her crow hands her quest in), stage 1 as z1map1-to-the-end.txt\n" +
                     "# plays it; the crow hands Chin's quest in at 24 flames, the elder tree's stage is opened from the map and won as\n" +
                     "# z1map99-elder-tree.txt (or its fighter) plays it; home, Chin's word, and the run ends on the stage map the game\n" +
                     "# opens on the second zone, its first stage open.\n" +
                     "# Written by Zone1RunTests (KOVRA_RECORD_ZONE1=1); the same tests play it over the real start-up.\n";
        File.WriteAllText(Path.Combine(StageRun.ReplayFolder, ReplayFile), header + string.Join("\n", finished!.Split('\n').Where(l => !l.StartsWith('#'))));
    }

    /// <summary>
    /// A fighter for the alpha wolf's stage: walks in until the arena's barrier stands, then keeps six to eight units
    /// from the nearest wolf throwing blades, jumps a wolf that comes close and slashes through one that leaps;
    /// done once the barrier is down.
    /// </summary>
    internal static Func<int, bool> PackFighter(ReplayWriter w, VirtualInput input, Func<Player.Player?> heroOf)
    {
        bool barred = false;
        int jumpHeld = 0, dashHeld = 0;
        return f =>
        {
            var barrier = GameObject.FindObjectOfType<CheckBossTrigger>();
            if (barrier is not null) barred = true;
            if (heroOf() is not { } hero) return false;
            if (barred && barrier is null) return true;
            float hx = hero.transform.position.X;
            var wolf = GameHost.Current.World.FindObjectsOfType<Kovra.Enemy.EnemyBase>()
                .Where(e => !e.isDead && e.gameObject.activeInHierarchy && MathF.Abs(e.transform.position.Y - hero.transform.position.Y) < 4f && MathF.Abs(e.transform.position.X - hx) < 16f)
                .OrderBy(e => MathF.Abs(e.transform.position.X - hx)).FirstOrDefault();
            if (jumpHeld > 0 && --jumpHeld == 0) w.Button(f, input, "Jump", false);
            if (wolf is null || MathF.Abs(wolf.transform.position.X - hx) > 12f)
            {
                // on the way in: over whatever stands in the way
                w.Axis(f, input, 1);
                w.Button(f, input, "Skill1", false);
                var p = hero.transform.position;
                bool blocked = Physics2D.Raycast(new Vector2(p.X, p.Y + 0.3f), Vector2.UnitX, 1.2f, (1 << 6) | (1 << 16) | (1 << 18) | (1 << 24)).collider is { isTrigger: false };
                if (jumpHeld == 0 && blocked && (hero.Core?._collisionSenses?.Ground ?? false)) { w.Button(f, input, "Jump", true); jumpHeld = 12; }
                return false;
            }
            float gap = wolf.transform.position.X - hx, dist = MathF.Abs(gap);
            // keep six to nine units off, facing the wolf (a step towards it turns the hero); with no room left
            // behind, run at it and over it
            float left = (GameObject.FindObjectOfType<BossArena>()?.transform.position.X ?? hx - 20f) - 1f;
            float right = (barrier?.transform.position.X ?? hx + 20f) - 1f;
            float away = -MathF.Sign(gap);
            bool room = away < 0 ? hx - 1.5f > left : hx + 1.5f < right;
            float axis = dist > 9f ? MathF.Sign(gap) : dist < 5f ? (room ? away : MathF.Sign(gap)) : 0;
            if (dist < 5f && !room && jumpHeld == 0 && dist < 3.5f) { w.Button(f, input, "Jump", true); jumpHeld = 12; }
            if (axis == 0 && hero.Core?._movement is { FacingDirection: var facing } && facing != MathF.Sign(gap)) axis = MathF.Sign(gap);
            w.Axis(f, input, axis);
            w.Button(f, input, "Skill1", true);
            // a leap coming at the hero: slash through it (untouchable while dashing) or fade from sight (a leap
            // does not hurt an unseen hero); close in, the same
            bool leaping = wolf is Kovra.Enemy.Dog_1 { JumpState.IsJump: true } && (wolf.Core?._movement?.FacingDirection ?? 0) == MathF.Sign(-gap) && dist < 6.5f;
            if (dashHeld > 0 && --dashHeld == 0) { w.Button(f, input, "Skill3", false); w.Button(f, input, "Skill2", false); }
            else if (dashHeld == 0 && (leaping || dist < 3.5f) && hero.Core?._movement is { FacingDirection: var fd } && fd == MathF.Sign(gap))
            {
                w.Button(f, input, "Skill3", true);
                w.Button(f, input, "Skill2", true);
                dashHeld = 3;
            }
            if (jumpHeld == 0 && dist < 2.8f) { w.Button(f, input, "Jump", true); jumpHeld = 12; }
            return false;
        };
    }
}
