using Drevik.Client.Match;
using Drevik.Client.Match.Flags;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Flags;

/// <summary>
/// A flag built alone on a bare arena, touched by the local character it is handed, asking the session it is
/// handed and leaving the arena through the callback it is handed; no registry, tables or connection exist.
/// </summary>
public sealed class FlagComponentTests : IDisposable
{
    /// <summary>The tip shown is the game's one; a tip left by a case would be read by the next test.</summary>
    public void Dispose() => FlagTips.Clear();

    /// <summary>The blue local character steps onto a flag: what it asks the session for, and whether the flag leaves.</summary>
    [Theory]
    [InlineData(Teams.Red, true, true, false)]   // the enemy's flag is asked for and shown taken
    [InlineData(Teams.Blue, false, true, true)]  // the own flag in the field is asked home and leaves
    [InlineData(Teams.Blue, true, false, false)] // the own flag at home only shows a tip
    public void Touched_AsksTheSession(int flagTeam, bool atSpawn, bool asked, bool removed)
    {
        using var arena = new BareArena(new ConfigRow());
        (CTFFlag flag, List<CTFFlag> left) = Plant(arena, flagTeam, atSpawn);

        arena.Local.SetPosition(Vector3.Zero);
        arena.Frames(2);

        Assert.Equal(asked ? [(new PickupFlag { Team = flagTeam }, Channel.Type.Reliable)] : [],
            arena.Session.Sent.Select(s => (s.Message as PickupFlag, s.Channel)).Where(s => s.Item1 != null));
        Assert.Equal(removed ? [flag] : [], left);
        Assert.Equal(asked && !removed, flag.IsPickupPending);
        Assert.Equal(asked ? null : FlagTips.OwnFlag, FlagTips.Current);
    }

    /// <summary>
    /// An enemy flag taken without the server's word stands again at its stand once the session's clock passes the
    /// answer time (the character has walked away meanwhile, or it would take it again).
    /// </summary>
    [Fact]
    public void TakenWithoutAnAnswer_StandsAgainAfterTheAnswerTime()
    {
        using var arena = new BareArena(new ConfigRow());
        (CTFFlag flag, _) = Plant(arena, Teams.Red, atSpawn: true);
        arena.Local.SetPosition(Vector3.Zero);
        arena.Frames(2);
        Assert.True(flag.IsPickupPending);
        Assert.False(flag.IsAtSpawn);

        arena.Local.SetPosition(new Vector3(0f, 0f, -8f));

        arena.Frames((int)(CTFFlag.PickupAnswerTime.AsSeconds / BareArena.Dt) - 5);
        Assert.True(flag.IsPickupPending);
        arena.Frames(10);

        Assert.False(flag.IsPickupPending);
        Assert.True(flag.IsAtSpawn);
        Assert.Single(arena.SentOf<PickupFlag>());
    }

    private static (CTFFlag Flag, List<CTFFlag> Left) Plant(BareArena arena, int team, bool atSpawn)
    {
        arena.Local.AssignToTeam(Teams.Blue);
        arena.Local.SetPosition(new Vector3(0f, 0f, -8f));
        CTFFlag flag = arena.Host.Instantiate(team == Teams.Blue ? CTFFlag.BlueTemplate : CTFFlag.RedTemplate).GetRequiredComponent<CTFFlag>();
        flag.IsAtSpawn = atSpawn;
        var left = new List<CTFFlag>();
        flag.Bind(arena.Services, left.Add);
        arena.Frames(2);
        return (flag, left);
    }
}
