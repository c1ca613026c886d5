using System.Numerics;
using Drevik.Client.Services;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Net;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// One shot in the arena. Every client tests every shot for hits, so everyone sees where it lands, but only the
/// shooter's client reports the damage. Projectiles belong to the scene, not to the shooter: they outlive its death.
/// </summary>
public abstract class Projectile : Component
{
    private readonly List<RaycastHit> m_characterHits = [];
    private readonly List<(Player Character, RaycastHit Hit)> m_struck = [];

    /// <summary>What stops a shot: the arena.</summary>
    public LayerMask GroundMask { get; set; } = MatchLayers.World;

    /// <summary>What a shot hits of the characters.</summary>
    public LayerMask PlayerMask { get; set; } = MatchLayers.Characters;

    public WeaponVisuals WeaponVisuals { get; private set; } = null!;

    /// <summary>The session and teams of the client that shows the shot.</summary>
    public MatchServices Services { get; private set; } = null!;

    /// <summary>Player ID of the shooter.</summary>
    public int Owner { get; private set; }

    public WeaponRow Data { get; private set; } = null!;

    public Vector3 StartPosition { get; private set; }

    /// <summary>Unit direction of the shot.</summary>
    public Vector3 Direction { get; private set; }

    /// <summary>Server time of the shot.</summary>
    public NanoTime StartTime { get; private set; }

    /// <summary>The shot was fired by the local player, whose client reports what it hits.</summary>
    public bool IsLocalShot => Owner == Services.Session.ClientID;

    /// <summary>
    /// Fires the shot from <paramref name="position"/> along <paramref name="direction"/> at <paramref name="time"/>;
    /// <paramref name="visualOffset"/> is how far the muzzle the player sees lies from that origin.
    /// </summary>
    public virtual void Initialize(MatchServices services, WeaponVisuals visuals, int owner, WeaponRow data, Vector3 position,
        Vector3 direction, NanoTime time, Vector3 visualOffset)
    {
        Services = services;
        WeaponVisuals = visuals;
        Owner = owner;
        Data = data;
        StartPosition = position;
        Direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitZ;
        StartTime = time;
    }

    /// <summary>Reports a hit on player <paramref name="id"/>; only the shooter's client does.</summary>
    public void DealDamage(int id, int damage, bool headShot)
    {
        if (IsLocalShot)
            DamageReport.Send(Services, Data, id, damage, headShot);
    }

    /// <summary>Blasts lift a little more than they push sideways: their centre counts this much lower.</summary>
    public const float KnockbackLift = 1f;

    /// <summary>
    /// Knocks the local character back from <paramref name="centre"/>: its velocity changes by <paramref name="strength"/>
    /// units per second, at any distance. Other characters are moved by their own clients.
    /// </summary>
    protected static void KnockBack(Player character, Vector3 centre, float strength)
    {
        if (character is LocalPlayer local && strength > 0f)
            local.Rig.Body.AddExplosionForce(strength, centre, 0f, KnockbackLift, ForceMode.VelocityChange);
    }

    /// <summary>
    /// The characters a sphere of <paramref name="radius"/> meets along the segment, nearest first, with the shooter
    /// left out; each character's nearest volume once. The list is the projectile's own, filled anew by each call.
    /// </summary>
    protected List<(Player Character, RaycastHit Hit)> SweepCharacters(Vector3 from, Vector3 direction, float length, float radius)
    {
        m_characterHits.Clear();
        m_struck.Clear();
        Physics.SphereCastAll(from, radius, direction, m_characterHits, length, PlayerMask, QueryTriggers.Collide);
        foreach (RaycastHit hit in m_characterHits)
        {
            if (Hitboxes.Owner(hit.Collider) is { } character && character.ID != Owner && !Struck(character))
                m_struck.Add((character, hit));
        }

        return m_struck;
    }

    private bool Struck(Player character)
    {
        foreach ((Player struck, RaycastHit _) in m_struck)
        {
            if (struck == character)
                return true;
        }

        return false;
    }

    /// <summary>The shot's sound where it landed.</summary>
    protected void PlaySound(SFXConfig? sound, Vector3 position)
    {
        if (sound != null)
            GameSounds.PlayAt(sound, position);
    }
}
