using System.Diagnostics;
using System.Net;
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Net.Http;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol;
using Drevik.Protocol.Proto;

namespace Drevik.Probe;

/// <summary>
/// One probe: connect, log in (making an account in the credentials file on first use), wait for the server
/// clock, send Hello, and report every message and the clock figures until the expected outcome or the time-out.
/// </summary>
public sealed class ProbeRun(ProbeOptions options, JsonLines report, ILogger logger)
{
    /// <summary>HTTP logins followed in a row, each naming the next, before the probe gives up.</summary>
    public const int MaxHandOvers = 5;

    private readonly UDPClient m_client = new(logger, codec => MessageCatalogue.Register(codec));
    private string? m_outcome;
    private bool m_succeeded;
    private bool m_helloSent;

    /// <returns>0 when the expected outcome came, 1 when another came or none in time.</returns>
    public int Run()
    {
        UDPClient.OnReceive += OnReceive;
        m_client.OnLoginFailed += OnLoginFailed;
        m_client.StateMachine.OnDisconnected += reason => Finish(false, $"disconnected: {reason}");
        m_client.OnChangeServer += target => Finish(false, $"sent to another server: {target}");
        try
        {
            var clock = Stopwatch.StartNew();
            Connect(options.Target, clock);
            while (m_outcome is null)
            {
                if (clock.Elapsed > options.Timeout)
                {
                    Finish(false, $"no outcome within {options.Timeout.TotalSeconds} s (state {m_client.CurrentState})");
                    break;
                }

                m_client.Update();
                Step();
                Thread.Sleep(5);
            }
        }
        finally
        {
            UDPClient.OnReceive -= OnReceive;
            if (m_client.CurrentState == ClientState.Connected)
            {
                m_client.Send(new Quit(), Channel.Type.Reliable);
                m_client.Update();
            }

            m_client.Dispose();
        }

        report.Write("result", new { ok = m_succeeded, outcome = m_outcome });
        return m_succeeded ? 0 : 1;
    }

    /// <summary>
    /// Goes to the target; an HTTP login there names the next one. A login that names another login is followed
    /// at most <see cref="MaxHandOvers"/> times, and all of it within the time-out.
    /// </summary>
    private void Connect(string target, Stopwatch clock)
    {
        for (int handOvers = 0; ; handOvers++)
        {
            report.Write("connecting", new { target });
            Uri? uri = Uri.TryCreate(target, UriKind.Absolute, out Uri? parsed) ? parsed : null;
            if (uri?.Scheme is "http" or "https")
            {
                TimeSpan left = options.Timeout - clock.Elapsed;
                if (handOvers == MaxHandOvers || left <= TimeSpan.Zero)
                {
                    Finish(false, handOvers == MaxHandOvers
                        ? $"HTTP login sent to another HTTP login {MaxHandOvers} times"
                        : $"no outcome within {options.Timeout.TotalSeconds} s (HTTP logins)");
                    return;
                }

                if (LoginOverHttp(uri, left) is not { } next)
                {
                    return;
                }

                target = next;
                continue;
            }

            if (handOvers == 0)
            {
                ConnectGamePort(uri, target);
                return;
            }

            // A target the server named is its fault, not a usage error.
            try
            {
                ConnectGamePort(uri, target);
            }
            catch (Exception e) when (e is ArgumentException or FormatException or System.Net.Sockets.SocketException)
            {
                Finish(false, $"HTTP login sent the probe to {target}: {e.Message}");
            }

            return;
        }
    }

    private void ConnectGamePort(Uri? uri, string target)
    {
        if (uri?.Scheme is "ws" or "wss")
        {
            m_client.Connect(uri, options.ServerKey, options.BuildKey, options.CredentialsFile);
            return;
        }

        (IPAddress address, int port) = Resolve(target);
        m_client.Connect(address, port, options.ServerKey, options.BuildKey, options.CredentialsFile);
    }

    /// <summary>
    /// The HTTP login first; a refusal there is the outcome, as the game's own login would report it. Returns where
    /// an OK reply sends the probe, or null when the outcome is decided.
    /// </summary>
    private string? LoginOverHttp(Uri uri, TimeSpan timeout)
    {
        HttpLoginResponse reply;
        try
        {
            reply = HttpEntryPoint.Login(uri, options.BuildKey, timeout);
        }
        catch (Exception e)
        {
            Finish(false, $"HTTP login failed: {e.Message}");
            return null;
        }

        report.Write("httplogin", new { code = (int)reply.Code, reply.ServerAddress, reply.BridgeAddress, reply.Message });
        if (reply.IsOK)
        {
            return HttpEntryPoint.Target(reply);
        }

        LoginResponse.StatusCode? status = reply.Code switch
        {
            HttpLoginResponse.LoginResponseCode.InvalidRequest => LoginResponse.StatusCode.AccessDenied,
            HttpLoginResponse.LoginResponseCode.UpdateRequired => LoginResponse.StatusCode.UpdateRequired,
            HttpLoginResponse.LoginResponseCode.ServerMaintenance => LoginResponse.StatusCode.ServerShuttingDown,
            _ => null,
        };
        Finish(status is not null && status == options.ExpectedStatus, $"HTTP login {(int)reply.Code}: {reply.Message}");
        return null;
    }

    /// <summary>Once logged in and the clock is ready: report it, then say Hello.</summary>
    private void Step()
    {
        if (m_helloSent || m_client.CurrentState != ClientState.Connected || !m_client.IsTimeSyncReady)
        {
            return;
        }

        report.Write("timesync", new
        {
            rttMs = m_client.RTT.AsSeconds * 1000,
            offsetMs = m_client.TimeOffset.AsSeconds * 1000,
            serverTime = m_client.ServerTime.Ticks,
        });
        m_client.Send(new Hello(), Channel.Type.Reliable);
        m_helloSent = true;
        if (options.ExpectedStatus == LoginResponse.StatusCode.Success)
        {
            Finish(true, "logged in");
        }
    }

    private void OnReceive(Type type, object message)
    {
        report.Message(type, message);
        switch (message)
        {
            case JoiningInstance joining when options.ExpectedStatus is null:
                Finish(true, $"placed into {joining.InstanceID}");
                break;
            case LoginResponse response:
                OnLoginResponse(response);
                break;
        }
    }

    /// <summary>Decides on the server's answer; Success waits for the clock, NoSuchAccount for the new account.</summary>
    private void OnLoginResponse(LoginResponse response)
    {
        LoginResponse.StatusCode expected = options.ExpectedStatus ?? LoginResponse.StatusCode.Success;
        if (response.Status == expected)
        {
            if (expected != LoginResponse.StatusCode.Success)
            {
                Finish(true, Describe(response));
            }
        }
        else if (response.Status != LoginResponse.StatusCode.NoSuchAccount)
        {
            Finish(false, Describe(response));
        }
    }

    /// <summary>A failure the client found itself, such as an unreadable credentials file.</summary>
    private void OnLoginFailed(LoginResponse response) =>
        Finish(response.Status == options.ExpectedStatus, Describe(response));

    private static string Describe(LoginResponse response) =>
        $"login {response.Status}" + (response.Message.Length > 0 ? $": {response.Message}" : "");

    private void Finish(bool succeeded, string outcome)
    {
        if (m_outcome is null)
        {
            m_outcome = outcome;
            m_succeeded = succeeded;
        }
    }

    private static (IPAddress, int) Resolve(string target)
    {
        int colon = target.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(target.AsSpan(colon + 1), out int port) || port is < 1 or > 65535)
        {
            throw new ArgumentException($"Target {target} is neither host:port nor a ws:// URI");
        }

        string host = target[..colon].Trim('[', ']');
        if (IPAddress.TryParse(host, out IPAddress? address))
        {
            return (address, port);
        }

        return (Dns.GetHostAddresses(host)[0], port);
    }
}
