using Drevik.Data.Rows;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;

namespace Drevik.Server.Instances;

public sealed partial class InstanceDirector
{
    private readonly HashSet<int> m_practiced = [];

    /// <summary>The join protocol and the moves a player asks for; false for what the instance itself handles.</summary>
    private bool HandleCommand(InstanceMember member, object message)
    {
        Instance? current = member.Instance;
        switch (message)
        {
            case InstanceLoaded loaded:
                Loaded(member, loaded.InstanceID);
                return true;
            case ChangeInstance change:
                ChangeInstance(member, change.InstanceID);
                return true;
            case FindMatch find when current == Lobby || LetsFindMatch(current):
                member.SoughtMode = find.Mode;
                Move(member, MatchMaker);
                return true;
            case CancelMatchmaking when current == MatchMaker || member.Joining == MatchMaker:
                member.Send(new MatchMakingCanceled { Reason = MatchMakingCancelReason.Request });
                Move(member, Lobby);
                return true;
            case GoToPractice when current == Lobby:
                MoveToPractice(member);
                return true;
            case SpectateMatch when current == Lobby || LetsFindMatch(current):
                Move(member, SpectateQueue);
                return true;
            case CancelSpectate when current == SpectateQueue || member.Joining == SpectateQueue || current?.ClosesWhenEmpty == true:
                Move(member, Lobby);
                return true;
            case LeaveMatch when current is not null && current.ClosesWhenEmpty:
                Move(member, Lobby);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The debug move to any instance by its row's IDText: the lobby and queues as they are, and for a level
    /// the instance of it someone is already in, or a new one.
    /// </summary>
    private void ChangeInstance(InstanceMember member, string idText)
    {
        if (!Options.Debug)
        {
            WarnAboutMember($"Refused ChangeInstance {idText} from {member}: debug commands are off");
            member.Send(new DebugMessage { Message = "ChangeInstance needs the server's Debug setting" });
            return;
        }

        if (FindRow(idText) is not { Enabled: true } row)
        {
            member.Send(new DebugMessage { Message = $"No instance {idText}" });
            return;
        }

        Instance target = FindInstance(idText)
            ?? m_instances.Values.FirstOrDefault(instance => instance.Row == row && !instance.IsClosed && instance.Members.Count > 0)
            ?? CreateArena(row);
        m_logger.Log($"Debug: {member} changes to {target}");
        Move(member, target);
    }

    /// <summary>A practice ground of one's own: with the tutorial on the first visit of this run, without after.</summary>
    private void MoveToPractice(InstanceMember member)
    {
        string idText = m_practiced.Add(member.UserID) ? InstanceIDs.Tutorial : InstanceIDs.Practice;
        if (FindRow(idText) is not { Enabled: true } row)
        {
            WarnAboutMember($"No practice ground {idText} for {member}");
            return;
        }

        Move(member, CreateArena(row));
    }

    /// <summary>An instance of a level row, of the kind its rules call for.</summary>
    private Instance CreateArena(InstanceRow row) => Create(row, (id, now) => Options.Kinds.Arena(row, id, now));
}
