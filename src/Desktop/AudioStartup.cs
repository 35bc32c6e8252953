using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace PemiLumo.Desktop;

/// <summary>
/// Opens the sound device for a windowed run; a headless run plays on the null backend, whose clock
/// follows the virtual frame clock. Without a sound server the app runs silent (one log line).
/// </summary>
public static class AudioStartup
{
    static Task<(IAudioBackend Backend, bool Headless, string[] Lines)>? s_opening;

    /// <summary>
    /// Starts opening the device on a pool thread (about 50-90 ms), so it overlaps the window's creation; the
    /// launcher calls it first thing and <see cref="Open"/> takes the result.
    /// </summary>
    /// <param name="output">The output to open by name; null = the default one.</param>
    public static void BeginOpen(bool headless, string? output = null) => s_opening ??= Task.Run(() =>
    {
        var lines = new List<string>();
        var backend = AudioSystem.Start(lines.Add, useNull: headless, outputDevice: output);
        return (backend, headless, lines.ToArray());
    });

    public static void Open(AppHost host)
    {
        var backend = Opened(host.Backend.IsHeadless)
            ?? AudioSystem.Start(Debug.Log, useNull: host.Backend.IsHeadless, outputDevice: host.Options.AudioOutput);
        Debug.Log("Audio output : " + (backend.IsNull ? "none" : backend.OutputDeviceName));
        host.Own(new Closer());
    }

    /// <summary>The device <see cref="BeginOpen"/> opened for this kind of run, with its log lines; null when none was started.</summary>
    static IAudioBackend? Opened(bool headless)
    {
        var opening = Interlocked.Exchange(ref s_opening, null);
        if (opening == null) return null;
        var (backend, openedHeadless, lines) = opening.GetAwaiter().GetResult();
        foreach (var line in lines) Debug.Log(line);
        AudioSystem.LogTo(Debug.Log);
        return openedHeadless == headless && ReferenceEquals(backend, AudioSystem.Backend) ? backend : null;
    }

    private sealed class Closer : IDisposable
    {
        public void Dispose() => AudioSystem.Shutdown();
    }
}
