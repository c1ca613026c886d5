using Drevik.GameData.Tables;

namespace Drevik.GameData.Rows;

/// <summary>An account level and the total experience at which it starts.</summary>
public sealed class XPLevelRow : BaseRow
{
    public int Level;
    public int Requirement;
}
