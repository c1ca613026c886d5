using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>How a match runs. Durations are seconds.</summary>
public sealed class MatchRuleRow : BaseRow
{
    [Flags]
    public enum GameMode
    {
        FFA = 1,
        CTF = 2,
        TDM = 4,
    }

    public string? IDText;
    public string? Name;
    public GameMode Mode;
    public string? Instructions;
    [Resource("Sprites/UI/Icons")]
    public string? Icon;

    /// <summary>Seconds of the start countdown.</summary>
    [Range(0, 600)]
    public int Countdown;

    /// <summary>Seconds of regular play; 0 for an untimed instance.</summary>
    [Range(0, 7200)]
    public int Length;
    [Range(0, 600)]
    public float RespawnDelay;

    /// <summary>Collected weapons survive a death.</summary>
    public bool KeepWeapons;

    /// <summary>A tie at the end of regular play goes into overtime.</summary>
    public bool Overtime;
    [Range(0, 3600)]
    public int OvertimeLength;

    /// <summary>Seconds after a hit during which a fall into a kill zone credits the attacker.</summary>
    [Range(0, 60)]
    public float KillZoneScoreDuration;
    [Range(0, 60)]
    public float InvulnerabilityDurationOnSpawn;

    /// <summary>A side whose score reaches this wins at once; 0 for no limit.</summary>
    [Range(0, 10000)]
    public int ScoreLimit;

    /// <summary>A side that brings this many flags home wins at once; 0 for no limit.</summary>
    [Range(0, 1000)]
    public int CaptureLimit;
}
