using Drevik.Client.Match;
using Drevik.Data;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Testing;

namespace Drevik.Client.Tests.Match;

/// <summary>The recap of a death, from the health changes a client is told, against the damage the server applied.</summary>
public sealed class DeathRecapTests
{
    private const int Me = 1;

    /// <summary>
    /// The game's server runs a match in which bots shoot a player who stands still; each time it dies, the recap
    /// built from what its client was told adds up to the health the server took off it in that life.
    /// </summary>
    [Fact]
    public void TheRecapOfEveryDeath_AddsUpToTheDamageTheServerApplied()
    {
        GameData.Load();
        var clock = new ManualClock();
        var log = new RecordingLogger();
        MatchContext context = GameInstances.CreateContext(debug: true, log);
        InstanceDirector director = GameInstances.Create(new InstanceOptions { Debug = true }, context, clock, log);
        var link = new Link();
        director.Hello(Me, "Me", link);
        director.Message(Me, new InstanceLoaded { InstanceID = link.Joining!.InstanceID });
        Data.Rows.InstanceRow level = director.FindRow("Kilnyard.TDM")!;
        var rules = new Data.Rows.MatchRuleRow
        {
            IDText = "Long", Mode = level.Rules!.Mode, Countdown = 1, Length = 120, RespawnDelay = 1, KillZoneScoreDuration = 5,
            InvulnerabilityDurationOnSpawn = 1,
        };
        var row = new Data.Rows.InstanceRow { ID = level.ID, IDText = level.IDText, Enabled = true, Scene = level.Scene, Rules = rules };
        MatchInstance match = director.Create(row, (id, frameBase) => new MatchInstance(row, id, frameBase, context, seed: 7));
        match.Expect(Me, Teams.Blue);
        match.AddBots(4, Teams.Red);
        director.Move(director.FindMember(Me)!, match);
        director.Message(Me, new InstanceLoaded { InstanceID = match.ID });

        var recap = new DeathRecap();
        var checkedDeaths = new List<(float Recap, float Applied)>();
        float applied = 0f, health = 0f;
        bool alive = false;
        for (int tick = 0; tick < 120 * 50 && checkedDeaths.Count < 3; tick++)
        {
            clock.Advance(NanoTime.Seconds(0.02));
            director.Tick();
            // The server's own account of the life: every drop of its health since the spawn.
            MatchPlayer player = match.Players[Me];
            if (player.Alive && !alive)
                applied = 0f;
            else if (alive)
                applied += MathF.Max(0f, health - player.Health);
            (alive, health) = (player.Alive, player.Health);
            foreach (object message in link.Take())
            {
                switch (message)
                {
                    case SpawnCharacter spawn when spawn.PlayerID == Me:
                        recap.Spawned(spawn.Health);
                        break;
                    case HealthChange change when change.TargetPlayer == Me:
                        recap.Changed(change);
                        break;
                    case KillMessage kill when kill.Victim == Me && kill.Perp is not null:
                        checkedDeaths.Add((recap.Total, applied));
                        break;
                }
            }

        }

        Assert.True(checkedDeaths.Count >= 3, $"the bots took the player down only {checkedDeaths.Count} times");
        Assert.All(checkedDeaths, death => Assert.Equal(death.Applied, death.Recap));
        Assert.All(checkedDeaths, death => Assert.Equal(MatchContext.MaxHealth, death.Recap));
    }

    /// <summary>
    /// Single health changes after a spawn at full health, and what the recap makes of them: a blow beyond the health
    /// left counts what it took, a protected hit nothing, a heal gives health to lose, one attacker's weapon is one row.
    /// </summary>
    [Theory]
    [InlineData("30:1:-40 31:5:-30 30:1:-40", "30:1:70:2 31:5:30:1", 100)]
    [InlineData("30:1:-40 30:1:-40! 30:1:-40", "30:1:80:2", 80)]
    [InlineData("30:1:-60 1:0:+30 31:2:-60 31:2:-60", "31:2:70:2 30:1:60:1", 130)]
    [InlineData("1:5:-20 30:4:-150", "30:4:80:1 1:5:20:1", 100)]
    public void TheRecap_CountsWhatEachBlowTook(string changes, string rows, float total)
    {
        var recap = new DeathRecap();
        recap.Spawned(MatchContext.MaxHealth);
        foreach (string change in changes.Split(' '))
        {
            string[] parts = change.TrimEnd('!').Split(':');
            recap.Changed(new HealthChange
            {
                TargetPlayer = Me, SourcePlayer = int.Parse(parts[0]), Weapon = parts[1] == "0" ? null : int.Parse(parts[1]),
                Delta = int.Parse(parts[2]), Negated = change.EndsWith('!') ? true : null,
            });
        }

        Assert.Equal(rows, string.Join(' ', recap.Entries.Select(entry => $"{entry.Source}:{entry.Weapon ?? 0}:{entry.Damage}:{entry.Hits}")));
        Assert.Equal(total, recap.Total);
    }

    /// <summary>Keeps what the server sends the player.</summary>
    private sealed class Link : IClientLink
    {
        private readonly List<object> m_messages = [];

        public JoiningInstance? Joining { get; private set; }

        public void Send<T>(T message, Channel.Type channel)
            where T : notnull
        {
            if (message is JoiningInstance joining)
                Joining = joining;
            m_messages.Add(message);
        }

        public List<object> Take()
        {
            List<object> taken = [.. m_messages];
            m_messages.Clear();
            return taken;
        }
    }
}
