using System.Runtime;

namespace PemiLumo.Desktop;

/// <summary>
/// One full, compacting collection after start-up. Building the first scene leaves large buffers behind (drawn art
/// whose CPU copies went to the GPU, decoded sounds, font data); without this the GC keeps their pages for a long time.
/// </summary>
internal static class StartupTrim
{
    public static void Run()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
