namespace Kovra
{
    /// <summary>The tab the all-in-one shop opens on.</summary>
    public enum ShopTab
    {
        None = 0,
        Materias = 1,
        GemGold = 2,
    }

    /// <summary>Placeholder until the all-in-one shop lands: its argument record.</summary>
    public class PopupShopAll
    {
        public class Param
        {
            public ShopTab ShopTab;
        }
    }

    /// <summary>Placeholder until the offer-pack popup lands: its argument record.</summary>
    public class PopupPack
    {
        public class Param
        {
            public IAPType Type;
        }
    }
}
