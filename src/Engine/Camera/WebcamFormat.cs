using OpenCvSharp;

namespace PemiLumo.Engine.Camera;

/// <summary>What a camera agreed to deliver: frame size, rate and pixel format.</summary>
public readonly record struct WebcamFormat(int Width, int Height, double Fps, string FourCC)
{
    public override string ToString() => $"{Width}x{Height} {FourCC} {Fps.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} fps";
}

/// <summary>The capture properties a camera's format is asked for and read back through: OpenCV's capture, or a stand-in.</summary>
public interface ICaptureProperties
{
    bool Set(VideoCaptureProperties property, double value);
    double Get(VideoCaptureProperties property);
}

/// <summary>
/// Asks a camera for compressed frames at the size and rate wanted. Uncompressed HD over USB 2 comes at a few frames a
/// second (YUYV at 1280x720 is 1.8 MB a frame), MJPEG at 30: so MJPEG is asked for first, before the size, since V4L2
/// offers sizes and rates per pixel format. A camera without it keeps its own format; if that cannot give a usable rate
/// at the size, the common 640x480 is taken instead, which every camera gives at full rate.
/// </summary>
public static class WebcamNegotiation
{
    public static readonly int Mjpeg = VideoWriter.FourCC('M', 'J', 'P', 'G');

    /// <summary>Below this rate a camera's uncompressed HD is given up for 640x480.</summary>
    public const double LowestUsableFps = 15;

    public static WebcamFormat Negotiate(ICaptureProperties camera, int width, int height, double fps)
    {
        camera.Set(VideoCaptureProperties.FourCC, Mjpeg);
        var format = Ask(camera, width, height, fps);
        if (format.FourCC != "MJPG" && format.Fps < LowestUsableFps && (width > 640 || height > 480))
            format = Ask(camera, 640, 480, fps);
        return format;
    }

    static WebcamFormat Ask(ICaptureProperties camera, int width, int height, double fps)
    {
        camera.Set(VideoCaptureProperties.FrameWidth, width);
        camera.Set(VideoCaptureProperties.FrameHeight, height);
        camera.Set(VideoCaptureProperties.Fps, fps);
        return Read(camera);
    }

    /// <summary>The format the camera is set to now.</summary>
    public static WebcamFormat Read(ICaptureProperties camera) => new(
        (int)camera.Get(VideoCaptureProperties.FrameWidth),
        (int)camera.Get(VideoCaptureProperties.FrameHeight),
        camera.Get(VideoCaptureProperties.Fps),
        FourCCText((int)camera.Get(VideoCaptureProperties.FourCC)));

    /// <summary>A four-character code as its text ("MJPG", "YUYV"); "?" for none.</summary>
    public static string FourCCText(int code)
    {
        if (code == 0) return "?";
        Span<char> text = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char c = (char)((code >> (8 * i)) & 0xff);
            text[i] = c is >= ' ' and <= '~' ? c : '?';
        }
        return new string(text).TrimEnd();
    }
}
