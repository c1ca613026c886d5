using Drevik.Client.Session;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>
/// The movement samples the server relayed, per character, as listened to on the client; and how far a
/// character is shown from the path they describe.
/// </summary>
public sealed class ReportedPaths : IDisposable
{
    /// <summary>Farthest a character may be shown from the path its samples describe (a 16-bit position step is 1/64).</summary>
    public const float Bound = 0.05f;

    private readonly Dictionary<byte, List<PhysUpdate>> m_paths = [];

    public ReportedPaths()
    {
        NetClient.Listen<PhysUpdate>(Record);
        NetClient.Listen<PhysUpdateBundle>(bundle => Array.ForEach(bundle.Updates, Record));
    }

    /// <summary>Distance from <paramref name="shown"/> to the character's path, once it has three samples; none before.</summary>
    public float? DistanceTo(byte characterID, Vector3 shown) =>
        m_paths.TryGetValue(characterID, out List<PhysUpdate>? path) && path.Count >= 3 ? DistanceToPath(path, shown) : null;

    public void Dispose() => NetClient.RemoveListeners(this);

    private void Record(PhysUpdate sample)
    {
        if (!m_paths.TryGetValue(sample.ID, out List<PhysUpdate>? path))
            m_paths[sample.ID] = path = [];
        if (path.Count == 0 || path[^1].Timestamp < sample.Timestamp)
            path.Add(sample);
    }

    /// <summary>To the nearest of the path's segments, or to the line on past its newest point (extrapolation).</summary>
    private static float DistanceToPath(List<PhysUpdate> path, Vector3 point)
    {
        float best = float.MaxValue;
        for (int i = 1; i < path.Count; i++)
        {
            Vector3 a = path[i - 1].Position(), b = path[i].Position();
            bool last = i == path.Count - 1;
            Vector3 ab = b - a;
            float t = ab.LengthSquared() < 1e-9f ? 0f : Vector3.Dot(point - a, ab) / ab.LengthSquared();
            t = last ? Math.Max(t, 0f) : Math.Clamp(t, 0f, 1f);
            best = Math.Min(best, Vector3.Distance(point, a + ab * t));
        }
        return best;
    }
}
