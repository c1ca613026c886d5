/*
 * States what advances a QuestRow: Trigger decides which nullable fields matter, such as Count for
 * MatchKills or Currency for HaveCurrency.
 */
using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

public sealed class QuestRequirementRow : BaseRow
{
    public string? IDText;
    public QuestTrigger Trigger;
    public long? Count;
    public WeaponRow? Weapon;
    public MatchRuleRow? GameMode;
    public CurrencyItemRow? Currency;
    public long? MinValue;
    public long? MaxValue;
    public LeaderboardType? Leaderboard;
}
