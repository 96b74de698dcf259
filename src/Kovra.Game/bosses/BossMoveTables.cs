using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;

namespace Kovra.Enemy
{
    /// <summary>One boss kind's tables in config/boss_moves.json: its skills by the value of its skill enumeration, and its extra tuning.</summary>
    public class BossSkillTable
    {
        public List<EnemySkillConfig> Skills = new();
        public EnemyExtraConfig Extra = new();
    }

    /// <summary>The bosses' skill tables, read once per game from config/boss_moves.json.</summary>
    public static class BossMoveTables
    {
        public const string File = "boss_moves";
        private static Dictionary<EnemyType, BossSkillTable>? s_tables;

        static BossMoveTables()
        {
            GameHost.OnHostCreated(_ => s_tables = null);
        }

        public static Dictionary<EnemyType, BossSkillTable> All => s_tables ??= ConfigFile.Load<Dictionary<EnemyType, BossSkillTable>>(File);

        /// <summary>The kind's table, or an empty one (logged) when the file has none.</summary>
        public static BossSkillTable For(EnemyType kind)
        {
            if (All.TryGetValue(kind, out var t) && t is not null) return t;
            Log.Error("Boss skill table has no entry for " + kind);
            return new BossSkillTable();
        }

        private static readonly EnemySkillConfig s_none = new();

        /// <summary>Skill entry <paramref name="n"/>; an empty entry (all zeros) when the list is too short.</summary>
        public static EnemySkillConfig Entry(this EnemyExtraData2 data, int n) =>
            n >= 0 && n < data.ExtraConfig.Count ? data.ExtraConfig[n] : s_none;

        /// <summary>A fresh copy of the kind's skills (each boss may change its own).</summary>
        public static EnemyExtraData2 Skills(EnemyType kind) => new() { ExtraConfig = new List<EnemySkillConfig>(For(kind).Skills) };
    }
}
