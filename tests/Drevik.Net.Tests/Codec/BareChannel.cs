namespace Drevik.Net.Tests.Codec;

/// <summary>A channel with nothing but the shared state, for feeding the codec directly.</summary>
internal sealed class BareChannel(Channel.Type type = Channel.Type.Reliable) : Channel(type, SystemClock.Instance);
