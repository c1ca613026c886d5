/*
 * Tests ClientStateMachine without any network by recording what it calls, and in which order.
 * Machine builds one whose stop and login callbacks and events all append to m_events, and each
 * test compares the joined list.
 */
using Drevik.Net.InternalProtocol;

namespace Drevik.Net.Tests.Connection;

public sealed class ClientStateMachineTests
{
    private readonly List<string> m_events = [];

    [Theory]
    [InlineData(false, ClientState.Connected, "connected")]
    [InlineData(true, ClientState.Login, "login")]
    public void HandshakeDone_ConnectsAtOnceOrStartsTheOwnersLogin(bool logsIn, ClientState state, string events)
    {
        ClientStateMachine machine = Machine(logsIn);
        machine.Current = ClientState.HandshakeDone;

        machine.HandshakeDone();

        Assert.Equal(state, machine.Current);
        Assert.Equal(events, string.Join(", ", m_events));
    }

    [Fact]
    public void End_StopsTheOwnerBeforeTheEventAndEndsASessionOnce()
    {
        ClientStateMachine machine = Machine(logsIn: true);
        machine.Current = ClientState.Login;

        machine.End(EndSession.ReasonCode.Timeout);
        // This second End must add nothing, as the state is already Disconnected. Setting the
        // state to Handshake begins another session, which the third End may report again.
        machine.End(EndSession.ReasonCode.Disconnected);
        machine.Current = ClientState.Handshake;
        machine.End(EndSession.ReasonCode.Kicked);

        Assert.Equal("stop, ended Timeout in Disconnected, stop, ended Kicked in Disconnected", string.Join(", ", m_events));
    }

    private ClientStateMachine Machine(bool logsIn)
    {
        ClientStateMachine? machine = null;
        // The stop callback captures the variable, not its value, so it sees the machine assigned
        // here by the time it runs. It sets Disconnected itself, which is why "ended ... in
        // Disconnected" proves that stop came before the event.
        machine = new ClientStateMachine(
            () =>
            {
                m_events.Add("stop");
                machine!.Current = ClientState.Disconnected;
            },
            logsIn ? () => m_events.Add("login") : null);
        machine.OnConnected += () => m_events.Add("connected");
        machine.OnDisconnected += reason => m_events.Add($"ended {reason} in {machine.Current}");
        return machine;
    }
}
