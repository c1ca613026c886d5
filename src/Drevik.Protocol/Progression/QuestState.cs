namespace Drevik.Protocol.Progression;

/// <summary>State bits of a quest. Flags, sent as the OR of their bits.</summary>
[Flags]
public enum QuestState : ushort
{
    Active = 1,
    Complete = 2,
    Claimed = 4,
    Ended = 8,
    Locked = 16,
    Seen = 32,
}
