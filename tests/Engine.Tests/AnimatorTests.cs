/*
 * Steps a TestEngine frame by frame and checks what Animator does to the Transform and Image
 * beside it. The first test counts the frames in which two animators move and requires them to
 * move together; the second follows a single animator through a sprite state, a tweened state and
 * an unknown name. The expected numbers rest on 60 frames making one second.
 */
using System.Numerics;
using PemiLumo.Engine;

namespace PemiLumo.Engine.Tests;

public class AnimatorTests
{
    // Steps on a shared beat: two animators of different lengths move in the same frames, so a still-looking
    // screen is drawn only on the beat.
    [Theory]
    [InlineData(0f, 60)]
    [InlineData(2f, 2)]
    [InlineData(4f, 4)]
    public void A_stepped_animator_moves_only_when_the_beat_ticks(float stepsPerSecond, int movesPerSecond)
    {
        using var e = new TestEngine();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var slow = a.AddComponent<Animator>();
        var fast = b.AddComponent<Animator>();
        slow.AddState(new TweenedTransformState("bob", 2.4f) { Move = new Vector2(0, 20) });
        fast.AddState(new TweenedTransformState("bob", 0.7f) { Move = new Vector2(0, 20) });
        slow.StepsPerSecond = fast.StepsPerSecond = stepsPerSecond;
        slow.Play("bob");
        fast.Play("bob");
        e.Step(7);
        // Holds frames, not moves: two animators moving in the same frame count once, so the total
        // is the number of frames that need drawing.
        var moves = new HashSet<int>();
        for (int frame = 0; frame < 60; frame++)
        {
            var (ya, yb) = (a.Transform.AnchoredPosition.Y, b.Transform.AnchoredPosition.Y);
            e.Step();
            bool movedA = a.Transform.AnchoredPosition.Y != ya, movedB = b.Transform.AnchoredPosition.Y != yb;
            if (movedA || movedB) moves.Add(frame);
            if (stepsPerSecond > 0 && (movedA || movedB)) Assert.True(movedA && movedB, $"frame {frame}: the two moved apart");
        }
        // The window is one second long, so it must hold as many beats as the rate; at rate 0
        // there is no beat and all 60 frames must show a move.
        Assert.Equal(movesPerSecond, moves.Count);
    }

    [Fact]
    public void Sprite_states_flip_frames_at_their_rate_times_speed_and_switch_by_name()
    {
        using var e = new TestEngine();
        var go = new GameObject("pemi");
        var img = go.AddComponent<Image>();
        var tex = Texture2D.Solid(Color.White);
        var frames = Enumerable.Range(0, 4).Select(i => new Sprite(tex, new Rect(i, 0, 1, 1))).ToArray();
        var anim = go.AddComponent<Animator>();
        anim.AddState(new SpriteSequenceState("idle", frames, framesPerSecond: 4));
        anim.AddState(new TweenedTransformState("jump", 1f, loop: false) { Move = new Vector2(0, 50), Ease = Ease.Linear });
        anim.Play("idle");
        // Play shows the first frame at once, before any step.
        Assert.Same(frames[0], img.Sprite);
        // 15 frames are 0.25 s, one sprite at 4 per second.
        e.Step(15);
        Assert.Same(frames[1], img.Sprite);
        anim.Speed = 2;
        // At double speed the same 15 frames advance two sprites, from 1 to 3.
        e.Step(15);
        Assert.Same(frames[3], img.Sprite);
        // 8 frames at double speed are about 0.27 s, just over one sprite's 0.25 s, so the
        // sequence wraps to the first.
        e.Step(8);
        Assert.Same(frames[0], img.Sprite);

        string? finished = null;
        anim.StateFinished += n => finished = n;
        anim.Speed = 1;
        anim.Play("jump");
        e.Step(15);
        // Half of the 50 after a quarter of the second, and 0 at the end, means that the tween
        // goes out and comes back.
        Assert.Equal(25f, go.Transform.AnchoredPosition.Y, 1);
        // 75 frames in all outlast the 60 of this state, which does not loop and so finishes.
        e.Step(60);
        Assert.Equal("jump", finished);
        Assert.False(anim.IsPlaying);
        Assert.Equal(0f, go.Transform.AnchoredPosition.Y, 3);
        anim.Play("nope");
        Assert.Contains(e.Log, l => l == "Animator state not found : nope");
    }
}
