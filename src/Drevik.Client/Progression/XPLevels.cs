using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Protocol.Progression;

namespace Drevik.Client.Progression;

/// <summary>
/// The account level, worked out from the experience stacks of the inventory through the levels table whenever
/// they change; never stored. Crossing into a higher level shows the level-up dialog.
/// </summary>
public sealed class XPLevels : SingleInstance<XPLevels>
{
    /// <summary>The item type whose stacks hold the account's total experience.</summary>
    public const int AccountXPItemID = 2;

    private long m_prevXP;
    private long m_totalAtJoin;

    /// <summary>Raised after every refresh.</summary>
    public static event Action? OnChange;

    public int Level { get; private set; }

    /// <summary>Experience gained inside the current level.</summary>
    public long XP { get; private set; }

    /// <summary>Experience from the start of the current level to the next; none at the last level.</summary>
    public long? Requirement { get; private set; }

    /// <summary>Experience gained since the last instance was joined: in a match's results, what the match gave.</summary>
    public long GainedSinceJoin { get; private set; }

    /// <summary>
    /// Where a total stands: the last row starting at or below it, the experience past that row's start, and the
    /// distance to the next row's start (none past the last row).
    /// </summary>
    public static (int Level, long XP, long? Requirement) Of(long total, IReadOnlyList<XPLevelRow> rows)
    {
        XPLevelRow? current = null;
        foreach (XPLevelRow row in rows)
        {
            if (row.Requirement <= total)
                current = row;
        }
        if (current == null)
            return (rows.Count > 0 ? rows[0].Level : 1, 0, rows.Count > 0 ? rows[0].Requirement : null);
        XPLevelRow? next = null;
        foreach (XPLevelRow row in rows)
        {
            if (row.Requirement > current.Requirement)
            {
                next = row;
                break;
            }
        }
        return (current.Level, total - current.Requirement, next == null ? null : next.Requirement - current.Requirement);
    }

    public void Refresh()
    {
        long total = Inventory.Instance?.Count(AccountXPItemID) ?? 0;
        GainedSinceJoin = Math.Max(0, total - m_totalAtJoin);
        (int level, long xp, long? requirement) = Of(total, GameData.XPLevels);
        bool levelUp = m_prevXP > 0 && level > Level;
        m_prevXP = xp;
        Level = level;
        XP = xp;
        Requirement = requirement;
        OnChange?.Invoke();
        if (levelUp && DialogManager.Instance != null)
            LevelUpDialog.Create(level).Show();
    }

    protected override void OnEnable()
    {
        InstanceSystem.OnInstanceJoined += OnInstanceJoined;
        Inventory.OnAdd += OnItem;
        Inventory.OnChange += OnItem;
        Inventory.OnRemove += OnItem;
        Inventory.OnReplaced += Refresh;
    }

    protected override void Start() => Refresh();

    protected override void OnDisable()
    {
        InstanceSystem.OnInstanceJoined -= OnInstanceJoined;
        Inventory.OnAdd -= OnItem;
        Inventory.OnChange -= OnItem;
        Inventory.OnRemove -= OnItem;
        Inventory.OnReplaced -= Refresh;
    }

    private void OnInstanceJoined()
    {
        m_totalAtJoin = Inventory.Instance?.Count(AccountXPItemID) ?? 0;
        Refresh();
    }

    private void OnItem(Item item)
    {
        if (item.TypeID == AccountXPItemID)
            Refresh();
    }
}
