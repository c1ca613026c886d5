/*
 * Runs ServerLoop on its own thread and checks the order of work, the thread it runs on, failures,
 * the periodic step and disposal. The tests hand work to the loop, then wait for an Invoke, a
 * completion source or Dispose before they read what the loop wrote. A step interval of one hour
 * keeps the step out of the tests that are about posted work.
 */
using Drevik.Testing;

namespace Drevik.Server.Tests;

public class ServerLoopTests
{
    /// <summary>
    /// Turns a loop that hangs into a TimeoutException instead of a test run that does not end.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task Work_RunsInOrderOnTheLoopThread_AndAFailureDoesNotStopIt()
    {
        var logger = new RecordingLogger();
        var order = new List<int>();
        using var loop = new ServerLoop(TimeSpan.FromHours(1), () => { }, logger);
        int loopThread = await loop.Invoke(() => Environment.CurrentManagedThreadId).WaitAsync(s_limit);

        loop.Post(() => order.Add(1));
        loop.Post(() => throw new InvalidOperationException("bad message"));
        loop.Post(() => order.Add(2));
        // Queued behind the three posts, so once it completes they have run and the list can be
        // read from this thread.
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
    public async Task Step_RunsPeriodically()
    {
        // Without this option the rest of the test, including the loop's disposal, could run on
        // the loop thread inside SetResult.
        var twice = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int steps = 0;
        using var loop = new ServerLoop(TimeSpan.FromMilliseconds(1), () =>
        {
            // Steps may go on after the second, and a repeated SetResult would throw.
            if (++steps == 2)
            {
                twice.SetResult();
            }
        }, new RecordingLogger());

        await twice.Task.WaitAsync(s_limit);
    }

    [Fact]
    public void Dispose_RunsWhatWasPostedThenStops_AndLaterWorkIsDropped()
    {
        // Has no lock: the final read relies on Dispose returning after the loop has finished its
        // queue.
        int ran = 0;
        var loop = new ServerLoop(TimeSpan.FromHours(1), () => { }, new RecordingLogger());
        for (int i = 0; i < 100; i++)
        {
            loop.Post(() => ran++);
        }

        loop.Dispose();
        loop.Post(() => ran++);

        Assert.Equal(100, ran);
    }
}
