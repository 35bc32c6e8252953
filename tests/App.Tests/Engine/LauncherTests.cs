/*
 * Runs the desktop launcher inside the test process and checks its exit codes, its error text and
 * the engine.log it leaves in the data folder. RunLauncher swaps the console writers for string
 * writers, calls Launcher.Run and hands back the code with both texts. Bad arguments and unknown
 * scenes must give 2, failures at start 1 and a finished run 0. Tests that start the engine pass a
 * temporary data folder and delete it in a finally block.
 */
using PemiLumo.Desktop;

namespace PemiLumo.Tests.Engine;

public class LauncherTests
{
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--frames", "zero" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--data" }, "--data needs a value")]
    [InlineData(new[] { "--server", "ftp://x" }, "--server needs an http(s) address")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--request-timeout", "0" }, "--request-timeout needs a number of seconds")]
    [InlineData(new[] { "--request-timeout", "soon" }, "--request-timeout needs a number of seconds")]
    public void Bad_arguments_give_usage_and_exit_code_2(string[] args, string message)
    {
        // Standard output is discarded, so both the message and the usage text must arrive on the
        // error stream.
        var (code, _, err) = RunLauncher(args);
        Assert.Equal(2, code);
        Assert.Contains(message, err);
        Assert.Contains("Usage: PemiLumo", err);
    }

    [Fact]
    public void Options_parse_into_one_record()
    {
        var (o, error) = DesktopOptions.Parse(["--data", "/tmp/d", "--server=http://127.0.0.1:5000", "--camera", "virtual",
            "--scene", "ARMain", "--headless", "--frames", "12", "--fullscreen", "--audio-check", "--ui-dump", "/tmp/ui.json", "--request-timeout", "2.5"]);
        Assert.Null(error);
        // The two instances are separate, so this relies on value equality and fails if any
        // compared property differs.
        Assert.Equal(new DesktopOptions
        {
            DataDir = "/tmp/d", ServerUrl = "http://127.0.0.1:5000", Camera = "virtual", Scene = "ARMain",
            Headless = true, Frames = 12, Fullscreen = true, AudioCheck = true, UiDump = "/tmp/ui.json",
            RequestTimeout = TimeSpan.FromSeconds(2.5),
        }, o);
    }

    [Fact]
    public void An_unwritable_data_folder_is_one_error_line_naming_it_and_exit_1()
    {
        // A regular file where the folder should be: not writable as a folder, even for root.
        var blocker = Path.GetTempFileName();
        // GetTempFileName has already created the file, so a path below it cannot be made into a
        // folder.
        try
        {
            var folder = Path.Combine(blocker, "PemiLumo");
            var (code, _, err) = RunLauncher(["--headless", "--frames", "1", "--data", folder]);
            Assert.Equal(1, code);
            var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains(folder, lines[0]);
            // Stack trace lines in .NET start with this text, so its absence shows that the
            // exception was reported as a message and not dumped.
            Assert.DoesNotContain("   at ", err);
        }
        finally { File.Delete(blocker); }
    }

    [Fact]
    public void Without_a_display_the_window_start_suggests_headless_or_xvfb()
    {
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block; otherwise later window tests would find no display.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var data = Directory.CreateTempSubdirectory("pemilumo-nodisplay-").FullName;
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            var (code, _, err) = RunLauncher(["--frames", "1", "--data", data]);
            Assert.Equal(1, code);
            Assert.Contains("--headless", err);
            Assert.Contains("Xvfb", err);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Headless_run_with_frames_ends_by_itself_and_an_unknown_scene_is_refused()
    {
        var data = Directory.CreateTempSubdirectory("pemilumo-run-").FullName;
        try
        {
            var (code, _, _) = RunLauncher(["--headless", "--frames", "5", "--data", data]);
            Assert.Equal(0, code);
            Assert.Contains("on headless", File.ReadAllText(Path.Combine(data, "engine.log")));
            // The same folder is used again, so only the added scene name separates this refused
            // run from the good one above.
            var (bad, _, err) = RunLauncher(["--headless", "--frames", "5", "--data", data, "--scene", "Nowhere"]);
            Assert.Equal(2, bad);
            Assert.Contains("unknown scene 'Nowhere'", err);
            // The refusal has to name a scene that does exist, so the user can correct the
            // command.
            Assert.Contains("ARMain", err);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_headless_run_keeps_real_time_so_its_frames_reach_the_login_screen_through_the_embedded_server()
    {
        var data = Directory.CreateTempSubdirectory("pemilumo-run-").FullName;
        try
        {
            // The intro alone takes 360 frames; a racing clock would end these long before the server's answer.
            var (code, _, _) = RunLauncher(["--headless", "--frames", "480", "--data", data]);
            // Of the 480 frames, 120 remain after the intro for the server's answer and the login
            // screen.
            Assert.Equal(0, code);
            var log = File.ReadAllLines(Path.Combine(data, "engine.log"));
            // Matching the end of each line lets the log put other text, such as a time, in front
            // of the message.
            Assert.Contains(log, l => l.EndsWith("startApp", StringComparison.Ordinal));
            Assert.Contains(log, l => l.EndsWith(UI.LoginUIController.SHOWN_LOG, StringComparison.Ordinal));
            // A popup in the log would mean that the start was interrupted on its way to the login
            // screen.
            Assert.DoesNotContain(log, l => l.EndsWith("PopupManager Show", StringComparison.Ordinal));
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// Console.Out and Console.Error are shared by the process, so they are restored even when the
    /// launcher throws. The texts are read before the writers are disposed.
    /// </summary>
    private static (int Code, string Out, string Err) RunLauncher(string[] args)
    {
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        using var o = new StringWriter();
        using var e = new StringWriter();
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            var code = Launcher.Run(args);
            return (code, o.ToString(), e.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }
}
