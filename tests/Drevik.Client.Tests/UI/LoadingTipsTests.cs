/*
 * Checks how loading tips take turns: they are put in random order, change every TipSeconds and go
 * round again in that same order, with the change clip played each time. Create puts an animator,
 * a text localizer and the tips on one panel, and the tests let time pass and read the text ID
 * shown. Shuffle is tested by itself with a seeded source.
 */
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.Tests.UI;

public sealed class LoadingTipsTests : IDisposable
{
    private readonly ClientHost m_game = new();

    public void Dispose() => m_game.Dispose();

    [Fact]
    public void Tips_ShowEveryIdOnceInEachRound_OneEveryEightSeconds()
    {
        (LoadingTips tips, UIAnimator animator) = Create("A", "B", "C");
        var shown = new List<string> { tips.Tip.TextID };

        // The first tip plus five changes make six, exactly two rounds of three.
        for (int i = 0; i < 5; i++)
        {
            m_game.Seconds(LoadingTips.TipSeconds);
            shown.Add(tips.Tip.TextID);
        }

        // Sorted before comparing because the order is random; the next check wants the second
        // round to repeat it.
        Assert.Equal(["A", "B", "C"], shown.Take(3).Order());
        Assert.Equal(shown.Take(3), shown.Skip(3));
        Assert.Equal(LoadingTips.ChangeClip, animator.State);
    }

    [Fact]
    public void SingleTip_ShowsTheSameTipAgain()
    {
        (LoadingTips tips, UIAnimator animator) = Create("ONLY");
        // The clip lasts 0.5 s, so after one second it has ended; if it plays again later, the
        // change must have started it.
        m_game.Seconds(1);
        Assert.False(animator.IsPlaying);

        m_game.Seconds(LoadingTips.TipSeconds - 1);

        Assert.Equal("ONLY", tips.Tip.TextID);
        Assert.True(animator.IsPlaying, "each change plays the animation again");
    }

    [Fact]
    public void NoTips_ShowNothing()
    {
        (LoadingTips tips, _) = Create();
        m_game.Seconds(LoadingTips.TipSeconds);

        Assert.Equal("", tips.Tip.TextID);
    }

    /// <summary>Fisher-Yates over a seeded source: a permutation, and every order reachable.</summary>
    [Fact]
    public void Shuffle_GivesEveryOrderOfThreeItems()
    {
        var random = new Random(7);
        var orders = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            char[] items = ['a', 'b', 'c'];
            LoadingTips.Shuffle(items, random);
            orders.Add(new string(items));
        }

        // Three items have 3! = 6 orders. With 200 tries a fair shuffle practically can't miss
        // one, and the fixed seed makes the result repeatable.
        Assert.Equal(6, orders.Count);
    }

    private (LoadingTips Tips, UIAnimator Animator) Create(params string[] ids)
    {
        GameObject panel = m_game.Scene.CreateObject("tips");
        var text = new Text();
        // Fades the same text that the localizer writes to. The tips aren't handed the animator;
        // they merely share the panel with it.
        UIAnimator animator = panel.AddComponent(new UIAnimator(UIClip.Fade(LoadingTips.ChangeClip, text, 0, 1, 0.5f)));
        LoadingTips tips = panel.AddComponent(new LoadingTips(panel.AddComponent(new TextLocalizer(text)), ids));
        return (tips, animator);
    }
}
