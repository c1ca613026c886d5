/*
 * Keeps one FlagIndicator for each known flag and moves them all whenever the camera reports a
 * move. PlayerSystem's spawn and despawn events add and remove indicators between OnEnable and
 * OnDisable, while the camera subscription lasts from Start to OnDestroy. Place reads the observed
 * player's state afresh on each call, so a pickup or a change of observed player needs no handling
 * of its own for pointers and icon.
 */
using Drevik.Client.Match.Cameras;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match.Flags;

/// <summary>
/// The flags on the interface: a pointer at each flag (hidden for the observed side's own flag at home), turned
/// toward the own capture point while the observed character carries a flag, and the carrier's flag icon.
/// </summary>
public sealed class FlagHud : Component
{
    /// <summary>Share of the screen kept free at every edge for the pointers.</summary>
    public const float Margin = 0.06f;

    private readonly Widget m_layer;
    private readonly Widget m_carrierIcon;
    private readonly Image m_carrierBanner;
    private readonly Dictionary<CTFFlag, FlagIndicator> m_indicators = [];
    private IngameCamera? m_camera;

    public FlagHud(Widget parent)
    {
        m_layer = parent.Add(new Widget("flag indicators") { BlocksRaycasts = false }).Span(Vector2.Zero, Vector2.One);
        m_carrierIcon = parent.Add(new Widget("carrier icon") { BlocksRaycasts = false })
            .Pin(new Vector2(0.5f, 0f), new Vector2(64, 64), new Vector2(0, 150));
        m_carrierIcon.Add(new Image("disc") { Color = new Color(12, 15, 24, 170), Fill = Image.FillMode.Radial, RaycastTarget = false })
            .Span(Vector2.Zero, Vector2.One);
        m_carrierIcon.Add(new Image("pole") { Color = new Color(236, 238, 244), RaycastTarget = false })
            .Pin(new Vector2(0.5f), new Vector2(4, 38), new Vector2(-10, 0));
        // Has no colour of its own here; Place gives it the carried flag's team colour whenever
        // the icon is on.
        m_carrierBanner = m_carrierIcon.Add(new Image("banner") { RaycastTarget = false })
            .Pin(new Vector2(0.5f), new Vector2(24, 16), new Vector2(3, 9));
        m_carrierIcon.SetActive(false);
    }

    public IReadOnlyDictionary<CTFFlag, FlagIndicator> Indicators => m_indicators;

    public bool CarrierIconShown => m_carrierIcon.ActiveSelf;

    protected override void OnEnable()
    {
        PlayerSystem.OnSpawnFlag += OnSpawnFlag;
        PlayerSystem.OnDespawnFlag += OnDespawnFlag;
        PlayerSystem.OnFlagPickedUp += OnFlagPickedUp;
        if (PlayerSystem.Instance is { } players)
        {
            // Flags that spawned before this was enabled raise no further event, so they are
            // caught up on here.
            foreach (CTFFlag flag in players.Flags.Values)
                OnSpawnFlag(flag);
        }
    }

    protected override void OnDisable()
    {
        PlayerSystem.OnSpawnFlag -= OnSpawnFlag;
        PlayerSystem.OnDespawnFlag -= OnDespawnFlag;
        PlayerSystem.OnFlagPickedUp -= OnFlagPickedUp;
        foreach (FlagIndicator indicator in m_indicators.Values)
            indicator.RemoveFromParent();
        // Emptied so that the next OnEnable builds new indicators; entries left behind would make
        // OnSpawnFlag skip their flags.
        m_indicators.Clear();
    }

    protected override void Start()
    {
        m_camera = Scene.FindComponent<IngameCamera>();
        // Without a camera Place is never called, so the pointers are not positioned and the
        // carrier icon stays hidden.
        if (m_camera != null)
            m_camera.OnMoved += Place;
    }

    protected override void OnDestroy()
    {
        if (m_camera != null)
            m_camera.OnMoved -= Place;
    }

    private void OnSpawnFlag(CTFFlag flag)
    {
        // A flag can come both from the catch-up in OnEnable and from the event; a second
        // indicator would replace the first in the dictionary and leave it orphaned in the layer.
        if (!m_indicators.ContainsKey(flag))
            m_indicators[flag] = m_layer.Add(new FlagIndicator(flag));
    }

    private void OnDespawnFlag(CTFFlag flag)
    {
        if (m_indicators.Remove(flag, out FlagIndicator? indicator))
            indicator.RemoveFromParent();
    }

    private void OnFlagPickedUp(CTFFlag flag, Player carrier)
    {
        if (carrier.IsObserved)
            HudSounds.Play(HudSounds.FlagCapture);
    }

    /// <summary>Every pointer to its target as the camera now sees it; the carrier's icon while it carries.</summary>
    private void Place(Camera camera)
    {
        PlayerSystem? players = PlayerSystem.Instance;
        Player? observed = players?.Observed;
        CTFFlag? carried = observed?.Flag;
        m_carrierIcon.SetActive(carried != null);
        if (carried != null)
            m_carrierBanner.Color = TeamColors.Body(carried.Team);
        // Teams are 1 and 2, so 0 matches no flag and none is hidden as the own one.
        int observedTeam = players?.ObservedTeam ?? 0;
        foreach ((CTFFlag flag, FlagIndicator indicator) in m_indicators)
        {
            // A destroyed flag can stay listed until its despawn event arrives.
            if (flag.IsDestroyed)
                continue;
            // A match with carried implies that players and observed are not null. If the map has
            // no capture point for the team, home is null and the pointer stays on the flag.
            FlagCapturePoint? home = flag == carried ? players!.FlagCapturePoints.GetValueOrDefault(observed!.Team) : null;
            Transform target = home?.IndicatorPoint ?? flag.IndicatorPoint;
            indicator.SetColor(TeamColors.Body(home != null ? observed!.Team : flag.Team));
            // With a blue observer carrying the red flag, that flag's pointer sits on the blue
            // capture point in blue. The blue flag's own pointer is hidden while it rests at its
            // stand and appears once it is taken.
            indicator.SetActive(home != null || !(flag.Team == observedTeam && flag.IsAtSpawn));
            indicator.Place(IndicatorPlacement.For(camera.WorldToViewportPoint(target.Position), Margin));
        }
    }
}
