/*
 * Puts a small control panel over one DesktopNativeRecorder, with an AudioSource to play the
 * result back. The button handlers pass their command to the recorder, while Update polls it each
 * frame and rewrites the state line and the level bar, so the handlers need not touch that
 * display. The chosen microphone lives in arr_devices and n_device, and ShowDevice copies it to
 * the recorder whenever either changes. Recording and playback share one fixed file path, set in
 * Awake.
 */
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace Container.MicRecordSystem;

/// <summary>Drives the desktop recorder by hand: pick a microphone, record, pause, resume, stop, cancel, play back, watch the level.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "a component releases what it owns in OnDestroy, when the engine destroys it")]
public sealed class RecorderTestController : Component
{
    public const int RATE = 11025;

    private readonly DesktopNativeRecorder obj_recorder = new();
    private string[] arr_devices = [];
    /// <summary>
    /// Index into arr_devices, kept within the list and 0 while the list is empty.
    /// </summary>
    private int n_device;
    private string str_path = "";
    private AudioSource? obj_playback;

    public Text? txt_device;
    public Text? txt_state;
    public Image? img_level;
    public float f_levelWidth = 600;

    /// <summary>Where the test recording goes.</summary>
    public string RecordingPath => str_path;

    protected override void Awake()
    {
        str_path = Path.Combine(Container.UtilSystem.FileUtility.GetRecordingFolderPath(), "RecorderTest.wav");
        obj_playback = AddComponent<AudioSource>();
        RefreshDevices();
    }

    protected override void OnDestroy() => obj_recorder.Dispose();

    public void RefreshDevices()
    {
        arr_devices = Microphone.devices;
        // The list may have shrunk: index 2 with one device left becomes 0. The inner Max keeps
        // the upper bound from being -1 on an empty list, where Math.Clamp would throw.
        n_device = Math.Clamp(n_device, 0, Math.Max(0, arr_devices.Length - 1));
        ShowDevice();
    }

    public void OnClickPrevDevice() => MoveDevice(-1);

    public void OnClickNextDevice() => MoveDevice(1);

    private void MoveDevice(int step)
    {
        // With no devices the remainder below would divide by zero, so the press looks for newly
        // connected microphones instead.
        if (arr_devices.Length == 0) { RefreshDevices(); return; }
        // Adding the length keeps the sum from going negative, so stepping back wraps: with 3
        // devices, (0 - 1 + 3) % 3 = 2.
        n_device = (n_device + step + arr_devices.Length) % arr_devices.Length;
        ShowDevice();
    }

    private void ShowDevice()
    {
        string name = arr_devices.Length == 0 ? "마이크가 없습니다" : arr_devices[n_device];
        // The recorder gets null when there is no device, never the message shown to the user.
        obj_recorder.DeviceName = arr_devices.Length == 0 ? null : arr_devices[n_device];
        if (txt_device is not null) txt_device.Value = "마이크: " + name;
    }

    public void OnClickRecord()
    {
        obj_playback?.Stop();
        obj_recorder.SetFreQuency(RATE);
        bool started = obj_recorder.StartRecording(str_path);
        Debug.Log("RecorderTest StartRecording : " + started);
    }

    public void OnClickPause() => obj_recorder.PauseRecording();

    public void OnClickResume() => obj_recorder.ResumeRecording();

    public void OnClickStop() => obj_recorder.StopRecording();

    public void OnClickCancel() => obj_recorder.CancelRecording();

    public void OnClickPlay()
    {
        // Decoded again on each press, so playback follows whatever the file holds now.
        var decoded = AudioClipLoader.FromFile(str_path);
        if (!decoded.Ok)
        {
            Debug.Log("RecorderTest play : " + decoded.Error);
            return;
        }
        obj_playback!.clip = decoded.Clip;
        obj_playback.Play();
    }

    protected override void Update()
    {
        var state = obj_recorder.State;
        // The cast keeps the fraction: 5512 samples at a rate of 11025 show as 0.5, where integer
        // division would give 0.
        double seconds = obj_recorder.SamplesWritten / (double)obj_recorder.SampleRate;
        // The order of the arms matters: the recorder's states win over playback, and playback
        // wins over the idle text.
        string line = state switch
        {
            RecorderState.Recording => $"녹음 중 {seconds:0.0}초",
            RecorderState.Paused => $"일시정지 {seconds:0.0}초",
            _ when obj_playback is { isPlaying: true } => $"재생 중 {obj_playback.time:0.0}초",
            _ => File.Exists(str_path) ? $"준비 (저장된 녹음 {seconds:0.0}초)" : "준비",
        };
        if (obj_recorder.LastError is { } error) line += "\n" + error;
        if (txt_state is not null) txt_state.Value = line;
        if (img_level is not null)
        {
            float level = state == RecorderState.Recording ? obj_recorder.Level : 0f;
            // The bar keeps a width of at least 4 even in silence. With the default width of 600,
            // a level of 0.5 gives 300, and levels above 1 stop at 600.
            img_level.RectTransform.SetSize(Math.Max(4, f_levelWidth * Math.Clamp(level, 0f, 1f)), 28);
        }
    }
}
