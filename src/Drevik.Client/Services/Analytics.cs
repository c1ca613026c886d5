using Drevik.Client.Session;
using Drevik.Client.UI;

namespace Drevik.Client.Services;

/// <summary>
/// The game's analytics events: launch, consent, focus, a ping each minute and the tutorial's steps, with the common
/// parameters, on the main channel; the attribution events on their own channel. All go to the local
/// <see cref="AnalyticsLog"/>. Intervals run on the monotonic clock: setting the device's clock does not
/// suppress or repeat them.
/// </summary>
public sealed class Analytics : SingleInstance<Analytics>
{
    public const string MainChannel = "qtel";
    public const string AttributionChannel = "attribution";
    public const string Sku = "drevik-desktop";
    public const double PingSeconds = 60;
    public const double AttributionLaunchSeconds = 5;

    private readonly AnalyticsLog m_log;
    private readonly TimeProvider m_time;
    private long m_pingFrom;
    private long? m_lastAttributionLaunch;
    private bool m_focused;
    private bool m_opened;
    private string m_tutorialFunnelID = "";

    /// <param name="log">Where the events are written.</param>
    /// <param name="time">The monotonic clock for intervals and the wall clock for the events' times.</param>
    public Analytics(AnalyticsLog log, TimeProvider? time = null)
    {
        m_log = log;
        m_time = time ?? TimeProvider.System;
    }

    public AnalyticsLog EventLog => m_log;

    /// <summary>Asks the player about analytics; gets the answer's callback (true for an acceptance, false for a decline).</summary>
    public Action<Action<bool>>? ConsentPrompt { get; set; }

    /// <summary>An event on the main channel: its stage and name, with the common parameters.</summary>
    public void Log(string st1, string name) => LogMain(new Dictionary<string, object> { ["st1"] = st1, ["name"] = name });

    /// <summary>A step of the practice-ground tutorial shown or done; step 0 begins a new run of it.</summary>
    public void LogTutorial(int step)
    {
        if (step == 0 || m_tutorialFunnelID.Length == 0)
            m_tutorialFunnelID = Guid.NewGuid().ToString();
        LogMain(new Dictionary<string, object>
        {
            ["st1"] = "tutorial",
            ["name"] = "started",
            ["tutorial_step_index"] = step,
            ["funnel_instance_id"] = m_tutorialFunnelID,
        });
    }

    /// <summary>The tutorial's end, for the attribution channel.</summary>
    public void LogTutorialCompleted() => LogAttribution("tutorial_completed");

    /// <summary>The game's window gained or lost the focus.</summary>
    internal void OnFocusChanged(bool focused)
    {
        m_focused = focused;
        Log("focus", focused ? "focus" : "focus_lost");
        if (!focused)
            return;
        long now = m_time.GetTimestamp();
        if (m_lastAttributionLaunch is { } last && m_time.GetElapsedTime(last, now).TotalSeconds < AttributionLaunchSeconds)
            return;
        m_lastAttributionLaunch = now;
        LogAttribution("launch");
    }

    /// <summary>The consent prompt was shown; the answer comes to <see cref="OnConsentClosed"/>.</summary>
    internal void OnConsentShown() => Log("launch", "gdpr_displayed");

    internal void OnConsentClosed(bool accepted)
    {
        m_log.Decide(accepted);
        if (accepted)
            Log("launch", "gdpr_accepted");
    }

    protected override void OnCreated()
    {
        ConsentPrompt ??= answer => ConsentBanner.Show(GameObject, answer);
        m_pingFrom = m_time.GetTimestamp();
        Log("launch", "launch");
    }

    protected override void Update()
    {
        if (!m_opened)
        {
            // Our own layer is ready as soon as it runs.
            m_opened = true;
            Log("launch", "launch_opened");
        }
        if (Host.IsFocused != m_focused)
            OnFocusChanged(Host.IsFocused);
        if (m_time.GetElapsedTime(m_pingFrom).TotalSeconds >= PingSeconds)
        {
            m_pingFrom += (long)(PingSeconds * m_time.TimestampFrequency);
            // After a long stall (a suspended machine) one ping stands for the missed ones.
            if (m_time.GetElapsedTime(m_pingFrom).TotalSeconds >= PingSeconds)
                m_pingFrom = m_time.GetTimestamp();
            Log("focus", "ping");
        }
        if (m_log.Consent == AnalyticsConsent.Unknown && ConsentPrompt is { } prompt && CanAsk())
        {
            ConsentPrompt = null;
            OnConsentShown();
            prompt(OnConsentClosed);
        }
    }

    private static bool CanAsk() => ViewManager.Instance?.ActiveView is MainMenuView;

    private void LogMain(Dictionary<string, object> parameters)
    {
        if (NetClient.ClientID != 0)
            parameters["server_id"] = NetClient.ClientID;
        parameters["online"] = true;
        parameters["sku"] = Sku;
        parameters["is_tester"] = false;
        m_log.Write(MainChannel, parameters, m_time.GetUtcNow());
    }

    private void LogAttribution(string name) =>
        m_log.Write(AttributionChannel, new Dictionary<string, object> { ["name"] = name }, m_time.GetUtcNow());
}
