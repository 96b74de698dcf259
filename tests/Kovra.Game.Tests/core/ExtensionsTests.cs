/*
 * Checks the small extension helpers for colours, alpha and randomness, judging the random ones by
 * range and content because their order cannot be predicted.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class ExtensionsTests
{
    /// <summary>
    /// Eight digits carry alpha last, so 80 hex gives 128; six mean full alpha. The hash is
    /// optional, and null or unreadable text gives opaque white.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 255, 0, 0, 128)]
    [InlineData("00FF00", 0, 255, 0, 255)]
    [InlineData("#12345678", 0x12, 0x34, 0x56, 0x78)]
    [InlineData("not a colour", 255, 255, 255, 255)]
    [InlineData(null, 255, 255, 255, 255)]
    public void Hex_text_to_colour(string? text, int r, int g, int b, int a) =>
        Assert.Equal(new Color(r, g, b, a), text.ToColor());

    [Fact]
    public void Set_alpha_keeps_the_colour()
    {
        using var h = new FoundationHost();
        var shape = h.Make<ShapeRenderer>("S");
        shape.color = new Color(10, 20, 30, 255);
        shape.SetAlpha(0.5f);
        // Half of 255 is 127.5, expected here rounded up.
        Assert.Equal(new Color(10, 20, 30, 128), shape.color);
    }

    [Fact]
    public void Random_helpers_stay_in_range_and_keep_the_elements()
    {
        using var h = new FoundationHost();
        var c = h.Make<ShapeRenderer>("S");
        for (int i = 0; i < 200; i++)
        {
            // The whole-number form leaves out its upper end.
            Assert.InRange(c.RandomRange(2, 5), 2, 4);
            Assert.InRange(c.RandomRange(1f, 2f), 1f, 2f);
        }
        Assert.Equal(7, new List<int> { 7 }.RandomElement());
        // An empty list gives the type's default instead of throwing.
        Assert.Equal(0, new List<int>().RandomElement());
        var list = Enumerable.Range(0, 20).ToList();
        list.Shuffle();
        // Sorting back shows that nothing was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 20), list.OrderBy(x => x));
        Assert.Equal(Enumerable.Range(0, 20), Enumerable.Range(0, 20).Randomize().OrderBy(x => x));
    }
}
