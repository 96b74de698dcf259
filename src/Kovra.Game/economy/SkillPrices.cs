using Kovra.Data;

namespace Kovra
{
    /// <summary>
    /// What the next skill level costs. Adverts already watched towards a level make its gold and gem prices
    /// shrink in proportion: with n adverts still missing out of the row's <c>Ads</c>, a price is
    /// ceil(n / Ads × price), worked in single precision so the label and the charge agree.
    /// </summary>
    public static class SkillPrices
    {
        /// <summary>The price of <paramref name="price"/> once the stored adverts counter is <paramref name="adsLeft"/>.</summary>
        public static int Scaled(int price, int adsLeft, int ads)
        {
            if (ads <= 0 || adsLeft < 0) return price;
            return (int)MathF.Ceiling((float)adsLeft / (float)ads * (float)price);
        }

        public static int Gold(SkillLevelConfig row, int adsLeft) => Scaled(row.Gold, adsLeft, row.Ads);

        public static int Gem(SkillLevelConfig row, int adsLeft) => Scaled(row.Gem, adsLeft, row.Ads);
    }
}
