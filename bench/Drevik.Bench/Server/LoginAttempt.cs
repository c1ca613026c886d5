using System.Diagnostics;
using System.Net;
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Protocol;
using Drevik.Testing;

namespace Drevik.Bench.Server;

/// <summary>One client connecting and logging in over UDP, driven like a main loop, and what became of it.</summary>
internal sealed class LoginAttempt : IDisposable
{
    private LoginAttempt(UDPClient client, RecordingLogger log, LoginOutcome outcome, TimeSpan took)
    {
        Client = client;
        Log = log;
        Outcome = outcome;
        Took = took;
    }

    public UDPClient Client { get; }

    public RecordingLogger Log { get; }

    public LoginOutcome Outcome { get; }

    public TimeSpan Took { get; }

    /// <summary>What the client logged, on one line, for a report.</summary>
    public string LogLine => string.Join(" | ", Log.Lines.Select(line => line.Message));

    /// <summary>
    /// Connects and updates until logged in, disconnected, or <paramref name="patience"/> has passed: longer
    /// than the connection time-out, so a login that is neither done nor ended by then is stuck.
    /// </summary>
    public static LoginAttempt Run(IPEndPoint server, string publicKey, string credentialsFile, TimeSpan patience)
    {
        var log = new RecordingLogger();
        var client = new UDPClient(log, codec => MessageCatalogue.Register(codec));
        var clock = Stopwatch.StartNew();
        client.Connect(server.Address, server.Port, publicKey, "dev", credentialsFile);
        ClientState reached = client.CurrentState;
        while (true)
        {
            client.Update();
            ClientState state = client.CurrentState;
            if (state == ClientState.Connected)
            {
                return new LoginAttempt(client, log, LoginOutcome.LoggedIn, clock.Elapsed);
            }

            if (state == ClientState.Disconnected)
            {
                LoginOutcome ended = reached == ClientState.Handshake ? LoginOutcome.HandshakeTimedOut : LoginOutcome.EndedInLogin;
                return new LoginAttempt(client, log, ended, clock.Elapsed);
            }

            if (clock.Elapsed > patience)
            {
                return new LoginAttempt(client, log, LoginOutcome.Stalled, clock.Elapsed);
            }

            reached = state;
            Thread.Sleep(1);
        }
    }

    /// <summary>Says goodbye when logged in, then closes.</summary>
    public void Dispose()
    {
        if (Outcome == LoginOutcome.LoggedIn)
        {
            Client.Send(new Drevik.Net.InternalProtocol.Quit(), Channel.Type.Reliable);
            Client.Update();
        }

        Client.Dispose();
    }
}
