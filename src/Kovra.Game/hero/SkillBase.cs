using Kovra.Data;
using Kovra.Engine;

namespace Kovra.Defines
{
    /// <summary>
    /// An upgradable skill of the hero: its stored level turned into effect values by summing the first rows of the
    /// skill's level table (row i is the upgrade from level i to i + 1).
    /// </summary>
    public class SkillBase
    {
        public SkillUpgradeType skillType;

        /// <summary>The level the object was built with; a later <see cref="Init"/> does not change it.</summary>
        public int Level { get; set; }

        public SkillUpgradeType SkillType => skillType;

        public SkillBase() { }

        /// <summary>Every skill's own construction: its <see cref="Init"/> with <paramref name="level"/>, then the level kept.</summary>
        protected SkillBase(int level)
        {
            Init(level);
            Level = level;
        }

        /// <summary>Recomputes the effect values for <paramref name="level"/>.</summary>
        public virtual void Init(int level) { }

        /// <summary>Calls <paramref name="apply"/> with each of the first <paramref name="level"/> rows of the skill's table (fewer when the table is shorter).</summary>
        protected void ForEachRow(int level, Action<SkillLevelConfig> apply)
        {
            var rows = Rows(skillType);
            if (rows is null) return;
            int count = Math.Min(Math.Max(level, 0), rows.Count);
            for (int i = 0; i < count; i++)
            {
                var row = rows[i];
                if (row is not null) apply(row);
            }
        }

        /// <summary>
        /// For a skill of one value: hands <paramref name="add"/> the amount of each of the first <paramref name="level"/>
        /// rows that raise it (<see cref="UpgradeEffect.IncreaseMainProp"/>); a row of another kind is logged, or
        /// skipped without a word when <paramref name="reportOthers"/> is false.
        /// </summary>
        protected void ForEachMainProp(int level, Action<float> add, bool reportOthers = true) =>
            ForEachRow(level, row =>
            {
                if (row.effectType == UpgradeEffect.IncreaseMainProp) add(row.Quantity);
                else if (reportOthers) MissConfig(row.effectType);
            });

        /// <summary>The skill's level table, or null (logged) when the configuration has none.</summary>
        public static List<SkillLevelConfig>? Rows(SkillUpgradeType type)
        {
            var config = GameConfig.Instance?.SkillConfig;
            if (config is not null && config.TryGetValue(type, out var skill) && skill?.SkillLevelConfigs is not null) return skill.SkillLevelConfigs;
            Log.Error(" miss key" + type);
            return null;
        }

        /// <summary>The number of rows of the skill's table: its top level.</summary>
        public static int MaxLevel(SkillUpgradeType type)
        {
            var config = GameConfig.Instance?.SkillConfig;
            return config is not null && config.TryGetValue(type, out var skill) && skill?.SkillLevelConfigs is not null ? skill.SkillLevelConfigs.Count : 0;
        }

        protected static void MissConfig(UpgradeEffect kind) => Log.Error("Miss config " + kind);
    }
}
