using OpenCvSharp;

namespace PemiLumo.Engine.Camera;

/// <summary>
/// A real camera (/dev/videoN) read through OpenCV's V4L2 capture, chosen by number or by the name its driver gives
/// it. The name is looked up again at every opening, so a camera unplugged and plugged back in under another number
/// is found again. It is asked for MJPEG at the requested size and 30 frames a second (<see cref="WebcamNegotiation"/>).
/// </summary>
public sealed class WebcamSource : ThreadedCameraSource
{
    public const double WantedFps = 30;

    VideoCapture? _capture;
    readonly Mat _bgr = new();
    readonly Func<IReadOnlyList<WebcamDevice>> _devices;
    volatile string _format = "";

    /// <summary>The camera /dev/video<paramref name="index"/>.</summary>
    public WebcamSource(int index)
    {
        Index = index;
        _devices = () => WebcamDevices.List();
    }

    /// <summary>The camera whose name is (or contains) <paramref name="name"/>, looked up in <paramref name="devices"/> (default: the system's).</summary>
    public WebcamSource(string name, Func<IReadOnlyList<WebcamDevice>>? devices = null)
    {
        Name = name;
        Index = -1;
        _devices = devices ?? (() => WebcamDevices.List());
    }

    /// <summary>The device number asked for, or the one the name found at the last opening (-1 before).</summary>
    public int Index { get; private set; }

    /// <summary>The camera's name as asked for; null when chosen by number.</summary>
    public string? Name { get; }

    public override string Description => Name is null ? $"webcam:{Index}" : $"webcam:{Name}";

    public override string FormatText => _format;

    /// <summary>Whether any camera device is there.</summary>
    public static bool AnyDevicePresent() =>
        WebcamDevices.List().Count > 0 || (Directory.Exists("/dev") && Directory.EnumerateFiles("/dev", "video*").Any());

    protected override bool Open()
    {
        if (Name is not null)
        {
            if (WebcamDevices.Find(Name, _devices()) is not { } device) return false;
            Index = device.Index;
        }
        _capture = new VideoCapture(Index, VideoCaptureAPIs.V4L2);
        if (!_capture.IsOpened())
        {
            Close();
            return false;
        }
        var format = WebcamNegotiation.Negotiate(new CaptureProperties(_capture), RequestedWidth, RequestedHeight, WantedFps);
        _format = format.ToString();
        Debug.Log($"WebcamSource opened : {Description} /dev/video{Index} {_format}");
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

    /// <summary>OpenCV's capture as the properties the format is negotiated through.</summary>
    sealed class CaptureProperties(VideoCapture capture) : ICaptureProperties
    {
        public bool Set(VideoCaptureProperties property, double value) => capture.Set(property, value);
        public double Get(VideoCaptureProperties property) => capture.Get(property);
    }
}
