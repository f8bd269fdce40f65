namespace Engine.Physics;

/// <summary>
/// The touching pairs of one kind (physical contacts or trigger overlaps), found without a hash: the pairs stand in
/// one packed array, the awake ones first, and each pair is linked into a list for each of its two colliders, so a
/// pair is found by walking the shorter list (a crowd member has a handful). A pair whose bodies both sleep is moved
/// behind the awake ones and costs nothing per step until one of its colliders wakes or leaves. The array only
/// grows when more pairs touch at once than ever before, so steady play allocates nothing.
/// </summary>
internal sealed class ContactPairs
{
    private const int None = -1;

    /// <summary>One touching pair, with its places in its colliders' lists.</summary>
    public struct Pair
    {
        public Collider A, B;
        public int LastSeen;

        /// <summary>The body whose <see cref="RigidBody.StaticPairs"/> counts this pair (it touches a static collider).</summary>
        public RigidBody? Counted;

        /// <summary>The shape ids Jitter2 last reported the pair with (none: 0), and whether its first shape is B's.</summary>
        public ulong Key1, Key2;
        public bool Flipped;

        // Neighbours in A's and B's lists (slots; −1 at either end).
        internal int NextA, PrevA, NextB, PrevB;
    }

    /// <summary>Where a collider's list of pairs of one kind starts, and how long it is.</summary>
    public struct Links
    {
        internal int Head, Count;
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

    private static ref int NextOf(ref Pair p, Collider c) => ref ReferenceEquals(p.A, c) ? ref p.NextA : ref p.NextB;

    private static ref int PrevOf(ref Pair p, Collider c) => ref ReferenceEquals(p.A, c) ? ref p.PrevA : ref p.PrevB;

    /// <summary>The slot of the pair of <paramref name="a"/> and <paramref name="b"/>, or −1.</summary>
    public int Find(Collider a, Collider b)
    {
        ref Links la = ref LinksOf(a);
        ref Links lb = ref LinksOf(b);
        return la.Count <= lb.Count ? Search(la, a, b) : Search(lb, b, a);
    }

    private int Search(in Links links, Collider own, Collider other)
    {
        Pair[] pairs = _pairs;
        for (int slot = links.Count > 0 ? links.Head : None; slot != None;)
        {
            ref Pair p = ref pairs[slot];
            if (ReferenceEquals(p.A, own))
            {
                if (ReferenceEquals(p.B, other))
                    return slot;
                slot = p.NextA;
            }
            else
            {
                if (ReferenceEquals(p.A, other))
                    return slot;
                slot = p.NextB;
            }
        }
        return None;
    }

    /// <summary>Adds the pair among the awake ones, not yet seen in any step; answers its slot.</summary>
    public int Add(Collider a, Collider b, RigidBody? counted)
    {
        EnsureRoom();
        int slot = _count++;
        _pairs[slot] = new Pair { A = a, B = b, LastSeen = -1, Counted = counted };
        Link(slot, a);
        Link(slot, b);
        Swap(slot, _awake);
        return _awake++;
    }

    /// <summary>Removes the awake pair at <paramref name="slot"/>; the last awake pair takes its place.</summary>
    public void RemoveAwake(int slot)
    {
        ref Pair p = ref _pairs[slot];
        Unlink(slot, p.A);
        Unlink(slot, p.B);
        int lastAwake = _awake - 1, last = _count - 1;
        if (slot != lastAwake)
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
        EnsureRoom();
        Swap(slot, _awake - 1);
        _awake--;
    }

    /// <summary>Brings the resting pairs of <paramref name="c"/> back among the awake ones.</summary>
    public void Wake(Collider c)
    {
        ref Links links = ref LinksOf(c);
        if (links.Count == 0 || _awake == _count)
            return;
        EnsureRoom();
        for (int slot = links.Head; slot != None;)
        {
            if (slot >= _awake)
            {
                Swap(slot, _awake);
                slot = _awake++;
            }
            slot = NextOf(ref _pairs[slot], c);
        }
    }

    /// <summary>Brings a resting pair found touching again back among the awake ones; answers its new slot.</summary>
    public int WakeAt(int slot)
    {
        if (slot < _awake)
            return slot;
        EnsureRoom();
        Swap(slot, _awake);
        return _awake++;
    }

    // A swap goes through the slot past the end, so there must be one.
    private void EnsureRoom()
    {
        if (_count + 1 >= _pairs.Length)
            Array.Resize(ref _pairs, _pairs.Length * 2);
    }

    private void Link(int slot, Collider c)
    {
        ref Links links = ref LinksOf(c);
        ref Pair p = ref _pairs[slot];
        int head = links.Count > 0 ? links.Head : None;
        PrevOf(ref p, c) = None;
        NextOf(ref p, c) = head;
        if (head != None)
            PrevOf(ref _pairs[head], c) = slot;
        links.Head = slot;
        links.Count++;
    }

    private void Unlink(int slot, Collider c)
    {
        ref Links links = ref LinksOf(c);
        ref Pair p = ref _pairs[slot];
        int prev = PrevOf(ref p, c), next = NextOf(ref p, c);
        if (prev == None)
            links.Head = next;
        else
            NextOf(ref _pairs[prev], c) = next;
        if (next != None)
            PrevOf(ref _pairs[next], c) = prev;
        links.Count--;
    }

    private void Swap(int x, int y)
    {
        if (x == y)
            return;
        int spare = _count;
        Move(x, spare);
        Move(y, x);
        Move(spare, y);
        _pairs[spare] = default;
    }

    /// <summary>Moves the pair at <paramref name="from"/> to the free slot <paramref name="to"/>, and its neighbours' links with it.</summary>
    private void Move(int from, int to)
    {
        _pairs[to] = _pairs[from];
        ref Pair p = ref _pairs[to];
        Relink(to, p.A, p.PrevA, p.NextA);
        Relink(to, p.B, p.PrevB, p.NextB);
    }

    private void Relink(int slot, Collider c, int prev, int next)
    {
        if (prev == None)
            LinksOf(c).Head = slot;
        else
            NextOf(ref _pairs[prev], c) = slot;
        if (next != None)
            PrevOf(ref _pairs[next], c) = slot;
    }
}
