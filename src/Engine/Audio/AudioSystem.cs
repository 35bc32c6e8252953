namespace PemiLumo.Engine.Audio;

/// <summary>
/// The process-wide audio backend: the device when one opens, otherwise <see cref="NullAudio"/>. A device
/// that goes away (the sound server died) is noticed on the frame loop: its mixer plays on, silent, on the
/// null backend, open media report an error, and the device is opened again once a sound server answers.
/// </summary>
public static class AudioSystem
{
    /// <summary>How often a lost device is looked for again.</summary>
    private const long ReopenEveryMs = 1000;

    private static readonly object Gate = new();
    private static IAudioBackend _backend = new NullAudio();
    private static Action<string> _log = _ => { };
    private static LostDevice? _lost;

    public static IAudioBackend Backend => Volatile.Read(ref _backend);

    public static AudioMixer Mixer => Backend.Mixer;

    /// <summary>True between the loss of the device and its return.</summary>
    public static bool IsDeviceLost => Volatile.Read(ref _lost) is not null;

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
        lock (Gate)
        {
            _log = log;
            Volatile.Write(ref _backend, backend);
        }
        return backend;
    }

    /// <summary>
    /// Where the device's later news goes (its loss, its return): a device opened early, before the app's log
    /// exists, gathered its first lines for the caller to replay and hands the rest on here.
    /// </summary>
    public static void LogTo(Action<string> log)
    {
        lock (Gate) _log = log;
    }

    /// <summary>Called once per frame with the frame's unscaled time: watches the device, then advances the null backend's clock.</summary>
    public static void Tick(double unscaledDeltaSeconds)
    {
        var backend = Backend;
        if (backend is DeviceAudio device && device.CheckLost()) LoseDevice(device);
        if (Volatile.Read(ref _lost) is not null) TryBringBack();
        Backend.Advance(unscaledDeltaSeconds);
    }

    public static void Shutdown()
    {
        LostDevice? lost;
        IAudioBackend old;
        lock (Gate)
        {
            lost = _lost;
            _lost = null;
            old = Interlocked.Exchange(ref _backend, new NullAudio());
        }
        lost?.Abandon();
        old.Dispose();
    }

    private static void LoseDevice(DeviceAudio device)
    {
        lock (Gate)
        {
            if (!ReferenceEquals(_backend, device)) return;
            device.Silence();
#pragma warning disable CA2000 // it becomes the backend, disposed when the next one replaces it
            var silent = new NullAudio(device.Mixer);
#pragma warning restore CA2000
            Volatile.Write(ref _backend, silent);
            _lost = new LostDevice(device.RequestedDevice, device.Mixer);
            device.Mixer.NoteOutputLost();
            _log("Audio device lost, sound is off : " + device.OutputDeviceName);
        }
        // Closing a device whose server died can block inside the native library: never on the frame loop.
        var closer = new Thread(() => { try { device.Dispose(); } catch (Exception) { } }) { IsBackground = true, Name = "audio device close" };
        closer.Start();
    }

    private static void TryBringBack()
    {
        lock (Gate)
        {
            var lost = _lost;
            if (lost is null) return;
            var reopened = lost.TakeReopened();
            if (reopened is null)
            {
                lost.ReopenIfDue(ReopenEveryMs);
                return;
            }
            _lost = null;
            reopened.GoLive();
            Volatile.Write(ref _backend, reopened);
            _log("Audio device back : " + reopened.OutputDeviceName);
        }
    }

    private static string FirstLine(string text)
    {
        int nl = text.IndexOf('\n');
        return (nl < 0 ? text : text[..nl]).Trim();
    }

    /// <summary>A device that went away: tries to open it again on a pool thread, silent until it is taken.</summary>
    private sealed class LostDevice(string? requested, AudioMixer mixer)
    {
        private Task<DeviceAudio?>? _attempt;
        private long _nextAt = Environment.TickCount64 + ReopenEveryMs;
        private bool _abandoned;

        public void ReopenIfDue(long everyMs)
        {
            if (_attempt is not null || Environment.TickCount64 < _nextAt) return;
            _nextAt = Environment.TickCount64 + everyMs;
            _attempt = Task.Run(() =>
            {
                if (OperatingSystem.IsLinux() && !SoundServerProbe.AnythingAnswers()) return null;
                try { return DeviceAudio.Open(requested, mixer, live: false); }
                catch (Exception) { return (DeviceAudio?)null; }
            });
        }

        public DeviceAudio? TakeReopened()
        {
            if (_attempt is not { IsCompleted: true } done) return null;
            _attempt = null;
            var device = done.Result;
            if (device is not null && _abandoned) { device.Dispose(); return null; }
            return device;
        }

        public void Abandon()
        {
            _abandoned = true;
            _attempt?.ContinueWith(t => t.Result?.Dispose(), TaskScheduler.Default);
        }
    }
}
