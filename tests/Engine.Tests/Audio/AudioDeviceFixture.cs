using PemiLumo.Engine.Audio;

namespace PemiLumo.Engine.Tests.Audio;

/// <summary>Starts the sound server and opens the real device once for every test that listens.</summary>
public sealed class AudioDeviceFixture : IDisposable
{
    public AudioDeviceFixture()
    {
        SoundServer.EnsureRunning();
        Backend = AudioSystem.Start(line => Log.Add(line));
        if (Backend.IsNull) throw new InvalidOperationException("the audio device did not open: " + string.Join("; ", Log));
    }

    public List<string> Log { get; } = [];

    public IAudioBackend Backend { get; }

    public void Dispose() => AudioSystem.Shutdown();
}

/// <summary>Tests that play into or record from the shared sound server run one after another.</summary>
[CollectionDefinition("audio device")]
public sealed class AudioDeviceCollection : ICollectionFixture<AudioDeviceFixture>;
