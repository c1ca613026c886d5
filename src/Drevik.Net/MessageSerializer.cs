using System.Buffers;

namespace Drevik.Net;

/// <summary>Appends the body encoding of <paramref name="message"/> to <paramref name="sink"/>.</summary>
public delegate void MessageSerializer<in T>(IBufferWriter<byte> sink, T message);
