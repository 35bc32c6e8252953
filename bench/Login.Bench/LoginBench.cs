/*
 * Times the login button in an in-process app, on one stopwatch, to two points: the server's
 * answer showing in the log, and ARMain loaded. Run first swaps the static embedded settings if
 * asked to, then starts the host, creates one parent account and signs in again for each run,
 * going back to the login screen in between. Its local Frame and Until step the host, so the app
 * advances while they wait.
 */
using System.Diagnostics;
using Container.SceneSystem;
using PemiLumo.Bench.Shared;
using PemiLumo.Desktop;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Login.Bench;

/// <summary>
/// In-process app with its embedded server (default settings, so passwords are hashed as for a user), stepped at
/// real-time pace: the login button pressed on the login screen until ARMain has loaded.
/// </summary>
internal static class LoginBench
{
    /// <param name="hashing">What the figure's line calls the server's password hashing.</param>
    /// <param name="tune">Changes the embedded server's hashing settings; null keeps the defaults.</param>
    public static BenchFigures Run(int runs, string hashing, Action<ServerSettings>? tune = null)
    {
        var defaults = ServerStartup.EmbeddedSettings;
        if (tune is not null)
            ServerStartup.EmbeddedSettings = h =>
            {
                // Starts from the saved function's settings, so whatever tune leaves alone keeps
                // its default.
                var s = defaults(h);
                tune(s);
                return s;
            };
        string data = Directory.CreateTempSubdirectory("pemilumo-bench-login-").FullName;
        var options = new DesktopOptions { DataDir = data, Headless = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) };
        var times = new List<double>();
        var answers = new List<double>();
        try
        {
            using var host = new AppHost(options, engineOptions: e => e with { LogToConsole = false, UseKeyring = false, SecureKeyFile = Path.Combine(data, "key") });
            var clock = Stopwatch.StartNew();
            void Frame()
            {
                host.Step();
                double due = host.FramesRun / 60.0;
                // Frames are due at 60 a second: 90 frames run are due at 1.5 s. A late frame is
                // followed by no sleep.
                double ahead = due - clock.Elapsed.TotalSeconds;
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
            Until(BenchSignIn.LoginScreenShown, "login screen");
            BenchSignIn.CreateParent(host);
            for (int i = 0; i < runs; i++)
            {
                Until(BenchSignIn.LoginScreenShown, "login screen again");
                for (int f = 0; f < 30; f++) Frame();
                // Answers of earlier runs may still be in the log, so the search below starts from
                // here.
                int from = host.Runtime.Log.Memory.Count;
                var sw = Stopwatch.StartNew();
                BenchSignIn.PressLogin();
                Until(() => host.Runtime.Log.Memory.IndexOf("Login Result Code : ", from) >= 0, "login answer");
                // The clock runs on, so this time is a part of the full one below, not an addition
                // to it.
                answers.Add(sw.Elapsed.TotalMilliseconds);
                Until(BenchSignIn.HomeLoaded, "ARMain");
                times.Add(sw.Elapsed.TotalMilliseconds);
                PemiLumoSceneManager.Instance!.LoadLoginScene();
            }
        }
        finally
        {
            // The settings are static: without this, a later benchmark in the process would
            // inherit the tuned hashing, even after an exception.
            ServerStartup.EmbeddedSettings = defaults;
            Directory.Delete(data, true);
        }
        return new BenchFigures($"login button to ARMain loaded (embedded server, {hashing})", times, 300,
            answers, "of which the server's answer");
    }
}
