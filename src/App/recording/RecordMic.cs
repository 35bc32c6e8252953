/*
 * Captures one clip from the first listed microphone into memory and passes it to SaveRecordData
 * to be written as a WAV file. PrepareRecording chooses the device and the rate, RecordStart
 * begins a new clip with them, and RecordStopAndSave ends capture and writes that clip. Device
 * name, rate and clip are shared through fields, so PrepareRecording has to come before
 * RecordStart for its choice to count. The component is reached through Instance while it lives.
 */
using Container.UtilSystem;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace Container.MicRecordSystem;

/// <summary>Records the engine's microphone into a clip in memory and saves it with <see cref="SaveRecordData"/>.</summary>
public sealed class RecordMic : Component
{
    public static RecordMic? Instance { get; private set; }

    public AudioClip? myAudioClip;
    public int time_to_recordSecond = 60;
    public const int FREQUENCY = 11025;
    public bool isCommandToRecord;
    public string strLastSavedPath = "";
    /// <summary>
    /// Stays at 11025 until PrepareRecording sets it to 16000; RecordStart uses whichever value it
    /// finds.
    /// </summary>
    public int SAMLE_RATE = FREQUENCY;
    public string str_dataPath = "";
    public string str_fileName = "";
    public float record_startTime;
    public float record_endTime;
    public string str_deviceName = "";

    /// <summary>Whether the engine's microphone is capturing now.</summary>
    public bool isRecordind => Microphone.IsRecording(str_deviceName);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only when it still points here, so a newer component that has taken
        // over stays published.
        if (Instance == this) Instance = null;
        Microphone.End(str_deviceName);
    }

    public void PrepareRecording()
    {
        Debug.Log("PrepareRecording");
        var devices = Microphone.devices;
        if (devices.Length > 0)
        {
            Debug.Log("You have " + devices.Length + " input devices:");
            for (int i = 0; i < devices.Length; i++) Debug.Log(i + " : " + devices[i]);
            str_deviceName = devices[0];
        }
        else
        {
            Debug.Log("You have NO input devices to Record Sound!");
        }
        SAMLE_RATE = 16000;
        Debug.Log("Recording frequency: " + SAMLE_RATE);
    }

    public void RecordStart()
    {
        Debug.Log("RecordStart");
        isCommandToRecord = true;
        // Replaces the clip held before. After PrepareRecording and with the default 60 seconds,
        // it asks for 60 * 16000 = 960000 samples per channel.
        myAudioClip = Microphone.Start(str_deviceName, false, time_to_recordSecond, SAMLE_RATE);
        if (myAudioClip is null) Debug.Log("Microphone start failed : " + Microphone.LastError);
        Debug.Log("REcord Clip Length : " + (myAudioClip?.Length ?? 0));
        record_startTime = (float)Time.UnscaledTime;
    }

    public void RecordPause()
    {
        Debug.Log("RecordPause");
        isCommandToRecord = false;
        Microphone.End(str_deviceName);
    }

    public void RecordStop()
    {
        Debug.Log("RecordStop");
        isCommandToRecord = false;
        Microphone.End(str_deviceName);
    }

    /// <summary>Ends capture and saves the whole clip as "MyRec_{nameEnd}.wav" in the recording folder; null when nothing was recorded.</summary>
    public AudioClip? RecordStopAndSave(string nameEnd)
    {
        Debug.Log("RecordStopAndSave nameEnd : " + nameEnd);
        // Null before the first RecordStart and after one that failed. Returning here leaves the
        // saved path and the file name untouched.
        if (myAudioClip is null)
        {
            Debug.Log("Audio Record is null !! \n Stop Audio File is Error!!");
            return null;
        }
        isCommandToRecord = false;
        Microphone.End(str_deviceName);
        str_fileName = string.Format("{0}_{1}", "MyRec", nameEnd);
        strLastSavedPath = Path.Combine(FileUtility.GetRecordingFolderPath(), str_fileName);
        Debug.Log("strLastSavedPath : " + strLastSavedPath);
        // The name goes over without an extension and saveRecordFile appends it: nameEnd "7" gives
        // "MyRec_7" and the file "MyRec_7.wav".
        SaveRecordData.saveRecordFile(str_fileName, myAudioClip, Path.GetDirectoryName(strLastSavedPath) ?? "");
        record_endTime = (float)Time.UnscaledTime;
        Microphone.End(str_deviceName);
        str_dataPath = "";
        str_fileName = "";
        return myAudioClip;
    }
}
