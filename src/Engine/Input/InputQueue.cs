using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>Input made by code (tests, the driver), applied at the start of the next frame on top of any real input.</summary>
public sealed class InputQueue
{
    private readonly object _gate = new();
    private readonly List<Action<InputState>> _next = new();
    private readonly List<Action<InputState>> _afterNext = new();
    private Vector2? _pointer;
    private bool _leftHeld;

    /// <summary>Whether code has taken over the pointer (real mouse movement is then ignored).</summary>
    public bool OwnsPointer => _pointer != null;

    public void MovePointer(Vector2 screen) => Queue(s => { _pointer = screen; s.MovePointer(screen); });

    public void PointerDown(PointerButton b = PointerButton.Left) => Queue(s => { if (b == PointerButton.Left) _leftHeld = true; s.SetButton(b, true); });

    public void PointerUp(PointerButton b = PointerButton.Left) => Queue(s => { if (b == PointerButton.Left) _leftHeld = false; s.SetButton(b, false); });

    /// <summary>A key goes down in the next frame and up in the one after, with the modifiers (Ctrl, Shift) held around it.</summary>
    public void PressKey(Key k, params Key[] modifiers)
    {
        Queue(s =>
        {
            foreach (var m in modifiers) s.SetKey(m, true);
            s.SetKey(k, true);
        });
        lock (_gate) _afterNext.Add(s =>
        {
            s.SetKey(k, false);
            foreach (var m in modifiers) s.SetKey(m, false);
        });
    }

    public void TypeText(string text) => Queue(s => s.AddText(text));

    public void PressBack() => Queue(s => s.BackPressed = true);

    /// <summary>The window gains or loses the focus in the next frame.</summary>
    public void SetFocus(bool focused) => Queue(s => s.HasFocus = focused);

    public void Wheel(float delta) => Queue(s => s.WheelDelta += delta);

    private void Queue(Action<InputState> a)
    {
        lock (_gate) _next.Add(a);
    }

    /// <summary>Applies what was queued for this frame.</summary>
    public void Apply(InputState state)
    {
        Action<InputState>[] now;
        lock (_gate)
        {
            now = _next.ToArray();
            _next.Clear();
            _next.AddRange(_afterNext);
            _afterNext.Clear();
        }
        if (_pointer is { } p && now.Length == 0)
        {
            // Keep the injected pointer where it was, whatever the real mouse does.
            state.MovePointer(p);
            state.SetButton(PointerButton.Left, _leftHeld);
        }
        foreach (var a in now) a(state);
    }
}
