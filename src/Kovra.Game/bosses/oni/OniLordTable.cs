using Kovra.Data;
using Kovra.Engine;

namespace Kovra.Enemy
{
    /// <summary>
    /// What an oni lord's skill table must hold for the fight to keep moving: every entry, three values in each
    /// per-phase table, a slash whose reach never passes the idle state's near limit (else idle and chase hand the
    /// boss back and forth for ever), and shock waves that leave before their clips end (else the move fires nothing,
    /// its cooldown never starts and it is chosen again at once).
    /// </summary>
    public static class OniLordTable
    {
        public static List<string> Problems(IReadOnlyList<EnemySkillConfig> skills, SkeletonData? rig)
        {
            var problems = new List<string>();
            int count = Enum.GetValues<OniLordSkill>().Length;
            if (skills.Count < count) problems.Add($"the table holds {skills.Count} entries, the oni reads {count}");
            EnemySkillConfig? E(OniLordSkill k) => (int)k < skills.Count ? skills[(int)k] : null;
            foreach (var k in new[] { OniLordSkill.ChargeSpeedByPhase, OniLordSkill.VisionByPhase, OniLordSkill.MoveSpeddByPhase })
                if (E(k) is { } e && e.StatLevel.Count < 3) problems.Add($"{k} needs a value for each of the three phases");
            foreach (var k in new[] { OniLordSkill.SlashSmash, OniLordSkill.FurySlashSmash })
                if (E(k) is { } e && e.StatLevel.Count < 1) problems.Add($"{k} needs its second blow's damage");
            if (E(OniLordSkill.Slash) is { } slash && E(OniLordSkill.SlashSmash) is { } near && slash.Vision > near.Vision)
                problems.Add($"the slash's reach ({slash.Vision}) passes the slash-smash's ({near.Vision}): idle and chase would hand the oni back and forth");
            CheckWave(problems, E(OniLordSkill.ShockWave), rig, EnemyAnimState.Attack3, OniLordSkill.ShockWave);
            CheckWave(problems, E(OniLordSkill.GreatShockWave), rig, EnemyAnimState.Attack5, OniLordSkill.GreatShockWave);
            for (int i = 0; i < Math.Min(skills.Count, (int)OniLordSkill.ChargeSpeedByPhase); i++)
                if (!(skills[i].CD > 0)) problems.Add($"{(OniLordSkill)i} has no cooldown");
            return problems;
        }

        private static void CheckWave(List<string> problems, EnemySkillConfig? e, SkeletonData? rig, EnemyAnimState clip, OniLordSkill k)
        {
            if (e is null || rig?.FindAnimation(EnemyAnimNames.Of(clip)) is not { } anim) return;
            if (e.Duration >= anim.Duration) problems.Add($"{k} leaves after {e.Duration} s but its clip {clip} ends at {anim.Duration} s");
        }
    }
}
