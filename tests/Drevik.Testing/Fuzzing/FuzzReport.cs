namespace Drevik.Testing.Fuzzing;

/// <summary>What one run of a target saw.</summary>
public sealed class FuzzReport
{
    public int Inputs { get; set; }

    public TimeSpan Elapsed { get; set; }

    /// <summary>Refused inputs by exception type; "accepted" counts those that parsed.</summary>
    public SortedDictionary<string, int> Outcomes { get; } = [];

    public List<FuzzFinding> Findings { get; } = [];

    public int Accepted => Outcomes.GetValueOrDefault("accepted");
}
