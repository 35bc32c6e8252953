/*
 * Measures how well and how fast the detector names the page in labelled frames. TrainFolder must
 * run first, because Recognise searches whatever the static detector has been trained with. Run
 * then reads each frame, times Recognise alone and hands the expected and found names to
 * EvaluationResult, which counts them. Table and Json report those counts as rates, with the frame
 * times that SetTimes stores at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using OpenCvSharp;
using TavrinARForUnity;

namespace PemiLumo.RecognitionEval;

/// <summary>Runs the app's detector, trained with train-data texts, over labelled frames.</summary>
public static class Evaluation
{
    /// <summary>Starts the detector afresh and trains it with every "*.json" of the folder, in name order.</summary>
    public static List<TavrinARTrackable> TrainFolder(string arAssets)
    {
        TavrinARDetector.Shutdown();
        TavrinARDetector.Initialize();
        var pages = new List<TavrinARTrackable>();
        foreach (var (name, text) in ARAssets.ReadFolder(arAssets))
        {
            var page = new TavrinARTrackable { pageName = name, trainData = text };
            // A page that fails to train is left out without an error, so the list can be shorter
            // than the folder.
            if (page.LoadAndTrain()) pages.Add(page);
        }
        return pages;
    }

    /// <summary>The page the app would act on for one camera frame (the first reported), or null.</summary>
    public static string? Recognise(Mat rgba, MatchReport? report = null)
    {
        var (size, _) = CameraFrameScale.Compute(rgba.Cols, rgba.Rows);
        // A null result means no page and passes through as null; a list that is not null is
        // expected to hold at least one match.
        return TavrinARDetector.FindPages(rgba, size, report)?[0].trackable.pageName;
    }

    public static EvaluationResult Run(string framesDir, IReadOnlyList<(string File, string Expected)> rows)
    {
        var result = new EvaluationResult();
        var times = new List<double>(rows.Count);
        // One RGBA buffer serves all frames; CvtColor refills it each time.
        using var rgba = new Mat();
        foreach (var (file, expected) in rows)
        {
            using (var bgr = Cv2.ImRead(Path.Combine(framesDir, file), ImreadModes.Color))
            {
                // ImRead gives an empty Mat for an unreadable file instead of throwing, so the
                // check stops the run before a missing frame counts as a miss.
                if (bgr.Empty()) throw new InvalidDataException($"cannot read frame {file}");
                Cv2.CvtColor(bgr, rgba, ColorConversionCodes.BGR2RGBA);
            }
            // The clock starts after decoding and colour conversion, so the times cover
            // recognition only.
            long start = Stopwatch.GetTimestamp();
            string? found = Recognise(rgba);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            result.Add(expected, found);
        }
        result.SetTimes(times);
        return result;
    }
}

/// <summary>Counts per expected page and the frame times of one evaluation.</summary>
public sealed class EvaluationResult
{
    public sealed class Row
    {
        public int Frames;
        public int Correct;
        public int Wrong;
    }

    /// <summary>
    /// Ordinal order keeps the table's rows the same under any culture.
    /// </summary>
    public SortedDictionary<string, Row> PerPage { get; } = new(StringComparer.Ordinal);
    public int Frames { get; private set; }
    public int Positives { get; private set; }
    public int Negatives { get; private set; }
    public int Correct { get; private set; }
    public int Wrong { get; private set; }
    public int FalsePositives { get; private set; }
    public double P50Ms { get; private set; }
    public double P95Ms { get; private set; }

    /// <summary>
    /// Missed pages count in the divisor: 10 positives with 7 correct and 1 wrong give recall 0.7
    /// and wrong rate 0.1.
    /// </summary>
    public double Recall => Positives == 0 ? 0 : (double)Correct / Positives;
    public double WrongRate => Positives == 0 ? 0 : (double)Wrong / Positives;
    public double FalsePositiveRate => Negatives == 0 ? 0 : (double)FalsePositives / Negatives;

    public void Add(string expected, string? found)
    {
        Frames++;
        if (!PerPage.TryGetValue(expected, out var row)) PerPage[expected] = row = new Row();
        row.Frames++;
        // For a frame without a page, finding nothing is right. That raises the row's Correct but
        // not the total Correct, which would otherwise push Recall up.
        if (expected == LabelsCsv.None)
        {
            Negatives++;
            if (found is not null)
            {
                FalsePositives++;
                row.Wrong++;
            }
            else row.Correct++;
        }
        else
        {
            Positives++;
            if (found == expected)
            {
                Correct++;
                row.Correct++;
            }
            else if (found is not null)
            {
                Wrong++;
                row.Wrong++;
            }
        }
    }

    public void SetTimes(List<double> ms)
    {
        P50Ms = Percentile(ms, 0.50);
        P95Ms = Percentile(ms, 0.95);
    }

    /// <summary>
    /// Takes the nearest rank without interpolating. With 10 values, q 0.50 gives index 4 and q
    /// 0.95 gives ceil(9.5) - 1 = 9, the largest. The clamp covers q 0, whose index would be -1.
    /// </summary>
    public static double Percentile(IReadOnlyCollection<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        int i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    public string Table()
    {
        var sb = new StringBuilder();
        sb.AppendLine($"{"expected",-10} {"frames",6} {"right",6} {"wrong",6} {"missed",6}");
        foreach (var (page, row) in PerPage)
            sb.AppendLine($"{page,-10} {row.Frames,6} {row.Correct,6} {row.Wrong,6} {row.Frames - row.Correct - row.Wrong,6}");
        sb.AppendLine($"recall {Recall:P1}  wrong {WrongRate:P1}  false positives {FalsePositiveRate:P1}  frame p50 {P50Ms:0.0} ms  p95 {P95Ms:0.0} ms");
        return sb.ToString();
    }

    public string Json()
    {
        // Invariant culture keeps the decimal point a dot, as JSON requires; 2/3 becomes 0.6667.
        string F(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
        return $"{{\"frames\":{Frames},\"recall\":{F(Recall)},\"wrong\":{F(WrongRate)},\"false_positive\":{F(FalsePositiveRate)},\"p50_ms\":{F(P50Ms)},\"p95_ms\":{F(P95Ms)}}}";
    }
}
