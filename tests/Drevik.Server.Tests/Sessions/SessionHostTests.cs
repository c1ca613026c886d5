/*
 * Drives SessionHost directly: tests report connections, messages and losses to it, and read its
 * answers from the recording link, its log from the recording logger and its departures from a
 * list. Time moves when a test advances the manual clock. Most tests go through NewAccount, which
 * connects a peer and creates an account, and then Login, which signs in with the keys kept in
 * Player. Tests that need other settings replace the host through NewHost; accounts outlive that
 * because they are in the database, but connections do not.
 */
using System.Net;
using Drevik.Net;
using Drevik.Net.Crypto;
using Drevik.Net.InternalProtocol;
using Drevik.Data.Rows;
using Drevik.Protocol.Progression;
using Drevik.Server.Accounts;
using Drevik.Server.Progression.Leaderboards;
using Drevik.Server.Sessions;
using Drevik.Server.Store;
using Drevik.Testing;

namespace Drevik.Server.Tests.Sessions;

public sealed class SessionHostTests : IDisposable
{
    /// <summary>
    /// A login must carry this key; the refusal cases send another one.
    /// </summary>
    private const string BuildKey = "build-7";

    private readonly TempFolder m_folder = new();
    private readonly ServerDatabase m_database;
    private readonly RecordingLink m_link = new();
    private readonly ManualClock m_clock = new();
    private readonly RecordingLogger m_logger = new();
    /// <summary>
    /// Filled by the handler NewHost attaches, so it keeps collecting when a test swaps the host.
    /// </summary>
    private readonly List<(uint, EndSession.ReasonCode)> m_left = [];
    /// <summary>
    /// The helpers work on whichever host is current, so a test must replace it before connecting
    /// the peers it means to use.
    /// </summary>
    private SessionHost m_host;

    public SessionHostTests()
    {
        m_database = ServerDatabase.Open(m_folder.File("server.db"));
        // The limit of 2 is what the test for a full server relies on.
        m_host = NewHost(new ServerSettings { BuildKey = BuildKey, MaxClients = 2 });
    }

    public void Dispose()
    {
        m_database.Dispose();
        m_folder.Dispose();
    }

    [Fact]
    public void CreateAccountThenLogin_Succeeds_WithAStableUserID()
    {
        Player player = NewAccount(1);

        LoginResponse response = Login(1, player);

        Assert.Equal(LoginResponse.StatusCode.Success, response.Status);
        Assert.NotEqual(0, response.UserID);
        // The clock has not moved since the message came in, so the two times must agree exactly.
        Assert.Equal(m_clock.Now.Ticks, response.Timestamp);
        Assert.True(Peer(1).LoggedIn);
        Assert.Equal([1u], m_link.Admitted);
        Assert.All(m_link.Sent, sent => Assert.Equal(Channel.Type.Reliable, sent.Channel));

        m_host.OnMessage(1, typeof(Quit), new Quit(), m_clock.Now);
        // Logging in over another connection shows that the user ID belongs to the account, not to
        // the connection.
        m_host.OnPeerConnected(2, IPAddress.Loopback);
        Assert.Equal(response.UserID, Login(2, player).UserID);
    }

    /// <summary>
    /// Cases are named by text because the bad messages are built from an account that exists only
    /// once the test runs.
    /// </summary>
    public static TheoryData<string, LoginResponse.StatusCode> Refusals => new()
    {
        { "unknown account", LoginResponse.StatusCode.NoSuchAccount },
        { "empty id", LoginResponse.StatusCode.NoSuchAccount },
        { "oversized id", LoginResponse.StatusCode.NoSuchAccount },
        { "other key", LoginResponse.StatusCode.AccessDenied },
        { "signature of another id", LoginResponse.StatusCode.AccessDenied },
        { "short signature", LoginResponse.StatusCode.AccessDenied },
        { "wrong build key", LoginResponse.StatusCode.UpdateRequired },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void BadLogin_IsRefusedWithItsStatus_AndTheNextMessageIsStillDropped(
        string what, LoginResponse.StatusCode expected)
    {
        Player player = NewAccount(1);
        var other = new ECDHE_ECDSA();
        other.GenerateKeys();
        LoginAccount login = player.Login();
        // Every case spoils one field of a login that would otherwise succeed, so the status can
        // be traced to that field. The reversed ID keeps its length but belongs to no account; the
        // other key's signature is well formed but does not match the account.
        login = what switch
        {
            "unknown account" => login with { ID = [.. login.ID.Reverse()] },
            "empty id" => login with { ID = [] },
            "oversized id" => login with { ID = new byte[65] },
            "other key" => login with { Signature = other.GenerateECDSASignature(login.ID) },
            "signature of another id" => login with { Signature = player.Keys.GenerateECDSASignature([1, 2, 3]) },
            "short signature" => login with { Signature = login.Signature[..63] },
            "wrong build key" => login with { BuildKey = "build-6" },
            _ => throw new ArgumentOutOfRangeException(nameof(what)),
        };

        m_host.OnMessage(1, typeof(LoginAccount), login, m_clock.Now);
        // A logged-in peer would get an answer to this, so the silence below shows that the
        // refusal left the peer outside.
        m_host.OnMessage(1, typeof(TimeSyncRequest), new TimeSyncRequest { Timestamp = 5 }, m_clock.Now);

        Assert.Equal(expected, m_link.Last<LoginResponse>(1).Status);
        Assert.Empty(m_link.To(1).OfType<TimeSyncResponse>());
        // Peer finds the session by its ID, so this also shows that a bad login does not end the
        // connection.
        Assert.False(Peer(1).LoggedIn);
        Assert.Empty(m_link.Admitted);
    }

    [Fact]
    public void SignatureCheckedElsewhere_SecondLoginMeanwhileIsRequestInProgress_ThenTheFirstSucceeds()
    {
        Player player = NewAccount(1);
        var pending = new Queue<(Func<bool> Verify, Action<bool> OnLoop)>();
        // This check stores its two callbacks instead of running them, so the test decides when
        // the signature is verified and when the result reaches the host. The new host knows no
        // connections, hence the connect that follows.
        m_host = NewHost(new ServerSettings { BuildKey = BuildKey }, (verify, onLoop) => pending.Enqueue((verify, onLoop)));
        m_host.OnPeerConnected(1, IPAddress.Loopback);

        m_host.OnMessage(1, typeof(LoginAccount), player.Login(), m_clock.Now);
        // Arrives while the first check is still waiting. It is answered at once, and the single
        // entry in the queue shows that it started no check of its own.
        m_host.OnMessage(1, typeof(LoginAccount), player.Login(), m_clock.Now);
        Assert.Equal(LoginResponse.StatusCode.RequestInProgress, m_link.Last<LoginResponse>(1).Status);
        Assert.False(Peer(1).LoggedIn);

        (Func<bool> verify, Action<bool> onLoop) = Assert.Single(pending);
        onLoop(verify());

        Assert.Equal(LoginResponse.StatusCode.Success, m_link.Last<LoginResponse>(1).Status);
        Assert.True(Peer(1).LoggedIn);
    }

    [Fact]
    public void PeerGoneBeforeItsSignatureWasChecked_IsNotAnswered()
    {
        Player player = NewAccount(1);
        var pending = new Queue<(Func<bool> Verify, Action<bool> OnLoop)>();
        m_host = NewHost(new ServerSettings { BuildKey = BuildKey }, (verify, onLoop) => pending.Enqueue((verify, onLoop)));
        m_host.OnPeerConnected(1, IPAddress.Loopback);
        m_host.OnMessage(1, typeof(LoginAccount), player.Login(), m_clock.Now);
        // The peer leaves and a newcomer gets the same connection ID before the check ends, so the
        // host cannot match the result to a session by ID alone.
        m_host.OnPeerLost(1, EndSession.ReasonCode.Disconnected);
        m_host.OnPeerConnected(1, IPAddress.Loopback);
        int sent = m_link.Sent.Count;

        (Func<bool> verify, Action<bool> onLoop) = pending.Dequeue();
        onLoop(verify());

        // The signature was valid, yet neither the departed peer nor the newcomer under its ID
        // hears of it.
        Assert.Equal(sent, m_link.Sent.Count);
        Assert.False(Peer(1).LoggedIn);
    }

    [Fact]
    public void ShutdownWhileTheSignatureIsChecked_EndsThatSessionWithoutALoginAnswer()
    {
        Player player = NewAccount(1);
        var pending = new Queue<(Func<bool> Verify, Action<bool> OnLoop)>();
        m_host = NewHost(new ServerSettings { BuildKey = BuildKey }, (verify, onLoop) => pending.Enqueue((verify, onLoop)));
        m_host.OnPeerConnected(1, IPAddress.Loopback);
        m_host.OnMessage(1, typeof(LoginAccount), player.Login(), m_clock.Now);
        // Falls between the login and the end of its check, so the result arrives for a session
        // that is already over.
        m_host.BeginShutdown();
        // A peer arriving during shutdown is told why it cannot log in, although no check of its
        // own was run.
        m_host.OnPeerConnected(2, IPAddress.Loopback);
        m_host.OnMessage(2, typeof(LoginAccount), player.Login(), m_clock.Now);

        (Func<bool> verify, Action<bool> onLoop) = pending.Dequeue();
        onLoop(verify());

        Assert.Empty(m_link.To(1).OfType<LoginResponse>());
        Assert.Equal(EndSession.ReasonCode.Closing, m_link.Last<EndSession>(1).Reason);
        Assert.Equal(LoginResponse.StatusCode.ServerShuttingDown, m_link.Last<LoginResponse>(2).Status);
        // The check passed, but a shutdown in the meantime outweighs it.
        Assert.Equal(0, m_host.LoggedInCount);
    }

    [Fact]
    public void BeforeLogin_GameMessagesAreDroppedAndLogged()
    {
        var seen = new List<Type>();
        m_host.OnGameMessage += (_, type, _) => seen.Add(type);
        m_host.OnHello += _ => seen.Add(typeof(Hello));
        m_host.OnPeerConnected(1, IPAddress.Loopback);

        m_host.OnMessage(1, typeof(Hello), new Hello(), m_clock.Now);
        m_host.OnMessage(1, typeof(DebugTimeOffset), new DebugTimeOffset(), m_clock.Now);
        m_host.OnMessage(1, typeof(Quit), new Quit(), m_clock.Now);
        // Dropped like the others but without a log line: four messages go in and three lines come
        // out.
        m_host.OnMessage(1, typeof(KeepAlive), new KeepAlive(), m_clock.Now);

        Assert.Empty(seen);
        Assert.Empty(m_link.Sent);
        Assert.Equal(
            ["Dropped Hello from connection 1: not logged in",
             "Dropped DebugTimeOffset from connection 1: not logged in",
             "Dropped Quit from connection 1: not logged in"],
            m_logger.Problems.Select(line => line.Message));

        Login(1, NewAccount(1));
        m_host.OnMessage(1, typeof(Hello), new Hello(), m_clock.Now);
        m_host.OnMessage(1, typeof(DebugTimeOffset), new DebugTimeOffset(), m_clock.Now);
        // The same two messages that were dropped before now reach the handlers, so the login made
        // the difference.
        Assert.Equal([typeof(Hello), typeof(DebugTimeOffset)], seen);
    }

    /// <summary>
    /// The texts select a branch in Provoke, which treats an unknown one as a lost connection.
    /// </summary>
    public static TheoryData<string> FloodsBeforeLogin => ["Hello", "refused login", "connection lost"];

    [Theory]
    [MemberData(nameof(FloodsBeforeLogin))]
    public void AFloodBeforeLogin_IsLoggedAtABoundedRate(string kind)
    {
        m_host.OnPeerConnected(1, IPAddress.Loopback);

        for (int i = 0; i < 1000; i++)
        {
            Provoke(kind, i);
        }

        // The clock stands still during the loop, so the 1000 events fall into one moment: 20
        // lines are written and 1000 - 20 = 980 held back. The next event after a second brings
        // the line that reports that number.
        Assert.Equal(20, m_logger.Lines.Count);
        m_clock.AdvanceSeconds(1);
        Provoke(kind, 1000);
        Assert.Contains(m_logger.Lines, line => line.Message.StartsWith("980 more lines", StringComparison.Ordinal));
    }

    /// <summary>
    /// One call must cause exactly one log line, or the count of 980 would not come out.
    /// </summary>
    private void Provoke(string kind, int i)
    {
        switch (kind)
        {
            case "Hello":
                m_host.OnMessage(1, typeof(Hello), new Hello(), m_clock.Now);
                break;
            case "refused login":
                m_host.OnMessage(1, typeof(LoginAccount), new LoginAccount { BuildKey = "stale" }, m_clock.Now);
                break;
            default:
                // Adding 2 keeps clear of connection 1, which the test has already opened, and
                // gives each round its own ID.
                m_host.OnPeerConnected((uint)i + 2, IPAddress.Loopback);
                m_host.OnPeerLost((uint)i + 2, EndSession.ReasonCode.Timeout);
                break;
        }
    }

    [Fact]
    public void MessagesFromAnUnknownConnection_AreIgnored()
    {
        m_host.OnMessage(9, typeof(LoginAccount), new LoginAccount(), m_clock.Now);

        Assert.Empty(m_link.Sent);
        Assert.Empty(m_host.Peers);
    }

    [Fact]
    public void TimeSync_EchoesTheTimestampWithTheReceiptTime_OnTheUnreliableChannel()
    {
        Login(1, NewAccount(1));
        // Noted before the clock moves on, so an answer stamped with the time of handling would be
        // a quarter of a second late and fail.
        NanoTime arrived = m_clock.Now;
        m_clock.AdvanceSeconds(0.25);

        m_host.OnMessage(1, typeof(TimeSyncRequest), new TimeSyncRequest { Timestamp = 123_456 }, arrived);

        (uint peer, object message, Channel.Type channel) = m_link.Sent[^1];
        Assert.Equal(1u, peer);
        Assert.Equal(new TimeSyncResponse { SentAt = 123_456, ReceiptAt = arrived.Ticks }, message);
        Assert.Equal(Channel.Type.Unreliable, channel);
    }

    [Fact]
    public void SecondAccountOnOneConnection_IsRefused()
    {
        NewAccount(1);
        // The key is new and valid, so the refusal can come only from the account already made on
        // this connection.
        m_host.OnMessage(1, typeof(CreateAccount), new CreateAccount { PublicKey = NewKeys().GetPublicKey() }, m_clock.Now);

        Assert.Single(m_link.To(1).OfType<AccountCreated>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(66)]
    public void CreateAccount_WithSomethingThatIsNoKey_IsRefusedAndTheConnectionClosed(int length)
    {
        m_host.OnPeerConnected(1, IPAddress.Loopback);
        byte[] key = new byte[length];
        // A key of length 0 has no first byte to set.
        if (length > 0)
        {
            key[0] = 4;
        }

        m_host.OnMessage(1, typeof(CreateAccount), new CreateAccount { PublicKey = key }, m_clock.Now);

        Assert.Equal(LoginResponse.StatusCode.AccessDenied, m_link.Last<LoginResponse>(1).Status);
        Assert.Empty(m_link.To(1).OfType<AccountCreated>());
        // Unlike a failed login, a bad key costs the peer its connection.
        Assert.Equal([1u], m_link.Closed);
        Assert.Empty(m_host.Peers);
    }

    [Fact]
    public void KeyChecks_RunThroughTheCheck_OneAttemptPerConnection_AndAtMostAFewAtOnce()
    {
        var pending = new Queue<(Func<bool> Verify, Action<bool> OnLoop)>();
        m_host = NewHost(new ServerSettings { BuildKey = BuildKey }, (verify, onLoop) => pending.Enqueue((verify, onLoop)));
        // One request more than the limit is sent, so exactly the last must be turned away.
        int limit = SessionHost.MaxKeyChecksInFlight;
        for (uint id = 1; id <= limit + 1; id++)
        {
            m_host.OnPeerConnected(id, new IPAddress([10, 0, (byte)(id >> 8), (byte)id]));
            m_host.OnMessage(id, typeof(CreateAccount), new CreateAccount { PublicKey = NewKeys().GetPublicKey() }, m_clock.Now);
        }

        // A repeat while the first check runs is no second attempt.
        m_host.OnMessage(1, typeof(CreateAccount), new CreateAccount { PublicKey = NewKeys().GetPublicKey() }, m_clock.Now);

        // Neither the request over the limit nor the repeated one has queued a check.
        Assert.Equal(limit, pending.Count);
        uint last = (uint)limit + 1;
        Assert.Equal(LoginResponse.StatusCode.ServerFull, m_link.Last<LoginResponse>(last).Status);
        Assert.Equal([last], m_link.Closed);
        // Those whose checks are still waiting have heard nothing yet, not even the peer that
        // repeated its request.
        Assert.DoesNotContain(m_link.Sent, sent => sent.Peer <= limit);

        (Func<bool> verify, Action<bool> onLoop) = pending.Dequeue();
        // Ending one check frees one place, which connection 500 then takes: limit - 1 + 1 is the
        // limit again.
        onLoop(verify());
        Assert.Single(m_link.To(1).OfType<AccountCreated>());
        m_host.OnPeerConnected(500, IPAddress.Parse("10.0.1.1"));
        m_host.OnMessage(500, typeof(CreateAccount), new CreateAccount { PublicKey = NewKeys().GetPublicKey() }, m_clock.Now);
        Assert.Equal(limit, pending.Count);
        // Being queued shows as silence; a refusal would have sent an answer.
        Assert.Empty(m_link.To(500));
    }

    [Fact]
    public void AccountsPerAddress_AreLimited_RefusalsIncluded_AndGrowBackWithTime()
    {
        m_host = NewHost(new ServerSettings { BuildKey = BuildKey, AccountsPerAddressPerHour = 2 });
        var crowded = IPAddress.Parse("10.0.0.1");
        m_host.OnPeerConnected(1, crowded);
        // Not a valid key, but the attempt still uses up one of the two for this address.
        // Connection 2 takes the other, so connection 3 is refused, while connection 4 comes from
        // another address and is served.
        m_host.OnMessage(1, typeof(CreateAccount), new CreateAccount { PublicKey = [4, 1] }, m_clock.Now);
        m_host.OnPeerConnected(2, crowded);
        m_host.OnMessage(2, typeof(CreateAccount), new CreateAccount { PublicKey = NewKeys().GetPublicKey() }, m_clock.Now);
        m_host.OnPeerConnected(3, crowded);
        m_host.OnMessage(3, typeof(CreateAccount), new CreateAccount { PublicKey = NewKeys().GetPublicKey() }, m_clock.Now);
        m_host.OnPeerConnected(4, IPAddress.Parse("10.0.0.2"));
        m_host.OnMessage(4, typeof(CreateAccount), new CreateAccount { PublicKey = NewKeys().GetPublicKey() }, m_clock.Now);

        Assert.Single(m_link.To(2).OfType<AccountCreated>());
        Assert.Equal(LoginResponse.StatusCode.LoginRestricted, m_link.Last<LoginResponse>(3).Status);
        Assert.Contains(3u, m_link.Closed);
        Assert.Single(m_link.To(4).OfType<AccountCreated>());

        // Two per hour means one grows back every 1800 seconds, just enough for connection 5.
        m_clock.AdvanceSeconds(1800);
        m_host.OnPeerConnected(5, crowded);
        m_host.OnMessage(5, typeof(CreateAccount), new CreateAccount { PublicKey = NewKeys().GetPublicKey() }, m_clock.Now);
        Assert.Single(m_link.To(5).OfType<AccountCreated>());
    }

    [Fact]
    public void LoginTwiceOnOneConnection_IsAlreadyConnected()
    {
        Player player = NewAccount(1);
        Login(1, player);

        // The peer is still connected, so the helper sends a second login on the same session.
        Assert.Equal(LoginResponse.StatusCode.AlreadyConnected, Login(1, player).Status);
    }

    [Fact]
    public void SamePlayerOnANewConnection_TakesOverAndTheOldSessionIsKicked()
    {
        Player player = NewAccount(1);
        Login(1, player);
        m_host.OnPeerConnected(2, IPAddress.Loopback);

        Assert.Equal(LoginResponse.StatusCode.Success, Login(2, player).Status);

        Assert.Equal(EndSession.ReasonCode.Kicked, m_link.Last<EndSession>(1).Reason);
        Assert.Contains(1u, m_link.Closed);
        // The later login wins, so a player whose old connection hangs can return without waiting
        // for it to time out.
        Assert.Equal([2u], m_host.Peers.Select(peer => peer.ConnectionID));
    }

    [Fact]
    public void BeyondMaxClients_IsServerFull_UntilSomeoneLeaves()
    {
        Login(1, NewAccount(1));
        Login(2, NewAccount(2));
        // Connecting and creating an account still work with two players logged in; the limit
        // counts logins.
        Player third = NewAccount(3);

        Assert.Equal(LoginResponse.StatusCode.ServerFull, Login(3, third).Status);

        m_host.OnMessage(1, typeof(Quit), new Quit(), m_clock.Now);
        // The refused peer stayed connected and can try again as soon as a place is free.
        Assert.Equal(LoginResponse.StatusCode.Success, Login(3, third).Status);
        // The refused login of connection 3 is not reported as a departure.
        Assert.Equal([(1u, EndSession.ReasonCode.Quit)], m_left);
    }

    /// <summary>An instance may still send to a player it has not yet heard leave: a newcomer under the id must not get it.</summary>
    [Fact]
    public void SendingToAnEndedSession_ReachesNobody_EvenUnderItsReusedID()
    {
        Login(1, NewAccount(1));
        // Kept past the end of the session, as an instance would that has not yet heard the player
        // leave.
        PeerSession gone = Peer(1);
        m_host.OnMessage(1, typeof(Quit), new Quit(), m_clock.Now);
        m_host.OnPeerConnected(1, IPAddress.Loopback);
        int sent = m_link.Sent.Count;

        m_host.Send(gone, new KeepAlive(), Channel.Type.Reliable);
        // The newcomer's own session does receive its message, so the count grows by one for two
        // sends.
        m_host.Send(Peer(1), new KeepAlive(), Channel.Type.Reliable);

        Assert.True(gone.HasLeft);
        Assert.Equal(sent + 1, m_link.Sent.Count);
    }

    [Fact]
    public void Shutdown_EndsEverySessionWithClosing_AndRefusesLoginsAndAccounts()
    {
        Player player = NewAccount(1);
        Login(1, player);
        m_host.OnPeerConnected(2, IPAddress.Loopback);
        m_host.OnPeerConnected(3, IPAddress.Loopback);

        m_host.BeginShutdown();

        Assert.Equal(EndSession.ReasonCode.Closing, m_link.Last<EndSession>(1).Reason);
        // Peer 2 never logged in and is told all the same.
        Assert.Equal(EndSession.ReasonCode.Closing, m_link.Last<EndSession>(2).Reason);
        Assert.Empty(m_host.Peers);
        Assert.Equal([1u, 2u, 3u], m_link.Closed.Order());

        m_host.OnPeerConnected(4, IPAddress.Loopback);
        Assert.Equal(LoginResponse.StatusCode.ServerShuttingDown, Login(4, player).Status);
        m_host.OnMessage(4, typeof(CreateAccount), new CreateAccount { PublicKey = NewKeys().GetPublicKey() }, m_clock.Now);
        // A new account is refused during shutdown too, even though the key is valid.
        Assert.Empty(m_link.To(4).OfType<AccountCreated>());
    }

    [Fact]
    public void TimedOutPeer_IsToldAndForgotten()
    {
        Login(1, NewAccount(1));

        m_host.OnPeerLost(1, EndSession.ReasonCode.Timeout);
        // Reporting the same loss twice must change nothing: one message and one departure come
        // out.
        m_host.OnPeerLost(1, EndSession.ReasonCode.Timeout);

        Assert.Equal(EndSession.ReasonCode.Timeout, Assert.Single(m_link.To(1).OfType<EndSession>()).Reason);
        Assert.Equal([(1u, EndSession.ReasonCode.Timeout)], m_left);
    }

    [Fact]
    public void PeerWhoseSocketFailed_IsForgottenWithoutAWord()
    {
        Login(1, NewAccount(1));
        int sent = m_link.Sent.Count;

        // After a timeout the peer is still sent an EndSession; with this reason nothing is sent,
        // though the departure is reported in both cases.
        m_host.OnPeerLost(1, EndSession.ReasonCode.Disconnected);

        Assert.Equal(sent, m_link.Sent.Count);
        Assert.Empty(m_host.Peers);
        Assert.Equal([(1u, EndSession.ReasonCode.Disconnected)], m_left);
    }

    [Fact]
    public void ChangeServerAndUpdateAddress_GoToLoggedInPlayersWithTheAddressOnTheWire()
    {
        Login(1, NewAccount(1));
        m_host.OnPeerConnected(2, IPAddress.Loopback);

        // The result counts the players told. Peer 2 is connected but not logged in, so it adds
        // nothing and receives nothing.
        Assert.Equal(1, m_host.ChangeServer(IPEndPoint.Parse("10.1.2.3:7001")));
        Assert.Equal(1, m_host.UpdateAddress(IPEndPoint.Parse("127.0.0.1:7002")));

        Assert.Equal(new ChangeServer { Address = 0x0302010A, Port = 7001 }, m_link.Last<ChangeServer>(1));
        Assert.Equal(new UpdateAddress { Address = 0x0100007F, Port = 7002 }, m_link.Last<UpdateAddress>(1));
        Assert.Empty(m_link.To(2));
        // An IPv6 address does not fit the 32-bit field, so it is refused instead of cut short.
        Assert.Throws<ArgumentException>(() => m_host.ChangeServer(IPEndPoint.Parse("[::1]:7001")));
    }

    [Fact]
    public void DebugTimeOffset_NeedsTheDebugSetting_AndReachesPlayersNowAndOnLogin()
    {
        // The host from the constructor runs without Debug.
        Assert.Throws<InvalidOperationException>(() => m_host.ChangeDebugTimeOffset(NanoTime.Seconds(1)));

        m_host = NewHost(new ServerSettings { BuildKey = BuildKey, Debug = true });
        Login(1, NewAccount(1));
        m_host.ChangeDebugTimeOffset(NanoTime.Seconds(90));
        // Changes add up and players are sent the sum, not the step: 90 s, then 90 - 30 = 60 s.
        // With 10,000,000 ticks to a second these are 900,000,000 and 600,000,000.
        m_host.ChangeDebugTimeOffset(NanoTime.Seconds(-30));
        Login(2, NewAccount(2));

        Assert.Equal(
            new long[] { 900_000_000, 600_000_000 },
            m_link.To(1).OfType<DebugTimeOffset>().Select(message => message.Offset));
        // Logged in after both changes, so this player gets the current sum at login.
        Assert.Equal(600_000_000, m_link.Last<DebugTimeOffset>(2).Offset);
    }

    [Fact]
    public void Kick_EndsThatPlayersSession()
    {
        LoginResponse response = Login(1, NewAccount(1));

        // No one is logged in under this ID; the result tells the caller so, and the real player
        // stays for the next line.
        Assert.False(m_host.Kick(response.UserID + 1));
        Assert.True(m_host.Kick(response.UserID));

        Assert.Equal(EndSession.ReasonCode.Kicked, m_link.Last<EndSession>(1).Reason);
        Assert.Empty(m_host.Peers);
    }

    /// <summary>A logged-in player is answered with the board, at most so many times a second; nobody before a login.</summary>
    [Fact]
    public void RequestLeaderboard_IsAnsweredAtABoundedRate()
    {
        var store = new LeaderboardStore(m_database);
        LeaderboardRow[] rows = [new() { Type = Drevik.Data.Rows.LeaderboardType.Wins, TopEntries = 10 }];
        m_host = NewHost(new ServerSettings { BuildKey = BuildKey }, leaderboards: new LeaderboardService(store, rows, false, m_logger));
        m_host.OnPeerConnected(2, IPAddress.Loopback);
        var request = new RequestLeaderboard { Type = Drevik.Protocol.Progression.LeaderboardType.Wins };
        // Asked before any login, so it must remain without an answer.
        m_host.OnMessage(2, typeof(RequestLeaderboard), request, m_clock.Now);
        int userID = Login(1, NewAccount(1)).UserID;
        store.Submit(userID, "Ann", Drevik.Protocol.Progression.LeaderboardType.Wins, null, 4);

        // The clock stands still, so the last five requests exceed the allowance and go
        // unanswered. One second later a single request is answered again, which makes the limit
        // plus one.
        for (int i = 0; i < SessionHost.LeaderboardRequestsPerSecond + 5; i++)
        {
            m_host.OnMessage(1, typeof(RequestLeaderboard), request, m_clock.Now);
        }

        m_clock.Advance(NanoTime.Seconds(1));
        m_host.OnMessage(1, typeof(RequestLeaderboard), request, m_clock.Now);

        Assert.Empty(m_link.To(2).OfType<Leaderboard>());
        Leaderboard[] answers = [.. m_link.To(1).OfType<Leaderboard>()];
        Assert.Equal(SessionHost.LeaderboardRequestsPerSecond + 1, answers.Length);
        Assert.All(answers, board => Assert.Equal(("Ann", 1), (board.TopLeaderboard.Single().Name, board.NearLeaderboard.Single().Rank)));
    }

    /// <summary>
    /// Without a signatureCheck the answer is there when OnMessage returns. NewAccount and Login
    /// depend on that, since they read it right after, so a host with a deferred check needs its
    /// messages sent by hand.
    /// </summary>
    private SessionHost NewHost(ServerSettings settings, SignatureCheck? signatureCheck = null, LeaderboardService? leaderboards = null)
    {
        var host = new SessionHost(settings, new AccountStore(m_database), m_link, m_clock, m_logger, signatureCheck)
        {
            Leaderboards = leaderboards,
        };
        // Keeps the ID and the reason rather than the session, so tests can compare the list with
        // plain values.
        host.OnPeerLeft += (peer, reason) => m_left.Add((peer.ConnectionID, reason));
        return host;
    }

    /// <summary>
    /// Throws unless exactly one session has this ID, so it also serves as a check that the peer is
    /// still known.
    /// </summary>
    private PeerSession Peer(uint connectionID) => m_host.Peers.Single(peer => peer.ConnectionID == connectionID);

    /// <summary>Connects <paramref name="connectionID"/> and makes an account on it.</summary>
    private Player NewAccount(uint connectionID)
    {
        // The accounts made here share the loopback address and count against its hourly quota
        // together.
        m_host.OnPeerConnected(connectionID, IPAddress.Loopback);
        ECDHE_ECDSA keys = NewKeys();
        m_host.OnMessage(connectionID, typeof(CreateAccount), new CreateAccount { PublicKey = keys.GetPublicKey() }, m_clock.Now);
        // If the host refused the account there is no AccountCreated to find, and the test fails
        // here rather than at a later login.
        return new Player(m_link.Last<AccountCreated>(connectionID).ID, keys);
    }

    private LoginResponse Login(uint connectionID, Player player)
    {
        // Connects just when needed: some callers have connected the peer through NewAccount,
        // others log in on a fresh ID or again after a refusal.
        if (!m_host.Peers.Any(peer => peer.ConnectionID == connectionID))
        {
            m_host.OnPeerConnected(connectionID, IPAddress.Loopback);
        }

        m_host.OnMessage(connectionID, typeof(LoginAccount), player.Login(), m_clock.Now);
        // Takes the latest answer, as a connection may have been refused before.
        return m_link.Last<LoginResponse>(connectionID);
    }

    private static ECDHE_ECDSA NewKeys()
    {
        var keys = new ECDHE_ECDSA();
        keys.GenerateKeys();
        return keys;
    }

    private sealed record Player(byte[] ID, ECDHE_ECDSA Keys)
    {
        /// <summary>
        /// The login proves ownership by signing the account's own ID with the private key whose
        /// public half was sent at creation.
        /// </summary>
        public LoginAccount Login() =>
            new() { ID = ID, Signature = Keys.GenerateECDSASignature(ID), BuildKey = BuildKey };
    }
}
