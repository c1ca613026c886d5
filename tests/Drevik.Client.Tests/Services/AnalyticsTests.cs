/*
 * Feeds the Analytics component with focus changes, tutorial steps and consent answers and reads
 * back the JSON lines that AnalyticsLog writes to a temporary folder. Most tests begin with Start,
 * which settles the consent and runs one frame, so the events of a launch are already logged when
 * the test goes on. Lines then parses the file anew, and Name and Channel pick out the fields to
 * compare. The last tests use AnalyticsLog directly, for its waiting queue and its file rotation.
 */
using System.Text.Json.Nodes;
using Drevik.Client.Services;
using Drevik.Client.Session;

namespace Drevik.Client.Tests.Services;

/// <summary>The analytics events as the local log records them, on a headless game with a clock set by hand.</summary>
public sealed class AnalyticsTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("drevik-analytics-").FullName;
    private readonly ClientHost m_game = new();
    /// <summary>
    /// Holds two times that tests move separately: Advance drives the intervals, while Wall is the
    /// device's date and time, which the events are stamped with.
    /// </summary>
    private readonly DeviceClock m_clock = new();

    public void Dispose()
    {
        m_game.Dispose();
        NetClient.Reset();
        Directory.Delete(m_folder, recursive: true);
    }

    [Theory]
    [InlineData(3, 0, 1)]
    [InlineData(6, 0, 2)]
    // The player sets the device's clock back an hour between the two: the second launch still counts.
    [InlineData(6, -3600, 2)]
    // Or forward an hour: a gain three seconds after the last is still too soon.
    [InlineData(3, 3600, 1)]
    public void TwoFocusGains_SendTwoFocusEvents_AndAnAttributionLaunchOncePerFiveSeconds(double apart, double clockSetBy, int launches)
    {
        Analytics analytics = Start(AnalyticsConsent.Accepted);
        analytics.OnFocusChanged(false);
        // Elapsed time and the device's clock are moved apart on purpose: the five-second rule
        // must follow the first and ignore the second.
        m_clock.Advance(apart);
        m_clock.Wall += TimeSpan.FromSeconds(clockSetBy);
        analytics.OnFocusChanged(true);

        List<JsonNode> lines = Lines();
        // The first of the two focus events comes from Start; the gain above adds the second.
        Assert.Equal(2, lines.Count(l => Name(l) == "focus"));
        Assert.Equal(launches, lines.Count(l => Channel(l) == Analytics.AttributionChannel && Name(l) == "launch"));
    }

    [Fact]
    public void Start_LogsLaunchAndOpened_WithTheCommonParameters_AndTheClientOnlyWhileConnected()
    {
        Analytics analytics = Start(AnalyticsConsent.Accepted);
        // Set after Start, so the three events of the launch carry no server_id and just "custom"
        // has 42.
        NetClient.ClientID = 42;
        analytics.Log("focus", "custom");

        List<JsonNode> main = Lines().Where(l => Channel(l) == Analytics.MainChannel).ToList();
        Assert.Equal(["launch", "launch_opened", "focus", "custom"], main.Select(Name));
        Assert.All(main, l =>
        {
            Assert.True((bool)l["event"]!["online"]!);
            Assert.False((bool)l["event"]!["is_tester"]!);
            Assert.Equal(Analytics.Sku, (string?)l["event"]!["sku"]);
            Assert.Equal(m_clock.Wall, DateTimeOffset.Parse((string)l["time"]!, System.Globalization.CultureInfo.InvariantCulture));
        });
        Assert.Equal([null, null, null, 42], main.Select(l => (int?)l["event"]!["server_id"]));
        Assert.Equal("launch", (string?)main[0]["event"]!["st1"]);
        // Attribution events carry their name alone.
        JsonNode attribution = Lines().Single(l => Channel(l) == Analytics.AttributionChannel);
        Assert.Equal(["name"], attribution["event"]!.AsObject().Select(p => p.Key));
        Assert.Equal(1, analytics.EventLog.Counts["custom"]);
        // Counts are kept by name across channels: one launch on the main channel and one for
        // attribution.
        Assert.Equal(2, analytics.EventLog.Counts["launch"]);
    }

    [Fact]
    public void Ping_EveryMinuteOfRealTime()
    {
        Analytics analytics = Start(AnalyticsConsent.Accepted);
        // In 125 seconds pings fall due at 60 and 120; a third would need 180. The ten-minute jump
        // at second 30 would bring one early if the device's clock were used.
        for (int i = 0; i < 125; i++)
        {
            m_clock.Advance(1);
            // The device's clock jumping does not bring a ping sooner.
            m_clock.Wall += TimeSpan.FromMinutes(i == 30 ? 10 : 0);
            m_game.Frame();
        }

        Assert.Equal(2, analytics.EventLog.Counts["ping"]);
    }

    [Fact]
    public void Tutorial_KeepsItsFunnelUntilStepZeroAgain()
    {
        Analytics analytics = Start(AnalyticsConsent.Accepted);
        // The second 0 opens a new funnel, so the first three steps share one ID and the last two
        // another.
        foreach (int step in (int[])[0, 1, 2, 0, 1])
            analytics.LogTutorial(step);
        analytics.LogTutorialCompleted();

        List<JsonNode> steps = Lines().Where(l => (string?)l["event"]!["st1"] == "tutorial").ToList();
        Assert.Equal([0, 1, 2, 0, 1], steps.Select(l => (int)l["event"]!["tutorial_step_index"]!));
        string[] funnels = steps.Select(l => (string)l["event"]!["funnel_instance_id"]!).ToArray();
        Assert.True(Guid.TryParse(funnels[0], out _));
        Assert.Equal([funnels[0], funnels[0], funnels[0]], funnels[..3]);
        Assert.Equal(funnels[3], funnels[4]);
        Assert.NotEqual(funnels[0], funnels[3]);
        Assert.Equal("tutorial_completed", Name(Lines()[^1]));
    }

    [Fact]
    public void BeforeConsent_NothingIsWritten_AnAcceptanceWritesWhatWaited()
    {
        bool prompted = false;
        Analytics analytics = Start(AnalyticsConsent.Unknown, prompt: _ => prompted = true);
        // The launch events exist by now but wait in memory; not even an empty file is created.
        Assert.False(File.Exists(analytics.EventLog.Path));

        analytics.OnConsentShown();
        analytics.OnConsentClosed(accepted: true);

        Assert.False(prompted, "the prompt waits for the main menu");
        // What waited is written in the order it happened, ahead of the acceptance itself. The
        // second "launch" is the one for attribution.
        Assert.Equal(["launch", "launch_opened", "focus", "launch", "gdpr_displayed", "gdpr_accepted"], Lines().Select(Name));
        // A new log on the same folder has to find the answer on disk, as the next start of the
        // game would.
        Assert.Equal(AnalyticsConsent.Accepted, new AnalyticsLog(m_folder).Consent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBanner_AnswersOnce_AndGoes(bool accept)
    {
        var answers = new List<bool>();
        ConsentBanner banner = ConsentBanner.Show(m_game.AppObject, answers.Add);
        m_game.Frame();

        m_game.Click(accept ? banner.Accept! : banner.Decline!);

        Assert.Equal([accept], answers);
        Assert.True(banner.GameObject.IsDestroyed);
    }

    [Fact]
    public void ADecline_WritesNothing_NowOrLater_AndIsRemembered()
    {
        Analytics analytics = Start(AnalyticsConsent.Unknown);
        analytics.OnConsentShown();
        analytics.OnConsentClosed(accepted: false);
        analytics.Log("focus", "focus");

        Assert.False(File.Exists(analytics.EventLog.Path));
        // The decline also clears the counts of the events that had been waiting since the launch.
        Assert.Empty(analytics.EventLog.Counts);
        Assert.Equal(AnalyticsConsent.Declined, new AnalyticsLog(m_folder).Consent);
    }

    [Fact]
    public void WaitingForConsent_KeepsOnlyTheNewestEvents()
    {
        var log = new AnalyticsLog(m_folder);
        // Ten events more than the queue holds: e0 to e9 are pushed out and e10 becomes the oldest
        // one kept.
        for (int i = 0; i < AnalyticsLog.MaxPending + 10; i++)
            log.Write("qtel", new Dictionary<string, object> { ["name"] = $"e{i}" }, m_clock.Wall);
        log.Decide(accepted: true);

        List<JsonNode> lines = Lines();
        Assert.Equal(AnalyticsLog.MaxPending, lines.Count);
        Assert.Equal("e10", Name(lines[0]));
    }

    [Fact]
    public void AFullFile_IsRotated_KeepingOneOlderFileOfWholeLines()
    {
        var log = new AnalyticsLog(m_folder, maxBytes: 400);
        log.Decide(accepted: true);
        // Forty events far exceed 400 bytes, so the file is rotated several times and the older
        // ones are lost.
        for (int i = 0; i < 40; i++)
            log.Write("qtel", new Dictionary<string, object> { ["name"] = $"event{i}", ["st1"] = "focus" }, m_clock.Wall);

        string previous = Path.Combine(m_folder, AnalyticsLog.PreviousFileName);
        Assert.InRange(new FileInfo(log.Path).Length, 1, 400);
        Assert.InRange(new FileInfo(previous).Length, 1, 400);
        Assert.Equal(["consent.txt", AnalyticsLog.PreviousFileName, AnalyticsLog.FileName], Directory.GetFiles(m_folder).Select(Path.GetFileName).Order());
        // The previous file comes first, since it holds the older events. Parsing each line also
        // proves that rotation cut none of them in half.
        List<string?> kept = File.ReadAllLines(previous).Concat(File.ReadAllLines(log.Path)).Select(l => Name(JsonNode.Parse(l)!)).ToList();
        // The newest events, in order, ending with the last.
        Assert.Equal(Enumerable.Range(40 - kept.Count, kept.Count).Select(i => $"event{i}"), kept);
        // Counts cover what was written, including events that rotation has since dropped from
        // disk.
        Assert.Equal(40, log.Counts.Values.Sum());
    }

    /// <summary>
    /// Decides before the component is added, so that with a known answer the launch events go
    /// straight to the file. Unknown leaves the log undecided and the events waiting. The frame
    /// lets the component start.
    /// </summary>
    private Analytics Start(AnalyticsConsent consent, Action<Action<bool>>? prompt = null)
    {
        var log = new AnalyticsLog(m_folder);
        if (consent != AnalyticsConsent.Unknown)
            log.Decide(consent == AnalyticsConsent.Accepted);
        Analytics analytics = m_game.AppObject.AddComponent(new Analytics(log, m_clock) { ConsentPrompt = prompt });
        m_game.Frame();
        return analytics;
    }

    /// <summary>
    /// Reads the current file from disk on each call, without the rotated one; no file gives an
    /// empty list.
    /// </summary>
    private List<JsonNode> Lines() =>
        File.Exists(Path.Combine(m_folder, AnalyticsLog.FileName))
            ? File.ReadAllLines(Path.Combine(m_folder, AnalyticsLog.FileName)).Select(l => JsonNode.Parse(l)!).ToList()
            : [];

    private static string? Name(JsonNode line) => (string?)line["event"]!["name"];

    private static string? Channel(JsonNode line) => (string?)line["channel"];
}
