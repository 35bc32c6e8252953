using System.Diagnostics;
using PemiLumo.Engine.Tests.Audio;

namespace PemiLumo.Audio.Bench;

/// <summary>Listens at the output sink's monitor and tells when sound first arrives after a mark.</summary>
internal sealed class SinkListener : IDisposable
{
    private const float Threshold = 0.01f;
    private readonly Process _parec;
    private readonly Thread _reader;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _markAt = double.MaxValue;
    private double _heardAt = double.NaN;
    private readonly object _gate = new();

    public SinkListener()
    {
        _parec = Process.Start(new ProcessStartInfo("parec",
            $"--latency-msec=5 -d {SoundServer.OutputMonitor} --raw --format=s16le --rate=48000 --channels=1")
        { RedirectStandardOutput = true, RedirectStandardError = true })!;
        _reader = new Thread(Read) { IsBackground = true };
        _reader.Start();
        Thread.Sleep(300);
    }

    private void Read()
    {
        var buffer = new byte[960];
        var stream = _parec.StandardOutput.BaseStream;
        int n;
        while ((n = stream.Read(buffer)) > 0)
        {
            double now = _clock.Elapsed.TotalMilliseconds;
            bool loud = false;
            for (int i = 0; i + 1 < n; i += 2)
                if (Math.Abs(BitConverter.ToInt16(buffer, i) / 32768f) > Threshold) { loud = true; break; }
            lock (_gate)
                if (loud && now >= _markAt && double.IsNaN(_heardAt)) _heardAt = now;
        }
    }

    /// <summary>Starts a measurement: sound heard from now on counts.</summary>
    public void Mark()
    {
        lock (_gate) { _markAt = _clock.Elapsed.TotalMilliseconds; _heardAt = double.NaN; }
    }

    /// <summary>Milliseconds from the mark to the first loud sample; NaN when nothing came within <paramref name="timeoutMs"/>.</summary>
    public double WaitHeard(int timeoutMs)
    {
        var wait = Stopwatch.StartNew();
        while (wait.ElapsedMilliseconds < timeoutMs)
        {
            lock (_gate) if (!double.IsNaN(_heardAt)) return _heardAt - _markAt;
            Thread.Sleep(1);
        }
        return double.NaN;
    }

    /// <summary>Leaves the previous run's sound <paramref name="ms"/> to die away before the next mark.</summary>
    public void Pause(int ms = 300) => Thread.Sleep(ms);

    public void Dispose()
    {
        try { _parec.Kill(); } catch (InvalidOperationException) { }
        _parec.Dispose();
    }
}
