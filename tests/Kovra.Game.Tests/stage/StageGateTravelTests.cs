/*
 * Follows a gate's LoadMap from the call to the arrival, using GateTestStage for the gate, the
 * loading screen and the player's state. LoadMap clears the stage's run state and pauses at once,
 * while the scene changes only as the host is stepped, so checks on the state come before the
 * stepping and checks on the scene after it. The failure cases look above all for a game left
 * paused. The last test reads gates from a map piece instead of travelling.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;

namespace Kovra.Game.Tests;

public class StageGateTravelTests
{
    [Theory]
    // target zone, level, scene loaded, flame bar shown by the display's layout, current stage id afterwards (0: unchanged)
    [InlineData(MapType.Suburban, 2, "z1map2", true, 102)]
    [InlineData(MapType.Forest, 3, "z3map3", true, 303)]
    [InlineData(MapType.Suburban, 99, "z1map99", false, 199)]
    [InlineData(MapType.MainVillage, 0, "MainVillage", true, 0)]
    public void LoadMap_picks_the_scene_and_the_display_layout_of_the_target(MapType zone, int level, string scene, bool flames, int current)
    {
        using var g = new GateTestStage(new MapInfo(zone, level), gateX: 30f);
        // The record starts at stage 101, zone 1 level 1, since an id is the zone times 100 plus
        // the level. The village row gives 0 for unchanged, so 101 is expected to remain there.
        PlayerData.PlayerMapInfo.SetCurrentMap(new MapInfo(MapType.Suburban, 1), true);
        // A collected flame and a boss status are set beforehand, so that the empty list and None
        // below prove that LoadMap cleared them.
        g.S.Stats.GetStar(StarIndex.Star2);
        BossSpawnManager.Instance!.bossMapStatus = BossMapStatus.HadBoss;
        var flameBar = new GameObject("Flames").AddComponent<DisplayStar>();
        UIManager.Instance!.starBar = flameBar;

        g.Gate.LoadMap();
        Assert.Empty(g.S.Stats.ListStarIndex);
        Assert.Equal(BossMapStatus.None, BossSpawnManager.Instance.bossMapStatus);
        Assert.Equal(flames, flameBar.gameObject.activeSelf);
        Assert.Equal(current == 0 ? 101 : current, PlayerData.PlayerMapInfo.GetCurrentMapId());
        Assert.True(g.Paused);

        // The game stays paused while the loading screen is up; after 2.2 seconds the scene must
        // have changed and the pause ended.
        g.Host.StepSeconds(2.2f);
        Assert.Equal(scene, g.Scene);
        Assert.False(g.Paused);
    }

    [Fact]
    public void A_target_scene_that_does_not_exist_takes_the_player_to_the_village_and_leaves_nothing_paused()
    {
        using var g = new GateTestStage(new MapInfo(MapType.Citadel, 7), gateX: 30f);
        g.Gate.LoadMap();
        g.Host.StepSeconds(LoadingScene.HoldSeconds + 0.5f);
        Assert.False(g.Paused);
        Assert.False(g.Loading!.gameObject.activeSelf);
        Assert.Equal(KovraUtils.VillageSceneName, g.Scene);
        // The fallback to the village is not silent: the error log has to name the scene that
        // could not be found.
        Assert.Contains(g.S.Save.Errors, e => e.Contains("z5map7"));
    }

    [Fact]
    public void Without_a_loading_screen_travelling_fails_and_leaves_nothing_paused()
    {
        using var g = new GateTestStage(new MapInfo(MapType.Suburban, 2), gateX: 30f, loadingScreen: false);
        g.Gate.LoadMap();
        g.Host.StepSeconds(3f);
        Assert.False(g.Paused);
        // The player stays in the scene he started from, and the pause is lifted although no
        // loading screen was there to do it.
        Assert.Equal("Stage", g.Scene);
    }

    [Fact]
    public void Stage_maps_place_gates_with_their_targets()
    {
        using var g = new GateTestStage(new MapInfo(MapType.Suburban, 2), gateX: 30f);
        MapSetup.Register();
        GameObject? piece = null;
        g.Host.World.Build(() => piece = Behaviour.Instantiate(Kovra.Engine.Resources.Load<GameObject>(MapManager.PiecePath(new MapInfo(MapType.Suburban, 1)))!));
        var map = piece!.GetComponent<Map>()!;
        var gates = map.Gates.Select(t => t.GetComponent<Gate>()).ToList();
        Assert.True(gates.Count >= 2);
        Assert.All(gates, gate => Assert.NotNull(gate));
        var end = gates.Last()!;
        Assert.True(end.mapInfo.isEndGate);
        Assert.Equal(MapType.Suburban, end.mapInfo.MapType);
        Assert.Equal(2, end.mapInfo.Level);
        Assert.False(gates[0]!.mapInfo.isEndGate);
        // The end gate's box size and level label are read only after two frames, which give the
        // new piece time to run its start-up.
        g.Host.StepFrames(2);
        Assert.Equal(end.endGateSize, end.gateBox!.size);
        Assert.Equal("2", end.levelLabel!.text);
    }
}
