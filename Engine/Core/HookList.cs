using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>One int for each hook list, held inside the behaviour so listing it allocates nothing.</summary>
[InlineArray(3)]
internal struct HookInts
{
    private int _first;
}

/// <summary>
/// The behaviours that receive one kind of tick, in registration order. Removal leaves a hole that is
/// compacted after the pass, so behaviours may come and go while the list is being walked; one switched off
/// and on again during a walk is called at most once in it.
/// </summary>
internal sealed class HookList
{
    private Behaviour?[] _items = new Behaviour?[16];
    // The walk that last called each item, beside it: a walk reads no behaviour it does not call.
    private int[] _passes = new int[16];
    private readonly int _slot;
    private int _count;
    private int _holes;
    private int _walking;
    private int _pass;

    public HookList(int slot) => _slot = slot;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (b.HookSlots[_slot] > 0)
            return;
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _passes, _count * 2);
        }
        _items[_count] = b;
        _passes[_count] = b.HookPasses[_slot];
        b.HookSlots[_slot] = ++_count;
    }

    public void Remove(Behaviour b)
    {
        int index = b.HookSlots[_slot] - 1;
        if (index < 0)
            return;
        b.HookPasses[_slot] = _passes[index];
        _items[index] = null;
        b.HookSlots[_slot] = 0;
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
            // Items added during the walk are reached too; the arrays may be replaced by then.
            for (int i = 0; i < _count; i++)
            {
                if (_passes[i] == pass)
                    continue;
                Behaviour? b = _items[i];
                if (b is null)
                    continue;
                _passes[i] = pass;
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
        for (int read = 0; read < _count; read++)
        {
            Behaviour? b = _items[read];
            if (b is null)
                continue;
            _items[write] = b;
            _passes[write] = _passes[read];
            b.HookSlots[_slot] = ++write;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
