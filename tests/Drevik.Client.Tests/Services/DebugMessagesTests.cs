/*
 * Runs a whole game without a window and checks what reaches the on-screen log. The constructor
 * adds a DebugMessages component to the app object and runs one frame. The tests then write
 * through Log or NetClient.Dispatch, let at least one frame pass, and read the result back from
 * Entries (console rows) and Messages (pop-ups). Time moves just when a test asks for frames or
 * seconds, so fades and counts come out the same on each run.
 */
using System.Numerics;
using Drevik.Client.Services;
using Drevik.Client.Session;
using Drevik.Engine;
using Drevik.Engine.Input;
using Drevik.Protocol.Match;

namespace Drevik.Client.Tests.Services;

/// <summary>The on-screen log on a headless game: console lines, pop-up messages and the server's console text.</summary>
public sealed class DebugMessagesTests : IDisposable
{
    private readonly ClientHost m_game = new();
    private readonly DebugMessages m_console;

    public DebugMessagesTests()
    {
        m_console = m_game.AppObject.CreateChild(nameof(DebugMessages)).AddComponent<DebugMessages>();
        m_game.Frame();
    }

    public void Dispose()
    {
        // NetClient is reached through static members, so what it holds outlives this game. The
        // reset keeps one test's state from reaching the next.
        m_game.Dispose();
        NetClient.Reset();
    }

    /// <summary>
    /// Builds a new list at each call, so it shows the console as of the last frame and has to be
    /// read again after another one.
    /// </summary>
    private List<LogEntry> Lines => m_console.Entries.Select(e => e.Entry).ToList();

    [Fact]
    public void TheSameErrorThreeTimes_IsOneMessageReadingX3_AndThreeLines()
    {
        // The errors come at 0, 1 and 2 seconds, each while the first message is still up: a
        // message lasts longer than 3.5 seconds, as the next test shows.
        for (int i = 0; i < 3; i++)
        {
            Log.Error("the door is stuck");
            m_game.Seconds(1);
        }

        OnScreenMessage message = Assert.Single(m_console.Messages);
        Assert.Equal("x 3", message.CountText);
        // Merging concerns the pop-up alone; the console keeps one row per call.
        Assert.Equal(3, Lines.Count(l => l.Text == "the door is stuck"));
    }

    [Fact]
    public void TheSameErrorAfterTheMessageFaded_StartsANewOne()
    {
        Log.Error("the door is stuck");
        // After 3.5 seconds the message is partly transparent but still listed; at 4.5 seconds it
        // is gone from the list, so the next error finds nothing to add its count to.
        m_game.Seconds(3.5);
        Assert.InRange(Assert.Single(m_console.Messages).Alpha, 0.01f, 0.6f);
        m_game.Seconds(1);
        Assert.Empty(m_console.Messages);

        Log.Error("the door is stuck");
        m_game.Frame();

        // An empty count marks a first showing. Had the faded message been counted on, this would
        // read "x 2".
        Assert.Equal("", Assert.Single(m_console.Messages).CountText);
    }

    [Theory]
    [InlineData(Log.Level.Warning, LogKind.Warning, 128, 0, true)]
    [InlineData(Log.Level.Info, LogKind.Log, 255, 255, false)]
    [InlineData(Log.Level.Error, LogKind.Error, 0, 0, true)]
    public void ALine_TakesTheColourOfItsKind_AndPopsUpOnlyForErrors(Log.Level level, LogKind kind, byte green, byte blue, bool stackTrace)
    {
        Action<string> write = level switch
        {
            Log.Level.Warning => Log.Warning,
            Log.Level.Error => Log.Error,
            _ => Log.Info,
        };
        write("a line\nat somewhere");
        m_game.Frame();

        DebugMenuLogEntry row = Assert.Single(m_console.Entries);
        Assert.Equal(kind, row.Entry.Kind);
        // Red is 255 for all three kinds, so green and blue tell them apart: a warning is (255,
        // 128, 0), an info line white and an error pure red.
        Assert.Equal(new Drevik.Engine.Rendering.Color(255, green, blue), row.Entry.Color);
        Assert.Equal(stackTrace, row.StackTraceShown);
        // A warning shows its stack trace as an error does, yet raises no pop-up.
        Assert.Equal(kind == LogKind.Error, m_console.Messages.Any());
    }

    [Fact]
    public void TwoServerMessagesWithTheSameText_AreTwoMessages_AndTwoWarnings()
    {
        // Server text takes another path than Log.Error: equal texts are not merged into "x 2",
        // and each one pops up although its console line is a warning.
        for (int i = 0; i < 2; i++)
            NetClient.Dispatch(new DebugMessage { Message = "restarting in 5 minutes" });
        m_game.Frame();

        Assert.Equal(["restarting in 5 minutes", "restarting in 5 minutes"], m_console.Messages.Select(m => m.Message));
        Assert.Equal([LogKind.Warning, LogKind.Warning], Lines.Where(l => l.Text == "restarting in 5 minutes").Select(l => l.Kind));
    }

    [Fact]
    public void AServerMessage_IsBounded()
    {
        NetClient.Dispatch(new DebugMessage { Message = new string('z', 100_000) });
        m_game.Frame();

        // The lengths must equal the limit exactly, so the text is cut rather than refused, in the
        // pop-up and in the console alike.
        Assert.Equal(LogEntry.MaxTextLength, Assert.Single(m_console.Messages).Message.Length);
        Assert.Equal(LogEntry.MaxTextLength, Lines.Single().Text.Length);
    }

    /// <summary>
    /// The time is rounded to three decimals, so 12.3456 reads 12.346. The offset and all-zero
    /// module marks of a stack trace are cut out, with or without the opening parenthesis before
    /// "at", and the words around them stay one space apart.
    /// </summary>
    [Theory]
    [InlineData(12.3456, "ok", "12.346: ok")]
    [InlineData(0, "at Foo ([0x00000] in <00000000000000000000000000000000>:0 done", "0.000: at Foo done")]
    [InlineData(1.5, "at Bar (at <00000000000000000000000000000000>:0) here", "1.500: at Bar here")]
    public void TheLabel_ReadsTheTimeAndTheCleanedText(double seconds, string text, string label) =>
        Assert.Equal(label, new LogEntry(seconds, LogKind.Log, text, "").Label);

    [Fact]
    public void TappingALine_TogglesItsStackTrace_AndCopiesTextAndStackTrace()
    {
        Log.Exception(new InvalidOperationException("the hinge broke"));
        m_game.Frame();
        // The console is opened and given a frame before the click, so that the row is on screen
        // to be hit.
        m_console.Open(true);
        m_game.Frame();
        DebugMenuLogEntry row = Assert.Single(m_console.Entries);
        Assert.Equal("System.InvalidOperationException: the hinge broke", row.Entry.Text);
        Assert.True(row.StackTraceShown);

        // One click does both things: it folds the stack trace that an exception's row starts
        // with, and fills the clipboard with text and trace, the trace included although it is now
        // hidden.
        m_game.Click(row);

        Assert.False(row.StackTraceShown);
        Assert.Equal(row.Entry.Text + "\n" + row.Entry.StackTrace, m_game.Host.ClipboardText);
    }

    [Fact]
    public void TheConsole_KeepsTheNewestLines()
    {
        for (int i = 0; i < DebugMessages.MaxEntries + 20; i++)
            Log.Info($"line {i}");
        m_game.Frame();

        Assert.Equal(DebugMessages.MaxEntries, Lines.Count);
        Assert.Equal("line 20", Lines[0].Text);
    }

    [Fact]
    public void AFloodFromAnotherThread_IsCappedAndCounted()
    {
        var server = new Thread(() =>
        {
            for (int i = 0; i < DebugMessages.MaxPending + 50; i++)
                Log.Info($"busy {i}");
        });
        server.Start();
        // No frame runs until the thread has ended, so nothing empties the queue meanwhile. The
        // time limit turns a blocked writer into a failure instead of a hang.
        Assert.True(server.Join(TimeSpan.FromSeconds(10)));
        m_game.Frame();

        Assert.Contains(Lines, l => l.Text == "50 log lines dropped");
        // The queue keeps the oldest lines and refuses later ones: "busy 0" to "busy 999" stay,
        // and the 50 after them are just counted.
        Assert.Equal("busy 999", Lines.Where(l => l.Text.StartsWith("busy", StringComparison.Ordinal)).Last().Text);
    }

    [Fact]
    public void FilteringByTextAndKind_HidesLines_AndCopyTakesWhatShows()
    {
        Log.Info("hook fired");
        Log.Warning("hook slipped");
        Log.Info("jump");
        m_game.Frame();
        m_console.Open(true);
        m_game.Frame();

        m_console.Filter.Value = "HOOK";
        m_game.Frame();
        // The filter ignores case. Filtered rows remain in Entries and are merely inactive, hence
        // the ActiveSelf test.
        Assert.Equal(["hook fired", "hook slipped"], m_console.Entries.Where(e => e.ActiveSelf).Select(e => e.Entry.Text));

        // Clicking a kind's button hides that kind on top of the text filter, so a row has to pass
        // both to show.
        m_game.Click(m_console.KindButtons[LogKind.Warning]);
        Assert.Equal(["hook fired"], m_console.Entries.Where(e => e.ActiveSelf).Select(e => e.Entry.Text));

        m_game.Click(m_console.CopyButton!);
        // A copied line starts with its time, so the test compares the end alone.
        Assert.EndsWith(": hook fired", m_game.Host.ClipboardText);
        Assert.DoesNotContain("jump", m_game.Host.ClipboardText);
    }

    [Fact]
    public void TheKeyOrThreeFingers_OpenAndCloseTheConsole()
    {
        Assert.False(m_console.IsOpen);
        m_game.Press(DebugMessages.ToggleKey);
        Assert.True(m_console.IsOpen);
        m_game.Press(DebugMessages.ToggleKey);
        Assert.False(m_console.IsOpen);

        // The fingers go down 80 apart before any frame runs, so the game meets them as one
        // gesture.
        for (int finger = 0; finger < DebugMessages.ToggleFingers; finger++)
            m_game.Input.TouchDown(finger, new Vector2(100 + 80 * finger, 600));
        m_game.Frames(3);
        Assert.True(m_console.IsOpen);
    }
}
