using Drevik.Net;
using Drevik.Protocol.Proto;

namespace Drevik.Server.Instances;

public sealed partial class InstanceDirector
{
    /// <summary>
    /// Gives an instance a fresh frame base before its movement timestamps wrap: in place for the fixed
    /// instances (their members confirm the new base), otherwise by moving everyone into a fresh instance.
    /// </summary>
    private void Renew(Instance instance, NanoTime now)
    {
        string id = $"{instance.Row.IDText}#{m_nextSuffix}";
        Instance? renewal;
        lock (instance.Gate)
        {
            renewal = instance.CreateRenewal(id, now);
        }

        if (renewal is null)
        {
            instance.FrameBaseTick = now;
            foreach (InstanceMember member in m_members.Values)
            {
                if (member.Instance == instance && member.Joining is null && !member.IsBot)
                {
                    member.Joining = instance;
                    instance.JoiningCount++;
                }

                if (member.Joining == instance)
                {
                    member.Send(new JoiningInstance { InstanceID = instance.ID, FrameBaseTick = now.Ticks });
                }
            }

            return;
        }

        m_nextSuffix++;
        Register(renewal);
        m_logger.Log($"Renewing {instance} as {renewal}");
        foreach (InstanceMember member in instance.Members.ToArray())
        {
            Move(member, renewal);
        }
    }
}
