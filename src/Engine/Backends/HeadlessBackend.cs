using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>
/// No window: a virtual clock that advances a fixed 1/60 s per frame, input injected by tests, no drawing.
/// Layout, input handling and draw-list building still run.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly object _gate = new();
    private readonly List<Action<InputState>> _pending = new();
    private Vector2 _pointer;
    private long _frames;

    public HeadlessBackend(int width = 1280, int height = 800)
    {
        Width = width;
        Height = height;
    }

    public string Name => "headless";
    public bool IsHeadless => true;
    public int Width { get; private set; }
    public int Height { get; private set; }
    public double Now => _frames * FrameSeconds;
    public bool CloseRequested { get; private set; }
    public IFontMetrics Fonts { get; } = new ApproximateFontMetrics();

    /// <summary>The draw list of the last frame, for tests that look at what would be drawn.</summary>
    public DrawList? LastDrawList { get; private set; }

    public void Resize(int width, int height) { Width = width; Height = height; }

    public void RequestClose() => CloseRequested = true;

    /// <summary>Pointer moves to a window pixel in the next frame.</summary>
    public void MovePointer(Vector2 screen) => Queue(s => { _pointer = screen; s.MovePointer(screen); });

    public void PointerDown(PointerButton b = PointerButton.Left) => Queue(s => s.SetButton(b, true));

    public void PointerUp(PointerButton b = PointerButton.Left) => Queue(s => s.SetButton(b, false));

    /// <summary>A key press (down in the next frame, released in the one after).</summary>
    public void PressKey(Key k)
    {
        Queue(s => s.SetKey(k, true));
        Queue(s => s.SetKey(k, false), nextFrame: true);
    }

    public void TypeText(string text) => Queue(s => s.AddText(text));

    public void PressBack() => Queue(s => s.BackPressed = true);

    public void Wheel(float delta) => Queue(s => s.WheelDelta += delta);

    private readonly List<Action<InputState>> _later = new();

    private void Queue(Action<InputState> a, bool nextFrame = false)
    {
        lock (_gate) (nextFrame ? _later : _pending).Add(a);
    }

    public void BeginFrame(InputState input)
    {
        _frames++;
        Action<InputState>[] now;
        lock (_gate)
        {
            now = _pending.ToArray();
            _pending.Clear();
            _pending.AddRange(_later);
            _later.Clear();
        }
        foreach (var a in now) a(input);
    }

    public void Present(DrawList drawList) => LastDrawList = drawList;

    public void Dispose() { }
}
