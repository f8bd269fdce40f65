namespace Engine.Core;

/// <summary>
/// The behaviours that receive one kind of tick, in registration order. Removal leaves a hole that is
/// compacted after the pass, so behaviours may come and go while the list is being walked; one switched off
/// and on again during a walk is called at most once in it.
/// </summary>
internal sealed class HookList
{
    private readonly List<Behaviour?> _items = new();
    private readonly int _slot;
    private int _holes;
    private int _walking;
    private int _pass;

    public HookList(int slot) => _slot = slot;

    public int Count => _items.Count - _holes;

    public void Add(Behaviour b)
    {
        if (b.HookSlots[_slot] >= 0)
            return;
        b.HookSlots[_slot] = _items.Count;
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        int index = b.HookSlots[_slot];
        if (index < 0)
            return;
        _items[index] = null;
        b.HookSlots[_slot] = -1;
        _holes++;
        if (_walking == 0)
            Compact();
    }

    public void Walk(Action<Behaviour> call)
    {
        _walking++;
        int pass = ++_pass;
        try
        {
            for (int i = 0; i < _items.Count; i++)
            {
                Behaviour? b = _items[i];
                if (b is null || b.HookPasses[_slot] == pass)
                    continue;
                b.HookPasses[_slot] = pass;
                try
                {
                    call(b);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            _walking--;
        }
        if (_walking == 0 && _holes > 0)
            Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            Behaviour? b = _items[read];
            if (b is null)
                continue;
            _items[write] = b;
            b.HookSlots[_slot] = write;
            write++;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
