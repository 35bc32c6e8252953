namespace PemiLumo.Engine.Audio;

/// <summary>Receives captured samples (interleaved floats) on the capture thread.</summary>
public delegate void CaptureHandler(ReadOnlySpan<float> samples);

/// <summary>Where sound goes out and comes in: a real device, or <see cref="NullAudio"/>.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Short name for logs ("pulseaudio", "null").</summary>
    string Name { get; }

    bool IsNull { get; }

    /// <summary>Name of the output device in use; empty on the null backend.</summary>
    string OutputDeviceName { get; }

    int OutputRate { get; }

    int OutputChannels { get; }

    AudioMixer Mixer { get; }

    /// <summary>Names of the microphones; the default comes first.</summary>
    IReadOnlyList<string> InputDevices { get; }

    /// <summary>Opens a microphone at <paramref name="rate"/> Hz; null device = the default one.</summary>
    CaptureOpenResult OpenCapture(string? deviceName, int rate, int channels, CaptureHandler onSamples);

    /// <summary>Advances the backend's clock by one frame's time; only the null backend renders on it.</summary>
    void Advance(double seconds);
}

/// <summary>An open microphone; disposing it closes the device.</summary>
public interface ICaptureStream : IDisposable
{
    string DeviceName { get; }

    int Rate { get; }

    int Channels { get; }
}

public readonly record struct CaptureOpenResult(ICaptureStream? Stream, string? Error)
{
    public bool Ok => Stream is not null;
}
