/*
 * Combines match events with a check each frame. While enabled, it listens to MatchSystem: a new
 * state can begin the start countdown or raise the overtime banner, and a result clears them all,
 * hides the interface and opens the results dialog. Update fades the banner and begins the end
 * countdown once little enough time is left. The interface widget and both countdowns are handed
 * in, and after a result the interface stays hidden until ShowInterface is called.
 */
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.UI;
using Drevik.Net;
using Drevik.Protocol.Match;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match;

/// <summary>
/// Turns the match's phases into what the player sees: the start countdown, the overtime banner, the last ten
/// seconds counted down, and at the end the results in place of the match interface.
/// </summary>
public sealed class MatchFlowView : Component
{
    /// <summary>The last seconds of a match are counted down on screen.</summary>
    public const double EndCountdownSeconds = 10;
    private const float BannerSeconds = 2.5f;

    private readonly Widget m_hud;
    private readonly Text m_banner;
    /// <summary>
    /// Seconds the banner has been up. Overtime sets it back to 0, and it advances only while the
    /// banner is active.
    /// </summary>
    private float m_bannerAge = BannerSeconds;

    public MatchFlowView(Widget hud, MatchCountdown start, MatchCountdown end)
    {
        m_hud = hud;
        StartCountdown = start;
        EndCountdown = end;
        m_banner = hud.Add(Widgets.Label("MI_OVERTIME", 96, Theme.Accent, name: "overtime banner"))
            .Pin(new Vector2(0.5f, 0.68f), new Vector2(1000, 140));
        m_banner.Font = Theme.BoldFont;
        m_banner.OutlineWidth = 4f;
        m_banner.OutlineColor = new Drevik.Engine.Rendering.Color(0, 0, 0, 180);
        m_banner.SetActive(false);
    }

    public MatchCountdown StartCountdown { get; }

    public MatchCountdown EndCountdown { get; }

    public bool IsBannerShowing => m_banner.ActiveSelf;

    /// <summary>Brings the match interface back once the results are closed.</summary>
    public void ShowInterface() => m_hud.SetActive(true);

    protected override void Awake() => GameObject.AddComponent(new TextLocalizer(m_banner));

    protected override void OnEnable()
    {
        // These events are static, so OnDisable has to remove the same two handlers; otherwise a
        // disabled view would still react to matches.
        MatchSystem.OnMatchState += OnMatchState;
        MatchSystem.OnMatchResult += OnMatchResult;
    }

    protected override void OnDisable()
    {
        MatchSystem.OnMatchState -= OnMatchState;
        MatchSystem.OnMatchResult -= OnMatchResult;
    }

    protected override void Update()
    {
        if (m_banner.ActiveSelf)
        {
            m_bannerAge += Time.DeltaTime;
            // Full strength for the first 2 s, then a fade over the last half second: at an age of
            // 2.25 s the alpha is 0.25 / 0.5 = 0.5.
            m_banner.Alpha = Math.Clamp((BannerSeconds - m_bannerAge) / 0.5f, 0f, 1f);
            if (m_bannerAge >= BannerSeconds)
                m_banner.SetActive(false);
        }
        // The IsShowing checks matter because Prepare resets the shown number: calling it every
        // frame would restart the pop animation each time. They also keep the two countdowns from
        // running together.
        if (MatchSystem.Instance?.MatchState is { Phase: MatchPhase.Match or MatchPhase.Overtime, EndTimestamp: { } end }
            && !EndCountdown.IsShowing && !StartCountdown.IsShowing)
        {
            NanoTime target = NanoTime.FromTicks(end);
            double left = (target - NetClient.FrameTime).AsSeconds;
            // The lower bound keeps a countdown that has just run out from being started again
            // toward the same past moment.
            if (left > 0 && left <= EndCountdownSeconds)
                EndCountdown.Prepare(ObservedTeam, target);
        }
    }

    private static int ObservedTeam => PlayerSystem.Instance?.ObservedTeam ?? MatchSystem.GetPlayerTeam(NetClient.ClientID);

    private void OnMatchState(MatchState state)
    {
        // A state that arrives after its own end has passed on the server clock starts no
        // countdown.
        if (state.Phase == MatchPhase.StartCountdown && state.EndTimestamp is { } end && NetClient.ServerTime.Ticks < end)
            StartCountdown.Prepare(ObservedTeam, NanoTime.FromTicks(end));
        if (state.Phase == MatchPhase.Overtime)
        {
            // A running end countdown still aims at the end of regular time, and Update doesn't
            // retarget one that is showing. Hiding it lets Update start a new one toward the end
            // of overtime.
            EndCountdown.Hide();
            m_bannerAge = 0f;
            m_banner.Alpha = 1f;
            m_banner.SetActive(true);
        }
    }

    private void OnMatchResult(MatchResult result)
    {
        StartCountdown.Hide();
        EndCountdown.Hide();
        m_banner.SetActive(false);
        m_hud.SetActive(false);
        if (DialogManager.Instance is not { } dialogs)
            return;
        // Dialogs still open are closed before the results are shown; the other way round, the
        // results would be popped as well.
        dialogs.PopAll();
        // Any missing link in this chain counts as not capture-the-flag, and the results then
        // leave out the captures column.
        bool captureTheFlag = InstanceSystem.CurrentInstanceData?.Rules?.Mode.HasFlag(MatchRuleRow.GameMode.CTF) == true;
        MatchResultsDialog.Create(result, captureTheFlag).Show();
    }
}
