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
            Connect(options.Target);
            var clock = Stopwatch.StartNew();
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

    private void Connect(string target)
    {
        report.Write("connecting", new { target });
        if (Uri.TryCreate(target, UriKind.Absolute, out Uri? uri))
        {
            switch (uri.Scheme)
            {
                case "http" or "https":
                    LoginOverHttp(uri);
                    return;
                case "ws" or "wss":
                    m_client.Connect(uri, options.ServerKey, options.BuildKey, options.CredentialsFile);
                    return;
            }
        }

        (IPAddress address, int port) = Resolve(target);
        m_client.Connect(address, port, options.ServerKey, options.BuildKey, options.CredentialsFile);
    }

    /// <summary>The HTTP login first; a refusal there is the outcome, as the game's own login would report it.</summary>
    private void LoginOverHttp(Uri uri)
    {
        HttpLoginResponse reply;
        try
        {
            reply = HttpEntryPoint.Login(uri, options.BuildKey, options.Timeout);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Finish(false, $"HTTP login failed: {e.Message}");
            return;
        }

        report.Write("httplogin", new { code = (int)reply.Code, reply.ServerAddress, reply.BridgeAddress, reply.Message });
        if (reply.IsOK)
        {
            Connect(HttpEntryPoint.Target(reply));
            return;
        }

        LoginResponse.StatusCode? status = reply.Code switch
        {
            HttpLoginResponse.LoginResponseCode.InvalidRequest => LoginResponse.StatusCode.AccessDenied,
            HttpLoginResponse.LoginResponseCode.UpdateRequired => LoginResponse.StatusCode.UpdateRequired,
            HttpLoginResponse.LoginResponseCode.ServerMaintenance => LoginResponse.StatusCode.ServerShuttingDown,
            _ => null,
        };
        Finish(status is not null && status == options.ExpectedStatus, $"HTTP login {(int)reply.Code}: {reply.Message}");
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
