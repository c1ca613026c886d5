using System.Numerics;
using Drevik.Client.Match.Weapons;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;

namespace Drevik.Client.Match;

/// <summary>
/// The character the local user drives. The client simulates it alone: the controls push it with forces every
/// fixed step, and every fixed step reports where it is and where it looks on the unreliable channel. The
/// server sends it back when it reports a place it could not have reached. Weapon choice is asked of the server on the reliable channel and shown at once.
/// </summary>
public sealed partial class LocalPlayer : Player
{
    /// <summary>Pushing forward while hooked lifts at this share of the sideways push.</summary>
    private const float HookedLift = 0.4f;

    private NanoTime m_timeOfLastSend;

    /// <summary>The own weapon in hand fired its last round.</summary>
    public static event Action<Weapon>? OnOutOfAmmunition;
    private WeaponSwapAnimation? m_changeWeaponAnimation;

    /// <summary>The rules the controls move the body by, the same as a bot's.</summary>
    public CharacterMotor Motor { get; private set; } = null!;

    /// <summary>A movement control is held.</summary>
    public bool Moving { get; set; }

    private ConfigRow Config => Services.Config;

    /// <summary>
    /// Pushes the character along the stick (x right, y forward, length at most 1), relative to where it
    /// faces; called every fixed step while a movement control is held.
    /// </summary>
    public void Move(Vector2 input)
    {
        if (Hook.IsReeling)
        {
            Swing(input, Config.MoveForceHooked);
            return;
        }
        // The yaw node's own turn is the facing: the root never turns, and its world turn is renormalised.
        Motor.Push(input, RotateYNode.LocalRotation, IsGrounded, Config);
    }

    /// <summary>Jumps when standing and the last jump is a cooldown ago; called every frame the jump is held.</summary>
    public void Jump() => Motor.Jump(Services.Session.FrameTime.AsSeconds, IsGrounded, Config);

    /// <summary>
    /// Fires the weapon in hand, every frame the fire control is held. The last shot is heard and shown as out of
    /// ammunition and puts the empty weapon away: the next held one that can still fire comes into hand first, in the
    /// bar's order, then the empty one is dropped (with none left the server hands the starting weapon back).
    /// </summary>
    public void ShootWeapon()
    {
        if (m_changeWeaponAnimation is { IsPlaying: true } || SelectedWeapon is not { Ammo: > 0 } weapon)
            return;
        weapon.Shoot();
        if (weapon.Ammo != 0)
            return;
        HudSounds.Play(HudSounds.OutOfAmmunition);
        OnOutOfAmmunition?.Invoke(weapon);
        if (Weapons.Values.FirstOrDefault(other => other != weapon && other.Ammo > 0) is { } next)
            SelectWeapon(next.Data.ID);
        DropWeapon(weapon.Data.ID);
    }

    /// <summary>The hook control was released: shoot the hook, or let it go.</summary>
    public void ShootHook() => Hook.Activate();

    /// <summary>Lets the hook go and tells the server, if it is out.</summary>
    public override void DisengageHook() => Hook.DisengageHookLocal();

    public override void SelectWeapon(int id)
    {
        base.SelectWeapon(id);
        m_changeWeaponAnimation?.Restart();
        Services.Session.Send(new SelectWeapon { PlayerID = ID, WeaponID = id }, Channel.Type.Reliable);
    }

    public override void DropWeapon(int weaponID)
    {
        base.DropWeapon(weaponID);
        Services.Session.Send(new DropWeapon { PlayerID = ID, WeaponID = weaponID }, Channel.Type.Reliable);
    }

    public override void OnDespawn(DespawnCharacter.DespawnReason reason)
    {
        base.OnDespawn(reason);
        SetPendingCollectable(null);
    }

    protected override void Awake()
    {
        Motor = new CharacterMotor(Body);
        m_changeWeaponAnimation = Rig.WeaponLocal.GameObject.AddComponent<WeaponSwapAnimation>();
        Hook.OnReachedAnchor += JumpOffAnchor;
    }

    protected override void FixedUpdate()
    {
        bool reeling = Hook.IsReeling;
        // The ground is only asked for when friction may apply.
        Motor.Settle(reeling, Moving, !reeling && !Moving && IsGrounded);
        EaseCorrection();
        CheatIfAsked(Services.Session.FrameTime);
        ReportMovement();
    }

    /// <summary>
    /// Pushing the stick while hooked swings the character round the anchor: forward lifts, sideways swings; the
    /// push never has a part along the rope, so it neither lengthens nor shortens it.
    /// </summary>
    private void Swing(Vector2 input, float strength)
    {
        Vector3 force = CameraNode.Up * (input.Y * strength * HookedLift) + CameraNode.Right * (input.X * strength);
        Vector3 rope = Hook.TargetPosition - Transform.Position;
        float length = rope.Length();
        Vector3 n = length <= 0.00001f ? Vector3.Zero : rope / length;
        float squared = n.LengthSquared();
        if (squared >= float.Epsilon)
            force -= n * (Vector3.Dot(force, n) / squared);
        Body.AddForce(force, ForceMode.Acceleration);
    }

    /// <summary>At the end of a reel the character pops up over the edge it was pulled to.</summary>
    private void JumpOffAnchor() => Motor.HopOffAnchor(Config);

    /// <summary>
    /// One movement update per fixed step. Steps that run in the same frame carry the same timestamp; the
    /// receivers keep the first.
    /// </summary>
    private void ReportMovement()
    {
        IMatchSession session = Services.Session;
        NanoTime now = session.FrameTime;
        if ((now - m_timeOfLastSend).Ticks < 0 || Services.IsInputBlocked())
            return;
        Vector3 position = Transform.Position;
        Vector3 view = Euler.FromQuaternion(CameraNode.Rotation);
        session.Send(new PhysUpdate
        {
            ID = CharacterID,
            Timestamp = session.MicrosSinceBaseFrame,
            X = position.X,
            Y = position.Y,
            Z = position.Z,
            RotY = view.Y,
            RotX = view.X,
        }, Channel.Type.Unreliable);
        m_timeOfLastSend = now;
    }
}
