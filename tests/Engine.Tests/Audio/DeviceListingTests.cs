using System.Diagnostics;
using PemiLumo.Engine.Audio;

namespace PemiLumo.Engine.Tests.Audio;

[Collection("audio device")]
public sealed class DeviceListingTests(AudioDeviceFixture device)
{
    /// <summary>
    /// A microphone unplugged while the app looks for one: the sink comes and goes, through this process's own
    /// removals, while the device list is read again and again.
    /// </summary>
    [Fact]
    public async Task Devices_listed_while_one_comes_and_goes_keep_the_process_alive()
    {
        string sink = $"pemilumo_t{Environment.ProcessId}_flicker";
        using var stop = new CancellationTokenSource();
        int listings = 0;
        var lister = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                _ = device.Backend.InputDevices;
                Interlocked.Increment(ref listings);
            }
        });
        var clock = Stopwatch.StartNew();
        int rounds = 0;
        while (rounds < 40 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            var (code, index, err) = SoundServer.Run("pactl", $"load-module module-null-sink sink_name={sink} channels=1", TimeSpan.FromSeconds(10));
            Assert.True(code == 0, err);
            SoundServer.Run("pactl", "unload-module " + index.Trim(), TimeSpan.FromSeconds(10));
            rounds++;
        }
        stop.Cancel();
        await lister.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(rounds >= 10 && listings > rounds, $"{rounds} rounds, {listings} listings");
        Assert.Contains(device.Microphone, device.Backend.InputDevices);
    }
}
