using Kovra.Data;

namespace Kovra.Game.Tests;

public sealed class SkillPriceTests
{
    [Theory]
    // price, adverts still missing, adverts of the row -> charged
    [InlineData(1000, 2, 3, 667)]
    [InlineData(1000, 3, 3, 1000)]
    [InlineData(700, 1, 7, 101)]     // 1/7 × 700 lands just above 100 in single precision
    [InlineData(90, 1, 3, 30)]       // a new game's first level: a third of the price
    [InlineData(100, 1, 3, 34)]
    [InlineData(500, 0, 3, 0)]       // nothing missing: free (the advert path takes over)
    [InlineData(500, -1, 3, 500)]    // counter not stored yet: the row's price
    [InlineData(500, 2, 0, 500)]     // a row bought by no adverts: the row's price
    public void Prices_shrink_with_the_adverts_already_watched(int price, int adsLeft, int ads, int expected) =>
        Assert.Equal(expected, SkillPrices.Scaled(price, adsLeft, ads));

    [Fact]
    public void Gold_and_gems_scale_by_the_same_row()
    {
        var row = new SkillLevelConfig { Gold = 1000, Gem = 10, Ads = 3 };
        Assert.Equal((667, 7), (SkillPrices.Gold(row, 2), SkillPrices.Gem(row, 2)));
    }
}
