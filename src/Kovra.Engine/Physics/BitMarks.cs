using System.Runtime.CompilerServices;

namespace Kovra.Engine;

/// <summary>
/// A set of list indices kept as bits, so that the marked entries of a long list are met in list order (upwards or
/// downwards) without looking at the others. Each mark is cleared as it is taken.
/// </summary>
internal sealed class BitMarks
{
    private ulong[] _words = Array.Empty<ulong>();

    /// <summary>Makes room for indices below <paramref name="count"/>; marks already set stay.</summary>
    public void EnsureCount(int count)
    {
        int words = (count + 63) >> 6;
        if (_words.Length < words) Array.Resize(ref _words, Math.Max(words, _words.Length * 2));
    }

    /// <summary>Marks the index; true when it was not marked yet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Set(int i)
    {
        if ((i >> 6) >= _words.Length) EnsureCount(i + 1);
        ref ulong word = ref _words[i >> 6];
        ulong bit = 1UL << (i & 63);
        bool fresh = (word & bit) == 0;
        word |= bit;
        return fresh;
    }

    /// <summary>The lowest marked index at or after <paramref name="from"/> and below <paramref name="count"/>, cleared; -1 when none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int TakeUp(int from, int count)
    {
        var words = _words;
        for (int w = from >> 6; w < words.Length && (w << 6) < count; w++)
        {
            ulong bits = words[w];
            if (w == from >> 6) bits &= ~0UL << (from & 63);
            if (bits == 0) continue;
            int i = (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits);
            if (i >= count) return -1;
            words[w] &= ~(1UL << (i & 63));
            return i;
        }
        return -1;
    }

    /// <summary>The highest marked index below <paramref name="below"/>, cleared; -1 when none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int TakeDown(int below)
    {
        var words = _words;
        if (below <= 0) return -1;
        int top = below - 1;
        for (int w = Math.Min(top >> 6, words.Length - 1); w >= 0; w--)
        {
            ulong bits = words[w];
            if (w == top >> 6 && (top & 63) < 63) bits &= (2UL << (top & 63)) - 1;
            if (bits == 0) continue;
            int bit = 63 - System.Numerics.BitOperations.LeadingZeroCount(bits);
            words[w] &= ~(1UL << bit);
            return (w << 6) + bit;
        }
        return -1;
    }

    public void Clear() => Array.Clear(_words);
}
