using OpenCvSharp;
using PemiLumo.Engine.Camera;
using TavrinARForUnity;

namespace PemiLumo.RecognitionEval;

/// <summary>
/// Writes a labelled frame set: every page under random perspective (up to 35 degrees), scale (by default
/// 40-90 % of the frame height), blur and noise over cluttered backgrounds, saved as JPEG quality 60; and as many negatives
/// (clutter alone, or with an untrained picture book).
/// </summary>
public sealed class SyntheticSetWriter
{
    public Size FrameSize { get; init; } = new(640, 400);
    public int FramesPerPage { get; init; } = 12;
    public int Seed { get; init; } = 20261223;
    public int JpegQuality { get; init; } = 60;
    public double MaxTiltDegrees { get; init; } = 35;

    /// <summary>Smallest and largest page height, as fractions of the frame height.</summary>
    public (double Min, double Max) PageHeight { get; init; } = (0.4, 0.9);

    /// <summary>Writes the frames and "labels.csv" into <paramref name="dir"/>; returns the labels file path.</summary>
    public string Write(IReadOnlyList<(string BookSno, Mat Picture)> pages, string dir)
    {
        Directory.CreateDirectory(dir);
        var rng = new Random(Seed);
        var rows = new List<(string File, string Expected)>();
        int n = 0;
        var encode = new ImageEncodingParam(ImwriteFlags.JpegQuality, JpegQuality);
        foreach (var (sno, picture) in pages)
        {
            for (int i = 0; i < FramesPerPage; i++)
            {
                using var frame = ClutterPainter.Paint(FrameSize, rng);
                RandomPose(rng).Draw(picture, frame);
                Degrade(frame, rng);
                string file = $"frame_{n++:0000}.jpg";
                Cv2.ImWrite(Path.Combine(dir, file), frame, encode);
                rows.Add((file, sno));
            }
        }
        int negatives = rows.Count;
        for (int i = 0; i < negatives; i++)
        {
            using var frame = ClutterPainter.Paint(FrameSize, rng);
            if (i % 2 == 1)
            {
                using var decoy = TestCoverPainter.Paint(500 + i);
                RandomPose(rng).Draw(decoy, frame);
            }
            Degrade(frame, rng);
            string file = $"frame_{n++:0000}.jpg";
            Cv2.ImWrite(Path.Combine(dir, file), frame, encode);
            rows.Add((file, LabelsCsv.None));
        }
        string labels = Path.Combine(dir, "labels.csv");
        LabelsCsv.Write(labels, rows);
        return labels;
    }

    PagePose RandomPose(Random rng)
    {
        double tilt = rng.NextDouble() * MaxTiltDegrees;
        double direction = rng.NextDouble() * 2 * Math.PI;
        double height = PageHeight.Min + rng.NextDouble() * (PageHeight.Max - PageHeight.Min);
        return new PagePose(
            CenterX: 0.5 + (rng.NextDouble() - 0.5) * 0.3,
            CenterY: 0.5 + (rng.NextDouble() - 0.5) * (1 - height) * 0.8,
            Height: height,
            Yaw: tilt * Math.Cos(direction),
            Pitch: tilt * Math.Sin(direction),
            Roll: (rng.NextDouble() - 0.5) * 40);
    }

    static void Degrade(Mat frame, Random rng)
    {
        double sigma = rng.NextDouble() * 1.4;
        if (sigma > 0.3) Cv2.GaussianBlur(frame, frame, new Size(0, 0), sigma);
        using var noise = new Mat(frame.Size(), MatType.CV_16SC3);
        double level = 2 + rng.NextDouble() * 6;
        Cv2.SetTheRNG((ulong)rng.NextInt64(1, long.MaxValue));
        Cv2.Randn(noise, Scalar.All(0), Scalar.All(level));
        using var wide = new Mat();
        frame.ConvertTo(wide, MatType.CV_16SC3);
        Cv2.Add(wide, noise, wide);
        wide.ConvertTo(frame, MatType.CV_8UC3);
    }
}
