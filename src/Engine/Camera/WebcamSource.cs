using OpenCvSharp;

namespace PemiLumo.Engine.Camera;

/// <summary>A real camera (/dev/videoN) read through OpenCV capture.</summary>
public sealed class WebcamSource(int index) : ThreadedCameraSource
{
    VideoCapture? _capture;
    readonly Mat _bgr = new();

    public int Index { get; } = index;
    public override string Description => $"webcam:{Index}";

    /// <summary>Whether any /dev/video* device node exists.</summary>
    public static bool AnyDevicePresent() =>
        Directory.Exists("/dev") && Directory.EnumerateFiles("/dev", "video*").Any();

    protected override bool Open()
    {
        _capture = new VideoCapture(Index, VideoCaptureAPIs.ANY);
        if (!_capture.IsOpened())
        {
            Close();
            return false;
        }
        _capture.Set(VideoCaptureProperties.FrameWidth, RequestedWidth);
        _capture.Set(VideoCaptureProperties.FrameHeight, RequestedHeight);
        return true;
    }

    protected override bool Read(Mat rgba)
    {
        if (_capture is null || !_capture.Read(_bgr) || _bgr.Empty()) return false;
        switch (_bgr.Channels())
        {
            case 3: Cv2.CvtColor(_bgr, rgba, ColorConversionCodes.BGR2RGBA); break;
            case 1: Cv2.CvtColor(_bgr, rgba, ColorConversionCodes.GRAY2RGBA); break;
            case 4: Cv2.CvtColor(_bgr, rgba, ColorConversionCodes.BGRA2RGBA); break;
            default: return false;
        }
        return true;
    }

    protected override void Close()
    {
        _capture?.Release();
        _capture?.Dispose();
        _capture = null;
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing && ProducerStopped) _bgr.Dispose();
    }
}
