/*
 * Feeds text lines to OperatorCommands.Execute and compares the reply and the stop flag it hands
 * back. Each test builds its host through NewHost, with or without the Debug setting, over an
 * empty database. The correction and refused-hit counters are filled directly and passed in, so
 * the status line can be checked without playing a match.
 */
using System.Net;
using Drevik.Net.InternalProtocol;
using Drevik.Server.Accounts;
using Drevik.Server.Match;
using Drevik.Server.Sessions;
using Drevik.Server.Store;
using Drevik.Testing;

namespace Drevik.Server.Tests.Sessions;

public sealed class OperatorCommandsTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly ServerDatabase m_database;
    private readonly RecordingLink m_link = new();

    public OperatorCommandsTests() => m_database = ServerDatabase.Open(m_folder.File("server.db"));

    public void Dispose()
    {
        m_database.Dispose();
        m_folder.Dispose();
    }

    /// <summary>
    /// Surrounding spaces and letter case do not matter, and an empty line gets an empty reply. A
    /// known command with an unusable argument, such as an IPv6 address, a missing port or an extra
    /// word, gets the same help text as an unknown command.
    /// </summary>
    [Theory]
    [InlineData("status", "1 connections, 0 logged in, 0 accounts")]
    [InlineData("  STATUS  ", "1 connections, 0 logged in, 0 accounts")]
    [InlineData("change-server 10.0.0.2:7777", "Told 0 players to change server to 10.0.0.2:7777")]
    [InlineData("update-address 127.0.0.1:7001", "Told 0 players the address is now 127.0.0.1:7001")]
    [InlineData("kick 5", "User 5 is not logged in")]
    [InlineData("time-offset 2.5", "Debug time offset is 2.5s")]
    [InlineData("", "")]
    [InlineData("change-server [::1]:7777", OperatorCommands.Help)]
    [InlineData("change-server 10.0.0.2", OperatorCommands.Help)]
    [InlineData("change-server 10.0.0.2:7777 extra", OperatorCommands.Help)]
    [InlineData("kick someone", OperatorCommands.Help)]
    [InlineData("drop tables", OperatorCommands.Help)]
    public void Command_AnswersTheOperator(string line, string reply)
    {
        SessionHost host = NewHost(debug: true);
        // Connected but not logged in, so status counts one connection while the commands
        // addressed to players reach 0 of them.
        host.OnPeerConnected(1, IPAddress.Loopback);

        Assert.Equal(reply, OperatorCommands.Execute(host, line, out bool stop));
        Assert.False(stop);
    }

    [Fact]
    public void Status_NamesThePlayersOftenSentBack_MostFirst()
    {
        var corrections = new CorrectionCounts();
        for (int i = 0; i < CorrectionCounts.Frequently + 2; i++)
        {
            corrections.Corrected(7, "Seven");
            corrections.Corrected(9, "Nine");
        }

        // One more than player 7 has, which settles the order in the reply: 13 before 12.
        corrections.Corrected(9, "Nine");
        // A single correction is below the threshold, so player 8 must be missing from the reply.
        corrections.Corrected(8, "Eight");

        Assert.Equal("0 connections, 0 logged in, 0 accounts; often sent back: Nine (9) 13, Seven (7) 12",
            OperatorCommands.Execute(NewHost(debug: false), "status", out _, corrections));
    }

    /// <summary>
    /// Hit verdicts in a row, refused (R) or taken (t): a player is flagged only while its recent share stays high,
    /// and only once enough of its hits were judged.
    /// </summary>
    [Theory]
    [InlineData("RRRRRRRRRRRRRRRRRRRRRRRRRRRRRR", "; flagged for refused hits: Seven (7) 100% of 30 refused")]
    [InlineData("RRRRRRRRRRRRRRRRRR", "")]                                           // too few to tell
    [InlineData("tttttttttttttttttttttttttttttR", "")]                               // one miss in many
    [InlineData("RRRRRRRRRRRRRRRRRRRRttttttttttttttttttttttttttttttttttttt", "")]    // honest again since
    [InlineData("tRtRtRtRtRtRtRtRtRtRtRtRtRtRtRtRtRtRtRtR", "; flagged for refused hits: Seven (7) 45% of 40 refused")]
    public void Status_FlagsThePlayersWhoseHitsAreOftenRefused(string verdicts, string flagged)
    {
        var hits = new RefusedHits();
        foreach (char verdict in verdicts)
        {
            // In the last row half of the 40 hits are refused, yet 45% is reported: the share is
            // not a plain average over the hits. That fits the row where many taken hits after a
            // run of refusals clear the flag.
            hits.Judged(7, "Seven", refused: verdict == 'R');
            // A player with taken hits alone sits beside the judged one and must not appear in any
            // row.
            hits.Judged(8, "Eight", refused: false);
        }

        Assert.Equal("0 connections, 0 logged in, 0 accounts" + flagged,
            OperatorCommands.Execute(NewHost(debug: false), "status", out _, refusedHits: hits));
    }

    [Fact]
    public void TimeOffset_WithoutTheDebugSetting_IsRefused()
    {
        SessionHost host = NewHost(debug: false);

        Assert.Equal("time-offset needs the Debug setting", OperatorCommands.Execute(host, "time-offset 1", out _));
        // The refusal must also leave the offset at zero, not just answer with an error.
        Assert.Equal(default, host.DebugTimeOffset);
    }

    [Fact]
    public void Stop_AsksTheCallerToStop()
    {
        Assert.Equal("Stopping", OperatorCommands.Execute(NewHost(debug: false), "stop", out bool stop));
        // Execute itself stops nothing; it raises the flag and leaves the stopping to its caller.
        Assert.True(stop);
    }

    private SessionHost NewHost(bool debug) =>
        new(new ServerSettings { Debug = debug }, new AccountStore(m_database), m_link, new ManualClock(), new RecordingLogger());
}
