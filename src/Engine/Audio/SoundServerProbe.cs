namespace PemiLumo.Engine.Audio;

/// <summary>Whether a Linux machine has anything a sound device could open: a sound server's socket or a sound card.</summary>
internal static class SoundServerProbe
{
    public static bool AnythingToOpen() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")) || PulseSockets().Any(File.Exists) || HasSoundCard();

    /// <summary>
    /// Like <see cref="AnythingToOpen"/>, but a socket counts only when a server accepts on it: a killed
    /// server leaves its socket file behind, and opening a device there only makes the native libraries complain.
    /// </summary>
    public static bool AnythingAnswers()
    {
        if (HasSoundCard()) return true;
        string? env = Environment.GetEnvironmentVariable("PULSE_SERVER");
        if (!string.IsNullOrEmpty(env))
            return !env.StartsWith("unix:", StringComparison.Ordinal) || Accepts(env["unix:".Length..]);
        return PulseSockets().Any(s => File.Exists(s) && Accepts(s));
    }

    private static bool Accepts(string socketPath)
    {
        try
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Where PulseAudio (and PipeWire's PulseAudio service) put their socket.</summary>
    private static IEnumerable<string> PulseSockets()
    {
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)) yield return Path.Combine(runtime, "pulse", "native");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string config = Path.Combine(home, ".config", "pulse");
        if (Directory.Exists(config))
            foreach (string dir in SafeDirectories(config, "*-runtime")) yield return Path.Combine(dir, "native");
        foreach (string dir in SafeDirectories(Path.GetTempPath(), "pulse-*")) yield return Path.Combine(dir, "native");
        yield return "/var/run/pulse/native";
    }

    private static string[] SafeDirectories(string folder, string pattern)
    {
        try
        {
            return Directory.Exists(folder) ? Directory.GetDirectories(folder, pattern) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static bool HasSoundCard()
    {
        try
        {
            return File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
