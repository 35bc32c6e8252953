using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>
/// No window: a virtual clock that advances a fixed 1/60 s per frame, input injected by code, no drawing.
/// Layout, input handling and draw-list building still run.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public const double FrameSeconds = 1.0 / 60.0;

    private long _frames;

    /// <param name="fonts">Text metrics; default: those of the Korean font the window would use.</param>
    public HeadlessBackend(int width = 1280, int height = 800, IFontMetrics? fonts = null)
    {
        Width = width;
        Height = height;
        Fonts = fonts ?? FontFileMetrics.ForHeadless;
    }

    public string Name => "headless";
    public bool IsHeadless => true;
    public int Width { get; private set; }
    public int Height { get; private set; }
    public double Now => _frames * FrameSeconds;
    public bool CloseRequested { get; private set; }
    public IFontMetrics Fonts { get; }

    /// <summary>Input that code makes; applied at the start of the next frame.</summary>
    public InputQueue Input { get; } = new();

    /// <summary>The draw list of the last frame, for tests that look at what would be drawn.</summary>
    public DrawList? LastDrawList { get; private set; }

    public void Resize(int width, int height) { Width = width; Height = height; }

    public void RequestClose() => CloseRequested = true;

    public void MovePointer(Vector2 screen) => Input.MovePointer(screen);
    public void PointerDown(PointerButton b = PointerButton.Left) => Input.PointerDown(b);
    public void PointerUp(PointerButton b = PointerButton.Left) => Input.PointerUp(b);
    public void PressKey(Key k) => Input.PressKey(k);
    public void TypeText(string text) => Input.TypeText(text);
    public void PressBack() => Input.PressBack();
    public void Wheel(float delta) => Input.Wheel(delta);
    public void SetFocus(bool focused) => Input.SetFocus(focused);

    public void BeginFrame(InputState input)
    {
        _frames++;
        Input.Apply(input);
    }

    public void Present(DrawList drawList) => LastDrawList = drawList;

    /// <summary>A clipboard of this backend alone.</summary>
    public string ClipboardText { get; set; } = "";

    public string GetClipboardText() => ClipboardText;

    public void SetClipboardText(string text) => ClipboardText = text;

    public void Dispose() { }
}
