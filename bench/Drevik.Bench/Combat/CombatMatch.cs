using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Server.Bots;
using Drevik.Server.Instances;
using Drevik.Server.Match;

namespace Drevik.Bench.Combat;

/// <summary>
/// The match both sides of the benchmark play: the Kilnyard, twelve players (the given clients, bots for the rest),
/// a long match with no countdown. Armed, everyone holds every weapon with ammunition to spare; idle, nobody holds a
/// weapon, so the same match runs without a shot. Nobody dies (the spawn protection lasts the whole match), so both
/// keep all twelve characters moving and every hit is still judged and told.
/// </summary>
public static class CombatMatch
{
    public const int Players = 12;

    public static MatchInstance Create(InstanceDirector director, bool armed, IReadOnlyList<int> clients)
    {
        MatchContext shared = GameInstances.CreateContext(debug: true, director.Logger);
        MatchContext context = armed ? shared
            : new MatchContext(shared.Config, [], shared.Arenas, GameInstances.ShippedBots(), true, director.Logger);
        InstanceRow level = director.FindRow("Kilnyard.TDM")!;
        var rules = new MatchRuleRow
        {
            IDText = "Bench", Mode = level.Rules!.Mode, Countdown = 0, Length = 3600, RespawnDelay = 1, KeepWeapons = true,
            KillZoneScoreDuration = 5, InvulnerabilityDurationOnSpawn = 3600,
        };
        var row = new InstanceRow { ID = level.ID, IDText = level.IDText, Enabled = true, Scene = level.Scene, Rules = rules };
        MatchInstance match = director.Create(row, (id, frameBase) => new MatchInstance(row, id, frameBase, context, seed: 7));
        for (int i = 0; i < clients.Count; i++)
            match.Expect(clients[i], i % 2 == 0 ? Teams.Blue : Teams.Red);
        int bots = Players - clients.Count;
        match.AddBots(bots / 2 + bots % 2, Teams.Red);
        match.AddBots(bots / 2, Teams.Blue);
        if (armed)
        {
            foreach (int userID in match.Players.Keys.Concat(clients))
                ArmFully(match, userID);
        }

        return match;
    }

    /// <summary>Every weapon of the table, with ammunition for the whole run; kept over respawns by the rules.</summary>
    private static void ArmFully(MatchInstance match, int userID)
    {
        foreach (WeaponRow weapon in Drevik.Data.GameData.Weapons)
            match.Combat.ArsenalOf(userID).Give(weapon, 100_000);
    }
}
