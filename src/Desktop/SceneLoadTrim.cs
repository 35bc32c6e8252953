using System.Runtime;

namespace PemiLumo.Desktop;

/// <summary>
/// One full, compacting collection shortly after each scene has loaded. Building a scene leaves large buffers
/// behind (drawn art whose CPU copies went to the GPU, synthesised sounds' work buffers, the previous screen's
/// pictures); the large-object heap is never compacted otherwise and would keep their pages for the whole run.
/// Scenes load under the loading overlay or before the first screen, where the pause (a few milliseconds) is not seen.
/// </summary>
internal static class SceneLoadTrim
{
    /// <summary>Frames between a scene's load and the collection: its art is drawn (and uploaded) on the next one.</summary>
    public const int FramesAfterLoad = 2;

    public static void Run()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
