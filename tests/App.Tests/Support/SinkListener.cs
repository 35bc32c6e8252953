/*
 * Runs parec on a monitor and copies its raw output into memory on a background task, so a test
 * can read what was heard at any moment. The task writes and the readers read under a lock on the
 * buffer.
 */
using System.Diagnostics;

namespace PemiLumo.App.Tests.Support;

/// <summary>Listens at a sound-server monitor in the background (mono 16-bit at 48 kHz) while the test keeps stepping the app.</summary>
internal sealed class SinkListener : IDisposable
{
    public const int Rate = 48000;

    readonly Process _parec;
    readonly MemoryStream _bytes = new();
    readonly Task _copy;

    public SinkListener(string monitor)
    {
        _parec = Process.Start(new ProcessStartInfo("parec", $"--latency-msec=5 -d {monitor} --raw --format=s16le --rate={Rate} --channels=1")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        _copy = Task.Run(async () =>
        {
            var buffer = new byte[4096];
            int n;
            // A read of 0 means that parec's output has closed, which ends the task.
            while ((n = await _parec.StandardOutput.BaseStream.ReadAsync(buffer)) > 0)
                lock (_bytes) _bytes.Write(buffer, 0, n);
        });
    }

    /// <summary>Seconds heard so far.</summary>
    public double Seconds { get { lock (_bytes) return _bytes.Length / 2.0 / Rate; } }

    /// <summary>What was heard from <paramref name="fromSeconds"/> on, as floats.</summary>
    public float[] Samples(double fromSeconds = 0)
    {
        byte[] bytes;
        lock (_bytes) bytes = _bytes.ToArray();
        // Two bytes make a sample, so 0.5 s starts at sample 24000, byte 48000. A start beyond the
        // end is clamped and gives an empty array.
        int first = Math.Min(bytes.Length / 2, (int)(fromSeconds * Rate));
        var samples = new float[bytes.Length / 2 - first];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, 2 * (first + i)) / 32768f;
        return samples;
    }

    public void Dispose()
    {
        // Killing parec closes its output, which lets the copy task finish before the process
        // object is disposed.
        try { _parec.Kill(); } catch (InvalidOperationException) { }
        _parec.WaitForExit(5000);
        _copy.Wait(TimeSpan.FromSeconds(5));
        _parec.Dispose();
    }
}
