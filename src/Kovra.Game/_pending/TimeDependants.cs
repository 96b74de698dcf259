using Kovra.Engine;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>Placeholder until the material shop lands: the entry the time keeper calls with its login time.</summary>
    public class AdventureShopManager : ManualSingletonMono<AdventureShopManager>
    {
        public int InitCount { get; private set; }
        public DateTime LastLoginTime { get; private set; }

        public void InitTime(DateTime loginLocalTime, bool isSubcribe)
        {
            InitCount++;
            LastLoginTime = loginLocalTime;
        }
    }
}
