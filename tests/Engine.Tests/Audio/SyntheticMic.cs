/*
 * Stands in for a sound device so that recorder tests can run without one, and counts what it
 * hands out so that a test can compare that with what was written. OpenCapture creates a Stream,
 * whose own thread follows the clock and passes sine blocks to the handler until the stream is
 * disposed. The streams share the Present switch and the counters of their SyntheticMic, which
 * tests read and set from another thread, hence the volatile and interlocked access. Output
 * members are passed on to a NullAudio.
 */
using PemiLumo.Engine.Audio;

namespace PemiLumo.Engine.Tests.Audio;

/// <summary>A backend whose microphone hears a steady tone in real time (blocks every 10 ms); output goes nowhere.</summary>
/// <remarks><see cref="Present"/> = false unplugs it: open streams go quiet and new ones fail to open.</remarks>
internal sealed class SyntheticMic(double hz = 440, bool present = true) : IAudioBackend
{
    private readonly NullAudio _out = new();

    public bool Present
    {
        get => Volatile.Read(ref present);
        set => Volatile.Write(ref present, value);
    }

    public int Opened { get; private set; }

    private long _delivered;
    private int _live;

    /// <summary>Samples handed to the recorder so far, over every stream.</summary>
    public long Delivered => Interlocked.Read(ref _delivered);

    /// <summary>Streams open now.</summary>
    public int Live => Volatile.Read(ref _live);

    public string Name => "synthetic";
    public bool IsNull => false;
    public string OutputDeviceName => "synthetic output";
    public int OutputRate => _out.OutputRate;
    public int OutputChannels => _out.OutputChannels;
    public AudioMixer Mixer => _out.Mixer;
    public IReadOnlyList<string> InputDevices => Present ? ["synthetic microphone"] : [];

    public CaptureOpenResult OpenCapture(string? deviceName, int rate, int channels, CaptureHandler onSamples)
    {
        if (!Present) return new(null, "no microphone is connected");
        // Counts successful opens only; a refused one returns before this.
        Opened++;
        Interlocked.Increment(ref _live);
        // The thread starts in the constructor, so the handler may be called before OpenCapture
        // has returned.
        return new(new Stream(hz, rate, onSamples, this), null);
    }

    public void Advance(double seconds) => _out.Advance(seconds);

    public void Dispose() => _out.Dispose();

    private sealed class Stream : ICaptureStream
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly Thread _thread;
        private readonly SyntheticMic _mic;

        public Stream(double hz, int rate, CaptureHandler handler, SyntheticMic mic)
        {
            Rate = rate;
            _mic = mic;
            _thread = new Thread(() =>
            {
                long sent = 0;
                var clock = System.Diagnostics.Stopwatch.StartNew();
                // One hundredth of a second, rounded down: 160 samples at 16000 Hz, 110 at 11025
                // Hz. The array is refilled for each block, so its contents hold only during the
                // handler call.
                var block = new float[rate / 100];
                while (!_stop.IsCancellationRequested)
                {
                    long due = (long)(clock.Elapsed.TotalSeconds * rate);
                    // Catches up after a late wake-up by sending several blocks, so the total
                    // follows the clock and not the sleep time.
                    while (sent + block.Length <= due)
                    {
                        // Time spent unplugged is skipped; otherwise all of it would arrive in one
                        // burst when the microphone is back.
                        if (!mic.Present) { sent = due; break; }
                        for (int i = 0; i < block.Length; i++) block[i] = 0.5f * (float)Math.Sin(2 * Math.PI * hz * (sent + i) / rate);
                        handler(block);
                        Interlocked.Add(ref mic._delivered, block.Length);
                        sent += block.Length;
                    }
                    Thread.Sleep(5);
                }
            })
            { IsBackground = true };
            _thread.Start();
        }

        public string DeviceName => "synthetic microphone";
        public int Rate { get; }
        public int Channels => 1;

        public void Dispose()
        {
            _stop.Cancel();
            // Waiting for the thread means that no handler call comes after Dispose and that
            // Delivered includes the last block. Only then does Live drop. The handler must not
            // dispose its own stream, as the thread would wait for itself.
            _thread.Join();
            _stop.Dispose();
            Interlocked.Decrement(ref _mic._live);
        }
    }
}
