using PemiLumo.Engine;

namespace Container.AudioPlayer;

/// <summary>The slider handle's animation of the players: a gentle wobble that runs while the sound plays.</summary>
public static class HandleAnimation
{
    /// <summary>Name of the handle animator's state.</summary>
    public const string STATE = "play";

    /// <summary>Gives <paramref name="picture"/> (the handle's picture, a child of the slider's handle) its animator.</summary>
    public static Animator Add(GameObject picture)
    {
        var animator = picture.AddComponent<Animator>();
        animator.StepsPerSecond = PemiLumo.Art.MotionBeat.PerSecond;
        animator.AddState(new TweenedTransformState(STATE, 1.2f) { Rotate = 10, Scale = new System.Numerics.Vector2(1.08f, 1.08f) });
        return animator;
    }

    /// <summary>Runs or stops the animation found on <paramref name="handle"/> or below it; stopped, it rests in its first pose.</summary>
    public static void Show(GameObject? handle, bool isShow)
    {
        var animator = handle?.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator == null || !animator.HasState(STATE)) return;
        if (isShow)
        {
            if (!animator.IsPlaying) animator.Play(STATE);
        }
        else
        {
            if (animator.CurrentState != null) animator.Play(STATE);
            animator.Stop();
        }
    }
}
