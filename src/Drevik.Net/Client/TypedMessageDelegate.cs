namespace Drevik.Net.Client;

/// <summary>A hook that sees messages of every type.</summary>
public delegate void TypedMessageDelegate(Type type, object message);
