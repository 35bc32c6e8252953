namespace PemiLumo.Engine.Audio;

/// <summary>What a <see cref="MediaPlayer"/> reports to its listeners.</summary>
public enum MediaPlayerEvent
{
    MetaDataReady = 0,
    ReadyToPlay = 1,
    Started = 2,
    FinishedPlaying = 3,
    Error = 4,
    /// <summary>Playing, but the sound has run dry waiting for the network (reported after a short grace).</summary>
    BufferingStarted = 5,
    /// <summary>Sound flows again after <see cref="BufferingStarted"/> (or playback was paused, failed or ended).</summary>
    BufferingEnded = 6,
}

/// <summary>Why a media failed.</summary>
public enum MediaErrorCode
{
    None = 0,
    LoadFailed = 100,
    DecodeFailed = 200,
    /// <summary>The sound device went away while the media was open (the sound server stopped).</summary>
    DeviceLost = 300,
}
