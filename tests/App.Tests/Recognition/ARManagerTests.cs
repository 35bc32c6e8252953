/*
 * Runs the AR manager and the AR test scene inside an EngineFixture and reads the outcome from the
 * engine log and from Text components. Prepare writes covers and train data into the fixture's
 * data folder, a virtual or file camera supplies frames, and the engine is stepped until the
 * expected state shows. Capture and matching are not tied to a fixed frame, so the tests wait for
 * them with StepUntilRealtime. ARAssets.Folder and ARCameraChoice.SourceFactory are static; they
 * are set before the scene or manager that depends on them is created, and the shared collection
 * keeps these tests from running side by side.
 */
using System.Diagnostics;
using OpenCvSharp;
using PemiLumo.Engine;
using PemiLumo.Engine.Camera;
using TavrinARForUnity;

namespace PemiLumo.App.Tests.Recognition;

/// <summary>The AR manager and the AR test scene driven frame by frame with real camera sources.</summary>
[Collection(DetectorCollection.Name)]
public sealed class ARManagerTests
{
    /// <summary>Writes stand-in covers 1..n and their train data; returns the covers folder.</summary>
    static string Prepare(string root, int n)
    {
        // Both folders use the BookSno name, PELU001 for book 1, so a picture and its train data
        // stay paired.
        string covers = Path.Combine(root, "print"), ar = Path.Combine(root, "AR");
        Directory.CreateDirectory(covers);
        Directory.CreateDirectory(ar);
        for (int b = 1; b <= n; b++)
        {
            using var cover = RecognitionFixtures.Cover(b);
            Cv2.ImWrite(Path.Combine(covers, ARAssets.BookSno(b) + ".png"), cover);
            File.WriteAllText(Path.Combine(ar, ARAssets.BookSno(b) + ".json"), ARTrainDataMaker.FromPicture(cover));
        }
        ARAssets.Folder = ar;
        return covers;
    }

    [Fact]
    public void The_test_scene_recognises_the_virtual_cameras_book_and_the_next_one_chosen_by_key()
    {
        VirtualCameraSource? camera = null;
        string? covers = null;
        // The factory captures covers before it has a value, because the folder depends on the
        // fixture's own DataPath. This works only as long as covers is assigned before the camera
        // asks for its first page.
        using var fx = new EngineFixture(() => camera = new VirtualCameraSource(b => Path.Combine(covers!, ARAssets.BookSno(b) + ".png"), 1));
        covers = Prepare(fx.DataPath, 3);
        var log = fx.Engine.Log.Memory;
        fx.Engine.Boot(new PemiLumoGame(), ARTestScene.Name);
        var clock = Stopwatch.StartNew();
        Assert.True(fx.StepUntilRealtime(() => log.Contains("ARTest found bookNumber : 1")), string.Join("\n", log.Snapshot()));
        // The clock starts after Boot, so the five seconds cover recognition but not the loading
        // of the scene.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5));
        Assert.Contains(log.Snapshot(), l => l.StartsWith("TavrinARManager camera started : 1280x720 matching 640x360 (virtual:1 1280x720 virtual 30 fps)", StringComparison.Ordinal));
        // Each line is cut at " (native" first, so only the matcher's name is compared and not the
        // details after it.
        Assert.Contains($"TavrinARManager matcher : {HammingMatcher.BestPath} search", log.Snapshot().Select(l => l.Split(" (native")[0]));

        var backend = (HeadlessBackend)fx.Engine.Backend;
        // The view starts inactive, so a plain search would not be enough to find it.
        var debugView = GameObject.Find("TavrinARDebugView", includeInactive: true)!;
        Assert.False(debugView.ActiveSelf);
        backend.PressKey(TavrinARManager.DebugKey);
        Assert.True(fx.StepUntilRealtime(() => debugView.ActiveSelf));
        // Looks the text up anew on each call, so the waiting conditions read the current figures.
        Text Figures() => GameObject.Find("TavrinARDebugView/panel/figures")!.GetComponent<Text>()!;
        Assert.True(fx.StepUntilRealtime(() => Figures().Value.Contains("winner PELU001")), Figures().Value);
        Assert.Matches(@"PELU001 : \d+", Figures().Value);
        Assert.NotNull(GameObject.Find("TavrinARDebugView/panel/keypoints")!.GetComponent<RawImage>()!.Texture);

        backend.PressKey(Key.Digit3);
        Assert.True(fx.StepUntilRealtime(() => log.Contains("ARTest found bookNumber : 3")));
        // The log keeps its lines, so the loss of book 1 is found here even if it was written
        // before book 3 was recognised.
        Assert.True(fx.StepUntilRealtime(() => log.Contains("ARTest lost bookNumber : 1")));
        Assert.Equal(3, camera!.Book);
        // The key selects book 3 directly; passing through book 2 on the way would leave its line
        // in the log.
        Assert.DoesNotContain(log.Snapshot(), l => l.Contains("ARTest found bookNumber : 2"));

        var text = GameObject.Find("Canvas/txt_found")!.GetComponent<Text>()!;
        Assert.Contains("3번", text.Value);
    }

    [Fact]
    public void A_simulated_book_button_reports_its_number()
    {
        using var fx = new EngineFixture();
        // Only book 1 gets train data, so the number 70 can come from the button alone and not
        // from recognition.
        Prepare(fx.DataPath, 1);
        fx.Engine.Boot(new PemiLumoGame(), ARTestScene.Name);
        fx.Engine.Step(3);
        var button = GameObject.Find("Canvas/simulate/btn_book_70")!;
        var backend = (HeadlessBackend)fx.Engine.Backend;
        var r = button.Transform.ScreenRect;
        // Move, press and release are each followed by a step, so the engine sees the pointer over
        // the button before the press, and the press before the release.
        backend.MovePointer(new(r.X + r.Width / 2, r.Y + r.Height / 2));
        fx.Engine.Step();
        backend.PointerDown();
        fx.Engine.Step();
        backend.PointerUp();
        fx.Engine.Step(2);
        Assert.True(fx.Engine.Log.Memory.Contains("ARTest simulated bookNumber : 70"));
        Assert.Contains("70번", GameObject.Find("Canvas/txt_found")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_camera_that_vanishes_leaves_the_screen_running_and_saying_so()
    {
        using var fx = new EngineFixture();
        string frames = Path.Combine(fx.DataPath, "frames");
        Directory.CreateDirectory(frames);
        using (var frame = new Mat(400, 640, MatType.CV_8UC3, Scalar.All(90)))
            for (int i = 0; i < 4; i++) Cv2.ImWrite(Path.Combine(frames, $"{i}.png"), frame);
        ARCameraChoice.SourceFactory = () => new FileCameraSource(frames);
        var manager = new GameObject("TavrinARManager").AddComponent<TavrinARManager>();
        // Frames must have arrived before the files go, so that what follows is a loss while
        // running and not a failed start.
        Assert.True(fx.StepUntilRealtime(() => manager.webCamHelper!.State == CameraState.Playing && manager.webCamHelper.FrameCount > 2));
        Assert.Equal("", manager.StatusText);

        foreach (var f in Directory.GetFiles(frames)) File.Delete(f);
        Assert.True(fx.StepUntilRealtime(() => manager.webCamHelper!.State == CameraState.Lost));
        // The extra frames give the status label time to follow the camera's state, and give any
        // error in the running loop time to reach the log.
        fx.Engine.Step(10);
        var status = GameObject.Find("TavrinARManager/cameraStatus")!.GetComponent<Text>()!;
        Assert.Contains("끊겼", status.Value);
        Assert.DoesNotContain(fx.Engine.Log.Memory.Snapshot(), l => l.Contains("Exception") || l.Contains("failed"));
    }

    [Fact]
    public void A_camera_that_cannot_be_opened_says_so_and_the_frames_go_on()
    {
        // The test counts on the machine having no camera at index 63.
        using var fx = new EngineFixture(() => new WebcamSource(63));
        var manager = new GameObject("TavrinARManager").AddComponent<TavrinARManager>();
        Assert.True(fx.StepUntilRealtime(() => manager.webCamHelper!.State == CameraState.Unavailable));
        fx.Engine.Step(5);
        Assert.Contains("열 수 없어요", GameObject.Find("TavrinARManager/cameraStatus")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Small_and_odd_sized_frames_are_scaled_and_small_pages_still_recognised()
    {
        using var fx = new EngineFixture();
        Prepare(fx.DataPath, 2);
        string frames = Path.Combine(fx.DataPath, "frames");
        Directory.CreateDirectory(frames);
        using (var small = RecognitionFixtures.Frame(2, new(0.5, 0.5, 0.95, 0, 0, 0), seed: 4))
        using (var bgr = new Mat())
        using (var half = new Mat())
        {
            Cv2.CvtColor(small, bgr, ColorConversionCodes.RGBA2BGR);
            Cv2.Resize(bgr, half, new Size(400, 250));
            Cv2.ImWrite(Path.Combine(frames, "a.png"), half);
        }
        // Mat takes rows before columns, hence h before w: "c.png" is 97 wide and 33 high, "d.png"
        // the reverse.
        foreach (var (name, w, h) in new[] { ("b.png", 1, 1), ("c.png", 97, 33), ("d.png", 33, 97) })
            using (var odd = new Mat(h, w, MatType.CV_8UC3, Scalar.All(200))) Cv2.ImWrite(Path.Combine(frames, name), odd);
        ARCameraChoice.SourceFactory = () => new FileCameraSource(frames);

        var root = new GameObject("TavrinARManager");
        var manager = root.AddComponent<TavrinARManager>();
        int found = 0;
        foreach (var (name, text) in ARAssets.ReadFolder(ARAssets.Folder))
        {
            // No scene is booted here, so the test creates the pages itself, on the same object as
            // the manager; only PELU002, the book in "a.png", is counted.
            var page = TavrinARTrackable.Create(root, name, text);
            if (name == "PELU002") page.onFound = () => found++;
        }
        // Finding the page could end the wait on the first picture; asking for more than 12 passes
        // as well keeps the matcher busy, so that the odd sizes can reach it too.
        Assert.True(fx.StepUntilRealtime(() => found > 0 && manager.matchingThread!.Passes > 12));
        Assert.DoesNotContain(fx.Engine.Log.Memory.Snapshot(), l => l.Contains("matching failed"));
    }
}
