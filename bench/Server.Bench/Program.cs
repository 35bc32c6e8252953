/*
 * Benchmarks an in-process server under HTTP load, once for SQLite and once for PostgreSQL, as the
 * options choose. The top-level code makes a temp folder with the content, starts a PostgreSQL
 * through scripts/postgres when that store is wanted, and in the end stops it and deletes the
 * folder. RunAsync does the measuring for one store: it signs in, saves a few readings, warms up,
 * then compares the list endpoint with a plain hello, repeats the list under a login flood and
 * times byte ranges of a narration. The load comes from wrk through WrkRun, except for the
 * single-client range test, which uses HttpClient.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using PemiLumo.Server.Bench;
using PemiLumo.Server.Hosting;
using PemiLumo.Server.Tests.Support;

// Server benchmarks: bounded loads on 127.0.0.1 against in-process servers over a tiny content folder.
//   dotnet run -c Release --project bench/Server.Bench [-- --seconds 10 --connections 64 --no-cache --store sqlite|postgres|both --no-flood]
var seconds = 10;
var connections = 64;
var cache = !args.Contains("--no-cache");
var flood = !args.Contains("--no-flood");
var stores = "both";
// Turns off the hello and list comparison and also the range test further down, which checks the
// same flag; the login flood has its own switch.
var throughput = !args.Contains("--no-throughput");
double? loginsPerSecond = null;
// Stops one short of the end so that args[i + 1] exists; an option given last without its value is
// therefore ignored. Numbers are clamped, so --seconds 1 becomes 2 and --connections 1000 becomes
// 256.
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--seconds") seconds = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 2, 60);
    if (args[i] == "--connections") connections = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 256);
    if (args[i] == "--store") stores = args[i + 1];
    if (args[i] == "--logins-per-second") loginsPerSecond = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
}

// A new folder for each run, so two runs cannot share data. The content, the server data, the
// PostgreSQL folder and the Lua scripts of WrkRun lie under it, and one delete at the end removes
// them.
var root = Path.Combine(Path.GetTempPath(), "pemilumo-server-bench", Guid.NewGuid().ToString("N"));
var content = Path.Combine(root, "content");
// Looked up before the try, so a missing script ends the program before anything is written, also
// in a run with SQLite alone.
var repo = FindRepo();
string? pgFolder = null;
try
{
    // Narrations of 30 s at 64 kbit/s (about 240 KB), so a 64 KiB range fits well inside.
    ContentFixtureBuilder.Write(content, narrationSeconds: 30);
    Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {LoadAverage()} at the start, {connections} connections, " +
                      $"{seconds} s per endpoint in 2 s slices, 127.0.0.1");
    if (stores is "sqlite" or "both")
        await RunAsync("SQLite", "", first: true);
    if (stores is "postgres" or "both")
    {
        // Set before the start, so that the finally block calls stop even when the start fails
        // halfway.
        pgFolder = Path.Combine(root, "pg");
        var start = Process.Start(new ProcessStartInfo(Path.Combine(repo, "scripts", "postgres"), ["start", pgFolder]) { RedirectStandardOutput = true })!;
        // The script's whole output is taken as the connection string. It is read to its end
        // before the wait for exit, because a child that fills the pipe would otherwise block
        // while this side waits for it.
        var connection = (await start.StandardOutput.ReadToEndAsync()).Trim();
        await start.WaitForExitAsync();
        if (start.ExitCode != 0)
            throw new InvalidOperationException("scripts/postgres start failed");
        // The larger pool is added by replacing text, so it takes effect only if the script's
        // string contains Database=postgres. The range test runs here only when SQLite has not
        // already done it.
        await RunAsync("PostgreSQL", connection.Replace("Database=postgres", "Database=postgres;Maximum Pool Size=200"), first: stores != "both");
    }
}
finally
{
    // Stop comes before the delete, since the database's folder lies inside root.
    if (pgFolder is not null)
        Process.Start(Path.Combine(repo, "scripts", "postgres"), ["stop", pgFolder]).WaitForExit();
    // A folder that cannot be removed is left in temp; throwing here would hide an exception from
    // the benchmark itself.
    try { Directory.Delete(root, recursive: true); } catch (IOException) { }
}

// Runs the measurements against a new server, which is disposed on return, so with both stores the
// second server starts after the first has gone. With first set, the range test runs too.
async Task RunAsync(string storeName, string database, bool first)
{
    await using var server = await EmbeddedServer.StartAsync(new ServerSettings
    {
        DataFolder = Path.Combine(root, "data-" + storeName),
        ContentFolder = content,
        Database = database,
        // Every login of the flood reaches the password check; only the check's own pool and rate hold it back.
        LoginAttemptsPerAddress = int.MaxValue,
        LookupCacheTime = cache ? TimeSpan.FromSeconds(2) : TimeSpan.Zero,
        LoginsPerSecond = loginsPerSecond ?? 0,
    });
    using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };

    var login = await http.PostAsJsonAsync("/api/auth/login", new { id = "pemilumo", pw = "pemi1234!" });
    using var loginDoc = JsonDocument.Parse(await login.Content.ReadAsStringAsync());
    var token = loginDoc.RootElement.GetProperty("resultData").GetProperty("token").GetProperty("accessToken").GetString()!;
    // Three readings over two books, so that the list request has records to fetch from the store.
    foreach (var path in new[] { "PELU001/LISTENING", "PELU001/TOGETHER", "PELU002/LISTENING" })
    {
        using var save = new HttpRequestMessage(HttpMethod.Post, "/api/user/record/reading/" + path);
        // Adds the bare token as it is, without the parsing that the typed Authorization header
        // does.
        save.Headers.TryAddWithoutValidation("Authorization", token);
        (await http.SendAsync(save)).EnsureSuccessStatusCode();
    }

    // Sent by wrk with each list request; WrkRun writes them into its Lua script.
    var headers = new Dictionary<string, string>
    {
        ["Content-Type"] = "application/json", ["accept"] = "application/json", ["Authorization"] = token,
        ["deviceSN"] = "BE:NC:HM:AR:K0:01", ["appVer"] = "1.0.0", ["collectionSno"] = "PELU",
    };
    var listUrl = server.BaseUrl + "/api/user/record/reading/list";
    var helloUrl = server.BaseUrl + "/hello";
    // Warm both paths (JIT, connection pools, page cache) before measuring.
    WrkRun.Run(helloUrl, connections, TimeSpan.FromSeconds(2), "GET", new Dictionary<string, string>(), root);
    WrkRun.Run(listUrl, connections, TimeSpan.FromSeconds(2), "POST", headers, root);

    if (throughput)
        Throughput();
    void Throughput()
    {
        // The two endpoints take turns in slices of 2 s, so both see the same load from the rest of the machine.
        var helloRuns = new List<WrkResult>();
        var listRuns = new List<WrkResult>();
        // Integer division: 10 seconds give 5 slices for each endpoint, 3 seconds give 1. As the
        // endpoints alternate, the loop takes about twice the seconds asked for.
        for (var slice = 0; slice < Math.Max(1, seconds / 2); slice++)
        {
            helloRuns.Add(WrkRun.Run(helloUrl, connections, TimeSpan.FromSeconds(2), "GET", new Dictionary<string, string>(), root));
            listRuns.Add(WrkRun.Run(listUrl, connections, TimeSpan.FromSeconds(2), "POST", headers, root));
        }
        // The combined rate is the mean over the slices and p50 and p99 are medians of the slices'
        // values, so one disturbed slice moves p99 little; the worst slice is printed beside it.
        var hello = WrkResult.Combine(helloRuns);
        var list = WrkResult.Combine(listRuns);
        var ratio = list.RequestsPerSecond / hello.RequestsPerSecond;
        Console.WriteLine($"[{storeName}] load average {LoadAverage()}, lookup cache {(cache ? "on" : "off")}");
        Console.WriteLine($"  hello                  : {hello.RequestsPerSecond,10:F0} req/s  p50 {hello.P50Ms:F2} ms  p99 {hello.P99Ms:F2} ms (worst slice {hello.WorstP99Ms:F2})  errors {hello.Errors}");
        Console.WriteLine($"  read-book list (token) : {list.RequestsPerSecond,10:F0} req/s  p50 {list.P50Ms:F2} ms  p99 {list.P99Ms:F2} ms (worst slice {list.WorstP99Ms:F2})  errors {list.Errors}");
        Console.WriteLine($"  ratio list/hello       : {ratio:F2}  (goal >= 0.5)  {(ratio >= 0.5 ? "met" : "NOT met")}");
        Console.WriteLine($"  list p99               : {list.P99Ms:F2} ms (goal < 10 ms)  {(list.P99Ms < 10 ? "met" : "NOT met")}");
    }

    if (flood)
    {
        // 64 connections of logins with unknown IDs (a new one each request); meanwhile 4 connections read the list.
        var quiet = WrkRun.Run(listUrl, 4, TimeSpan.FromSeconds(4), "POST", headers, root);
        var floodHeaders = new Dictionary<string, string> { ["Content-Type"] = "application/json", ["accept"] = "application/json" };
        // WrkRun.Run blocks until wrk exits, so it runs on a pool thread while the two probes
        // below go on. With 10 seconds the flood lasts 12: one second of lead, then two probes of
        // 5 seconds, which leaves about a second to spare.
        var floodRun = Task.Run(() => WrkRun.Run(server.BaseUrl + "/api/auth/login", connections, TimeSpan.FromSeconds(seconds + 2), "POST",
            floodHeaders, root, """
              counter = counter + 1
              return wrk.format(nil, nil, nil, '{"id":"nobody' .. counter .. '-' .. math.random(1000000) .. '","pw":"wrong-password"}')
            """));
        await Task.Delay(1000);
        var underFlood = WrkRun.Run(listUrl, 4, TimeSpan.FromSeconds(seconds / 2), "POST", headers, root);
        // The plain hello under the same flood: what any request gets while the flood's answers share the cores.
        var helloUnderFlood = WrkRun.Run(helloUrl, 4, TimeSpan.FromSeconds(seconds / 2), "GET", new Dictionary<string, string>(), root);
        // Waits for the flood to end, so that it does not run into the range test or the next
        // store.
        var logins = await floodRun;
        Console.WriteLine($"  list, 4 conns, quiet   : {quiet.RequestsPerSecond,10:F0} req/s  p99 {quiet.P99Ms:F2} ms");
        Console.WriteLine($"  list under login flood : {underFlood.RequestsPerSecond,10:F0} req/s  p99 {underFlood.P99Ms:F2} ms (goal < 20 ms)  " +
                          $"{(underFlood.P99Ms < 20 ? "met" : "NOT met")}  errors {underFlood.Errors}");
        Console.WriteLine($"  hello under the flood  : {helloUnderFlood.RequestsPerSecond,10:F0} req/s  p99 {helloUnderFlood.P99Ms:F2} ms");
        Console.WriteLine($"  the flood itself       : {logins.RequestsPerSecond,10:F0} answers/s (1000 after a check or 429 at once)  p99 {logins.P99Ms:F2} ms");
    }

    if (first && throughput)
    {
        // 64 KiB from the middle of a narration, one request at a time, timed by the client.
        var mp3 = Path.Combine(content, "audio", "PELU001_listening.mp3");
        // Centres the 64 KiB on the middle of the file: at 240,000 bytes the range starts at
        // 120,000 - 32,768 = 87,232.
        var from = new FileInfo(mp3).Length / 2 - 32 * 1024;
        var latencies = new List<double>();
        for (var i = 0; i < 3000; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/contents/audio/PELU001_listening.mp3");
            // Both ends of an HTTP range are inclusive, hence the - 1 for exactly 65,536 bytes.
            request.Headers.Range = new RangeHeaderValue(from, from + 64 * 1024 - 1);
            var clock = Stopwatch.StartNew();
            using var response = await http.SendAsync(request);
            var bytes = await response.Content.ReadAsByteArrayAsync();
            clock.Stop();
            // Checks each answer, so that a full 200 reply or a short body stops the run instead
            // of entering the figures.
            if ((int)response.StatusCode != 206 || bytes.Length != 64 * 1024)
                throw new InvalidOperationException($"range answer {(int)response.StatusCode} with {bytes.Length} bytes");
            // The first 200 requests count as warm-up, which leaves 2,800 times.
            if (i >= 200)
                latencies.Add(clock.Elapsed.TotalMilliseconds);
        }
        latencies.Sort();
        // Nearest rank on the sorted list: with 2,800 times, p50 is index 1399 and p99 index 2771.
        double Percentile(double p) => latencies[(int)Math.Min(latencies.Count - 1, Math.Ceiling(p / 100 * latencies.Count) - 1)];
        var rangeLoad = WrkRun.Run(server.BaseUrl + "/contents/audio/PELU001_listening.mp3", connections, TimeSpan.FromSeconds(4), "GET",
            new Dictionary<string, string> { ["Range"] = $"bytes={from}-{from + 64 * 1024 - 1}" }, root);
        Console.WriteLine($"  64 KiB range, 1 client : p50 {Percentile(50):F3} ms  p99 {Percentile(99):F3} ms (goal < 5 ms)  {(Percentile(99) < 5 ? "met" : "NOT met")}");
        Console.WriteLine($"  64 KiB range, {connections} conns: {rangeLoad.RequestsPerSecond,10:F0} req/s  p99 {rangeLoad.P99Ms:F2} ms  errors {rangeLoad.Errors}");
    }
}

// The first field is the average over the last minute, so it still reflects load from just before
// the call. Needs Linux's /proc.
static string LoadAverage() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

// Climbs from the program's own folder, not the working directory, until a parent holds
// scripts/postgres.
static string FindRepo()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "scripts", "postgres")))
            return dir.FullName;
    throw new InvalidOperationException("scripts/postgres not found above " + AppContext.BaseDirectory);
}
