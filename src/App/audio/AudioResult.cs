namespace Container.AudioPlayer;

/// <summary>How a narration ended, as its finish listener hears it.</summary>
public enum AudioResult : int
{
    eNone = 0,
    eStoped = 1,
    eFinished = 2,
    eError = 3,
}
