using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Server.Bots;
using Drevik.Server.Progression.Rules;

namespace Drevik.Server.Match;

/// <summary>What every match shares: tuning, weapons, arenas, the debug switch, the log, and who hears the outcomes.</summary>
public sealed class MatchContext(
    ConfigRow config, IReadOnlyList<WeaponRow> weapons, ArenaCatalog arenas, BotRoster botRoster, bool debug, ILogger logger)
{
    public const float MaxHealth = 100f;

    private BotSkillChooser? m_botSkills;

    /// <summary>How long the results are shown before everyone still there goes back to the lobby.</summary>
    public static readonly NanoTime ResultsShown = NanoTime.Seconds(20);

    /// <summary>Longest wait for the players who were found for a match before it starts without them.</summary>
    public static readonly NanoTime WaitForPlayers = NanoTime.Seconds(20);

    public ConfigRow Config { get; } = config;

    public IReadOnlyList<WeaponRow> Weapons { get; } = weapons;

    /// <summary>The pickups that arenas' spots name.</summary>
    public IReadOnlyList<CollectableRow> Collectables { get; init; } = [];

    public ArenaCatalog Arenas { get; } = arenas;

    /// <summary>The bots players meet: names, looks and ratings of their own.</summary>
    public BotRoster BotRoster { get; } = botRoster;

    public bool Debug { get; } = debug;

    /// <summary>How long a dropped flag lies in the field before it goes home by itself.</summary>
    public NanoTime FlagReturnTime { get; init; } = NanoTime.Seconds(20);

    /// <summary>Smaller and shorter matches than the tables make; none in play.</summary>
    public QuickMatches? QuickMatches { get; init; }

    /// <summary>How hard the bots are and how they meet newcomers and those practising.</summary>
    public BotSettings Bots { get; init; } = new();

    /// <summary>The matches each account has played, for the newcomers' easy bots; none kept when null.</summary>
    public IMatchHistory? History { get; init; }

    /// <summary>The skill of a match's bots, from the humans found for it.</summary>
    public BotSkillChooser BotSkills => m_botSkills ??= new BotSkillChooser(Bots, History);

    /// <summary>Bots roaming each practice ground, to chase and aim at.</summary>
    public int PracticeBots { get; init; } = 2;

    public ILogger Logger { get; } = logger;

    /// <summary>The corrections of every match, for the operator.</summary>
    public CorrectionCounts Corrections { get; } = new();

    /// <summary>How many of each player's hits were refused, across every match, for the operator.</summary>
    public RefusedHits RefusedHits { get; } = new();

    /// <summary>Movement samples are checked against the motor and the arena; off only to measure what the check costs.</summary>
    public bool CheckMovement { get; init; } = true;

    /// <summary>
    /// Characters' poses are kept and hits checked against where the shooter saw the victim; off (hits checked
    /// against where the victim is now) only to measure what the history and the rewinding cost.
    /// </summary>
    public bool RewindHits { get; init; } = true;

    /// <summary>Physics steps per second of the bots; the client's fixed step.</summary>
    public float FixedStep { get; init; } = 0.02f;

    /// <summary>How a finished match moves the ratings of its sides' players.</summary>
    public TeamMatchRatings Ratings { get; init; } = new(new Glicko2(Glicko2.DefaultTau));

    /// <summary>Raised when a match ends, with what each player earned.</summary>
    public event Action<MatchOutcome>? OnMatchFinished;

    /// <summary>The weapon every character spawns holding: the first of the table.</summary>
    public WeaponRow? StartingWeapon => Weapons.Count > 0 ? Weapons[0] : null;

    internal void Finished(MatchOutcome outcome) => OnMatchFinished?.Invoke(outcome);
}
