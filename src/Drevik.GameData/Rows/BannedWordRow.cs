using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>A word player names must not contain, as plain text or a regular expression, shown as DisplayWord.</summary>
public sealed class BannedWordRow : BaseRow
{
    public enum BannedWordType
    {
        Simple = 0,
        Regex = 1,
    }

    public string? Pattern;
    public BannedWordType Type;
    public string? DisplayWord;
}
