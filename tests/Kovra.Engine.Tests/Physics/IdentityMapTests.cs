/*
 * Applies one random sequence of sets and removals to IdentityMap and to a Dictionary that
 * compares by reference, and expects the same answers throughout. Lookups cover the whole pool, so
 * absent keys are compared as well as present ones.
 */
using Kovra.Engine;

namespace Kovra.Engine.Tests;

/// <summary>The contact map gives what a dictionary by identity gives, through growth and removals that close gaps.</summary>
public sealed class IdentityMapTests
{
    private sealed class Key { }

    [Theory]
    [InlineData(1, 40, 2000)]        // few keys, many removals: runs wrap round the small table
    [InlineData(2, 600, 20000)]      // grows several times
    [InlineData(3, 5000, 30000)]
    public void Random_sets_and_removals_match_a_dictionary(int seed, int keys, int operations)
    {
        var random = new Random(seed);
        var pool = Enumerable.Range(0, keys).Select(_ => new Key()).ToArray();
        var map = new IdentityMap<Key, string>();
        var expected = new Dictionary<Key, string>(ReferenceEqualityComparer.Instance);
        for (int op = 0; op < operations; op++)
        {
            var k = pool[random.Next(pool.Length)];
            // Two sets to one removal keep about two thirds of the pool present: some 27 of 40
            // keys in the first case.
            switch (random.Next(3))
            {
                case 0:
                case 1:
                    map.Set(k, "v" + op);
                    expected[k] = "v" + op;
                    break;
                default:
                    Assert.Equal(expected.Remove(k), map.Remove(k));
                    break;
            }
            // Checking the pool after every operation would be slow, so it happens every 97th time
            // and once at the end.
            if (op % 97 == 0 || op == operations - 1)
                foreach (var q in pool)
                {
                    Assert.Equal(expected.TryGetValue(q, out var want), map.TryGetValue(q, out var got));
                    Assert.Equal(want, got);
                }
        }
        Assert.Equal(expected.Count, map.Count);
        map.Clear();
        Assert.Equal(0, map.Count);
        Assert.False(map.TryGetValue(pool[0], out _));
    }
}
