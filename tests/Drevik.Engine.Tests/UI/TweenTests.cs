/*
 * Checks the easing curves and the tweener that animates widget position, scale and alpha. A tween
 * starts from the widget's current value and advances only when Update is called. Update takes
 * scaled time first and real time second, and each tween follows one of the two. Finished tweens
 * raise OnComplete and leave the tweener.
 */
using System.Numerics;
using Drevik.Engine.UI;
using Drevik.Engine.UI.Tweens;

namespace Drevik.Engine.Tests.UI;

public class TweenTests
{
    /// <summary>
    /// The in-out curves join two halves: InOutQuad at 0.25 is 2 * 0.25² = 0.125, and InOutCubic at
    /// 0.75 is 1 - 4 * 0.25³ = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(Easing.Linear, 0.25f, 0.25f)]
    [InlineData(Easing.InQuad, 0.5f, 0.25f)]
    [InlineData(Easing.OutQuad, 0.5f, 0.75f)]
    [InlineData(Easing.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Easing.OutCubic, 0.5f, 0.875f)]
    [InlineData(Easing.InOutCubic, 0.75f, 0.9375f)]
    public void Ease_CurvesPassThroughKnownPoints(Easing easing, float t, float expected)
    {
        Assert.Equal(expected, Ease.Evaluate(easing, t), 5);
        Assert.Equal(0, Ease.Evaluate(easing, 0), 5);
        Assert.Equal(1, Ease.Evaluate(easing, 1), 5);
    }

    [Fact]
    public void OutBack_OvershootsBeforeSettling()
    {
        Assert.True(Ease.Evaluate(Easing.OutBack, 0.7f) > 1);
        Assert.Equal(1, Ease.Evaluate(Easing.OutBack, 1), 5);
    }

    [Fact]
    public void Tweens_AnimatePositionScaleAndAlphaAndFinishExactly()
    {
        var tweens = new Tweener();
        var dialog = new Widget("dialog") { Alpha = 0 };
        dialog.Rect.Scale = new Vector2(0.5f);
        bool done = false;

        tweens.Move(dialog, new Vector2(0, 100), 0.5f, Easing.Linear);
        tweens.Scale(dialog, Vector2.One, 0.5f, Easing.Linear);
        tweens.Fade(dialog, 1, 0.5f).OnComplete += () => done = true;
        tweens.Update(0.25f, 0.25f);

        Assert.Equal(new Vector2(0, 50), dialog.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(0.75f), dialog.Rect.Scale);
        Assert.Equal(0.5f, dialog.Alpha);
        Assert.False(done);

        // The total of 0.55 s overshoots the 0.5 s duration, yet the values must land exactly on
        // their targets.
        tweens.Update(0.3f, 0.3f);
        Assert.Equal((new Vector2(0, 100), Vector2.One, 1f), (dialog.Rect.AnchoredPosition, dialog.Rect.Scale, dialog.Alpha));
        Assert.True(done);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void Tweens_IgnoreTheTimeScaleWhenAskedAndFollowItOtherwise()
    {
        var tweens = new Tweener();
        var menu = new Widget("menu") { Alpha = 0 };
        var world = new Widget("world") { Alpha = 0 };
        tweens.Fade(menu, 1, 1, unscaled: true);
        tweens.Fade(world, 1, 1, unscaled: false);

        // The game is paused: scaled time stands still, real time runs.
        tweens.Update(0, 0.5f);

        Assert.Equal(0.5f, menu.Alpha);
        Assert.Equal(0, world.Alpha);
    }

    [Fact]
    public void NewTween_ReplacesTheRunningOneOfTheSamePropertyFromWhereItIs()
    {
        var tweens = new Tweener();
        var dialog = new Widget("dialog") { Alpha = 0 };
        bool firstDone = false;
        tweens.Fade(dialog, 1, 1).OnComplete += () => firstDone = true;
        tweens.Update(0.4f, 0.4f);

        Tween closing = tweens.Fade(dialog, 0, 0.4f);
        tweens.Update(0.2f, 0.2f);

        // The fade restarts from the 0.4 already reached, and half of its 0.4 s brings it to 0.2.
        Assert.Equal(0.2f, dialog.Alpha, 5);
        // Alpha, a single number, travels in the X component of the tween's vector.
        Assert.Equal(0.4f, closing.From.X, 5);
        // A replaced tween is dropped without raising OnComplete.
        Assert.False(firstDone);
        Assert.Equal(1, tweens.Count);
    }
}
