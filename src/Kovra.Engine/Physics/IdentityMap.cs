using System.Runtime.CompilerServices;

namespace Kovra.Engine;

/// <summary>
/// A map from objects (by identity) to objects, kept in one array of key and value side by side: a look-up touches one
/// slot or a few neighbours, where a dictionary goes through a bucket array and an entry array. Meant for maps looked
/// up for every contact of every step.
/// </summary>
internal sealed class IdentityMap<TKey, TValue> where TKey : class where TValue : class
{
    private struct Slot
    {
        public TKey? Key;
        public TValue? Value;
    }

    private Slot[] _slots = new Slot[16];
    private int _shift = 4;   // log2 of the slot count
    private int _count;

    public int Count => _count;

    // the identity hash spread over the table (Fibonacci hashing: the top bits of a multiply)
    private int Home(TKey key) => (int)(((uint)RuntimeHelpers.GetHashCode(key) * 2654435769u) >> (32 - _shift));

    public bool TryGetValue(TKey key, out TValue value)
    {
        var slots = _slots;
        int mask = slots.Length - 1;
        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            ref var s = ref slots[i];
            if (ReferenceEquals(s.Key, key)) { value = s.Value!; return true; }
            if (s.Key is null) { value = null!; return false; }
        }
    }

    public void Set(TKey key, TValue value)
    {
        if ((_count + 1) * 2 > _slots.Length) Grow();
        var slots = _slots;
        int mask = slots.Length - 1;
        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            ref var s = ref slots[i];
            if (ReferenceEquals(s.Key, key)) { s.Value = value; return; }
            if (s.Key is null) { s.Key = key; s.Value = value; _count++; return; }
        }
    }

    public bool Remove(TKey key)
    {
        var slots = _slots;
        int mask = slots.Length - 1;
        int i = Home(key);
        while (!ReferenceEquals(slots[i].Key, key))
        {
            if (slots[i].Key is null) return false;
            i = (i + 1) & mask;
        }
        // close the gap: later keys of the same run move back when the gap lies between their home and them
        for (int j = (i + 1) & mask; slots[j].Key is { } k; j = (j + 1) & mask)
        {
            int home = Home(k);
            if (((j - home) & mask) >= ((j - i) & mask))
            {
                slots[i] = slots[j];
                i = j;
            }
        }
        slots[i] = default;
        _count--;
        return true;
    }

    public void Clear()
    {
        Array.Clear(_slots);
        _count = 0;
    }

    private void Grow()
    {
        var old = _slots;
        _slots = new Slot[old.Length * 2];
        _shift++;
        _count = 0;
        for (int i = 0; i < old.Length; i++)
            if (old[i].Key is { } k) Set(k, old[i].Value!);
    }
}
