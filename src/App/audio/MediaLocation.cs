namespace Container.AudioPlayer;

/// <summary>How the path of a playback request is read.</summary>
public enum MediaLocation : int
{
    /// <summary>Relative to the app's read-only assets folder (beside the program).</summary>
    RelativeToAssetsFolder = 0,
    /// <summary>An absolute file path, or an http(s) address.</summary>
    AbsolutePathOrURL = 1,
    /// <summary>Relative to the app's private data folder.</summary>
    RelativeToDataFolder = 2,
}
