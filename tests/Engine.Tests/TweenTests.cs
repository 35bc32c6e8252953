/*
 * Checks the timing, pausing and cancelling of tweens. The tests start a tween on a component or a
 * plain setter, step a known number of 1/60 s frames and compare the value with what the curve
 * gives at that time. Counters and flags set in OnComplete show whether and how often a tween
 * reported its end.
 */
using System.Numerics;
using PemiLumo.Engine;

namespace PemiLumo.Engine.Tests;

public class TweenTests
{
    [Fact]
    public void A_fade_follows_its_curve_and_completes_once_at_the_end()
    {
        using var e = new TestEngine();
        var group = new GameObject("g").AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var completed = 0;
        group.FadeTo(1f, 0.5f, Ease.OutQuart).OnComplete(() => completed++);
        // 15 frames are 0.25 s, half of the 0.5 s fade, so the curve is compared at 0.5.
        e.Step(15);
        Assert.Equal(Easing.Evaluate(Ease.OutQuart, 0.5f), group.Alpha, 3);
        Assert.Equal(0, completed);
        e.Step(15);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1, completed);
        e.Step(5);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Time_scale_zero_pauses_game_time_tweens_but_not_unscaled_ones()
    {
        using var e = new TestEngine();
        float scaled = 0, unscaled = 0;
        Tween.Float(0, 1, 1f, v => scaled = v, Ease.Linear);
        Tween.Float(0, 1, 1f, v => unscaled = v, Ease.Linear).SetUnscaled();
        Time.TimeScale = 0;
        e.Step(30);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
        Time.TimeScale = 1;
        // Only these 30 frames count for the scaled tween, which reaches 0.5; the unscaled one has
        // had 60 and is at its end.
        e.Step(30);
        Assert.Equal(0.5f, scaled, 3);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void Cancel_stops_without_completing_and_cancel_all_finds_tweens_by_target()
    {
        using var e = new TestEngine();
        var rt = new GameObject("panel").Transform;
        var done = false;
        var move = rt.MoveTo(new Vector2(100, 0), 1f, Ease.Linear).OnComplete(() => done = true);
        e.Step(30);
        var x = rt.AnchoredPosition.X;
        Assert.Equal(1, Tween.CancelAll(rt));
        e.Step(60);
        Assert.False(move.IsPlaying);
        Assert.False(done);
        Assert.Equal(x, rt.AnchoredPosition.X);
        // 30 frames of a linear 100 unit move over 1 s lead to about 50; the range leaves room for
        // a frame or so.
        Assert.InRange(x, 45, 55);

        var finished = false;
        // Cancelling with completion jumps to the end value and calls OnComplete at once, without
        // a frame.
        rt.ScaleTo(Vector2.Zero, 1f).OnComplete(() => finished = true).Cancel(complete: true);
        Assert.True(finished);
        Assert.Equal(Vector2.Zero, rt.LocalScale);
    }

    [Fact]
    public void Zero_length_tween_applies_at_once_and_a_destroyed_target_stops_its_tweens()
    {
        using var e = new TestEngine();
        var group = new GameObject("g").AddComponent<CanvasGroup>();
        group.FadeTo(0f, 0f);
        // No step has run, so a tween of length zero sets its end value within the call.
        Assert.Equal(0f, group.Alpha);
        var go = new GameObject("h");
        var g2 = go.AddComponent<CanvasGroup>();
        var steps = 0;
        // The setter does not touch g2; SetTarget alone ties the tween to it, so destroying its
        // object must stop the counting.
        Tween.Float(0, 1, 1f, _ => steps++).SetTarget(g2);
        e.Step(5);
        var seen = steps;
        go.Destroy();
        e.Step(5);
        Assert.Equal(seen, steps);
    }
}
