namespace Drevik.Protocol.Progression;

/// <summary>Flags of an event. Flags, sent as the OR of their bits.</summary>
[Flags]
public enum EventFlags
{
    Seen = 1,
}
