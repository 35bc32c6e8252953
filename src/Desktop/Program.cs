using PemiLumo.Desktop;
using PemiLumo.Engine;

return Launcher.Run(args);

namespace PemiLumo.Desktop
{
    /// <summary>The command-line entry: parses options, boots the host, turns start-up failures into one line.</summary>
    public static class Launcher
    {
        public static int Run(string[] args)
        {
            var (options, error) = DesktopOptions.Parse(args);
            if (options == null)
            {
                Console.Error.WriteLine($"PemiLumo: {error}");
                Console.Error.WriteLine(DesktopOptions.Usage);
                return 2;
            }
            if (options.Help)
            {
                Console.WriteLine(DesktopOptions.Usage);
                return 0;
            }
            if (options.ListCameras)
            {
                var cameras = Engine.Camera.WebcamDevices.List();
                if (cameras.Count == 0) Console.WriteLine("no cameras (nothing in /sys/class/video4linux)");
                foreach (var camera in cameras) Console.WriteLine(camera);
                return 0;
            }
            if (options.AudioCheck)
            {
                try
                {
                    return Container.MicRecordSystem.AudioCheck.Run(Engine.DataFolder.Prepare(options.DataDir, AppIdentity.FolderName), Console.Out);
                }
                catch (DataFolderException e)
                {
                    Console.Error.WriteLine($"PemiLumo: {e.Message}");
                    return 1;
                }
            }
            // The first scenes' pictures and sounds (and with them the drawing library's native start, about 0.2 s)
            // are made on pool threads while the window opens, instead of on the main thread before the intro.
            if (options.Scene == null) PemiLumo.StartupAssets.Begin();
            // Likewise the font search and the sound device's opening, which the host's start would otherwise wait for.
            FontLocator.BeginSearch();
            Desktop.AudioStartup.BeginOpen(options.Headless, options.AudioOutput);
            using var host = StartHost(options, out int failure);
            if (host is null) return failure;
            using var cancel = new CancellationTokenSource();
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; cancel.Cancel(); };
            // A session logout or `kill` ends the app as cleanly as its own quit: the loop stops, the host disposes.
            using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
                System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; cancel.Cancel(); });
            return host.Run(cancel.Token);
        }

        /// <summary>The host, or null with the exit code when its start failed with a message for the user (printed here).</summary>
        static AppHost? StartHost(DesktopOptions options, out int exitCode)
        {
            exitCode = 0;
            try
            {
                return new AppHost(options);
            }
            catch (Exception e) when (e is DataFolderException or DisplayUnavailableException or FontNotFoundException or StartupException)
            {
                Console.Error.WriteLine($"PemiLumo: {e.Message}");
                exitCode = e is StartupException startup ? startup.ExitCode : StartupException.Failure;
                return null;
            }
        }
    }
}
