/*
 * Checks how a webcam is negotiated, listed, found by name and retried while absent, with no real
 * device. Negotiation runs against an in-memory camera holding a table of modes, whose state
 * shifts with the properties set, so the result depends on the order of the requests. Listing runs
 * against a temporary folder laid out with name and index files, and retrying against a lookup
 * function that finds no camera and counts its calls.
 */
using OpenCvSharp;
using PemiLumo.Engine.Camera;

namespace PemiLumo.Engine.Tests.Camera;

public sealed class WebcamTests
{
    /// <summary>A camera that offers the given modes and answers property requests as V4L2 does: the nearest offered.</summary>
    sealed class OfferingCamera : ICaptureProperties
    {
        /// <summary>
        /// Must hold at least one mode, since the constructor starts from the first. After each
        /// call the current code, size and rate together form a listed mode, so Of has a match when
        /// the rate is set.
        /// </summary>
        readonly (string FourCC, int Width, int Height, double Fps)[] _modes;
        string _fourcc;
        int _width, _height, _askedWidth;
        double _fps;

        public OfferingCamera(params (string, int, int, double)[] modes)
        {
            _modes = modes;
            (_fourcc, _width, _height, _fps) = modes[0];
            _askedWidth = _width;
        }

        public bool Set(VideoCaptureProperties property, double value)
        {
            switch (property)
            {
                case VideoCaptureProperties.FourCC:
                    string asked = WebcamNegotiation.FourCCText((int)value);
                    // An unlisted code is refused before anything changes; otherwise Pick would
                    // search an empty set, and MinBy throws on an empty sequence of value tuples.
                    if (!_modes.Any(m => m.FourCC == asked)) return false;
                    _fourcc = asked;
                    // The new code may not offer the current size: with YUYV at 1280x720 and MJPG
                    // only at 640x480, asking for MJPG moves the camera to 640x480 at 30.
                    Pick(_width, _height);
                    return true;
                case VideoCaptureProperties.FrameWidth:
                    // Only remembered here: the size changes when the height arrives, so the width
                    // has to be set before the height to take part in the choice.
                    _askedWidth = (int)value;
                    return true;
                case VideoCaptureProperties.FrameHeight:
                    Pick(_askedWidth, (int)value);
                    return true;
                case VideoCaptureProperties.Fps:
                    // Takes the nearest rate at the current size: asked for 30 with 15 and 7.5
                    // offered, the distances are 15 and 22.5, so 15 wins.
                    _fps = Of(_width, _height).MinBy(m => Math.Abs(m.Fps - value)).Fps;
                    return true;
            }
            return false;
        }

        public double Get(VideoCaptureProperties property) => property switch
        {
            VideoCaptureProperties.FourCC => VideoWriter.FourCC(_fourcc[0], _fourcc[1], _fourcc[2], _fourcc[3]),
            VideoCaptureProperties.FrameWidth => _width,
            VideoCaptureProperties.FrameHeight => _height,
            VideoCaptureProperties.Fps => _fps,
            _ => 0,
        };

        void Pick(int width, int height)
        {
            // The distance is the width and height differences added: from 1280x720, a 640x480
            // mode is 640 + 240 = 880 away.
            var m = _modes.Where(m => m.FourCC == _fourcc).MinBy(m => Math.Abs(m.Width - width) + Math.Abs(m.Height - height));
            (_width, _height) = (m.Width, m.Height);
            // Picking a size resets the rate to its fastest, so a requested rate lasts only if it
            // is set after the code and size.
            _fps = Of(_width, _height).Max(x => x.Fps);
        }

        IEnumerable<(string FourCC, int Width, int Height, double Fps)> Of(int w, int h) =>
            _modes.Where(m => m.FourCC == _fourcc && m.Width == w && m.Height == h);
    }

    public static TheoryData<string, (string, int, int, double)[], string> Cameras => new()
    {
        { "MJPEG offered: HD at 30 instead of raw HD at 10", [("YUYV", 1280, 720, 10), ("YUYV", 640, 480, 30), ("MJPG", 1280, 720, 30), ("MJPG", 640, 480, 30)], "1280x720 MJPG 30 fps" },
        { "raw only, HD at 10: 640x480 at 30", [("YUYV", 1280, 720, 10), ("YUYV", 640, 480, 30)], "640x480 YUYV 30 fps" },
        { "raw HD at full rate is kept", [("YUYV", 1280, 720, 30), ("YUYV", 640, 480, 30)], "1280x720 YUYV 30 fps" },
        { "MJPEG only up to 640x480", [("YUYV", 1280, 720, 8), ("MJPG", 640, 480, 30)], "640x480 MJPG 30 fps" },
        { "a camera at 15 fps at most", [("MJPG", 1280, 720, 15), ("MJPG", 1280, 720, 7.5)], "1280x720 MJPG 15 fps" },
    };

    /// <summary>
    /// Negotiation runs twice, as the failure message is built even when the check passes; each run
    /// gets a fresh camera because the requests alter its state.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_camera_is_asked_for_MJPEG_HD_at_30_and_what_it_gives_is_read_back(string name, (string, int, int, double)[] modes, string expected) =>
        Assert.True(WebcamNegotiation.Negotiate(new OfferingCamera(modes), 1280, 720, 30).ToString() == expected,
            $"{name}: {WebcamNegotiation.Negotiate(new OfferingCamera(modes), 1280, 720, 30)}");

    [Fact]
    public void Cameras_are_listed_by_their_capture_nodes_in_number_order_and_found_by_name()
    {
        string root = Directory.CreateTempSubdirectory("pemilumo-v4l-").FullName;
        try
        {
            void Node(string entry, string? name, string? index)
            {
                string dir = Path.Combine(root, entry);
                Directory.CreateDirectory(dir);
                if (name is not null) File.WriteAllText(Path.Combine(dir, "name"), name + "\n");
                if (index is not null) File.WriteAllText(Path.Combine(dir, "index"), index + "\n");
            }
            Node("video10", "USB2.0 HD UVC WebCam", "0");
            Node("video0", "Integrated Camera: Integrated C", "0");
            Node("video1", "Integrated Camera: Integrated C", "1");
            Node("video2", "HD Pro Webcam C920", "0");
            Node("video3", null, null);
            Node("media0", "not a camera", "0");

            // video1 has index 1 and media0 is not a video entry, so both are left out; video3 has
            // neither file and is listed under its entry name. video10 was created first but comes
            // last, because the order is by number.
            var cameras = WebcamDevices.List(root);
            Assert.Equal(["0: Integrated Camera: Integrated C (/dev/video0)", "2: HD Pro Webcam C920 (/dev/video2)", "3: video3 (/dev/video3)",
                "10: USB2.0 HD UVC WebCam (/dev/video10)"], cameras.Select(c => c.ToString()));
            Assert.Equal(2, WebcamDevices.Find("hd pro webcam c920", cameras)?.Index);
            Assert.Equal(2, WebcamDevices.Find("C920", cameras)?.Index);
            Assert.Equal(0, WebcamDevices.Find("Camera", cameras)?.Index);
            Assert.Equal(10, WebcamDevices.Find("UVC", cameras)?.Index);
            Assert.Null(WebcamDevices.Find("Brio", cameras));
            Assert.Empty(WebcamDevices.List(Path.Combine(root, "missing")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData('M', 'J', 'P', 'G', "MJPG")]
    [InlineData('Y', 'U', 'Y', 'V', "YUYV")]
    [InlineData('Y', '1', '6', ' ', "Y16")]
    public void Four_character_codes_read_as_text(char a, char b, char c, char d, string text) =>
        Assert.Equal(text, WebcamNegotiation.FourCCText(VideoWriter.FourCC(a, b, c, d)));

    [Fact]
    public void A_camera_named_but_not_plugged_in_is_unavailable_and_looked_for_again()
    {
        int lookups = 0;
        using var camera = new WebcamSource("C920", () =>
        {
            Interlocked.Increment(ref lookups);
            return [];
        });
        camera.Initialize(1280, 720);
        // Polls for up to ten seconds and stops once both conditions hold; after a timeout the
        // assertions below report which one is missing.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while ((camera.State != CameraState.Unavailable || Volatile.Read(ref lookups) < 2) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.Equal(CameraState.Unavailable, camera.State);
        Assert.True(Volatile.Read(ref lookups) >= 2, "the name was not looked up again");
        Assert.Equal("webcam:C920", camera.Description);
    }
}
