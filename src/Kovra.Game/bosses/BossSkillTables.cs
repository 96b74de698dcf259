using Kovra.Data;
using Kovra.Engine;

namespace Kovra.Enemy
{
    /// <summary>
    /// The bosses' extra tuning from config/boss_skills.json: the guard captain's distances, speeds and cooldowns and
    /// the tree's skill table (one entry per use, read by index). Read once per game host; a missing file or a short
    /// table is logged and the bosses fall back to the built-in values.
    /// </summary>
    public sealed class BossSkillTables
    {
        public const string FileName = "boss_skills";

        public EnemyExtraConfig GuardCaptain = new();
        public List<EnemySkillConfig> BossTree = new();

        private static BossSkillTables? s_loaded;

        static BossSkillTables() => GameHost.OnHostCreated(static _ => s_loaded = null);

        public static BossSkillTables Shipped => s_loaded ??= ConfigFile.Load<BossSkillTables>(FileName);
    }
}
