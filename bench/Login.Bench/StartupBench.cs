/*
 * Starts the app as a new process for each run, on an empty data folder, and follows its standard
 * output until the login screen's log line arrives. The process is then killed, and the time
 * beyond the intro is kept along with the part after the network check line.
 */
using System.Diagnostics;

namespace PemiLumo.Login.Bench;

/// <summary>
/// The app as its own process, timed from its start until the login screen is up; the fixed 6-second intro is
/// taken off. Under a display it draws in its window, otherwise headless at real-time pace.
/// </summary>
internal static class StartupBench
{
    const double INTRO_SECONDS = 6.0;

    public static BenchFigures Run(string appDll, int runs)
    {
        var beyond = new List<double>();
        var afterIntro = new List<double>();
        bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        for (int i = 0; i < runs; i++)
        {
            string data = Directory.CreateTempSubdirectory("pemilumo-bench-start-").FullName;
            try
            {
                var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { appDll, "--data", data }) info.ArgumentList.Add(a);
                if (!window) info.ArgumentList.Add("--headless");
                var sw = Stopwatch.StartNew();
                using var app = Process.Start(info)!;
                // Read in the background, because a full error pipe would block the app.
                _ = app.StandardError.ReadToEndAsync();
                double? shown = null, introEnd = null;
                while (app.StandardOutput.ReadLine() is { } line)
                {
                    if (line == "checkNetWork") introEnd = sw.Elapsed.TotalSeconds;
                    if (line.Contains(UI.LoginUIController.SHOWN_LOG)) { shown = sw.Elapsed.TotalSeconds; break; }
                    if (sw.Elapsed > TimeSpan.FromSeconds(60)) break;
                }
                // The child processes go too, and the wait ends the run before its folder is
                // deleted and the next app starts.
                app.Kill(entireProcessTree: true);
                app.WaitForExit();
                if (shown == null) throw new InvalidOperationException("the login screen did not show within 60 s");
                // A login screen shown at 7.2 s counts as 1,200 ms.
                beyond.Add((shown.Value - INTRO_SECONDS) * 1000);
                // If the network check line never came, this part is recorded as 0.
                afterIntro.Add((shown.Value - (introEnd ?? shown.Value)) * 1000);
            }
            finally
            {
                Directory.Delete(data, true);
            }
        }
        return new BenchFigures($"cold start to the login screen beyond the 6 s intro ({(window ? "window" : "headless")})", beyond, 1000,
            afterIntro, "of which after the intro (network check, app init, login screen)");
    }
}
