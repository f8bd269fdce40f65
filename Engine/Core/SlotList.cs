namespace Engine.Core;

/// <summary>
/// A list of things that come and go often (a crowd's figures, animators): each knows its place, so adding and
/// removing take constant time; the last item fills a removed one's place, so the order is not kept.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public IReadOnlyList<T> Items => _items;

    /// <summary>The list's own enumerator, so a foreach allocates nothing.</summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    public void Add(T item)
    {
        if (item.Slot >= 0)
            return;
        item.Slot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int slot = item.Slot;
        if (slot < 0)
            return;
        T last = _items[^1];
        _items[slot] = last;
        last.Slot = slot;
        _items.RemoveAt(_items.Count - 1);
        item.Slot = -1;
    }

    public void Clear()
    {
        foreach (T item in _items)
            item.Slot = -1;
        _items.Clear();
    }
}
