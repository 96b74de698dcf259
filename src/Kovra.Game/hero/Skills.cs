using Kovra.Data;

namespace Kovra.Defines
{
    /// <summary>Invisibility: seconds off its cooldown, seconds added to it, and the speed drop while invisible (percent).</summary>
    public class IntonjutsuSkill : SkillBase
    {
        public float TimeCoolDown { get; set; }
        public float MoveSpeed { get; set; }
        public float IncreaseTime { get; set; }

        // Its Init reads the table of the type's first value, which is this skill's own.
        public IntonjutsuSkill(int level) : base(level) => skillType = SkillUpgradeType.Intonjutsu;

        public override void Init(int level)
        {
            TimeCoolDown = 0;
            IncreaseTime = 0;
            // The base speed drop while invisible comes from the run state's base stats.
            MoveSpeed = MainStats.Instance?.RawStats.MoveReducePecent ?? new PlayerStat().MoveReducePecent;
            ForEachRow(level, Apply);
        }

        private void Apply(SkillLevelConfig row)
        {
            switch (row.effectType)
            {
                case UpgradeEffect.TimeCownDown: TimeCoolDown += row.Quantity; break;
                case UpgradeEffect.IncreaseTime: IncreaseTime += row.Quantity; break;
                case UpgradeEffect.MoveSpeed: MoveSpeed = row.Quantity; break;   // the last such row wins
                default: MissConfig(row.effectType); break;
            }
        }
    }

    /// <summary>Dash slash: seconds off its cooldown, added speed and added damage.</summary>
    public class KenjutsuSkill : SkillBase
    {
        public float TimeCoolDown { get; set; }
        public float IncreaseDistance { get; set; }
        public float IncreaseAtk { get; set; }

        public KenjutsuSkill(int level) : base(level) { }

        public override void Init(int level)
        {
            skillType = SkillUpgradeType.Kenjutsu;
            TimeCoolDown = 0;
            IncreaseDistance = 0;
            IncreaseAtk = 0;
            ForEachRow(level, Apply);
        }

        private void Apply(SkillLevelConfig row)
        {
            switch (row.effectType)
            {
                case UpgradeEffect.TimeCownDown: TimeCoolDown += row.Quantity; break;
                case UpgradeEffect.IncreaseDistance: IncreaseDistance += row.Quantity; break;
                case UpgradeEffect.IncreaseAttack: IncreaseAtk += row.Quantity; break;
                default: MissConfig(row.effectType); break;
            }
        }
    }

    /// <summary>Percent added to the critical-hit chance.</summary>
    public class CriticalSkill : SkillBase
    {
        public float CriticalRate { get; set; }

        public CriticalSkill(int level) : base(level) { }

        public override void Init(int level)
        {
            skillType = SkillUpgradeType.Critical;
            CriticalRate = 0;
            // Rows of another kind add nothing, without a message.
            ForEachMainProp(level, q => CriticalRate += q, reportOthers: false);
        }
    }

    /// <summary>Percent added to the chance of evading a hit.</summary>
    public class EvadeSkill : SkillBase
    {
        public float Rate { get; set; }

        public EvadeSkill(int level) : base(level) { }

        public override void Init(int level)
        {
            skillType = SkillUpgradeType.Evade;
            Rate = 0;
            ForEachMainProp(level, q => Rate += q);
        }
    }

    /// <summary>Points added to the hero's maximum health (each row's amount truncated on its own).</summary>
    public class TaijutsuSkill : SkillBase
    {
        public int Health { get; set; }

        public TaijutsuSkill(int level) : base(level) { }

        public override void Init(int level)
        {
            skillType = SkillUpgradeType.Taijutsu;
            Health = 0;
            ForEachMainProp(level, q => Health += (int)q);
        }
    }
}
