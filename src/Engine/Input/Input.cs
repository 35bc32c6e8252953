using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>The input of the current frame.</summary>
public static class Input
{
    private static InputState State => EngineRuntime.Current.InputState;

    /// <summary>Pointer in window pixels (origin top-left).</summary>
    public static Vector2 MousePosition => State.PointerPosition;

    /// <summary>Pointer in design-canvas units (1280x800, origin bottom-left).</summary>
    public static Vector2 CanvasPointerPosition => Screen.ToCanvas(State.PointerPosition);

    public static bool GetMouseButton(PointerButton b = PointerButton.Left) => State.IsHeld(b);
    public static bool GetMouseButtonDown(PointerButton b = PointerButton.Left) => State.WentDown(b);
    public static bool GetMouseButtonUp(PointerButton b = PointerButton.Left) => State.WentUp(b);
    public static bool GetKeyDown(Key k) => State.IsKeyDown(k);
    public static bool GetKey(Key k) => State.IsKeyHeld(k);
    public static bool GetKeyUp(Key k) => State.IsKeyUp(k);
    public static string InputString => State.Text;
    public static float WheelDelta => State.WheelDelta;

    /// <summary>The back key (Escape, the mouse's back button) was pressed in this frame.</summary>
    public static bool BackPressed => State.BackPressed;
}
