namespace Container.MicRecordSystem;

/// <summary>The record panel's states.</summary>
public enum RecordState : int
{
    /// <summary>No slot is chosen; the panel looks inactive.</summary>
    None = 0,
    /// <summary>A slot is chosen; the record button starts recording.</summary>
    Ready = 1,
    /// <summary>The recorder captures and the timer runs.</summary>
    Recording = 2,
    /// <summary>The recording has been stopped and kept.</summary>
    Save = 3,
    /// <summary>The recorder is paused.</summary>
    Pause = 4,
}

/// <summary>A listener of one of the record panel's state changes.</summary>
public delegate void RecordStateBack();

/// <summary>A listener of the panel pausing (true) or leaving the pause (false).</summary>
public delegate void AudioPauseButtonClickHandler(bool isPause);
