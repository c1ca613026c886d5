using Drevik.Client.Services;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Audio;
using Drevik.Engine.Physics;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Vector3 = System.Numerics.Vector3;
using Quaternion = System.Numerics.Quaternion;
using ShootHookMessage = Drevik.Protocol.Match.ShootHook;
using DisengageHookMessage = Drevik.Protocol.Match.DisengageHook;

namespace Drevik.Client.Match.Hook;

/// <summary>
/// The grappling hook every character carries. The local one keeps looking for an anchor along the view and marks
/// it; shot, its head flies to the anchor at a fixed speed, and on arrival the character is reeled toward a point
/// above it with gravity off, until it comes close, lets go, or something breaks the rope. Remote hooks replay the
/// shots and releases the server relays, so everyone sees every rope.
/// </summary>
/// <remarks>
/// States: idle, flying (after a shot), reeling (after the head arrived), idle again on a release. The local client
/// alone decides when its hook shoots, bites and lets go, and tells the server each time.
/// </remarks>
public sealed partial class GrapplingHook : Component
{
    private Player m_player = null!;
    private Rigidbody m_rigidBody = null!;
    private bool m_isLocal;
    private HookStyle m_style = HookStyles.Default;
    private bool m_isFlying;
    private GrapplingHookVisual? m_hookVisual;
    private HookHitMarker? m_hitIndicator;
    private Vector3 m_hookTargetOffset;
    private List<HookProbe> m_hookTestData = [];
    private bool m_hitWasCollectable;
    private AudioSource? m_reelSFX;

    /// <summary>The local hook found no anchor in reach when it was asked to shoot.</summary>
    public static event Action<GrapplingHook>? OnCantShoot;

    /// <summary>The local reel brought the character to its anchor and let go by itself.</summary>
    public event Action? OnReachedAnchor;

    /// <summary>Layers the aim help may hook onto.</summary>
    public LayerMask HookableMask { get; set; } = MatchLayers.World.With(MatchLayers.Collectable);

    /// <summary>Layers of the direct aim ray.</summary>
    public LayerMask EnvironmentMask { get; set; } = MatchLayers.World;

    /// <summary>Degrees of view the aim mark keeps, whatever its distance.</summary>
    public float HelperAngularSize { get; set; } = 0.6f;

    public bool IsReeling { get; private set; }

    public bool IsFlying => m_isFlying;

    /// <summary>Flying or reeling.</summary>
    public bool IsActive => m_isFlying || IsReeling;

    /// <summary>The anchor point of the last shot.</summary>
    public Vector3 TargetPosition { get; private set; }

    /// <summary>Where reeling pulls: the anchor, or the point above it.</summary>
    public Vector3 PullPoint => TargetPosition + m_hookTargetOffset;

    public Player Owner => m_player;

    public HookStyle Style => m_style;

    /// <summary>The live head and rope, or none.</summary>
    public GrapplingHookVisual? Visual => m_hookVisual;

    /// <summary>The mark of the local hook's aim.</summary>
    public HookHitMarker? HitIndicator => m_hitIndicator;

    private ConfigRow Config => m_player.Services.Config;

    /// <summary>Binds the hook to its character and body and dresses it in the equipped hook item.</summary>
    public void Init(Player player, Rigidbody body, HookItemRow? item)
    {
        m_player = player;
        m_hookTestData = HookProbe.Build(Config.HookMaxDistance);
        m_rigidBody = body;
        m_isLocal = player is LocalPlayer;
        m_style = HookStyles.Of(item);
        if (m_isLocal && m_hitIndicator == null)
            m_hitIndicator = HookHitMarker.Create(Scene);
    }

    /// <summary>The hook control was released: let go while the hook is out, else shoot at the aim if one is in reach.</summary>
    public void Activate()
    {
        if (IsActive)
        {
            DisengageHookLocal();
            return;
        }
        if (CanShoot)
        {
            ShootHookLocal();
            return;
        }
        OnCantShoot?.Invoke(this);
        HudSounds.Play(HudSounds.HookCantShoot);
    }

    /// <summary>Shoots at the aim and tells the server.</summary>
    public void ShootHookLocal()
    {
        if (m_hitPoint is not { } target)
            return;
        Vector3 position = m_player.HookNode.Position;
        Quaternion rotation = m_player.CameraNode.Rotation;
        ShootHook(target, position, rotation);
        IMatchSession session = m_player.Services.Session;
        session.Send(new ShootHookMessage
        {
            PlayerID = session.ClientID,
            Target = target.ToProto(),
            Position = position.ToProto(),
            Rotation = rotation.ToProto(),
        }, Channel.Type.Reliable);
    }

    /// <summary>Lets go, if the hook is out, and tells the server.</summary>
    public void DisengageHookLocal()
    {
        if (!IsActive)
            return;
        DisengageHook();
        IMatchSession session = m_player.Services.Session;
        session.Send(new DisengageHookMessage { PlayerID = session.ClientID }, Channel.Type.Reliable);
    }

    /// <summary>Shows a shot toward <paramref name="target"/> from <paramref name="position"/>; sends nothing.</summary>
    public void ShootHook(Vector3 target, Vector3 position, Quaternion rotation)
    {
        TargetPosition = target;
        m_hookTargetOffset = m_hitWasCollectable ? Vector3.Zero : HookMotion.LedgeOffset;
        m_isFlying = true;
        m_hookVisual?.GameObject.Destroy();
        m_hookVisual = GrapplingHookVisual.Create(Scene, m_style, position, rotation);
        m_hookVisual.Face(target);
        GameSounds.PlayAt(m_hookVisual.ShootSFXConfig, position);
    }

    /// <summary>Shows a release; sends nothing.</summary>
    public void DisengageHook()
    {
        m_isFlying = false;
        m_rigidBody.UseGravity = true;
        m_hookVisual?.GameObject.Destroy();
        m_hookVisual = null;
        if (m_player.IsObserved)
            HudSounds.Play(HudSounds.DisengageHook);
        IsReeling = false;
        m_reelSFX?.Stop();
    }

    protected override void OnDestroy()
    {
        m_hookVisual?.GameObject.Destroy();
        m_hitIndicator?.GameObject.Destroy();
        m_reelSFX?.Stop();
    }

    private void ReelHook()
    {
        m_isFlying = false;
        IsReeling = true;
        m_rigidBody.UseGravity = false;
        m_reelSFX?.Stop();
        m_reelSFX = GameSounds.Source(m_hookVisual!.ReelSFXConfig, loop: true);
        if (m_reelSFX != null)
        {
            m_reelSFX.Position = Transform.Position;
            m_reelSFX.Play();
        }
    }
}
