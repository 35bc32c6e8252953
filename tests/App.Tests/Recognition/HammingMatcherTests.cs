using OpenCvSharp;
using TavrinARForUnity;

namespace PemiLumo.App.Tests.Recognition;

[Collection(DetectorCollection.Name)]
public sealed class HammingMatcherTests
{
    [Theory]
    [InlineData(4, 1, true, 6)]
    [InlineData(4, 4, true, 6)]
    [InlineData(4, 1, false, 6)]
    [InlineData(70, 1, true, 3)]
    [InlineData(70, 4, false, 3)]
    [InlineData(2000, 4, true, 1)]
    public void Nearest_and_second_nearest_equal_OpenCVs_brute_force_matcher_on_real_frames(int pages, int threads, bool vectors, int frames)
    {
        var train = Catalog(pages);
        using var cv = new BFMatcher(NormTypes.Hamming);
        cv.Add(train);
        var ours = new HammingMatcher { MaxDegreeOfParallelism = threads, UseVectors = vectors };
        foreach (var t in train) ours.Add(t);

        int compared = 0;
        for (int frameNo = 0; frameNo < frames; frameNo++)
        {
            int book = frameNo % (RecognitionFixtures.Books + 1);
            using var frame = RecognitionFixtures.Frame(book, new(0.5, 0.5, 0.5 + 0.08 * frameNo, 20, -10, 15 * frameNo), seed: frameNo);
            using var query = TavrinARDetector.MakeImageData(frame, null);
            Assert.NotNull(query);
            // OpenCV's matcher takes seconds over 2,000 pages: a share of the frame's rows is enough there
            using var rows = query.Descriptors.RowRange(0, Math.Min(query.Descriptors.Rows, pages >= 2000 ? 60 : 250));
            DMatch[][] expected = cv.KnnMatch(rows, 2);
            NearestPair[] actual = ours.KnnMatch(rows);
            Assert.Equal(expected.Length, actual.Length);
            for (int q = 0; q < expected.Length; q++)
            {
                Assert.Equal(2, expected[q].Length);
                AssertSame(expected[q][0], actual[q].Best);
                Assert.NotNull(actual[q].Second);
                AssertSame(expected[q][1], actual[q].Second!.Value);
                compared++;
            }
        }
        Assert.True(compared >= 60, $"only {compared} descriptors compared");
        foreach (var t in train) t.Dispose();
    }

    /// <summary>
    /// The stand-in covers' train data, then pages made from it with a few bits of every row flipped: a catalog whose
    /// rows have near twins on other pages (close distances and ties) as a large real one has.
    /// </summary>
    static List<Mat> Catalog(int pages)
    {
        TavrinARDetector.Initialize();
        var covers = new List<byte[]>();
        for (int b = 1; b <= RecognitionFixtures.Books; b++)
        {
            using var data = new TavrinARImageData(RecognitionFixtures.TrainData(b));
            covers.Add(data.DescriptorBytes());
        }
        var rng = new Random(pages);
        var train = new List<Mat>(pages);
        for (int p = 0; p < pages; p++)
        {
            byte[] rows = (byte[])covers[p % covers.Count].Clone();
            if (p >= covers.Count)
                for (int r = 0; r < rows.Length / HammingMatcher.DescriptorBytes; r++)
                    for (int flip = rng.Next(0, 24); flip > 0; flip--)
                        rows[r * HammingMatcher.DescriptorBytes + rng.Next(HammingMatcher.DescriptorBytes)] ^= (byte)(1 << rng.Next(8));
            var m = new Mat(rows.Length / HammingMatcher.DescriptorBytes, HammingMatcher.DescriptorBytes, MatType.CV_8UC1);
            System.Runtime.InteropServices.Marshal.Copy(rows, 0, m.Data, rows.Length);
            train.Add(m);
        }
        return train;
    }

    static void AssertSame(DMatch expected, DMatch actual)
    {
        Assert.Equal(expected.QueryIdx, actual.QueryIdx);
        Assert.Equal(expected.Distance, actual.Distance);
        Assert.Equal((expected.ImgIdx, expected.TrainIdx), (actual.ImgIdx, actual.TrainIdx));
    }

    [Fact]
    public void A_single_train_descriptor_gives_no_second_neighbour()
    {
        var matcher = new HammingMatcher();
        using var one = new Mat(1, 32, MatType.CV_8UC1, Scalar.All(0));
        matcher.Add(one);
        using var query = new Mat(1, 32, MatType.CV_8UC1, Scalar.All(1));
        var pair = Assert.Single(matcher.KnnMatch(query));
        Assert.Equal(32, pair.Best.Distance);
        Assert.Null(pair.Second);
    }

    [Fact]
    public void Descriptors_that_are_not_32_bytes_are_refused()
    {
        var matcher = new HammingMatcher();
        using var wrong = new Mat(3, 16, MatType.CV_8UC1, Scalar.All(0));
        Assert.Throws<ArgumentException>(() => matcher.Add(wrong));
        Assert.Equal(0, matcher.SetCount);
    }

    [Fact]
    public void Train_data_rows_are_searched_where_the_page_holds_them()
    {
        using var data = new TavrinARImageData(RecognitionFixtures.TrainData(1));
        Assert.NotNull(data.Rows);
        var matcher = new HammingMatcher();
        matcher.Add(data.Rows);
        // the page's own matrix and the matcher see the same bytes: a row changed through the matrix is found as changed
        using var row = data.Descriptors.Row(5);
        using var query = row.Clone();
        Assert.Equal(0, matcher.KnnMatch(query)[0].Best.Distance);
        data.Descriptors.Set(5, 0, (byte)(data.Descriptors.Get<byte>(5, 0) ^ 0xff));
        var pair = matcher.KnnMatch(query)[0];
        Assert.True(pair.Best.TrainIdx != 5 || pair.Best.Distance == 8, $"row 5 still matches at {pair.Best.Distance}");
    }
}
