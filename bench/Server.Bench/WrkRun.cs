using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace PemiLumo.Server.Bench;

/// <summary>One bounded wrk run on 127.0.0.1; the Lua script sets method, headers and body and prints the figures as JSON.</summary>
public sealed record WrkResult(double RequestsPerSecond, double P50Ms, double P99Ms, long Requests, long Errors, double WorstP99Ms = 0)
{
    /// <summary>Slices of one endpoint as one figure: total rate, median slice percentiles, the worst slice's p99.</summary>
    public static WrkResult Combine(IReadOnlyList<WrkResult> slices)
    {
        static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToList();
            return sorted[sorted.Count / 2];
        }
        return new WrkResult(slices.Average(s => s.RequestsPerSecond), Median(slices.Select(s => s.P50Ms)), Median(slices.Select(s => s.P99Ms)),
            slices.Sum(s => s.Requests), slices.Sum(s => s.Errors), slices.Max(s => s.P99Ms));
    }
}

public static class WrkRun
{
    /// <param name="request">Lua body of wrk's request function (each request made anew), or null for one fixed request.</param>
    public static WrkResult Run(string url, int connections, TimeSpan duration, string method, IReadOnlyDictionary<string, string> headers,
        string workFolder, string? request = null)
    {
        if (!url.StartsWith("http://127.0.0.1:", StringComparison.Ordinal))
            throw new ArgumentException("load runs only against 127.0.0.1", nameof(url));
        var lua = Path.Combine(workFolder, $"wrk-{Guid.NewGuid():N}.lua");
        var headerLines = string.Join('\n', headers.Select(h => $"wrk.headers[\"{h.Key}\"] = \"{h.Value}\""));
        File.WriteAllText(lua, $$"""
            wrk.method = "{{method}}"
            wrk.body = ""
            {{headerLines}}
            {{(request is null ? "" : "counter = 0\nrequest = function()\n" + request + "\nend")}}
            done = function(summary, latency, requests)
              local errors = summary.errors.connect + summary.errors.read + summary.errors.write + summary.errors.status + summary.errors.timeout
              io.write(string.format('{"requests":%d,"seconds":%f,"p50":%f,"p99":%f,"errors":%d}\n',
                summary.requests, summary.duration / 1e6, latency:percentile(50) / 1e3, latency:percentile(99) / 1e3, errors))
            end
            """);
        // Few load threads leave the cores to the server; four still drive several hundred thousand requests a second.
        var threads = Math.Min(connections, 4);
        var info = new ProcessStartInfo("wrk", ["-t", threads.ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture),
            "-d", $"{(int)duration.TotalSeconds}s", "--timeout", "5s", "-s", lua, url])
        { RedirectStandardOutput = true, RedirectStandardError = true };
        using var wrk = Process.Start(info)!;
        var output = wrk.StandardOutput.ReadToEnd();
        if (!wrk.WaitForExit((int)duration.TotalMilliseconds + 30_000))
        {
            wrk.Kill();
            throw new TimeoutException("wrk did not finish");
        }
        File.Delete(lua);
        var json = output.Split('\n').Last(l => l.StartsWith('{'));
        using var doc = JsonDocument.Parse(json);
        var r = doc.RootElement;
        var requests = r.GetProperty("requests").GetInt64();
        return new WrkResult(requests / r.GetProperty("seconds").GetDouble(), r.GetProperty("p50").GetDouble(), r.GetProperty("p99").GetDouble(),
            requests, r.GetProperty("errors").GetInt64());
    }
}
