using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Server.Instances;

namespace Drevik.Server.Match;

/// <summary>
/// The movement samples of a match gathered between flushes, sent on unreliably to every client but the one each
/// came from: one sample as it is, several bundled into one message.
/// </summary>
public sealed class MovementRelay
{
    private readonly List<(int From, PhysUpdate Update)> m_samples = [];

    /// <summary>A sample of <paramref name="from"/>'s character, to go out with the next flush.</summary>
    public void Add(int from, PhysUpdate update) => m_samples.Add((from, update));

    /// <summary>Every client among <paramref name="members"/> gets the samples of everyone else; then they are gone.</summary>
    public void Flush(IEnumerable<InstanceMember> members)
    {
        if (m_samples.Count == 0)
        {
            return;
        }

        foreach (InstanceMember member in members)
        {
            if (!member.IsBot)
            {
                SendTo(member);
            }
        }

        m_samples.Clear();
    }

    private void SendTo(InstanceMember member)
    {
        int count = 0;
        foreach ((int from, _) in m_samples)
        {
            count += from == member.UserID ? 0 : 1;
        }

        if (count == 1)
        {
            member.Send(m_samples.First(sample => sample.From != member.UserID).Update, Channel.Type.Unreliable);
        }
        else if (count > 1)
        {
            var updates = new PhysUpdate[count];
            int i = 0;
            foreach ((int from, PhysUpdate update) in m_samples)
            {
                if (from != member.UserID)
                {
                    updates[i++] = update;
                }
            }

            member.Send(new PhysUpdateBundle { Updates = updates }, Channel.Type.Unreliable);
        }
    }
}
