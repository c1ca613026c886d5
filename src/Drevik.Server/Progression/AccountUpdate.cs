namespace Drevik.Server.Progression;

/// <summary>
/// What one grain call changed, for the player's client to hear: items gained, changed and removed, slots
/// equipped, a new name or why not, bundles opened, and the profile when statistics or the rating moved.
/// </summary>
/// <remarks>Copied on the way out of the grain, so the caller never shares the grain's live items.</remarks>
[GenerateSerializer]
public sealed class AccountUpdate
{
    public static readonly AccountUpdate None = new();

    [Id(0)]
    public List<OwnedItem> Gained { get; init; } = [];

    [Id(1)]
    public List<StackChange> Changed { get; init; } = [];

    [Id(2)]
    public List<long> Removed { get; init; } = [];

    [Id(3)]
    public List<SlotChange> Equipped { get; init; } = [];

    [Id(4)]
    public string? Renamed { get; init; }

    [Id(5)]
    public NameRefusal? NameRefused { get; init; }

    [Id(6)]
    public List<GrantedBundle> Bundles { get; init; } = [];

    /// <summary>The account after the call, when its statistics or rating changed.</summary>
    [Id(7)]
    public AccountState? Profile { get; init; }

    /// <summary>Why the grain did nothing, for a development command it refused.</summary>
    [Id(8)]
    public string? Refused { get; init; }
}
