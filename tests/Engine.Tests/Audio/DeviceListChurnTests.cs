/*
 * Runs two loops against each other on a private sound server: a background thread loads and
 * unloads null sinks through pactl, while the test thread keeps reading InputDevices. They share a
 * cycle counter, an error text and a stop signal. Once the thread has been joined, the list is
 * checked again with nothing else changing it.
 */
using System.Diagnostics;
using PemiLumo.Engine.Audio;

namespace PemiLumo.Engine.Tests.Audio;

/// <summary>
/// Devices come and go on the sound server while the app lists microphones (another program's sink unloaded, a
/// microphone unplugged): the listing must neither crash the process nor miss what is there. On a private server.
/// </summary>
public sealed class DeviceListChurnTests : IDisposable
{
    private readonly PrivateSoundServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void Listing_microphones_while_sinks_are_loaded_and_unloaded_neither_crashes_nor_misses_one()
    {
        using var backend = DeviceAudio.Open();
        using var stop = new CancellationTokenSource();
        int cycles = 0;
        string? churnError = null;
        var churn = new Thread(() =>
        {
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                // Loading prints the module's index, which the unload below needs.
                var (code, index, err) = Pactl($"load-module module-null-sink sink_name=churn_{i} sink_properties=device.description=churn_{i}");
                // An exception on this thread would end the whole process, so the error is stored
                // and asserted after the join.
                if (code != 0) { churnError = err; return; }
                Pactl("unload-module " + index.Trim());
                Interlocked.Increment(ref cycles);
            }
        })
        { IsBackground = true, Name = "sink churn" };
        churn.Start();
        var clock = Stopwatch.StartNew();
        int listings = 0;
        try
        {
            while (Volatile.Read(ref cycles) < 60 && churnError is null && clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                _ = backend.InputDevices;
                listings++;
            }
        }
        finally
        {
            // The thread must have ended before the asserts, so that the counters are final and no
            // sink of the loop appears during the checks below.
            stop.Cancel();
            churn.Join();
        }
        Assert.Null(churnError);
        Assert.True(cycles >= 60, $"only {cycles} sinks came and went in 30 s");
        // More listings than cycles shows that the reading kept pace with the changes.
        Assert.True(listings > cycles, $"{listings} listings for {cycles} sink changes");

        var (loaded, module, loadError) = Pactl("load-module module-null-sink sink_name=churn_last sink_properties=device.description=churn_last");
        Assert.True(loaded == 0, loadError);
        Assert.Contains(backend.InputDevices, n => n.Contains("churn_last", StringComparison.Ordinal));
        Pactl("unload-module " + module.Trim());
        // The prefix covers sinks left by the loop as well as churn_last.
        Assert.DoesNotContain(backend.InputDevices, n => n.Contains("churn_", StringComparison.Ordinal));
        // The server's own sink must still be listed; without this, an empty list would pass the
        // check above.
        Assert.Contains(backend.InputDevices, n => n.Contains("Null Output", StringComparison.Ordinal) || n.Contains(PrivateSoundServer.Sink, StringComparison.Ordinal));
    }

    /// <summary>
    /// The -s option directs pactl to the private server's socket instead of the default server.
    /// </summary>
    private (int Code, string Out, string Err) Pactl(string args) =>
        SoundServer.Run("pactl", $"-s unix:{_server.Socket} {args}", TimeSpan.FromSeconds(5));
}
