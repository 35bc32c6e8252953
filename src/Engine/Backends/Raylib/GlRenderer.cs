using System.Runtime.InteropServices;

namespace PemiLumo.Engine;

/// <summary>Which GL draws the window: a software rasteriser (Mesa's llvmpipe or softpipe, as under Xvfb) costs a CPU core's share for every drawn frame.</summary>
internal static partial class GlRenderer
{
    private const uint GL_RENDERER = 0x1F01;

    /// <summary>The renderer's name, read from the current context; empty when it cannot be read.</summary>
    public static string Name()
    {
        try
        {
            var text = glGetString(GL_RENDERER);
            return text == 0 ? "" : Marshal.PtrToStringUTF8(text) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    [LibraryImport("libGL.so.1")]
    private static partial nint glGetString(uint name);
}
