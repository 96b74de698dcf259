/*
 * Drives registered stage scenes frame by frame through a test host and checks what a player would
 * meet: spawning, jumping a gap, dying in a pit, being reborn, and the contents of the map. Most
 * tests open a Stage, which seeds the saved records, registers the scenes, loads one and waits for
 * the hero's state machine to start. They then set virtual input or move the hero, step the host,
 * and read positions back from the live objects. A death reloads the scene, so anything needed
 * from before it must be captured first. The last tests check map file names and a stage opened
 * directly.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The first stage as the player meets it: the real scene, records, hero and piece.</summary>
public sealed class Z1Map1SceneTests
{
    /// <summary>A stage scene ("z1map1" unless named) loaded over in-memory records, with the hero once it has started.</summary>
    internal sealed class Stage : IDisposable
    {
        /// <summary>
        /// Owns the game host and the in-memory records, so disposing it ends the whole stage.
        /// </summary>
        public readonly SaveHost Save = new();
        public GameHost Host => Save.Host;
        public VirtualInput Input => Host.Input;

        /// <param name="lessonsDone">The player has had the first stage's lessons, so no teacher stops the run.</param>
        public Stage(bool lessonsDone = false, string scene = "z1map1")
        {
            // The record has to be in the store before the scene loads, because the loading stage
            // decides from it whether a teacher appears.
            if (lessonsDone) Save.Store.Data["PlayerProp"] = "{\"DictUnlockFeature\":{\"CompleteMainTutorial\":true}}";
            StageScenes.Register(Host.Scenes);
            Host.Scenes.LoadNow(scene);
            Assert.True(Until(() => Hero?.StateMachine.CurrentState is not null, 20), "the hero never started");
        }

        /// <summary>The hero of the scene now running (a reload brings a new one).</summary>
        public Player.Player? Hero => GameObject.FindObjectOfType<StageEntry>()?.Hero;
        /// <summary>
        /// Looks the hero up again on each read, so it follows a reload but throws while no hero
        /// exists. Waits that span a reload test Hero for null first.
        /// </summary>
        public Vector3 Pos => Hero!.transform.position;
        public Map Map => GameObject.FindObjectOfType<MapManager>()!.CurrentMap!;
        public Vector3 Gate(int n) => Map.GetGateTransformByNumber(n)!.position;

        public bool Until(Func<bool> condition, int maxFrames)
        {
            // Tests before stepping, so a condition that already holds costs no frame. With
            // maxFrames 20 there are at most 20 steps and 21 tests.
            for (int i = 0; i < maxFrames; i++)
            {
                if (condition()) return true;
                Host.Step();
            }
            // Catches a condition that became true on the very last step.
            return condition();
        }

        public void Dispose() => Save.Dispose();
    }

    /// <summary>
    /// Casts from one unit above the point straight down for 20 units, against layer 6 only, so it
    /// finds ground down to 19 units below the point. Starting above keeps feet that rest exactly
    /// on a surface from missing it. No hit gives negative infinity, which counts as lower than any
    /// height and fails every range check.
    /// </summary>
    private static float GroundBelow(Vector3 p) =>
        Physics2D.Raycast(new Vector2(p.X, p.Y + 1), -Vector2.UnitY, 20f, 1 << 6) is { collider: not null } hit ? hit.point.Y : float.NegativeInfinity;

    [Fact]
    public void The_scene_builds_the_piece_and_the_hero_stands_at_the_entry_gate_through_five_idle_seconds()
    {
        using var s = new Stage();
        var entry = s.Gate(0);
        Assert.Equal("entry", s.Map.Gates[0].name);
        s.Host.StepSeconds(5);
        Assert.NotNull(s.Hero);
        Assert.False(s.Hero!.IsDead());
        Assert.IsType<PlayerIdleState>(s.Hero.StateMachine.CurrentState);
        Assert.InRange(s.Pos.X, entry.X - 0.05f, entry.X + 0.05f);
        Assert.InRange(s.Pos.Y, entry.Y - 0.05f, entry.Y + 0.05f);
        Assert.Equal(5, s.Hero.Health!.HealthPoints);
        Assert.True(s.Save.Errors.Count == 0, string.Join("\n", s.Save.Errors));

        // The camera follows the hero and stays inside the piece.
        var cam = Camera.main!;
        // The view may not show anything left, right or below the map. The top is left unchecked.
        // The point tested for visibility is one unit above the hero's feet, so it lies on the
        // body.
        var bounds = s.Map.GetComponent<TiledMapRoot>()!.Bounds;
        var view = cam.ViewBounds;
        Assert.True(view.Min.X >= bounds.Min.X - 0.01f && view.Max.X <= bounds.Max.X + 0.01f, $"view {view.Min}..{view.Max}");
        Assert.True(view.Min.Y >= bounds.Min.Y - 0.01f);
        Assert.True(view.Contains(new Vector2(s.Pos.X, s.Pos.Y + 1)));
    }

    [Fact]
    public void The_managers_are_kept_alive_and_the_stage_record_learns_where_the_player_is()
    {
        using var s = new Stage();
        s.Host.StepFrames(10);
        foreach (var manager in new MonoBehaviour?[]
                 {
                     MainStats.Instance, Kovra.PlayerDatas.PlayerData.Instance, GameConfig.Instance, GameAsset.Instance,
                     Kovra.Localization.I18N.Instance, Kovra.Utils.ObjectPool.Instance, Kovra.Base.SoundPalette.Instance,
                     Kovra.Utils.UpdateManager.Instance, Kovra.Utils.NoticeManager.Instance, Kovra.PopupManager.Instance,
                 })
        {
            Assert.NotNull(manager);
            // Objects in this scene outlive a stage reload, which is what lets records and
            // statistics carry over a death.
            Assert.Equal("DontDestroyOnLoad", manager!.gameObject.scene?.name);
        }
        var current = Kovra.PlayerDatas.PlayerData.PlayerMapInfo.GetCurrentMap();
        Assert.Equal((MapType.Suburban, 1), (current.MapType, current.Level));
    }

    [Fact]
    public void A_running_double_jump_crosses_the_first_gap_where_a_single_jump_falls_short()
    {
        // The first pit's near edge, found from the piece itself: the first x past the entry without ground below.
        static float PitEdge(Stage s)
        {
            // Samples every 0.1 units for up to 60 units. Ground more than one unit below the
            // entry counts as missing: with the entry at height 0, ground at -0.5 is still floor
            // while -1.5, or no hit at all, is the pit.
            var p = s.Gate(0);
            for (float x = p.X; x < p.X + 60; x += 0.1f)
                if (GroundBelow(new Vector3(x, p.Y, 0)) < p.Y - 1) return x;
            throw new InvalidOperationException("no pit");
        }

        // The single jump is the control: it must end in death, or the double jump would prove
        // nothing. Each pass builds and disposes its own stage, so the first death cannot affect
        // the second run.
        foreach (bool twice in new[] { false, true })
        {
            using var s = new Stage(lessonsDone: true);
            float edge = PitEdge(s);
            s.Input.SetAxis("Horizontal", 1);
            // Takes off 0.6 units before the edge, already running. A later start risks stepping
            // off the edge, and a much earlier one shortens the reach past it.
            Assert.True(s.Until(() => s.Pos.X >= edge - 0.6f, 600));
            s.Input.Press("Jump"); s.Host.Step(); s.Input.Release("Jump");
            if (twice)
            {
                // Waits until the rise has slowed below 2 units a second, close to the top of the
                // first jump, so the second jump adds nearly its full height.
                Assert.True(s.Until(() => s.Hero!.Rb!.velocity.Y < 2f, 60));
                s.Input.Press("Jump"); s.Host.Step(); s.Input.Release("Jump");
            }
            // The result is ignored because the checks below judge the outcome. Requiring more
            // than one unit past the edge keeps the take-off ground from counting as a landing.
            s.Until(() => s.Hero!.IsDead() || (s.Pos.X > edge + 1 && s.Hero.Core!._collisionSenses!.Ground), 150);
            if (twice)
            {
                Assert.False(s.Hero!.IsDead());
                Assert.True(s.Pos.X > edge + 5.5f, $"landed at {s.Pos.X}, edge {edge}");
                // Letting go of the stick and waiting 25 frames shows that he really stands on the
                // far side and does not slide off or sink in.
                s.Input.SetAxis("Horizontal", 0);
                s.Host.StepFrames(25);
                Assert.False(s.Hero.IsDead());
                float ground = GroundBelow(s.Pos);
                Assert.True(MathF.Abs(s.Pos.Y - ground) < 0.1f, $"standing at {s.Pos}, ground {ground}");
            }
            else Assert.True(s.Hero!.IsDead(), $"a single jump crossed: {s.Pos}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Falling_into_the_pit_reloads_the_stage_and_the_hero_is_back_at_the_start_or_its_checkpoint(bool reachedCheckpoint)
    {
        using var s = new Stage();
        s.Host.StepFrames(5);
        // Fetched before the fall and read after the reload, which works because this manager is
        // kept alive between scenes.
        var stats = MainStats.Instance!;
        var start = s.Gate(0);
        var checkpoint = new Vector3(28.5f, 2f, 0);
        // Must be stored before the death, since the reload reads it to choose where the hero
        // appears.
        if (reachedCheckpoint) stats.SetLocation(checkpoint, false);
        var pit = s.Map.GetComponentsInChildren<Collider2D>().First(c => c.CompareTag("Hole"));
        var c = pit.bounds.center;
        // Keeps the old hero, because s.Hero returns the new one after the reload and the two must
        // be told apart.
        var dead = s.Hero!;
        // Three units above the middle of the hazard, so he falls into it under physics.
        dead.transform.position = new Vector3(c.X, c.Y + 3f, 0);
        Assert.True(s.Until(() => dead.IsDead(), 100));
        Assert.True(s.Until(() => s.Hero is not null && s.Hero != dead && s.Hero.StateMachine.CurrentState is not null, 260), "no reload");
        Assert.Equal("z1map1", s.Host.Scenes.ActiveScene.name);
        s.Host.StepFrames(30);
        var back = reachedCheckpoint ? checkpoint : start;
        // at the start he stands beside the entry gate, clear of it, so it asks him nothing
        if (reachedCheckpoint) Assert.InRange(s.Pos.X, back.X - 0.1f, back.X + 0.1f);
        else Assert.InRange(s.Pos.X, back.X + 1f, back.X + 3f);
        Assert.InRange(s.Pos.Y, back.Y - 0.1f, back.Y + 0.1f);
        Assert.False(s.Hero!.IsDead());
        // Below the third stage a death costs no life.
        Assert.Equal(1, stats.TotalRebirthInMap);
        var view = Camera.main!.ViewBounds;
        Assert.True(view.Contains(new Vector2(s.Pos.X, s.Pos.Y + 1)), "the camera lost the hero after the reload");
    }

    /// <summary>Where each of the hero's rigs is drawn, relative to the hero's feet: name → (a, b, c, d, x, y).</summary>
    private static Dictionary<string, float[]> RigPlacement(Player.Player hero)
    {
        var feet = hero.transform.position;
        var placed = new Dictionary<string, float[]>();
        foreach (var rig in hero.GetComponentsInChildren<SkeletonAnimation>(true))
        {
            var m = Affine2.FromTransform(rig.transform);
            // Subtracting the feet makes placements comparable between spawn points: a rig at x
            // 28.7 over feet at 28.5 gives 0.2, as does 0.2 over 0. The first four terms hold
            // rotation and scale; a * d - b * c is the area factor, so a value near zero means the
            // rig is collapsed to nothing.
            placed[rig.name] = new[] { m.A, m.B, m.C, m.D, m.Tx - feet.X, m.Ty - feet.Y };
        }
        return placed;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_fall_the_reborn_hero_is_hidden_whole_and_then_drawn_exactly_as_at_the_start(bool reachedCheckpoint)
    {
        using var s = new Stage();
        s.Host.StepFrames(10);
        // Measured after ten frames of the first life, as the reference for the reborn hero.
        var fresh = RigPlacement(s.Hero!);
        if (reachedCheckpoint) MainStats.Instance!.SetLocation(new Vector3(28.5f, 2f, 0), false);
        Assert.True(fresh.Count >= 2, "the body and the throwing hand");

        var pit = s.Map.GetComponentsInChildren<Collider2D>().First(c => c.CompareTag("Hole"));
        var dead = s.Hero!;
        dead.transform.position = new Vector3(pit.bounds.center.X, pit.bounds.center.Y + 3f, 0);
        // One wait covers the fall, the death and the reload, hence the larger frame limit.
        Assert.True(s.Until(() => s.Hero is not null && s.Hero != dead && s.Hero.StateMachine.CurrentState is not null, 400), "no reload");
        var reborn = s.Hero!;
        s.Host.StepFrames(10);
        Assert.True(reborn.reviveFx!.Running, "the rebirth plays after the reload");
        // While the rebirth hides the hero nothing of it is drawn: no limb floats on its own.
        foreach (var (rig, m) in RigPlacement(reborn))
            Assert.True(MathF.Abs(m[0] * m[3] - m[1] * m[2]) < 1e-6f, rig + " is drawn while the hero is hidden");

        Assert.True(s.Until(() => !reborn.reviveFx.Running, 200), "the rebirth never ended");
        s.Host.StepFrames(5);
        var after = RigPlacement(reborn);
        // Comparing the names first means the lookups below cannot miss a rig, and an extra rig
        // fails too.
        Assert.Equal(fresh.Keys.OrderBy(k => k), after.Keys.OrderBy(k => k));
        foreach (var (rig, m) in fresh)
            for (int i = 0; i < m.Length; i++)
                Assert.True(MathF.Abs(m[i] - after[rig][i]) < 1e-4f, $"{rig}: term {i} is {after[rig][i]}, at the start {m[i]}");
    }

    [Fact]
    public void The_piece_has_two_checkpoints_three_flames_and_an_end_gate_far_from_the_entry()
    {
        using var s = new Stage();
        var root = s.Map.GetComponent<TiledMapRoot>()!;
        var placed = root.GetComponentsInChildren<TiledProperties>();
        Assert.Equal(2, placed.Count(p => p.Type == "CheckpointKovra"));
        Assert.Equal(3, placed.Count(p => p.Type == "StarController"));
        Assert.Equal(3, root.GetComponentsInChildren<Collider2D>().Count(c => c.CompareTag("Hole")));
        // The spikes on the plateau are a real hazard: a trigger that hurts the hero.
        var spikes = Assert.Single(root.GetComponentsInChildren<Spike>());
        Assert.True(spikes.GetComponent<Collider2D>()!.isTrigger);
        var end = s.Gate(1);
        Assert.True(end.X - s.Gate(0).X > 120, "a first stage takes a minute or two: over a hundred units");
        // The end gate must stand on ground; with none beneath it the height is negative infinity
        // and this fails.
        Assert.InRange(GroundBelow(end), end.Y - 0.01f, end.Y + 0.01f);
    }

    /// <summary>
    /// The folder is optional and the first number picks the zone. An unknown zone (6), level 0, a
    /// wrong separator, a level that is no number and an unrelated name are all refused, and a
    /// refusal still yields zone None with level 0.
    /// </summary>
    [Theory]
    [InlineData("Maps/Map1_1", MapType.Suburban, 1)]
    [InlineData("Maps/Map5_99", MapType.Citadel, 99)]
    [InlineData("Map2_12", MapType.FishingVillage, 12)]
    [InlineData("Maps/Map6_1", MapType.None, 0)]
    [InlineData("Maps/Map1_0", MapType.None, 0)]
    [InlineData("Maps/Map1-1", MapType.None, 0)]
    [InlineData("Maps/Map1_x", MapType.None, 0)]
    [InlineData("Maps/Other", MapType.None, 0)]
    public void Stage_pieces_are_recognised_by_their_file_name(string path, MapType zone, int level)
    {
        bool ok = StageScenes.TryParsePiece(path, out var map);
        Assert.Equal(zone != MapType.None, ok);
        Assert.Equal((zone, level), (map.MapType, map.Level));
    }
}

public sealed class StageOpenedDirectlyTests
{
    [Fact]
    public void A_stage_opened_on_its_own_names_itself_on_the_progress_bar()
    {
        using var save = new SaveHost();
        StageScenes.Register(save.Host.Scenes);
        save.Host.Scenes.LoadNow("z1map4");
        save.Host.StepSeconds(2f);
        // The texts are parsed off the main thread, so stepping alone might outrun them. The
        // frames after this let the finished table be stored and the label show it.
        Kovra.Localization.I18N.Instance?.WaitForParses();
        save.Host.StepFrames(3);
        var label = UIManager.Instance!.mapProgress!.txtMapName!;
        // Only the ending is compared, so the check does not depend on the language or wording of
        // the zone's name.
        Assert.EndsWith(" 4", label.text);
        Assert.Equal(new MapInfo(MapType.Suburban, 4).Level, PlayerData.PlayerMapInfo.GetCurrentMap().Level);
    }
}
