namespace Engine.Physics;

/// <summary>
/// The touching pairs of one kind (physical contacts or trigger overlaps), found without a hash: every collider
/// lists its own pairs, so a pair is found by walking the shorter list of its two colliders (a crowd member has a
/// handful). The pairs stand in one packed array, the awake ones first; a pair whose bodies both sleep is moved
/// behind them and costs nothing per step until one of its colliders wakes or leaves.
/// </summary>
internal sealed class ContactPairs
{
    /// <summary>One touching pair and where it stands in its colliders' lists.</summary>
    public struct Pair
    {
        public Collider A, B;
        public int LastSeen;

        /// <summary>The body whose <see cref="RigidBody.StaticPairs"/> counts this pair (it touches a static collider).</summary>
        public RigidBody? Counted;

        public int LinkA, LinkB;

        /// <summary>The shape ids Jitter2 last reported the pair with (none: 0), and whether its first shape is B's.</summary>
        public ulong Key1, Key2;
        public bool Flipped;
    }

    /// <summary>One entry of a collider's own list: the other collider and the pair's place in the packed array.</summary>
    public struct Link
    {
        public Collider Other;
        public int Slot;
    }

    /// <summary>A collider's pairs of one kind.</summary>
    public struct Links
    {
        public Link[]? Items;
        public int Count;
    }

    private readonly bool _trigger;
    private Pair[] _pairs = new Pair[64];
    private int _count, _awake;

    public ContactPairs(bool trigger) => _trigger = trigger;

    /// <summary>All pairs, resting ones included.</summary>
    public int Count => _count;

    /// <summary>Pairs with an awake side; they stand at slots 0 to <see cref="Awake"/> − 1.</summary>
    public int Awake => _awake;

    public ref Pair this[int slot] => ref _pairs[slot];

    private ref Links LinksOf(Collider c) => ref _trigger ? ref c.TriggerPairs : ref c.CollisionPairs;

    /// <summary>The slot of the pair of <paramref name="a"/> and <paramref name="b"/>, or −1.</summary>
    public int Find(Collider a, Collider b)
    {
        ref Links la = ref LinksOf(a);
        ref Links lb = ref LinksOf(b);
        return la.Count <= lb.Count ? Search(la, b) : Search(lb, a);
    }

    private static int Search(in Links links, Collider other)
    {
        Link[]? items = links.Items;
        for (int i = 0; i < links.Count; i++)
            if (ReferenceEquals(items![i].Other, other))
                return items[i].Slot;
        return -1;
    }

    /// <summary>Adds the pair among the awake ones, not yet seen in any step; answers its slot.</summary>
    public int Add(Collider a, Collider b, RigidBody? counted)
    {
        if (_count == _pairs.Length)
            Array.Resize(ref _pairs, _count * 2);
        int slot = _count++;
        _pairs[slot] = new Pair
        {
            A = a,
            B = b,
            LastSeen = -1,
            Counted = counted,
            LinkA = Append(ref LinksOf(a), b, slot),
            LinkB = Append(ref LinksOf(b), a, slot),
        };
        if (slot != _awake)
            Swap(slot, _awake);
        return _awake++;
    }

    /// <summary>Removes the awake pair at <paramref name="slot"/>; the last awake pair takes its place.</summary>
    public void RemoveAwake(int slot)
    {
        ref Pair p = ref _pairs[slot];
        Unlink(p.A, p.LinkA);
        Unlink(p.B, p.LinkB);
        int lastAwake = _awake - 1, last = _count - 1;
        Move(lastAwake, slot);
        if (last != lastAwake)
            Move(last, lastAwake);
        _pairs[last] = default;
        _awake--;
        _count--;
    }

    /// <summary>Moves the awake pair at <paramref name="slot"/> behind the awake ones; the last awake pair takes its place.</summary>
    public void Rest(int slot)
    {
        Swap(slot, _awake - 1);
        _awake--;
    }

    /// <summary>Brings the resting pairs of <paramref name="c"/> back among the awake ones.</summary>
    public void Wake(Collider c)
    {
        ref Links links = ref LinksOf(c);
        for (int i = 0; i < links.Count; i++)
        {
            int slot = links.Items![i].Slot;
            if (slot >= _awake)
            {
                Swap(slot, _awake);
                _awake++;
            }
        }
    }

    /// <summary>Brings a resting pair found touching again back among the awake ones; answers its new slot.</summary>
    public int WakeAt(int slot)
    {
        if (slot < _awake)
            return slot;
        Swap(slot, _awake);
        return _awake++;
    }

    private static int Append(ref Links links, Collider other, int slot)
    {
        links.Items ??= new Link[4];
        if (links.Count == links.Items.Length)
            Array.Resize(ref links.Items, links.Count * 2);
        links.Items[links.Count] = new Link { Other = other, Slot = slot };
        return links.Count++;
    }

    private void Unlink(Collider owner, int index)
    {
        ref Links links = ref LinksOf(owner);
        int last = --links.Count;
        Link[] items = links.Items!;
        if (index != last)
        {
            Link moved = items[last];
            items[index] = moved;
            ref Pair p = ref _pairs[moved.Slot];
            if (ReferenceEquals(p.A, owner))
                p.LinkA = index;
            else
                p.LinkB = index;
        }
        items[last] = default;
    }

    private void Swap(int x, int y)
    {
        if (x == y)
            return;
        (_pairs[x], _pairs[y]) = (_pairs[y], _pairs[x]);
        Relink(x);
        Relink(y);
    }

    private void Move(int from, int to)
    {
        if (from == to)
            return;
        _pairs[to] = _pairs[from];
        Relink(to);
    }

    private void Relink(int slot)
    {
        ref Pair p = ref _pairs[slot];
        LinksOf(p.A).Items![p.LinkA].Slot = slot;
        LinksOf(p.B).Items![p.LinkB].Slot = slot;
    }
}
