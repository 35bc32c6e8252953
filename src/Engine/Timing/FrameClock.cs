namespace PemiLumo.Engine;

/// <summary>Turns the backend's clock into per-frame game and unscaled time.</summary>
public sealed class FrameClock
{
    /// <summary>Longest step a single frame may take, so a stall does not jump animations.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private double? _lastNow;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;

    /// <summary>Advances one frame to the backend time <paramref name="now"/> (seconds).</summary>
    public void Advance(double now)
    {
        var raw = _lastNow is { } last ? now - last : 1.0 / 60.0;
        _lastNow = now;
        UnscaledDeltaTime = (float)Math.Clamp(raw, 0, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
        FrameCount++;
    }
}
