using System.Diagnostics;
using System.Numerics;
using PemiLumo.Engine;
using PemiLumo.Tests.Shared;
using UI;

namespace PemiLumo.Collect.Bench;

/// <summary>The read-book collection with 500 entries: frames while flinging, open to first thumbnails, memory after scrolling end to end.</summary>
internal static class CollectionBenches
{
    public const int Entries = 500;

    static CollectHost Ready(ShelfContent shelf, bool window, int read)
    {
        var host = new CollectHost(shelf, window).SignIn();
        if (read > 0) host.ReadBooks(read);
        host.FetchReadList();
        return host;
    }

    static void OpenAndWait(CollectHost host, int rows)
    {
        host.OpenPocket();
        host.Until(() => CollectHost.PocketOpen(rows) && (rows == 0 || CollectHost.ThumbnailsInView()), "the collection with its thumbnails");
    }

    static ScrollRect List => MyPocketCollectController.Instance!.obj_scroll!;

    /// <summary>Flings down the list to its end and back up, as a child does; the time of every frame from the first drag to the last glide.</summary>
    public static string Fling(bool window)
    {
        using var shelf = new ShelfContent(Entries, samplePictures: true);
        using var host = Ready(shelf, window, Entries);
        OpenAndWait(host, Entries);
        for (int i = 0; i < 60; i++) host.Frame();
        var times = new List<double>();
        int flings = 0;
        foreach (bool down in new[] { true, false })
        {
            while (down ? List.VerticalNormalizedPosition > 0.0005f : List.VerticalNormalizedPosition < 0.9995f)
            {
                times.AddRange(Flick(host, down));
                if (++flings > 200) throw new InvalidOperationException("the list's end not reached");
            }
        }
        var items = CollectHost.ItemViews();
        return $"fling through {Entries} entries ({(window ? "window, Xvfb" : "headless")}): main-thread frame {Percentiles(times)}; {flings} flings; {items} item views";
    }

    /// <summary>From the book menu's request to open the collection to the frame its rows in view show their thumbnails.</summary>
    public static string Open(bool window, int runs)
    {
        using var shelf = new ShelfContent(Entries, samplePictures: true);
        using var host = Ready(shelf, window, Entries);
        var times = new List<double>();
        for (int run = 0; run <= runs; run++)
        {
            var watch = Stopwatch.StartNew();
            OpenAndWait(host, Entries);
            // The first run also warms the code paths up; it is not counted.
            if (run > 0) times.Add(watch.Elapsed.TotalMilliseconds);
            host.CloseCollection();
        }
        return $"open to first thumbnails, {Entries} entries ({(window ? "window, Xvfb" : "headless")}): {Percentiles(times)}";
    }

    /// <summary>Resident memory of the empty collection and of 500 entries after scrolling end to end, each after a full collection.</summary>
    public static string Memory(bool window)
    {
        using var shelf = new ShelfContent(Entries, samplePictures: true);
        using var host = Ready(shelf, window, 0);
        // The empty collection after one round to the home screen and back, as the full one is measured:
        // memory that the home screen leaves behind is in both figures.
        OpenAndWait(host, 0);
        host.CloseCollection();
        host.FetchReadList();
        OpenAndWait(host, 0);
        double empty = Settled(host);
        host.CloseCollection();

        host.ReadBooks(Entries);
        host.FetchReadList();
        OpenAndWait(host, Entries);
        double opened = Settled(host);
        long allocated = GC.GetTotalAllocatedBytes(true);
        for (int flings = 0; List.VerticalNormalizedPosition > 0.0005f; flings++)
        {
            foreach (var _ in Flick(host, down: true)) { }
            if (flings > 200) throw new InvalidOperationException("the list's end not reached");
        }
        double scrolled = (GC.GetTotalAllocatedBytes(true) - allocated) / 1048576.0;
        double full = Settled(host);
        return $"resident memory ({(window ? "window, Xvfb" : "headless")}): empty collection {empty:0.0} MB, {Entries} entries after scrolling end to end {full:0.0} MB, "
            + $"difference {full - empty:+0.0;-0.0} MB (the collection opened, before scrolling: {opened - empty:+0.0;-0.0} MB); "
            + $"managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0} MB, {scrolled:0.0} MB allocated while scrolling";
    }

    /// <summary>
    /// A quick flick of the list, 1200 canvas units in four frames as a child's swipe, then the frames of its glide
    /// and its settling on a row; the time of each frame.
    /// </summary>
    static IEnumerable<double> Flick(CollectHost host, bool down)
    {
        var view = List.RectTransform.ScreenRect;
        float pixels = 1200 * view.Height / List.RectTransform.Size.Y;
        var start = view.Center + new Vector2(0, (down ? 0.3f : -0.3f) * view.Height);
        foreach (double ms in host.Drag(start, start - new Vector2(0, down ? pixels : -pixels), 4)) yield return ms;
        var snap = List.GameObject.GetComponent<CollectRowSnap>()!;
        for (int i = 0; i < 240 && (List.Velocity != Vector2.Zero || snap.IsSnapping); i++) yield return host.Frame();
        yield return host.Frame();
    }

    /// <summary>Resident memory once the screen has stood still and a full, compacting collection has run.</summary>
    static double Settled(CollectHost host)
    {
        for (int i = 0; i < 120; i++) host.Frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        for (int i = 0; i < 60; i++) host.Frame();
        return CollectHost.ResidentMb();
    }

    static string Percentiles(List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        double Rank(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        return $"p50 {Rank(0.5):0.00} ms, p99 {Rank(0.99):0.00} ms, max {sorted[^1]:0.00} ms (n={sorted.Length})";
    }
}
