using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>A mission; Name and Desc take the threshold as argument {0}.</summary>
public sealed class QuestRow : BaseRow
{
    [Unique]
    public int ID;
    public string? IDText;
    public string? Name;
    public string? Desc;
    [Resource("Sprites/UI/Quests")]
    public string? Icon;

    /// <summary>Level (pass tracks, from 0) or position of the quest.</summary>
    public int? Index;

    /// <summary>What claiming gives; screens show the first.</summary>
    public BundleRow[]? Reward;
    public long Threshold;
    public QuestRequirementRow? Requirement;
    public bool NotifyNew;
    public bool RewardUI;

    /// <summary>A rewarded advertisement may double the reward.</summary>
    public bool Doublable;
    public bool ClaimToInbox;
}
