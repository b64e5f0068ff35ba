/*
 * Checks the easing curves by number and the tweens by running a Game in fixed steps. A tween is
 * started through game.Tweens, advanced only by Tick, and judged by the object's LocalScale, its
 * OnComplete callback and the count of running tweens.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Tweening;

public class TweenTests
{
    /// <summary>
    /// At this step a tween of 0.5 s takes 30 ticks.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// OutQuad at 0.5 is 1 - 0.5 * 0.5 = 0.75. The two back curves mirror each other: 1 - 1.0876975
    /// = -0.0876975.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuad, 0f, 0f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.InBack, 0f, 0f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.InBack, 1f, 1f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    public void Curves_have_the_standard_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);

    [Fact]
    public void Back_curves_overshoot_by_the_standard_amount()
    {
        // With overshoot 1.70158 the back-out curve peaks 10 % beyond its target; back-in dips 10 % below its start.
        var peak = Enumerable.Range(0, 1001).Max(i => EaseFunctions.Evaluate(Ease.OutBack, i / 1000f));
        // Sampled in steps of 0.001, close enough to the true extremes for the three decimals
        // compared below.
        var dip = Enumerable.Range(0, 1001).Min(i => EaseFunctions.Evaluate(Ease.InBack, i / 1000f));
        Assert.Equal(1.1f, peak, 3);
        Assert.Equal(-0.1f, dip, 3);
        Assert.Equal(1.70158f, EaseFunctions.BackOvershoot);
    }

    [Fact]
    public void A_uniform_tween_follows_its_curve_and_lands_exactly_on_time()
    {
        var game = new Game();
        var popup = game.CreateObject("popup");
        popup.Transform.LocalScale = Vector3.Zero;
        game.Tick(Frame);
        var done = 0;
        var tween = game.Tweens.Scale(popup, 1f, 0.5f, Ease.OutBack);
        tween.OnComplete = () => done++;
        game.Tick(Frame); // the frame the tween was started in has passed; this is its first
        // One tick of 30, so progress is 1/30.
        Assert.Equal(EaseFunctions.Evaluate(Ease.OutBack, 1f / 30f), popup.Transform.LocalScale.X, 5);
        // Brings the count to 15 of 30 ticks, the middle of the curve.
        for (var i = 0; i < 14; i++)
            game.Tick(Frame);
        var mid = EaseFunctions.Evaluate(Ease.OutBack, 0.5f);
        Assert.Equal(new Vector3(mid, mid, mid), popup.Transform.LocalScale);
        // Now 29 of 30 ticks, one short of the end, so the callback must not have run.
        for (var i = 0; i < 14; i++)
            game.Tick(Frame);
        Assert.Equal(0, done);
        game.Tick(Frame);
        Assert.Equal(1, done);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        // One tick more shows that the callback runs once and the finished tween is removed.
        game.Tick(Frame);
        Assert.Equal(1, done);
        Assert.Equal(0, game.Tweens.Count);
    }

    [Fact]
    public void A_one_axis_tween_leaves_the_other_axes_alone()
    {
        var game = new Game();
        var bar = game.CreateObject("bar");
        bar.Transform.LocalScale = new Vector3(1, 2, 1);
        game.Tweens.ScaleX(bar, 3f, 0.1f);
        game.Tick(Frame);
        // Y changes while the tween runs; it must survive, so the tween may not write back the
        // scale it started from.
        bar.Transform.LocalScale = bar.Transform.LocalScale with { Y = 5 };
        for (var i = 0; i < 10; i++)
            game.Tick(Frame);
        Assert.Equal(new Vector3(3, 5, 1), bar.Transform.LocalScale);
    }

    [Fact]
    public void A_tween_ends_with_its_object_without_completing()
    {
        var game = new Game();
        var obj = game.CreateObject("panel");
        var done = false;
        game.Tweens.Scale(obj, 2f, 1f, Ease.InBack).OnComplete = () => done = true;
        game.Tick(Frame);
        game.Destroy(obj);
        // 90 ticks are 1.5 s, well past the tween's 1 s, so a callback that was merely late would
        // show.
        for (var i = 0; i < 90; i++)
            game.Tick(Frame);
        Assert.False(done);
        Assert.Equal(0, game.Tweens.Count);
    }

    [Fact]
    public void A_new_tween_of_the_same_object_replaces_the_running_one()
    {
        var game = new Game();
        var obj = game.CreateObject("panel");
        var firstDone = false;
        game.Tweens.Scale(obj, 3f, 1f).OnComplete = () => firstDone = true;
        game.Tick(Frame);
        // The run below outlasts both tweens. Had the first one continued, it would have ended
        // later and left the scale at 3.
        game.Tweens.Scale(obj, 0f, 0.2f, Ease.InBack);
        for (var i = 0; i < 90; i++)
            game.Tick(Frame);
        Assert.False(firstDone);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
    }

    /// <summary>
    /// The call itself must throw, without waiting for a tick, and the message must name the
    /// template.
    /// </summary>
    [Fact]
    public void A_template_cannot_be_tweened()
    {
        var game = new Game();
        var e = Assert.Throws<InvalidOperationException>(() => game.Tweens.Scale(game.CreateTemplate("popupSkins"), 1f, 1f));
        Assert.Contains("popupSkins", e.Message);
    }
}
