using Drevik.Net;
using Drevik.Server.Instances;

namespace Drevik.Server.Match;

/// <summary>Everyone in a match, whom its rules tell what happened.</summary>
public interface IMatchAudience
{
    /// <summary>Sends to every member but <paramref name="except"/>.</summary>
    void Broadcast<T>(T message, Channel.Type channel = Channel.Type.Reliable, InstanceMember? except = null)
        where T : notnull;
}
