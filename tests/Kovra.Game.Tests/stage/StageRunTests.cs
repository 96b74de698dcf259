using Kovra.Defines;
using Kovra.Desktop.Replay;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;

namespace Kovra.Game.Tests;

/// <summary>
/// Every stage of the zones, played headless from its entry gate with its recorded input: the hero reaches the end
/// gate alive. A change to a piece that breaks the way through fails here.
/// </summary>
public sealed class StageRunTests
{
    /// <summary>The stage pieces shipped in the content folder, as (scene, zone, level).</summary>
    public static IEnumerable<(string scene, MapType zone, int level)> Pieces()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", StageScenes.PieceFolder);
        foreach (var file in Directory.GetFiles(folder, "*.tmj").OrderBy(f => f, StringComparer.Ordinal))
            if (StageScenes.TryParsePiece(Path.GetFileNameWithoutExtension(file), out var map))
                yield return (Kovra.Utils.KovraUtils.GetMapName(map), map.MapType, map.Level);
    }

    /// <summary>The ordinary stages (not the boss and mini-boss stages, which have their own fights to test).</summary>
    public static TheoryData<string> OrdinaryStages()
    {
        var data = new TheoryData<string>();
        foreach (var (scene, zone, level) in Pieces())
            if (level != Kovra.Utils.KovraUtils.BossLevel && !UIButtonMap.IsMiniBossLevel(zone, level)) data.Add(scene);
        return data;
    }

    public static TheoryData<string> AllStages()
    {
        var data = new TheoryData<string>();
        foreach (var (scene, _, _) in Pieces()) data.Add(scene);
        return data;
    }

    /// <summary>Each ordinary stage from each start state.</summary>
    public static TheoryData<string, StageStart> OrdinaryStagesFromEachStart()
    {
        var data = new TheoryData<string, StageStart>();
        foreach (var scene in OrdinaryStages())
            foreach (var start in Enum.GetValues<StageStart>()) data.Add(scene, start);
        return data;
    }

    // A run depends on its start records only through what they hold: the records land on the same frame whether
    // they exist or not, and the play's random numbers start afresh with the stage.
    [Theory]
    [MemberData(nameof(OrdinaryStagesFromEachStart))]
    public void The_recorded_run_reaches_the_end_gate_with_the_hero_alive(string scene, StageStart start)
    {
        var file = Path.Combine(StageRun.ReplayFolder, scene + ".txt");
        Assert.True(File.Exists(file), "no recorded run " + file);
        var problems = new List<string>();
        var script = ReplayScript.Load(file, problems);
        Assert.Empty(problems);

        using var run = new StageRun(scene, StageRun.RecordsFor(start));
        var (outcome, frame, at) = run.Play(script, StageRecorder.MaxFrames);
        Assert.True(outcome == StageRun.Outcome.EndGate, $"{scene} ({start}): {outcome} at frame {frame}, {at}");
        Assert.False(run.Hero!.IsDead());
        Assert.True(run.Save.Errors.Count == 0, string.Join("\n", run.Save.Errors));
        // A first-time player takes a minute or two; the recorded run knows the way and is quicker.
        Assert.InRange(frame, 15 * 50, StageRecorder.MaxFrames);
    }

    [Theory]
    [MemberData(nameof(AllStages))]
    public void Every_placed_object_and_property_of_the_piece_is_one_the_game_knows(string scene)
    {
        using var run = new StageRun(scene);
        var warnings = new List<string>();
        Log.AddSink((level, m) => { if (level >= LogLevel.Warning && m.StartsWith("Map '", StringComparison.Ordinal)) warnings.Add(m); }, errorsWhenOff: true);
        // Build it again now that the sink listens (the first build ran inside the constructor).
        run.Host.Scenes.LoadNow(scene);
        run.Host.StepFrames(3);
        Assert.True(warnings.Count == 0, string.Join("\n", warnings));
        Assert.True(run.Save.Errors.Count == 0, string.Join("\n", run.Save.Errors));
    }

    /// <summary>
    /// Templates of the game that no stage places, with the reason: each is built by code (a bomb, a dropped shield,
    /// a caster's remains) or shown only by a showcase scene.
    /// </summary>
    private static readonly Dictionary<string, string> NotPlaced = new()
    {
        ["Boom"] = "the kamikaze's bomb, thrown by the kamikaze",
        ["SpikeShieldDrop"] = "the shield the spike-shield man leaves behind when it breaks",
        ["SkeletonFireArea"] = "the burning ground a fire caster leaves where it falls",
        ["SkeletonPoisonArea"] = "the poisoned ground a poison caster leaves where it falls",
        ["BaseEnemyController"] = "the early walker, outside the enemy framework, which the enemy kinds replaced; the WildYard showcase shows it",
        ["SwapStatueIconShow"] = "no swap statue exists in this game, so its hint would promise what nothing does; the Showcase_Traps scene shows it",
        ["ObjectCreateBehaviour"] = "an authoring marker: it removes itself the moment a stage wakes, so play never holds it",
    };

    [Fact]
    public void Every_kind_the_game_builds_is_placed_in_some_shipped_stage()
    {
        using var run = new StageRun("z1map1");
        // The game's own placeable templates: a name without a folder, built by a builder of the game (not of a
        // showcase scene or a test).
        var game = typeof(StageScenes).Assembly;
        static Type Outermost(Type t) { while (t.DeclaringType is { } d) t = d; return t; }
        var kinds = Resources.RegisteredTemplates()
            .Where(t => !t.path.Contains('/') && t.build.Method.DeclaringType is { } owner && owner.Assembly == game
                        && Outermost(owner).Namespace?.EndsWith("Showcase", StringComparison.Ordinal) != true)
            .Select(t => t.path).ToHashSet(StringComparer.Ordinal);
        Assert.Contains("Skeleton_1", kinds);

        var placed = new HashSet<string>(StringComparer.Ordinal);
        var folder = Path.Combine(AppContext.BaseDirectory, "content", StageScenes.PieceFolder);
        foreach (var file in Directory.GetFiles(folder, "*.tmj"))
        {
            if (Path.GetFileName(file).StartsWith("Showcase", StringComparison.Ordinal)) continue;
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            foreach (var layer in doc.RootElement.GetProperty("layers").EnumerateArray())
                if (layer.TryGetProperty("objects", out var objects))
                    foreach (var o in objects.EnumerateArray())
                        if (o.TryGetProperty("type", out var type) && type.GetString() is { Length: > 0 } name) placed.Add(name);
        }
        var missing = kinds.Where(k => !placed.Contains(k) && !NotPlaced.ContainsKey(k)).OrderBy(k => k, StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "built but placed in no shipped stage: " + string.Join(", ", missing));
        // A kind named as not placed that a stage now places should leave the list.
        Assert.DoesNotContain(NotPlaced.Keys, placed.Contains);
    }

    /// <summary>
    /// Stage-piece classes that no shipped stage holds, with the reason: a piece with nothing of its own to show in
    /// a stage, or one met only outside the shipped stages.
    /// </summary>
    private static readonly Dictionary<Type, string> PieceClassesNotMet = new()
    {
        [typeof(SwapStatueIconShow)] = "no swap statue exists in this game, so its hint would promise what nothing does; the Showcase_Traps scene shows it",
        [typeof(ObjectCreateBehaviour)] = "an authoring marker: it removes itself the moment a stage wakes, so play never holds it",
        [typeof(PlayerPosView)] = "the developer's position label, on a stage's camera only with --dev",
        [typeof(TrainingDummy)] = "the combat showcase's training dummy, standing in for an enemy there",
        [typeof(ShieldReflector)] = "the training dummy's shield in the combat showcase",
        [typeof(OpeningDrop)] = "the pickup showcase's opening shower of coins",
        [typeof(OniYard.StartWounded)] = "the oni showcase's start with the boss already hurt",
        [typeof(EnemyYard.BindBossBar)] = "the enemy showcase's binding of a boss to its bar",
        [typeof(StageObjectsShowcase).GetNestedType("ShowcaseStart", System.Reflection.BindingFlags.NonPublic)!] = "the stage-objects showcase's opening",
    };

    [Fact]
    public void Every_stage_piece_class_the_game_builds_is_met_in_some_shipped_stage()
    {
        using var run = new StageRun("z1map1");
        var game = typeof(StageScenes).Assembly;
        static bool Piece(Type t) => t is { IsClass: true, IsAbstract: false } && typeof(MonoBehaviour).IsAssignableFrom(t);
        static Type Outermost(Type t) { while (t.DeclaringType is { } d) t = d; return t; }
        static bool StageOrMover(Type t) => t.Namespace is "Kovra.Stage" or "Kovra.Player";

        // The stage's own classes, and every stage or mover class a placeable template of the game builds.
        var pieces = game.GetTypes().Where(t => Piece(t) && t.Namespace == "Kovra.Stage").ToHashSet();
        foreach (var (path, build) in Resources.RegisteredTemplates())
        {
            if (path.Contains('/') || build.Method.DeclaringType is not { } owner || owner.Assembly != game
                || Outermost(owner).Namespace?.EndsWith("Showcase", StringComparison.Ordinal) == true) continue;
            var template = Resources.Load<GameObject>(path);
            if (template is null) continue;
            foreach (var c in template.GetComponentsInChildren<MonoBehaviour>(true))
                if (c.GetType().Assembly == game && StageOrMover(c.GetType())) pieces.Add(c.GetType());
        }
        Assert.Contains(typeof(AutoRotator), pieces);

        // What each shipped stage holds once it has woken: its map, its hero and display, its pools.
        var met = new HashSet<Type>();
        foreach (var (scene, _, _) in Pieces())
        {
            run.Host.Scenes.LoadNow(scene);
            run.Host.StepFrames(2);
            foreach (var root in run.Host.World.AllRoots())
                foreach (var c in root.GetComponentsInChildren<MonoBehaviour>(true)) met.Add(c.GetType());
        }
        var missing = pieces.Where(t => !met.Contains(t) && !PieceClassesNotMet.ContainsKey(t)).Select(t => t.Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "stage-piece classes met in no shipped stage: " + string.Join(", ", missing));
        // A class named as not met that a stage now holds should leave the list.
        Assert.DoesNotContain(PieceClassesNotMet.Keys, met.Contains);
    }

    [Theory]
    [MemberData(nameof(OrdinaryStages))]
    public void Each_stage_has_two_checkpoints_three_flames_and_its_gates_lead_back_and_on(string scene)
    {
        using var run = new StageRun(scene);
        run.Host.StepFrames(2);
        var root = GameObject.FindObjectOfType<MapManager>()!.CurrentMap!.GetComponent<TiledMapRoot>()!;
        var placed = root.GetComponentsInChildren<TiledProperties>();
        Assert.Equal(2, placed.Count(p => p.Type == "CheckpointKovra"));
        var flames = root.GetComponentsInChildren<StarController>().Select(f => f.Index).OrderBy(i => i).ToArray();
        Assert.Equal(new[] { StarController.StarIndex.Star1, StarController.StarIndex.Star2, StarController.StarIndex.Star3 }, flames);

        var map = GameObject.FindObjectOfType<StageEntry>()!.map;
        var gates = GameObject.FindObjectOfType<MapManager>()!.CurrentMap!.Gates.Select(g => g.GetComponent<Gate>()!).ToArray();
        Assert.Equal(2, gates.Length);
        var back = gates[0].mapInfo;
        if (map.Level == 1) Assert.Equal(MapType.MainVillage, back.MapType);
        else Assert.Equal((map.MapType, map.Level - 1), (back.MapType, back.Level));
        var on = gates[1].mapInfo;
        Assert.True(on.isEndGate);
        // The zone's last ordinary stage leads to its boss.
        Assert.Equal((map.MapType, map.Level == 12 ? Kovra.Utils.KovraUtils.BossLevel : map.Level + 1), (on.MapType, on.Level));
    }

    /// <summary>Finds runs for the stages named in KOVRA_RECORD ("z1map3,z1map4" or "all") and writes them to
    /// tests/replays; skipped otherwise. The authoring aid behind the recorded runs.</summary>
    [RecorderFact("KOVRA_RECORD")]
    public void Record_runs_for_the_stages_asked_for()
    {
        var asked = Environment.GetEnvironmentVariable("KOVRA_RECORD")!;
        var names = asked == "all" ? Pieces().Where(p => p.level != Kovra.Utils.KovraUtils.BossLevel && !UIButtonMap.IsMiniBossLevel(p.zone, p.level)).Select(p => p.scene).ToList() : asked.Split(',').ToList();
        var failed = new List<string>();
        // A search that found nothing may find a run from another start (KOVRA_RECORD_SEED) or with more tries.
        int seed = int.TryParse(Environment.GetEnvironmentVariable("KOVRA_RECORD_SEED"), out var s) ? s : 7;
        int attempts = int.TryParse(Environment.GetEnvironmentVariable("KOVRA_RECORD_TRIES"), out var t) ? t : 80;
        foreach (var scene in names)
        {
            var (replay, report) = StageRecorder.Record(scene, attempts, seed);
            File.WriteAllText(Path.Combine(Path.GetTempPath(), "kovra-record-" + scene + ".log"), report);
            if (replay is null) { failed.Add(scene); continue; }
            var header = $"# {scene} from the entry gate to the end gate, as found by the stage bot: it runs right, jumps what\n" +
                         "# is in its way and throws blades at enemies ahead.\n";
            File.WriteAllText(Path.Combine(StageRun.ReplayFolder, scene + ".txt"), header + replay);
        }
        Assert.True(failed.Count == 0, "no run found for " + string.Join(", ", failed));
    }
}
