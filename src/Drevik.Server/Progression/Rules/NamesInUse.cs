namespace Drevik.Server.Progression.Rules;

/// <summary>A set of names that answers as a name directory: the names of a match, or of the bots made so far.</summary>
public sealed class NamesInUse(IEnumerable<string> names) : HashSet<string>(names), INameDirectory
{
    public NamesInUse()
        : this([])
    {
    }

    public bool IsTaken(string name) => Contains(name);
}
