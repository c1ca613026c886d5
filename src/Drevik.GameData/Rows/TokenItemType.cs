namespace Drevik.Data.Rows;

public enum TokenItemType
{
    /// <summary>Unlocks the premium track of a season pass.</summary>
    Premium = 0,
}
