namespace PemiLumo.Desktop;

/// <summary>
/// Work that runs around the app in every host (the launcher and the test driver): before the engine boots
/// (start the embedded server, pass deployment addresses, pick the camera) and after it stops.
/// Each piece adds its hook here.
/// </summary>
public static class StartupHooks
{
    /// <summary>Run in order before the first scene loads; a hook may fail the start by throwing <see cref="StartupException"/>.</summary>
    public static IReadOnlyList<Action<AppHost>> BeforeBoot { get; } = new List<Action<AppHost>>
    {
        host => { try { TavrinARForUnity.ARCameraChoice.Configure(host.Options.Camera); } catch (FormatException e) { throw new StartupException(e.Message); } },
        AudioStartup.Open,
        ServerStartup.Hook,
    };
}

/// <summary>A start-up step failed with a message meant for the user (one line, no stack trace).</summary>
/// <param name="exitCode">The launcher's exit code: <see cref="Failure"/>, or <see cref="UsageError"/> when the command line names something that does not exist.</param>
public sealed class StartupException(string message, int exitCode = StartupException.Failure) : Exception(message)
{
    public const int Failure = 1;
    public const int UsageError = 2;

    public int ExitCode { get; } = exitCode;
}
