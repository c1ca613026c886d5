namespace Drevik.Server.Progression.Rules;

/// <summary>Answers whether a display name is in use already; the account store or a match's roster knows.</summary>
public interface INameDirectory
{
    bool IsTaken(string name);
}
