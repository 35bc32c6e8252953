using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace Container.MicRecordSystem;

/// <summary>
/// The desktop's native recorder: the engine's file recorder, which writes 16-bit mono WAV at the set
/// rate to disk as it records and puts the file in place at stop.
/// </summary>
public sealed class DesktopNativeRecorder : INativeRecorder, IDisposable
{
    private readonly WavFileRecorder _recorder;

    public DesktopNativeRecorder(WavFileRecorder? recorder = null) => _recorder = recorder ?? new WavFileRecorder();

    /// <summary>The one the app uses unless the platform bridge brings its own.</summary>
    public static DesktopNativeRecorder Shared { get; } = new();

    /// <summary>Why the last start failed, or why recording stopped by itself (disk full).</summary>
    public string? LastError => _recorder.LastError;

    public RecorderState State => _recorder.State;

    /// <summary>Peak level 0..1 of the latest captured block.</summary>
    public float Level => _recorder.Level;

    public long SamplesWritten => _recorder.SamplesWritten;

    /// <summary>Samples lost because the writer fell behind.</summary>
    public long DroppedSamples => _recorder.DroppedSamples;

    public int SampleRate => _recorder.SampleRate;

    /// <summary>Microphone to use; null = the default.</summary>
    public string? DeviceName
    {
        get => _recorder.DeviceName;
        set => _recorder.DeviceName = value;
    }

    public void SetFreQuency(int freQuency)
    {
        Debug.Log("DesktopNativeRecorder SetFreQuency freQuency : " + freQuency);
        if (freQuency >= 1000 && freQuency <= AudioClip.MaxFrequency) _recorder.SampleRate = freQuency;
    }

    public bool StartRecording(string path)
    {
        bool started = _recorder.Start(path);
        if (!started) Debug.Log("DesktopNativeRecorder StartRecording failed : " + _recorder.LastError);
        return started;
    }

    public void PauseRecording() => _recorder.Pause();

    public void ResumeRecording() => _recorder.Resume();

    public void StopRecording()
    {
        if (!_recorder.Stop() && _recorder.LastError is { } error) Debug.Log("DesktopNativeRecorder StopRecording : " + error);
    }

    public void CancelRecording() => _recorder.Cancel();

    public bool IsRecording() => _recorder.IsRecording;

    public RecorderFault GetRecordingFault() => _recorder.Fault;

    public void Dispose() => _recorder.Dispose();
}
