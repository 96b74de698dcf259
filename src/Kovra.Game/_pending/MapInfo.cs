namespace Kovra.Defines
{
    /// <summary>Placeholder until stage identity lands.</summary>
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
}

/// <summary>Placeholder until stage identity lands: a stage's zone and level.</summary>
public class MapInfo
{
    public Kovra.Defines.MapType MapType;
    public int Level;
    public bool isEndGate;

    public MapInfo() { }
    public MapInfo(Kovra.Defines.MapType mapType, int level) { MapType = mapType; Level = level; }
}
