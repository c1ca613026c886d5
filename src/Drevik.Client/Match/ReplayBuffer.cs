using Drevik.Net;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match;

/// <summary>
/// The last seconds of the match as this client was told them: each character's movement samples and the shots it
/// heard of, by the server's clock, so a death can be played back from the killer's eyes without asking for more.
/// </summary>
public sealed class ReplayBuffer
{
    /// <summary>How far back the buffer remembers.</summary>
    public static readonly NanoTime Length = NanoTime.Seconds(8);

    private readonly Dictionary<int, List<Pose>> m_poses = [];
    private readonly List<Shot> m_shots = [];

    public readonly record struct Pose(NanoTime At, Vector3 Feet, float Yaw, float Pitch);

    public readonly record struct Shot(int Player, NanoTime At, Vector3 Origin, Vector3 Direction, int Weapon);

    /// <summary>The players with poses kept.</summary>
    public IEnumerable<int> Players => m_poses.Keys;

    public IReadOnlyList<Shot> Shots => m_shots;

    /// <summary>A pose of <paramref name="player"/>; a late one (older than the newest kept) is left out.</summary>
    public void Moved(int player, Pose pose)
    {
        if (!m_poses.TryGetValue(player, out List<Pose>? poses))
            m_poses[player] = poses = [];
        if (poses.Count > 0 && poses[^1].At >= pose.At)
            return;
        poses.Add(pose);
        int old = poses.FindIndex(kept => kept.At >= pose.At - Length);
        if (old > 0)
            poses.RemoveRange(0, old);
    }

    public void Fired(Shot shot)
    {
        m_shots.Add(shot);
        m_shots.RemoveAll(kept => kept.At < shot.At - Length);
    }

    /// <summary>The player is gone from the arena (left, or its character was taken out): none of its poses span the gap.</summary>
    public void Forget(int player) => m_poses.Remove(player);

    /// <summary>Where <paramref name="player"/> was at <paramref name="at"/>: between its poses around it; none outside them.</summary>
    public Pose? PoseAt(int player, NanoTime at)
    {
        if (!m_poses.TryGetValue(player, out List<Pose>? poses) || poses.Count == 0 || at < poses[0].At || at > poses[^1].At)
            return null;
        for (int i = poses.Count - 1; i > 0; i--)
        {
            Pose before = poses[i - 1];
            if (before.At <= at)
            {
                Pose after = poses[i];
                float f = (float)((at - before.At).AsSeconds / (after.At - before.At).AsSeconds);
                return new Pose(at, Vector3.Lerp(before.Feet, after.Feet, f), PlayerPredictor.Turn(before.Yaw, after.Yaw, f), PlayerPredictor.Turn(before.Pitch, after.Pitch, f));
            }
        }

        return poses[0];
    }
}
