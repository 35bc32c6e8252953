/*
 * Steps panel moves and canvas-group fades frame by frame and checks where they are on the way and
 * at the end. A panel goes from None through Moving to Moved, and from there through Backing to
 * None again. Each test makes its own engine, which runs 60 frames a second, so 15 frames are a
 * quarter of a second.
 */
using System.Numerics;
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;

namespace PemiLumo.App.Tests.Collection;

[Collection(EngineCollection.Name)]
public class FadeAndSlideTests
{
    private static readonly Vector2 Rest = new(0, -300);
    private static readonly Vector2 Target = new(0, 120);

    /// <summary>
    /// The resting position is set before the component is added, because the mover already reports
    /// it as vec2_criteria before any frame has run.
    /// </summary>
    private static PanelMover MakePanel(TempEngine e)
    {
        var go = new GameObject("panel");
        go.Transform.AnchoredPosition = Rest;
        var mover = go.AddComponent<PanelMover>();
        mover.vec2_target = Target;
        mover.enm_ease = Ease.InOutQuint;
        return mover;
    }

    [Fact]
    public void Move_reaches_the_target_and_Back_the_resting_place()
    {
        using var e = new TempEngine();
        var mover = MakePanel(e);
        Assert.Equal(Rest, mover.vec2_criteria);

        mover.Move();
        Assert.Equal(PanelMover.State.Moving, mover.enm_state);
        // 15 frames must be enough for a move of default length to end exactly on the target.
        e.Runtime.Step(15);
        Assert.Equal((PanelMover.State.Moved, Target), (mover.enm_state, mover.RectTransform.AnchoredPosition));

        mover.Back();
        Assert.Equal(PanelMover.State.Backing, mover.enm_state);
        e.Runtime.Step(15);
        Assert.Equal((PanelMover.State.None, Rest), (mover.enm_state, mover.RectTransform.AnchoredPosition));
    }

    [Fact]
    public void A_second_Move_during_a_move_is_ignored()
    {
        using var e = new TempEngine();
        var mover = MakePanel(e);
        mover.Move();
        e.Runtime.Step(3);
        // Had this call been taken, the panel would be on a 300-frame way to (500, 500) instead of
        // at the first target 15 frames later.
        mover.Move(new Vector2(500, 500), 5f);
        e.Runtime.Step(15);
        Assert.Equal((PanelMover.State.Moved, Target), (mover.enm_state, mover.RectTransform.AnchoredPosition));
    }

    [Fact]
    public void Back_during_a_move_turns_the_panel_round_and_Move_during_Back_turns_it_again()
    {
        using var e = new TempEngine();
        var mover = MakePanel(e);
        mover.Move();
        e.Runtime.Step(4);
        mover.Back();
        e.Runtime.Step(3);
        // Taken on the way back, so the height must lie between -300 and 120; a jump past either
        // end would show here.
        float yBackwards = mover.RectTransform.AnchoredPosition.Y;
        mover.Back(); // ignored: already going back
        // Unlike a Move during a move, a Move during the way back is accepted and turns the panel
        // towards the target again.
        mover.Move();
        e.Runtime.Step(15);
        Assert.Equal((PanelMover.State.Moved, Target), (mover.enm_state, mover.RectTransform.AnchoredPosition));
        Assert.InRange(yBackwards, Rest.Y, Target.Y);

        mover.Back();
        e.Runtime.Step(2);
        // A repeated Back must neither restart nor reverse the way home.
        mover.Back();
        e.Runtime.Step(15);
        Assert.Equal((PanelMover.State.None, Rest), (mover.enm_state, mover.RectTransform.AnchoredPosition));
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void A_fade_over_half_a_second_ends_fully_in_or_out(bool fadeIn, float end)
    {
        using var e = new TempEngine();
        var cg = new GameObject("group").AddComponent<CanvasGroup>();
        // Starts at the opposite end, 0 for a fade in and 1 for a fade out, so the fade has the
        // full range to cover.
        cg.Alpha = 1 - end;
        MyColorUtility.FadeInOut(cg, fadeIn, 0.5f);
        e.Runtime.Step(15);
        // Half of the 30 frames have run: 1 - 0.5^4 = 0.9375 fading in, and 0.5^4 = 0.0625 fading
        // out.
        Assert.Equal(fadeIn ? 0.9375f : 0.0625f, cg.Alpha, 0.02f); // ease-out-quart at half time
        // 31 frames in all, one more than the fade needs, after which alpha must be exactly at its
        // end.
        e.Runtime.Step(16);
        Assert.Equal(end, cg.Alpha);
    }

    [Fact]
    public void Hide_clears_at_once_and_stops_a_running_fade()
    {
        using var e = new TempEngine();
        var cg = new GameObject("group").AddComponent<CanvasGroup>();
        MyColorUtility.FadeInOut(cg, true, 1f);
        e.Runtime.Step(10);
        MyColorUtility.Hide(cg);
        Assert.Equal(0f, cg.Alpha);
        // The 60 frames cover the whole length of the fade, so one still running would have raised
        // alpha again.
        e.Runtime.Step(60);
        Assert.Equal(0f, cg.Alpha);
        // A missing group is accepted by both methods: FadeInOut returns null and Hide does
        // nothing that throws.
        Assert.Null(MyColorUtility.FadeInOut(null, true, 1f));
        MyColorUtility.Hide(null);
    }
}
