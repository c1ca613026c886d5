using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>
/// A piece of a suggested player name; a suggestion joins one part of each index in order. The name is the
/// text itself, not a text ID: names are not translated.
/// </summary>
public sealed class NamePartRow : BaseRow
{
    public string? Name;
    public int PartIndex;
}
