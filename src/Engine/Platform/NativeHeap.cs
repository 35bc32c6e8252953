using System.Runtime.InteropServices;

namespace PemiLumo.Engine;

/// <summary>
/// Hands the C heap's free pages back to the system. Native work that frees all it allocates, such as the picture
/// library's buffers of every camera frame, still leaves the freed space resident: the C allocator gives memory back
/// only from the top of each of its arenas, and blocks of many sizes leave free holes below it. Trimming releases the
/// whole free pages wherever they lie; the blocks stay the allocator's, so the next allocation of them only faults
/// the pages in again.
/// </summary>
public static partial class NativeHeap
{
    static volatile bool s_unavailable = !OperatingSystem.IsLinux();

    /// <summary>Releases the free pages of every arena; false where the C library has no such call.</summary>
    public static bool Trim()
    {
        if (s_unavailable) return false;
        try
        {
            MallocTrim(0);
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            // a C library other than glibc
            s_unavailable = true;
            return false;
        }
        catch (DllNotFoundException)
        {
            s_unavailable = true;
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
