/*
 * Checks how camera options are read from text, and how the webcam, file and virtual cameras
 * behave without an engine around them. The sources take pictures on a thread of their own, so the
 * tests poll State, FrameCount or CopyFrameTo through WaitFor. With no engine to do it, a test
 * calls Update itself before it reads DidUpdateThisFrame. Pictures are compared by single pixels,
 * in RGBA order.
 */
using OpenCvSharp;
using PemiLumo.Engine.Camera;
using TavrinARForUnity;

namespace PemiLumo.App.Tests.Recognition;

public sealed class CameraSourceTests
{
    /// <summary>
    /// Each pair holds the text and its normal form: a missing number becomes 0 for a webcam and 1
    /// for the virtual camera, the kind is lowercased, and what follows "webcam:" may be a name
    /// instead of a number.
    /// </summary>
    public static TheoryData<string, string> Options => new()
    {
        { "webcam", "webcam:0" },
        { "webcam:2", "webcam:2" },
        { "webcam:x", "webcam:x" },
        { "webcam:HD Pro Webcam C920", "webcam:HD Pro Webcam C920" },
        { "virtual", "virtual:1" },
        { "virtual:7", "virtual:7" },
        { "VIRTUAL:12", "virtual:12" },
        { "none", "none" },
        { "file:/tmp/frames", "file:/tmp/frames" },
        { "file:rel/clip.mp4", "file:rel/clip.mp4" },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Camera_sources_parse(string text, string parsed) =>
        Assert.Equal(parsed, CameraOption.Parse(text).ToString());

    /// <summary>
    /// A word after "webcam:" passes as a name, but a negative number is refused; "virtual:" needs
    /// a number, "file:" needs a path and "none" takes nothing after it.
    /// </summary>
    [Theory]
    [InlineData("webcam:-1")]
    [InlineData("virtual:one")]
    [InlineData("file:")]
    [InlineData("none:3")]
    [InlineData("phone")]
    [InlineData("")]
    public void Unknown_sources_are_a_clear_error(string text)
    {
        var e = Assert.Throws<FormatException>(() => CameraOption.Parse(text));
        // Compares with Usage from after its first space, so "a b c" would give "b c"; with no
        // space IndexOf returns -1 and the whole text is used.
        Assert.Contains(CameraOption.Usage[(CameraOption.Usage.IndexOf(' ') + 1)..], e.Message);
    }

    [Fact]
    public void Command_line_picks_the_option_else_a_webcam_when_present_else_the_virtual_camera()
    {
        // The callback says whether a webcam is present; an option on the command line wins over
        // it.
        Assert.Equal("virtual:3", CameraOption.FromArgs(["--scene", "ARTest", "--camera", "virtual:3"], () => true).ToString());
        Assert.Equal("none", CameraOption.FromArgs(["--camera=none"], () => true).ToString());
        Assert.Equal("webcam:0", CameraOption.FromArgs([], () => true).ToString());
        Assert.Equal("virtual:1", CameraOption.FromArgs([], () => false).ToString());
        // An option without its value is an error and does not fall back to the default camera.
        Assert.Throws<FormatException>(() => CameraOption.FromArgs(["--camera"], () => false));
        Assert.Equal("virtual:1", CameraOption.FromValue(null, () => false).ToString());
        // A plain folder path, with no kind in front, is read as a file source; the trailing slash
        // is cut so that both sides have the same text.
        string folder = Path.GetTempPath().TrimEnd('/');
        Assert.Equal($"file:{folder}", CameraOption.FromValue(folder, () => false).ToString());
    }

    [Fact]
    public void A_webcam_that_cannot_be_opened_reports_unavailable_without_throwing()
    {
        using var camera = new WebcamSource(63);
        bool initialised = false;
        camera.Initialized += () => initialised = true;
        camera.Initialize(1280, 800);
        Assert.True(WaitFor(() => camera.State == CameraState.Unavailable));
        // Called after the failure to show that it neither throws nor raises Initialized late.
        camera.Update();
        Assert.False(initialised);
        Assert.False(camera.DidUpdateThisFrame);
        using var frame = new Mat();
        Assert.False(camera.CopyFrameTo(frame));
        Assert.Contains("카메라", camera.StatusText);
    }

    [Fact]
    public void A_camera_that_disappears_while_running_reports_lost_and_keeps_its_last_frame()
    {
        using var dir = new TempDir();
        using (var img = new Mat(400, 640, MatType.CV_8UC3, new Scalar(10, 20, 30)))
            for (int i = 0; i < 3; i++) Cv2.ImWrite(Path.Combine(dir.Path, $"f{i}.png"), img);
        using var camera = new FileCameraSource(dir.Path);
        int initialised = 0;
        camera.Initialized += () => initialised++;
        camera.Initialize(1280, 800);
        Assert.True(WaitFor(() => camera.FrameCount >= 3));
        camera.Update();
        Assert.Equal(1, initialised);
        Assert.True(camera.DidUpdateThisFrame);
        Assert.Equal((640, 400), (camera.Width, camera.Height));

        // Deleting the pictures plays the part of pulling out a running camera.
        foreach (var f in Directory.GetFiles(dir.Path)) File.Delete(f);
        Assert.True(WaitFor(() => camera.State == CameraState.Lost));
        Assert.Contains("끊겼", camera.StatusText);
        // The first Update may still take up a picture that came in before the loss; the second
        // finds nothing new.
        camera.Update();
        camera.Update();
        Assert.False(camera.DidUpdateThisFrame);
        using var last = new Mat();
        Assert.True(camera.CopyFrameTo(last));
        // The picture was written in BGR order as 10, 20, 30 and comes back as RGBA, so the
        // colours are reversed and a full alpha is added.
        Assert.Equal(new Vec4b(30, 20, 10, 255), last.At<Vec4b>(0, 0));
        Assert.Equal(1, initialised);
    }

    [Fact]
    public void The_virtual_camera_shows_the_page_it_is_given_and_an_empty_table_without_one()
    {
        using var dir = new TempDir();
        using var camera = RedPageCamera(dir);
        camera.Initialize(640, 400);
        using var frame = new Mat();
        Assert.True(WaitFor(() => camera.CopyFrameTo(frame)));
        // At takes the row first, so this is the middle of the 640x400 frame; the page's BGR red
        // 0, 0, 255 reads as 255, 0, 0, 255 here.
        Assert.Equal(new Vec4b(255, 0, 0, 255), frame.At<Vec4b>(200, 320));

        camera.SelectBook(0);
        // A picture begun before the change may still show the page, so one more is let go by: at
        // a count of 7, after is 8 and the wait ends at 9.
        long after = camera.FrameCount + 1;
        Assert.True(WaitFor(() => camera.FrameCount > after));
        Assert.True(camera.CopyFrameTo(frame));
        Assert.NotEqual(new Vec4b(255, 0, 0, 255), frame.At<Vec4b>(200, 320));
        Assert.False(camera.HasCover);
    }

    [Fact]
    public void A_camera_started_again_hands_out_no_picture_taken_before_its_stop()
    {
        using var dir = new TempDir();
        using var camera = RedPageCamera(dir);
        camera.Initialize(640, 400);
        Assert.True(WaitFor(() => camera.FrameCount > 0));

        // A picture of the page arrives after the last look, then the camera stops and the page is taken away.
        camera.Update();
        long looked = camera.FrameCount;
        Assert.True(WaitFor(() => camera.FrameCount > looked));
        camera.Stop();
        // The page may go only once the count stands still; a picture finished later could already
        // show the empty table, and the test would prove nothing.
        Assert.True(WaitFor(() => Settled(camera)), "the camera stops taking pictures");
        camera.SelectBook(0);

        camera.Play();
        Assert.True(WaitFor(() =>
        {
            camera.Update();
            return camera.DidUpdateThisFrame;
        }));
        using var frame = new Mat();
        Assert.True(camera.CopyFrameTo(frame));
        // Red here would mean that the picture left waiting at the stop was handed out after Play.
        Assert.NotEqual(new Vec4b(255, 0, 0, 255), frame.At<Vec4b>(200, 320));
    }

    /// <summary>A virtual camera showing book 5, a red page, on clean frames.</summary>
    static VirtualCameraSource RedPageCamera(TempDir dir)
    {
        string page = Path.Combine(dir.Path, "red.png");
        using (var red = new Mat(800, 600, MatType.CV_8UC3, new Scalar(0, 0, 255))) Cv2.ImWrite(page, red);
        // Degrade is off because the tests compare exact colours. Only book 5 has a page; another
        // number, such as 0, gives null and so the empty table.
        return new VirtualCameraSource(b => b == 5 ? page : null, 5) { Degrade = false };
    }

    /// <summary>No new picture over a few frame times.</summary>
    static bool Settled(ThreadedCameraSource camera)
    {
        // At 30 pictures a second, 150 ms would bring four or five, so an unchanged count means
        // the camera has come to rest.
        long count = camera.FrameCount;
        Thread.Sleep(150);
        return camera.FrameCount == count;
    }

    /// <summary>
    /// Returns false on a timeout instead of throwing, so the caller must assert the result. The
    /// condition runs about every 10 ms and has to bear being repeated; the last call catches one
    /// that came true during the final sleep.
    /// </summary>
    static bool WaitFor(Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(10);
        }
        return condition();
    }
}
