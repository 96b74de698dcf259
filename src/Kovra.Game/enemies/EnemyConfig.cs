using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Defines
{
    /// <summary>The elements an enemy can be weak to: the hit elements without None, matched by name.</summary>
    public enum EnemyWeak
    {
        Poison = 0,
        Fire = 1,
        Water = 2,
        Ice = 3,
        Lightning = 4,
        Bug = 5,
        Magic = 6,
        Holy = 7,
        Dark = 8,
    }

    /// <summary>Matching weaknesses to hit elements.</summary>
    public static class EnemyWeaks
    {
        /// <summary>A weakness matches a hit of the element of the same name (the element's number is one higher).</summary>
        public static bool Matches(EnemyWeak weak, DamageType element) => element != DamageType.None && (int)element == (int)weak + 1;

        /// <summary>The weakness named like the element, or null for None.</summary>
        public static EnemyWeak? FromDamageType(DamageType element) =>
            element == DamageType.None || !Enum.IsDefined(element) ? null : (EnemyWeak)((int)element - 1);
    }
}

namespace Kovra.Data
{
    /// <summary>Sight distances ahead and behind, in pixels.</summary>
    public struct Vision
    {
        public float Front;
        public float Behind;
    }

    /// <summary>A whole-number range: the lower bound included, the upper excluded (the bound itself when they are equal); bounds written the wrong way round are read in order.</summary>
    public struct RangeInt
    {
        public int Min;
        public int Max;

        public RangeInt(int min, int max) { Min = min; Max = max; }

        /// <summary>A draw from the range with the given source of randomness.</summary>
        public readonly int Draw(System.Random random)
        {
            int lo = Math.Min(Min, Max), hi = Math.Max(Min, Max);
            return hi == lo ? lo : random.Next(lo, hi);
        }
    }

    /// <summary>Guide lengths drawn in the editor only; the probes use the actor's own senses.</summary>
    public class BasicConfig
    {
        public float wallCheckDistance = 0.2f;
        public float ledgeCheckDistance = 0.4f;
        public float groundCheckRadius = 0.3f;
    }

    /// <summary>
    /// An enemy kind's numbers. Distances are pixels (divided by pixelsPerUnit), times seconds, speeds world
    /// units per second before the game speed.
    /// </summary>
    public class EnemyConfig
    {
        public string Name = "";
        public bool isBoss;
        public string Desc = "";
        public float Health;
        public RangeInt Gold;
        public RangeInt Gem;
        public int Atk;
        public Vision Vision;
        public float AtkRange;
        public int MeleDamage;
        public float MeleAtkRange;
        public float MeleAtkRadius;
        public InventoryItem Item;
        public float MoveSpeed;
        public float ChargeSpeed;
        public float AtkSpeed;
        public float BulletSpeed;
        public EnemyWeak[] Weaks = Array.Empty<EnemyWeak>();
        public BasicConfig BasicConfig = new();
    }

    /// <summary>Extra tuning of the guard-captain and kappa kinds.</summary>
    public class EnemyExtraConfig
    {
        public float MeleVision, MediumVision, RangeVision;
        public float DefenseMoveSpeed, MeleMoveSpeed;
        public float SkillCD, JumpCD, JumpSpeed, SkillSpeed, SkillDuration, PrepareSkill;
        public int SkillATK;
    }

    public class EnemyExtraData
    {
        public EnemyExtraConfig ExtraConfig = new();
    }

    /// <summary>One skill of a boss; which fields a skill uses is the boss's business.</summary>
    public class EnemySkillConfig
    {
        public string SkillName = "";
        public string Note = "";
        public float CD;
        public float Vision;
        public float Duration;
        public float Speed;
        public int ATK;
        public List<int> StatLevel = new();
        public Vector2 Range;
        public object? Obj;
        public List<Vector3> pointPos = new();
        public float MinVision;
    }

    /// <summary>A boss's skills, one per member of its own skill enumeration, at the member's value.</summary>
    public class EnemyExtraData2
    {
        public List<EnemySkillConfig> ExtraConfig = new();
    }

    /// <summary>How an enemy finds its configuration record.</summary>
    public static class EnemyConfigs
    {
        /// <summary>
        /// The enemy's record: its own when it is configured by hand or no game configuration exists, else the
        /// table's entry for its kind; its own again when the table has none (the miss is logged by the lookup).
        /// </summary>
        public static EnemyConfig Resolve(EnemyType kind, EnemyConfig own, bool manualConfig)
        {
            if (manualConfig) return own;
            var config = GameConfig.Instance;
            if (config is null) return own;
            return config.GetConfigEnemy(kind) is { } data ? ToConfig(data) ?? own : own;
        }

        /// <summary>
        /// The full record of a table entry: the authored one when present, otherwise one made once from the
        /// entry's short fields (health, drops, attack, sight, reach, speed, weaknesses).
        /// </summary>
        public static EnemyConfig? ToConfig(EnemyData? data)
        {
            if (data is null) return null;
            if (data.Config is not null) return data.Config;
            var weaks = new List<EnemyWeak>();
            if (data.Weaknesses is not null)
                foreach (var w in data.Weaknesses)
                    if (EnemyWeaks.FromDamageType(w) is { } weak) weaks.Add(weak);
            data.Config = new EnemyConfig
            {
                Health = data.Health,
                Gold = new RangeInt(data.MinGold, data.MaxGold),
                Gem = new RangeInt(data.MinGem, data.MaxGem),
                Atk = data.Attack,
                MeleDamage = data.Attack,
                Vision = new Vision { Front = data.VisionRange, Behind = data.VisionRange * 0.5f },
                AtkRange = data.AttackRange,
                MeleAtkRange = data.AttackRange,
                MeleAtkRadius = data.AttackRange,
                MoveSpeed = data.MoveSpeed,
                ChargeSpeed = data.MoveSpeed * 1.6f,
                AtkSpeed = 1.5f,
                BulletSpeed = 6f,
                Weaks = weaks.ToArray(),
            };
            return data.Config;
        }

        /// <summary>The own-record fallback applied when an enemy wakes: its melee damage defaults to its attack.</summary>
        public static void ApplyWakeFallback(EnemyConfig own)
        {
            if (own.MeleDamage == 0) own.MeleDamage = own.Atk;
        }
    }
}
