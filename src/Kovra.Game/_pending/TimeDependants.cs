using Kovra.Engine;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>Placeholder until the daily login reward lands: the entry the time keeper calls after each time query.</summary>
    public class DailyRewardManager : ManualSingletonMono<DailyRewardManager>
    {
        public int InitCount { get; private set; }

        public void InitTime(bool isSubcribe) => InitCount++;
    }
}
