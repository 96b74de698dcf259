using Kovra.Engine;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>The item shop: its gold boosts multiply gold gained in play.</summary>
    public class ItemExchangeShopManager : ManualSingletonMono<ItemExchangeShopManager>
    {
        private static bool _goldBoost, _advanceGoldBoost, _premiumGoldBoost;

        static ItemExchangeShopManager()
        {
            GameHost.OnHostCreated(_ => _goldBoost = _advanceGoldBoost = _premiumGoldBoost = false);
        }

        /// <summary>Brings the shop's offers up to date with the internet time; the offer timers arrive with the shop screen.</summary>
        public void InitTime() { }

        /// <summary>Marks which gold boosts are running (the shop's offer timers drive this).</summary>
        public static void SetActiveBoosts(bool gold, bool advance, bool premium)
        {
            _goldBoost = gold;
            _advanceGoldBoost = advance;
            _premiumGoldBoost = premium;
        }

        /// <summary>2 for the gold boost, plus 3 for the advanced one, plus 4 for the premium one; 0 when none runs.</summary>
        public static int GetBoostCoinValue()
        {
            int factor = 0;
            if (_goldBoost) factor += 2;
            if (_advanceGoldBoost) factor += 3;
            if (_premiumGoldBoost) factor += 4;
            return factor;
        }
    }
}
