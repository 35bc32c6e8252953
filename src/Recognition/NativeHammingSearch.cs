using System.Runtime.InteropServices;

namespace TavrinARForUnity;

/// <summary>
/// The matcher's native search (libpemilumo_hamming.so beside this assembly, built with the project when a C compiler
/// is there): the same exact scan with the CPU's 64-bit vector popcount, which the runtime offers no intrinsic for.
/// Available only when the library loads and the CPU reports AVX-512 with that popcount.
/// </summary>
static unsafe class NativeHammingSearch
{
    public const string LibraryName = "libpemilumo_hamming.so";

    static readonly delegate* unmanaged<ulong**, int*, int, ulong*, int, HammingMatcher.Nearest*, void> Search = Load();

    public static bool IsAvailable => Search != null;

    /// <summary>Why the search is not available (null when it is), for the log.</summary>
    public static string? Absence { get; private set; }

    /// <summary>
    /// Every query against every row of every set in order, going on from the running results in <paramref name="nearest"/>.
    /// The rows must not move (pinned) while it runs.
    /// </summary>
    public static void Run(ulong** sets, int* counts, int setCount, ulong* queries, int queryCount, HammingMatcher.Nearest* nearest) =>
        Search(sets, counts, setCount, queries, queryCount, nearest);

    static delegate* unmanaged<ulong**, int*, int, ulong*, int, HammingMatcher.Nearest*, void> Load()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            return Absent("not Linux on x86-64");
        string path = Path.Combine(AppContext.BaseDirectory, LibraryName);
        if (!File.Exists(path)) path = Path.Combine(Path.GetDirectoryName(typeof(NativeHammingSearch).Assembly.Location) ?? "", LibraryName);
        if (!NativeLibrary.TryLoad(path, out var library)) return Absent($"{LibraryName} not found or not loadable");
        if (!NativeLibrary.TryGetExport(library, "pemilumo_hamming_supported", out var supported)
            || !NativeLibrary.TryGetExport(library, "pemilumo_hamming_search", out var search))
            return Absent($"{LibraryName} lacks its exports");
        if (((delegate* unmanaged<int>)supported)() == 0) return Absent("the CPU has no AVX-512 vector popcount");
        return (delegate* unmanaged<ulong**, int*, int, ulong*, int, HammingMatcher.Nearest*, void>)search;
    }

    static delegate* unmanaged<ulong**, int*, int, ulong*, int, HammingMatcher.Nearest*, void> Absent(string why)
    {
        Absence = why;
        return null;
    }
}
