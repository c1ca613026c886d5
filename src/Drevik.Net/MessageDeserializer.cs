namespace Drevik.Net;

/// <summary>Decodes a message body that fills the whole of <paramref name="body"/>.</summary>
public delegate T MessageDeserializer<out T>(ReadOnlySpan<byte> body);
