using OpenCvSharp;
using PemiLumo.Engine.Camera;
using TavrinARForUnity;

namespace PemiLumo.RecognitionEval;

/// <summary>
/// Writes a labelled frame set: every page under random perspective, scale, blur and noise over cluttered
/// backgrounds, with the degradations its <see cref="SyntheticSetOptions"/> ask for, saved as JPEG; and as many
/// negatives (clutter alone, or with a picture book that is not trained).
/// </summary>
public sealed class SyntheticSetWriter
{
    /// <summary>Stand-in other books painted when <see cref="SyntheticSetOptions.OtherBooks"/> is empty.</summary>
    const int PaintedOtherBooks = 24;

    public SyntheticSetOptions Options { get; }

    public SyntheticSetWriter(SyntheticSetOptions options) => Options = options;

    /// <summary>Writes the frames and "labels.csv" into <paramref name="dir"/>; returns the labels file path.</summary>
    public string Write(IReadOnlyList<(string BookSno, Mat Picture)> pages, string dir)
    {
        Directory.CreateDirectory(dir);
        var o = Options;
        var rng = new Random(o.Seed);
        var rows = new List<(string File, string Expected)>();
        var outlines = new List<string> { OutlinesHeader };
        var others = OtherBooks();
        try
        {
            int n = 0;
            foreach (var (sno, picture) in pages)
            {
                for (int i = 0; i < o.FramesPerPage; i++)
                {
                    using var frame = ClutterPainter.Paint(o.FrameSize, rng);
                    LayOtherBook(frame, others, rng);
                    var corners = HoldUp(picture, frame, rng);
                    string file = Save(frame, dir, n++, rng);
                    rows.Add((file, sno));
                    outlines.Add(Outline(file, corners));
                }
            }
            int negatives = rows.Count;
            for (int i = 0; i < negatives; i++)
            {
                using var frame = ClutterPainter.Paint(o.FrameSize, rng);
                if (o.OtherBookChance > 0)
                {
                    LayOtherBook(frame, others, rng);
                    // half the negatives are an untrained book held up as a trained one would be
                    if (rng.NextDouble() < 0.5) HoldUp(others[rng.Next(others.Count)], frame, rng);
                }
                else if (i % 2 == 1)
                {
                    using var decoy = TestCoverPainter.Paint(500 + i);
                    RandomPose(rng).Draw(decoy, frame);
                }
                rows.Add((Save(frame, dir, n++, rng), LabelsCsv.None));
            }
        }
        finally
        {
            if (o.OtherBooks.Count == 0)
                foreach (var m in others) m.Dispose();
        }
        string labels = Path.Combine(dir, "labels.csv");
        LabelsCsv.Write(labels, rows);
        File.WriteAllLines(Path.Combine(dir, OutlinesFile), outlines);
        return labels;
    }

    IReadOnlyList<Mat> OtherBooks()
    {
        if (Options.OtherBooks.Count > 0 || Options.OtherBookChance <= 0) return Options.OtherBooks;
        return [.. Enumerable.Range(1, PaintedOtherBooks).Select(OtherBookPainter.Paint)];
    }

    /// <summary>Where each trained page lies in its frame (corners top-left, top-right, bottom-right, bottom-left), for looking into misses.</summary>
    public const string OutlinesFile = "outlines.csv";

    const string OutlinesHeader = "file,x0,y0,x1,y1,x2,y2,x3,y3";

    static string Outline(string file, Point2f[] c) =>
        string.Join(",", [file, .. c.SelectMany(p => new[] { p.X, p.Y }).Select(v => v.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture))]);

    /// <summary>A page held up to the camera: lit, posed, perhaps held by a hand over one edge; returns its corners in the frame.</summary>
    Point2f[] HoldUp(Mat picture, Mat frame, Random rng)
    {
        var o = Options;
        var pose = RandomPose(rng);
        if (o.UnevenLightChance <= 0 && o.GlareChance <= 0 && o.PrefilterChance <= 0)
        {
            pose.Draw(picture, frame);
        }
        else
        {
            using var lit = new Mat();
            double shown = 1.5 * pose.Height * frame.Rows;
            if (rng.NextDouble() < o.PrefilterChance && shown < picture.Rows)
                Cv2.Resize(picture, lit, new Size(picture.Cols * shown / picture.Rows, shown), 0, 0, InterpolationFlags.Area);
            else picture.CopyTo(lit);
            if (rng.NextDouble() < o.UnevenLightChance) PageLighting.FallOff(lit, o.LightFalloff.Draw(rng), rng);
            if (rng.NextDouble() < o.GlareChance) PageLighting.Glare(lit, rng);
            pose.Draw(lit, frame);
        }
        var corners = pose.Corners(frame.Size(), (double)picture.Cols / picture.Rows);
        if (o.HandChance > 0 && rng.NextDouble() < o.HandChance) HandPainter.Paint(frame, corners, rng);
        return corners;
    }

    /// <summary>Now and then an untrained book lying on the table, seen at a slant, partly out of the frame.</summary>
    void LayOtherBook(Mat frame, IReadOnlyList<Mat> others, Random rng)
    {
        if (Options.OtherBookChance <= 0 || rng.NextDouble() >= Options.OtherBookChance) return;
        var book = others[rng.Next(others.Count)];
        var pose = new PagePose(
            CenterX: rng.NextDouble(),
            CenterY: 0.3 + rng.NextDouble() * 0.7,
            Height: 0.25 + rng.NextDouble() * 0.35,
            Yaw: (rng.NextDouble() - 0.5) * 40,
            Pitch: 35 + rng.NextDouble() * 30,
            Roll: (rng.NextDouble() - 0.5) * 180);
        pose.Draw(book, frame);
    }

    string Save(Mat frame, string dir, int n, Random rng)
    {
        FrameDegradation.Apply(frame, Options, rng);
        string file = $"frame_{n:0000}.jpg";
        int quality = (int)Math.Round(Options.JpegQuality.Draw(rng));
        Cv2.ImWrite(Path.Combine(dir, file), frame, new ImageEncodingParam(ImwriteFlags.JpegQuality, quality));
        return file;
    }

    PagePose RandomPose(Random rng)
    {
        var o = Options;
        double tilt = o.Tilt.Draw(rng);
        double direction = rng.NextDouble() * 2 * Math.PI;
        double height = o.PageHeight.Min + rng.NextDouble() * (o.PageHeight.Max - o.PageHeight.Min);
        return new PagePose(
            CenterX: 0.5 + (rng.NextDouble() - 0.5) * 0.3,
            CenterY: 0.5 + (rng.NextDouble() - 0.5) * (1 - height) * 0.8,
            Height: height,
            Yaw: tilt * Math.Cos(direction),
            Pitch: tilt * Math.Sin(direction),
            Roll: (rng.NextDouble() - 0.5) * 2 * o.MaxRoll);
    }
}
