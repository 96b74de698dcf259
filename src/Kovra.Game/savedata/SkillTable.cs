using Kovra.Data;
using Kovra.Defines;

namespace Kovra.PlayerDatas
{
    /// <summary>The skills' level tables as the records see them: the running game's, else the shipped file.</summary>
    internal static class SkillTable
    {
        private static DictSkillConfigAsset? s_shipped;

        static SkillTable() { Kovra.Engine.GameHost.OnHostCreated(_ => s_shipped = null); }

        /// <summary>The highest level of <paramref name="type"/> (its number of rows), or -1 when no table can be read.</summary>
        public static int MaxLevel(SkillUpgradeType type)
        {
            var table = GameConfig.Instance?.skillConfig;
            if (table is not { Count: > 0 }) table = s_shipped ??= ConfigFile.Load<DictSkillConfigAsset>("skills");
            return table is not null && table.TryGetValue(type, out var skill) && skill?.SkillLevelConfigs is { } rows ? rows.Count : -1;
        }
    }
}
