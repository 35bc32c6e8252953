using PemiLumo.Engine.Audio;

namespace Container.MicRecordSystem;

/// <summary>
/// How the record panel drives the platform recorder. Each call goes to <see cref="Platform"/>: the
/// platform bridge installs its implementation there; until then it is the desktop recorder.
/// </summary>
public static class NavtiveRecordMic
{
    public static INativeRecorder Platform { get; set; } = DesktopNativeRecorder.Shared;

    public static void SetFreQuency(int frequency) => Platform.SetFreQuency(frequency);

    public static bool StartRecording(string filefullpath) => Platform.StartRecording(filefullpath);

    public static void PauseRecording() => Platform.PauseRecording();

    public static void ResumeRecording() => Platform.ResumeRecording();

    public static void StopRecording() => Platform.StopRecording();

    public static void CancelRecording() => Platform.CancelRecording();

    public static bool IsRecording() => Platform.IsRecording();

    public static RecorderFault GetRecordingFault() => Platform.GetRecordingFault();
}
