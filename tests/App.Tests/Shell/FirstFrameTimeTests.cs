using System.Diagnostics;
using System.Text.RegularExpressions;
using PemiLumo.Tests.Driver;

using PemiLumo.App.Tests.Support;

namespace PemiLumo.App.Tests.Shell;

/// <summary>The start-up figure the app logs is its own: a launcher script that works first and then execs it does not count.</summary>
public sealed partial class FirstFrameTimeTests
{
    [WindowFact]
    public void The_first_frame_is_timed_from_the_programs_own_start_not_from_the_script_that_execs_it()
    {
        var launcher = Path.Combine(RepoRoot.Path, "src", "Desktop", "bin", "Release", "net10.0", "PemiLumo.dll");
        Assert.True(File.Exists(launcher), "build src/Desktop first: " + launcher);
        var data = Directory.CreateTempSubdirectory("pemilumo-first-frame-").FullName;
        try
        {
            // Two seconds of "setup" in the same process before the program takes it over, as scripts/run does.
            var info = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-c", "sleep 2; exec dotnet \"$1\" --frames 3 --data \"$2\"", "run", launcher, data }) info.ArgumentList.Add(a);
            var watch = Stopwatch.StartNew();
            using var p = Process.Start(info)!;
            _ = p.StandardError.ReadToEndAsync();
            double? logged = null, seen = null;
            while (p.StandardOutput.ReadLine() is { } line)
            {
                if (FirstFrame().Match(line) is not { Success: true } m || logged != null) continue;
                logged = double.Parse(m.Groups[1].Value);
                seen = watch.Elapsed.TotalMilliseconds;
            }
            Assert.True(p.WaitForExit(60_000));
            Assert.NotNull(logged);
            // The line came at least 2 s after the script began; the figure leaves those 2 s out.
            Assert.True(logged < seen - 1500, $"logged {logged} ms, seen {seen} ms after the script began");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [GeneratedRegex(@"First frame drawn : (\d+) ms")]
    private static partial Regex FirstFrame();
}
