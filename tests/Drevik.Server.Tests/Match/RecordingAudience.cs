using Drevik.Net;
using Drevik.Server.Instances;
using Drevik.Server.Match;

namespace Drevik.Server.Tests.Match;

/// <summary>What a match's parts told everyone, in order.</summary>
public sealed class RecordingAudience : IMatchAudience
{
    private readonly List<object> m_heard = [];

    public void Broadcast<T>(T message, Channel.Type channel = Channel.Type.Reliable, InstanceMember? except = null)
        where T : notnull => m_heard.Add(message);

    /// <summary>What was told since the last call.</summary>
    public List<object> Take()
    {
        List<object> heard = [.. m_heard];
        m_heard.Clear();
        return heard;
    }
}
