namespace PemiLumo.Engine.Audio;

/// <summary>The process-wide audio backend: the device when one opens, otherwise <see cref="NullAudio"/>.</summary>
public static class AudioSystem
{
    private static IAudioBackend _backend = new NullAudio();

    public static IAudioBackend Backend => Volatile.Read(ref _backend);

    public static AudioMixer Mixer => Backend.Mixer;

    /// <summary>Opens the sound device (or the null backend when asked or when none opens; that is logged once).</summary>
    /// <param name="outputDevice">Output to open by name; null = the default one.</param>
    public static IAudioBackend Start(Action<string> log, bool useNull = false, string? outputDevice = null)
    {
        Shutdown();
        IAudioBackend backend;
        if (useNull)
        {
            backend = new NullAudio();
        }
        else
        {
            try
            {
                backend = DeviceAudio.Open(outputDevice);
            }
            catch (Exception e)
            {
                log("Audio device unavailable, sound is off : " + FirstLine(e.Message));
                backend = new NullAudio();
            }
        }
        Volatile.Write(ref _backend, backend);
        return backend;
    }

    /// <summary>Called once per frame with the frame's unscaled time.</summary>
    public static void Tick(double unscaledDeltaSeconds) => Backend.Advance(unscaledDeltaSeconds);

    public static void Shutdown()
    {
        var old = Interlocked.Exchange(ref _backend, new NullAudio());
        old.Dispose();
    }

    private static string FirstLine(string text)
    {
        int nl = text.IndexOf('\n');
        return (nl < 0 ? text : text[..nl]).Trim();
    }
}
