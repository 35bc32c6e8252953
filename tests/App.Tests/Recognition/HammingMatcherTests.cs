using OpenCvSharp;
using TavrinARForUnity;

namespace PemiLumo.App.Tests.Recognition;

[Collection(DetectorCollection.Name)]
public sealed class HammingMatcherTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(1, false)]
    public void Nearest_and_second_nearest_equal_OpenCVs_brute_force_matcher_on_real_frames(int threads, bool vectors)
    {
        TavrinARDetector.Initialize();
        var train = new List<Mat>();
        for (int b = 1; b <= RecognitionFixtures.Books; b++)
        {
            using var data = new TavrinARImageData(RecognitionFixtures.TrainData(b));
            train.Add(data.Descriptors.Clone());
        }
        using var cv = new BFMatcher(NormTypes.Hamming);
        cv.Add(train);
        var ours = new HammingMatcher { MaxDegreeOfParallelism = threads, UseVectors = vectors };
        foreach (var t in train) ours.Add(t);

        int compared = 0;
        for (int frameNo = 0; frameNo < 6; frameNo++)
        {
            int book = frameNo % (RecognitionFixtures.Books + 1);
            using var frame = RecognitionFixtures.Frame(book, new(0.5, 0.5, 0.5 + 0.08 * frameNo, 20, -10, 15 * frameNo), seed: frameNo);
            using var query = TavrinARDetector.MakeImageData(frame, null);
            Assert.NotNull(query);
            DMatch[][] expected = cv.KnnMatch(query.Descriptors, 2);
            NearestPair[] actual = ours.KnnMatch(query.Descriptors);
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
        Assert.True(compared > 1000, $"only {compared} descriptors compared");
        foreach (var t in train) t.Dispose();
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
}
