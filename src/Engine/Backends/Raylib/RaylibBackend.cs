using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PemiLumo.Engine;

/// <summary>A resizable raylib window: mouse, keyboard and text input, textures, the draw list, screenshots.</summary>
public sealed unsafe class RaylibBackend : IBackend
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private readonly RaylibFontAtlas _font;
    private RoundedRectShader? _roundedShader;
    private readonly List<GpuTexture> _uploaded = new();
    private readonly HashSet<KeyboardKey> _tapped = new();
    private readonly List<MouseButtonEvents.ButtonEvent> _buttons = new();

    /// <summary>GLFW's fourth button: X button 8, the mouse's back button (raylib's "side" button).</summary>
    private const int GlfwBackButton = 3;
    private string? _buttonEventsProblem;
    private readonly DrawnFrame _onScreen = new();
    private readonly FramePacer _pacer = new(60);
    private string? _screenshotPath;
    private long _presented;
    private double _lastDrawn;
    private (bool Focused, bool Minimized) _windowState;
    private bool _disposed;

    /// <summary>Smallest window: the 1280x800 canvas at half size, its smallest texts still readable.</summary>
    public const int MinWidth = 640;
    public const int MinHeight = 400;

    /// <summary>Opens the window; throws <see cref="DisplayUnavailableException"/> or <see cref="FontNotFoundException"/> with a clear message first.</summary>
    public RaylibBackend(string title, int width = 1280, int height = 800, bool fullscreen = false, string? fontPath = null)
    {
        if (DisplayCheck.Problem() is { } problem) throw new DisplayUnavailableException(problem);
        fontPath ??= FontLocator.FindKoreanFont();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: under a software GL (Xvfb) it costs about 100 ms of start-up; panels with soft edges are drawn as textures.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady()) throw new DisplayUnavailableException("the window could not be opened (no OpenGL on this display?)");
        RL.SetWindowMinSize(MinWidth, MinHeight);
        RL.SetExitKey(KeyboardKey.Null);
        Renderer = GlRenderer.Name();
        IsSoftwareRendered = GlRenderer.IsSoftware(Renderer);
        // The backend paces frames itself (see BeginFrame), sleeping where raylib's own limiter partly spins.
        RL.SetTargetFPS(0);
        if (fullscreen)
        {
            var m = RL.GetCurrentMonitor();
            RL.SetWindowSize(RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
            RL.ToggleFullscreen();
        }
        _font = new RaylibFontAtlas(fontPath);
        FontPath = fontPath;
        _buttonEventsProblem = MouseButtonEvents.Install();
    }

    public string Name => "raylib";
    public bool IsHeadless => false;

    /// <summary>The GL renderer's name (for logs and benchmarks).</summary>
    public string Renderer { get; }

    public bool IsSoftwareRendered { get; }
    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();
    public double Now => RL.GetTime();
    public bool CloseRequested => RL.WindowShouldClose();
    public IFontMetrics Fonts => _font;

    /// <summary>How many characters the glyph atlas holds and how often it was rebuilt.</summary>
    public (int Glyphs, int Rebuilds) AtlasStats => (_font.GlyphCount, _font.AtlasRebuilds);
    public string FontPath { get; }

    /// <summary>Colour of the bars around the letterboxed canvas.</summary>
    public Color LetterboxColor { get; set; } = new(0.08f, 0.07f, 0.12f);

    public string GetClipboardText() => RL.GetClipboardText_() ?? "";

    public void SetClipboardText(string text) => RL.SetClipboardText(text);

    /// <summary>Asks for the next presented frame to be saved as PNG.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public bool ScreenshotPending => _screenshotPath != null;

    /// <summary>Frames whose draw list was drawn and shown; the others left the picture on screen as it was.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Frames handed to <see cref="Present"/>, drawn or not.</summary>
    public long FramesPresented => _presented;

    /// <summary>
    /// Longest time a still picture is left unredrawn. Without a compositor the X server does not keep a window's
    /// pixels when it is covered, and raylib does not pass on the request to repaint; this bounds how long such a
    /// hole can stay.
    /// </summary>
    public double RefreshSeconds { get; set; } = 1.0;

    /// <summary>Input made by code (the test driver), applied over the real input.</summary>
    public InputQueue Input { get; } = new();

    public void BeginFrame(InputState input)
    {
        // Wait, then poll: the input the frame reads is as fresh as it can be, and raylib's key and character
        // queues are filled by this one poll and emptied below, once per frame.
        _pacer.Wait();
        if (_buttonEventsProblem != null)
        {
            Debug.Log("Mouse buttons are read once a frame (" + _buttonEventsProblem + "): a click shorter than a frame may be lost");
            _buttonEventsProblem = null;
        }
        RL.PollInputEvents();
        KeepMinimumSize();
        _buttons.Clear();
        MouseButtonEvents.Drain(_buttons);
        var backButton = false;
        foreach (var e in _buttons)
        {
            if (e.Button is GlfwBackButton && e.Down) backButton = true;
            if (e.Button > (int)PointerButton.Middle || (e.Button == (int)PointerButton.Left && Input.OwnsPointer)) continue;
            input.ChangeButton((PointerButton)e.Button, e.Down, e.Position);
        }
        if (!Input.OwnsPointer)
        {
            input.MovePointer(RL.GetMousePosition());
            input.SetButton(PointerButton.Left, RL.IsMouseButtonDown(MouseButton.Left));
        }
        input.SetButton(PointerButton.Right, RL.IsMouseButtonDown(MouseButton.Right));
        input.SetButton(PointerButton.Middle, RL.IsMouseButtonDown(MouseButton.Middle));
        input.WheelDelta = RL.GetMouseWheelMove();
        // A key pressed and released between two polls (a quick tap, or key events sent to the window by
        // another program) leaves no trace in raylib's held state; its queue of pressed keys still has it.
        _tapped.Clear();
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) _tapped.Add((KeyboardKey)k);
        foreach (var (key, rk) in KeyMap)
        {
            var held = RL.IsKeyDown(rk);
            input.SetKey(key, held);
            if (RL.IsKeyPressedRepeat(rk)) input.RepeatKey(key);
            if (!_tapped.Contains(rk)) continue;
            if (held) input.RepeatKey(key);
            else { input.SetKey(key, true); input.SetKey(key, false); }
        }
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            input.AddText(char.ConvertFromUtf32(c));
        input.BackPressed = RL.IsKeyPressed(KeyboardKey.Escape) || _tapped.Contains(KeyboardKey.Escape) || backButton
            || RL.IsMouseButtonPressed(MouseButton.Side) || RL.IsMouseButtonPressed(MouseButton.Back);
        input.HasFocus = RL.IsWindowFocused();
        Input.Apply(input);
    }

    /// <summary>
    /// A window manager keeps the window at its minimum size by the size hints; without one (a bare X server)
    /// nothing does, so a resize below it is undone here.
    /// </summary>
    private static void KeepMinimumSize()
    {
        if (!RL.IsWindowResized() || RL.IsWindowFullscreen()) return;
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w < MinWidth || h < MinHeight) RL.SetWindowSize(Math.Max(w, MinWidth), Math.Max(h, MinHeight));
    }

    public void Present(DrawList list)
    {
        // Now and then, free the GPU copies of textures that were disposed or dropped.
        if (++_presented % 300 == 0) ReleaseUnusedResources();
        if (!MustDraw(list)) return;
        Draw(list);
        _onScreen.Remember(list);
        _lastDrawn = RL.GetTime();
        FramesDrawn++;
    }

    /// <summary>
    /// A frame is drawn when its draw list differs from the picture on screen (anything that moved, faded, changed
    /// text or pixels, or a new window size), when a screenshot is asked for, when the window's state changed
    /// (focus, minimised) or the picture is older than <see cref="RefreshSeconds"/>. A minimised window draws nothing.
    /// </summary>
    private bool MustDraw(DrawList list)
    {
        var state = (Focused: RL.IsWindowFocused(), Minimized: RL.IsWindowMinimized());
        if (state != _windowState || RL.IsWindowResized()) _onScreen.Forget();
        _windowState = state;
        if (_screenshotPath != null) return true;
        if (state.Minimized) return false;
        return !_onScreen.Matches(list) || RL.GetTime() - _lastDrawn >= RefreshSeconds;
    }

    private void Draw(DrawList list)
    {
        // New characters must be in the atlas before drawing (built on the first frame with text).
        var hasText = false;
        foreach (ref readonly var cmd in list.Commands)
            if (cmd.Kind == DrawKind.Text && cmd.Text != null) { _font.Require(cmd.Text); hasText = true; }
        var font = hasText ? _font.Font : default;

        RL.BeginDrawing();
        // Under a picture that covers the whole window (the camera's) the clear, the canvas colour and anything drawn
        // first cannot be seen: with software GL each is a pass over every pixel of the window.
        int first = list.FirstVisible();
        bool covered = first >= 0;
        if (!covered)
        {
            first = 0;
            RL.ClearBackground(ToRl(LetterboxColor));
            var scale = Screen.ScaleFor(list.Width, list.Height);
            var off = Screen.OffsetFor(list.Width, list.Height);
            RL.DrawRectangleRec(new Rectangle(off.X, off.Y, Screen.DesignWidth * scale, Screen.DesignHeight * scale), ToRl(list.ClearColor));
        }
        Rect? scissor = null;
        foreach (ref readonly var cmd in list.Commands[first..])
        {
            if (cmd.Clip != scissor)
            {
                if (scissor != null) RL.EndScissorMode();
                scissor = cmd.Clip;
                if (scissor is { } s) RL.BeginScissorMode((int)s.X, (int)s.Y, (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
            }
            if (covered)
            {
                // the covering picture is opaque: written without blending, it needs no read of what lies under it
                Rlgl.DisableColorBlend();
                Draw(cmd, font);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                covered = false;
                continue;
            }
            Draw(cmd, font);
        }
        if (scissor != null) RL.EndScissorMode();
        if (_screenshotPath != null)
        {
            // Flush the batched geometry so the framebuffer holds this frame before it is read.
            Rlgl.DrawRenderBatchActive();
            SaveScreenshot(_screenshotPath);
            _screenshotPath = null;
        }
        // Not EndDrawing: that would poll input and wait as well, which BeginFrame does at the start of the next frame.
        Rlgl.DrawRenderBatchActive();
        RL.SwapScreenBuffer();
    }

    /// <summary>Made on the first rounded shape, so an empty first frame does not wait for the shader compile.</summary>
    private RoundedRectShader RoundedShader => _roundedShader ??= new RoundedRectShader();

    private void Draw(in DrawCommand cmd, Font font)
    {
        var b = cmd.Bounds;
        var color = ToRl(cmd.Color);
        switch (cmd.Kind)
        {
            case DrawKind.Rect:
                if (cmd.CornerRadius > 0.5f && b.Width > 0 && b.Height > 0 && RoundedShader.IsValid)
                {
                    RoundedShader.Draw(b, cmd.CornerRadius, cmd.Rotation, color);
                }
                else if (cmd.CornerRadius > 0.5f && b.Width > 0 && b.Height > 0)
                {
                    var roundness = Math.Min(1f, 2 * cmd.CornerRadius / Math.Min(b.Width, b.Height));
                    RL.DrawRectangleRounded(new Rectangle(b.X, b.Y, b.Width, b.Height), roundness, 12, color);
                }
                else if (cmd.Rotation != 0)
                {
                    RL.DrawRectanglePro(new Rectangle(b.X + b.Width / 2, b.Y + b.Height / 2, b.Width, b.Height), new Vector2(b.Width / 2, b.Height / 2), -cmd.Rotation, color);
                }
                else
                {
                    RL.DrawRectangleRec(new Rectangle(b.X, b.Y, b.Width, b.Height), color);
                }
                break;
            case DrawKind.Texture when cmd.Texture is { IsDisposed: false } tex:
                var gpu = Upload(tex);
                var src = new Rectangle(cmd.Source.X, cmd.Source.Y, cmd.Source.Width, cmd.Source.Height);
                if (cmd.CornerRadius > 0.5f && RoundedShader.IsValid)
                {
                    RoundedShader.Draw(gpu, src, b, cmd.CornerRadius, cmd.Rotation, color);
                    break;
                }
                var dest = new Rectangle(b.X + b.Width / 2, b.Y + b.Height / 2, b.Width, b.Height);
                RL.DrawTexturePro(gpu, src, dest, new Vector2(b.Width / 2, b.Height / 2), -cmd.Rotation, color);
                break;
            case DrawKind.Text when cmd.Text != null:
                // Lines are LineHeight tall; the glyph box of raylib is the font size, centred in the line.
                var pad = (_font.LineHeight(cmd.FontSize) - cmd.FontSize) / 2;
                RL.DrawTextEx(font, cmd.Text, new Vector2(b.X, b.Y + pad), cmd.FontSize, 0, color);
                break;
        }
    }

    /// <summary>The GPU copy of a texture; held weakly so a texture nothing references can be released.</summary>
    private sealed class GpuTexture(Texture2D owner, Raylib_cs.Texture2D gpu)
    {
        public readonly WeakReference<Texture2D> Owner = new(owner);
        public Raylib_cs.Texture2D Gpu = gpu;
    }

    private Raylib_cs.Texture2D Upload(Texture2D tex)
    {
        if (tex.GpuHandle is GpuTexture entry)
        {
            if (tex.GpuVersion == tex.Version) return entry.Gpu;
            if (entry.Gpu.Width == tex.Width && entry.Gpu.Height == tex.Height)
            {
                fixed (byte* p = tex.Pixels) RL.UpdateTexture(entry.Gpu, p);
                if (tex.UseMipmaps && entry.Gpu.Mipmaps > 1) RL.GenTextureMipmaps(ref entry.Gpu);
                tex.GpuVersion = tex.Version;
                tex.PixelsUploaded();
                return entry.Gpu;
            }
            RL.UnloadTexture(entry.Gpu);
            entry.Gpu = Create(tex);
            tex.GpuVersion = tex.Version;
            tex.PixelsUploaded();
            return entry.Gpu;
        }
        var created = Create(tex);
        tex.GpuHandle = new GpuTexture(tex, created);
        tex.GpuVersion = tex.Version;
        _uploaded.Add((GpuTexture)tex.GpuHandle);
        tex.PixelsUploaded();
        return created;
    }

    private static Raylib_cs.Texture2D Create(Texture2D tex)
    {
        Raylib_cs.Texture2D created;
        fixed (byte* p = tex.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            created = RL.LoadTextureFromImage(img);
        }
        if (tex.UseMipmaps)
        {
            RL.GenTextureMipmaps(ref created);
            RL.SetTextureFilter(created, TextureFilter.Trilinear);
        }
        else RL.SetTextureFilter(created, TextureFilter.Bilinear);
        // Clamped, so filtering at an edge does not pull in the opposite edge's pixels.
        RL.SetTextureWrap(created, TextureWrap.Clamp);
        return created;
    }

    private static void SaveScreenshot(string path)
    {
        var img = RL.LoadImageFromScreen();
        try
        {
            var w = img.Width;
            var h = img.Height;
            var bytes = new byte[w * h * 4];
            Marshal.Copy((nint)img.Data, bytes, 0, bytes.Length);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            using var shot = new Texture2D(w, h, bytes);
            File.WriteAllBytes(path, shot.EncodeToPng());
        }
        finally { RL.UnloadImage(img); }
    }

    /// <summary>Releases the GPU copies of textures that were disposed or that nothing references any more.</summary>
    public int ReleaseUnusedResources()
    {
        var released = 0;
        foreach (var e in _uploaded.ToArray())
        {
            var alive = e.Owner.TryGetTarget(out var t);
            if (alive && !t!.IsDisposed) continue;
            RL.UnloadTexture(e.Gpu);
            if (alive) t!.GpuHandle = null;
            _uploaded.Remove(e);
            released++;
        }
        return released;
    }

    private static Raylib_cs.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab), (Key.Space, KeyboardKey.Space),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var e in _uploaded)
        {
            RL.UnloadTexture(e.Gpu);
            if (e.Owner.TryGetTarget(out var t)) t.GpuHandle = null;
        }
        _uploaded.Clear();
        _font.Dispose();
        _roundedShader?.Dispose();
        MouseButtonEvents.Forget();
        RL.CloseWindow();
    }
}
