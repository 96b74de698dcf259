using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

/// <summary>
/// How the game reads its stage pieces: the physical scale, the five zone palettes (a piece names its zone with the
/// map property "palette") and the step that gives every piece its <see cref="Map"/> with gates.
/// </summary>
public static class MapSetup
{
    private static readonly Action<GameObject, TiledMap> s_afterBuild = Map.OnPieceBuilt;

    /// <summary>Installs the game's settings into the map loader; safe to call more than once.</summary>
    public static void Register()
    {
        var s = TiledMapLoader.Settings;
        s.PixelsPerUnit = GameConfig.Instance is { PixelsPerUnit: > 0 } config ? config.PixelsPerUnit : GameConfig.DefaultPixelsPerUnit;
        foreach (var zone in Zones) s.Palettes[zone.ToString()] = Palette(zone);
        if (!s.AfterBuild.Contains(s_afterBuild)) s.AfterBuild.Add(s_afterBuild);
        // "sheer": a wall the hero can neither cling to nor wall-jump up (a boss arena's sides hold him in the fight)
        s.TerrainProperties["sheer"] = static (go, p) => { if (p.Value == "true" && go.GetComponent<Kovra.Enemy.SheerWall>() is null) go.AddComponent<Kovra.Enemy.SheerWall>(); };
        Gate.RegisterTemplate();
        Kovra.Stage.TrapLooks.Register();
        Kovra.Stage.PlatformLooks.Register();
        Kovra.Stage.TerrainLooks.Register();
        Kovra.Stage.StagePieceLooks.Register();
        Kovra.Stage.StageDressingLooks.Register();
        Kovra.Stage.GatherLooks.Register();
        Kovra.Enemy.EnemyTemplates.Register();
        Kovra.BossArena.Register();
        Kovra.Enemy.BossTemplates.Register();
        Kovra.Enemy.SkeletonKingLooks.Register();
        Kovra.Enemy.BirdOfDeathLooks.Register();
        Kovra.Enemy.KiyomiLooks.Register();
        Kovra.BossBarrier.Register();
        Kovra.LessonLooks.Register();
    }

    private static readonly MapType[] Zones = { MapType.Suburban, MapType.FishingVillage, MapType.Forest, MapType.HillLand, MapType.Citadel };

    /// <summary>The zone's palette: sky, far and near silhouettes, ground with its lit top, platforms, walls, hazards.</summary>
    public static TerrainPalette Palette(MapType zone)
    {
        var p = new TerrainPalette();
        switch (zone)
        {
            case MapType.Suburban:   // dusk on the village outskirts
                p.Sky = new Color(244, 190, 170);
                Tones(p, ground: new(176, 98, 70), groundTop: new(122, 150, 78), platform: new(196, 128, 86), wall: new(150, 88, 72),
                    far: new(178, 156, 196), near: new(128, 104, 150), decor: new(110, 132, 74));
                break;
            case MapType.FishingVillage:   // morning mist on the piers
                p.Sky = new Color(196, 226, 222);
                Tones(p, ground: new(140, 120, 98), groundTop: new(186, 170, 132), platform: new(160, 132, 98), wall: new(112, 120, 128),
                    far: new(150, 172, 184), near: new(110, 132, 148), decor: new(176, 150, 104));
                break;
            case MapType.Forest:   // old wood and fireflies
                p.Sky = new Color(30, 46, 52);
                Tones(p, ground: new(60, 52, 44), groundTop: new(86, 130, 60), platform: new(88, 70, 52), wall: new(48, 44, 40),
                    far: new(34, 62, 60), near: new(26, 44, 40), decor: new(200, 220, 90));
                break;
            case MapType.HillLand:   // wind on the terraces
                p.Sky = new Color(236, 214, 160);
                Tones(p, ground: new(190, 150, 90), groundTop: new(206, 190, 110), platform: new(150, 146, 140), wall: new(128, 126, 124),
                    far: new(206, 178, 128), near: new(170, 140, 96), decor: new(180, 170, 90));
                break;
            default:   // the citadel at night
                p.Sky = new Color(40, 42, 86);
                Tones(p, ground: new(98, 100, 112), groundTop: new(150, 152, 166), platform: new(120, 120, 130), wall: new(80, 82, 96),
                    far: new(58, 58, 104), near: new(44, 44, 80), decor: new(180, 50, 52));
                break;
        }
        // What hurts is warm and sharp in every zone.
        p.Set("hazard", new TerrainTone(new Color(226, 82, 48), new Color(120, 30, 20), new Color(255, 186, 96)));
        p.Default = p.Get("ground");
        return p;
    }

    private static void Tones(TerrainPalette p, Color ground, Color groundTop, Color platform, Color wall, Color far, Color near, Color decor)
    {
        p.Set("ground", new TerrainTone(ground, TerrainTone.Darken(ground, 0.55f), groundTop));
        p.Set("platform", TerrainTone.From(platform));
        p.Set("wall", new TerrainTone(wall, TerrainTone.Darken(wall, 0.55f), groundTop));
        p.Set("far", new TerrainTone(far, TerrainTone.Darken(far, 0.85f), TerrainTone.Lighten(far, 0.15f)));
        p.Set("near", new TerrainTone(near, TerrainTone.Darken(near, 0.8f), TerrainTone.Lighten(near, 0.15f)));
        p.Set("decor", TerrainTone.From(decor));
    }
}
