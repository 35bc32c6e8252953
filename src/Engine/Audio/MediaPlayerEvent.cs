namespace PemiLumo.Engine.Audio;

/// <summary>What a <see cref="MediaPlayer"/> reports to its listeners.</summary>
public enum MediaPlayerEvent
{
    MetaDataReady = 0,
    ReadyToPlay = 1,
    Started = 2,
    FinishedPlaying = 3,
    Error = 4,
}

/// <summary>Why a media failed.</summary>
public enum MediaErrorCode
{
    None = 0,
    LoadFailed = 100,
    DecodeFailed = 200,
}
