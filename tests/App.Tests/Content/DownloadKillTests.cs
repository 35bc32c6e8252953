/*
 * Checks that a book download survives a hard kill, using a real child process rather than an
 * in-process engine. Rig holds the server, the file host and one data folder that outlives each
 * child; Child starts the app on that folder, collects its output and can kill it. The test
 * optionally installs the old edition, publishes a large one, kills a child during transfer or
 * unpack, inspects the disk, then runs another child to the end. Folder and archive listings share
 * one text format, so they can be compared directly.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.IO.Compression;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Server.Auth;
using PemiLumo.Server.Hosting;

namespace PemiLumo.App.Tests.Content;

/// <summary>
/// The real app in a child process, killed with SIGKILL while it transfers or unpacks a book archive, then started
/// again: the book folder holds the old complete edition or nothing counted as present, and the restart ends complete.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DownloadKillTests
{
    const string Password = "secret123";
    /// <summary>
    /// Large enough that the unpack can be caught between filler 300 and the last one, number 5999;
    /// a smaller count may let it finish before the kill.
    /// </summary>
    const int Fillers = 6000;

    /// <summary>The server with a private copy of the books, its archives served by a file host the test can hold up.</summary>
    sealed class Rig : IDisposable
    {
        public readonly ContentFolderCopy Content = new();
        public readonly SlowFileHost Files;
        public readonly EmbeddedServer Server;
        /// <summary>
        /// Shared by each child the rig starts, which is how a restart meets what the killed run
        /// left; the server keeps its own data in a subfolder.
        /// </summary>
        public readonly string Data = TestFolders.Create("pemilumo-kill-");
        public readonly string Id = "k" + Guid.NewGuid().ToString("N")[..9];

        /// <summary>
        /// The file host comes first because the server settings need its address. The account is
        /// created through the server's own service, so a child can sign in without a registration
        /// step.
        /// </summary>
        public Rig()
        {
            Files = new SlowFileHost(Content.Root);
            var settings = new ServerSettings
            {
                DataFolder = Path.Combine(Data, "server-side"),
                ContentFolder = Content.Root,
                FilesBaseUrl = Files.Origin,
                Pbkdf2Iterations = 1000,
            };
            settings.DemoAccount.Enabled = false;
            // Port 0 lets the system pick a free port, which BaseUrl then carries to the child. A
            // constructor cannot await, hence the blocking call.
            Server = EmbeddedServer.StartAsync(settings, l => l.SetMinimumLevel(LogLevel.Warning), port: 0).GetAwaiter().GetResult();
            Server.Services.GetRequiredService<AccountService>()
                .CreateParentAsync(Id, Password, "김보호", Id + "@example.com", "", "", CancellationToken.None).GetAwaiter().GetResult();
        }

        public string Book => Path.Combine(Data, "BookContents", "PELU003");
        /// <summary>
        /// The unpack fills this folder beside the book folder, so an interrupted unpack leaves the
        /// book folder itself as it was.
        /// </summary>
        public string Staging => Path.Combine(Data, "BookContents", ".PELU003.new");
        public string Part => Path.Combine(Data, "BookContents", "PELU003.zip.part");

        public Child Start() => new(Data, Server.BaseUrl, Id, Password);

        /// <summary>
        /// Opens a new store on the child's folder at each call, so ask again after a child has
        /// run; an earlier instance does not stand for the later state.
        /// </summary>
        public PreferenceStore SavedPreferences() => new(Data);

        public void Dispose()
        {
            Files.Dispose();
            Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Content.Dispose();
            TestFolders.Delete(Data);
        }
    }

    /// <summary>The app's process; its console lines are collected as they come.</summary>
    sealed class Child : IDisposable
    {
        readonly Process process;
        /// <summary>
        /// Filled from the process's output callbacks on other threads while the test reads it,
        /// hence a concurrent queue.
        /// </summary>
        public readonly ConcurrentQueue<string> Lines = new();

        /// <summary>
        /// Both output streams are read continuously, since a full pipe would block the child. A
        /// null line marks the end of a stream and is dropped.
        /// </summary>
        public Child(string data, string server, string id, string password)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "PemiLumo.DownloadChild.dll"), data, server, id, password, "3" })
                start.ArgumentList.Add(a);
            process = Process.Start(start)!;
            process.OutputDataReceived += (_, e) => { if (e.Data != null) Lines.Enqueue(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) Lines.Enqueue("stderr: " + e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>
        /// Polls every millisecond, because the test has to strike while the child is in the middle
        /// of its work.
        /// </summary>
        public void Until(Func<bool> condition, string what, double seconds = 60)
        {
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            while (!condition())
            {
                // The condition is tried again after the exit is seen: the child may have met it
                // and ended between the two checks.
                if (process.HasExited && !condition())
                    throw new InvalidOperationException($"the app ended (code {process.ExitCode}) before {what}\n" + Tail());
                if (DateTime.UtcNow > deadline) throw new TimeoutException($"not within {seconds} s: {what}\n" + Tail());
                Thread.Sleep(1);
            }
        }

        /// <summary>SIGKILL: no exit handler, no last save.</summary>
        public void Kill()
        {
            process.Kill();
            // Kill only sends the signal; the files are steady for inspection once the process is
            // gone.
            process.WaitForExit();
        }

        public void RunToEnd()
        {
            Until(() => process.HasExited, "the app's end", 120);
            // The overload without a timeout also waits for the redirected output to drain.
            // HasExited alone does not promise that, and the final line could still be missing
            // from Lines.
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, "the app did not end with the book ready\n" + Tail());
            Assert.Contains("BOOK READY ok", Lines);
        }

        string Tail() => string.Join("\n", Lines.TakeLast(25));

        public void Dispose()
        {
            if (!process.HasExited) Kill();
            process.Dispose();
        }
    }

    /// <summary>
    /// Gives one sorted "path length" line per file, such as "a/b.png 120". A missing folder gives
    /// an empty list, which equals the expected value when no old edition was installed.
    /// </summary>
    static string[] Listing(string folder) =>
        !Directory.Exists(folder) ? [] :
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f) + " " + new FileInfo(f).Length).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Must keep the same line format and ordinal order as Listing. Directory entries would appear
    /// here but not there, so the comparison needs archives that hold file entries only.
    /// </summary>
    static string[] ArchiveListing(byte[] zip)
    {
        using var archive = new ZipArchive(new MemoryStream(zip));
        return archive.Entries.Select(e => e.FullName + " " + e.Length).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// With an old edition the new archive gets the next version number; without one it keeps the
    /// first number, because nothing is installed that could count as up to date.
    /// </summary>
    [Theory]
    [InlineData("transfer", true)]
    [InlineData("unpack", true)]
    [InlineData("unpack", false)]
    public void A_kill_during_the_book_download_leaves_the_old_edition_or_nothing_and_the_restart_ends_complete(string killedIn, bool oldEdition)
    {
        using var rig = new Rig();
        // Read before PublishArchive replaces the archive, as it is the reference for the first
        // run's result.
        var original = File.ReadAllBytes(rig.Content.ArchivePath("PELU003"));
        int first = rig.Content.VersionOf("PELU003");
        int version = first;
        string[] before = [];
        if (oldEdition)
        {
            using (var firstRun = rig.Start()) firstRun.RunToEnd();
            before = Listing(rig.Book);
            Assert.Equal(ArchiveListing(original), before);
            version = first + 1;
        }
        var big = ContentFolderCopy.WithFillers(rig.Content.ArchivePath("PELU003"), Fillers, 1500);
        rig.Content.PublishArchive("PELU003", big, version);

        using (var killed = rig.Start())
        {
            if (killedIn == "transfer")
            {
                rig.Files.HoldAfter(big.Length / 3);
                killed.Until(() => rig.Files.BytesSent >= big.Length / 3 && File.Exists(rig.Part), "a third of the archive on its way");
                killed.Kill();
                // A part file shorter than the archive proves that the kill fell inside the
                // transfer.
                Assert.True(new FileInfo(rig.Part).Length < big.Length);
            }
            else
            {
                // Filler 300 on disk shows the unpack has begun, and the missing last filler below
                // shows it had not ended. This relies on the fillers being unpacked in number
                // order.
                string early = Path.Combine(rig.Staging, "filler", "f0300.bin");
                killed.Until(() => File.Exists(early), "the unpack under way", 120);
                killed.Kill();
                Assert.False(File.Exists(Path.Combine(rig.Staging, "filler", $"f{Fillers - 1:0000}.bin")), "the unpack had ended before the kill");
            }
        }

        // What the next start finds: the old edition whole, or no book counted as present; its version untouched.
        Assert.Equal(before, Listing(rig.Book));
        var saved = rig.SavedPreferences();
        Assert.Equal(oldEdition ? first.ToString() : "", saved.GetString("BookAsset_PELU003", ""));
        // The mark has to reach the disk before the work starts, since a killed process saves
        // nothing. The default of 0 makes a missing key fail.
        Assert.Equal(1, saved.GetInt("Downloading_Fail", 0));

        // A hold set for the killed run would stall the restart as well.
        rig.Files.Release();
        using (var restart = rig.Start())
        {
            restart.RunToEnd();
            Assert.Contains("Donwloading Fail is True", restart.Lines);
        }
        Assert.Equal(ArchiveListing(big), Listing(rig.Book));
        saved = rig.SavedPreferences();
        Assert.Equal(version.ToString(), saved.GetString("BookAsset_PELU003", ""));
        // Read with a default of 1, so the check passes only if 0 was really stored.
        Assert.Equal(0, saved.GetInt("Downloading_Fail", 1));
        // The book folder is the sole entry left: neither the part file nor the staging folder
        // remains.
        Assert.Equal(["PELU003"], Directory.EnumerateFileSystemEntries(Path.Combine(rig.Data, "BookContents")).Select(p => Path.GetFileName(p)!));
    }
}
