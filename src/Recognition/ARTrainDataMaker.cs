using System.Numerics;
using System.Runtime.InteropServices;
using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>
/// Makes pages' train-data texts from their pictures. A page's one train set holds its features at two
/// sizes a page held up to the camera shows in a 640 x 400 matching picture: the near one whole, the far one
/// only where it adds something (a feature nearly equal to one already kept would take the second-nearest
/// place of its own twin and fail every ratio test). Features that pages share (the same character drawn on
/// two covers) are left out of every page they occur in, so they can never vote for the wrong page.
/// Each size is framed with a margin of its own edge pixels: ORB finds nothing within its edge band of a
/// picture, but in a camera frame the page's edge lies inside the frame, and the coarse border patterns
/// there are what still shows when the page is held far away.
/// </summary>
public static class ARTrainDataMaker
{
    /// <summary>Page heights, in pixels, the features are computed at; the first set is kept whole.</summary>
    public static readonly int[] TrainHeights = [270, 170];
    public const int MaxTrainWidth = 600;

    /// <summary>Margin (pixels) around a train picture; wider than ORB's default edge band of 31 pixels.</summary>
    public const int EdgeMargin = 40;

    /// <summary>A later size's feature closer than this (bits) to one already in the page's set is dropped.</summary>
    public const int SamePageMinDistance = 60;

    /// <summary>A feature closer than this (bits) to a feature of another page is dropped from both.</summary>
    public const int SharedMaxDistance = 62;

    const int Bytes = HammingMatcher.DescriptorBytes;

    /// <summary>The size a page picture is scaled to for a train height.</summary>
    public static Size TrainingSize(Size picture, int trainHeight)
    {
        double scale = (double)trainHeight / picture.Height;
        if (picture.Width * scale > MaxTrainWidth) scale = (double)MaxTrainWidth / picture.Width;
        return new Size(Math.Max(1, (int)(picture.Width * scale)), Math.Max(1, (int)(picture.Height * scale)));
    }

    /// <summary>
    /// The picture the detector takes a page's features from at a train height: <paramref name="rgb"/> shrunk by
    /// area averaging, as a lens does (a bilinear shrink by five would alias the fine line work), framed by
    /// <see cref="EdgeMargin"/> pixels of its own edge.
    /// </summary>
    public static Mat TrainingPicture(Mat rgb, int trainHeight)
    {
        using var small = new Mat();
        Cv2.Resize(rgb, small, TrainingSize(rgb.Size(), trainHeight), 0, 0, InterpolationFlags.Area);
        var framed = new Mat();
        Cv2.CopyMakeBorder(small, framed, EdgeMargin, EdgeMargin, EdgeMargin, EdgeMargin, BorderTypes.Replicate);
        return framed;
    }

    /// <summary>The train-data text of one picture (1, 3 channels as read by OpenCV in BGR order, or 4 as RGBA).</summary>
    /// <exception cref="InvalidDataException">Too few features could be computed from the picture.</exception>
    public static string FromPicture(Mat picture) => FromPictures([picture])[0];

    /// <summary>The train-data texts of several pages trained together, in the pictures' order.</summary>
    /// <exception cref="InvalidDataException">Too few features are left for one of the pictures (its index is named).</exception>
    public static string[] FromPictures(IReadOnlyList<Mat> pictures)
    {
        var sets = new List<byte[]>(pictures.Count);
        for (int i = 0; i < pictures.Count; i++)
        {
            try
            {
                sets.Add(PageFeatures(pictures[i]));
            }
            catch (InvalidDataException e) when (pictures.Count > 1)
            {
                throw new InvalidDataException($"page picture {i}: {e.Message}", e);
            }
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

    /// <summary>The page's descriptor rows over every train height, later heights without near twins.</summary>
    static byte[] PageFeatures(Mat picture)
    {
        using var rgb = new Mat();
        if (picture.Channels() == 3) Cv2.CvtColor(picture, rgb, ColorConversionCodes.BGR2RGB);
        else picture.CopyTo(rgb);
        var rows = new List<byte>();
        foreach (int height in TrainHeights)
        {
            using var framed = TrainingPicture(rgb, height);
            using var data = TavrinARFeatures.Make(framed, null)
                ?? throw new InvalidDataException("no features could be computed from the page picture");
            byte[] found = data.DescriptorBytes();
            if (rows.Count == 0) rows.AddRange(found);
            else
            {
                byte[] before = [.. rows];
                rows.AddRange(KeepRows(found, r => NearestDistance(found, r, before) >= SamePageMinDistance));
            }
        }
        return [.. rows];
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

    static int NearestDistance(byte[] set, int row, byte[] others)
    {
        int best = int.MaxValue;
        for (int q = 0; q < others.Length / Bytes; q++) best = Math.Min(best, Distance(set, row, others, q));
        return best;
    }

    static int Distance(byte[] a, int ra, byte[] b, int rb)
    {
        var x = MemoryMarshal.Cast<byte, ulong>(a.AsSpan(ra * Bytes, Bytes));
        var y = MemoryMarshal.Cast<byte, ulong>(b.AsSpan(rb * Bytes, Bytes));
        int d = 0;
        for (int w = 0; w < x.Length; w++) d += BitOperations.PopCount(x[w] ^ y[w]);
        return d;
    }
}
