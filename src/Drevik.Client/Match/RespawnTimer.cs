/*
 * Counts down to the observed player's respawn on a panel that PlayerSystem.OnRespawnTimer opens
 * and Update refreshes against NetClient.FrameTime. The panel closes when the time is up or when
 * observation moves to a character; the null that OnObserve sends when the dead character is
 * removed leaves it open. The killer line is set separately by KillMessage and sits inside the
 * panel, so the kill and the respawn time may arrive in either order. The constructor builds the
 * widgets once, hidden, and the subscriptions follow enabling and disabling.
 */
using System.Globalization;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Drevik.Net;
using Drevik.Protocol.Match;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match;

/// <summary>
/// While the observed player is dead: the seconds until it comes back and a ring running down, and under it who
/// took the player out and with what.
/// </summary>
public sealed class RespawnTimer : Component
{
    public const string KilledByText = "MI_KILLED_BY";
    public const string KilledByWithText = "MI_KILLED_BY_WITH";

    private readonly Widget m_root;
    private readonly Image m_ring;
    private readonly Text m_seconds;
    private readonly Text m_label;
    private readonly Text m_killer;
    /// <summary>
    /// The moment of the respawn, on the same clock as NetClient.FrameTime; m_total is the whole
    /// delay and only scales the ring.
    /// </summary>
    private NanoTime m_respawn;
    private NanoTime m_total;

    public RespawnTimer(Widget parent)
    {
        m_root = parent.Add(new Widget("respawn timer") { BlocksRaycasts = false }).Pin(new Vector2(0.5f, 0.5f), new Vector2(220, 220), new Vector2(0, 60));
        m_root.Add(new Image("back") { Color = new Color(12, 15, 24, 150), Fill = Image.FillMode.Radial, RaycastTarget = false })
            .Span(Vector2.Zero, Vector2.One);
        m_ring = m_root.Add(new Image("ring") { Color = Theme.Accent, Fill = Image.FillMode.Radial, InnerRadius = 0.84f, RaycastTarget = false })
            .Span(Vector2.Zero, Vector2.One);
        m_seconds = m_root.Add(Widgets.Label("", 72, Theme.Text, name: "seconds")).Span(new Vector2(0, 0.3f), new Vector2(1, 0.8f));
        m_seconds.Font = Theme.BoldFont;
        m_label = m_root.Add(Widgets.Label("MI_RESPAWN_IN", 24, Theme.MutedText, name: "label"))
            .Span(new Vector2(0, 0.12f), new Vector2(1, 0.32f));
        m_label.Wrap = false;
        m_killer = m_root.Add(Widgets.Label("", 30, Theme.Text, name: "killed by")).Pin(new Vector2(0.5f, 0), new Vector2(900, 50), new Vector2(0, -64));
        m_killer.Wrap = false;
        m_killer.OutlineWidth = 2f;
        m_killer.OutlineColor = new Color(0, 0, 0, 170);
        // The killer line has its own active flag besides the panel's, so a death without a known
        // killer shows the countdown alone.
        m_killer.SetActive(false);
        m_root.SetActive(false);
    }

    public bool IsShowing => m_root.ActiveSelf;

    public string SecondsShown => m_seconds.Value;

    /// <summary>Who took the observed player out and with what, as shown; none when it is not known.</summary>
    public string? KillerShown => m_killer.ActiveSelf ? m_killer.DisplayedText : null;

    /// <summary>The start countdown takes the centre of the screen; the respawn timer waits for it.</summary>
    public MatchCountdown? StartCountdown { get; set; }

    protected override void Awake()
    {
        // Both localizers sit on the same GameObject, so OnKill has to pick its own by the text it
        // drives; First there would throw if the second were not added here.
        GameObject.AddComponent(new TextLocalizer(m_label));
        GameObject.AddComponent(new TextLocalizer(m_killer));
    }

    protected override void OnEnable()
    {
        PlayerSystem.OnRespawnTimer += OnRespawnTimer;
        PlayerSystem.OnObserve += OnObserve;
        NetClient.Listen<KillMessage>(OnKill);
    }

    protected override void OnDisable()
    {
        PlayerSystem.OnRespawnTimer -= OnRespawnTimer;
        PlayerSystem.OnObserve -= OnObserve;
        NetClient.RemoveListeners(this);
    }

    protected override void Update()
    {
        if (!IsShowing)
            return;
        double left = (m_respawn - NetClient.FrameTime).AsSeconds;
        if (left <= 0)
        {
            m_root.SetActive(false);
            return;
        }
        // Rounding up keeps 0 off the screen: 2.1 seconds left shows 3 and 0.2 shows 1, while 0 or
        // less has already closed the panel above.
        m_seconds.Value = ((int)Math.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
        // The ring shows the share of the delay still left: 3 of 5 seconds fills 0.6. A total of
        // zero gives an empty ring instead of a division by zero.
        m_ring.FillAmount = m_total.Ticks > 0 ? (float)(left / m_total.AsSeconds) : 0f;
    }

    private void OnRespawnTimer(int playerID, NanoTime respawn, NanoTime total)
    {
        // ObservedPlayerID keeps its value while the observed player is dead, so the comparison
        // still works after the character is gone. Without a PlayerSystem the left side is
        // compared with null and the method returns. A time that comes during the start countdown
        // is not stored.
        if (playerID != PlayerSystem.Instance?.ObservedPlayerID || StartCountdown is { IsShowing: true })
            return;
        m_respawn = respawn;
        m_total = total;
        m_root.SetActive(true);
        // Fills in the digits and ring at once, so the panel does not open with values from the
        // last death; if the respawn time has already passed, it closes again here.
        Update();
    }

    private void OnObserve(Player? player)
    {
        // Null means the observed character was removed, which is just when the timer is needed. A
        // character means a respawn or a change of view, and both end this countdown.
        if (player == null)
            return;
        m_root.SetActive(false);
        m_killer.SetActive(false);
    }

    /// <summary>The observed player's death by another's hand names the other; a fall or one's own blast names none.</summary>
    private void OnKill(KillMessage kill)
    {
        if (PlayerSystem.Instance is not { } players || kill.Victim != players.ObservedPlayerID)
            return;
        bool byAnother = kill.Perp is { } perp && perp != kill.Victim;
        // Also runs for a death without another's hand, to hide the name left from an earlier one.
        m_killer.SetActive(byAnother);
        if (!byAnother)
            return;
        string weapon = CombatMessages.WeaponName(kill.Weapon);
        TextLocalizer localizer = GameObject.GetComponents<TextLocalizer>().First(l => ReferenceEquals(l.Text, m_killer));
        string name = players.GetPlayerName(kill.Perp!.Value);
        if (weapon.Length > 0)
            localizer.SetTextAndArguments(KilledByWithText, name, weapon);
        else
            localizer.SetTextAndArguments(KilledByText, name);
        // Perp has a value here, since byAnother is true only when it does.
        m_killer.Color = TeamColors.Body(MatchSystem.GetPlayerTeam(kill.Perp.Value));
    }
}
