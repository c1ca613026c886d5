using System.Numerics;
using Drevik.Data.Rows;
using Drevik.Net;

namespace Drevik.Server.Bots;

public sealed partial class BotBrain
{
    /// <summary>Height above the feet a bot aims at: the chest.</summary>
    private const float AimHeight = 1.0f;

    /// <summary>How long the aim's error takes to settle to a third while the bot keeps tracking one enemy.</summary>
    private const float SettleSeconds = 1.5f;

    private const float Gravity = 9.81f;

    private int? m_reactingTo;
    private NanoTime m_reactAt;
    private NanoTime m_trackedSince;
    private NanoTime m_errorRedraw;
    private Vector2 m_error;
    private float m_pitch;
    private (int UserID, Vector3 Position, NanoTime At)? m_targetSample;
    private Vector3 m_targetVelocity;

    /// <summary>How well this bot shoots.</summary>
    public BotSkill Skill { get; init; } = BotSkill.Regular;

    /// <summary>Turns the view toward where a shot of <paramref name="weapon"/> would meet <paramref name="target"/>,
    /// at the bot's turning speed and with its error, and says whether to fire: once it has reacted and the view is on
    /// its (erring) aim.</summary>
    private (float Yaw, float Pitch, bool Fire) AimAt(NanoTime now, float seconds, Vector3 eye, BotSight target, WeaponRow weapon)
    {
        Track(now, target);
        if (m_reactingTo != target.UserID)
        {
            m_reactingTo = target.UserID;
            m_reactAt = now + NanoTime.Seconds(Skill.ReactionSeconds * (0.8 + 0.4 * m_random.NextDouble()));
            m_trackedSince = now;
            m_errorRedraw = now;
        }

        if (now >= m_errorRedraw)
        {
            // A fresh stray every few tenths of a second, smaller the longer the bot has tracked this enemy.
            float settle = 1f - 2f / 3f * MathF.Min(1f, (float)(now - m_trackedSince).AsSeconds / SettleSeconds);
            float spread = Skill.AimErrorDegrees * settle;
            m_error = new Vector2(Normal() * spread, Normal() * spread * 0.6f);
            m_errorRedraw = now + NanoTime.Seconds(0.35 + 0.3 * m_random.NextDouble());
        }

        Vector3 aim = LeadPoint(eye, target.Position + new Vector3(0f, AimHeight, 0f), weapon);
        float wantYaw = BotSteering.YawOf(aim - eye) + m_error.X;
        float wantPitch = BotSteering.PitchOf(aim - eye) + m_error.Y;
        float step = Skill.TurnDegreesPerSecond * seconds;
        m_yaw = TurnToward(m_yaw, wantYaw, step);
        m_pitch = Math.Clamp(m_pitch + Math.Clamp(wantPitch - m_pitch, -step, step), -89f, 89f);

        float distance = Vector3.Distance(eye, aim);
        float tolerance = MathF.Max(1.5f, MathF.Atan2(0.6f, distance) * (180f / MathF.PI));
        bool onAim = MathF.Abs(Delta(m_yaw, wantYaw)) < tolerance && MathF.Abs(m_pitch - wantPitch) < tolerance;
        return (m_yaw, m_pitch, now >= m_reactAt && onAim);
    }

    /// <summary>The view direction of a yaw and a pitch (negative looking up).</summary>
    public static Vector3 ViewDirection(float yaw, float pitch)
    {
        float radians = pitch * (MathF.PI / 180f);
        return Vector3.Normalize(BotSteering.Forward(yaw) * MathF.Cos(radians) + new Vector3(0f, -MathF.Sin(radians), 0f));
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
        return weapon.UseGravity ? ahead + new Vector3(0f, 0.5f * Gravity * flight * flight, 0f) : ahead;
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
    private float Normal() => (float)((m_random.NextDouble() + m_random.NextDouble() + m_random.NextDouble() - 1.5) * 2.0);

    private static float Delta(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;
}
