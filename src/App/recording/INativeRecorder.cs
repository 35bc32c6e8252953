using PemiLumo.Engine.Audio;

namespace Container.MicRecordSystem;

/// <summary>The platform recorder's operations, as the platform bridge forwards them.</summary>
public interface INativeRecorder
{
    void SetFreQuency(int freQuency);

    /// <summary>True when capture into <paramref name="path"/> has begun.</summary>
    bool StartRecording(string path);

    void PauseRecording();

    void ResumeRecording();

    /// <summary>Finishes the file at the path given to <see cref="StartRecording"/>.</summary>
    void StopRecording();

    /// <summary>Ends capture; the recording counts for nothing and an earlier file at the path stays.</summary>
    void CancelRecording();

    bool IsRecording();

    /// <summary>Why the last start or resume failed, or why the recording stopped by itself; None while all is well.</summary>
    RecorderFault GetRecordingFault();
}
