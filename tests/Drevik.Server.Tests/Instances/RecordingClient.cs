using Drevik.Net;
using Drevik.Server.Instances;

namespace Drevik.Server.Tests.Instances;

/// <summary>A client link that keeps what was sent to it, in order.</summary>
public sealed class RecordingClient : IClientLink
{
    private readonly List<(object Message, Channel.Type Channel)> m_sent = [];
    private int m_taken;

    /// <summary>What was sent since the last <see cref="Take"/>.</summary>
    public IReadOnlyList<object> Messages => m_sent.Skip(m_taken).Select(sent => sent.Message).ToList();

    /// <summary>Everything ever sent.</summary>
    public IEnumerable<(object Message, Channel.Type Channel)> Sent => m_sent;

    public void Send<T>(T message, Channel.Type channel)
        where T : notnull
    {
        lock (m_sent)
        {
            m_sent.Add((message, channel));
        }
    }

    public IEnumerable<T> Of<T>() => m_sent.Select(sent => sent.Message).OfType<T>();

    public T Last<T>() => Of<T>().Last();

    /// <summary>What was sent since the last call.</summary>
    public List<object> Take()
    {
        List<object> messages = [.. Messages];
        m_taken = m_sent.Count;
        return messages;
    }
}
