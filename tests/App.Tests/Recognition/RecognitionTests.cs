/*
 * Checks recognition end to end: pictures go through Evaluation.Recognise, and the answer must be
 * the ARAssets.BookSno name of the book in view, or null when no trained book is there. One test
 * paints still frames through RecognitionFixtures; the other writes the covers to a temporary
 * folder and judges moving frames from the virtual camera. Both call TrainBooks first, since
 * recognition works against the detector's static state, and the shared collection keeps these
 * tests from running beside others that use it.
 */
using OpenCvSharp;
using PemiLumo.Engine.Camera;
using PemiLumo.RecognitionEval;
using TavrinARForUnity;

namespace PemiLumo.App.Tests.Recognition;

[Collection(DetectorCollection.Name)]
public sealed class RecognitionTests
{
    [Fact]
    public void Each_cover_is_recognised_in_warped_frames_and_nothing_in_negatives()
    {
        RecognitionFixtures.TrainBooks();
        // Misses are gathered and asserted once at the end, so a single run names all failing
        // books, poses and negatives.
        var misses = new List<string>();
        PagePose[] poses = [new(0.5, 0.5, 0.85, 0, 0, 0), new(0.45, 0.5, 0.7, 25, -10, 20), new(0.55, 0.5, 0.6, -15, 20, -30)];
        for (int book = 1; book <= RecognitionFixtures.Books; book++)
            for (int p = 0; p < poses.Length; p++)
            {
                // With three poses the seed differs for each pair, for example 21 for book 2 and
                // pose 1.
                using var frame = RecognitionFixtures.Frame(book, poses[p], seed: book * 10 + p);
                string? found = Evaluation.Recognise(frame);
                if (found != ARAssets.BookSno(book)) misses.Add($"book {book} pose {p}: {found ?? "nothing"}");
            }
        for (int seed = 0; seed < 8; seed++)
        {
            using var negative = RecognitionFixtures.Frame(0, default, seed: 500 + seed);
            if (Evaluation.Recognise(negative) is { } wrong) misses.Add($"negative {seed}: {wrong}");
        }
        // The index after the last trained book gives a frame with a page in it that must still
        // not be named.
        using (var untrained = RecognitionFixtures.Frame(RecognitionFixtures.Books + 1, new(0.5, 0.5, 0.8, 5, 5, 5), seed: 77))
            if (Evaluation.Recognise(untrained) is { } wrong) misses.Add($"untrained book: {wrong}");
        Assert.Empty(misses);
    }

    [Fact]
    public void Each_cover_is_recognised_from_the_virtual_camera_and_the_empty_table_shows_nothing()
    {
        RecognitionFixtures.TrainBooks();
        using var dir = new TempDir();
        for (int b = 1; b <= RecognitionFixtures.Books; b++)
        {
            using var cover = RecognitionFixtures.Cover(b);
            Cv2.ImWrite(Path.Combine(dir.Path, $"{ARAssets.BookSno(b)}.png"), cover);
        }
        // Declared after dir, so it is disposed before the folder holding its pictures is deleted.
        using var camera = new VirtualCameraSource(b => Path.Combine(dir.Path, $"{ARAssets.BookSno(b)}.png"), 1);
        camera.Initialize(1280, 800);
        using var rgba = new Mat();
        for (int book = 0; book <= RecognitionFixtures.Books; book++)
        {
            camera.SelectBook(book);
            long start = camera.FrameCount;
            int seen = 0, right = 0;
            string? other = null;
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (seen < 10 && DateTime.UtcNow < deadline)
            {
                camera.Update();
                // Skips the first frames after the selection, which could still show the previous
                // book: with a count of 7 at the start, frame 9 is the first one judged.
                if (!camera.DidUpdateThisFrame || camera.FrameCount < start + 2)
                {
                    Thread.Sleep(5);
                    continue;
                }
                Assert.True(camera.CopyFrameTo(rgba));
                Assert.Equal((1280, 720), (rgba.Cols, rgba.Rows));
                seen++;
                string? found = Evaluation.Recognise(rgba);
                if (found == (book == 0 ? null : ARAssets.BookSno(book))) right++;
                else other = found ?? "nothing";
            }
            // Fewer than 10 means the 10 s deadline ended the loop, so too few frames were judged.
            Assert.Equal(10, seen);
            // the page moves, so a frame may be missed now and then; another page or one on the empty table never
            if (book == 0) Assert.Equal(10, right);
            else
            {
                Assert.True(right >= 8, $"book {book}: {right} of 10 frames, else {other}");
                Assert.True(other is null or "nothing", $"book {book} seen as {other}");
            }
        }
    }
}

internal sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("pemilumo-ar-").FullName;

    public void Dispose()
    {
        try
        {
            // A folder that cannot be deleted raises IOException, which is swallowed so that
            // clean-up does not fail a test.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
