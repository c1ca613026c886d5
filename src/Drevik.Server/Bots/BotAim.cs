using System.Numerics;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;

namespace Drevik.Server.Bots;

/// <summary>
/// Where a bot looks and when it fires: at an enemy in sight it picks the weapon for the distance and swings its view,
/// at its skill's turning speed and with its error, toward where a shot would meet the enemy, firing once it has
/// reacted; with nobody in sight it turns along its way.
/// </summary>
/// <param name="skill">Its reaction, error and turning speed.</param>
/// <param name="random">The bot's own seeded randomness, shared with its other parts so a seed replays its choices.</param>
public sealed class BotAim(BotSkill skill, Random random)
{
    /// <summary>Height above the feet a bot aims at: the chest.</summary>
    private const float AimHeight = 1.0f;

    /// <summary>How long the aim's error takes to settle to a third while the bot keeps tracking one enemy.</summary>
    private const float SettleSeconds = 1.5f;

    /// <summary>How fast the view turns along the way when nobody is in sight, in degrees per step.</summary>
    private const float WalkingTurn = 12f;

    private int? m_reactingTo;
    private NanoTime m_reactAt;
    private NanoTime m_trackedSince;
    private NanoTime m_errorRedraw;
    private Vector2 m_error;
    private (int UserID, Vector3 Position, NanoTime At)? m_targetSample;
    private Vector3 m_targetVelocity;

    public BotSkill Skill => skill;

    /// <summary>The view's yaw in degrees, as <see cref="BotInput.Yaw"/>.</summary>
    public float Yaw { get; private set; }

    /// <summary>The view's pitch in degrees, negative looking up.</summary>
    public float Pitch { get; private set; }

    /// <summary>After a respawn: facing <paramref name="yaw"/>, reacting to nobody.</summary>
    public void Reset(float yaw)
    {
        Yaw = yaw;
        m_reactingTo = null;
    }

    /// <summary>
    /// This step's view from <paramref name="eye"/> (the feet at <paramref name="position"/>), <paramref name="seconds"/>
    /// after the last: armed (<paramref name="state"/>) and with <paramref name="target"/> in sight, aimed with the weapon
    /// that suits the distance, firing once on aim with that weapon in hand; unarmed, straight at the enemy; with nobody
    /// in sight, turned along <paramref name="desired"/>.
    /// </summary>
    public (float Yaw, float Pitch, bool Fire, int? Weapon) Face(NanoTime now, float seconds, Vector3 position, Vector3 eye,
        BotSight? target, Vector3 desired, BotState? state)
    {
        if (target is { } enemy && state is not null)
        {
            int? choice = BotWeapons.Choose(state.Weapons, state.Selected, Vector3.Distance(eye, enemy.Position));
            if (choice is { } held && HeldWeapon(state, held) is { } weapon)
            {
                bool fire = AimAt(now, seconds, eye, enemy, weapon);
                return (Yaw, Pitch, fire && held == state.Selected, choice);
            }
        }

        if (target is null)
        {
            m_reactingTo = null;
        }

        Yaw = target is { } aim ? BotSteering.YawOf(aim.Position - position)
            : desired.LengthSquared() > 0.25f ? BotSteering.TurnToward(Yaw, BotSteering.YawOf(desired), WalkingTurn)
            : Yaw;
        Pitch = target is { } inSight ? BotSteering.PitchOf(inSight.Position - position) : 0f;
        return (Yaw, Pitch, false, state?.Selected);
    }

    private static WeaponRow? HeldWeapon(BotState state, int weaponID)
    {
        for (int i = 0; i < state.Weapons.Count; i++)
        {
            if (state.Weapons[i].Weapon.ID == weaponID)
            {
                return state.Weapons[i].Weapon;
            }
        }

        return null;
    }

    /// <summary>Turns the view toward where a shot of <paramref name="weapon"/> would meet <paramref name="target"/>, and
    /// says whether to fire: once it has reacted and the view is on its (erring) aim.</summary>
    private bool AimAt(NanoTime now, float seconds, Vector3 eye, BotSight target, WeaponRow weapon)
    {
        Track(now, target);
        if (m_reactingTo != target.UserID)
        {
            m_reactingTo = target.UserID;
            m_reactAt = now + NanoTime.Seconds(skill.ReactionSeconds * (0.8 + 0.4 * random.NextDouble()));
            m_trackedSince = now;
            m_errorRedraw = now;
        }

        if (now >= m_errorRedraw)
        {
            // A fresh stray every few tenths of a second, smaller the longer the bot has tracked this enemy.
            float settle = 1f - 2f / 3f * MathF.Min(1f, (float)(now - m_trackedSince).AsSeconds / SettleSeconds);
            float spread = skill.AimErrorDegrees * settle;
            m_error = new Vector2(Normal() * spread, Normal() * spread * 0.6f);
            m_errorRedraw = now + NanoTime.Seconds(0.35 + 0.3 * random.NextDouble());
        }

        Vector3 aim = LeadPoint(eye, target.Position + new Vector3(0f, AimHeight, 0f), weapon);
        float wantYaw = BotSteering.YawOf(aim - eye) + m_error.X;
        float wantPitch = BotSteering.PitchOf(aim - eye) + m_error.Y;
        float step = skill.TurnDegreesPerSecond * seconds;
        Yaw = BotSteering.TurnToward(Yaw, wantYaw, step);
        Pitch = Math.Clamp(Pitch + Math.Clamp(wantPitch - Pitch, -step, step), -89f, 89f);

        float distance = Vector3.Distance(eye, aim);
        float tolerance = MathF.Max(1.5f, MathF.Atan2(0.6f, distance) * (180f / MathF.PI));
        bool onAim = MathF.Abs(BotSteering.TurnBetween(Yaw, wantYaw)) < tolerance && MathF.Abs(Pitch - wantPitch) < tolerance;
        return now >= m_reactAt && onAim;
    }

    /// <summary>Where to aim so a shot meets a moving target: ahead by its flight, raised by its fall.</summary>
    private Vector3 LeadPoint(Vector3 eye, Vector3 chest, WeaponRow weapon)
    {
        if (weapon.Velocity is not { } speed || speed <= 0f)
        {
            return chest;
        }

        float flight = Vector3.Distance(eye, chest) / speed;
        Vector3 ahead = chest + m_targetVelocity * flight;
        flight = Vector3.Distance(eye, ahead) / speed;
        return weapon.UseGravity ? ahead + new Vector3(0f, BallisticPath.Drop(flight), 0f) : ahead;
    }

    /// <summary>The target's velocity from where it was seen a moment ago.</summary>
    private void Track(NanoTime now, BotSight target)
    {
        if (m_targetSample is { } last && last.UserID == target.UserID)
        {
            double seconds = (now - last.At).AsSeconds;
            if (seconds < 0.1)
            {
                return;
            }

            Vector3 velocity = (target.Position - last.Position) / (float)seconds;
            m_targetVelocity = seconds < 0.5 ? Vector3.Lerp(m_targetVelocity, velocity, 0.6f) : velocity;
        }
        else
        {
            m_targetVelocity = Vector3.Zero;
        }

        m_targetSample = (target.UserID, target.Position, now);
    }

    /// <summary>A roughly normal number of mean 0 and spread 1, from the bot's own seeded randomness.</summary>
    private float Normal() => (float)((random.NextDouble() + random.NextDouble() + random.NextDouble() - 1.5) * 2.0);
}
