using Container.AudioPlayer;
using PemiLumo.Engine.Audio;

namespace Container.MicRecordSystem;

/// <summary>
/// The sound check for a parent whose speakers or microphone stay silent: names the devices, plays a
/// chime, records 2 seconds at 11025 Hz through the desktop recorder and reports the levels.
/// </summary>
public static class AudioCheck
{
    public const string FileName = "audio-check.wav";

    /// <summary>Begins the line printed when recording starts.</summary>
    public const string RECORDING_LINE = "recording";

    /// <summary>The result when nothing but silence was recorded (exit code 1).</summary>
    public const string SILENCE_LINE = "the microphone gave only silence: check that it is not muted";
    public const int Rate = 11025;
    private static readonly TimeSpan RecordLength = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Runs the check, writing plain lines to <paramref name="output"/>: 0 when both ways work, 1 when the microphone
    /// gave only silence, 2 without sound output, 3 without a microphone, 4 when the recording failed.
    /// </summary>
    public static int Run(string dataFolder, TextWriter output, bool useNullAudio = false)
    {
        var backend = AudioSystem.Start(line => output.WriteLine(line), useNullAudio);
        try
        {
            if (backend.IsNull)
            {
                output.WriteLine("no sound output: no sound server or audio device could be opened");
                return 2;
            }
            output.WriteLine("output: " + backend.OutputDeviceName);
            var inputs = backend.InputDevices;
            if (inputs.Count == 0)
            {
                output.WriteLine("no microphone: the sound server lists no input device");
                return 3;
            }
            output.WriteLine("input: " + inputs[0]);

            var chime = new ClipVoice(SoundSynth.Create(AudioClipType.popup_alert));
            backend.Mixer.Add(chime);
            chime.Play();
            output.WriteLine("playing a chime");
            Thread.Sleep(TimeSpan.FromSeconds(chime.Clip!.Length + 0.1));
            backend.Mixer.Remove(chime);

            Directory.CreateDirectory(dataFolder);
            string path = Path.Combine(dataFolder, FileName);
            using var recorder = new DesktopNativeRecorder(new WavFileRecorder(() => backend));
            recorder.SetFreQuency(Rate);
            if (!recorder.StartRecording(path))
            {
                output.WriteLine("no microphone: " + recorder.LastError);
                return 3;
            }
            // The one line that says recording has begun: a caller feeding the microphone starts on it.
            output.WriteLine($"{RECORDING_LINE} {RecordLength.TotalSeconds:0} s at {Rate} Hz");
            output.Flush();
            Thread.Sleep(RecordLength);
            recorder.StopRecording();
            if (recorder.LastError is { } error)
            {
                output.WriteLine("recording failed: " + error);
                return 4;
            }
            var decoded = AudioClipLoader.FromFile(path);
            if (!decoded.Ok)
            {
                output.WriteLine("recording failed: " + decoded.Error);
                return 4;
            }
            var (peak, rms) = Levels(decoded.Clip!);
            output.WriteLine("recorded: " + path);
            output.WriteLine($"level: peak {Dbfs(peak)} dBFS, RMS {Dbfs(rms)} dBFS");
            if (peak == 0)
            {
                output.WriteLine(SILENCE_LINE);
                return 1;
            }
            return 0;
        }
        finally
        {
            AudioSystem.Shutdown();
        }
    }

    private static (double Peak, double Rms) Levels(AudioClip clip)
    {
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        double peak = 0, sum = 0;
        foreach (float v in data)
        {
            peak = Math.Max(peak, Math.Abs(v));
            sum += v * (double)v;
        }
        return (peak, data.Length == 0 ? 0 : Math.Sqrt(sum / data.Length));
    }

    private static string Dbfs(double level) =>
        level <= 0 ? "-inf" : (20 * Math.Log10(level)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
}
