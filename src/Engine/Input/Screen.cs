using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>
/// The window and the design canvas: UI is laid out on a 1280x800 canvas (origin bottom-left, y up),
/// scaled uniformly to fit the window and centred with letterbox bars.
/// </summary>
public static class Screen
{
    public const float DesignWidth = 1280f;
    public const float DesignHeight = 800f;

    /// <summary>Colour of the canvas area behind all scenes (the bars around it are the backend's).</summary>
    public static Color BackgroundColor
    {
        get => EngineRuntime.Current.BackgroundColor;
        set => EngineRuntime.Current.BackgroundColor = value;
    }

    /// <summary>Every drawn frame costs the CPU here (software GL): keep moving pictures to a few steps a second (<see cref="Time.BeatTicked"/>).</summary>
    public static bool IsSoftwareRendered => EngineRuntime.Current.Backend.IsSoftwareRendered;

    public static int Width => EngineRuntime.Current.Backend.Width;
    public static int Height => EngineRuntime.Current.Backend.Height;

    /// <summary>Window pixels per canvas unit.</summary>
    public static float CanvasScale => ScaleFor(Width, Height);

    /// <summary>Top-left corner of the canvas in the window, in pixels.</summary>
    public static Vector2 CanvasOffset => OffsetFor(Width, Height);

    public static float ScaleFor(int w, int h) => Math.Max(1e-6f, Math.Min(w / DesignWidth, h / DesignHeight));

    public static Vector2 OffsetFor(int w, int h)
    {
        var s = ScaleFor(w, h);
        return new((w - DesignWidth * s) / 2f, (h - DesignHeight * s) / 2f);
    }

    /// <summary>Window pixel (y down) to canvas point (y up).</summary>
    public static Vector2 ToCanvas(Vector2 screen)
    {
        var s = CanvasScale;
        var o = CanvasOffset;
        return new((screen.X - o.X) / s, DesignHeight - (screen.Y - o.Y) / s);
    }

    /// <summary>Canvas point (y up) to window pixel (y down).</summary>
    public static Vector2 FromCanvas(Vector2 canvas)
    {
        var s = CanvasScale;
        var o = CanvasOffset;
        return new(o.X + canvas.X * s, o.Y + (DesignHeight - canvas.Y) * s);
    }
}
