using System.Numerics;
using System.Runtime.InteropServices;
using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>
/// Makes pages' train-data texts from their pictures. A page's candidate features come from several views of it: the
/// sizes a page held up to the camera shows in a 640 x 400 matching picture, the near size turned 45° away from the
/// camera about four axes (ORB's descriptors do not follow a steep tilt), and the far size out of focus. Of these a page
/// keeps the <see cref="MaxRows"/> that trial views of it as a webcam sees it find most often, so that every row earns
/// its matching time and memory, and none nearly equal to a kept row of another view (such a twin would take the
/// second-nearest place of its own feature and fail every ratio test). Features that pages share (the same character
/// drawn on two covers) are left out of every page they occur in, so they can never vote for the wrong page.
/// Each view is framed with a margin of its own edge pixels: ORB finds nothing within its edge band of a picture, but
/// in a camera frame the page's edge lies inside the frame, and the coarse border patterns there are what still shows
/// when the page is held far away.
/// </summary>
public static class ARTrainDataMaker
{
    /// <summary>The views a page's candidate features are taken from; the first is the near size facing the camera.</summary>
    public static readonly TrainView[] Views =
    [
        new(270), new(170),
        new(270, Tilt: 45, Axis: 0), new(270, Tilt: 45, Axis: 45), new(270, Tilt: 45, Axis: 90), new(270, Tilt: 45, Axis: 135),
        new(170, Blur: 1.5),
    ];

    /// <summary>The most rows a page keeps: each costs matching time on every camera frame and 32 bytes while trained.</summary>
    public const int MaxRows = 480;

    public const int MaxTrainWidth = 600;

    /// <summary>Margin (pixels) around a train picture; wider than ORB's default edge band of 31 pixels.</summary>
    public const int EdgeMargin = 40;

    /// <summary>A feature closer than this (bits) to a kept feature of another view of the same page is not kept.</summary>
    public const int SamePageMinDistance = 60;

    /// <summary>A feature closer than this (bits) to a feature of another page is dropped from both.</summary>
    public const int SharedMaxDistance = 62;

    /// <summary>Seed of every page's trial views: the same picture always gives the same train data.</summary>
    const int TrialSeed = 7;

    const int Bytes = HammingMatcher.DescriptorBytes;

    /// <summary>The size a page picture is scaled to for a train height.</summary>
    public static Size TrainingSize(Size picture, int trainHeight)
    {
        double scale = (double)trainHeight / picture.Height;
        if (picture.Width * scale > MaxTrainWidth) scale = (double)MaxTrainWidth / picture.Width;
        return new Size(Math.Max(1, (int)(picture.Width * scale)), Math.Max(1, (int)(picture.Height * scale)));
    }

    /// <summary>The train-data text of one picture (1, 3 channels as read by OpenCV in BGR order, or 4 as RGBA).</summary>
    /// <exception cref="InvalidDataException">Too few features could be computed from the picture.</exception>
    public static string FromPicture(Mat picture) => FromPictures([picture])[0];

    /// <summary>The train-data texts of several pages trained together, in the pictures' order.</summary>
    /// <exception cref="InvalidDataException">Too few features are left for one of the pictures (its index is named).</exception>
    public static string[] FromPictures(IReadOnlyList<Mat> pictures)
    {
        // pages are independent until their shared features are found: made side by side
        var sets = new List<byte[]>(new byte[pictures.Count][]);
        var failures = new InvalidDataException?[pictures.Count];
        Parallel.For(0, pictures.Count, i =>
        {
            try
            {
                sets[i] = PageFeatures(pictures[i]);
            }
            catch (InvalidDataException e)
            {
                failures[i] = e;
            }
        });
        for (int i = 0; i < failures.Length; i++)
        {
            if (failures[i] is not { } e) continue;
            if (pictures.Count == 1) throw e;
            throw new InvalidDataException($"page picture {i}: {e.Message}", e);
        }
        var shared = SharedRows(sets);
        var texts = new string[sets.Count];
        for (int i = 0; i < sets.Count; i++)
        {
            byte[] kept = KeepRows(sets[i], r => !shared[i][r]);
            int rows = kept.Length / Bytes;
            if (rows <= TavrinARFeatures.MATCH_COUNT_MIN)
                throw new InvalidDataException(pictures.Count > 1
                    ? $"page picture {i} keeps only {rows} features of its own"
                    : $"the page picture gives only {rows} features");
            using var descriptors = new Mat(rows, Bytes, MatType.CV_8UC1);
            Marshal.Copy(kept, 0, descriptors.Data, kept.Length);
            using var data = new TavrinARImageData(new Mat(), [], descriptors.Clone());
            texts[i] = data.GenerateDataString();
        }
        return texts;
    }

    /// <summary>Reads a picture file and writes its train-data text to <paramref name="jsonPath"/> (temp file, then rename).</summary>
    public static void WriteFile(string picturePath, string jsonPath) => WriteFiles([(picturePath, jsonPath)]);

    /// <summary>Reads page pictures and writes their train-data texts, made together (temp files, then rename).</summary>
    public static void WriteFiles(IReadOnlyList<(string PicturePath, string JsonPath)> pages)
    {
        var pictures = new List<Mat>();
        try
        {
            foreach (var (picturePath, _) in pages)
            {
                var picture = Cv2.ImRead(picturePath, ImreadModes.Color);
                pictures.Add(picture);
                if (picture.Empty()) throw new InvalidDataException($"cannot read the page picture {picturePath}");
            }
            string[] texts;
            try
            {
                texts = FromPictures(pictures);
            }
            catch (InvalidDataException e) when (pages.Count > 1)
            {
                throw new InvalidDataException($"{e.Message} ({string.Join(", ", pages.Select(p => Path.GetFileName(p.PicturePath)))})", e);
            }
            for (int i = 0; i < pages.Count; i++)
            {
                string jsonPath = pages[i].JsonPath;
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(jsonPath))!);
                string temp = jsonPath + ".tmp";
                File.WriteAllText(temp, texts[i]);
                File.Move(temp, jsonPath, overwrite: true);
            }
        }
        finally
        {
            foreach (var p in pictures) p.Dispose();
        }
    }

    /// <summary>
    /// The page's descriptor rows: of every view's features, those its trial views find most often (ties in view order),
    /// without near twins from other views, at most <see cref="MaxRows"/>.
    /// </summary>
    static byte[] PageFeatures(Mat picture)
    {
        using var rgb = new Mat();
        if (picture.Channels() == 3) Cv2.CvtColor(picture, rgb, ColorConversionCodes.BGR2RGB);
        else picture.CopyTo(rgb);
        var (candidates, at, viewOf) = Candidates(rgb);
        if (at.Length == 0) throw new InvalidDataException("no features could be computed from the page picture");
        int[] hits = TrialViews.Hits(rgb, candidates, at, TrialSeed);
        var kept = new List<int>(MaxRows);
        foreach (int c in Enumerable.Range(0, at.Length).OrderByDescending(c => hits[c]).ThenBy(c => c))
        {
            if (kept.Count == MaxRows) break;
            if (!kept.Any(k => viewOf[k] != viewOf[c] && Distance(candidates, c, candidates, k) < SamePageMinDistance)) kept.Add(c);
        }
        var rows = new byte[kept.Count * Bytes];
        for (int i = 0; i < kept.Count; i++) candidates.AsSpan(kept[i] * Bytes, Bytes).CopyTo(rows.AsSpan(i * Bytes));
        return rows;
    }

    /// <summary>Every view's features: descriptor rows, where each lies on the page picture, and the view it came from.</summary>
    static (byte[] Rows, Point2f[] At, int[] ViewOf) Candidates(Mat rgb)
    {
        using var finder = new ORBFeatureFinder(TavrinARFeatures.MAX_FEATURES, 8);
        var rows = new List<byte>();
        var at = new List<Point2f>();
        var viewOf = new List<int>();
        for (int v = 0; v < Views.Length; v++) Add(v);
        return ([.. rows], [.. at], [.. viewOf]);

        void Add(int v)
        {
            using var grey = GreyPicture(Views[v], rgb);
            using var toPicture = Views[v].ToPicture(rgb.Size());
            var (keypoints, descriptors) = finder.Find(grey);
            using (descriptors)
            {
                if (keypoints.Length == 0) return;
                rows.AddRange(TavrinARImageData.BytesOf(descriptors));
                using var back = toPicture.Inv();
                at.AddRange(Cv2.PerspectiveTransform(keypoints.Select(k => k.Pt), back));
                viewOf.AddRange(Enumerable.Repeat(v, keypoints.Length));
            }
        }
    }

    /// <summary>The view's picture in grey, as the detector takes it.</summary>
    internal static Mat GreyPicture(TrainView view, Mat rgb)
    {
        using var framed = view.Picture(rgb);
        return TavrinARFeatures.Grey(framed);
    }

    /// <summary>Per page, which rows lie within <see cref="SharedMaxDistance"/> of a row of another page.</summary>
    static bool[][] SharedRows(List<byte[]> sets)
    {
        var shared = sets.Select(s => new bool[s.Length / Bytes]).ToArray();
        for (int a = 0; a < sets.Count; a++)
            for (int b = a + 1; b < sets.Count; b++)
                for (int r = 0; r < shared[a].Length; r++)
                    for (int q = 0; q < shared[b].Length; q++)
                        if (Distance(sets[a], r, sets[b], q) < SharedMaxDistance)
                        {
                            shared[a][r] = true;
                            shared[b][q] = true;
                        }
        return shared;
    }

    static byte[] KeepRows(byte[] rows, Func<int, bool> keep)
    {
        var kept = new List<byte>(rows.Length);
        for (int r = 0; r < rows.Length / Bytes; r++)
            if (keep(r)) kept.AddRange(rows.AsSpan(r * Bytes, Bytes));
        return [.. kept];
    }

    /// <summary>Hamming distance between row <paramref name="ra"/> of <paramref name="a"/> and row <paramref name="rb"/> of <paramref name="b"/>.</summary>
    internal static int Distance(byte[] a, int ra, byte[] b, int rb)
    {
        var x = MemoryMarshal.Cast<byte, ulong>(a.AsSpan(ra * Bytes, Bytes));
        var y = MemoryMarshal.Cast<byte, ulong>(b.AsSpan(rb * Bytes, Bytes));
        int d = 0;
        for (int w = 0; w < x.Length; w++) d += BitOperations.PopCount(x[w] ^ y[w]);
        return d;
    }
}
