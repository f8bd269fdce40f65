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
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly ManualResetEventSlim _finished = new(false);
    private readonly object _gate = new();
    private Action<int, int>? _body;
    private int _count, _slice, _next, _pending;
    private Exception? _error;
    private volatile bool _disposed;
    private bool _running;

    /// <summary>The pool the game's per-member passes share: one thread fewer than the machine has cores, at most seven.</summary>
    public static WorkerPool Shared { get; } = new(Math.Clamp(Environment.ProcessorCount - 1, 0, 7));

    public WorkerPool(int threads)
    {
        _threads = new Thread[Math.Max(0, threads)];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = $"Worker {i + 1}" };
            _threads[i].Start();
        }
    }

    /// <summary>Background threads that join the caller's.</summary>
    public int ThreadCount => _threads.Length;

    /// <summary>
    /// Calls <paramref name="body"/> with the bounds [from, to) of slices of at most <paramref name="slice"/> indices
    /// covering 0 to <paramref name="count"/>, and returns when all are done. The first exception of a body is thrown
    /// here once the rest have finished.
    /// </summary>
    public void For(int count, int slice, Action<int, int> body)
    {
        slice = Math.Max(1, slice);
        if (count <= 0)
            return;
        int slices = (count + slice - 1) / slice;
        lock (_gate)
        {
            if (slices == 1 || _threads.Length == 0 || _running || _disposed)
            {
                body(0, count);
                return;
            }
            _running = true;
        }
        try
        {
            _body = body;
            _count = count;
            _slice = slice;
            _next = 0;
            _error = null;
            int helpers = Math.Min(_threads.Length, slices - 1);
            Volatile.Write(ref _pending, helpers);
            _wake.Release(helpers);
            RunSlices();
            // The count decides, not the event: the last helper of the run before may set it after this run began.
            while (Volatile.Read(ref _pending) != 0)
            {
                _finished.Wait();
                _finished.Reset();
            }
            if (_error is { } error)
                ExceptionDispatchInfo.Throw(error);
        }
        finally
        {
            _body = null;
            lock (_gate)
                _running = false;
        }
    }

    private void RunSlices()
    {
        Action<int, int> body = _body!;
        int count = _count, slice = _slice;
        while (true)
        {
            int from = Interlocked.Add(ref _next, slice) - slice;
            if (from >= count)
                return;
            try
            {
                body(from, Math.Min(from + slice, count));
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _error, e, null);
            }
        }
    }

    private void Work()
    {
        while (true)
        {
            _wake.Wait();
            if (_disposed)
                return;
            RunSlices();
            if (Interlocked.Decrement(ref _pending) == 0)
                _finished.Set();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
        }
        _wake.Release(_threads.Length);
        foreach (Thread t in _threads)
            t.Join();
        _wake.Dispose();
        _finished.Dispose();
    }
}
