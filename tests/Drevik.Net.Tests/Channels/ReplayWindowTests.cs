/*
 * Checks that ReplayWindow accepts a sequence once, in any order, as long as it isn't too far
 * behind the newest one accepted. Accept both answers and records, so each call changes what later
 * calls return and the order of the assertions matters.
 */
namespace Drevik.Net.Tests.Channels;

public class ReplayWindowTests
{
    [Fact]
    public void EachSequence_IsTakenOnce_InAnyOrderWithinTheWindow()
    {
        var window = new ReplayWindow();

        Assert.True(window.Accept(10));
        Assert.True(window.Accept(12));
        Assert.True(window.Accept(11));
        Assert.False(window.Accept(11));
        Assert.False(window.Accept(12));
        Assert.True(window.Accept(9));
    }

    [Fact]
    public void Sequences_OlderThanTheWindow_AreRefused()
    {
        var window = new ReplayWindow();
        window.Accept(5000);

        // The window spans 1024 sequences with the newest included: after 5000, 3977 is still
        // accepted and 3976 is too old.
        Assert.False(window.Accept(5000 - 1024));
        Assert.True(window.Accept(5000 - 1023));
    }

    [Fact]
    public void Window_FollowsTheSequenceAcrossItsThirtyBitWrap()
    {
        var window = new ReplayWindow();
        uint top = ServerHeader.SequenceMask;

        Assert.True(window.Accept(top - 1));
        Assert.True(window.Accept(top));
        // After 2^30 - 1 comes 0, which must count as one step forward and not as a long way back.
        Assert.True(window.Accept(0));
        Assert.True(window.Accept(1));
        Assert.False(window.Accept(top));
        Assert.False(window.Accept(0));
        // With 1 as the newest, top - 2 is only four steps behind and hasn't been seen.
        Assert.True(window.Accept(top - 2));
    }

    [Fact]
    public void BigJump_ForgetsWhatWentBefore()
    {
        var window = new ReplayWindow();
        window.Accept(1);
        window.Accept(2);

        Assert.True(window.Accept(100_000));
        Assert.True(window.Accept(100_000 - 5));
        // Refused for its age, as the jump left it far behind the window.
        Assert.False(window.Accept(2));
    }
}
