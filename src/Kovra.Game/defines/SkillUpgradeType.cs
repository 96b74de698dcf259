/*
 * Numbers the skills 0 to 4, so an unset field reads as Intonjutsu.
 */
namespace Kovra.Defines
{
    /// <summary>The five upgradable skills.</summary>
    public enum SkillUpgradeType
    {
        Intonjutsu = 0,
        Kenjutsu = 1,
        Critical = 2,
        Evade = 3,
        Taijutsu = 4,
    }
}
