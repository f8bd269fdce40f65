using System.Runtime.ExceptionServices;

namespace Engine.Core;

/// <summary>
/// Runs a loop body over an index range in slices on a few background threads and the caller's own, allocating
/// nothing per run: for per-member work of a crowd where each index is done on its own, so the results do not
/// depend on which thread did which slice. One run at a time; a run asked for while another is going, or from
/// inside a body, is done at once on the caller's thread.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    private const int Awake = 0, Parked = 1;
    // A helper done with a run watches for the next one this long before it parks: a frame's runs come in quick
    // succession, and a parked thread costs the caller a wake-up call and the run the time it takes to get going.
    private static readonly long SpinTicks = System.Diagnostics.Stopwatch.Frequency / 10_000;

    private readonly Thread[] _threads;
    private readonly SemaphoreSlim[] _wake;
    private readonly int[] _state;
    private Action<int, int>? _body;
    private int _count, _slice, _completed, _helpers;
    private long _generation;
    // The open run's slice count (high half) and the slices handed out (low half), in one word: a helper that wakes
    // late takes its slice and the run's bounds in one step, so it cannot take a slice of a run that has ended.
    private long _claims;
    private Exception? _error;
    private volatile bool _disposed;
    private int _running, _disposing;
    private volatile bool _resting;

    /// <summary>The pool the game's per-member passes share: one thread fewer than the machine has cores, at most seven.</summary>
    public static WorkerPool Shared { get; } = new(Math.Clamp(Environment.ProcessorCount - 1, 0, 7));

    public WorkerPool(int threads)
    {
        _threads = new Thread[Math.Max(0, threads)];
        _wake = new SemaphoreSlim[_threads.Length];
        _state = new int[_threads.Length];
        for (int i = 0; i < _threads.Length; i++)
        {
            _wake[i] = new SemaphoreSlim(0);
            int index = i;
            _threads[i] = new Thread(() => Work(index)) { IsBackground = true, Name = $"Worker {i + 1}" };
            _threads[i].Start();
        }
    }

    /// <summary>Background threads that join the caller's.</summary>
    public int ThreadCount => _threads.Length;

    /// <summary>At most this many helpers join a run (all of them by default); 0 runs every loop on the caller.</summary>
    public int MaxHelpers { get; set; } = int.MaxValue;

    /// <summary>
    /// Parks the helpers now instead of after their watch for the next run: before work on other threads (the
    /// physics step's own workers) that helpers watching would take cores from.
    /// </summary>
    public void Rest() => _resting = true;

    /// <summary>
    /// Wakes the parked helpers to watch for a run about to open, so they are under way when it does: a helper takes
    /// tens of microseconds to wake, which a run of a few hundred microseconds would otherwise largely do without.
    /// </summary>
    public void Prewake()
    {
        if (_disposed)
            return;
        _resting = false;
        for (int i = 0; i < _threads.Length && i < MaxHelpers; i++)
            if (Interlocked.Exchange(ref _state[i], Awake) == Parked)
                _wake[i].Release();
    }

    /// <summary>
    /// Calls <paramref name="body"/> with the bounds [from, to) of slices of at most <paramref name="slice"/> indices
    /// covering 0 to <paramref name="count"/>, and returns when all are done. The caller takes slices too and waits only
    /// for slices under way, never for a helper that has not woken yet. The first exception of a body is thrown here
    /// once the rest have finished.
    /// </summary>
    public void For(int count, int slice, Action<int, int> body)
    {
        slice = Math.Max(1, slice);
        if (count <= 0)
            return;
        int slices = (count + slice - 1) / slice;
        int helpers = Math.Min(_threads.Length, MaxHelpers);
        if (slices == 1 || helpers <= 0 || _disposed || Interlocked.CompareExchange(ref _running, 1, 0) != 0)
        {
            body(0, count);
            return;
        }
        try
        {
            _body = body;
            _count = count;
            _slice = slice;
            _error = null;
            Volatile.Write(ref _completed, 0);
            _helpers = Math.Min(helpers, slices - 1);
            _resting = false;
            Interlocked.Exchange(ref _claims, (long)slices << 32);
            Interlocked.Increment(ref _generation);
            // The caller wakes two helpers and each woken helper two more, so no thread pays for all the wake-ups.
            Wake(0);
            Wake(1);
            RunSlices();
            // Only slices under way are waited for, and those are short: spin, yielding the core to the helpers.
            var spin = new SpinWait();
            while (Volatile.Read(ref _completed) != slices)
                spin.SpinOnce(sleep1Threshold: -1);
            Interlocked.Exchange(ref _claims, 0);
            if (_error is { } error)
                ExceptionDispatchInfo.Throw(error);
        }
        finally
        {
            _body = null;
            Volatile.Write(ref _running, 0);
        }
    }

    private void RunSlices()
    {
        while (true)
        {
            long claim = Interlocked.Increment(ref _claims);
            int index = (int)(claim & 0xFFFFFFFFL) - 1, slices = (int)(claim >> 32);
            if (index >= slices)
                return;
            // A slice of the open run: its bounds were written before it opened and stay until all its slices are done.
            int from = index * _slice;
            try
            {
                _body!(from, Math.Min(from + _slice, _count));
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _error, e, null);
            }
            Interlocked.Increment(ref _completed);
        }
    }

    private void Wake(int helper)
    {
        if (helper < Volatile.Read(ref _helpers) && Interlocked.Exchange(ref _state[helper], Awake) == Parked)
            _wake[helper].Release();
    }

    private void Work(int index)
    {
        long seen = 0;
        while (true)
        {
            long now = NextRun(index, seen);
            if (_disposed)
                return;
            if (now == seen)
                continue; // woken ahead of a run: watch for it
            seen = now;
            // A helper the run does not ask for (a run of few slices, or fewer helpers allowed) sits it out.
            if (index >= Volatile.Read(ref _helpers))
                continue;
            Wake(2 * index + 2);
            Wake(2 * index + 3);
            RunSlices();
        }
    }

    // Watches for a run after the one seen for a while, then parks until a caller or another helper wakes it.
    private long NextRun(int index, long seen)
    {
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + SpinTicks;
        var spin = new SpinWait();
        while (!_disposed && !_resting && System.Diagnostics.Stopwatch.GetTimestamp() < until)
        {
            long now = Volatile.Read(ref _generation);
            if (now != seen)
                return now;
            spin.SpinOnce(sleep1Threshold: -1);
        }
        Interlocked.Exchange(ref _state[index], Parked);
        // A run opened while it was parking: take it back unless a waker already did (then take its wake-up).
        if ((Volatile.Read(ref _generation) != seen || _disposed)
            && Interlocked.CompareExchange(ref _state[index], Awake, Parked) == Parked)
            return Volatile.Read(ref _generation);
        _wake[index].Wait();
        return Volatile.Read(ref _generation);
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposing, 1) != 0)
            return;
        _disposed = true;
        for (int i = 0; i < _threads.Length; i++)
            if (Interlocked.Exchange(ref _state[i], Awake) == Parked)
                _wake[i].Release();
        foreach (Thread t in _threads)
            t.Join();
        foreach (SemaphoreSlim wake in _wake)
            wake.Dispose();
    }
}
