using System.Numerics;
using Drevik.Net;

namespace Drevik.Server.Combat;

/// <summary>
/// One character's recent poses, oldest first, in a ring of fixed size that allocates nothing once made: what a hit
/// is checked against when the shooter saw the victim some time ago.
/// </summary>
public sealed class PoseHistory(int capacity = PoseHistory.Length)
{
    /// <summary>A little over one second at the 50 Hz tick.</summary>
    public const int Length = 64;

    private readonly Pose[] m_poses = new Pose[capacity];
    private int m_next;

    public int Count { get; private set; }

    public Pose this[int index] => m_poses[(m_next - Count + index + m_poses.Length) % m_poses.Length];

    public Pose Oldest => this[0];

    public Pose Newest => this[Count - 1];

    /// <summary>A new life: where the character was before counts no more.</summary>
    public void Clear()
    {
        Count = 0;
        m_next = 0;
    }

    /// <summary>Keeps a pose; one of the newest one's time replaces it, an older one (a late sample) is left out.</summary>
    public void Record(Pose pose)
    {
        if (Count > 0 && pose.At <= Newest.At)
        {
            if (pose.At == Newest.At)
            {
                m_poses[(m_next - 1 + m_poses.Length) % m_poses.Length] = pose;
            }

            return;
        }

        m_poses[m_next] = pose;
        m_next = (m_next + 1) % m_poses.Length;
        Count = Math.Min(Count + 1, m_poses.Length);
    }

    /// <summary>Where the feet were at <paramref name="at"/>: between the two poses around it, else the nearest end.</summary>
    public Vector3 FeetAt(NanoTime at)
    {
        if (Count == 0)
        {
            throw new InvalidOperationException("No pose recorded");
        }

        if (at <= Oldest.At)
        {
            return Oldest.Feet;
        }

        for (int i = Count - 1; i > 0; i--)
        {
            Pose before = this[i - 1];
            if (before.At <= at)
            {
                Pose after = this[i];
                float f = (float)((at - before.At).AsSeconds / (after.At - before.At).AsSeconds);
                return Vector3.Lerp(before.Feet, after.Feet, Math.Min(f, 1f));
            }
        }

        return Newest.Feet;
    }

    /// <summary>The fastest the character went between poses that overlap <paramref name="from"/> to <paramref name="to"/>, units per second.</summary>
    public float TopSpeed(NanoTime from, NanoTime to)
    {
        float top = 0f;
        for (int i = Count - 1; i > 0; i--)
        {
            Pose before = this[i - 1], after = this[i];
            if (after.At < from)
            {
                break;
            }

            if (before.At <= to)
            {
                top = MathF.Max(top, Vector3.Distance(before.Feet, after.Feet) / (float)(after.At - before.At).AsSeconds);
            }
        }

        return top;
    }
}
