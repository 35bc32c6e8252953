using PemiLumo.Engine;

namespace PemiLumo.Art;

/// <summary>
/// How often the pictures of a screen that keeps moving (the story screen's hosts and sparkles, the players'
/// knobs and clocks) change. With a GPU they move every frame; under a software GL every drawn frame costs
/// about 5 % of a core, so they move together on a beat of two steps a second, and the window is drawn twice a second.
/// </summary>
public static class MotionBeat
{
    public const float SOFTWARE_STEPS_PER_SECOND = 2;

    /// <summary>Steps per second for <see cref="Animator.StepsPerSecond"/> and <see cref="Time.BeatTicked"/>; 0 = every frame.</summary>
    public static float PerSecond => Screen.IsSoftwareRendered ? SOFTWARE_STEPS_PER_SECOND : 0;
}
