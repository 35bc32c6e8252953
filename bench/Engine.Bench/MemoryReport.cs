/*
 * Take gathers figures from the kernel's status file, the GC and the per-mapping sizes, and writes
 * them as name=value pairs in MB. Parse reads such a line back in the parent process, so the two
 * must agree on the format. Both use the invariant culture, which keeps the decimal point the same
 * under any locale.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace PemiLumo.Engine.Bench;

/// <summary>Where this process's resident memory is, from /proc/self and the GC, as one line for the benchmark to parse.</summary>
internal static partial class MemoryReport
{
    /// <summary>
    /// Marks the report among other output; Parse skips whatever stands before it, such as "after
    /// collect".
    /// </summary>
    public const string Prefix = "memory report:";

    public static string Take()
    {
        var status = File.ReadAllText("/proc/self/status");
        double Kb(string key) => double.Parse(Regex.Match(status, key + @":\s+(\d+) kB").Groups[1].Value, CultureInfo.InvariantCulture);
        var gc = GC.GetGCMemoryInfo();
        var byFile = RssByMapping();
        double Of(Func<string, bool> match) => byFile.Where(kv => match(kv.Key)).Sum(kv => kv.Value);
        // Names must be unique and hold no space or "=", since Parse splits on both and uses them
        // as keys. The figures overlap (anon is part of rss, for example), so they do not add up
        // to a total.
        var parts = new (string Name, double Mb)[]
        {
            ("rss", Kb("VmRSS") / 1024),
            ("anon", Kb("RssAnon") / 1024),
            ("file", Kb("RssFile") / 1024),
            ("gcHeap", gc.HeapSizeBytes / 1048576.0),
            ("gcCommitted", gc.TotalCommittedBytes / 1048576.0),
            ("gcLargeObjects", gc.GenerationInfo[3].SizeAfterBytes / 1048576.0),
            ("softGl", Of(n => n.Contains("libLLVM") || n.Contains("_dri.so") || n.Contains("libgallium")) / 1024),
            ("jitCode", Of(n => n.Contains("doublemapper")) / 1024),
            ("mallocHeap", Of(n => n == "[heap]") / 1024),
            ("managedDlls", Of(n => n.EndsWith(".dll", StringComparison.Ordinal)) / 1024),
        };
        return Prefix + " " + string.Join(" ", parts.Select(p => $"{p.Name}={p.Mb.ToString("0.0", CultureInfo.InvariantCulture)}"));
    }

    /// <summary>Parses a line made by <see cref="Take"/>.</summary>
    public static Dictionary<string, double> Parse(string line)
    {
        var at = line.IndexOf(Prefix, StringComparison.Ordinal);
        if (at < 0) throw new FormatException("not a memory report: " + line);
        return line[(at + Prefix.Length)..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('='))
            .ToDictionary(kv => kv[0], kv => double.Parse(kv[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Resident kB per mapped file (anonymous mappings under "").</summary>
    private static Dictionary<string, double> RssByMapping()
    {
        var result = new Dictionary<string, double>(StringComparer.Ordinal);
        var name = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            // A header line names the mapping that the following field lines belong to, so the
            // name is kept until the next header.
            var m = MappingHeader().Match(line);
            if (m.Success) { name = m.Groups[1].Value.Trim(); continue; }
            if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            var kb = double.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            // One file is often mapped in several pieces; their resident sizes are summed under
            // its path.
            result[name] = result.GetValueOrDefault(name) + kb;
        }
        return result;
    }

    /// <summary>
    /// Address range, permissions, offset, device and inode, then the path, which may be empty. A
    /// field line such as "Rss: 12 kB" cannot match, as it does not start with a hex range.
    /// </summary>
    [GeneratedRegex(@"^[0-9a-f]+-[0-9a-f]+ \S+ \S+ \S+ \S+\s*(.*)$")]
    private static partial Regex MappingHeader();
}
