namespace Kovra.Defines
{
    /// <summary>The zones of the game and the village.</summary>
    public enum MapType
    {
        None = 0,
        Suburban = 1,
        FishingVillage = 2,
        Forest = 3,
        HillLand = 4,
        Citadel = 5,
        MainVillage = 6,
    }

    /// <summary>A stage's progress: locked, open, or finished with one to three stars (stars = status − 1).</summary>
    public enum LevelMapStatus
    {
        Lock = 0,
        Unlock = 1,
        Star1 = 2,
        Star2 = 3,
        Star3 = 4,
    }
}

/// <summary>
/// A stage: its zone and its level within the zone (99 is the zone's boss stage, 0 goes with the village). Its scene
/// is "z{zone}map{level}" ("MainVillage" for the village) and its number zone × 100 + level (the village 10).
/// </summary>
[Serializable]
public class MapInfo
{
    public Kovra.Defines.MapType MapType;
    public int Level;
    /// <summary>On a gate's target: the gate is the stage's end gate.</summary>
    public bool isEndGate;

    /// <summary>For readers of stored and authored records.</summary>
    public MapInfo() { }

    public MapInfo(Kovra.Defines.MapType mapType, int level)
    {
        MapType = mapType;
        Level = level;
    }

    /// <summary>The boss stage of every zone.</summary>
    public const int BossLevel = 99;

    public override string ToString() => Kovra.Utils.KovraUtils.GetMapName(this);
}
