using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace PemiLumo.Engine;

/// <summary>
/// Every mouse-button press and release of the window, in the order the window system reported them, each with
/// the pointer position at that moment. raylib keeps only the state after its last poll, so a press and release
/// between two polls (a plain <c>xdotool click</c>, a quick touchpad tap) would leave no trace. Its window library
/// (GLFW) is linked in privately: its callback setter is found through the library's symbol table and our callback
/// runs before raylib's own, which still gets every event.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    /// <summary>One press or release: GLFW's button number (0 left, 1 right, 2 middle, 3 back...).</summary>
    public readonly record struct ButtonEvent(int Button, bool Down, Vector2 Position);

    private const string SetterName = "glfwSetMouseButtonCallback";
    private const string AnchorName = "GetWindowHandle";

    private static readonly List<ButtonEvent> s_pending = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibCallback;

    private static nint s_window;

    /// <summary>Installs the callback on the open window (again for each new window); returns why it could not when it could not.</summary>
    public static string? Install()
    {
        s_pending.Clear();
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var library))
                return "the raylib library is not loaded";
            var anchor = NativeLibrary.GetExport(library, AnchorName);
            var path = MappedFile(anchor) ?? "";
            if (path.Length == 0) return "the raylib library file was not found in the process map";
            var symbols = ElfSymbolTable.Find(path, [SetterName, AnchorName]);
            if (!symbols.TryGetValue(SetterName, out var setterValue) || !symbols.TryGetValue(AnchorName, out var anchorValue))
                return $"{Path.GetFileName(path)} has no {SetterName} in its symbol table";
            var setter = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)
                (anchor - (nint)anchorValue + (nint)setterValue);
            var window = (nint)RL.GetWindowHandle();
            if (window == 0) return "no window is open";
            if (window == s_window) return null;
            var previous = setter(window, &OnButton);
            if (previous != (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton)
                s_raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            s_window = window;
            return null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EntryPointNotFoundException or ArgumentException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Forgets the window (it is closing); a new window installs the callback afresh.</summary>
    public static void Forget()
    {
        s_window = 0;
        s_pending.Clear();
    }

    /// <summary>Takes the events since the last call, oldest first.</summary>
    public static void Drain(List<ButtonEvent> into)
    {
        into.AddRange(s_pending);
        s_pending.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW calls this from inside the poll on the main thread, after the motion that preceded the press.
        try
        {
            if (action is 0 or 1 && s_pending.Count < 256) s_pending.Add(new ButtonEvent(button, action == 1, RL.GetMousePosition()));
        }
        catch (Exception)
        {
            // Nothing may escape into native code; raylib's callback below still sees the event.
        }
        if (s_raylibCallback != null) s_raylibCallback(window, button, action, mods);
    }

    /// <summary>The file mapped at an address of this process.</summary>
    private static string? MappedFile(nint address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var from)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var to))
                continue;
            if (at < from || at >= to) continue;
            var slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}
