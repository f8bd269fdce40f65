/*
 * Exercises WorkerPool.For, which cuts a range of indices into slices and hands each to a body on
 * the caller or a helper thread. The tests cover complete coverage of the range, waking parked
 * helpers, a throwing body, a pool without helpers, nested runs and allocation on the caller.
 * Bodies run on several threads at once, so shared counters go through Interlocked unless an index
 * belongs to one slice or the whole run stays on one thread.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class WorkerPoolTests
{
    public static TheoryData<int, int, int> Runs => new()
    {
        { 3, 0, 10 },     // no helpers: all on the caller
        { 3, 1000, 16 },  // one slice: on the caller
        { 3, 1000, 7 },   // more slices than threads
        { 3, 5, 1 },      // fewer slices than threads
        { 7, 4096, 32 },
        { 2, 0, 4 },      // nothing to do
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_index_is_done_once_in_every_run_before_the_run_returns(int threads, int count, int slice)
    {
        // The argument counts helpers; the calling thread takes slices as well.
        using var pool = new WorkerPool(threads);
        // Not cleared between runs, so after run r each element must equal r: a skipped index
        // falls behind and a repeated one gets ahead.
        var done = new int[count];
        const int runs = 500;
        for (int run = 1; run <= runs; run++)
        {
            int finished = 0;
            pool.For(count, slice, (from, to) =>
            {
                Assert.True(to - from <= slice);
                // Makes slices uneven so that threads finish out of step: starts 0, 16 and 32 spin
                // 0, 50 and 100 iterations.
                Thread.SpinWait(from % 3 * 50);
                for (int i = from; i < to; i++)
                    Interlocked.Increment(ref done[i]);
                // Added after the slice's work, so a For that returned early would leave the sum
                // below count.
                Interlocked.Add(ref finished, to - from);
            });
            Assert.Equal(count, Volatile.Read(ref finished));
            Assert.All(done, n => Assert.Equal(run, n));
        }
    }

    [Theory]
    [InlineData("parked")]        // after their watch for the next run
    [InlineData("resting")]       // told to park, and given the next run while they do
    [InlineData("woken ahead")]   // parked, woken ahead of the run, some with no run coming until they park again
    public void Helpers_parked_between_runs_are_all_woken_for_the_next(string between)
    {
        const int threads = 7;
        using var pool = new WorkerPool(threads);
        // The parked case sleeps 20 ms before each run, so three runs do; the others hardly wait
        // and repeat 200 times to meet more timings.
        for (int run = 0; run < (between == "parked" ? 3 : 200); run++)
        {
            switch (between)
            {
                case "parked":
                    Thread.Sleep(20);
                    break;
                case "resting":
                    pool.Rest();
                    break;
                default:
                    pool.Rest();
                    pool.Prewake();
                    // On runs 0, 50, 100 and 150 the pause leaves the woken helpers without work
                    // long enough to park again before For is called.
                    if (run % 50 == 0)
                        Thread.Sleep(20);
                    break;
            }
            var seen = new System.Collections.Concurrent.ConcurrentDictionary<int, bool>();
            // Each slice waits until a thread of its own has taken every other one: only all helpers together finish.
            pool.For(threads + 1, 1, (_, _) =>
            {
                seen[Environment.CurrentManagedThreadId] = true;
                // Eight slices of one index need seven helpers and the caller at the same time.
                // The timeout turns a helper that never wakes into a failed count below instead of
                // a hang.
                SpinWait.SpinUntil(() => seen.Count == threads + 1, TimeSpan.FromSeconds(5));
            });
            Assert.Equal(threads + 1, seen.Count);
        }
    }

    [Fact]
    public void A_failing_slice_is_thrown_to_the_caller_after_the_others_finish_and_the_pool_goes_on()
    {
        using var pool = new WorkerPool(3);
        var done = new int[256];
        var e = Assert.Throws<InvalidOperationException>(() => pool.For(done.Length, 8, (from, to) =>
        {
            // Index 64 starts the ninth of 32 slices. It throws before touching its elements, so
            // those 8 stay 0 and the other 248 reach 1.
            if (from == 64)
                throw new InvalidOperationException("slice 64");
            for (int i = from; i < to; i++)
                done[i]++;
        }));

        Assert.Equal("slice 64", e.Message);
        Assert.Equal(done.Length - 8, done.Count(n => n == 1));
        int total = 0;
        // A second run on the same pool shows that the exception left nothing behind that stops
        // later work.
        pool.For(100, 10, (from, to) => Interlocked.Add(ref total, to - from));
        Assert.Equal(100, total);
    }

    [Fact]
    public void A_pool_allowed_no_helpers_runs_every_slice_on_the_caller()
    {
        using var pool = new WorkerPool(3) { MaxHelpers = 0 };
        int thread = Environment.CurrentManagedThreadId, done = 0;
        pool.For(64, 4, (from, to) =>
        {
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            // A plain addition is enough because the whole run stays on the calling thread, as the
            // assertion above checks.
            done += to - from;
        });
        Assert.Equal(64, done);
    }

    [Fact]
    public void A_run_asked_for_inside_a_body_is_done_there_on_that_thread()
    {
        using var pool = new WorkerPool(3);
        int inner = 0;
        pool.For(64, 4, (_, _) =>
        {
            int thread = Environment.CurrentManagedThreadId;
            pool.For(8, 1, (from, to) =>
            {
                Assert.Equal(thread, Environment.CurrentManagedThreadId);
                Interlocked.Add(ref inner, to - from);
            });
        });
        // The outer run has 64 / 4 = 16 slices, and each does an inner run of 8 indices, giving
        // 128.
        Assert.Equal(16 * 8, inner);
    }

    [Fact]
    public void A_steady_run_allocates_nothing_on_the_caller()
    {
        using var pool = new WorkerPool(3);
        var sums = new long[1000];
        // Created once, ahead of the measurement, because a lambda written inside the loop could
        // allocate a delegate on each pass.
        Action<int, int> body = (from, to) =>
        {
            for (int i = from; i < to; i++)
                sums[i] += i;
        };
        // Warm-up runs take the one-time allocations, so that the measured loop sees just the
        // steady state.
        for (int i = 0; i < 10; i++)
            pool.For(sums.Length, 16, body);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            pool.For(sums.Length, 16, body);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 10 warm-up and 100 measured runs each add 999 to the last element.
        Assert.Equal(110L * 999, sums[999]);
    }
}
