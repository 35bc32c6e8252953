using PemiLumo.Engine.Audio;

namespace PemiLumo.Engine.Tests.Audio;

/// <summary>Starts the sound server and opens the real device once for every test that listens.</summary>
public sealed class AudioDeviceFixture : IDisposable
{
    private readonly SoundServer.PrivateSinks _sinks;

    public AudioDeviceFixture()
    {
        SoundServer.EnsureRunning();
        _sinks = SoundServer.UsePrivateSinks();
        Backend = AudioSystem.Start(line => Log.Add(line), outputDevice: _sinks.OutputDevice);
        if (Backend.IsNull) throw new InvalidOperationException("the audio device did not open: " + string.Join("; ", Log));
    }

    /// <summary>This run's own microphone (the monitor of its private microphone sink).</summary>
    public string Microphone => _sinks.MicDevice;

    public List<string> Log { get; } = [];

    public IAudioBackend Backend { get; }

    public void Dispose()
    {
        AudioSystem.Shutdown();
        _sinks.Dispose();
    }
}

/// <summary>Tests that play into or record from the shared sound server run one after another.</summary>
[CollectionDefinition("audio device")]
public sealed class AudioDeviceCollection : ICollectionFixture<AudioDeviceFixture>;
