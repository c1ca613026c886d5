using Drevik.Data.Arenas;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Combat;
using Drevik.Server.Match;
using Drevik.Server.Tests.Instances;
using Drevik.Server.Tests.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Combat;

/// <summary>
/// A client that walks to a post and shoots: it knows the others only by what the server tells it, shown as the
/// game's client shows them, fires the carbine ahead of the nearest enemy in sight and in range, and reports the hit
/// when the shot got there and the victim is shown within its blast.
/// </summary>
internal sealed class ScriptedClient(int userID, RecordingClient link, Arena arena)
{
    private ClientView? m_view;
    private const int Carbine = 1;
    private const float Range = 40f;
    private const float WalkSpeed = 6f;
    private Vector3? m_feet;
    private readonly List<(NanoTime Due, HealthChange Report, Vector3 Point)> m_pending = [];
    private NanoTime m_nextShot;

    public RecordingClient Link { get; } = link;

    public void Act(MatchFixture fixture, MatchInstance match)
    {
        NanoTime now = match.Director.Now;
        m_view ??= new ClientView(match.FrameBaseTick.Ticks);
        foreach (object message in Link.Take())
            m_view.Received(message, now);
        Dictionary<int, Vector3> alive = m_view.Shown(now).ToDictionary(shown => shown.Player, shown => shown.Feet);
        // A shot that got to where it was aimed strikes only a victim shown still within its blast there.
        float blast = Shooting.Weapon(Carbine).HitRadius ?? 0f;
        foreach ((NanoTime due, HealthChange report, Vector3 point) in m_pending.Where(p => now >= p.Due).ToArray())
        {
            if (alive.TryGetValue(report.TargetPlayer, out Vector3 victim) && Vector3.Distance(CharacterVolume.Closest(victim, point), point) <= blast)
                fixture.Director.Message(userID, report with { Timestamp = now.Ticks });
            m_pending.RemoveAll(p => p.Report == report);
        }

        if (!alive.TryGetValue(userID, out Vector3 spawned))
        {
            m_feet = null;
            return;
        }

        Vector3 feet = Walk(fixture, match, m_feet ?? spawned, now);
        m_feet = feet;
        if (now < m_nextShot)
            return;
        Vector3 eye = feet + new Vector3(0f, Shooting.Eye, 0f);
        int ownTeam = TeamOf(userID);
        (int ID, Vector3 Chest)? target = alive
            .Where(other => other.Key != userID && TeamOf(other.Key) != ownTeam)
            .Select(other => (ID: other.Key, Chest: other.Value + new Vector3(0f, 1f, 0f)))
            .Where(other => Vector3.Distance(eye, other.Chest) < Range && arena.Geometry.HasLineOfSight(eye, other.Chest))
            .OrderBy(other => Vector3.Distance(eye, other.Chest))
            .Select(other => ((int, Vector3)?)other)
            .FirstOrDefault();
        if (target is not { } aim)
            return;

        // Aimed ahead of the victim by the way it is shown running in the shot's flight.
        WeaponRow carbine = Shooting.Weapon(Carbine);
        NanoTime flight = NanoTime.Seconds(Vector3.Distance(eye, aim.Chest) / carbine.Velocity!.Value);
        var lookBack = NanoTime.Seconds(0.05);
        Vector3 before = m_view.Shown(now - lookBack).First(shown => shown.Player == aim.ID).Feet + new Vector3(0f, 1f, 0f);
        Vector3 ahead = aim.Chest + (aim.Chest - before) * (float)(flight.AsSeconds / lookBack.AsSeconds);
        fixture.Director.Message(userID, new Shoot
        {
            PlayerID = userID,
            WeaponID = Carbine,
            Timestamp = now.Ticks,
            Position = eye.ToProto(),
            Direction = Vector3.Normalize(ahead - eye).ToProto(),
        });
        m_pending.Add((now + flight, new HealthChange { SourcePlayer = userID, TargetPlayer = aim.ID, Delta = -carbine.Damage, Weapon = Carbine },
            ahead));
        m_nextShot = now + NanoTime.Seconds(carbine.Cooldown);
    }

    /// <summary>Walks from wherever it spawned to its post near the middle, reporting every tick as a client does.</summary>
    private Vector3 Walk(MatchFixture fixture, MatchInstance match, Vector3 feet, NanoTime now)
    {
        int side = TeamOf(userID) == Teams.Blue ? -1 : 1;
        Vector3 post = arena.Navigation.Waypoints[arena.Navigation.Nearest(arena.LevelCenter + new Vector3(side * 10f, 0f, 0f))].Position;
        Vector3 way = post - feet;
        float step = WalkSpeed * (float)MatchFixture.TickLength.AsSeconds;
        if (way.Length() >= step)
            feet += Vector3.Normalize(way) * step;
        SpawnCharacter own = Link.Of<SpawnCharacter>().Last(spawn => spawn.PlayerID == userID);
        fixture.Director.Message(userID, new PhysUpdate
        {
            ID = (byte)own.CharacterID,
            Timestamp = match.MicrosSinceFrameBase(now),
            X = feet.X,
            Y = feet.Y,
            Z = feet.Z,
        });
        return feet;
    }

    private int TeamOf(int player) => Link.Of<TeamAssignment>().LastOrDefault(a => a.PlayerID == player)?.TeamID ?? 0;
}
