/*
 * Times how long a cover takes to bring up its book menu, first with the book's folder deleted
 * before each run, then with it left on disk. Run starts an AppHost on a temporary data folder,
 * signs a new parent in through the login screen, then shows the books in turn. The local Frame
 * steps the host once at real-time pace, and Until repeats it until a condition holds, so the
 * waits themselves drive the app. Frame also records frame times into whichever list is current.
 * The text lines are built once the host is gone.
 */
using System.Diagnostics;
using Container.UtilSystem;
using Microsoft.Extensions.DependencyInjection;
using PemiLumo.Desktop;
using PemiLumo.Engine;
using PemiLumo.Engine.Camera;
using PemiLumo.Server.Auth;
using PemiLumo.Server.Hosting;
using TavrinARForUnity;
using UI;
using static Container.UtilSystem.MainEnumType;

namespace PemiLumo.Home.Bench;

/// <summary>
/// The whole app in this process with its embedded server and the sample books, stepped at real-time pace (in a
/// window when there is a display): signed in, the camera view up and showing nothing; then a cover is put in front
/// of the virtual camera and the clock runs until the book menu has finished sliding in.
/// </summary>
internal static class RecognitionToMenuBench
{
    const string ID = "benchparent", PASSWORD = "bench-pass-2026";

    /// <summary>
    /// An iterator: nothing runs until the first line is asked for. The whole measurement then
    /// happens before that line comes back, as each yield stands after the try block.
    /// </summary>
    public static IEnumerable<string> Run(int runs)
    {
        string data = Directory.CreateTempSubdirectory("pemilumo-bench-home-").FullName;
        VirtualCameraSource? camera = null;
        // Set before the host exists, so that the app's camera is this virtual one. The variable
        // keeps hold of it for the loop to change books; it starts at book 0, the number the loop
        // returns to after each run.
        ARCameraChoice.SourceFactory = () => camera = new VirtualCameraSource(ARCameraChoice.CoverPath, 0);
        var options = new DesktopOptions { DataDir = data, Headless = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) };
        var fresh = new List<double>();
        var present = new List<double>();
        var menuFrames = new List<double>();
        var cameraFrames = new List<double>();
        // The list Frame adds to at the moment. While it is null nothing is recorded, which keeps
        // sign-in and waiting out of the frame percentiles.
        List<double>? frames = null;
        var memory = new List<(int Menus, long Resident, long Heap)>();
        int menus = 0;
        float slide;
        try
        {
            // Disposed on leaving the try block, so before the finally block deletes the data
            // folder.
            using var host = new AppHost(options, engineOptions: e => e with { LogToConsole = false, UseKeyring = false, SecureKeyFile = Path.Combine(data, "key") });
            var clock = Stopwatch.StartNew();
            void Frame()
            {
                long start = Stopwatch.GetTimestamp();
                host.Step();
                frames?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                // At 120 frames run, 2 s should have passed; if the clock says 1.99 s, the thread
                // sleeps 10 ms. After a slow frame there is no sleep until the count has caught
                // up. The frame's own time was taken above, without this sleep.
                double ahead = host.FramesRun / 60.0 - clock.Elapsed.TotalSeconds;
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
            void Until(Func<bool> done, string what, double seconds = 60)
            {
                var limit = Stopwatch.StartNew();
                while (!done())
                {
                    if (limit.Elapsed.TotalSeconds > seconds) throw new TimeoutException(what);
                    Frame();
                }
            }

            Until(() => LoginUIController.Instance is { IsActiveAndEnabled: true } && SceneManager.IsSceneLoaded("Login"), "login screen");
            var server = ((Task<EmbeddedServer>)host.Values[ServerStartup.EMBEDDED_SERVER]).GetAwaiter().GetResult();
            // The account has to exist before the login button is pressed below.
            server.Services.GetRequiredService<AccountService>()
                .CreateParentAsync(ID, PASSWORD, "벤치", "bench@example.com", "", "", CancellationToken.None).GetAwaiter().GetResult();
            // The camera warning is silenced, as after a first use.
            PemiLumoSaveData.SetString(PemiLumoSaveData.ARWARNING_POPUP, PemiLumoText.TRUE);
            var login = LoginUIController.Instance!;
            login.input_id!.Value = ID;
            login.input_pwd!.Value = PASSWORD;
            login.OnClickEnterBtn();
            // False as long as no camera has been made, since the pattern on a null camera fails.
            bool Looking() => ARUIController.Instance is { CurrView: EARMainViewType.AR, b_isActiveARFound: true } s && !s.gbj_mainRoot.ActiveSelf
                && camera is { IsInitialized: true };
            Until(Looking, "the camera view");
            // Read while the controller is there, in seconds; the report needs it in milliseconds
            // after the host has gone.
            slide = ARUIController.Instance!.f_moveTime;

            int books = ARAssets.ReadFolder(ARAssets.Folder).Count;
            // The order matters: both passes go through the same books, so the second finds what
            // the first one left on disk.
            foreach (var (times, keep) in new[] { (fresh, false), (present, true) })
            {
                for (int i = 0; i < runs; i++)
                {
                    // Counts from 1 and wraps: with 10 books, run 10 shows book 1 again. In the
                    // first pass its folder is then deleted once more.
                    int book = 1 + i % books;
                    string folder = Path.Combine(data, FileUtility.BOOKCONTENTS_FOLDERNAME, ARAssets.BookSno(book));
                    if (!keep && Directory.Exists(folder)) Directory.Delete(folder, true);
                    Until(Looking, "the camera view again");
                    frames = cameraFrames;
                    // Twenty frames, a third of a second, let the view settle and give the camera
                    // view's frame times before the clock starts.
                    for (int f = 0; f < 20; f++) Frame();
                    frames = null;
                    var sw = Stopwatch.StartNew();
                    camera!.SelectBook(book);
                    // The condition is looked at once per paced frame, so the time has a grain of
                    // about 17 ms.
                    Until(() => ARUIController.Instance is { CurrView: EARMainViewType.Main, gbj_arRoot.ActiveSelf: false }, $"book {book}'s menu");
                    times.Add(sw.Elapsed.TotalMilliseconds);
                    // The book menu at rest, its title narration playing.
                    frames = menuFrames;
                    for (int f = 0; f < 60; f++) Frame();
                    frames = null;
                    // Samples after the first menu and every sixth: with 12 runs per case, after
                    // 1, 6, 12, 18 and 24.
                    if (++menus == 1 || menus % 6 == 0)
                    {
                        var (resident, heap) = Memory();
                        memory.Add((menus, resident, heap));
                    }
                    // The cover goes away before the step back, or the camera view could find the
                    // same book again.
                    camera.SelectBook(0);
                    ARUIController.Instance!.OnClickBackBtn();
                }
            }
        }
        finally
        {
            ARCameraChoice.SourceFactory = null;
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
        double slideMs = slide * 1000;
        yield return Line("archive not yet downloaded", fresh, slideMs, 1500);
        yield return Line("archive already downloaded", present, slideMs, 500);
        yield return $"main-thread frame, camera view: p50 {Percentile(cameraFrames, 0.5):0.00} ms, p99 {Percentile(cameraFrames, 0.99):0.00} ms; " +
                     $"book menu at rest: p50 {Percentile(menuFrames, 0.5):0.00} ms, p99 {Percentile(menuFrames, 0.99):0.00} ms";
        yield return "resident / GC heap after N book menus: " +
                     string.Join(", ", memory.Select(m => $"{m.Menus}: {m.Resident / 1048576.0:0} / {m.Heap / 1048576.0:0.0} MB"));
        yield return $"slide {slideMs:0} ms; {(options.Headless ? "headless" : "window")}; load average {load}";
    }

    /// <summary>Resident memory and the GC heap after a full collection.</summary>
    static (long Resident, long Heap) Memory()
    {
        // Collects first, so the resident size below is read after the garbage has gone.
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        return (self.WorkingSet64, heap);
    }

    static string Line(string name, List<double> millis, double slideMs, double goalBeyondSlide)
    {
        double p50 = Percentile(millis, 0.5), p95 = Percentile(millis, 0.95);
        // Judged on p95 less the slide: 2,000 ms with a 600 ms slide leaves 1,400, under a goal of
        // 1,500. With no runs the percentile is NaN, the comparison is false and the verdict is
        // MISSED.
        string verdict = p95 - slideMs < goalBeyondSlide ? "OK" : "MISSED";
        return $"{name}: p50 {p50:0} ms, p95 {p95:0} ms over {millis.Count} runs; beyond the slide p50 {p50 - slideMs:0} ms, " +
               $"p95 {p95 - slideMs:0} ms (goal < {goalBeyondSlide:0} ms) {verdict}";
    }

    static double Percentile(IReadOnlyList<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        // Nearest rank: of 12 values, p50 takes the sixth and p95 the twelfth, the largest.
        return sorted.Length == 0 ? double.NaN : sorted[(int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
