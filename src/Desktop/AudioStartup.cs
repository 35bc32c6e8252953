using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace PemiLumo.Desktop;

/// <summary>
/// Opens the sound device for a windowed run; a headless run plays on the null backend, whose clock
/// follows the virtual frame clock. Without a sound server the app runs silent (one log line).
/// </summary>
public static class AudioStartup
{
    public static void Open(AppHost host)
    {
        var backend = AudioSystem.Start(Debug.Log, useNull: host.Backend.IsHeadless);
        Debug.Log("Audio output : " + (backend.IsNull ? "none" : backend.OutputDeviceName));
        host.Own(new Closer());
    }

    private sealed class Closer : IDisposable
    {
        public void Dispose() => AudioSystem.Shutdown();
    }
}
