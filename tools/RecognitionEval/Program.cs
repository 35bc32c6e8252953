/*
 * Measures the page detector on labelled frames, either given by the user or generated first. Both
 * branches only settle framesDir, labelsPath and arAssets; training, reading the labels and
 * evaluation then run the same way for either. Usage errors and bad labels go through Fail, which
 * prints to standard error and gives exit code 2.
 */
using OpenCvSharp;
using PemiLumo.RecognitionEval;
using TavrinARForUnity;

string usage = $"""
    usage: recognition-eval FRAMES_DIR LABELS_CSV [--ar-assets DIR] [--threads N]
           recognition-eval --synthetic DIR [--covers DIR] [--ar-assets DIR] [--threads N] [set options]
    Runs the app's page detector over labelled frames and prints a table, then one JSON line
    {"{"}"frames","recall","wrong","false_positive","p50_ms","p95_ms"{"}"}.
    --synthetic writes its own labelled set into DIR first (pages from --covers, else stand-in pages):
    {SyntheticOptionsParser.Usage}
    """;

var positional = new List<string>();
var options = new Dictionary<string, string>();
// An option takes the next argument as its value whatever it looks like, and a repeated option
// keeps its last value. "--threads 4 frames labels.csv" leaves one option and two positional
// arguments.
for (int i = 0; i < args.Length; i++)
{
    if (args[i] is "-h" or "--help") { Console.WriteLine(usage); return 0; }
    if (args[i].StartsWith("--", StringComparison.Ordinal))
    {
        if (i + 1 >= args.Length) return Fail($"{args[i]} needs a value");
        options[args[i]] = args[++i];
    }
    else positional.Add(args[i]);
}
string[] known = ["--synthetic", "--covers", "--ar-assets", "--threads", .. SyntheticOptionsParser.Names];
if (options.Keys.FirstOrDefault(k => !known.Contains(k)) is { } unknown) return Fail($"unknown option {unknown}");

string arAssets = options.GetValueOrDefault("--ar-assets", ARAssets.DefaultFolder);
if (options.TryGetValue("--threads", out var threads))
{
    if (!int.TryParse(threads, out int t) || t < 1) return Fail("--threads needs a positive number");
    TavrinARDetector.MatchThreads = t;
}
Cv2.SetNumThreads(1);
// Log lines go to standard error, apart from the table and JSON on standard output.
ARLog.Sink = line => Console.Error.WriteLine(line);

string framesDir, labelsPath;
if (options.TryGetValue("--synthetic", out var synthDir))
{
    if (positional.Count != 0) return Fail("--synthetic takes no FRAMES_DIR or LABELS_CSV");
    SyntheticSetOptions setOptions;
    try
    {
        setOptions = SyntheticOptionsParser.Parse(options);
        // Parse leaves this option alone, so the pictures are loaded here; a FormatException from
        // either call ends in Fail.
        if (options.TryGetValue("--other-books-dir", out var otherDir))
            setOptions = setOptions with { OtherBooks = SyntheticOptionsParser.ReadOtherBooks(otherDir) };
    }
    catch (FormatException e)
    {
        return Fail(e.Message);
    }

    var pages = new List<(string, Mat)>();
    string? covers = options.GetValueOrDefault("--covers");
    // The file name without its extension becomes the page's label and its train data name.
    // Sorting keeps the seeded random choices on the same pages from run to run.
    if (covers is not null && Directory.Exists(covers))
        foreach (var file in Directory.EnumerateFiles(covers, "PELU*.png").Order(StringComparer.Ordinal))
            pages.Add((Path.GetFileNameWithoutExtension(file), Cv2.ImRead(file, ImreadModes.Color)));
    bool standIns = pages.Count == 0;
    if (standIns)
    {
        Console.Error.WriteLine($"recognition-eval: no page pictures in {covers ?? "(no --covers)"}; using stand-in pages");
        for (int b = 1; b <= 12; b++) pages.Add((ARAssets.BookSno(b), TestCoverPainter.Paint(b)));
    }
    if (standIns || ARAssets.ReadFolder(arAssets).Count == 0)
    {
        arAssets = Path.Combine(synthDir, "ar");
        Directory.CreateDirectory(arAssets);
        string[] texts = ARTrainDataMaker.FromPictures([.. pages.Select(p => p.Item2)]);
        // Texts and pages are paired by index, so the order of pages must not change between the
        // two steps.
        for (int i = 0; i < pages.Count; i++)
            File.WriteAllText(Path.Combine(arAssets, pages[i].Item1 + ".json"), texts[i]);
        Console.Error.WriteLine($"recognition-eval: train data made from the pages into {arAssets}");
    }
    framesDir = synthDir;
    labelsPath = new SyntheticSetWriter(setOptions).Write(pages, synthDir);
    // The writer draws from these pictures, so they can be released only after Write returns. It
    // disposes just the books it painted itself; loaded ones are released here.
    foreach (var (_, m) in pages) m.Dispose();
    foreach (var m in setOptions.OtherBooks) m.Dispose();
}
else
{
    if (positional.Count != 2) return Fail("expected FRAMES_DIR LABELS_CSV");
    (framesDir, labelsPath) = (positional[0], positional[1]);
    if (!Directory.Exists(framesDir)) return Fail($"no such folder: {framesDir}");
    if (!File.Exists(labelsPath)) return Fail($"no such file: {labelsPath}");
}

var trained = Evaluation.TrainFolder(arAssets);
if (trained.Count == 0) return Fail($"no train data in {arAssets}");
Console.WriteLine($"trained pages: {trained.Count} from {arAssets}");
IReadOnlyList<(string File, string Expected)> rows;
try
{
    // Reading stays inside the try because a wrong header or row throws InvalidDataException,
    // which becomes exit code 2.
    rows = LabelsCsv.Read(labelsPath);
    var result = Evaluation.Run(framesDir, rows);
    Console.Write(result.Table());
    Console.WriteLine(result.Json());
}
catch (InvalidDataException e)
{
    return Fail(e.Message);
}
return 0;

int Fail(string message)
{
    Console.Error.WriteLine($"recognition-eval: {message}");
    Console.Error.WriteLine(usage);
    return 2;
}
