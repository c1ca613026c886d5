/*
 * Checks that ServerLoop runs posted work and its periodic step on one thread of its own, and that
 * a failure in either is logged while the loop goes on. The tests use Invoke both to learn the
 * loop's thread and as a barrier: once it completes, work posted before it has run. Where the step
 * itself is under test, a clock that remembers its last reading tells when the loop chose to run
 * it.
 */
using Drevik.Testing;

namespace Drevik.Server.Tests;

public class ServerLoopTests
{
    /// <summary>
    /// Bounds the waits, so that a stuck loop fails the test instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task Work_RunsInOrderOnTheLoopThread_AndAFailureDoesNotStopIt()
    {
        var logger = new RecordingLogger();
        var order = new List<int>();
        // A period of an hour and an empty step leave the posted work as the one thing to observe.
        using var loop = new ServerLoop(TimeSpan.FromHours(1), () => { }, logger);
        int loopThread = await loop.Invoke(() => Environment.CurrentManagedThreadId).WaitAsync(s_limit);

        loop.Post(() => order.Add(1));
        loop.Post(() => throw new InvalidOperationException("bad message"));
        loop.Post(() => order.Add(2));
        // Queued behind the three posts, so when it completes they have run and the list can be
        // read without a lock.
        int thread = await loop.Invoke(() => Environment.CurrentManagedThreadId).WaitAsync(s_limit);

        Assert.Equal([1, 2], order);
        Assert.Equal(loopThread, thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal("bad message", Assert.Single(logger.Problems).Message);
    }

    [Fact]
    public async Task Invoke_HandsBackTheFailure()
    {
        using var loop = new ServerLoop(TimeSpan.FromHours(1), () => { }, new RecordingLogger());

        await Assert.ThrowsAsync<InvalidOperationException>(
            () => loop.Invoke<int>(() => throw new InvalidOperationException()).WaitAsync(s_limit));
    }

    [Fact]
    public async Task Step_RunsOnTheLoopThreadAPeriodApart_AndAFailingStepDoesNotStopTheNext()
    {
        var logger = new RecordingLogger();
        TimeSpan period = TimeSpan.FromMilliseconds(20);
        var clock = new LastReadClock();
        // Keeps the test's continuation off the loop thread, where SetResult would otherwise be
        // free to run it inline.
        var fifth = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Touched on the loop thread alone, the copy taken at the end included, so it needs no
        // lock.
        var steps = new List<(long At, int Thread)>();
        using var loop = new ServerLoop(period, () =>
        {
            // The time the loop read when it chose to run this step: the thread being held up after that read, as
            // a busy machine does for milliseconds, does not make the steps look closer together than they were.
            steps.Add((clock.LastRead, Environment.CurrentManagedThreadId));
            // Tested for equality because the loop keeps stepping after the fifth, and a second
            // SetResult would throw.
            if (steps.Count == 5)
            {
                fifth.SetResult();
            }

            // Thrown after the step was recorded, so the failing step is the first of the five and
            // the other four show that the loop went on.
            if (steps.Count == 1)
            {
                throw new InvalidOperationException("bad step");
            }
        }, logger, clock: clock);
        int loopThread = await loop.Invoke(() => Environment.CurrentManagedThreadId).WaitAsync(s_limit);

        await fifth.Task.WaitAsync(s_limit);

        (long At, int Thread)[] seen = await loop.Invoke(() => steps.Take(5).ToArray()).WaitAsync(s_limit);
        Assert.All(seen, step => Assert.Equal(loopThread, step.Thread));
        // Five steps make four neighbouring pairs, and each pair must lie at least 20 ms apart.
        Assert.All(seen.Zip(seen.Skip(1)), pair => Assert.True(clock.GetElapsedTime(pair.First.At, pair.Second.At) >= period));
        Assert.Equal("bad step", Assert.Single(logger.Problems).Message);
    }

    [Fact]
    public void Dispose_RunsWhatWasPostedThenStops_AndLaterWorkIsDropped()
    {
        int ran = 0;
        var loop = new ServerLoop(TimeSpan.FromHours(1), () => { }, new RecordingLogger());
        for (int i = 0; i < 100; i++)
        {
            // The plain increment is enough because the loop runs the actions one after another on
            // its own thread.
            loop.Post(() => ran++);
        }

        // Must not return before the hundred actions have run, since the count is read right
        // after.
        loop.Dispose();
        loop.Post(() => ran++);

        Assert.Equal(100, ran);
    }

    /// <summary>The system's clock, remembering the last timestamp read from it (by the loop's thread alone).</summary>
    private sealed class LastReadClock : TimeProvider
    {
        private long m_lastRead;

        public long LastRead => Volatile.Read(ref m_lastRead);

        /// <summary>
        /// TimeProvider's own GetElapsedTime counts at the frequency of the system's timestamps, so
        /// readings passed through unchanged still give true durations.
        /// </summary>
        public override long GetTimestamp()
        {
            long now = System.GetTimestamp();
            Volatile.Write(ref m_lastRead, now);
            return now;
        }
    }
}
