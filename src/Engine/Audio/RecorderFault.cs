namespace PemiLumo.Engine.Audio;

/// <summary>Why a recording could not start, or why it stopped by itself.</summary>
public enum RecorderFault
{
    None = 0,
    /// <summary>No microphone opened, or the open one stopped sending sound (unplugged, its server gone).</summary>
    NoMicrophone = 1,
    /// <summary>The recording's folder or file could not be written (no permission, disk full).</summary>
    WriteFailed = 2,
}
