using Drevik.Data.Arenas.Geometry;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Match;

/// <summary>
/// Which movement samples of a client the server takes: only for the sender's own living character, with finite
/// numbers, and no farther outside the arena than <see cref="BoundsMargin"/>.
/// </summary>
public sealed class MovementAcceptance(Aabb bounds)
{
    /// <summary>How far outside the arena's bounds a reported position may lie.</summary>
    public const float BoundsMargin = 8f;

    /// <summary>Whether the server takes <paramref name="update"/> from <paramref name="player"/> (null: no player of the match).</summary>
    public bool Accepts(MatchPlayer? player, PhysUpdate update)
    {
        if (player is not { Alive: true } || update.ID != player.CharacterID)
        {
            return false;
        }

        Vector3 position = update.Position();
        return float.IsFinite(position.X + position.Y + position.Z + update.RotX + update.RotY) && InPlay(position);
    }

    private bool InPlay(Vector3 position)
    {
        Vector3 margin = new(BoundsMargin);
        Vector3 min = bounds.Min - margin;
        Vector3 max = bounds.Max + margin;
        return position.X >= min.X && position.Y >= min.Y && position.Z >= min.Z
            && position.X <= max.X && position.Y <= max.Y && position.Z <= max.Z;
    }
}
