/*
 * Models the hero's skills as small objects: SkillBase keeps the kind, the level and a record of
 * Init calls, and each subclass adds its own effect values. Every subclass constructor sets the
 * kind, calls Init and then assigns Level itself. The effect values stay zero until other code
 * sets them.
 */
namespace Kovra.Defines
{
    /// <summary>Placeholder until the hero's skills land: a level that Init replaces.</summary>
    public class SkillBase
    {
        public SkillUpgradeType skillType;
        public int Level { get; set; }
        public int InitCount { get; private set; }

        /// <summary>
        /// Records the call without touching Level: after new CriticalSkill(3) and Init(5),
        /// InitCount is 2 and LastInitLevel is 5, while Level is still 3.
        /// </summary>
        public virtual void Init(int level) { InitCount++; LastInitLevel = level; }
        public int LastInitLevel { get; private set; }
    }

    // The effects the hero's stats add up; zero until the skills' level tables are read.
    public class KenjutsuSkill : SkillBase
    {
        /// <summary>
        /// The kind is set before Init, so an override can already read it, but Level is still 0 at
        /// that point.
        /// </summary>
        public KenjutsuSkill(int level) { skillType = SkillUpgradeType.Kenjutsu; Init(level); Level = level; }
        public float IncreaseAtk { get; set; }
        public float IncreaseDistance { get; set; }
        public float TimeCoolDown { get; set; }
    }
    public class IntonjutsuSkill : SkillBase
    {
        public IntonjutsuSkill(int level) { skillType = SkillUpgradeType.Intonjutsu; Init(level); Level = level; }
        public float TimeCoolDown { get; set; }
        public float IncreaseTime { get; set; }
        public float MoveSpeed { get; set; }
    }
    public class CriticalSkill : SkillBase
    {
        public CriticalSkill(int level) { skillType = SkillUpgradeType.Critical; Init(level); Level = level; }
        public float CriticalRate { get; set; }
    }
    public class EvadeSkill : SkillBase
    {
        public EvadeSkill(int level) { skillType = SkillUpgradeType.Evade; Init(level); Level = level; }
        public float Rate { get; set; }
    }
    public class TaijutsuSkill : SkillBase
    {
        public TaijutsuSkill(int level) { skillType = SkillUpgradeType.Taijutsu; Init(level); Level = level; }
        public int Health { get; set; }
    }
}
