/*
 * Lets codec tests see what UDPBase decodes: the Dispatch override stores each result in a list,
 * and the logger given to the base is also exposed as Log.
 */
using Drevik.Testing;

namespace Drevik.Net.Tests.Codec;

/// <summary>A transport base that remembers what it dispatched.</summary>
internal sealed class RecordingBase(RecordingLogger logger) : UDPBase(logger)
{
    public RecordingBase()
        : this(new RecordingLogger())
    {
    }

    public RecordingLogger Log { get; } = logger;

    public List<(Type Type, object Message, uint ConnectionID, Channel.Type ChannelType)> Dispatched { get; } = [];

    public Action<object>? OnDispatch { get; set; }

    protected override void Dispatch(Type type, object message, uint connectionID, Channel.Type channelType)
    {
        // Stored first, so the message is on record even when OnDispatch throws.
        Dispatched.Add((type, message, connectionID, channelType));
        OnDispatch?.Invoke(message);
    }
}
