namespace Kovra
{
    /// <summary>The four panels of the shop hub; the value is the panel's and its tab's index.</summary>
    public enum ShopTab
    {
        Packs = 0,
        GemGold = 1,
        Item = 2,
        Materias = 3,
    }

    /// <summary>Placeholder until the shop hub lands: its argument record.</summary>
    public class PopupShopAll
    {
        /// <summary>Which panel to open and what to run on closing; left unset it opens the packs on their first tab.</summary>
        public class Param
        {
            /// <summary>Runs when the hub closes.</summary>
            public Action? CallBack;
            /// <summary>The opened panel's own tab: the pack tab, or 0 gems and 1 gold; the other panels ignore it.</summary>
            public int TabDefault;
            public ShopTab ShopTab;
        }
    }
}
