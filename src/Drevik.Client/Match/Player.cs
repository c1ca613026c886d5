using Drevik.Client.Match.Flags;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Progression;

using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Quaternion = System.Numerics.Quaternion;

namespace Drevik.Client.Match;

/// <summary>
/// One character in the arena: who it is (player ID, the one-byte character ID of its movement samples, name,
/// team), its health, the weapons it holds and the nodes the camera and weapons hang from. Created and removed
/// by <see cref="PlayerSystem"/> only; <see cref="LocalPlayer"/> is driven by the local user, every other one is
/// a <see cref="RemotePlayer"/> placed by its <see cref="PlayerPredictor"/>.
/// </summary>
public abstract partial class Player : Component
{
    private CharacterConfig? m_characterConfig;
    private IReadOnlyList<LoadoutEntry> m_loadout = [];

    public int ID { get; private set; }

    /// <summary>The per-match number that movement samples carry.</summary>
    public byte CharacterID { get; private set; }

    /// <summary>0 observer, 1 blue, 2 red.</summary>
    public int Team { get; private set; }

    public float Health { get; private set; }

    public string PlayerName { get; private set; } = "";

    /// <summary>Server time when a player of the observed team last had a clear line to this character.</summary>
    public NanoTime LastSeen { get; set; }

    /// <summary>This is the character whose view the camera shows.</summary>
    public bool IsObserved { get; private set; }

    /// <summary>The flag carried, or none.</summary>
    public CTFFlag? Flag { get; private set; }

    public IReadOnlyList<LoadoutEntry> Loadout => m_loadout;

    /// <summary>The model built from the equipped character item, once a loadout was set.</summary>
    public CharacterConfig? CharacterConfig => m_characterConfig;

    /// <summary>The rig: the nodes of the character template.</summary>
    public PlayerRig Rig { get; internal set; } = null!;

    public Transform CameraNode => Rig.CameraNode;

    public Transform RotateYNode => Rig.RotateYNode;

    public Transform HookNode => Rig.HookNode;

    public SphereCollider PhysCollider => Rig.PhysCollider;

    /// <summary>The session, tables, teams and controls the character works with; given before it is set up.</summary>
    public MatchServices Services { get; private set; } = null!;

    protected Rigidbody Body => Rig.Body;

    /// <summary>Standing on ground no steeper than 45 degrees.</summary>
    public bool IsGrounded => CharacterBody.IsGrounded(Physics, PhysCollider, MatchLayers.World);

    /// <summary>Hands the character what it works with, before <see cref="Initialize"/>.</summary>
    public void Bind(MatchServices services) => Services = services;

    /// <summary>Sets the character up from the server's spawn message.</summary>
    public virtual void Initialize(SpawnCharacter message)
    {
        GameObject.Name = $"{message.Name} ({message.PlayerID})";
        ID = message.PlayerID;
        CharacterID = message.CharacterID;
        PlayerName = message.Name;
        Health = message.Health;
        AssignToTeam(Services.TeamOf(ID));
        SetLoadout(message.Loadout);
        CreateWeapons(message);
        SetPosition(message.Position.ToEngine());
        Vector2 orientation = message.Orientation.ToEngine();
        SetRotation(new Vector3(orientation.X, orientation.Y, 0f));
    }

    /// <summary>Keeps the loadout and dresses the character in the equipped character item.</summary>
    public void SetLoadout(IReadOnlyList<LoadoutEntry> loadout)
    {
        m_loadout = loadout;
        m_characterConfig?.GameObject.Destroy();
        m_characterConfig = CharacterModels.Create(Host, Progression.Loadout.Get<CharacterItemRow>(Progression.Loadout.SlotCharacter, loadout), Rig.CharacterNode);
        m_characterConfig.Bind(this);
        ApplyPresentation();
        Hook.Init(this, Body, Progression.Loadout.Get<HookItemRow>(Progression.Loadout.SlotHook, loadout));
    }

    public virtual void AssignToTeam(int team)
    {
        Team = team;
        ApplyPresentation();
    }

    /// <summary>Health never drops below 0; there is no upper limit.</summary>
    public virtual void OnHealth(float change)
    {
        Health = MathF.Max(0f, Health + change);
        // Only what the observed player does to enemies floats up: a team mate's losses and heals are no news.
        NamePlate?.ShowHealthChange(change, Health, showNumber: change < 0 && IsEnemyOfObserved);
        if (change < 0)
            m_characterConfig?.FlashHit();
    }

    /// <summary>Leaving the arena: a burst where a character fell; a carried flag stays where it was.</summary>
    public virtual void OnDespawn(DespawnCharacter.DespawnReason reason)
    {
        if (reason == DespawnCharacter.DespawnReason.Death)
            ShardBurst.Play(Scene, Transform.Position + Vector3.UnitY, m_characterConfig?.TeamColor ?? TeamColors.Body(Team));
        if (Flag is { IsDestroyed: false } flag)
        {
            flag.Transform.SetParent(null, keepWorld: true);
            flag.CarriedBy = null;
            flag.ShowFlag(true);
        }
    }

    /// <summary>Carries <paramref name="flag"/> on the back, or lets go of the one carried (none).</summary>
    public virtual void CarryFlag(CTFFlag? flag)
    {
        if (flag != null)
        {
            flag.Transform.SetParent(m_characterConfig?.Flag ?? Transform, keepWorld: false);
            flag.Transform.LocalPosition = Vector3.Zero;
            flag.Transform.LocalRotation = Quaternion.Identity;
            flag.SetCarried();
            flag.CarriedBy = this;
            flag.ShowFlag(!IsObserved);
        }
        Flag = flag;
    }

    /// <summary>Moves the character's node; the physics body follows at the next step.</summary>
    public void SetPosition(Vector3 position) => Transform.Position = position;

    /// <summary>Yaw turns the yaw node, pitch both pitch nodes (first person and the model's); roll is ignored.</summary>
    public void SetRotation(Vector3 euler)
    {
        RotateYNode.LocalRotation = CharacterMotor.Facing(euler.Y);
        Quaternion pitch = Euler.ToQuaternion(euler.X, 0f, 0f);
        Rig.RotateXLocal.LocalRotation = pitch;
        if (m_characterConfig != null)
            m_characterConfig.RotateXRemote.LocalRotation = pitch;
    }

    public void SetRotation(Quaternion rotation) => SetRotation(Euler.FromQuaternion(rotation));

    /// <summary>
    /// Whether <paramref name="other"/> has a clear line from its eyes to this character's; when it has, the
    /// other character counts as seen now.
    /// </summary>
    public bool TestVisibilityTo(Player other)
    {
        if (Physics.Linecast(other.CameraNode.Position, CameraNode.Position, out _, MatchLayers.World))
            return false;
        other.LastSeen = Services.Session.FrameTime;
        return true;
    }
}
