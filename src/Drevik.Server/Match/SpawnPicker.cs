using System.Numerics;
using Drevik.Data.Arenas;

namespace Drevik.Server.Match;

/// <summary>Where a character appears: the side's spawn point farthest from the enemies, somewhere in its circle.</summary>
public static class SpawnPicker
{
    /// <summary>
    /// Feet position and view yaw (as clients count it) for a character of <paramref name="team"/>, or of any
    /// side when null.
    /// </summary>
    public static (Vector3 Feet, float Yaw) Pick(Arena arena, int? team, IEnumerable<Vector3> enemies, Random random)
    {
        SpawnPoint[] points = [.. arena.SpawnPoints.Where(point => team is null || point.Team == team)];
        if (points.Length == 0)
        {
            points = [.. arena.SpawnPoints];
        }

        Vector3[] threats = [.. enemies];
        SpawnPoint spawn = threats.Length == 0
            ? points[random.Next(points.Length)]
            : points.MaxBy(point => threats.Min(enemy => Vector3.DistanceSquared(enemy, point.Position)))!;
        float angle = (float)(random.NextDouble() * Math.Tau);
        float distance = spawn.Radius * MathF.Sqrt((float)random.NextDouble());
        Vector3 feet = spawn.Position + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * distance;
        float spread = (float)(random.NextDouble() - 0.5) * spawn.AngleSpread;
        // The arena's yaw 0 faces +Z; a client's view yaw 0 looks along -Z.
        float yaw = (spawn.Yaw + spread + 180f) % 360f;
        return (feet, yaw < 0f ? yaw + 360f : yaw);
    }
}
