using Vector3 = System.Numerics.Vector3;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Instances;

namespace Drevik.Server.Match;

public sealed partial class MatchInstance
{
    /// <summary>How far outside the arena's bounds a reported position may lie.</summary>
    private const float BoundsMargin = 8f;

    private readonly List<(int From, PhysUpdate Update)> m_relay = [];

    /// <summary>
    /// A client's own movement sample: kept for the server's view of the arena and queued for the others.
    /// A sample for another character, out of the arena or from a dead player is dropped.
    /// </summary>
    private bool Moved(MatchPlayer? player, PhysUpdate update)
    {
        if (player is not { Alive: true } || update.ID != player.CharacterID)
        {
            return true;
        }

        Vector3 position = update.Position();
        if (!float.IsFinite(position.X + position.Y + position.Z + update.RotX + update.RotY) || !InPlay(position))
        {
            return true;
        }

        player.Position = position;
        player.Yaw = update.RotY;
        player.Pitch = update.RotX;
        m_relay.Add((player.UserID, update));
        CheckFall(player, Director.Now);
        CheckCapture(player);
        return true;
    }

    private bool InPlay(Vector3 position)
    {
        Vector3 margin = new(BoundsMargin);
        Vector3 min = Arena.Bounds.Min - margin;
        Vector3 max = Arena.Bounds.Max + margin;
        return position.X >= min.X && position.Y >= min.Y && position.Z >= min.Z
            && position.X <= max.X && position.Y <= max.Y && position.Z <= max.Z;
    }

    /// <summary>
    /// Every client gets the samples gathered since the last flush from everyone but itself, bundled into one
    /// message (a single sample goes as it is).
    /// </summary>
    protected internal override void Flush()
    {
        if (m_relay.Count == 0)
        {
            return;
        }

        foreach (InstanceMember member in Members)
        {
            if (member.IsBot)
            {
                continue;
            }

            int count = 0;
            foreach ((int from, _) in m_relay)
            {
                count += from == member.UserID ? 0 : 1;
            }

            if (count == 1)
            {
                member.Send(m_relay.First(relayed => relayed.From != member.UserID).Update, Channel.Type.Unreliable);
            }
            else if (count > 1)
            {
                var updates = new PhysUpdate[count];
                int i = 0;
                foreach ((int from, PhysUpdate update) in m_relay)
                {
                    if (from != member.UserID)
                    {
                        updates[i++] = update;
                    }
                }

                member.Send(new PhysUpdateBundle { Updates = updates }, Channel.Type.Unreliable);
            }
        }

        m_relay.Clear();
    }
}
