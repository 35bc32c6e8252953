using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>One press or release of a pointer button, where the pointer was at that moment (window pixels).</summary>
public readonly record struct PointerButtonChange(PointerButton Button, bool Down, Vector2 Position);

/// <summary>What the backend saw in one frame: pointer, buttons, keys, typed text, the back key.</summary>
public sealed class InputState
{
    private readonly List<PointerButtonChange> _changes = new();
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _down = new bool[3];
    private readonly bool[] _up = new bool[3];
    private readonly HashSet<Key> _keysDown = new();
    private readonly HashSet<Key> _keysHeld = new();
    private readonly HashSet<Key> _keysUp = new();

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float WheelDelta { get; set; }
    /// <summary>Characters typed in this frame (Korean included), in order.</summary>
    public string Text { get; private set; } = "";
    /// <summary>Escape or the mouse's back button was pressed in this frame.</summary>
    public bool BackPressed { get; set; }
    /// <summary>Whether the app's window has the keyboard focus; held from frame to frame.</summary>
    public bool HasFocus { get; set; } = true;

    public bool IsHeld(PointerButton b) => _held[(int)b];
    public bool WentDown(PointerButton b) => _down[(int)b];
    public bool WentUp(PointerButton b) => _up[(int)b];
    public bool IsKeyDown(Key k) => _keysDown.Contains(k);

    /// <summary>
    /// Every press and release of this frame in the order they happened, several of one button included
    /// (a press and release between two frames, a double click).
    /// </summary>
    public IReadOnlyList<PointerButtonChange> ButtonChanges => _changes;
    public bool IsKeyHeld(Key k) => _keysHeld.Contains(k);

    /// <summary>The key was released in this frame.</summary>
    public bool IsKeyUp(Key k) => _keysUp.Contains(k);

    /// <summary>Starts a new frame: edges and typed text are cleared, held state stays.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _changes.Clear();
        _keysDown.Clear();
        _keysUp.Clear();
        Text = "";
        WheelDelta = 0;
        BackPressed = false;
        PointerDelta = Vector2.Zero;
    }

    public void MovePointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    /// <summary>The button is now held or not; a change is a press or release at the current pointer position.</summary>
    public void SetButton(PointerButton b, bool held) => ChangeButton(b, held, PointerPosition);

    /// <summary>A press or release at a position of its own (the pointer may have moved on since).</summary>
    public void ChangeButton(PointerButton b, bool down, Vector2 position)
    {
        var i = (int)b;
        if (_held[i] == down) return;
        _held[i] = down;
        if (down) _down[i] = true; else _up[i] = true;
        _changes.Add(new PointerButtonChange(b, down, position));
    }

    public void SetKey(Key k, bool held)
    {
        if (held) { if (_keysHeld.Add(k)) _keysDown.Add(k); }
        else if (_keysHeld.Remove(k)) _keysUp.Add(k);
    }

    /// <summary>A held key repeating (counts as pressed again in this frame).</summary>
    public void RepeatKey(Key k)
    {
        if (_keysHeld.Contains(k)) _keysDown.Add(k);
    }

    public void AddText(string text) => Text += text;
}
