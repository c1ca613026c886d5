namespace Drevik.Data.Rows;

/// <summary>How a placement picks offers: all of them, the first available one, or a random few.</summary>
public enum OfferRuleType
{
    All = 0,
    Single = 1,
    Random = 2,
}
