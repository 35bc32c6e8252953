using System.Diagnostics;

namespace PemiLumo.Engine;

/// <summary>
/// Holds a loop to a fixed frame rate by sleeping until each frame's due time. Due times are absolute, so whole-
/// millisecond sleeps even out; a loop that falls behind starts afresh instead of racing to catch up.
/// Sleeps only: no spinning, so a frame with nothing to draw costs next to no CPU.
/// </summary>
public sealed class FramePacer(double framesPerSecond)
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _due = double.NaN;

    public double FrameSeconds { get; } = 1.0 / framesPerSecond;

    /// <summary>Sleeps until the next frame is due (at once on the first call).</summary>
    public void Wait()
    {
        var now = _clock.Elapsed.TotalSeconds;
        if (double.IsNaN(_due) || now - _due > FrameSeconds) _due = now;
        var ahead = _due - now;
        if (ahead > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        _due += FrameSeconds;
    }
}
