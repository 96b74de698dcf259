/*
 * Covers how a MapInfo turns into a scene name, a map number and a stage piece, and how a stage is
 * put together from that piece. The first tests call the naming helpers directly, while the others
 * build objects in a GameHost world and inspect them afterwards. MapManager takes its MapInfo and
 * hero template while it is being added, loads the piece found by zone and level, and places the
 * hero at the first gate. Log sinks collect messages so that errors can be checked as results.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class MapInfoTests
{
    /// <summary>
    /// The number is zone * 100 + level, so Citadel 12 gives 5 * 100 + 12 = 512. The village
    /// ignores its level: 0 and 5 both give MainVillage and 10.
    /// </summary>
    [Theory]
    [InlineData(MapType.Suburban, 2, "z1map2", 102)]
    [InlineData(MapType.Suburban, 1, "z1map1", 101)]
    [InlineData(MapType.Suburban, 3, "z1map3", 103)]
    [InlineData(MapType.Citadel, 99, "z5map99", 599)]
    [InlineData(MapType.Forest, 99, "z3map99", 399)]
    [InlineData(MapType.Citadel, 12, "z5map12", 512)]
    [InlineData(MapType.MainVillage, 0, "MainVillage", 10)]
    [InlineData(MapType.MainVillage, 5, "MainVillage", 10)]
    public void A_stage_names_its_scene_and_number(MapType zone, int level, string scene, int id)
    {
        var map = new MapInfo(zone, level);
        Assert.False(map.isEndGate);
        Assert.Equal(scene, KovraUtils.GetMapName(map));
        Assert.Equal(id, KovraUtils.GetMapId(map));
        Assert.Equal(scene, map.ToString());
    }

    [Theory]
    [InlineData(MapType.FishingVillage, 5, "Maps/Map2_5")]
    [InlineData(MapType.Suburban, 99, "Maps/Map1_99")]
    public void A_stage_piece_is_found_by_zone_and_level(MapType zone, int level, string path) =>
        Assert.Equal(path, MapManager.PiecePath(new MapInfo(zone, level)));

    /// <summary>
    /// The cases fit regions 100 units wide: 250 lies in region 2, so 1, 2 and 3 come on. At 599
    /// the right neighbour would be 6, past the end of the list of six, and is skipped. A position
    /// of 5000 has no region near it and must switch on nothing, without failing.
    /// </summary>
    [Theory]
    [InlineData(250f, new[] { 1, 2, 3 })]
    [InlineData(50f, new[] { 1 })]
    [InlineData(-40f, new[] { 1 })]
    [InlineData(599f, new[] { 4, 5 })]    // region 6 does not exist
    [InlineData(5000f, new int[0])]
    public void The_region_check_switches_on_the_heros_region_and_its_neighbours(float x, int[] expected)
    {
        using var host = new GameHost();
        ObjectMapController controller = null!;
        var regions = new List<GameObject>();
        host.World.Build(() =>
        {
            for (int i = 0; i < 6; i++) regions.Add(new GameObject("Region" + i));
            controller = new GameObject("Regions").AddComponent<ObjectMapController>(c => c.listRegion = regions);
        });
        Assert.All(regions, r => Assert.True(r.activeSelf));        // all on from the start
        // Everything is switched off first, so whatever is on afterwards was switched on by
        // ReCheckMap.
        foreach (var r in regions) r.SetActive(false);
        controller.ReCheckMap(x);
        var on = regions.Select((r, i) => (r, i)).Where(p => p.r.activeSelf).Select(p => p.i).ToArray();
        Assert.Equal(expected, on);
    }

    /// <summary>
    /// Asking for a gate that does not exist gives null and does not throw, both for the first
    /// index of an empty list and for a negative index.
    /// </summary>
    [Fact]
    public void A_map_without_gates_has_no_gate_zero()
    {
        using var host = new GameHost();
        Map map = null!;
        host.World.Build(() => map = new GameObject("Piece").AddComponent<Map>());
        Assert.Null(map.GetGateTransformByNumber(0));
        Assert.Null(map.GetGateTransformByNumber(-1));
    }

    [Fact]
    public void The_first_stage_is_built_from_its_piece_with_the_hero_at_the_entry_gate()
    {
        using var host = new GameHost();
        var errors = new List<string>();
        var warnings = new List<string>();
        Log.AddSink((level, m) => { if (level == LogLevel.Error) errors.Add(m); else if (level == LogLevel.Warning) warnings.Add(m); }, errorsWhenOff: true);
        var hero = GameObject.CreateTemplate("Hero");
        MapManager manager = null!;
        // The map and the hero template are handed over in the initialiser, and the stage is
        // examined after two frames, once the manager has built it.
        host.World.Build(() => manager = new GameObject("Stage").AddComponent<MapManager>(m =>
        {
            m._mapInfo = new MapInfo(MapType.Suburban, 1);
            m.mainChar = hero;
        }));
        host.StepFrames(2);

        var map = manager.CurrentMap!;
        Assert.NotNull(map);
        Assert.Equal(2, map.Gates.Count);
        Assert.Equal("entry", map.Gates[0].name);
        var placed = manager.Hero!;
        // The hero is parented to the entry gate itself, not merely placed at the same position.
        Assert.Same(map.Gates[0], placed.transform.parent);
        Assert.Empty(errors);
        // Only templates still missing from the game may be mentioned: every property of the piece is understood.
        Assert.All(warnings.Where(w => w.Contains("Maps/Map1_1")), w => Assert.Contains("no template", w));

        // The piece stands on solid ground: a ray down from the entry finds the terrain.
        var entry = map.Gates[0].position;
        // The ray starts one unit above the entry, reaches 5 units down and looks at layer 6
        // alone. The hit must lie within 0.01 of the gate's height, so the gate can neither float
        // nor sink into the ground.
        var hit = Physics2D.Raycast(new Vector2(entry.X, entry.Y + 1), -Vector2.UnitY, 5f, 1 << 6);
        Assert.True(hit.collider is not null);
        Assert.Equal("Ground", hit.collider!.tag);
        Assert.InRange(hit.point.Y, entry.Y - 0.01f, entry.Y + 0.01f);

        var root = map.GetComponent<TiledMapRoot>()!;
        foreach (var layer in new[] { "terrain", "hazards", "enemies", "pickups", "gates", "decor" })
            Assert.NotNull(root.FindLayer(layer));
        Assert.Equal(3, root.FindLayer("pickups")!.GetComponentsInChildren<TiledProperties>().Count(p => p.Type == "StarController"));
    }

    [Fact]
    public void A_piece_without_gates_gets_no_hero()
    {
        using var host = new GameHost();
        var errors = new List<string>();
        Log.AddSink((level, m) => { if (level == LogLevel.Error) errors.Add(m); }, errorsWhenOff: true);
        // Zone HillLand with level 7 resolves to Maps/Map4_7, so a bare Map without gates is
        // registered under that path. The manager must then leave Hero null and log an error that
        // names the piece.
        Kovra.Engine.Resources.RegisterTemplate("Maps/Map4_7", go => go.AddComponent<Map>());
        try
        {
            MapManager manager = null!;
            host.World.Build(() => manager = new GameObject("Stage").AddComponent<MapManager>(m =>
            {
                m._mapInfo = new MapInfo(MapType.HillLand, 7);
                m.mainChar = GameObject.CreateTemplate("Hero");
            }));
            host.StepFrames(2);
            Assert.Null(manager.Hero);
            Assert.Contains(errors, e => e.StartsWith("Loss Gate with map") && e.Contains("Map4_7"));
        }
        finally { Kovra.Engine.Resources.UnregisterTemplate("Maps/Map4_7"); }
    }
}
