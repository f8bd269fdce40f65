using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Asks the processor to fetch memory a loop will read a few rounds later. The contact loops walk thousands of
/// records Jitter2's workers have just written, and colliders scattered over the heap, so they spend most of their
/// time waiting for memory; fetched ahead, several of those waits overlap. A hint only: nothing is read, an address
/// gone stale (an object moved by the collector) costs nothing, and without the instruction nothing happens.
/// </summary>
internal static class CacheHints
{
    /// <summary>A contact's header and its first point, where a crowd's contacts keep their only point.</summary>
    public static unsafe void Fetch(ref ContactData cd)
    {
        if (!Sse.IsSupported)
            return;
        Sse.Prefetch0(Unsafe.AsPointer(ref cd));
        byte* point = (byte*)Unsafe.AsPointer(ref cd.Contact0);
        Sse.Prefetch0(point);
        Sse.Prefetch0(point + 64);
        Sse.Prefetch0(point + 127);
    }

    /// <summary>The positions and velocities of a contact's two bodies.</summary>
    public static unsafe void FetchBodies(ref ContactData cd)
    {
        if (!Sse.IsSupported)
            return;
        Sse.Prefetch0(Unsafe.AsPointer(ref cd.Body1.Data));
        Sse.Prefetch0(Unsafe.AsPointer(ref cd.Body2.Data));
    }

    /// <summary>The first few hundred bytes of an object.</summary>
    public static unsafe void Fetch(object o)
    {
        if (!Sse.IsSupported)
            return;
        byte* p = (byte*)Unsafe.AsPointer(ref Unsafe.As<RawObject>(o).First);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
        Sse.Prefetch0(p + 128);
        Sse.Prefetch0(p + 192);
    }

    // Any object seen as one with a single byte field: a way to its first field's address.
    private sealed class RawObject
    {
        public byte First;
    }
}
