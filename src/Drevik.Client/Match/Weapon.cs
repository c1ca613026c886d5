using Drevik.Client.Match.Weapons;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;
using Quaternion = System.Numerics.Quaternion;

namespace Drevik.Client.Match;

/// <summary>
/// One gun held by one character: its table row, its ammunition, its cooldown and its model. Firing makes a
/// projectile that flies or strikes at once; the local character's shots are told to the server, others' shots are
/// shown as the server relays them.
/// </summary>
public sealed class Weapon
{
    private readonly WeaponVisuals m_visuals;
    private NanoTime m_cooldownEnd;
    private Projectile? m_prevProjectile;

    /// <summary>Makes the weapon's model from <paramref name="skin"/> under <paramref name="parent"/>, its shots from <paramref name="fxSkin"/>; held put away.</summary>
    public Weapon(Player player, WeaponItemRow? skin, WeaponFXItemRow? fxSkin, int ammo, WeaponRow data, Transform parent)
    {
        Player = player;
        Data = data;
        Ammo = ammo;
        m_visuals = WeaponModels.Create(player.Host, data, skin, fxSkin, parent);
        m_visuals.Visible = false;
        FitTo(parent);
    }

    /// <summary>Held before the eye, the model is drawn smaller, so it sits in the corner of the view and not across it.</summary>
    public const float FirstPersonScale = 0.6f;

    /// <summary>A held weapon's ammunition changed (holder, weapon ID, ammunition).</summary>
    public static event Action<Player, int, int>? OnAmmoChanged;

    public WeaponRow Data { get; }

    public Player Player { get; }

    public int Ammo { get; private set; }

    /// <summary>In hand (drawn) rather than put away.</summary>
    public bool IsSelected { get; private set; }

    public bool IsDestroyed { get; private set; }

    public WeaponVisuals Visuals => m_visuals;

    /// <summary>The last projectile this weapon made.</summary>
    public Projectile? PreviousProjectile => m_prevProjectile;

    /// <summary>What is left of the cooldown now running, 0 (ready) to 1 (just fired).</summary>
    public float Cooldown
    {
        get
        {
            NanoTime now = Player.Services.Session.FrameTime;
            GlobalCooldown global = Player.GlobalCooldown;
            double fraction = global.End > m_cooldownEnd
                ? (global.End - now).AsSeconds / global.Length
                : (m_cooldownEnd - now).AsSeconds / Data.Cooldown;
            return double.IsFinite(fraction) ? (float)Math.Clamp(fraction, 0, 1) : 0f;
        }
    }

    /// <summary>Seconds of the cooldown now running: the global one while it outlasts this weapon's own.</summary>
    public float CooldownLength => Player.GlobalCooldown.End > m_cooldownEnd ? Player.GlobalCooldown.Length : Data.Cooldown;

    public void Select(bool selected)
    {
        IsSelected = selected;
        m_visuals.Visible = selected;
    }

    /// <summary>Hangs the model from another node, keeping its pose there.</summary>
    public void SetParent(Transform node)
    {
        Transform model = m_visuals.Transform;
        (Vector3 position, Quaternion rotation) = (model.LocalPosition, model.LocalRotation);
        model.SetParent(node, keepWorld: false);
        model.LocalPosition = position;
        model.LocalRotation = rotation;
        FitTo(node);
        m_visuals.RenderNormally();
    }

    private void FitTo(Transform node) =>
        m_visuals.Transform.LocalScale = new Vector3(node == Player.Rig.WeaponLocal ? FirstPersonScale : 1f);

    public void SetAmmo(int ammo)
    {
        Ammo = ammo;
        OnAmmoChanged?.Invoke(Player, Data.ID, ammo);
    }

    /// <summary>
    /// The local character fires: nothing without ammunition or while a cooldown runs; else the shot is shown here at
    /// once, from the eye along the view raised by the weapon's angle, and told to the server.
    /// </summary>
    public void Shoot()
    {
        if (Ammo <= 0 || Cooldown > 0f)
            return;
        IMatchSession session = Player.Services.Session;
        NanoTime now = session.FrameTime;
        Player.GlobalCooldown.Start(now, Data.Cooldown, Player.Services.Config.GlobalCooldown);
        Transform eye = Player.CameraNode;
        Vector3 origin = eye.Position;
        // Raised above the view by the weapon's angle: a pitch up about the eye's own right axis.
        Quaternion raise = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Data.ShootAngle * MathF.PI / 180f);
        Vector3 direction = Vector3.Transform(-Vector3.UnitZ, eye.Rotation * raise);
        int remaining = Ammo - 1;
        Shoot(session.ClientID, origin, direction, now, remaining);
        session.Send(new Shoot
        {
            PlayerID = session.ClientID,
            WeaponID = Data.ID,
            Position = origin.ToProto(),
            Direction = direction.ToProto(),
            Timestamp = now.Ticks,
            AmmoRemaining = remaining,
        }, Channel.Type.Reliable);
    }

    /// <summary>Shows a shot, the local character's own or one the server relayed, fired at <paramref name="time"/>.</summary>
    public void Shoot(int owner, Vector3 position, Vector3 direction, NanoTime time, int ammoRemaining)
    {
        m_cooldownEnd = time + NanoTime.Seconds(Data.Cooldown);
        Scene scene = Player.Scene;
        Projectile projectile = Projectiles.Create(scene, m_visuals, position, unchecked((int)time.Ticks));
        if (Data.ForceSingle && m_prevProjectile is { IsDestroyed: false } previous)
            previous.GameObject.Destroy();
        Vector3 visualOffset = m_visuals.ProjectileSpawnPos.Position - position;
        projectile.Initialize(Player.Services, m_visuals, owner, Data, position, direction, time, visualOffset);
        m_prevProjectile = projectile;
        m_visuals.PlayFire();
        Services.GameSounds.PlayAt(m_visuals.Sounds.Shot, position);
        SetAmmo(ammoRemaining);
    }

    /// <summary>Tops the ammunition up by <paramref name="count"/> to at most <paramref name="countLimit"/> (never lowering it) and tells the server.</summary>
    public void GiveAmmo(int count, int countLimit)
    {
        SetAmmo(Math.Max(Ammo, Math.Min(Ammo + count, countLimit)));
        Player.Services.Session.Send(new ChangeAmmo { PlayerID = Player.ID, WeaponID = Data.ID, Ammo = Ammo }, Channel.Type.Reliable);
    }

    /// <summary>Takes the weapon out of the character's hands for good.</summary>
    public void Destroy()
    {
        IsSelected = false;
        IsDestroyed = true;
        m_visuals.GameObject.Destroy();
    }
}
