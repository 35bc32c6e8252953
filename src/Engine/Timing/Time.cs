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

    /// <summary>Multiplier of game time; 0 pauses game-time waits, tweens and DeltaTime.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value < 0 ? 0 : value;
    }
}
