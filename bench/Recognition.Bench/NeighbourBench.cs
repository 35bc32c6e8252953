using System.Numerics;
using OpenCvSharp;
using PemiLumo.RecognitionEval;
using TavrinARForUnity;

/// <summary>
/// What decides between a linear scan and an exact index at 2,000 trained pages, on the many-pages benchmark's frames:
/// the distances of every query's nearest and second-nearest train row, the radius an exact search has to certify for
/// them (and for the frame's decisions alone: the 0.8 hint and the 0.7 ratio), and what a multi-index hash with m
/// substrings would probe at that radius (buckets looked up, rows checked).
/// </summary>
static class NeighbourBench
{
    const int Words = 4;

    // the detector's two passes: 250 features from a four-level pyramid of the half-size picture, 1,000 from eight
    // levels at the camera's resolution over the middle of the frame (where the second pass looks when nothing hints)
    const int FirstFeatures = 250, FirstLevels = 4, SecondFeatures = 1000, SecondLevels = 8;

    /// <summary>Queries of each pass whose candidates are counted exactly (each costs a pass over every row per table).</summary>
    const int Sampled = 150;

    public static void Run(string work, int count = 2000)
    {
        Console.WriteLine($"== {count} trained pages: neighbour distances and what an exact index would probe ==");
        string dir = ManyPagesBench.MakeCatalog(work, count);
        TavrinARDetector.Initialize();
        var matcher = new HammingMatcher { MaxDegreeOfParallelism = Math.Min(8, Environment.ProcessorCount) };
        var rowBytes = new List<byte[]>();
        foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            using var data = new TavrinARImageData(File.ReadAllText(file));
            matcher.Add(data.Descriptors);
            rowBytes.Add(data.DescriptorBytes());
        }
        ulong[] rows = Words64(rowBytes.SelectMany(b => b).ToArray());
        int n = rows.Length / Words;
        Console.WriteLine($"{n} train rows");

        var (frames, labels) = ManyPagesBench.MakeFrames(work);
        using var first = new ORBFeatureFinder(FirstFeatures, FirstLevels);
        using var second = new ORBFeatureFinder(SecondFeatures, SecondLevels);
        var firstQueries = new List<ulong[]>();
        var secondQueries = new List<ulong[]>();
        foreach (var (file, _) in LabelsCsv.Read(labels))
        {
            using var bgr = Cv2.ImRead(Path.Combine(frames, file), ImreadModes.Color);
            using var grey = TavrinARFeatures.Grey(bgr);
            using var small = new Mat();
            Cv2.Resize(grey, small, CameraFrameScale.Compute(grey.Cols, grey.Rows).Size, 0, 0, InterpolationFlags.Linear);
            firstQueries.AddRange(Queries(first, small));
            using var middle = new Mat(grey, new Rect(grey.Cols / 4, grey.Rows * 17 / 100, grey.Cols / 2, grey.Rows * 66 / 100));
            secondQueries.AddRange(Queries(second, middle));
        }

        foreach (var (name, queries) in new[] { ("first pass", firstQueries), ("second pass", secondQueries) })
        {
            var pairs = Nearest(matcher, queries);
            var d1 = pairs.Select(p => (double)p.Best.Distance).ToList();
            var d2 = pairs.Select(p => (double)p.Second!.Value.Distance).ToList();
            var exact = pairs.Select(p => (int)p.Second!.Value.Distance).ToList();
            var decided = pairs.Select(p => DecisionRadius((int)p.Best.Distance, (int)p.Second!.Value.Distance)).ToList();
            Console.WriteLine($"{name}: {queries.Count} queries; d1 {Spread(d1)}; d2 {Spread(d2)}; " +
                              $"d1 < 0.8 d2: {pairs.Count(p => p.Best.Distance < 0.8 * p.Second!.Value.Distance) / (double)pairs.Length:P1}, " +
                              $"d1 < 0.7 d2: {pairs.Count(p => p.Best.Distance < 0.7 * p.Second!.Value.Distance) / (double)pairs.Length:P1}");
            Console.WriteLine($"  radius to certify: both neighbours {Spread(exact.Select(r => (double)r).ToList())}; the decisions alone {Spread(decided.Select(r => (double)r).ToList())}");
            int step = Math.Max(1, queries.Count / Sampled);
            var sample = Enumerable.Range(0, queries.Count).Where(i => i % step == 0).Take(Sampled).ToArray();
            foreach (int m in new[] { 8, 12, 16 })
            {
                var masks = Substrings(m);
                foreach (var (what, radii) in new[] { ("both neighbours", exact), ("decisions", decided) })
                {
                    var buckets = new double[sample.Length];
                    var checks = new double[sample.Length];
                    var unique = new double[sample.Length];
                    Parallel.For(0, sample.Length, s =>
                    {
                        int qi = sample[s];
                        var r = TableRadii(radii[qi], masks);
                        buckets[s] = Enumerable.Range(0, m).Sum(t => Ball(masks[t].Bits, r[t]));
                        (checks[s], unique[s]) = Candidates(rows, n, queries[qi], masks, r);
                    });
                    Console.WriteLine($"  m = {m,2} ({what}): buckets probed {Spread([.. buckets])}; rows checked {Spread([.. checks])} " +
                                      $"({checks.Average() / n:P1} of the rows on average, {unique.Average() / n:P1} distinct)");
                }
            }
        }
        TavrinARDetector.Shutdown();
    }

    static List<ulong[]> Queries(ORBFeatureFinder finder, Mat picture)
    {
        var (_, descriptors) = finder.Find(picture);
        using (descriptors)
        {
            var list = new List<ulong[]>();
            if (descriptors.Rows == 0) return list;
            descriptors.GetArray(out byte[] bytes);
            ulong[] words = Words64(bytes);
            int count = descriptors.Rows;
            for (int r = 0; r < count; r++) list.Add(words[(r * Words)..((r + 1) * Words)]);
            return list;
        }
    }

    static NearestPair[] Nearest(HammingMatcher matcher, List<ulong[]> queries)
    {
        using var m = new Mat(queries.Count, 32, MatType.CV_8UC1);
        var bytes = new byte[queries.Count * 32];
        Buffer.BlockCopy(queries.SelectMany(q => q).ToArray(), 0, bytes, 0, bytes.Length);
        m.SetArray(bytes);
        return matcher.KnnMatch(m);
    }

    static ulong[] Words64(byte[] bytes)
    {
        var words = new ulong[bytes.Length / 8];
        Buffer.BlockCopy(bytes, 0, words, 0, words.Length * 8);
        return words;
    }

    /// <summary>
    /// The smallest radius whose certified rows fix the query's part in the decisions: when the nearest passes the ratio
    /// test against any second neighbour beyond the radius, finding it is enough; else the second neighbour must be found.
    /// </summary>
    static int DecisionRadius(int d1, int d2)
    {
        for (int r = d1; r < d2; r++)
            if (d1 < 0.7 * (r + 1)) return r;
        return d2;
    }

    /// <summary>Per table radii that together reach <paramref name="radius"/>: a row within it lies within r_t in some table t.</summary>
    static int[] TableRadii(int radius, (ulong[] Mask, int Bits)[] masks)
    {
        int m = masks.Length, a = (radius + 1) / m, c = (radius + 1) % m;
        return Enumerable.Range(0, m).Select(t => t < c ? a : a - 1).ToArray();
    }

    /// <summary>The m substrings of a 256-bit descriptor as bit masks, as even in width as they can be.</summary>
    static (ulong[] Mask, int Bits)[] Substrings(int m)
    {
        var result = new (ulong[], int)[m];
        int start = 0;
        for (int t = 0; t < m; t++)
        {
            int bits = 256 / m + (t < 256 % m ? 1 : 0);
            var mask = new ulong[Words];
            for (int b = start; b < start + bits; b++) mask[b / 64] |= 1UL << (b % 64);
            result[t] = (mask, bits);
            start += bits;
        }
        return result;
    }

    /// <summary>Buckets within <paramref name="r"/> bits of a <paramref name="bits"/>-bit key.</summary>
    static double Ball(int bits, int r)
    {
        double sum = 0, c = 1;
        for (int i = 0; i <= r; i++)
        {
            sum += c;
            c = c * (bits - i) / (i + 1);
        }
        return sum;
    }

    static (double Checks, double Unique) Candidates(ulong[] rows, int n, ulong[] q, (ulong[] Mask, int Bits)[] masks, int[] radii)
    {
        long checks = 0, unique = 0;
        for (int i = 0; i < n; i++)
        {
            ulong x0 = rows[i * 4] ^ q[0], x1 = rows[i * 4 + 1] ^ q[1], x2 = rows[i * 4 + 2] ^ q[2], x3 = rows[i * 4 + 3] ^ q[3];
            int hits = 0;
            for (int t = 0; t < masks.Length; t++)
            {
                if (radii[t] < 0) continue;
                var k = masks[t].Mask;
                int d = BitOperations.PopCount(x0 & k[0]) + BitOperations.PopCount(x1 & k[1]) + BitOperations.PopCount(x2 & k[2]) + BitOperations.PopCount(x3 & k[3]);
                if (d <= radii[t]) hits++;
            }
            checks += hits;
            if (hits > 0) unique++;
        }
        return (checks, unique);
    }

    static string Spread(List<double> v) =>
        $"p5 {EvaluationResult.Percentile(v, 0.05):0.#}, p50 {EvaluationResult.Percentile(v, 0.5):0.#}, p95 {EvaluationResult.Percentile(v, 0.95):0.#}";
}
