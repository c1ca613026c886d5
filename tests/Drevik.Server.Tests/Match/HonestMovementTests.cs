/*
 * Plays a bot match on each listed level and passes everything one recording client receives
 * through a simulated link into a second MovementCheck, separate from the server's. Each loop turn
 * advances the server by one tick, queues the client's new messages with an arrival time, then
 * delivers the ones that are due. Watched rebuilds the bots from spawn, hook, release and despawn
 * messages alone, so samples are judged with no more knowledge than the wire gave. A single
 * refusal fails the test, and minimum counts keep it from passing with too little watched.
 */
using Drevik.Data.Arenas;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Server.Tests.Instances;
using Xunit.Abstractions;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>
/// Honest movement is never corrected: bots, moved by the shared motor with jumps, pads and hooks, are watched as a
/// client sees them (every sample, the hook shots and spawns) through a link of 150 ms with 30 ms of jitter that
/// loses 2 % of the samples, and each of their samples is judged as if they had sent it themselves, with the
/// others where the watcher last saw them, since characters stand on one another.
/// </summary>
public sealed class HonestMovementTests(ITestOutputHelper output)
{
    /// <summary>
    /// In seconds. A sample travels for 0.15 s plus a random part of Jitter, so for less than 0.18
    /// s; other messages take the full 0.18 s.
    /// </summary>
    private const double Delay = 0.15;
    private const double Jitter = 0.03;
    private const double Loss = 0.02;

    [Theory]
    [InlineData("Kilnyard.TDM", 1)]
    [InlineData("Tidewell.CTF", 2)]
    [InlineData("Spirehollow.CTF", 3)]
    [InlineData("Spirehollow.TDM", 4)]
    [InlineData("Tidewell.TDM", 5)]
    public void Bots_JudgedThroughALossyLaggyLink_AreNeverCorrected(string level, int seed)
    {
        var fixture = new MatchFixture(checkMovement: true);
        MatchInstance match = fixture.ShortMatch(level, countdown: 1, length: 90, seed: seed);
        RecordingClient watcher = fixture.InLobby(1);
        fixture.Enter(1, watcher, match, Teams.Blue);
        match.AddBots(3, Teams.Blue);
        match.AddBots(4, Teams.Red);
        // Sample timestamps count microseconds from the match's frame base, so the check needs the
        // same base tick to place them in time.
        var check = new MovementCheck(match.Arena, new MovementEnvelope(fixture.Context.Config, fixture.Context.FixedStep),
            fixture.Context.FixedStep, match.FrameBaseTick);
        var watched = new Watched(match.Arena, fixture.Context.Config, check, new Random(seed));

        // 80 * 50 ticks of 0.02 s make 80 s, less than the countdown of 1 s plus the 90 s of play,
        // so the clock alone does not reach the results.
        for (int tick = 0; tick < 80 * 50 && match.Phase != MatchPhase.End; tick++)
        {
            fixture.Run(0.02);
            // Taking the messages on each tick stamps them with the tick that produced them.
            watched.Send(watcher.Take(), fixture.Clock.Now);
            watched.Deliver(fixture.Clock.Now);
        }

        output.WriteLine($"{level}: {watched.Judged} samples, {watched.Hooks} hook shots, {watched.OnPads} on pads, refused {watched.Refusals.Count}");
        // Seven bots sending one sample a tick for 4,000 ticks would give 28,000. The floor of
        // 20,000 leaves room for the 2 % lost and for time spent dead, yet catches a run that
        // judged little.
        Assert.True(watched.Judged > 20_000, $"only {watched.Judged} samples were judged");
        Assert.True(watched.Hooks > 0, "no bot hooked");
        // A level without jump pads is exempt.
        Assert.True(watched.OnPads > 0 || match.Arena.JumpPads.Count == 0, "no bot took a pad");
        Assert.True(watched.Refusals.Count == 0, string.Join("\n", watched.Refusals.Take(10)));
    }

    /// <summary>The watcher's side of the link: what was sent, when it arrives, and the bots as the check follows them.</summary>
    private sealed class Watched(Arena arena, ConfigRow config, MovementCheck check, Random random)
    {
        /// <summary>
        /// Unsorted; Deliver puts the due messages in order of arrival.
        /// </summary>
        private readonly List<(NanoTime At, object Message)> m_inFlight = [];
        /// <summary>
        /// Both maps hold the same MatchPlayer objects, since samples name a character and hook
        /// messages a user. An entry has to enter and leave both together.
        /// </summary>
        private readonly Dictionary<byte, MatchPlayer> m_byCharacter = [];
        private readonly Dictionary<int, MatchPlayer> m_byUser = [];

        /// <summary>The watcher's own character, which stands where it spawned.</summary>
        private readonly List<Vector3> m_standing = [];

        public int Judged { get; private set; }

        public int Hooks { get; private set; }

        public int OnPads { get; private set; }

        public List<string> Refusals { get; } = [];

        public void Send(IEnumerable<object> messages, NanoTime now)
        {
            foreach (object message in messages)
            {
                // Bundles are taken apart so that each sample is lost or delayed on its own.
                IEnumerable<object> parts = message is PhysUpdateBundle bundle ? bundle.Updates.Cast<object>() : [message];
                foreach (object part in parts)
                {
                    // The type test comes first, so only samples can be lost and only they draw a
                    // random number here.
                    if (part is PhysUpdate && random.NextDouble() < Loss)
                    {
                        continue;
                    }

                    // Reliable messages keep their order; samples may overtake one another.
                    double delay = part is PhysUpdate ? Delay + random.NextDouble() * Jitter : Delay + Jitter;
                    m_inFlight.Add((now + NanoTime.Seconds(delay), part));
                }
            }
        }

        public void Deliver(NanoTime now)
        {
            // Sorting by arrival lets a late sample be overtaken: one sent at 1.00 s with 0.179 s
            // of delay arrives after one sent at 1.02 s with 0.151 s. OrderBy is stable, so
            // messages due at the same moment keep their sending order.
            foreach ((NanoTime at, object message) in m_inFlight.Where(flight => flight.At <= now).OrderBy(flight => flight.At.Ticks).ToArray())
            {
                Arrive(message, at);
            }

            m_inFlight.RemoveAll(flight => flight.At <= now);
        }

        private void Arrive(object message, NanoTime at)
        {
            switch (message)
            {
                case SpawnCharacter spawn when spawn.PlayerID > 0:
                    m_standing.Add(spawn.Position.ToEngine());
                    break;
                case SpawnCharacter spawn when spawn.PlayerID < 0:
                    var bot = new MatchPlayer(new InstanceMember(spawn.PlayerID, spawn.Name, null), Teams.Neutral, spawn.CharacterID) { Alive = true };
                    // Taking off the full reliable delay gives back the moment of sending: a spawn
                    // sent at 2.00 s arrives at 2.18 s and restarts the movement at 2.00 s.
                    bot.Movement.Restart(spawn.Position.ToEngine(), at - NanoTime.Seconds(Delay + Jitter));
                    m_byCharacter[spawn.CharacterID] = bot;
                    m_byUser[spawn.PlayerID] = bot;
                    break;
                case ShootHook hook when m_byUser.TryGetValue(hook.PlayerID, out MatchPlayer? hooked):
                    hooked.Movement.HookShot(hook.Target?.ToEngine(), at, config);
                    Hooks++;
                    break;
                case DisengageHook release when m_byUser.TryGetValue(release.PlayerID, out MatchPlayer? released):
                    released.Movement.LetGo();
                    break;
                // The despawn carries a user id. Samples that arrive after it, or before the
                // spawn, find no bot and are dropped uncounted.
                case DespawnCharacter despawn when m_byUser.Remove(despawn.ID, out MatchPlayer? gone):
                    m_byCharacter.Remove(gone.CharacterID);
                    break;
                case PhysUpdate update when m_byCharacter.TryGetValue(update.ID, out MatchPlayer? moved):
                    // Position and state are read before judging, so a refusal reports what the
                    // sample was judged against.
                    Vector3 from = moved.Movement.Position;
                    string before = $"t {moved.Movement.Time:F3} g {moved.Movement.Grounded} b {moved.Movement.Bounds} l {moved.Movement.Lead}";
                    Judged++;
                    OnPads += arena.JumpPads.Any(pad => pad.Contains(update.Position())) ? 1 : 0;
                    Vector3[] others = [.. m_byCharacter.Values.Where(other => other != moved).Select(other => other.Movement.Position), .. m_standing];
                    if (check.Judge(moved, update, at, others) == MovementVerdict.Refused)
                    {
                        Refusals.Add($"{moved.UserID} at {update.Timestamp / 1e6:F3}s: {from} to {update.Position()}, hooked {moved.Movement.Hook} {before}");
                    }

                    break;
            }
        }
    }
}
