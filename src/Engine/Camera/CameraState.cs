namespace PemiLumo.Engine.Camera;

/// <summary>Where a camera source stands; the AR screen shows the last two to the user.</summary>
public enum CameraState
{
    NotInitialized = 0,
    Initializing = 1,
    Playing = 2,
    Stopped = 3,
    /// <summary>The camera could not be opened.</summary>
    Unavailable = 4,
    /// <summary>The camera stopped delivering frames while running; the source keeps trying to reopen it.</summary>
    Lost = 5,
}
