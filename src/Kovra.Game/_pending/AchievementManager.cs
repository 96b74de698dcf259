using Kovra.Utils;

namespace Kovra.Quest
{
    /// <summary>Placeholder until the achievements land: only what the save data calls.</summary>
    public class AchievementManager : ManualSingletonMono<AchievementManager>
    {
        public void Init() { }
        public void ObtainGold(int number) { }
        public void ObtainGem(int number) { }
        public void ConsumeGold(int number) { }
        public void ConsumeGem(int number) { }
        public void ReachMaxSkillLevelCheck() { }
    }
}
