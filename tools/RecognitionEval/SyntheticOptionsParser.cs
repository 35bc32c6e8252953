/*
 * Turns the command line's name and value pairs into the settings of a synthetic frame set. Parse
 * picks the preset, then replaces one property for each option it knows, using small helpers that
 * check the value's form and range. ReadOtherBooks is called separately, since it loads pictures
 * rather than a setting. Bad input surfaces as a FormatException whose message names the option,
 * and the program shows that message to the user.
 */
using System.Globalization;
using OpenCvSharp;

namespace PemiLumo.RecognitionEval;

/// <summary>The command line's options of a synthetic set, laid over a preset.</summary>
public static class SyntheticOptionsParser
{
    public const string Usage = """
          --preset default|hard   the original set (640x400, pages at 40-90 % of the height, tilt up to 35°), or what a
                                  webcam sees of a book held at arm's length (1280x720, 25-50 %, tilt 10-45°, roll up
                                  to 45°, hands, uneven light, glare, motion blur, JPEG 30-55, other books); the options
                                  below change the preset's values
          --per-page N --seed N   frames per page, and the seed of every random choice
          --frame-size WxH        frame size in pixels
          --page-height LO-HI     page height as fractions of the frame height, e.g. 0.3-0.5
          --tilt LO-HI            page tilt from facing the camera, degrees
          --roll MAX              page turn in its own plane, either way, degrees
          --blur MAX              defocus blur, largest Gaussian sigma in pixels
          --noise LO-HI           sensor noise, Gaussian sigma in grey levels
          --jpeg LO-HI            JPEG quality
          --hand P                chance of a hand over one edge of the page
          --light P               chance of light falling off across the page
          --glare P               chance of a glare spot on the page
          --motion-blur P         chance of motion blur (2-7 pixels)
          --other-books P         chance of an untrained book on the table; negatives then also hold one up
          --other-books-dir DIR   pictures of untrained books to use (else stand-ins are painted)
        """;

    /// <summary>
    /// The program rejects options missing from its known list, which includes these names. A new
    /// option therefore needs an entry here as well as a case in Parse; with the entry alone it
    /// would be accepted and have no effect.
    /// </summary>
    public static readonly string[] Names =
    [
        "--preset", "--per-page", "--seed", "--frame-size", "--page-height", "--tilt", "--roll", "--blur", "--noise", "--jpeg",
        "--hand", "--light", "--glare", "--motion-blur", "--other-books", "--other-books-dir",
    ];

    /// <summary>The options of a set: the preset (default unless named) with every given option applied.</summary>
    /// <exception cref="FormatException">An option's value is out of its range or not a number.</exception>
    public static SyntheticSetOptions Parse(IReadOnlyDictionary<string, string> args)
    {
        // The preset is looked up before the loop, so "--tilt 5-20 --preset hard" still ends with
        // a tilt of 5-20. Each "with" makes a copy, which leaves the shared Default and Hard
        // records unchanged.
        var o = args.TryGetValue("--preset", out var preset) ? SyntheticSetOptions.Preset(preset) : SyntheticSetOptions.Default;
        foreach (var (name, value) in args)
        {
            // Each case sets a different property, so the order of the options does not matter.
            // Roll and blur keep just the upper end: "45" and "10-45" both give 45. "--preset" and
            // "--other-books-dir" reach the last case and change nothing here, being handled
            // elsewhere.
            o = name switch
            {
                "--per-page" => o with { FramesPerPage = PositiveInt(name, value) },
                "--seed" => o with { Seed = int.TryParse(value, out int seed) ? seed : throw Bad(name, value, "a whole number") },
                "--frame-size" => o with { FrameSize = FrameSize(value) },
                "--page-height" => o with { PageHeight = Range(name, value, 0.01, 1) },
                "--tilt" => o with { Tilt = Range(name, value, 0, 80) },
                "--roll" => o with { MaxRoll = Range(name, value, 0, 180).Max },
                "--blur" => o with { MaxBlurSigma = Range(name, value, 0, 20).Max },
                "--noise" => o with { Noise = Range(name, value, 0, 100) },
                "--jpeg" => o with { JpegQuality = Range(name, value, 1, 100) },
                "--hand" => o with { HandChance = Chance(name, value) },
                "--light" => o with { UnevenLightChance = Chance(name, value) },
                "--glare" => o with { GlareChance = Chance(name, value) },
                "--motion-blur" => o with { MotionBlurChance = Chance(name, value) },
                "--other-books" => o with { OtherBookChance = Chance(name, value) },
                _ => o,
            };
        }
        return o;
    }

    /// <summary>Reads the pictures of a folder of untrained books (BGR), in name order.</summary>
    /// <exception cref="FormatException">The folder is missing or holds no readable picture.</exception>
    public static List<Mat> ReadOtherBooks(string dir)
    {
        if (!Directory.Exists(dir)) throw new FormatException($"--other-books-dir: no such folder {dir}");
        var books = new List<Mat>();
        // Books are later picked by index from a seeded generator, so a fixed order keeps a set
        // repeatable.
        foreach (var file in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
        {
            if (Path.GetExtension(file).ToLowerInvariant() is not (".png" or ".jpg" or ".jpeg")) continue;
            var m = Cv2.ImRead(file, ImreadModes.Color);
            // ImRead reports an unreadable file with an empty Mat rather than an exception, so
            // such files are skipped. The caller owns the Mats that are returned.
            if (m.Empty()) m.Dispose();
            else books.Add(m);
        }
        if (books.Count == 0) throw new FormatException($"--other-books-dir: no PNG or JPEG pictures in {dir}");
        return books;
    }

    /// <summary>
    /// Rethrows with the option's name in front, since ValueRange.Parse knows only the text:
    /// "--tilt 50-10" gives "--tilt: '50-10' is not a range LO-HI within 0..80". A single number
    /// gives a range with equal ends.
    /// </summary>
    static ValueRange Range(string name, string value, double lo, double hi)
    {
        try
        {
            return ValueRange.Parse(value, lo, hi);
        }
        catch (FormatException e)
        {
            throw new FormatException($"{name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Invariant culture makes the decimal sign a dot on every machine. NaN parses as a number but
    /// fails both comparisons, so it is refused.
    /// </summary>
    static double Chance(string name, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double p) && p is >= 0 and <= 1
            ? p
            : throw Bad(name, value, "a chance from 0 to 1");

    static int PositiveInt(string name, string value) =>
        int.TryParse(value, out int n) && n > 0 ? n : throw Bad(name, value, "a positive number");

    /// <summary>
    /// Lower-casing first lets "1280X720" split like "1280x720". Text with more or fewer than two
    /// parts, or a side outside 64 to 8192, is refused.
    /// </summary>
    static Size FrameSize(string value)
    {
        var parts = value.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w is >= 64 and <= 8192 && h is >= 64 and <= 8192)
            return new Size(w, h);
        throw Bad("--frame-size", value, "WxH with sides from 64 to 8192, e.g. 1280x720");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw Bad(...)"
    /// inside an expression.
    /// </summary>
    static FormatException Bad(string name, string value, string expected) => new($"{name} needs {expected}, got '{value}'");
}
