/*
 * Supplies looping frames to the base class, whose producer thread calls Open, Read and Close, so
 * the fields these share need no lock. Open picks the mode from the path, and Read then takes the
 * video branch whenever _video is set, otherwise the image list.
 */
using OpenCvSharp;

namespace PemiLumo.Engine.Camera;

/// <summary>Frames from an image folder (files in name order) or a video file, looping.</summary>
public sealed class FileCameraSource(string path) : ThreadedCameraSource
{
    static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".webp"];

    string[] _images = [];
    int _next;
    VideoCapture? _video;
    readonly Mat _bgr = new();
    double _fps = 30;

    public string Path { get; } = path;
    public override string Description => $"file:{Path}";
    protected override TimeSpan FrameInterval => TimeSpan.FromSeconds(1.0 / _fps);

    public override string StatusText => State == CameraState.Unavailable
        ? $"영상 파일을 열 수 없어요: {Path}"
        : base.StatusText;

    protected override bool Open()
    {
        if (Directory.Exists(Path))
        {
            // Ordinal order compares characters, not numbers: "10.png" comes before "2.png".
            _images = Directory.EnumerateFiles(Path)
                .Where(f => ImageExtensions.Contains(System.IO.Path.GetExtension(f).ToLowerInvariant()))
                .Order(StringComparer.Ordinal).ToArray();
            _next = 0;
            return _images.Length > 0;
        }
        if (!File.Exists(Path)) return false;
        _video = new VideoCapture(Path);
        if (!_video.IsOpened()) return false;
        double fps = _video.Fps;
        // A reported rate of 0 or NaN falls back to 30, keeping FrameInterval finite; 25 gives 40
        // ms.
        _fps = fps is > 1 and < 240 ? fps : 30;
        return true;
    }

    protected override bool Read(Mat rgba)
    {
        if (_video is not null)
        {
            if (!_video.Read(_bgr) || _bgr.Empty())
            {
                // At the end, rewinds and retries once; a second miss counts towards the base
                // class's lost limit.
                _video.Set(VideoCaptureProperties.PosFrames, 0);
                if (!_video.Read(_bgr) || _bgr.Empty()) return false;
            }
        }
        else
        {
            if (_images.Length == 0) return false;
            using var img = Cv2.ImRead(_images[_next], ImreadModes.Color);
            // Advances before the empty check, so an unreadable image is skipped next time, not
            // retried.
            _next = (_next + 1) % _images.Length;
            if (img.Empty()) return false;
            img.CopyTo(_bgr);
        }
        Cv2.CvtColor(_bgr, rgba, ColorConversionCodes.BGR2RGBA);
        return true;
    }

    protected override void Close()
    {
        _video?.Dispose();
        _video = null;
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        // The base call waits only 3 seconds for the producer; if it still runs, Read may be using
        // _bgr.
        if (disposing && ProducerStopped) _bgr.Dispose();
    }
}
