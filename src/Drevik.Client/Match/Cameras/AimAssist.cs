using Drevik.Client.Services;
using Drevik.Engine;
using Quaternion = System.Numerics.Quaternion;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match.Cameras;

/// <summary>
/// While the player turns the view, it is pulled toward the visible enemy nearest the crosshair inside the weapon's
/// cone, harder the nearer the crosshair the enemy is, at most the weapon's assist speed. Holding still gets no help.
/// </summary>
public static class AimAssist
{
    /// <summary>Below this squared length a turn counts as none.</summary>
    private const float StillTurn = 9.9999994e-11f;

    /// <summary>
    /// The enemy direction the view is pulled toward and how hard (0 to 1), from <paramref name="forward"/>, among
    /// <paramref name="candidates"/> (directions toward the enemies in sight), inside a cone of
    /// <paramref name="coneDegrees"/> half-angle; none with weight 0 when no enemy is inside.
    /// </summary>
    public static (Vector3? Direction, float Weight) Choose(Vector3 forward, IEnumerable<Vector3> candidates, float coneDegrees)
    {
        float c0 = MathF.Cos(coneDegrees * MathF.PI / 180f);
        Vector3? best = null;
        float bestScore = c0;
        foreach (Vector3 d in candidates)
        {
            float score = Vector3.Dot(d, forward);
            if (score > bestScore)
                (best, bestScore) = (d, score);
        }
        if (best == null || c0 >= 1f)
            return (null, 0f);
        return (best, Math.Clamp((bestScore - c0) / (1f - c0), 0f, 1f));
    }

    /// <summary>
    /// The view direction <paramref name="forward"/> turned toward <paramref name="direction"/> by at most
    /// <paramref name="maxDegrees"/>, along the shortest way (also when that way leads over the top).
    /// </summary>
    public static Vector3 TurnToward(Vector3 forward, Vector3 direction, float maxDegrees)
    {
        Vector3 from = Vector3.Normalize(forward), to = Vector3.Normalize(direction);
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        float angle = MathF.Acos(dot) * 180f / MathF.PI;
        if (angle <= 0f || dot > 0.999999f || angle <= maxDegrees)
            return to;
        Vector3 axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
            return from;
        return Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxDegrees * MathF.PI / 180f));
    }

    /// <summary>
    /// Pitch and yaw for looking along <paramref name="forward"/>, the view having had <paramref name="yaw"/> so far,
    /// the pitch within the camera's limit. A turn over the top (or under the bottom) would come out facing back the
    /// other way: the view is held at the limit on the side it came from.
    /// </summary>
    public static (float Pitch, float Yaw) ViewAngles(Vector3 forward, float yaw)
    {
        Vector3 f = Vector3.Normalize(forward);
        float pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * 180f / MathF.PI;
        var heading = new Vector3(f.X, 0f, f.Z);
        if (heading.LengthSquared() < 1e-10f)
            return (Math.Clamp(pitch, -CameraTurning.MaxPitch, CameraTurning.MaxPitch), yaw);
        float newYaw = Euler.Wrap(MathF.Atan2(-heading.X, -heading.Z) * 180f / MathF.PI);
        float swing = MathF.Abs(((newYaw - yaw) % 360f + 540f) % 360f - 180f);
        if (swing > 90f)
            return (MathF.Sign(pitch) * CameraTurning.MaxPitch, yaw);
        return (Math.Clamp(pitch, -CameraTurning.MaxPitch, CameraTurning.MaxPitch), newYaw);
    }

    /// <summary>One assist step after a turn of <paramref name="delta"/> (pitch, yaw) by the local character, over <paramref name="seconds"/>.</summary>
    public static void AutoAim(Vector2 delta, float seconds)
    {
        if (delta.LengthSquared() < StillTurn || Settings.Instance is { AimAssist: false })
            return;
        if (PlayerSystem.Instance is not { LocalPlayer: { SelectedWeapon: { } weapon } local } players)
            return;
        Transform eye = local.CameraNode;
        Vector3 origin = eye.Position;
        var inSight = new List<Vector3>();
        foreach (Player other in players.Players.Values)
        {
            Vector3 toward = other.CameraNode.Position - origin;
            if (other == local || other.Team == local.Team || toward.LengthSquared() < 1e-10f
                || local.Physics.Linecast(origin, other.CameraNode.Position, out _, MatchLayers.World))
                continue;
            inSight.Add(Vector3.Normalize(toward));
        }
        (Vector3? target, float weight) = Choose(eye.Forward, inSight, weapon.Data.AutoAimAngle);
        if (target is not { } direction || weight <= 0f)
            return;
        Vector3 turned = TurnToward(eye.Forward, direction, weapon.Data.AutoAimStrength * weight * seconds);
        (float pitch, float yaw) = ViewAngles(turned, Euler.FromQuaternion(eye.Rotation).Y);
        local.SetRotation(new Vector3(pitch, yaw, 0f));
    }
}
