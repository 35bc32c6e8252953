using OpenCvSharp;

namespace PemiLumo.RecognitionEval;

/// <summary>
/// An image-folder video of the hard kind, for the file camera: trial after trial, a cluttered table alone for a while,
/// then a trained page held up far away, tilted and turned, in uneven light and perhaps held by a hand, drifting a
/// little from frame to frame; each frame degraded and saved as strong JPEG.
/// </summary>
public sealed class HeldPageVideo
{
    public const double FramesPerSecond = 30;

    public SyntheticSetOptions Options { get; init; } = SyntheticSetOptions.Hard;

    /// <summary>Frames of the table alone before each page (long enough for the page before to be lost).</summary>
    public int EmptyFrames { get; init; } = 45;

    /// <summary>Frames the page is held up for.</summary>
    public int PageFrames { get; init; } = 45;

    public int Seed { get; init; } = 31;

    /// <summary>One trial: the page shown and the number of its first frame in the folder.</summary>
    public sealed record Trial(string BookSno, int FirstPageFrame);

    /// <summary>Writes "frame_NNNNN.jpg" files into <paramref name="dir"/>, one trial per page of <paramref name="pages"/> taken in turn.</summary>
    public IReadOnlyList<Trial> Write(IReadOnlyList<(string BookSno, Mat Picture)> pages, int trials, string dir)
    {
        Directory.CreateDirectory(dir);
        var rng = new Random(Seed);
        var o = Options;
        var result = new List<Trial>();
        int n = 0;
        for (int trial = 0; trial < trials; trial++)
        {
            var (sno, picture) = pages[trial % pages.Count];
            using var table = ClutterPainter.Paint(o.FrameSize, rng);
            for (int i = 0; i < EmptyFrames; i++) Save(table.Clone(), dir, n++, rng);
            using var lit = picture.Clone();
            if (rng.NextDouble() < o.UnevenLightChance) PageLighting.FallOff(lit, o.LightFalloff.Draw(rng), rng);
            if (rng.NextDouble() < o.GlareChance) PageLighting.Glare(lit, rng);
            double height = o.PageHeight.Draw(rng), tilt = o.Tilt.Draw(rng), direction = rng.NextDouble() * 2 * Math.PI;
            double roll = (rng.NextDouble() - 0.5) * 2 * o.MaxRoll, cx = 0.5 + (rng.NextDouble() - 0.5) * 0.3, cy = 0.5 + (rng.NextDouble() - 0.5) * 0.2;
            bool hand = rng.NextDouble() < o.HandChance;
            int handSeed = rng.Next();
            result.Add(new Trial(sno, n));
            for (int i = 0; i < PageFrames; i++)
            {
                // a hand is never quite still
                double t = i / FramesPerSecond;
                var pose = new TavrinARForUnity.PagePose(cx + 0.01 * Math.Sin(2.1 * t), cy + 0.01 * Math.Sin(1.7 * t + 1), height * (1 + 0.03 * Math.Sin(1.3 * t)),
                    tilt * Math.Cos(direction) + 2 * Math.Sin(1.9 * t), tilt * Math.Sin(direction) + 2 * Math.Sin(1.1 * t), roll + 2 * Math.Sin(0.9 * t));
                var frame = table.Clone();
                pose.Draw(lit, frame);
                if (hand) HandPainter.Paint(frame, pose.Corners(frame.Size(), (double)picture.Cols / picture.Rows), new Random(handSeed));
                Save(frame, dir, n++, rng);
            }
        }
        return result;
    }

    void Save(Mat frame, string dir, int n, Random rng)
    {
        using (frame)
        {
            FrameDegradation.Apply(frame, Options, rng);
            int quality = (int)Math.Round(Options.JpegQuality.Draw(rng));
            Cv2.ImWrite(Path.Combine(dir, $"frame_{n:00000}.jpg"), frame, new ImageEncodingParam(ImwriteFlags.JpegQuality, quality));
        }
    }
}
