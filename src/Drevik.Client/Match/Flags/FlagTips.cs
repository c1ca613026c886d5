namespace Drevik.Client.Match.Flags;

/// <summary>
/// The one flag tip the observed player sees at a time, a text id: set by the flag and base volumes it stands in,
/// cleared when it leaves them. The interface shows it.
/// </summary>
public static class FlagTips
{
    /// <summary>Carrying a flag inside the own flag's stand.</summary>
    public const string AtOwnStand = "FLAG_CARRIER_TIP_1";

    /// <summary>Carrying a flag inside the own capture point while the own flag is away.</summary>
    public const string OwnFlagAway = "FLAG_CARRIER_TIP_2";

    /// <summary>Carrying a flag inside the enemy's capture point.</summary>
    public const string EnemyBase = "FLAG_CARRIER_TIP_3";

    /// <summary>Touching the own flag at home.</summary>
    public const string OwnFlag = "FLAG_CARRIER_TIP_4";

    /// <summary>The tip shown, or none.</summary>
    public static string? Current { get; private set; }

    public static event Action<string?>? OnTip;

    public static void Show(string tip)
    {
        Current = tip;
        OnTip?.Invoke(tip);
    }

    public static void Clear()
    {
        if (Current == null)
            return;
        Current = null;
        OnTip?.Invoke(null);
    }
}
