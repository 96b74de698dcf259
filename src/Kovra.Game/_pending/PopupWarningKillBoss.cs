using Kovra.Defines;

namespace Kovra
{
    /// <summary>Placeholder until the offline boss-clear warning lands: the pay-out it is opened with.</summary>
    public class PopupWarningKillBoss : BasePopup
    {
        public class Param
        {
            public int bossGold;
            public int bossGem;
            public PlayerBoss bossOnKill;
        }
    }
}
