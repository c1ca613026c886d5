using System.Numerics;
using Drevik.Server.Bots;

namespace Drevik.Server.Tests.Bots;

/// <summary>
/// One side's parts in capture-the-flag: its stand at x = 0, the enemy's at x = 100, its capture point at x = 5; its
/// bots 1, 2, 3 and 4 stand at x = 10, 40, 70 and 90. Player 9 is a human team mate, 20 an enemy.
/// </summary>
public sealed class CtfPlannerTests
{
    private static readonly Vector3 OwnStand = Vector3.Zero;
    private static readonly Vector3 EnemyStand = new(100, 0, 0);
    private static readonly Vector3 Capture = new(5, 0, 0);
    private static readonly Vector3 Field = new(50, 0, 0);

    public static TheoryData<int, string, string, string, string> Situations => new()
    {
        // bots, own flag, enemy flag, parts before ("id:role"), parts as "id:role" in id order
        { 2, "home", "home", "", "1:Attack 2:Attack" },
        { 3, "home", "home", "", "1:Defend 2:Attack 3:Attack" },
        { 4, "home", "home", "", "1:Defend 2:Attack 3:Attack 4:Attack" },
        { 3, "home", "carried by 3", "", "1:Escort 2:Escort 3:Carry" },
        { 4, "home", "carried by 9", "", "1:Defend 2:Escort 3:Escort 4:Escort" },
        { 3, "carried by 20", "home", "", "1:ChaseCarrier 2:ChaseCarrier 3:ChaseCarrier" },
        { 3, "dropped", "home", "", "1:Attack 2:ReturnFlag 3:Attack" },
        { 4, "dropped", "carried by 4", "", "1:Escort 2:ReturnFlag 3:Escort 4:Carry" },
        { 3, "carried by 20", "carried by 2", "", "1:ChaseCarrier 2:Carry 3:ChaseCarrier" },
        { 3, "home", "home", "3:Defend", "1:Attack 2:Attack 3:Defend" }, // the guard of before stays, far as it is
        { 4, "carried by 20", "home", "4:ChaseCarrier", "1:ChaseCarrier 2:ChaseCarrier 3:ChaseCarrier 4:ChaseCarrier" },
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void Assign(int bots, string own, string enemy, string before, string expected)
    {
        (int, Vector3)[] team = [.. new[] { 10f, 40f, 70f, 90f }.Take(bots).Select((x, i) => (i + 1, new Vector3(x, 0, 0)))];
        Dictionary<int, BotObjective> previous = before.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .ToDictionary(part => int.Parse(part.Split(':')[0]), part => new BotObjective(Enum.Parse<CtfRole>(part.Split(':')[1]), Vector3.Zero, false));

        Dictionary<int, BotObjective> parts = CtfPlanner.Assign(team, Flag(own, OwnStand), Flag(enemy, EnemyStand), Capture,
            id => id is >= 1 and <= 9, previous);

        Assert.Equal(expected, string.Join(" ", parts.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value.Role}")));
    }

    [Fact]
    public void Goals_LeadToTheCapturePoint_TheFlags_AndTheCarriers()
    {
        (int, Vector3)[] team = [(1, new Vector3(10, 0, 0)), (2, new Vector3(40, 0, 0)), (3, new Vector3(70, 0, 0))];

        Dictionary<int, BotObjective> parts = CtfPlanner.Assign(team, Flag("dropped", OwnStand), Flag("carried by 3", EnemyStand), Capture,
            id => id < 10, new Dictionary<int, BotObjective>());

        Assert.Equal(new BotObjective(CtfRole.Carry, Capture, Touch: true), parts[3]);
        Assert.Equal(new BotObjective(CtfRole.ReturnFlag, Field, Touch: true), parts[2]);
        Assert.Equal(new BotObjective(CtfRole.Escort, new Vector3(70, 0, 0), Touch: false), parts[1]);
    }

    /// <summary>A dropped flag lies in the field at x = 50; a carried one is where its carrier stands.</summary>
    private static BotFlag Flag(string state, Vector3 stand) => state switch
    {
        "home" => new BotFlag(stand, stand, true, null),
        "dropped" => new BotFlag(stand, Field, false, null),
        _ => new BotFlag(stand, CarrierAt(int.Parse(state["carried by ".Length..])), false, int.Parse(state["carried by ".Length..])),
    };

    private static Vector3 CarrierAt(int id) => id switch
    {
        <= 4 => new Vector3(new[] { 10f, 40f, 70f, 90f }[id - 1], 0, 0),
        _ => new Vector3(30, 0, 5),
    };
}
