/*
 * Measures the speed and memory growth of fetching and unpacking a large book archive. Run copies
 * the content folder, swells one book's archive, starts the server on the copy, then signs the app
 * in and loads the common content. Each run then requests the book and steps frames until it is
 * ready, while the local Frame function records memory peaks. The helpers below prepare the
 * content, change the catalog, start the server and read the process's memory.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Container.InfoSystem;
using Container.NetworkSystem;
using Container.UtilSystem;
using PemiLumo.Desktop;
using PemiLumo.Engine;
using UI;

namespace PemiLumo.Content.Bench;

/// <summary>
/// A book archive of the given size fetched and unpacked by the app (in this process, headless, stepped at 60 frames a
/// second) from the server in a process of its own on 127.0.0.1, so that the resident memory measured is the app's.
/// Each run raises the book's version on the server, so the whole archive is fetched again.
/// </summary>
internal static class DownloadBench
{
    const string DemoId = "pemilumo";
    const string DemoPassword = "pemi1234!";
    /// <summary>
    /// Four pictures make one megabyte, so a 50 MB request adds 200 of them.
    /// </summary>
    const int PictureBytes = 256 * 1024;

    public static string Run(int runs, int megabytes)
    {
        string work = Directory.CreateTempSubdirectory("pemilumo-bench-download-").FullName;
        string content = Path.Combine(work, "content"), data = Path.Combine(work, "app");
        string loadBefore = File.ReadAllText("/proc/loadavg").Trim();
        Process? server = null;
        try
        {
            // The benchmark rewrites the archive and the catalog, so it works on a copy and leaves
            // the source folder as it was.
            CopyContent(ServerStartup.FindContentFolder(), content);
            long archiveBytes = WriteBigArchive(Path.Combine(content, "archives", "PELU003.zip"), megabytes);
            int port = PemiLumo.Base.LoopbackPort.Free();
            server = StartServer(content, Path.Combine(work, "server"), port);
            string origin = $"http://127.0.0.1:{port}";
            WaitForServer(origin);

            var options = new DesktopOptions { DataDir = data, ServerUrl = origin, Headless = true, Camera = "none" };
            // Declared inside the try, so the app is disposed before the finally block deletes its
            // data folder.
            using var host = new AppHost(options, engineOptions: e => e with { LogToConsole = false, UseKeyring = false, SecureKeyFile = Path.Combine(work, "key") });
            var clock = Stopwatch.StartNew();
            double maxRss = 0, maxAnon = 0, maxGc = 0;
            // Peaks are read once after each step, so a rise and fall within a single step goes
            // unseen. Run resets these maxima before each measurement.
            void Frame()
            {
                host.Step();
                maxRss = Math.Max(maxRss, RssMb());
                maxAnon = Math.Max(maxAnon, StatusMb("RssAnon"));
                maxGc = Math.Max(maxGc, GC.GetTotalMemory(false) / 1048576.0);
                // With 120 frames run after 1.9 s, the app is 0.1 s ahead and sleeps that long.
                // When behind, it runs on without sleeping until it has caught up.
                double ahead = host.FramesRun / 60.0 - clock.Elapsed.TotalSeconds;
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
            // The app only moves on while frames are stepped, so waiting means stepping. A timeout
            // carries the last 20 log lines to show where it got stuck.
            void Until(Func<bool> done, string what, double seconds = 120)
            {
                var limit = Stopwatch.StartNew();
                while (!done())
                {
                    if (limit.Elapsed.TotalSeconds > seconds) throw new TimeoutException(what + "\n" + string.Join("\n", host.Runtime.Log.Memory.Snapshot().TakeLast(20)));
                    Frame();
                }
            }
            host.Start();
            // Intro must be gone as well, so that the login is not pressed while the scenes are
            // still changing.
            Until(() => LoginUIController.Instance is { IsActiveAndEnabled: true } && SceneManager.IsSceneLoaded("Login") && !SceneManager.IsSceneLoaded("Intro"), "login screen");
            var login = LoginUIController.Instance!;
            login.input_id!.Value = DemoId;
            login.input_pwd!.Value = DemoPassword;
            login.OnClickEnterBtn();
            Until(() => SceneManager.GetSceneByName("ARMain") is { IsLoaded: true } && !SceneManager.IsSceneLoaded("Login"), "ARMain");

            bool common = false;
            // The download needs the address in CommonInfo, so it starts only in the callback of
            // the request before it. The last callback sets the flag that the wait below polls.
            MainThread.Run(() => _ = AsyncRequestManager.Instance!.CommonAssetExecute(() =>
                Downloader.Instance!.DownloadCommonAssetExecute(FileUtility.COMMON_FOLDERNAME, FileUtility.COMMON_FILENAME,
                    BookInfoManager.Instance!.CommonInfo!.common.url, () => common = true, BookInfoManager.DOWNLOAD_LOADING_ALPHA)));
            Until(() => common, "common content");

            // The appearance of this file is taken as the end of the transfer.
            string archive = Path.Combine(data, FileUtility.BOOKCONTENTS_FOLDERNAME, "PELU003.zip");
            int firstVersion = BookVersion(content);
            var seconds = new List<double>();
            var transfer = new List<double>();
            var growth = new List<double>();
            for (int run = 0; run < runs; run++)
            {
                // The first run starts with an empty data folder and needs no new version.
                if (run > 0)
                {
                    // Counting from the first version gives each run a number not used before:
                    // from 5, the second run sets 6 and the third 7.
                    SetBookVersion(content, firstVersion + run);
                    // The server looks at its catalog's time stamp at most once a second.
                    var wait = Stopwatch.StartNew();
                    while (wait.Elapsed.TotalSeconds < 1.5) Frame();
                }
                GC.Collect();
                // Half a second of frames lets the app settle before the baselines are read.
                for (int f = 0; f < 30; f++) Frame();
                double baseline = RssMb(), anonBaseline = StatusMb("RssAnon"), gcBaseline = GC.GetTotalMemory(false) / 1048576.0;
                // Starting the peaks at the baseline keeps sign-in and earlier runs out of this
                // run's growth.
                maxRss = baseline;
                maxAnon = anonBaseline;
                maxGc = gcBaseline;
                int collections = GC.CollectionCount(0);
                bool ready = false;
                // Negative means that the archive has not been seen yet.
                double transferred = -1;
                long allocatedBefore = GC.GetTotalAllocatedBytes(true), allocatedAtTransfer = 0;
                // Joined before the book is requested, so that the ready call cannot come too
                // early to be noticed. The returned action is called once the run is over.
                var leave = BookInfoManager.JoinMainScreen(() => ready = true);
                var sw = Stopwatch.StartNew();
                MainThread.Run(() =>
                {
                    var books = BookInfoManager.Instance!;
                    books.ClearMyBookInfo();
                    books.downLoadType = MainEnumType.EBookAssetDownLoadType.ARFound;
                    books.SetMyBookInfo("3");
                });
                Until(() =>
                {
                    // Checked once before each frame, so the transfer time is exact to about a
                    // frame, some 17 ms. The sign test keeps the first sighting only.
                    if (transferred < 0 && File.Exists(archive))
                    {
                        transferred = sw.Elapsed.TotalSeconds;
                        allocatedAtTransfer = GC.GetTotalAllocatedBytes(true);
                    }
                    return ready;
                }, "book ready");
                double total = sw.Elapsed.TotalSeconds;
                long allocatedAfter = GC.GetTotalAllocatedBytes(true);
                leave();
                // Stops the whole benchmark, so that a run with an unpack error never enters the
                // figures.
                if (Downloader.Instance!.b_IsUnZipError) throw new InvalidOperationException("the download failed");
                int files = Directory.GetFiles(Path.Combine(data, FileUtility.BOOKCONTENTS_FOLDERNAME, "PELU003"), "*", SearchOption.AllDirectories).Length;
                seconds.Add(total);
                transfer.Add(transferred);
                growth.Add(maxRss - baseline);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {run + 1}: {total:0.00} s ({archiveBytes / 1048576.0 / total:0.0} MB/s), transfer {transferred:0.00} s, {files} files, RSS {baseline:0.0} MB before, +{maxRss - baseline:0.0} MB at most (anonymous +{maxAnon - anonBaseline:0.0}, GC heap +{maxGc - gcBaseline:0.0}, {GC.CollectionCount(0) - collections} gen0 collections; allocated {(allocatedAtTransfer - allocatedBefore) / 1048576.0:0.0} MB in the transfer, {(allocatedAfter - allocatedAtTransfer) / 1048576.0:0.0} MB after it)"));
            }
            string loadAfter = File.ReadAllText("/proc/loadavg").Trim();
            // The unpack time in the report is the difference of two medians: 2.0 s in total and
            // 1.5 s of transfer give 0.5 s.
            double median = Median(seconds);
            return string.Create(CultureInfo.InvariantCulture,
                $"download and unpack of a {archiveBytes / 1048576.0:0.0} MB book archive (server in its own process, 127.0.0.1): " +
                $"median {median:0.00} s = {archiveBytes / 1048576.0 / median:0.0} MB/s (transfer {Median(transfer):0.00} s, unpack and swap {median - Median(transfer):0.00} s), " +
                $"resident memory growth at most {growth.Max():0.0} MB (median {Median(growth):0.0}; goal < 20 MB) over {runs} runs; " +
                $"load average {loadBefore.Split(' ')[0]} before, {loadAfter.Split(' ')[0]} after");
        }
        finally
        {
            // The server must have exited before its data folder, which lies under the work
            // folder, is deleted.
            if (server is { HasExited: false })
            {
                server.Kill(entireProcessTree: true);
                server.WaitForExit();
            }
            // A folder that cannot be deleted must not hide the result or an earlier exception.
            try { Directory.Delete(work, true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Needs at least one value. For an even count it takes the upper of the two middle values: the
    /// third of four.
    /// </summary>
    static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    static double RssMb() => StatusMb("VmRSS");

    /// <summary>
    /// Reads one line of the kernel's status text: "VmRSS: 51200 kB" gives 50. A key that is not
    /// there leaves an empty match, and the parse throws.
    /// </summary>
    static double StatusMb(string key)
    {
        var status = File.ReadAllText("/proc/self/status");
        return double.Parse(Regex.Match(status, key + @":\s+(\d+) kB").Groups[1].Value, CultureInfo.InvariantCulture) / 1024;
    }

    /// <summary>
    /// Takes the catalog and the files directly in the two folders, not those in subfolders. The
    /// target must be new, since File.Copy refuses to overwrite.
    /// </summary>
    static void CopyContent(string source, string target)
    {
        Directory.CreateDirectory(target);
        File.Copy(Path.Combine(source, "catalog.json"), Path.Combine(target, "catalog.json"));
        foreach (var folder in new[] { "archives", "audio" })
        {
            Directory.CreateDirectory(Path.Combine(target, folder));
            foreach (var file in Directory.GetFiles(Path.Combine(source, folder)))
                File.Copy(file, Path.Combine(target, folder, Path.GetFileName(file)));
        }
    }

    /// <summary>The sample book's own files plus pictures of random bytes (they do not compress) up to the size asked for.</summary>
    static long WriteBigArchive(string path, int megabytes)
    {
        // The old archive is read while the new one is written, so the new one needs a name of its
        // own until both are closed.
        string temp = path + ".tmp";
        // The fixed seed gives the same picture bytes on every start.
        var random = new Random(3);
        var picture = new byte[PictureBytes];
        using (var output = File.Create(temp))
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create))
        {
            using (var original = ZipFile.OpenRead(path))
                foreach (var entry in original.Entries)
                {
                    using var from = entry.Open();
                    using var to = zip.CreateEntry(entry.FullName).Open();
                    from.CopyTo(to);
                }
            // The cast comes before the multiplication because 2048 megabytes in bytes would
            // already overflow an int.
            long pictures = (long)megabytes * 1048576 / PictureBytes;
            for (int i = 0; i < pictures; i++)
            {
                // Refilling the buffer makes each picture differ from the last.
                random.NextBytes(picture);
                using var to = zip.CreateEntry($"pages/page{i:000}.png").Open();
                to.Write(picture);
            }
        }
        // Only after the using block has closed the zip, because its directory is written on
        // disposal.
        File.Move(temp, path, overwrite: true);
        return new FileInfo(path).Length;
    }

    /// <summary>
    /// The catalog keeps the version as a string. Single throws unless exactly one book has this
    /// number.
    /// </summary>
    static int BookVersion(string content)
    {
        var catalog = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "catalog.json")))!;
        return int.Parse((string)catalog["books"]!.AsArray().Single(b => (string?)b!["bookSno"] == "PELU003")!["asset"]!["version"]!, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Writes the version back as a string, the form BookVersion reads.
    /// </summary>
    static void SetBookVersion(string content, int version)
    {
        string path = Path.Combine(content, "catalog.json");
        var catalog = JsonNode.Parse(File.ReadAllText(path))!;
        catalog["books"]!.AsArray().Single(b => (string?)b!["bookSno"] == "PELU003")!["asset"]!["version"] = version.ToString(CultureInfo.InvariantCulture);
        File.WriteAllText(path, catalog.ToJsonString());
    }

    static Process StartServer(string content, string data, int port)
    {
        // Uses a Release build found from the checkout's root; it is not built here.
        string dll = Path.Combine(FindCheckout(), "src", "Server", "bin", "Release", "net10.0", "PemiLumo.Server.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("build the server first: dotnet build -c Release src/Server", dll);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--content", content, "--data", data, "--demo" }) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // The empty handlers drain both pipes. A redirected pipe that nobody reads fills up, and
        // the server would then block on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Asks for the head of a real archive, so success shows that content is being served and not
    /// just that the port is open. A refused connection or an error status leads to another try 50
    /// ms later, for up to 60 s.
    /// </summary>
    static void WaitForServer(string origin)
    {
        using var http = new HttpClient();
        var limit = Stopwatch.StartNew();
        while (limit.Elapsed.TotalSeconds < 60)
        {
            try
            {
                using var head = new HttpRequestMessage(HttpMethod.Head, origin + "/contents/archives/PELU.zip");
                using var answer = http.Send(head);
                if (answer.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException("the server did not start");
    }

    /// <summary>
    /// Climbs from the program's own folder to the first parent that holds the solution file, so
    /// the working directory does not matter.
    /// </summary>
    static string FindCheckout()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PemiLumo.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the checkout");
    }
}
