using System.Net;
using Drevik.Data;
using Drevik.Net;
using Drevik.Net.Crypto;
using Drevik.Net.InternalProtocol;
using Drevik.Net.Server;
using Drevik.Protocol;
using Drevik.Server.Accounts;
using Drevik.Server.Endpoint;
using Drevik.Server.Http;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Server.Progression;
using Drevik.Server.Progression.Leaderboards;
using Drevik.Server.Progression.Rules;
using Drevik.Server.Sessions;
using Drevik.Server.Store;

namespace Drevik.Server;

/// <summary>
/// A running server: the game endpoint on its UDP port, the HTTP port (login, content, WebSocket bridge), the
/// account database and the sessions, driven by one loop thread. The standalone program and the client's
/// embedded server both start one.
/// </summary>
public sealed class GameServer : IDisposable
{
    /// <summary>How long a connection may go without logging in: a login takes a few round trips.</summary>
    public static readonly NanoTime LoginDeadline = NanoTime.Seconds(10);

    private static readonly TimeSpan s_loopPeriod = TimeSpan.FromMilliseconds(10);
    private static readonly TimeSpan s_checkpointPeriod = TimeSpan.FromMinutes(1);
    private static readonly Lock s_gameDataLock = new();

    private readonly ILogger m_logger;
    private readonly ServerDatabase m_database;
    private readonly PostgresDatabase? m_clusterDatabase;
    private readonly ServerEndpoint m_endpoint;
    private readonly CorrectionCounts m_corrections;
    private readonly RefusedHits m_refusedHits;
    private readonly EndpointLink m_link;
    private readonly ServerLoop m_loop;
    private readonly Timer m_checkpoints;
    private readonly Task<ProgressionSilo> m_silo;
    private ServerHttpHost? m_http;
    private bool m_stopped;

    private GameServer(
        ServerSettings settings, ILogger logger, ECDHE_ECDSA key, string publicKey, ServerDatabase database, PostgresDatabase? clusterDatabase)
    {
        Settings = settings;
        m_logger = logger;
        PublicKey = publicKey;
        m_database = database;
        m_clusterDatabase = clusterDatabase;
        var leaderboards = new LeaderboardService(new LeaderboardStore(database), GameData.Leaderboards, settings.Debug, logger);

        // The silo starts first and beside everything else, its rules read from the tables there too; the first
        // grain calls wait for it.
        m_silo = Task.Run(async () =>
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            ProgressionSilo silo = await ProgressionSilo.StartAsync(
                (IStoreDatabase?)clusterDatabase ?? database, ProgressionOptions.FromTables(leaderboards) with { Debug = settings.Debug }, settings.Cluster);
            // The first Hello waits for it: how long it took tells what the silo costs a start.
            logger.Log($"Progression silo up after {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms");
            return silo;
        });
        m_endpoint = new ServerEndpoint(key, logger) { LoginDeadline = LoginDeadline };
        MessageCatalogue.Register(m_endpoint);
        m_link = new EndpointLink(m_endpoint);
        m_loop = new ServerLoop(s_loopPeriod, m_link.Update, logger);
        // In a cluster the accounts are the cluster's, so one user id is one account on every server.
        var accounts = new AccountStore((IStoreDatabase?)clusterDatabase ?? database);
        Sessions = new SessionHost(settings, accounts, m_link, m_endpoint.Clock, logger, CheckOffLoop) { Leaderboards = leaderboards };
        MatchContext matches = GameInstances.CreateContext(settings.Debug, logger, settings.QuickMatches, settings.Bots, accounts, settings.CheckMovement, settings.RatingTau);
        m_corrections = matches.Corrections;
        m_refusedHits = matches.RefusedHits;
        var bots = new BotStandings(leaderboards, matches.BotRoster);
        bots.Seed();
        matches.OnMatchFinished += bots.Record;
        Instances = new InstanceService(Sessions, GameInstances.Create(
            new InstanceOptions { Debug = settings.Debug }, matches, m_endpoint.Clock, logger),
            m_endpoint.Clock, logger, settings.InstanceLoops);
        Progression = new ProgressionService(m_silo, Sessions, m_loop.Post, m_endpoint.Clock, logger);
        Sessions.AccountRequests = Progression.Handle;
        Sessions.OnHello += peer => Progression.Hello(peer, account =>
            Instances.Hello(peer, AccountNames.Shown(peer.UserID, account.Name), AccountMessages.LoadoutEntries(account), account.Rating));
        Progression.OnChanged += Instances.AccountChanged;
        matches.OnMatchFinished += Progression.MatchFinished;
        m_link.Attach(Sessions, m_loop.Post);
        m_checkpoints = new Timer(_ => Checkpoint(), null, s_checkpointPeriod, s_checkpointPeriod);
    }

    public ServerSettings Settings { get; }

    /// <summary>The server's long-term public key as Base64: what clients are configured with.</summary>
    public string PublicKey { get; }

    /// <summary>Where the game port is bound; the real port when the settings asked for any.</summary>
    public IPEndPoint GameEndPoint => m_endpoint.LocalEndPoint!;

    /// <summary>The bound HTTP port; the real one when the settings asked for any.</summary>
    public int HttpPort => m_http!.Port;

    /// <summary>Where clients reach this server through the WebSocket bridge, from the same machine.</summary>
    public Uri LocalBridgeUri => new($"ws://127.0.0.1:{HttpPort}{BridgeEndpoints.Route}/127.0.0.1:{GameEndPoint.Port}");

    /// <summary>The session logic; touch it only through <see cref="Invoke{T}"/>.</summary>
    internal SessionHost Sessions { get; }

    /// <summary>Done once the progression silo is up; grain calls made before wait for it.</summary>
    public Task ProgressionStarted => m_silo;

    /// <summary>The account grains as the sessions reach them; touch it on the server loop only.</summary>
    internal ProgressionService Progression { get; }

    /// <summary>The lobby, queues, practice grounds and matches, on their own thread.</summary>
    public InstanceService Instances { get; }

    /// <summary>
    /// Loads the long-term key (see <see cref="ServerKey"/>), opens the database and binds the game port and
    /// the HTTP port.
    /// </summary>
    public static GameServer Start(ServerSettings settings, ILogger logger)
    {
        Directory.CreateDirectory(settings.DataPath);
        EnsureGameData();

        (ECDHE_ECDSA key, string publicKey) = ServerKey.LoadOrCreate(settings, logger);
        ServerDatabase database = ServerDatabase.Open(settings.DatabasePath);
        PostgresDatabase? clusterDatabase;
        try
        {
            clusterDatabase = settings.Cluster is { } cluster ? PostgresDatabase.Open(cluster.Postgres) : null;
        }
        catch
        {
            database.Dispose();
            throw;
        }

        if (settings.Cluster is { } joined)
        {
            logger.Log($"Cluster mode: {joined}");
        }

        var server = new GameServer(settings, logger, key, publicKey, database, clusterDatabase);
        IPAddress bind = IPAddress.Parse(settings.BindAddress);
        try
        {
            server.m_endpoint.Start(new IPEndPoint(bind, settings.GamePort));
            server.m_http = ServerHttpHost.StartAsync(
                new IPEndPoint(bind, settings.HttpPort), settings.BuildKey, settings.Http, settings.ContentPath,
                server.m_endpoint, server.GameEndPoint.Port, server.m_endpoint.Clock).GetAwaiter().GetResult();
        }
        catch
        {
            server.Dispose();
            throw;
        }

        logger.Log($"Server listening on UDP {server.GameEndPoint}, public key {publicKey}");
        logger.Log($"HTTP login, content and WebSocket bridge on port {server.HttpPort}");
        return server;
    }

    /// <summary>
    /// Loads the game data tables unless the process has them already (the client that embeds the server
    /// loads them first); once per process, however many servers start at once.
    /// </summary>
    internal static void EnsureGameData()
    {
        lock (s_gameDataLock)
        {
            if (!GameData.IsLoaded)
            {
                GameData.Load();
            }
        }
    }

    /// <summary>Runs <paramref name="work"/> on the server loop, where the sessions live.</summary>
    public Task<T> Invoke<T>(Func<SessionHost, T> work) => m_loop.Invoke(() => work(Sessions));

    /// <summary>Runs one operator command line; see <see cref="OperatorCommands"/>.</summary>
    public (string Reply, bool Stop) Command(string line) =>
        Invoke(sessions => (OperatorCommands.Execute(sessions, line, out bool stop, m_corrections, m_refusedHits), stop)).GetAwaiter().GetResult();

    /// <summary>
    /// Ends every session with <c>Closing</c>, waits until the goodbyes are acknowledged (at most
    /// <see cref="EndpointLink.CloseGrace"/>), then closes everything.
    /// </summary>
    public void Stop()
    {
        if (m_stopped)
        {
            return;
        }

        m_logger.Log("Server shutting down");
        m_loop.Invoke(() =>
        {
            Sessions.BeginShutdown();
            return 0;
        }).GetAwaiter().GetResult();
        NanoTime end = m_endpoint.Clock.Now + EndpointLink.CloseGrace + NanoTime.Seconds(0.5);
        while (m_loop.Invoke(() => m_link.Closing).GetAwaiter().GetResult() > 0 && m_endpoint.Clock.Now < end)
        {
            Thread.Sleep(s_loopPeriod);
        }

        Dispose();
    }

    /// <summary>Closes at once, without telling anyone.</summary>
    public void Dispose()
    {
        if (m_stopped)
        {
            return;
        }

        m_stopped = true;
        m_checkpoints.Dispose();
        m_http?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        m_endpoint.Dispose();
        m_loop.Dispose();
        Instances.Dispose();
        StopSilo();
        m_clusterDatabase?.Dispose();
        lock (m_database)
        {
            m_database.Dispose();
        }
    }

    /// <summary>Stops the silo once it is up; a silo that never came up has nothing to stop.</summary>
    private void StopSilo()
    {
        try
        {
            m_silo.GetAwaiter().GetResult().DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            m_logger.LogException("The progression silo did not stop cleanly", e);
        }
    }

    /// <remarks>On a timer thread, never the loop: a checkpoint may take a while on a slow disk.</remarks>
    private void Checkpoint()
    {
        lock (m_database)
        {
            if (m_stopped)
            {
                return;
            }

            try
            {
                m_database.Checkpoint();
            }
            catch (Microsoft.Data.Sqlite.SqliteException e)
            {
                m_logger.LogError($"Database checkpoint failed: {e.Message}");
            }
        }
    }

    /// <summary>Key and signature checks run on the thread pool, several at once; their results go back to the loop.</summary>
    private void CheckOffLoop(Func<bool> verify, Action<bool> onLoop) =>
        ThreadPool.QueueUserWorkItem(_ =>
        {
            bool signed;
            try
            {
                signed = verify();
            }
            catch (Exception e)
            {
                m_logger.LogException("Key check failed", e);
                signed = false;
            }

            m_loop.Post(() => onLoop(signed));
        });
}
