namespace Drevik.Protocol.Progression;

/// <summary>State of an event.</summary>
public enum EventState
{
    Announced = 1,
    Active = 2,
    Ended = 3,
}
