/*
 * Pins down how MessageListeners registers, calls and removes typed listeners, mainly when the set
 * changes in the middle of a dispatch. Tests register methods of Owner objects, push a message
 * through ProcessIncoming and compare the shared m_calls list, whose order is the order of the
 * calls. Removal goes by the object a delegate is bound to, which is why Owner has several methods
 * for one message type. Log lines land in m_logger, where the failure tests look for them.
 */
using Drevik.Net.Client;
using Drevik.Testing;

namespace Drevik.Net.Tests.Client;

public class MessageListenersTests
{
    private readonly RecordingLogger m_logger = new();
    private readonly MessageListeners m_listeners;
    private readonly List<string> m_calls = [];

    public MessageListenersTests() => m_listeners = new MessageListeners(m_logger);

    [Fact]
    public void Dispatch_CallsListenersInOrderAdded()
    {
        var a = new Owner("A", m_calls);
        var b = new Owner("B", m_calls);
        m_listeners.Listen<Ping>(b.First);
        m_listeners.Listen<Ping>(a.First);

        Dispatch(new Ping());

        Assert.Equal(["B1", "A1"], m_calls);
        m_logger.AssertNoProblems();
    }

    [Fact]
    public void SameListenerTwice_IsCalledTwice()
    {
        var a = new Owner("A", m_calls);
        m_listeners.Listen<Ping>(a.First);
        m_listeners.Listen<Ping>(a.First);

        Dispatch(new Ping());

        Assert.Equal(["A1", "A1"], m_calls);
    }

    /// <summary>
    /// The delegate passed to RemoveListener only names the owner and the type: passing a.Second
    /// also removes a.First and a.Third. The Pong listener of the same owner stays, and so does B's
    /// Ping listener.
    /// </summary>
    [Fact]
    public void RemoveListener_RemovesEveryListenerOfThatOwnerForThatType()
    {
        var a = new Owner("A", m_calls);
        var b = new Owner("B", m_calls);
        m_listeners.Listen<Ping>(a.First);
        m_listeners.Listen<Ping>(a.Second);
        m_listeners.Listen<Ping>(a.Third);
        m_listeners.Listen<Ping>(b.First);
        m_listeners.Listen<Pong>(a.OnPong);

        m_listeners.RemoveListener<Ping>(a.Second);
        Dispatch(new Ping());
        Dispatch(new Pong());

        Assert.Equal(["B1", "Apong"], m_calls);
    }

    /// <summary>
    /// Removal waits until the running dispatch ends, so A2 is still called after A has removed
    /// itself. The second dispatch finds only B's listener, which gives the final B1.
    /// </summary>
    [Fact]
    public void RemoveListeners_DuringDispatch_LetsThisDispatchFinishAndTakesEffectBeforeTheNext()
    {
        var a = new Owner("A", m_calls, m_listeners);
        var b = new Owner("B", m_calls);
        m_listeners.Listen<Ping>(a.RemoveMine);
        m_listeners.Listen<Ping>(b.First);
        m_listeners.Listen<Ping>(a.Second);

        Dispatch(new Ping());
        Dispatch(new Ping());

        Assert.Equal(["A-remove", "B1", "A2", "B1"], m_calls);
    }

    [Fact]
    public void RemoveListenerOfTheTypeBeingDispatched_IsDeferred()
    {
        var b = new Owner("B", m_calls);
        // The lambda is bound to its closure and not to b, so it survives the removal and runs
        // again in the second dispatch, where b has nothing left to remove.
        m_listeners.Listen<Ping>(_ => m_listeners.RemoveListener<Ping>(b.First));
        m_listeners.Listen<Ping>(b.First);
        m_listeners.Listen<Ping>(b.Second);

        Dispatch(new Ping());
        Dispatch(new Ping());

        Assert.Equal(["B1", "B2"], m_calls);
    }

    [Fact]
    public void RemoveListenerOfAnotherType_DuringDispatch_HappensAtOnce()
    {
        var b = new Owner("B", m_calls);
        m_listeners.Listen<Pong>(b.OnPong);
        // The inner dispatch of Pong runs while Ping is still being dispatched. An empty call list
        // shows that the removal was done before it, since only the type being dispatched is
        // deferred.
        m_listeners.Listen<Ping>(_ =>
        {
            m_listeners.RemoveListener<Pong>(b.OnPong);
            Dispatch(new Pong());
        });

        Dispatch(new Ping());

        Assert.Empty(m_calls);
    }

    [Fact]
    public void ListenerAddedDuringDispatch_IsCalledInTheSameDispatch()
    {
        var a = new Owner("A", m_calls);
        // The new listener is appended behind the running one, and the same pass still reaches it.
        // A pass over a snapshot taken at the start would leave m_calls empty.
        m_listeners.Listen<Ping>(_ => m_listeners.Listen<Ping>(a.First));

        Dispatch(new Ping());

        Assert.Equal(["A1"], m_calls);
    }

    [Fact]
    public void RemoveListener_ForATypeNobodyListenedTo_LogsAndChangesNothing()
    {
        var a = new Owner("A", m_calls);
        m_listeners.Listen<Ping>(a.First);

        m_listeners.RemoveListener<Pong>(a.OnPong);
        Dispatch(new Ping());

        RecordingLogger.LogLine line = Assert.Single(m_logger.Problems);
        Assert.Equal(RecordingLogger.Level.Error, line.Severity);
        Assert.Equal(
            $"Tried to remove listeners for type {typeof(Pong)} but there are no listeners for it", line.Message);
        Assert.Equal(["A1"], m_calls);
    }

    /// <summary>
    /// A failure must stop neither the listeners behind it nor the removal requested in the same
    /// dispatch: A1 appears once, from the first round, while the throwing listener is logged in
    /// both.
    /// </summary>
    [Fact]
    public void ThrowingListener_IsLoggedAndTheOthersStillRun()
    {
        var a = new Owner("A", m_calls);
        m_listeners.Listen<Ping>(_ => throw new InvalidOperationException("boom"));
        m_listeners.Listen<Ping>(a.First);
        m_listeners.Listen<Ping>(_ => m_listeners.RemoveListeners(a));

        Dispatch(new Ping());
        Dispatch(new Ping());

        Assert.Equal(["A1"], m_calls);
        Assert.Equal(2, m_logger.Problems.Count(line => line.Message.StartsWith("A listener of Ping failed: InvalidOperationException: boom")));
    }

    /// <summary>A listener failing on every message of a flood: a few lines a second, none with a stack.</summary>
    [Fact]
    public void ListenerFailingOnAFlood_IsLoggedAtABoundedRate_WithoutStacks()
    {
        var clock = new ManualClock();
        var listeners = new MessageListeners(m_logger, clock);
        listeners.Listen<Ping>(_ => throw new InvalidOperationException("boom"));

        // The manual clock stands still here, so the 10,000 failures fall into one instant and
        // share one allowance of log lines.
        for (int i = 0; i < 10_000; i++)
            listeners.ProcessIncoming(typeof(Ping), new Ping(), null);
        // The held-back lines are reported once time has moved on and another failure arrives. The
        // count of 9980 means that 20 of the 10,000 were written.
        clock.Advance(NanoTime.Seconds(1.1));
        listeners.ProcessIncoming(typeof(Ping), new Ping(), null);

        Assert.InRange(m_logger.Problems.Count(), 2, 25);
        // The exception's type and text go into the message itself. No exception object is
        // attached, as that would bring a stack trace with each line.
        Assert.All(m_logger.Lines, line => Assert.Null(line.Exception));
        Assert.Contains(m_logger.Lines, line => line.Message.StartsWith("9980 more lines"));
    }

    [Fact]
    public void Hook_SeesEveryDispatchedMessageBeforeTheListeners()
    {
        var a = new Owner("A", m_calls);
        m_listeners.Listen<Ping>(a.First);
        var ping = new Ping();

        m_listeners.ProcessIncoming(typeof(Ping), ping, (type, message) => m_calls.Add($"hook {type.Name} {ReferenceEquals(message, ping)}"));
        // Pong has no listener, yet the hook still sees it, so the hook doesn't depend on anyone
        // listening.
        m_listeners.ProcessIncoming(typeof(Pong), new Pong(), (type, _) => m_calls.Add($"hook {type.Name}"));

        Assert.Equal(["hook Ping True", "A1", "hook Pong"], m_calls);
    }

    /// <summary>
    /// Dispatches under the static type T, which must be the type the listeners were registered
    /// for, and without a hook.
    /// </summary>
    private void Dispatch<T>(T message)
        where T : notnull => m_listeners.ProcessIncoming(typeof(T), message, null);

    private sealed record Ping;

    private sealed record Pong;

    /// <summary>
    /// A listener owner that writes its name and a mark to the shared list, so "A2" means that
    /// Second ran on A. The listeners argument is needed only by RemoveMine, which fails with a
    /// null reference without it.
    /// </summary>
    private sealed class Owner(string name, List<string> calls, MessageListeners? listeners = null)
    {
        public void First(Ping message) => Record("1");

        public void Second(Ping message) => Record("2");

        public void Third(Ping message) => Record("3");

        public void OnPong(Pong message) => Record("pong");

        public void RemoveMine(Ping message)
        {
            Record("-remove");
            listeners!.RemoveListeners(this);
        }

        private void Record(string what) => calls.Add(name + what);
    }
}
