using System.Collections;
using System.Net;
using Drevik.Client.Session.Http;
using Drevik.Engine;
using Drevik.Engine.Coroutines;
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Proto;

namespace Drevik.Client.Session;

public sealed partial class NetClient
{
    /// <summary>The wait before the first reconnection; each further one waits twice as long, up to <see cref="LastRetryDelay"/>.</summary>
    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(1);

    public static readonly TimeSpan LastRetryDelay = TimeSpan.FromSeconds(10);

    /// <summary>Longest wait from connecting to being logged in with the clock in sync; a server that keeps the link up and never gets there is given up.</summary>
    public static readonly TimeSpan DefaultLoginDeadline = TimeSpan.FromSeconds(15);

    /// <summary>The deadline in use; tests shorten it below the transport's own time-out.</summary>
    internal static TimeSpan LoginDeadline { get; set; } = DefaultLoginDeadline;

    /// <summary>Server changes followed before an instance is joined; one more ends the attempt as a lost connection.</summary>
    public const int MaxHandOvers = 4;

    /// <summary>The wait before the second server change in a row; each further one waits twice as long.</summary>
    public static readonly TimeSpan FirstHandOverDelay = TimeSpan.FromSeconds(0.5);

    private int m_handOvers;

    private TimeSpan m_retryDelay = FirstRetryDelay;
    private Uri? m_endPointAddress;
    private string m_bridgeAddress = "";
    private Action? m_onConnectCompleted;
    private bool m_listensForJoin;
    private CancellationTokenSource? m_httpCancellation;

    /// <summary>The selected server environment.</summary>
    public static string EnvID { get; private set; } = "";

    /// <summary>The selected environment's entry point: a game server (udp, ws, wss) or its HTTP(S) login.</summary>
    public static Uri? EntryPointAddress { get; private set; }

    /// <summary>The address the next connection attempt uses.</summary>
    public Uri? EndPointAddress => m_endPointAddress;

    /// <summary>How long the next <see cref="Reconnect"/> waits before it connects.</summary>
    public TimeSpan RetryDelay => m_retryDelay;

    /// <summary>Start-up step: creates the session object under the bootstrap object, so it lives for the whole run.</summary>
    public static void Init()
    {
        GameHost host = GameHost.Current;
        Template template = host.Resources.GetTemplate(TemplateName);
        if (Bootstrap.Instance is { } bootstrap)
            host.Instantiate(template, bootstrap.Transform);
        else
            host.Scenes.PersistentScene.Instantiate(template);
    }

    /// <summary>
    /// Start-up step: connects; <paramref name="onFinish"/> runs once, when the server first places the client
    /// into an instance.
    /// </summary>
    public static void Connect(Action onFinish)
    {
        NetClient session = Instance ?? throw new InvalidOperationException("Connecting before the session object exists.");
        session.m_onConnectCompleted = onFinish;
        session.Restart(skipHttpLogin: false, delay: TimeSpan.Zero);
    }

    /// <summary>
    /// Drops the connection and connects again, HTTP login included, after a wait that grows with every retry
    /// until a connection succeeds, so a server that is away is not hammered.
    /// </summary>
    public static void Reconnect()
    {
        if (Instance is not { } session)
            return;
        TimeSpan delay = session.m_retryDelay;
        session.m_retryDelay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, LastRetryDelay.Ticks));
        session.Restart(skipHttpLogin: false, delay);
    }

    /// <summary>Selects the environment; an address without a scheme is a game server over UDP.</summary>
    public static void SetEntryPointAddress(string envID, string address)
    {
        EnvID = envID;
        EntryPointAddress = ParseEntryPoint(address);
        if (EntryPointAddress == null)
            Log.Error($"Environment {envID} has the entry point \"{address}\", which is no address");
    }

    /// <summary>The address as a URI, "udp://" put in front when it has no scheme; none when it is no address.</summary>
    public static Uri? ParseEntryPoint(string address) =>
        Uri.TryCreate(address.Contains("://", StringComparison.Ordinal) ? address : "udp://" + address, UriKind.Absolute, out Uri? uri)
            ? uri
            : null;

    /// <summary>Stops what is under way, ends the connection, and starts the connect sequence anew.</summary>
    private void Restart(bool skipHttpLogin, TimeSpan delay)
    {
        StopConnecting();
        m_connection.Dispose();
        // Only the server the login named may make an account; one we were sent to must know it.
        m_connection.MayCreateAccount = !skipHttpLogin;
        if (!skipHttpLogin)
            m_handOvers = 0;
        StartCoroutine(CoConnect(skipHttpLogin, delay));
    }

    private void StopConnecting()
    {
        StopAllCoroutines();
        m_httpCancellation?.Cancel();
        m_httpCancellation?.Dispose();
        m_httpCancellation = null;
    }

    /// <summary>
    /// The server sends the client to another game server: go there without the HTTP login, at once the first
    /// time, then after growing waits, and not more than <see cref="MaxHandOvers"/> times before an instance is joined.
    /// </summary>
    private void OnChangeServer(IPEndPoint endPoint)
    {
        if (m_handOvers >= MaxHandOvers)
        {
            FailAttempt($"Sent to another server {MaxHandOvers} times without joining an instance");
            return;
        }
        TimeSpan delay = m_handOvers == 0 ? TimeSpan.Zero : FirstHandOverDelay * (1 << (m_handOvers - 1));
        m_handOvers++;
        OverrideEndPoint = endPoint;
        Restart(skipHttpLogin: true, delay);
    }

    /// <summary>In an instance: the server changes there were are over.</summary>
    private void OnInstanceJoined(InstanceJoined message) => m_handOvers = 0;

    private IEnumerator CoConnect(bool skipHttpLogin, TimeSpan delay)
    {
        if (delay > TimeSpan.Zero)
            yield return new WaitForSecondsRealtime((float)delay.TotalSeconds);
        yield return CoConnectInternal(skipHttpLogin);
    }

    private IEnumerator CoConnectInternal(bool skipHttpLogin)
    {
        GameConfig config = GameConfig.Load(Host.Resources);

        if (config.HasEnvironment)
            SetEntryPointAddress(config.EnvironmentID, config.EnviromentAddress);
        if (EntryPointAddress == null)
        {
            EnvSelector.Open();
            while (EntryPointAddress == null)
                yield return null;
        }
        Uri entryPoint = EntryPointAddress;

        CredentialsFile = CredentialsPath.For(m_dataFolder, EnvID);

        if (!skipHttpLogin)
        {
            if (entryPoint.Scheme is "http" or "https")
            {
                yield return CoHttpLogin(entryPoint, config);
                if (m_endPointAddress == null)
                    yield break;
            }
            else
            {
                m_endPointAddress = entryPoint;
            }
        }

        yield return CoEstablishConnection(config);

        // On the connection's clock: the network's time, whatever the frames do.
        NanoTime deadline = m_clock.Now + NanoTime.Seconds(LoginDeadline.TotalSeconds);
        // Hello goes out as soon as the login is through: the server places the client and its scene loads
        // while the clock is still being synced; the scene confirms its load only once the clock is in sync.
        bool saidHello = false;
        while (State != ClientState.Connected || !IsTimeSyncReady)
        {
            // A failed attempt has been told through OnDisconnected; whoever reconnects starts over.
            if (State is ClientState.Disconnected or ClientState.Initial)
                yield break;
            if (m_clock.Now > deadline)
            {
                FailAttempt(State == ClientState.Connected
                    ? $"The server did not answer the time sync within {LoginDeadline.TotalSeconds} s"
                    : $"The server did not answer the login within {LoginDeadline.TotalSeconds} s (state {State})");
                yield break;
            }
            if (State == ClientState.Connected && !saidHello)
            {
                SayHello();
                saidHello = true;
            }
            yield return null;
        }

        if (!saidHello)
            SayHello();
    }

    private void SayHello()
    {
        if (m_listensForJoin)
            s_listeners.RemoveListener<JoiningInstance>(OnJoiningInstance);
        s_listeners.Listen<JoiningInstance>(OnJoiningInstance);
        m_listensForJoin = true;
        Send(new Hello(), Net.Channel.Type.Reliable);
    }

    /// <summary>
    /// Tells the server the instance's scene runs, once the clock is in sync: a member of an instance reads the
    /// server's frames, so the join waits for the clock rather than the scene's load for the login.
    /// </summary>
    public static void ConfirmLoaded(string instanceID)
    {
        if (Instance is { State: ClientState.Connected, IsTimeSyncReady: false } session)
            session.StartCoroutine(session.CoConfirmLoaded(instanceID));
        else
            Send(new InstanceLoaded { InstanceID = instanceID }, Net.Channel.Type.Reliable);
    }

    private IEnumerator CoConfirmLoaded(string instanceID)
    {
        while (!IsTimeSyncReady)
        {
            // The attempt failed or ended; the next one loads and confirms afresh.
            if (State is ClientState.Disconnected or ClientState.Initial)
                yield break;
            yield return null;
        }
        Send(new InstanceLoaded { InstanceID = instanceID }, Net.Channel.Type.Reliable);
    }

    private void OnJoiningInstance(JoiningInstance message)
    {
        s_listeners.RemoveListener<JoiningInstance>(OnJoiningInstance);
        m_listensForJoin = false;
        Action? completed = m_onConnectCompleted;
        m_onConnectCompleted = null;
        completed?.Invoke();
    }

    /// <summary>Logs in at an HTTP(S) entry point; leaves <see cref="m_endPointAddress"/> set only when told where to play.</summary>
    private IEnumerator CoHttpLogin(Uri uri, GameConfig config)
    {
        for (int redirects = 0; ; redirects++)
        {
            Log.Info($"Performing HTTP(S) login with {uri}");
            m_endPointAddress = null;
            m_httpCancellation = new CancellationTokenSource();
            Task<HttpLoginOutcome> request = HttpLogin.PostAsync(m_http, uri, config.BuildKey, m_httpCancellation.Token);
            yield return request;
            HttpLoginOutcome outcome = request.IsCompletedSuccessfully
                ? request.GetAwaiter().GetResult()
                : HttpLoginOutcome.Fail($"HTTP login at {uri} failed: {request.Exception?.GetBaseException().Message}");
            m_httpCancellation.Dispose();
            m_httpCancellation = null;

            switch (outcome.Result)
            {
                case HttpLoginOutcome.Kind.Connect:
                    m_bridgeAddress = outcome.BridgeAddress;
                    m_endPointAddress = outcome.Address;
                    yield break;
                case HttpLoginOutcome.Kind.Refused:
                    OnConnectionLoginFailed(outcome.Refusal!);
                    yield break;
                case HttpLoginOutcome.Kind.Redirect when redirects < HttpLogin.MaxRedirects:
                    uri = outcome.Address!;
                    break;
                case HttpLoginOutcome.Kind.Redirect:
                    FailAttempt($"HTTP login redirected more than {HttpLogin.MaxRedirects} times");
                    yield break;
                default:
                    FailAttempt(outcome.Problem);
                    yield break;
            }
        }
    }

    private IEnumerator CoEstablishConnection(GameConfig config)
    {
        Uri address = m_endPointAddress!;
        if (config.PublicKey.Length == 0)
        {
            FailAttempt($"{GameConfig.ResourcePath} names no server public key for environment {EnvID}");
            yield break;
        }

        switch (address.Scheme)
        {
            case "udp":
                IPEndPoint? target = OverrideEndPoint;
                OverrideEndPoint = null;
                if (target == null)
                {
                    if (address.Port is < 1 or > ushort.MaxValue)
                    {
                        FailAttempt($"Game server address {address} has no port");
                        yield break;
                    }
                    if (address.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6)
                    {
                        target = new IPEndPoint(IPAddress.Parse(address.DnsSafeHost), address.Port);
                    }
                    else
                    {
                        Task<IPAddress[]> lookup = Dns.GetHostAddressesAsync(address.DnsSafeHost);
                        yield return lookup;
                        if (!lookup.IsCompletedSuccessfully || lookup.GetAwaiter().GetResult() is not { Length: > 0 } found)
                        {
                            FailAttempt($"Game server {address.DnsSafeHost} does not resolve");
                            yield break;
                        }
                        target = new IPEndPoint(found[Random.Shared.Next(found.Length)], address.Port);
                    }
                }
                Try(() => m_connection.Connect(target.Address, target.Port, config.PublicKey, config.BuildKey, CredentialsFile));
                break;
            case "ws" or "wss":
                if (OverrideEndPoint is { } bridged)
                {
                    string bridge = m_bridgeAddress.Length > 0 ? m_bridgeAddress : BridgeBaseOf(address);
                    m_endPointAddress = address = new Uri($"{bridge}/{bridged}");
                    OverrideEndPoint = null;
                }
                Try(() => m_connection.Connect(address, config.PublicKey, config.BuildKey, CredentialsFile));
                break;
            default:
                FailAttempt($"Entry point {address} has the scheme \"{address.Scheme}\", which the game does not speak");
                break;
        }
    }

    /// <summary>
    /// The bridge a WebSocket address goes through: the address without its last segment, which names the game
    /// server. An entry point given as ws:// directly had no HTTP login to name the bridge.
    /// </summary>
    internal static string BridgeBaseOf(Uri webSocket)
    {
        string path = webSocket.AbsolutePath.TrimEnd('/');
        int slash = path.LastIndexOf('/');
        return webSocket.GetLeftPart(UriPartial.Authority) + (slash > 0 ? path[..slash] : "");
    }

    private void Try(Action connect)
    {
        try
        {
            connect();
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or FormatException or ArgumentException
            or InvalidOperationException or IOException)
        {
            FailAttempt($"Connecting to {m_endPointAddress} failed: {e.Message}");
        }
    }

    /// <summary>
    /// Ends a connect attempt that came to nothing with a disconnection, so the instance system retries or tells
    /// the player; the sequence never stops silently under a loading screen.
    /// </summary>
    private void FailAttempt(string problem)
    {
        Log.Warning(problem);
        if (m_connection.CurrentState == ClientState.Disconnected)
            OnConnectionDisconnected(EndSession.ReasonCode.Disconnected);
        else
            m_connection.SetDisconnected(EndSession.ReasonCode.Disconnected);
    }
}
