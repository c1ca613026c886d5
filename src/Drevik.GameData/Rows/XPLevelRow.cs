using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>An account level and the total experience at which it starts.</summary>
public sealed class XPLevelRow : BaseRow
{
    public int Level;
    public int Requirement;
}
