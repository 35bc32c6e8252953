using OpenCvSharp;

namespace PemiLumo.Engine.Camera;

/// <summary>A camera delivering RGBA frames. All members are called from the main thread.</summary>
public interface ICameraSource : IDisposable
{
    /// <summary>Short description for logs ("webcam:0", "virtual:PELU001", …).</summary>
    string Description { get; }

    CameraState State { get; }

    /// <summary>A line for the user when the camera is not delivering (Korean), empty while it plays.</summary>
    string StatusText { get; }

    /// <summary>Raised on the main thread, from <see cref="Update"/>, once the camera is open and its first frame is there.</summary>
    event Action? Initialized;

    bool IsInitialized { get; }

    /// <summary>Starts opening the camera at about the requested frame size; never throws for a missing camera.</summary>
    void Initialize(int requestedWidth, int requestedHeight);

    void Play();
    void Stop();
    bool IsPlaying { get; }

    /// <summary>Advances the source by one engine frame; afterwards <see cref="DidUpdateThisFrame"/> tells whether a new frame arrived.</summary>
    void Update();

    bool DidUpdateThisFrame { get; }

    /// <summary>Width and height of the newest frame (0 before the first).</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Number of frames delivered so far.</summary>
    long FrameCount { get; }

    /// <summary>What the camera delivers, as agreed with it ("1280x720 MJPG 30 fps"); empty before it is open.</summary>
    string FormatText { get; }

    /// <summary>Frames delivered per second over about the last second; 0 before there are two.</summary>
    double MeasuredFps { get; }

    /// <summary>Copies the newest frame (CV_8UC4, RGBA) into <paramref name="rgba"/>; false when there is none yet.</summary>
    bool CopyFrameTo(Mat rgba);

    /// <summary>Whether the camera faces the user.</summary>
    bool IsFrontFacing { get; }

    /// <summary>Mirror frames horizontally before they are delivered.</summary>
    bool FlipHorizontal { get; set; }
}
