using Drevik.Data;
using Drevik.Net;
using Drevik.Server.Match;
using Drevik.Server.Matchmaking;

namespace Drevik.Server.Instances;

/// <summary>The director of a game server: levels become matches (or the practice ground), and the queue matchmakes.</summary>
public static class GameInstances
{
    /// <summary>A director over the loaded tables, making matches with <paramref name="context"/>.</summary>
    public static InstanceDirector Create(InstanceOptions options, MatchContext context, IClock clock, ILogger logger)
    {
        int seed = unchecked((int)clock.Now.Ticks);
        MatchInstance NewMatch(Data.Rows.InstanceRow row, string id, NanoTime frameBase) =>
            new(row, id, frameBase, context, seed++);

        IReadOnlyList<Data.Rows.MatchMakingRow> queues = context.QuickMatches?.Apply(GameData.MatchMaking) ?? GameData.MatchMaking;
        var kinds = new InstanceKinds
        {
            Arena = (row, id, frameBase) => row.Rules is null ? new Instance(row, id, frameBase) : NewMatch(row, id, frameBase),
            MatchMaker = (row, frameBase) => new MatchmakingQueue(row, frameBase, queues, NewMatch),
            SpectateQueue = (row, frameBase) => new ObserverQueue(row, frameBase),
        };
        return new InstanceDirector(GameData.Instances, options with { Kinds = kinds }, clock, logger);
    }

    /// <summary>
    /// The match context over the loaded tables and the shipped arenas, with quick matches when asked for; every
    /// finished match is counted in <paramref name="history"/> for the humans who played it.
    /// </summary>
    public static MatchContext CreateContext(bool debug, ILogger logger, QuickMatches? quickMatches = null, BotSettings? bots = null,
        IMatchHistory? history = null, bool checkMovement = true, double ratingTau = Progression.Rules.Glicko2.DefaultTau)
    {
        var context = new MatchContext(GameData.Config[0], GameData.Weapons, ArenaCatalog.Shipped, ShippedBots(), debug, logger)
        {
            Collectables = GameData.Collectables,
            QuickMatches = quickMatches,
            Bots = bots ?? new BotSettings(),
            History = history,
            CheckMovement = checkMovement,
            Ratings = new Progression.Rules.TeamMatchRatings(new Progression.Rules.Glicko2(ratingTau)),
        };
        if (history is not null)
        {
            context.OnMatchFinished += outcome => history.Played(outcome.Experience.Keys);
        }

        return context;
    }

    /// <summary>The bots made from the loaded name parts, slots and items.</summary>
    public static Bots.BotRoster ShippedBots() =>
        new(new Progression.Rules.NameSuggestions(GameData.NameParts, new Progression.Rules.NameRules(GameData.Config[0], GameData.BannedWords)),
            GameData.Slots, GameData.Items);
}
