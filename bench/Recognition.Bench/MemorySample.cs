using System.Runtime.InteropServices;

/// <summary>
/// The process's memory at one moment: resident set, the C heap over all its arenas (bytes handed out, bytes held
/// free, arena count) and the managed heap (live after a full collection, committed).
/// </summary>
readonly record struct MemorySample(int At, long RssKb, long CInUse, long CFree, int Arenas, long Managed, long GcCommitted)
{
    public const string Header = "     n     RSS MB  C heap in use MB  C heap free MB  arenas  managed MB  GC committed MB";

    public static MemorySample Take(int at)
    {
        long managed = GC.GetTotalMemory(true);
        long rss = File.ReadLines("/proc/self/status")
            .Where(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
            .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1])).First();
        var m = MallInfo2();
        return new(at, rss, (long)(m.Uordblks + m.Hblkhd), (long)m.Fordblks, CountArenas(), managed, GC.GetGCMemoryInfo().TotalCommittedBytes);
    }

    public override string ToString() =>
        $"{At,6} {RssKb / 1024.0,10:0.0} {CInUse / 1048576.0,17:0.0} {CFree / 1048576.0,15:0.0} {Arenas,7} {Managed / 1048576.0,11:0.0} {GcCommitted / 1048576.0,16:0.0}";

    /// <summary>Growth from the first to the last sample, of the second half, and the peak.</summary>
    public static string Summary(IReadOnlyList<MemorySample> s)
    {
        var (first, half, last) = (s[0], s[s.Count / 2], s[^1]);
        return $"RSS {first.RssKb / 1024.0:0.0} MB -> {last.RssKb / 1024.0:0.0} MB ({Growth(first.RssKb, last.RssKb)}), second half {Growth(half.RssKb, last.RssKb)}, " +
               $"peak {s.Max(x => x.RssKb) / 1024.0:0.0} MB ({Growth(first.RssKb, s.Max(x => x.RssKb))}); C heap in use {first.CInUse / 1048576.0:0.0} -> {last.CInUse / 1048576.0:0.0} MB, " +
               $"free {first.CFree / 1048576.0:0.0} -> {last.CFree / 1048576.0:0.0} MB; managed {first.Managed / 1048576.0:0.0} -> {last.Managed / 1048576.0:0.0} MB";
    }

    static string Growth(long from, long to) => $"{(to - from) * 100.0 / from:+0.0;-0.0} %";

    [StructLayout(LayoutKind.Sequential)]
    struct Mallinfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    static extern Mallinfo2 MallInfo2();

    /// <summary>Arenas as malloc_info lists them (the main one and one per group of threads that allocated).</summary>
    static int CountArenas()
    {
        string path = Path.GetTempFileName();
        try
        {
            var f = Fopen(path, "w");
            if (f == IntPtr.Zero) return -1;
            MallocInfo(0, f);
            Fclose(f);
            return File.ReadLines(path).Count(l => l.TrimStart().StartsWith("<heap nr=", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [DllImport("libc", EntryPoint = "malloc_info")]
    static extern int MallocInfo(int options, IntPtr stream);

    [DllImport("libc", EntryPoint = "fopen")]
    static extern IntPtr Fopen(string path, string mode);

    [DllImport("libc", EntryPoint = "fclose")]
    static extern int Fclose(IntPtr stream);
}
