using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Kovra.Utils;

namespace Kovra.Game.Tests;

/// <summary>
/// The records of a player who has reached a zone-2 or zone-3 boss stage, as the economy's tables let him: the
/// stages before it finished with their flames, the lessons done, the blade the zone's ores make as a full pouch,
/// and the skill rows the gold of the stages before it buys. Built once per stage through the game's own record
/// managers (after one start of the game, as a player who opened it) and kept as the stored texts, so a test and a
/// window run (<see cref="BossFightReplayTests.Write_the_boss_fights_data_folders"/>) start from the same files.
/// </summary>
internal static class BossFightStart
{
    /// <summary>What the hero holds at a stage: the thrown blade and the skill levels.</summary>
    internal sealed record Holding(InventoryItem Blade, int Taijutsu, int Kenjutsu, int Critical, int Evade, int Intonjutsu);

    // Gold by the tables, about half of it spent on skills (the rest on blades, coatings, the bag and the garden):
    // zone 1 pays some 1,200 in its twelve stages (80-120 each), 460 for its three bosses and 1,800 for the quests
    // on the way (Q2 300, Q3 500, the 24 flames of Q5 1,000), and the smith's bronze then steel (40 + 150 + 70s);
    // zone 2's stages pay about 180 each (gold ×1.8), the kappa 136-205 and the samebito as much, the oni lord
    // 510-681 and the zone's flames 1,500 (Q6); zone 3's stages about 300. Skill rows cost 60, 90, 130, 180, 240,
    // 320 ... in every skill, so the cheapest rows come first:
    //  - at the samebito (z2map8, about 4,600 earned): Taijutsu 3, Kenjutsu 2, Critical 2, Evade 2 (730 gold);
    //  - at the oni lord (z2map99, about 5,700): Taijutsu 4, Kenjutsu 3, Critical 2, Evade 2 (1,040);
    //  - at the bird of death (z3map4, about 8,600 with the oni and Q6): Taijutsu 5, Kenjutsu 4, Critical 3,
    //    Evade 3, Intonjutsu 1 (1,860); the steel stack upgraded to mithril (250 and six mithril, Map3_2 and the shop);
    //  - at the great skeleton (z3map8, about 9,800): Taijutsu 6, Kenjutsu 4, Critical 3, Evade 3, Intonjutsu 2;
    //  - at Kiyomi (z3map99, about 11,500): Taijutsu 6, Kenjutsu 5, Critical 4, Evade 4, Intonjutsu 2.
    // Coatings are left out: the bosses' weaknesses (lightning, holy, ice) take herbs no stage of these zones grows.
    internal static Holding For(string scene) => scene switch
    {
        "z2map4" => new(InventoryItem.SteelShuriken, 2, 2, 1, 1, 0),
        "z2map8" => new(InventoryItem.SteelShuriken, 3, 2, 2, 2, 0),
        "z2map99" => new(InventoryItem.SteelShuriken, 4, 3, 2, 2, 0),
        "z3map4" => new(InventoryItem.MithrilSuriken, 5, 4, 3, 3, 1),
        "z3map8" => new(InventoryItem.MithrilSuriken, 6, 4, 3, 3, 2),
        _ => new(InventoryItem.MithrilSuriken, 6, 5, 4, 4, 2),
    };

    private static readonly Dictionary<string, IReadOnlyDictionary<string, string>> s_records = new();

    internal static IReadOnlyDictionary<string, string> Records(string scene)
    {
        lock (s_records)
        {
            if (!s_records.TryGetValue(scene, out var records)) s_records[scene] = records = Build(scene);
            return records;
        }
    }

    private static IReadOnlyDictionary<string, string> Build(string scene)
    {
        var holding = For(scene);
        var here = Stage(scene);
        using var save = new SaveHost();
        DemoSceneAttribute.RegisterAll(save.Host.Scenes, typeof(GameHost).Assembly, typeof(KovraUtils).Assembly);
        save.Host.Scenes.LoadNow("Splash");
        save.Host.StepFrames(300);
        var prop = PlayerData.PlayerProp;
        foreach (var f in new[]
                 {
                     UnlockFeature.CompleteMainTutorial, UnlockFeature.CompleteTutorial2A, UnlockFeature.CompleteTutorial2B,
                     UnlockFeature.CompleteTutorial2, UnlockFeature.CompleteTutorial8, UnlockFeature.CompleteTutorialWeak,
                     UnlockFeature.UpgradeCritical, UnlockFeature.UpgradeEvade, UnlockFeature.CraftBronzeShuriken,
                 })
            prop.UnlockFeature(f);
        var stages = PlayerData.PlayerMapInfo;
        foreach (var zone in new[] { MapType.Suburban, MapType.FishingVillage, MapType.Forest })
        {
            if (zone > here.MapType) break;
            foreach (var level in Enumerable.Range(1, 12).Append(KovraUtils.BossLevel))
            {
                if (zone == here.MapType && (level == KovraUtils.BossLevel || level >= here.Level)) continue;
                var map = new MapInfo(zone, level);
                stages.UnlockMap(map);
                stages.SetMapStatus(map, LevelMapStatus.Star3);
            }
        }
        stages.UnlockMap(here);
        foreach (var (skill, level) in new[]
                 {
                     (SkillUpgradeType.Taijutsu, holding.Taijutsu), (SkillUpgradeType.Kenjutsu, holding.Kenjutsu),
                     (SkillUpgradeType.Critical, holding.Critical), (SkillUpgradeType.Evade, holding.Evade),
                     (SkillUpgradeType.Intonjutsu, holding.Intonjutsu),
                 })
            while (prop.GetCurrentSkill(skill) < level) prop.UpgradeSkill(skill);
        var inv = PlayerData.Inventory;
        inv.AddItem(holding.Blade, inv.MaxShurikenCap, true);
        inv.SetShuriken(holding.Blade);
        PlayerData.Instance!.SaveLocal();
        save.Host.StepFrames(150);
        Assert.True(save.Errors.Count == 0, string.Join("\n", save.Errors));
        return new Dictionary<string, string>(save.Store.Data);
    }

    /// <summary>The stage of a scene name such as "z2map8".</summary>
    private static MapInfo Stage(string scene)
    {
        int at = scene.IndexOf("map", StringComparison.Ordinal);
        return new MapInfo((MapType)int.Parse(scene[1..at]), int.Parse(scene[(at + 3)..]));
    }

    /// <summary>Writes the records as the window's data folder keeps them (its "saves" folder).</summary>
    internal static void WriteDataFolder(string scene, string folder)
    {
        var saves = Path.Combine(folder, "saves");
        Directory.CreateDirectory(saves);
        foreach (var (id, text) in Records(scene)) File.WriteAllText(Path.Combine(saves, id + ".json"), text);
    }
}
