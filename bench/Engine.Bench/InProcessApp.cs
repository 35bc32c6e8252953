/*
 * Hosts the app on the calling thread while a background task watches its log, prints the memory
 * report and then cancels the host. With the server asked for, that starts first, because its base
 * URL goes into the app's options. ProcessBench runs this in a child process and reads the report
 * from standard output.
 */
using PemiLumo.Desktop;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Engine.Bench;

/// <summary>
/// Runs the app in this process as the launcher does, optionally with the embedded server started first (as a user's
/// install runs it), and prints a <see cref="MemoryReport"/> once the intro has played, then quits.
/// </summary>
internal static class InProcessApp
{
    public static int Run(string root, bool withServer, string dataDir, string line = "showIntro", double settleSeconds = 7)
    {
        EmbeddedServer? server = null;
        var serverData = Directory.CreateTempSubdirectory("pemilumo-bench-server-").FullName;
        try
        {
            var args = new List<string> { "--data", dataDir };
            if (withServer)
            {
                var content = Path.Combine(root, "var/content");
                // Blocks until the server is up, as BaseUrl is read on the next line.
                server = EmbeddedServer.StartAsync(new ServerSettings { DataFolder = serverData, ContentFolder = content }).GetAwaiter().GetResult();
                args.AddRange(["--server", server.BaseUrl]);
            }
            var (options, error) = DesktopOptions.Parse(args);
            if (options == null) throw new ArgumentException(error);
            using var host = new AppHost(options);
            using var cancel = new CancellationTokenSource();
            var log = host.Runtime.Log.Memory;
            // Started before host.Run, which occupies this thread until the token is cancelled.
            var report = Task.Run(async () =>
            {
                if (!await log.WaitForAsync(line, TimeSpan.FromSeconds(60))) throw new TimeoutException($"the app did not log \"{line}\"");
                await Task.Delay(TimeSpan.FromSeconds(settleSeconds));
                Console.WriteLine(MemoryReport.Take());
                // This optional second report comes after the plain one. ProcessBench takes the
                // first line holding the prefix, so its medians are unaffected.
                if (Environment.GetEnvironmentVariable("PEMILUMO_BENCH_COLLECT") == "1")
                {
                    // CompactOnce applies to the next blocking full collection only, so it must be
                    // set just before the Collect call.
                    System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
                    GC.Collect(2, GCCollectionMode.Aggressive, true, true);
                    await Task.Delay(500);
                    Console.WriteLine("after collect " + MemoryReport.Take());
                }
                cancel.Cancel();
            });
            host.Run(cancel.Token);
            // Rethrows a failure of the report task as itself, not wrapped in an
            // AggregateException.
            report.GetAwaiter().GetResult();
            return 0;
        }
        finally
        {
            // The host's using lies inside the try, so the app is already gone when the server
            // stops; the server's folder goes last.
            server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Directory.Delete(serverData, true);
        }
    }
}
