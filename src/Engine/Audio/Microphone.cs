namespace PemiLumo.Engine.Audio;

/// <summary>
/// Captures a microphone into a clip: mono at the asked rate, written round the clip when looping,
/// stopping at its end otherwise. One capture at a time.
/// </summary>
public static class Microphone
{
    private static readonly object Gate = new();
    private static Capture? _active;

    /// <summary>Why the last <see cref="Start"/> gave no clip; null after a successful start.</summary>
    public static string? LastError { get; private set; }

    /// <summary>Names of the microphones (the default first); empty when there is none.</summary>
    public static string[] devices => [.. AudioSystem.Backend.InputDevices];

    /// <summary>Starts capture into a new clip of <paramref name="lengthSec"/> seconds; null (see <see cref="LastError"/>) when no microphone opens.</summary>
    public static AudioClip? Start(string? deviceName, bool loop, int lengthSec, int frequency)
    {
        lock (Gate)
        {
            StopActive();
            if (lengthSec < 1 || frequency < 1000 || frequency > AudioClip.MaxFrequency)
            {
                LastError = $"cannot record {lengthSec} s at {frequency} Hz";
                return null;
            }
            var clip = AudioClip.Create("Microphone", lengthSec * frequency, 1, frequency)!;
            var capture = new Capture(clip, loop, string.IsNullOrEmpty(deviceName) ? null : deviceName);
            var opened = AudioSystem.Backend.OpenCapture(capture.Device, frequency, 1, capture.Write);
            if (!opened.Ok)
            {
                LastError = opened.Error;
                return null;
            }
            capture.Stream = opened.Stream;
            _active = capture;
            LastError = null;
            return clip;
        }
    }

    /// <summary>Frame of the clip the next captured sample goes to; 0 when not capturing.</summary>
    public static int GetPosition(string? deviceName)
    {
        lock (Gate) return Matches(deviceName) ? _active!.Position : 0;
    }

    public static bool IsRecording(string? deviceName)
    {
        lock (Gate) return Matches(deviceName) && _active!.Running;
    }

    public static void End(string? deviceName)
    {
        lock (Gate) if (Matches(deviceName)) StopActive();
    }

    private static bool Matches(string? deviceName) =>
        _active is not null && (string.IsNullOrEmpty(deviceName) || _active.Device is null || _active.Device == deviceName
                                || _active.Stream?.DeviceName == deviceName);

    private static void StopActive()
    {
        _active?.Stream?.Dispose();
        _active = null;
    }

    private sealed class Capture(AudioClip clip, bool loop, string? device)
    {
        private int _position;
        private volatile bool _full;

        public string? Device { get; } = device;

        public ICaptureStream? Stream { get; set; }

        public int Position => Volatile.Read(ref _position);

        public bool Running => !_full;

        public void Write(ReadOnlySpan<float> samples)
        {
            if (_full) return;
            var data = clip.Data;
            int pos = _position;
            int i = 0;
            while (i < samples.Length)
            {
                int n = Math.Min(samples.Length - i, data.Length - pos);
                samples.Slice(i, n).CopyTo(data.AsSpan(pos));
                i += n;
                pos += n;
                if (pos >= data.Length)
                {
                    if (!loop) { _full = true; pos = data.Length; break; }
                    pos = 0;
                }
            }
            Volatile.Write(ref _position, pos == data.Length ? 0 : pos);
        }
    }
}
