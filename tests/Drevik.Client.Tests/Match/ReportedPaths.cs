using Drevik.Client.Session;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>
/// The path of each character as the server reported it, listened to on the client: its spawn point, then its
/// relayed movement samples; and how far a character is shown from that path.
/// </summary>
public sealed class ReportedPaths : IDisposable
{
    /// <summary>Farthest a character may be shown from the path its samples describe (a 16-bit position step is 1/64).</summary>
    public const float Bound = 0.05f;

    private readonly Dictionary<byte, List<(uint? Timestamp, Vector3 Position)>> m_paths = [];

    public ReportedPaths()
    {
        NetClient.Listen<SpawnCharacter>(OnSpawn);
        NetClient.Listen<PhysUpdate>(Record);
        NetClient.Listen<PhysUpdateBundle>(bundle => Array.ForEach(bundle.Updates, Record));
    }

    /// <summary>Distance from <paramref name="shown"/> to the character's path, once it has three points; none before.</summary>
    public float? DistanceTo(byte characterID, Vector3 shown) =>
        m_paths.TryGetValue(characterID, out var path) && path.Count >= 3 ? DistanceToPath(path, shown) : null;

    /// <summary>The newest points of a character's path, for a failure message.</summary>
    public string Tail(byte characterID, int count) =>
        m_paths.TryGetValue(characterID, out var path) ? string.Join(" ", path.TakeLast(count).Select(p => $"{p.Timestamp}:{p.Position}")) : "";

    public void Dispose() => NetClient.RemoveListeners(this);

    /// <summary>A (re)spawn starts the character's path afresh where the server put it.</summary>
    private void OnSpawn(SpawnCharacter spawn) => m_paths[spawn.CharacterID] = [(null, spawn.Position.ToEngine())];

    private void Record(PhysUpdate sample)
    {
        if (!m_paths.TryGetValue(sample.ID, out var path))
            m_paths[sample.ID] = path = [];
        if (path.LastOrDefault(p => p.Timestamp != null).Timestamp is not { } newest || newest < sample.Timestamp)
            path.Add((sample.Timestamp, sample.Position()));
    }

    /// <summary>To the nearest of the path's segments, or to the line on past its newest point (extrapolation).</summary>
    private static float DistanceToPath(List<(uint? Timestamp, Vector3 Position)> path, Vector3 point)
    {
        float best = float.MaxValue;
        for (int i = 1; i < path.Count; i++)
        {
            Vector3 a = path[i - 1].Position, b = path[i].Position;
            bool last = i == path.Count - 1;
            Vector3 ab = b - a;
            float t = ab.LengthSquared() < 1e-9f ? 0f : Vector3.Dot(point - a, ab) / ab.LengthSquared();
            t = last ? Math.Max(t, 0f) : Math.Clamp(t, 0f, 1f);
            best = Math.Min(best, Vector3.Distance(point, a + ab * t));
        }
        return best;
    }
}
