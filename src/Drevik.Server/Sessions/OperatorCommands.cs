/*
 * Turns one line of operator input into a call on the session host and returns the reply as text.
 * Execute picks the command by its first word together with the number of words, and TryEndPoint
 * or a number parse then guards the argument. Nothing is kept here between calls: lasting changes
 * are made in the host, which holds no lock, so Execute must run on the server's loop.
 */
using System.Globalization;
using System.Net;
using Drevik.Net;
using Drevik.Server.Match;

namespace Drevik.Server.Sessions;

/// <summary>The operator's console commands, one line each, run against the sessions.</summary>
public static class OperatorCommands
{
    public const string Help =
        "Commands: status | change-server ADDRESS:PORT | update-address ADDRESS:PORT | kick USERID | " +
        "time-offset SECONDS | stop";

    /// <summary>Runs one command line.</summary>
    /// <returns>The text to show the operator.</returns>
    public static string Execute(SessionHost host, string line, out bool stop, CorrectionCounts? corrections = null, RefusedHits? refusedHits = null)
    {
        stop = false;
        string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // A blank line splits into no words; returning here keeps words[0] below from being out of
        // range.
        if (words.Length == 0)
        {
            return "";
        }

        string argument = words.Length == 2 ? words[1] : "";
        // The command word ignores case, its argument does not. A wrong word count or a failed
        // guard, as in "kick" or "kick abc", falls to the default and gets Help.
        switch (words[0].ToLowerInvariant(), words.Length)
        {
            case ("status", 1):
                return $"{host.Peers.Count} connections, {host.LoggedInCount} logged in, {host.AccountCount} accounts" +
                    (host.ShuttingDown ? ", shutting down" : "") + Corrected(corrections) + Flagged(refusedHits);
            case ("change-server", 2) when TryEndPoint(argument, out IPEndPoint? target):
                return $"Told {host.ChangeServer(target)} players to change server to {target}";
            case ("update-address", 2) when TryEndPoint(argument, out IPEndPoint? address):
                return $"Told {host.UpdateAddress(address)} players the address is now {address}";
            case ("kick", 2) when int.TryParse(argument, CultureInfo.InvariantCulture, out int userID):
                return host.Kick(userID) ? $"Kicked user {userID}" : $"User {userID} is not logged in";
            case ("time-offset", 2) when double.TryParse(argument, CultureInfo.InvariantCulture, out double seconds):
                // Checked first because ChangeDebugTimeOffset throws when Debug is off.
                if (!host.IsDebug)
                {
                    return "time-offset needs the Debug setting";
                }

                // The seconds are added to the current offset: 60 and then -20 leave 40, and the
                // reply shows that total.
                host.ChangeDebugTimeOffset(NanoTime.Seconds(seconds));
                return $"Debug time offset is {host.DebugTimeOffset.AsSeconds}s";
            case ("stop", 1):
                // Only raises the flag; ending the sessions is left to the caller.
                stop = true;
                return "Stopping";
            default:
                return Help;
        }
    }

    /// <summary>
    /// Adds nothing to the status line when there are no counts or no frequent players.
    /// </summary>
    private static string Corrected(CorrectionCounts? corrections) =>
        corrections?.Frequent() is { Count: > 0 } players ? "; often sent back: " + string.Join(", ", players) : "";

    private static string Flagged(RefusedHits? refusedHits) =>
        refusedHits?.Flagged() is { Count: > 0 } players ? "; flagged for refused hits: " + string.Join(", ", players) : "";

    /// <remarks>Only IPv4: the messages carry no other kind of address.</remarks>
    private static bool TryEndPoint(string text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IPEndPoint? endPoint) =>
        IPEndPoint.TryParse(text, out endPoint)
        && endPoint.Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork
        && endPoint.Port != 0;
}
