using System.Net;
using Drevik.Net;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Progression;
using Drevik.Server.Accounts;

namespace Drevik.Server.Sessions;

/// <summary>
/// The server's half of every session: login and account creation, time-sync answers, quitting, time-outs,
/// the end of the session and the operator's instructions. Nothing a peer sends but its login is acted on
/// before that login succeeds.
/// </summary>
/// <remarks>
/// Single-threaded: the server's loop feeds it the endpoint's events and the operator's commands one at a
/// time, so it holds no lock and never calls the endpoint while the endpoint holds one. The one exception is
/// <see cref="Send{T}(PeerSession, T, Channel.Type)"/>, which the instance loops call.
/// </remarks>
public sealed partial class SessionHost(
    ServerSettings settings, AccountStore accounts, IPeerLink link, IClock clock, ILogger logger,
    SignatureCheck? signatureCheck = null)
{
    private readonly ServerSettings m_settings = settings;
    private readonly AccountStore m_accounts = accounts;
    private readonly IPeerLink m_link = link;
    private readonly IClock m_clock = clock;
    private readonly ILogger m_logger = logger;
    private readonly SignatureCheck m_signatureCheck = signatureCheck ?? ((verify, onLoop) => onLoop(verify()));
    private readonly Dictionary<uint, PeerSession> m_peers = [];
    private readonly AccountQuota m_accountQuota = new(settings.AccountsPerAddressPerHour, clock);

    // What peers provoke is logged at a bounded rate, so a hostile one cannot flood the log.
    private readonly LogLimiter m_peerLines = new(logger, clock);

    /// <summary>A logged-in peer sent <c>Hello</c> and waits to be placed into an instance.</summary>
    public event Action<PeerSession>? OnHello;

    /// <summary>A logged-in peer sent a message the session layer does not handle itself.</summary>
    public event Action<PeerSession, Type, object>? OnGameMessage;

    /// <summary>
    /// Takes the logged-in peers' account requests (equipping, names, development grants) before the instances
    /// see them; true for a message it took.
    /// </summary>
    public Func<PeerSession, object, bool>? AccountRequests { get; set; }

    /// <summary>A peer left: it quit, timed out, was kicked or the server closed.</summary>
    public event Action<PeerSession, EndSession.ReasonCode>? OnPeerLeft;

    public IReadOnlyCollection<PeerSession> Peers => m_peers.Values;

    public int LoggedInCount => m_peers.Values.Count(peer => peer.LoggedIn);

    /// <summary>Accounts in the database.</summary>
    public int AccountCount => m_accounts.Count();

    public bool ShuttingDown { get; private set; }

    /// <summary>A peer finished its handshake from <paramref name="address"/>.</summary>
    public void OnPeerConnected(uint connectionID, IPAddress address) =>
        m_peers[connectionID] = new PeerSession(connectionID, address);

    /// <summary>
    /// The endpoint let a peer go: it was silent for too long, or its socket failed. A silent peer is still
    /// told, in case only its side of the link is broken.
    /// </summary>
    public void OnPeerLost(uint connectionID, EndSession.ReasonCode reason)
    {
        if (!m_peers.TryGetValue(connectionID, out PeerSession? peer))
        {
            return;
        }

        // Anyone can make connections that are lost before they log in: only players' losses are all logged.
        if (peer.LoggedIn)
        {
            m_logger.Log($"Connection {connectionID} lost: {reason}");
        }
        else
        {
            TellAboutPeer($"Connection {connectionID} lost before login: {reason}");
        }

        if (reason == EndSession.ReasonCode.Timeout)
        {
            End(peer, reason);
        }
        else
        {
            Leave(peer, reason);
        }
    }

    /// <summary>One decoded message from a peer; <paramref name="receivedAt"/> is when its datagram arrived.</summary>
    public void OnMessage(uint connectionID, Type type, object message, NanoTime receivedAt)
    {
        if (!m_peers.TryGetValue(connectionID, out PeerSession? peer))
        {
            return;
        }

        switch (message)
        {
            case KeepAlive:
                break;
            case LoginAccount login:
                Login(peer, login);
                break;
            case CreateAccount create:
                CreateAccount(peer, create);
                break;
            case Quit when peer.LoggedIn:
                m_logger.Log($"Connection {connectionID} quit");
                Leave(peer, EndSession.ReasonCode.Quit);
                break;
            case TimeSyncRequest request when peer.LoggedIn:
                m_link.Send(
                    connectionID,
                    new TimeSyncResponse { SentAt = request.Timestamp, ReceiptAt = receivedAt.Ticks },
                    Channel.Type.Unreliable);
                break;
            case RequestLeaderboard or DebugGiveLeaderboardPoints when peer.LoggedIn && Leaderboards is not null:
                LeaderboardMessage(peer, message, receivedAt);
                break;
            case Hello when peer.LoggedIn:
                OnHello?.Invoke(peer);
                break;
            case var _ when peer.LoggedIn:
                if (AccountRequests?.Invoke(peer, message) != true)
                {
                    OnGameMessage?.Invoke(peer, type, message);
                }

                break;
            default:
                WarnAboutPeer($"Dropped {type.Name} from connection {connectionID}: not logged in");
                break;
        }
    }

    /// <summary>The connection <paramref name="userID"/> is logged in on, if any.</summary>
    public PeerSession? FindPlayer(int userID) => m_peers.Values.FirstOrDefault(peer => peer.LoggedIn && peer.UserID == userID);

    /// <summary>
    /// Sends to one peer; what the instances use to talk to their players, from their own threads: only the link's
    /// table of peers is touched, and nothing goes out once the session has ended.
    /// </summary>
    public void Send<T>(PeerSession peer, T message, Channel.Type channel)
        where T : notnull
    {
        if (!peer.HasLeft)
        {
            m_link.Send(peer.ConnectionID, message, channel);
        }
    }

    private void WarnAboutPeer(string line)
    {
        if (m_peerLines.Allow())
        {
            m_logger.LogWarning(line);
        }
    }

    private void TellAboutPeer(string line)
    {
        if (m_peerLines.Allow())
        {
            m_logger.Log(line);
        }
    }

    /// <summary>Tells the peer why its session ends, then forgets it.</summary>
    private void End(PeerSession peer, EndSession.ReasonCode reason)
    {
        m_link.Send(peer.ConnectionID, new EndSession { Reason = reason }, Channel.Type.Reliable);
        Leave(peer, reason);
    }

    private void Leave(PeerSession peer, EndSession.ReasonCode reason)
    {
        peer.HasLeft = true;
        m_peers.Remove(peer.ConnectionID);
        m_link.Close(peer.ConnectionID);
        OnPeerLeft?.Invoke(peer, reason);
    }
}
