namespace Kovra.Defines
{
    /// <summary>The two skills with a cooldown of their own.</summary>
    public enum SkillType
    {
        None = 0,
        Intonjutsu = 1,
        Kenjutsu = 2,
    }

    /// <summary>Cooldown in seconds per skill.</summary>
    public class DictSkillDelay : Dictionary<SkillType, float> { }
}

namespace Kovra.PlayerDatas.Models
{
    using Kovra.Defines;

    /// <summary>The hero's effective stats: the authored base plus the five skills; rebuilt each run, never saved.</summary>
    public class MainPlayerStat
    {
        public int Health;
        public float HightJump;
        public float MoveSpeed;
        public float MoveInviSpeed;
        public float WallSlideVelocity;
        public float TimeInvi;
        public float MoveReducePecent;
        public float chemluotSpeed;
        public float TimeChemluot;
        public float ATKChemluot;
        public float BulletSpeed;
        public float Critical;
        public float Evade;
        public DictSkillDelay DictSkillDelay = new();
    }
}

namespace Kovra.Data
{
    using Kovra.Defines;
    using Kovra.Utils;
    using Kovra.Data;

    /// <summary>The hero's authored base stats (config/player_stat.json); speeds in world units per second.</summary>
    public class PlayerStat
    {
        public int Health = 5;
        public float HightJump = 13.5f;
        public float MoveSpeed = 6.5f;
        public float MoveInviSpeed = 5f;
        public float WallSlideVelocity = -2.2f;
        public float TimeInvi = 3f;
        public float MoveReducePecent = 30f;
        public float chemluotSpeed = 18f;
        public float TimeChemluot = 0.22f;
        public float ATKChemluot = 2f;
        public float BulletSpeed = 16f;
        public float Critical = 5f;
        public float Evade = 5f;
        public float AttackSpeed = 0.35f;
        public DictSkillDelay DictSkillDelay = new() { [SkillType.Intonjutsu] = 12f, [SkillType.Kenjutsu] = 4f };

        /// <summary>The shipped base stats; the built-in values when the file is missing or malformed.</summary>
        public static PlayerStat Load()
        {
            var stat = ConfigFile.Load<PlayerStat>("player_stat");
            if (!stat.DictSkillDelay.ContainsKey(SkillType.Intonjutsu)) stat.DictSkillDelay[SkillType.Intonjutsu] = 12f;
            if (!stat.DictSkillDelay.ContainsKey(SkillType.Kenjutsu)) stat.DictSkillDelay[SkillType.Kenjutsu] = 4f;
            if (stat.Health < 1) stat.Health = 5;
            return stat;
        }
    }
}
