namespace Container.PlatformSystem;

/// <summary>The microphone recorder a desktop platform forwards its recording calls to.</summary>
public interface IPlatformRecorder
{
    bool StartRecording(string path);
    bool IsRecording { get; }
    void StopRecording();
    void ResumeRecording();
    void PauseRecording();
    void CancelRecording();
    void SetFreQuency(int freQuency);
}
