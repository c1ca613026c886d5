namespace Drevik.Data.Rows;

/// <summary>Who sees an emote.</summary>
public enum EmoteScope
{
    All = 0,
    Team = 1,
}
