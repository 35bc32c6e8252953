namespace PemiLumo.Engine.Audio;

/// <summary>
/// Backend without a device: voices play on a virtual clock that the frame loop advances, so sounds
/// start, run and end in step with game time; there is no microphone.
/// </summary>
public sealed class NullAudio : IAudioBackend
{
    public const int Rate = 48000;
    public const int ChannelCount = 2;
    private const double MaxStep = 0.25;
    private float[] _scratch = new float[4800 * ChannelCount];
    private double _carry;

    public string Name => "null";

    public bool IsNull => true;

    public string OutputDeviceName => "";

    public int OutputRate => Rate;

    public int OutputChannels => ChannelCount;

    /// <param name="mixer">The mixer to render; a new one when null (a lost device's mixer plays on here, silent).</param>
    public NullAudio(AudioMixer? mixer = null) => Mixer = mixer ?? new AudioMixer();

    public AudioMixer Mixer { get; }

    public IReadOnlyList<string> InputDevices => [];

    public CaptureOpenResult OpenCapture(string? deviceName, int rate, int channels, CaptureHandler onSamples) =>
        new(null, "no microphone: there is no sound server or audio device");

    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        // A long stall (debugger, slow frame) is not replayed as a burst.
        double frames = Math.Min(seconds, MaxStep) * Rate + _carry;
        int whole = (int)frames;
        _carry = frames - whole;
        while (whole > 0)
        {
            int n = Math.Min(whole, _scratch.Length / ChannelCount);
            Mixer.Render(_scratch.AsSpan(0, n * ChannelCount), ChannelCount, Rate);
            whole -= n;
        }
    }

    public void Dispose() { }
}
