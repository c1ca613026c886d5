using System.Numerics;
using Drevik.Server.Bots;

namespace Drevik.Server.Tests.Bots;

public sealed class BotErrandTests
{
    private static readonly Vector3 s_flag = new(10f, 0f, 0f);

    /// <summary>
    /// A route is planned afresh for a new errand, or when the one followed moves off: a carrier chased more than
    /// 3 m, a pickup or cover more than 1 m; an errand ended needs no new route of its own.
    /// </summary>
    [Theory]
    [InlineData(false, null, false, false, null)]
    [InlineData(false, 0f, false, true, 0f)]
    [InlineData(true, 2f, false, false, 0f)]
    [InlineData(true, 2f, true, true, 2f)]
    [InlineData(true, 0.5f, true, false, 0f)]
    [InlineData(true, 4f, false, true, 4f)]
    [InlineData(true, null, false, false, null)]
    public void Follow_PlansAfreshForANewErrandOrOneMovedOff(bool following, float? movedBy, bool forNeed, bool replans, float? goalAt)
    {
        var errand = new BotErrand();
        if (following)
        {
            errand.Follow(s_flag, forNeed);
        }

        bool planned = errand.Follow(movedBy is { } by ? s_flag + new Vector3(0f, 0f, by) : null, forNeed);

        Assert.Equal(replans, planned);
        Assert.Equal(goalAt is { } at ? s_flag + new Vector3(0f, 0f, at) : null, errand.Goal);
    }

    /// <summary>A goal up on a dais close by is hopped onto; one level with the bot or still far is walked to.</summary>
    [Theory]
    [InlineData(0.5f, 2f, true)]
    [InlineData(0.1f, 2f, false)]
    [InlineData(0.5f, 4f, false)]
    [InlineData(-0.5f, 1f, false)]
    public void StepsUpOnto_ARaisedGoalCloseBy(float rise, float across, bool hops)
    {
        Assert.Equal(hops, BotErrand.StepsUpOnto(Vector3.Zero, new Vector3(across, rise, 0f)));
    }
}
