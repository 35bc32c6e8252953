using SoundFlow.Abstracts;
using SoundFlow.Abstracts.Devices;
using SoundFlow.Backends.MiniAudio;
using SoundFlow.Backends.MiniAudio.Devices;
using SoundFlow.Enums;
using SoundFlow.Structs;

namespace PemiLumo.Engine.Audio;

/// <summary>The desktop's sound server through SoundFlow/miniaudio: one playback device fed by our mixer, microphones on demand.</summary>
public sealed class DeviceAudio : IAudioBackend
{
    /// <summary>10 ms periods keep the play-call-to-sound delay short.</summary>
    private const int PeriodFrames = 480;

    /// <summary>
    /// SoundFlow applies a square-root pan law at every component of its graph, and our mixer passes two
    /// (its component and the device's master mixer): at their centre pan each costs 3 dB. This gain on
    /// both gives the device exactly what our mixer rendered.
    /// </summary>
    private static readonly float CentrePanCompensation = 1 / MathF.Sqrt(0.5f);

    /// <summary>
    /// A device that has not asked for sound for this long, while the frame loop ran on, is gone. A 10 ms period
    /// makes a real gap of two seconds sure: a busy machine delays a callback by tens of milliseconds, not seconds.
    /// </summary>
    private const long SilentCallbackLimitMs = 2000;
    private const int TicksBeforeLoss = 20;

    private readonly MiniAudioEngine _engine;
    private readonly AudioPlaybackDevice _playback;
    private readonly MixerComponent _component;
    private int _ticksSinceCallback;
    private int _disposed;

    private DeviceAudio(MiniAudioEngine engine, AudioPlaybackDevice playback, MixerComponent component, string name, string? requested)
    {
        _engine = engine;
        _playback = playback;
        _component = component;
        OutputDeviceName = name;
        RequestedDevice = requested;
    }

    /// <summary>The output name this device was opened with (null = the default), for opening it again.</summary>
    public string? RequestedDevice { get; }

    public string Name => "pulseaudio";

    public bool IsNull => false;

    public string OutputDeviceName { get; }

    public int OutputRate => _playback.Format.SampleRate;

    public int OutputChannels => _playback.Format.Channels;

    public AudioMixer Mixer => _component.Mixer;

    /// <summary>
    /// True when the sound server has stopped asking for sound: the frame loop called this at least twenty
    /// times while no device callback came for two seconds. A stalled process (debugger, suspend) stalls both,
    /// so it does not count.
    /// </summary>
    internal bool CheckLost()
    {
        if (!_component.Live) return false;
        long silent = Environment.TickCount64 - _component.LastCallbackMs;
        if (silent < SilentCallbackLimitMs) { _ticksSinceCallback = 0; return false; }
        return ++_ticksSinceCallback >= TicksBeforeLoss;
    }

    /// <summary>Lets the device render the mixer; a device opened in waiting gives silence until then.</summary>
    internal void GoLive() => _component.Live = true;

    /// <summary>Stops rendering the mixer at once (the device is gone or being replaced).</summary>
    internal void Silence() => _component.Live = false;

    public IReadOnlyList<string> InputDevices
    {
        get
        {
            try
            {
                lock (DeviceListGate.Lock)
                {
                    _engine.UpdateAudioDevicesInfo();
                    return _engine.CaptureDevices.OrderByDescending(d => d.IsDefault).Select(d => d.Name).ToArray();
                }
            }
            catch (Exception)
            {
                return [];
            }
        }
    }

    /// <summary>Opens the default output; throws when there is no sound server or device (the caller falls back).</summary>
    /// <remarks>
    /// Where neither a sound server's socket nor a sound card is to be found, miniaudio is not asked at
    /// all: its probing of every Linux backend fills the terminal with the native libraries' errors.
    /// </remarks>
    /// <param name="outputDevice">Name of the output to use; null = the default one.</param>
    /// <param name="mixer">The mixer to render; a new one when null.</param>
    /// <param name="live">False opens the device silent until <see cref="GoLive"/>, so it does not render the mixer alongside another backend.</param>
    public static DeviceAudio Open(string? outputDevice = null, AudioMixer? mixer = null, bool live = true)
    {
        if (OperatingSystem.IsLinux() && !SoundServerProbe.AnythingToOpen())
            throw new InvalidOperationException("no sound server is running and there is no sound card");
        MiniAudioEngine engine;
        DeviceInfo[] outputs;
        lock (DeviceListGate.Lock)
        {
            engine = new ListingMiniAudioEngine();
            try
            {
                engine.UpdateAudioDevicesInfo();
                outputs = engine.PlaybackDevices;
            }
            catch
            {
                engine.Dispose();
                throw;
            }
        }
        try
        {
            DeviceInfo? chosen = null;
            if (outputDevice is not null)
            {
                var match = outputs.Where(d => d.Name == outputDevice).ToArray();
                if (match.Length == 0)
                {
                    string known = string.Join(", ", outputs.Select(d => $"\"{d.Name}\""));
                    throw new InvalidOperationException($"no output named \"{outputDevice}\" (the outputs are named {known})");
                }
                chosen = match[0];
            }
            var info = chosen ?? outputs.FirstOrDefault(d => d.IsDefault);
            var format = new AudioFormat { Format = SampleFormat.F32, Channels = 2, SampleRate = 48000 };
            var device = engine.InitializePlaybackDevice(chosen, format, new MiniAudioDeviceConfig { PeriodSizeInFrames = PeriodFrames });
            var component = new MixerComponent(engine, device.Format, mixer ?? new AudioMixer())
            {
                Volume = CentrePanCompensation,
                Live = live,
            };
            device.MasterMixer.Volume = CentrePanCompensation;
            device.MasterMixer.AddComponent(component);
            device.Start();
            return new DeviceAudio(engine, device, component, info.Name ?? "default", outputDevice);
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    public CaptureOpenResult OpenCapture(string? deviceName, int rate, int channels, CaptureHandler onSamples)
    {
        if (rate < 1000 || rate > AudioClip.MaxFrequency) return new(null, $"unsupported capture rate {rate} Hz");
        try
        {
            DeviceInfo[] devices;
            lock (DeviceListGate.Lock)
            {
                _engine.UpdateAudioDevicesInfo();
                devices = _engine.CaptureDevices;
            }
            if (devices.Length == 0) return new(null, "no microphone is connected");
            DeviceInfo? chosen = null;
            if (!string.IsNullOrEmpty(deviceName))
            {
                var match = devices.Where(d => d.Name == deviceName).ToArray();
                if (match.Length == 0) return new(null, $"no microphone named \"{deviceName}\"");
                chosen = match[0];
            }
            var format = new AudioFormat { Format = SampleFormat.F32, Channels = channels, SampleRate = rate };
            var device = _engine.InitializeCaptureDevice(chosen, format, new MiniAudioDeviceConfig { PeriodSizeInFrames = (uint)Math.Max(64, rate / 100) });
            string name = chosen?.Name ?? devices.FirstOrDefault(d => d.IsDefault).Name ?? devices[0].Name;
#pragma warning disable CA2000 // the caller owns the stream it is handed in the result
            var stream = new DeviceCapture(device, name, rate, channels, onSamples);
#pragma warning restore CA2000
            try
            {
                device.Start();
            }
            catch
            {
                stream.Dispose();
                throw;
            }
            return new(stream, null);
        }
        catch (Exception e)
        {
            return new(null, "the microphone could not be opened: " + e.Message);
        }
    }

    public void Advance(double seconds) { }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _component.Live = false;
        try
        {
            _playback.Stop();
            _playback.Dispose();
        }
        finally
        {
            _engine.Dispose();
        }
    }

    private sealed class MixerComponent(AudioEngine engine, AudioFormat format, AudioMixer mixer) : SoundComponent(engine, format)
    {
        private long _lastCallbackMs = Environment.TickCount64;
        private volatile bool _live;

        public AudioMixer Mixer { get; } = mixer;

        public override string Name { get; set; } = "Engine mixer";

        public bool Live
        {
            get => _live;
            set
            {
                if (value) Interlocked.Exchange(ref _lastCallbackMs, Environment.TickCount64);
                _live = value;
            }
        }

        public long LastCallbackMs => Interlocked.Read(ref _lastCallbackMs);

        protected override void GenerateAudio(Span<float> buffer, int channels)
        {
            Interlocked.Exchange(ref _lastCallbackMs, Environment.TickCount64);
            if (_live) Mixer.Render(buffer, channels, Format.SampleRate);
            else buffer.Clear();
        }
    }

    private sealed class DeviceCapture : ICaptureStream
    {
        private readonly AudioCaptureDevice _device;
        private readonly CaptureHandler _handler;
        private int _disposed;

        public DeviceCapture(AudioCaptureDevice device, string name, int rate, int channels, CaptureHandler handler)
        {
            _device = device;
            _handler = handler;
            DeviceName = name;
            Rate = rate;
            Channels = channels;
            device.OnAudioProcessed += OnSamples;
        }

        public string DeviceName { get; }

        public int Rate { get; }

        public int Channels { get; }

        private void OnSamples(Span<float> samples, Capability capability)
        {
            if (Volatile.Read(ref _disposed) == 0) _handler(samples);
        }

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
            _device.OnAudioProcessed -= OnSamples;
            try { _device.Stop(); } catch (Exception) { }
            _device.Dispose();
        }
    }
}
