namespace Drevik.Net.Client;

/// <summary>A listener for one message type.</summary>
public delegate void MessageDelegate<in T>(T message);
