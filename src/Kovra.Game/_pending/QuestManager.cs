using Kovra.Utils;

namespace Kovra.Quest
{
    /// <summary>Placeholder until the quest engine lands: only what the save data calls.</summary>
    public class QuestManager : ManualSingletonMono<QuestManager>
    {
        public void InitData() { }
    }
}
