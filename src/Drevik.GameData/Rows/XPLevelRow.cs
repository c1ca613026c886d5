using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>An account level and the total experience at which it starts.</summary>
public sealed class XPLevelRow : BaseRow
{
    [Range(1, 10000)]
    public int Level;
    [Range(0, 1000000000)]
    public int Requirement;
}
