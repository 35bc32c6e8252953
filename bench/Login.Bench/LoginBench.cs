using System.Diagnostics;
using Container.SceneSystem;
using Microsoft.Extensions.DependencyInjection;
using PemiLumo.Desktop;
using PemiLumo.Engine;
using PemiLumo.Server.Auth;
using PemiLumo.Server.Hosting;
using UI;

namespace PemiLumo.Login.Bench;

/// <summary>
/// In-process app with its embedded server (default settings, so passwords are hashed as for a user), stepped at
/// real-time pace: the login button pressed on the login screen until ARMain has loaded.
/// </summary>
internal static class LoginBench
{
    const string PASSWORD = "bench-pass-2026";

    /// <param name="hashing">What the figure's line calls the server's password hashing.</param>
    /// <param name="tune">Changes the embedded server's hashing settings; null keeps the defaults.</param>
    public static BenchFigures Run(int runs, string hashing, Action<ServerSettings>? tune = null)
    {
        var defaults = ServerStartup.EmbeddedSettings;
        if (tune is not null)
            ServerStartup.EmbeddedSettings = h =>
            {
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
            bool LoginReady() => LoginUIController.Instance is { } c && c.IsActiveAndEnabled && SceneManager.IsSceneLoaded("Login") && !SceneManager.IsSceneLoaded("Intro");
            Until(LoginReady, "login screen");
            var server = ((Task<EmbeddedServer>)host.Values[ServerStartup.EMBEDDED_SERVER]).GetAwaiter().GetResult();
            server.Services.GetRequiredService<AccountService>()
                .CreateParentAsync("benchparent", PASSWORD, "벤치", "bench@example.com", "", "", CancellationToken.None).GetAwaiter().GetResult();
            for (int i = 0; i < runs; i++)
            {
                Until(LoginReady, "login screen again");
                for (int f = 0; f < 30; f++) Frame();
                var screen = LoginUIController.Instance!;
                screen.input_id!.Value = "benchparent";
                screen.input_pwd!.Value = PASSWORD;
                int from = host.Runtime.Log.Memory.Count;
                var sw = Stopwatch.StartNew();
                screen.OnClickEnterBtn();
                Until(() => host.Runtime.Log.Memory.IndexOf("Login Result Code : ", from) >= 0, "login answer");
                answers.Add(sw.Elapsed.TotalMilliseconds);
                Until(() => SceneManager.GetSceneByName("ARMain") is { IsLoaded: true } && !SceneManager.IsSceneLoaded("Login"), "ARMain");
                times.Add(sw.Elapsed.TotalMilliseconds);
                PemiLumoSceneManager.Instance!.LoadLoginScene();
            }
        }
        finally
        {
            ServerStartup.EmbeddedSettings = defaults;
            Directory.Delete(data, true);
        }
        return new BenchFigures($"login button to ARMain loaded (embedded server, {hashing})", times, 300,
            answers, "of which the server's answer");
    }
}
