using Kovra.Data;
using Kovra.Defines;
using Kovra.Utils;

/// <summary>Placeholder until the configuration assets land: only what the save data reads.</summary>
public class GameConfig : ManualSingletonMono<GameConfig>
{
    public Dictionary<SkillUpgradeType, SkillConfig> skillConfig = new();
}

namespace Kovra.Data
{
    /// <summary>An upgradable skill's configuration (placeholder: the level table only).</summary>
    public class SkillConfig
    {
        public List<SkillLevelConfig> SkillLevelConfigs = new();
    }

    /// <summary>One upgrade row of a skill's level table (placeholder: the prices only).</summary>
    public class SkillLevelConfig
    {
        public int Gold;
        public int Gem;
        public int Ads;
    }
}
