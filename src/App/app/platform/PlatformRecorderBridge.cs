/*
 * Forwards the recorder calls unchanged to the current PlatformManager and keeps no recording
 * state of its own, so callers need only INativeRecorder.
 */
using Container.MicRecordSystem;
using PemiLumo.Engine.Audio;

namespace Container.PlatformSystem;

/// <summary>Sends the recorder calls of the record panel through the platform manager to the running platform.</summary>
public sealed class PlatformRecorderBridge : INativeRecorder
{
    /// <summary>
    /// Looked up on each call because the setup creates the bridge before it adds the
    /// PlatformManager component; a call made while no instance exists throws.
    /// </summary>
    static PlatformManager Platform => PlatformManager.Instance ?? throw new InvalidOperationException("PlatformManager is missing from Container.");

    public void SetFreQuency(int freQuency) => Platform.SetFreQuency(freQuency);
    public bool StartRecording(string path) => Platform.StartRecording(path);
    public void PauseRecording() => Platform.PauseRecording();
    public void ResumeRecording() => Platform.ResumeRecording();
    public void StopRecording() => Platform.StopRecording();
    public void CancelRecording() => Platform.CancelRecording();
    public bool IsRecording() => Platform.IsRecording();
    public RecorderFault GetRecordingFault() => Platform.GetRecordingFault();
}
