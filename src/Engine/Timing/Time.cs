namespace PemiLumo.Engine;

/// <summary>Frame timing of the running engine. Game time is scaled by <see cref="TimeScale"/>, unscaled time is not.</summary>
public static class Time
{
    private static FrameClock Clock => EngineRuntime.Current.Clock;

    /// <summary>Scaled seconds since the previous frame (0 while the time scale is 0).</summary>
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    /// <summary>Scaled seconds since start (stands still while the time scale is 0).</summary>
    public static double GameTime => Clock.Time;
    /// <summary>Seconds since start, not scaled (the backend's clock: virtual when headless).</summary>
    public static double UnscaledTime => Clock.UnscaledTime;
    public static int FrameCount => Clock.FrameCount;

    /// <summary>
    /// True in the frames where a shared beat of <paramref name="perSecond"/> ticks on the unscaled clock (always
    /// when it is 0 or less): everything that moves on the beat moves in the same frames, so a screen whose pictures
    /// move on a beat of 2 is drawn twice a second instead of every frame.
    /// </summary>
    public static bool BeatTicked(float perSecond)
    {
        if (!(perSecond > 0)) return true;
        double now = UnscaledTime, before = now - UnscaledDeltaTime;
        return Math.Floor(now * perSecond) != Math.Floor(before * perSecond);
    }

    /// <summary>Multiplier of game time; 0 pauses game-time waits, tweens and DeltaTime.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value < 0 ? 0 : value;
    }
}
