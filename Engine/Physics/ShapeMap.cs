/*
 * Keeps keys and values in two parallel arrays, probed slot by slot from a hashed start and
 * wrapping at the end. Set and Grow both insert through Put, which keeps live and removed slots
 * together to at most half the table. Every probe loop relies on that, since an empty slot is what
 * ends a search that finds no match.
 */
using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>
/// Jitter2 shape ids to colliders: an open-addressing table, several times quicker than a dictionary for
/// the thousands of look-ups of every step's contacts.
/// </summary>
internal sealed class ShapeMap
{
    /// <summary>
    /// The length must stay a power of two, because length - 1 serves as the index mask.
    /// </summary>
    private ulong[] _keys = new ulong[64];
    private Collider?[] _values = new Collider?[64];
    private int _count, _tombstones;

    private const ulong Empty = 0, Removed = ulong.MaxValue;

    public int Count => _count;

    /// <summary>
    /// The shift leaves the product's top 24 bits, so the cast cannot go negative.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Slot(ulong key, int mask) => (int)((key * 0x9E3779B97F4A7C15UL) >> 40) & mask;

    // Stored one up, so that zero can mark an empty slot.
    public bool TryGet(ulong key, out Collider? value)
    {
        key++;
        ulong[] keys = _keys;
        int mask = keys.Length - 1;
        for (int i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            ulong k = keys[i];
            if (k == key)
            {
                value = _values[i];
                return true;
            }
            if (k == Empty)
            {
                value = null;
                return false;
            }
        }
    }

    public void Set(ulong key, Collider value) => Put(key + 1, value);

    private void Put(ulong key, Collider value)
    {
        // Keys arrive one up, so the two highest ids would collide with the markers and are
        // refused.
        if (key is Empty or Removed)
            throw new ArgumentOutOfRangeException(nameof(key));
        if ((_count + _tombstones + 1) * 2 > _keys.Length)
            Grow();
        int mask = _keys.Length - 1;
        int firstFree = -1;
        for (int i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            ulong k = _keys[i];
            if (k == key)
            {
                _values[i] = value;
                return;
            }
            // A removed slot is only remembered here: the key may still sit further along, and
            // filling the slot now would store it twice.
            if (k == Removed && firstFree < 0)
                firstFree = i;
            if (k == Empty)
            {
                if (firstFree >= 0)
                {
                    i = firstFree;
                    _tombstones--;
                }
                _keys[i] = key;
                _values[i] = value;
                _count++;
                return;
            }
        }
    }

    public void Remove(ulong key)
    {
        key++;
        int mask = _keys.Length - 1;
        for (int i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            ulong k = _keys[i];
            if (k == Empty)
                return;
            if (k == key)
            {
                // Marking the slot empty would cut off keys that were probed past it.
                _keys[i] = Removed;
                _values[i] = null;
                _count--;
                _tombstones++;
                return;
            }
        }
    }

    public IEnumerable<Collider> Values
    {
        get
        {
            // Runs lazily over the live arrays, so a Set that grows the table midway can make
            // colliders be missed or repeated.
            for (int i = 0; i < _keys.Length; i++)
                if (_values[i] is { } c)
                    yield return c;
        }
    }

    private void Grow()
    {
        ulong[] oldKeys = _keys;
        Collider?[] oldValues = _values;
        // Doubles only when over a quarter is live; otherwise the same size is enough once removed
        // slots are dropped. With 64 slots, 32 live gives 128, while 10 live and 22 removed stays
        // at 64.
        int size = _count * 4 > oldKeys.Length ? oldKeys.Length * 2 : oldKeys.Length;
        _keys = new ulong[size];
        _values = new Collider?[size];
        _count = 0;
        _tombstones = 0;
        for (int i = 0; i < oldKeys.Length; i++)
            if (oldKeys[i] is not (Empty or Removed))
                Put(oldKeys[i], oldValues[i]!);
    }
}
