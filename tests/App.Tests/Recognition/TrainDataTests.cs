/*
 * Checks the train-data text format and how the detector treats pages loaded from it. Data made
 * from a cover is written and read back, hand-written texts are accepted or refused with a given
 * reason, and a mix of bad and good pages is trained to see that the good one still matches. The
 * reader throws on a bad text, whereas LoadAndTrain returns false and logs a line. Detector and
 * log sink are static, so the last test restarts the one and restores the other.
 */
using System.Text.Json;
using OpenCvSharp;
using TavrinARForUnity;

namespace PemiLumo.App.Tests.Recognition;

[Collection(DetectorCollection.Name)]
public sealed class TrainDataTests
{
    [Fact]
    public void Written_train_data_reads_back_byte_for_byte_with_keys_in_order()
    {
        TavrinARDetector.Initialize();
        using var cover = RecognitionFixtures.Cover(1);
        using var made = TavrinARDetector.MakeImageData(cover, new Size(450, 600));
        Assert.NotNull(made);
        Assert.Equal(250, made.Descriptors.Rows);

        string text = made.GenerateDataString();
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(["version", "width", "height", "data"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(0, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(32, doc.RootElement.GetProperty("width").GetInt32());
        Assert.Equal(250, doc.RootElement.GetProperty("height").GetInt32());
        // 250 rows of 32 bytes each make 8000 values in one flat array.
        Assert.Equal(8000, doc.RootElement.GetProperty("data").GetArrayLength());
        Assert.DoesNotContain('\n', text);

        using var read = new TavrinARImageData(text);
        Assert.Equal(250, read.Descriptors.Rows);
        Assert.Equal(32, read.Descriptors.Cols);
        Assert.Equal(made.DescriptorBytes(), read.DescriptorBytes());
        // The text carries descriptors only, so whatever depends on the picture is null after
        // reading, including the drawn keypoints.
        Assert.Null(read.Image);
        Assert.Null(read.Keypoints);
        Assert.Null(read.Points2f);
        Assert.Null(read.GetImageWithKeypoints());

        using var picture = made.GetImageWithKeypoints();
        Assert.NotNull(picture);
        // The picture has the size asked of MakeImageData, not that of the cover.
        Assert.Equal((450, 600), (picture.Width, picture.Height));
    }

    [Fact]
    public void Image_data_of_a_picture_has_its_corners_in_order()
    {
        using var picture = new Mat(400, 640, MatType.CV_8UC1, Scalar.All(0));
        using var data = new TavrinARImageData(picture.Clone(), [], new Mat());
        // Mat takes rows first, so this picture is 640 wide and 400 high. Corners run from the top
        // left by way of the top right, and reach the full 640 and 400 rather than the last
        // pixel's 639 and 399.
        Assert.Equal([new Point2f(0, 0), new Point2f(640, 0), new Point2f(640, 400), new Point2f(0, 400)], data.Points2f!);
    }

    public static TheoryData<string, string, string?> Texts => new()
    {
        // name, text, null when accepted else a fragment of the logged reason
        { "version 0", """{"version":0,"width":2,"height":1,"data":[0,255]}""", null },
        { "no version key", """{"width":2,"height":1,"data":[1,2]}""", null },
        { "not JSON", "this is not json", "invalid" },
        { "version -1", """{"version":-1,"width":2,"height":1,"data":[0,255]}""", "The image data version is low and cannot be applied." },
        { "data shorter than width x height", """{"version":0,"width":32,"height":2,"data":[1,2,3]}""", "does not fit" },
        { "data longer than width x height", """{"version":0,"width":1,"height":1,"data":[1,2]}""", "does not fit" },
        { "negative size", """{"version":0,"width":-1,"height":-2,"data":[1,2]}""", "does not fit" },
        { "value above 255", """{"version":0,"width":2,"height":1,"data":[0,256]}""", "outside 0..255" },
        { "negative value", """{"version":0,"width":2,"height":1,"data":[-1,5]}""", "outside 0..255" },
        { "text in data", """{"version":0,"width":2,"height":1,"data":["a",5]}""", "outside 0..255" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Train_data_text_is_read_or_refused(string name, string text, string? reason)
    {
        if (reason is null)
        {
            using var data = new TavrinARImageData(text);
            // The accepted texts all have height 1, hence one row.
            Assert.Equal(1, data.Descriptors.Rows);
            return;
        }
        // Dispose is reached only when the constructor wrongly accepts the text; the missing error
        // then fails the next assert, which names the case.
        var error = Record.Exception(() => new TavrinARImageData(text).Dispose());
        Assert.True(error is not null, name);
        Assert.Contains(reason, error.Message, StringComparison.OrdinalIgnoreCase);
        // An old version has its own exception type, so callers can tell it from damaged data.
        if (name == "version -1") Assert.IsType<TrainDataVersionException>(error);
    }

    [Fact]
    public void Bad_pages_are_skipped_with_one_log_line_each_and_the_others_still_recognise()
    {
        var log = new List<string>();
        // The sink is shared by the whole process, so it is put back in the finally block even
        // when an assert fails; otherwise later tests would log into this list.
        var previous = ARLog.Sink;
        ARLog.Sink = log.Add;
        try
        {
            // Starting the detector anew empties its list of pages, which the check for a single
            // trackable below relies on.
            TavrinARDetector.Shutdown();
            TavrinARDetector.Initialize();
            var good = new TavrinARTrackable { pageName = "PELU002", trainData = RecognitionFixtures.TrainData(2) };
            // Each page fails for a different reason: broken JSON, a low version, 1 byte where 3
            // rows of 32 need 96, a value above 255, and lastly a text that fits its own size but
            // has rows of 4 bytes instead of 32.
            var bad = new (string Name, string Text)[]
            {
                ("PELU090", "{not json"),
                ("PELU091", """{"version":-1,"width":32,"height":0,"data":[]}"""),
                ("PELU092", """{"version":0,"width":32,"height":3,"data":[1]}"""),
                ("PELU093", """{"version":0,"width":1,"height":1,"data":[300]}"""),
                ("PELU094", """{"version":0,"width":4,"height":1,"data":[1,2,3,4]}"""),
            };
            foreach (var (name, text) in bad)
                Assert.False(new TavrinARTrackable { pageName = name, trainData = text }.LoadAndTrain());
            // Trained after the bad pages, so a failure that upset the detector would show here.
            Assert.True(good.LoadAndTrain());

            // An exact count means that the good page logs nothing; the loop then checks that the
            // lines come in the order of the pages.
            Assert.Equal(bad.Length, log.Count);
            for (int i = 0; i < bad.Length; i++) Assert.Contains(bad[i].Name, log[i]);
            Assert.Single(TavrinARDetector.Trackables);

            using var frame = RecognitionFixtures.Frame(2, new(0.5, 0.5, 0.8, 10, 5, 3), seed: 1);
            using var query = TavrinARDetector.MakeImageData(frame, null);
            var found = TavrinARDetector.Match(query);
            Assert.NotNull(found);
            // The match must return the very object that was trained, not just one with the same
            // name.
            Assert.Same(good, found[0].trackable);
        }
        finally
        {
            ARLog.Sink = previous;
        }
    }
}
