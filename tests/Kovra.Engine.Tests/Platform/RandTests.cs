/*
 * Checks Rand by drawing many values and looking at their range, coverage and repeatability. Each
 * test case starts from a host seeded with 777, and the static Rand draws from the host built
 * last, so building another host restarts the sequence from that host's seed. The fixed seed also
 * keeps the sampling tests from passing on one run and failing on the next.
 */
using Kovra.Engine;

namespace Kovra.Engine.Tests;

public sealed class RandTests : IDisposable
{
    private GameHost _host = new(new HostOptions { Seed = 777 });

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 3)]
    [InlineData(10, 12)]
    public void Int_ranges_exclude_the_maximum_and_reach_every_other_value(int min, int max)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = Rand.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // For -3 and 3 the possible values are -3 to 2, so six different ones must turn up.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_int_range_gives_its_minimum(int min, int max) => Assert.Equal(min, Rand.Range(min, max));

    /// <summary>
    /// Bounds may come in either order. Floats near one million are 0.0625 apart, so rounding can
    /// land on the upper bound, which is allowed here.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(3f, -1f)]
    [InlineData(1e6f, 1e6f + 1f)]
    public void Float_ranges_stay_within_both_bounds(float a, float b)
    {
        float lo = Math.Min(a, b), hi = Math.Max(a, b);
        for (int i = 0; i < 2000; i++) Assert.InRange(Rand.Range(a, b), lo, hi);
    }

    [Fact]
    public void A_float_range_with_equal_bounds_gives_that_bound() => Assert.Equal(4.25f, Rand.Range(4.25f, 4.25f));

    [Fact]
    public void The_same_seed_repeats_the_same_draws()
    {
        var first = Draws();
        _host = new GameHost(new HostOptions { Seed = 777 });
        Assert.Equal(first, Draws());
        _host = new GameHost(new HostOptions { Seed = 778 });
        Assert.NotEqual(first, Draws());
    }

    /// <summary>
    /// Mixes whole, float and circle draws, giving 24 values whose order depends on all three kinds
    /// sharing the seed.
    /// </summary>
    private static float[] Draws()
    {
        var list = new List<float>();
        for (int i = 0; i < 8; i++) { list.Add(Rand.Range(0, 1000)); list.Add(Rand.Range(0f, 1f)); list.Add(Rand.insideUnitCircle.X); }
        return list.ToArray();
    }

    [Fact]
    public void Choose_picks_from_the_list_and_an_empty_list_gives_default()
    {
        var items = new[] { "a", "b", "c" };
        var seen = new HashSet<string>();
        for (int i = 0; i < 200; i++) seen.Add(Rand.Choose(items)!);
        Assert.Equal(3, seen.Count);
        Assert.Null(Rand.Choose(Array.Empty<string>()));
        // A null list counts as empty, and the default of int is 0.
        Assert.Equal(0, Rand.Choose<int>(null));
    }

    [Fact]
    public void Points_inside_the_unit_circle_stay_inside_and_fill_it()
    {
        int outerHalf = 0;
        for (int i = 0; i < 4000; i++)
        {
            var p = Rand.InsideUnitCircle();
            Assert.True(p.Length() <= 1f + 1e-6f);
            // About 2000 of 4000 points are expected here. A radius drawn evenly from 0 to 1 would
            // put only some 29% of them, about 1170, this far out.
            if (p.Length() > MathF.Sqrt(0.5f)) outerHalf++;
        }
        Assert.InRange(outerHalf, 1700, 2300);   // even over the area: half of it lies beyond r = sqrt(1/2)
    }

    [Fact]
    public void Shuffle_keeps_every_element()
    {
        var list = Enumerable.Range(0, 50).ToList();
        Rand.Shuffle(list);
        Assert.Equal(Enumerable.Range(0, 50), list.OrderBy(x => x));
        // A shuffle that did nothing would pass the sorted comparison, so the order itself must
        // differ too.
        Assert.NotEqual(Enumerable.Range(0, 50), list);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void Certain_chances_are_certain(float p, bool expected)
    {
        for (int i = 0; i < 100; i++) Assert.Equal(expected, Rand.Chance(p));
    }
}
