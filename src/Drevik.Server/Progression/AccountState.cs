using Drevik.Server.Progression.Rules;

namespace Drevik.Server.Progression;

/// <summary>Everything an account has earned and chosen, as its grain keeps it in storage.</summary>
[GenerateSerializer]
public sealed class AccountState
{
    /// <summary>False until the grain first set the account up: its loadout from the slots' defaults.</summary>
    [Id(0)]
    public bool Created { get; set; }

    /// <summary>The display name; empty until the player chose one.</summary>
    [Id(1)]
    public string Name { get; set; } = "";

    [Id(2)]
    public List<OwnedItem> Items { get; set; } = [];

    /// <summary>The item row equipped per slot; a slot without an entry shows its default item.</summary>
    [Id(3)]
    public Dictionary<int, int> Loadout { get; set; } = [];

    /// <summary>Lifetime statistics by statistic type.</summary>
    [Id(4)]
    public Dictionary<int, long> Statistics { get; set; } = [];

    /// <summary>The level the account's experience has reached.</summary>
    [Id(5)]
    public int Level { get; set; } = 1;

    [Id(6)]
    public Glicko2Rating Rating { get; set; } = Glicko2Rating.Initial;

    /// <summary>The counter the next stack's id is made from.</summary>
    [Id(7)]
    public long NextItem { get; set; } = 1;
}
