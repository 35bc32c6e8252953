/*
 * Holds HammingMatcher to the results of OpenCV's brute-force matcher, on descriptors from painted
 * frames and on random sets built to produce ties. Both matchers receive the same train sets in
 * the same order, so set index, row index and distance must agree for the best and the second
 * neighbour. Each search path is forced in turn, and a path the machine does not offer ends its
 * case early as passed. Smaller tests cover the choice of the native path, a missing second
 * neighbour, the descriptor width and the use of a page's own memory.
 */
using OpenCvSharp;
using TavrinARForUnity;

namespace PemiLumo.App.Tests.Recognition;

[Collection(DetectorCollection.Name)]
public sealed class HammingMatcherTests
{
    /// <summary>
    /// The columns are catalog pages, threads, search path and number of frames. Larger catalogs
    /// get fewer frames because the OpenCV comparison grows with the number of train rows.
    /// </summary>
    [Theory]
    [InlineData(4, 1, HammingSearchPath.Avx2, 6)]
    [InlineData(4, 4, HammingSearchPath.Avx2, 6)]
    [InlineData(4, 1, HammingSearchPath.Scalar, 6)]
    [InlineData(4, 1, HammingSearchPath.Native, 6)]
    [InlineData(70, 1, HammingSearchPath.Avx2, 3)]
    [InlineData(70, 4, HammingSearchPath.Scalar, 3)]
    [InlineData(70, 1, HammingSearchPath.Native, 3)]
    [InlineData(2000, 4, HammingSearchPath.Avx2, 1)]
    [InlineData(2000, 4, HammingSearchPath.Native, 1)]
    public void Nearest_and_second_nearest_equal_OpenCVs_brute_force_matcher_on_real_frames(int pages, int threads, HammingSearchPath path, int frames)
    {
        if (!HammingMatcher.Offers(path)) return;
        var train = Catalog(pages);
        using var cv = new BFMatcher(NormTypes.Hamming);
        cv.Add(train);
        // Setting Path overrides the matcher's own choice, so each implementation is tested even
        // where a faster one exists.
        var ours = new HammingMatcher { MaxDegreeOfParallelism = threads, Path = path };
        foreach (var t in train) ours.Add(t);

        int compared = 0;
        for (int frameNo = 0; frameNo < frames; frameNo++)
        {
            // Runs through 0 to 4, where 0 is a frame without a cover, so six frames use clutter
            // alone twice.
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
                // OpenCV must deliver two neighbours itself, otherwise the comparison of the
                // second one would fail on indexing instead of with a clear message.
                Assert.Equal(2, expected[q].Length);
                AssertSame(expected[q][0], actual[q].Best);
                Assert.NotNull(actual[q].Second);
                AssertSame(expected[q][1], actual[q].Second!.Value);
                compared++;
            }
        }
        // Guards against a run that compares almost nothing. A 2,000-page case has one frame cut
        // to 60 rows, so it passes only if that frame yields at least 60 descriptors.
        Assert.True(compared >= 60, $"only {compared} descriptors compared");
        foreach (var t in train) t.Dispose();
    }

    /// <summary>
    /// Sets whose sizes are not whole blocks (of four or eight rows) nor whole stretches of 256, and rows drawn from a
    /// few descriptors with a bit or two flipped, so that most queries meet ties, within a set and across sets; enough
    /// rows that three cores share the frame (ties across their shares of the rows, or of the queries): every path
    /// keeps the earlier row as OpenCV does.
    /// </summary>
    [Theory]
    [InlineData(HammingSearchPath.Scalar, 1)]
    [InlineData(HammingSearchPath.Avx2, 1)]
    [InlineData(HammingSearchPath.Avx2, 3)]
    [InlineData(HammingSearchPath.Native, 1)]
    [InlineData(HammingSearchPath.Native, 3)]
    public void Ties_and_sets_of_odd_sizes_give_OpenCVs_nearest_and_second_nearest(HammingSearchPath path, int threads)
    {
        if (!HammingMatcher.Offers(path)) return;
        // The fixed seed gives each path and thread count the same rows, so a failure can be
        // repeated.
        var rng = new Random(15);
        var pool = new byte[12][];
        for (int i = 0; i < pool.Length; i++) rng.NextBytes(pool[i] = new byte[HammingMatcher.DescriptorBytes]);
        Mat Rows(int count)
        {
            var bytes = new byte[count * HammingMatcher.DescriptorBytes];
            for (int r = 0; r < count; r++)
            {
                // With only 12 base descriptors, a set of hundreds of rows holds many exact or
                // near copies, which is what creates the ties.
                pool[rng.Next(pool.Length)].CopyTo(bytes, r * HammingMatcher.DescriptorBytes);
                // Draws 0, 1 or 2 flips. The second may hit the same bit as the first and undo it.
                for (int flip = rng.Next(0, 3); flip > 0; flip--)
                    bytes[r * HammingMatcher.DescriptorBytes + rng.Next(HammingMatcher.DescriptorBytes)] ^= (byte)(1 << rng.Next(8));
            }
            var m = new Mat(count, HammingMatcher.DescriptorBytes, MatType.CV_8UC1);
            // One copy fills the whole matrix because a newly created Mat stores its rows without
            // gaps.
            System.Runtime.InteropServices.Marshal.Copy(bytes, 0, m.Data, bytes.Length);
            return m;
        }
        // Sizes such as 255, 256, 257, 513 and 2049 fall just beside or on multiples of 256, where
        // leftover rows are easily missed. ToList builds the sets once; a lazy sequence would draw
        // new random rows on each pass, and the two matchers would see different data.
        var train = new[] { 2, 3, 7, 8, 9, 13, 255, 256, 257, 300, 513, 5, 1500, 2049 }.Select(Rows).ToList();
        using var cv = new BFMatcher(NormTypes.Hamming);
        cv.Add(train);
        var ours = new HammingMatcher { MaxDegreeOfParallelism = threads, Path = path };
        foreach (var t in train) ours.Add(t);
        using var query = Rows(53);

        DMatch[][] expected = cv.KnnMatch(query, 2);
        NearestPair[] actual = ours.KnnMatch(query);
        Assert.Equal(expected.Length, actual.Length);
        int ties = 0;
        for (int q = 0; q < expected.Length; q++)
        {
            Assert.True(expected[q].Length == 2, $"query {q}: OpenCV gave {expected[q].Length} matches");
            AssertSame(expected[q][0], actual[q].Best);
            AssertSame(expected[q][1], actual[q].Second!.Value);
            // Counts queries whose two nearest rows are equally far away, where only the order of
            // rows decides which comes first.
            if (expected[q][0].Distance == expected[q][1].Distance) ties++;
        }
        // With 53 queries at least 27 must meet a tie, otherwise the data no longer tests the tie
        // rule.
        Assert.True(ties > expected.Length / 2, $"only {ties} of {expected.Length} queries meet a tie");
        foreach (var t in train) t.Dispose();
    }

    /// <summary>Where the CPU has the vector popcount and the build had a C compiler, the native search is the one taken.</summary>
    [Fact]
    public void The_native_search_is_taken_where_the_machine_can_build_and_run_it()
    {
        // Splitting the line into words demands the exact flag, not a longer name that contains
        // it.
        bool cpu = File.ReadLines("/proc/cpuinfo").Any(l => l.StartsWith("flags", StringComparison.Ordinal) && l.Split(' ').Contains("avx512_vpopcntdq"));
        // Looks for gcc in the PATH folders as the sign that the build could compile the native
        // library.
        bool compiler = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "gcc")));
        if (!cpu || !compiler) return;
        // Checked before availability so that a library that was never built is told apart from
        // one that is present but cannot be used.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, NativeHammingSearch.LibraryName)), "the build left no native search beside the tests");
        Assert.True(NativeHammingSearch.IsAvailable, NativeHammingSearch.Absence);
        Assert.Equal(HammingSearchPath.Native, HammingMatcher.BestPath);
        Assert.Equal(HammingSearchPath.Native, new HammingMatcher().Path);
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
        // Seeding with the page count gives the same catalog for the same size, whichever path or
        // thread count is tested.
        var rng = new Random(pages);
        var train = new List<Mat>(pages);
        for (int p = 0; p < pages; p++)
        {
            // The covers repeat, so with four covers page 4 starts from the first again. The clone
            // keeps its flips out of the shared array, where they would pile up from page to page.
            byte[] rows = (byte[])covers[p % covers.Count].Clone();
            // The first page of each cover stays unchanged. Later copies get 0 to 23 flips in each
            // row of 256 bits, so a row ends up at most 23 bits from its twin on the unchanged
            // page.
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

    /// <summary>
    /// Compares set and row as well as distance, so a tie settled in favour of another row fails.
    /// Hamming distances are whole numbers, so exact equality of the floats is sound.
    /// </summary>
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
        // Each byte is 0 on one side and 1 on the other, so one bit differs in each of 32 bytes.
        Assert.Equal(32, pair.Best.Distance);
        Assert.Null(pair.Second);
    }

    [Fact]
    public void Descriptors_that_are_not_32_bytes_are_refused()
    {
        var matcher = new HammingMatcher();
        using var wrong = new Mat(3, 16, MatType.CV_8UC1, Scalar.All(0));
        Assert.Throws<ArgumentException>(() => matcher.Add(wrong));
        // The count shows that the refused set was not added before the exception.
        Assert.Equal(0, matcher.SetCount);
    }

    [Fact]
    public void Train_data_rows_are_searched_where_the_page_holds_them()
    {
        using var data = new TavrinARImageData(RecognitionFixtures.TrainData(1));
        // Rows is the form handed to the matcher here, in place of the matrix used in the other
        // tests.
        Assert.NotNull(data.Rows);
        var matcher = new HammingMatcher();
        matcher.Add(data.Rows);
        // the page's own matrix and the matcher see the same bytes: a row changed through the matrix is found as changed
        using var row = data.Descriptors.Row(5);
        // The clone keeps the old bytes when the row itself is changed below.
        using var query = row.Clone();
        Assert.Equal(0, matcher.KnnMatch(query)[0].Best.Distance);
        // XOR with 0xff flips all eight bits of the first byte, so row 5 moves from distance 0 to
        // 8.
        data.Descriptors.Set(5, 0, (byte)(data.Descriptors.Get<byte>(5, 0) ^ 0xff));
        var pair = matcher.KnnMatch(query)[0];
        // Either another row is now the best match, or row 5 is still best at exactly 8. A matcher
        // working on its own copy would still report row 5 at 0.
        Assert.True(pair.Best.TrainIdx != 5 || pair.Best.Distance == 8, $"row 5 still matches at {pair.Best.Distance}");
    }
}
