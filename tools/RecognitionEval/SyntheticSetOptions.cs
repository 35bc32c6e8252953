using OpenCvSharp;

namespace PemiLumo.RecognitionEval;

/// <summary>
/// How a synthetic frame set is made. <see cref="Default"/> is the original set (640 x 400 frames, pages at 40-90 %
/// of the frame height); <see cref="Hard"/> is what a laptop webcam sees of a book held at arm's length.
/// Each degradation is drawn per frame with its chance, so a set mixes them.
/// </summary>
public sealed record SyntheticSetOptions
{
    public Size FrameSize { get; init; } = new(640, 400);
    public int FramesPerPage { get; init; } = 12;
    public int Seed { get; init; } = 20261223;

    /// <summary>Smallest and largest page height, as fractions of the frame height.</summary>
    public ValueRange PageHeight { get; init; } = new(0.4, 0.9);

    /// <summary>Angle between the page's normal and the camera axis, degrees.</summary>
    public ValueRange Tilt { get; init; } = new(0, 35);

    /// <summary>Largest turn of the page in its own plane, either way, degrees.</summary>
    public double MaxRoll { get; init; } = 20;

    /// <summary>Largest defocus blur (Gaussian sigma, pixels); under 0.3 a frame stays sharp.</summary>
    public double MaxBlurSigma { get; init; } = 1.4;

    /// <summary>Sensor noise (Gaussian sigma, grey levels).</summary>
    public ValueRange Noise { get; init; } = new(2, 8);

    public ValueRange JpegQuality { get; init; } = new(60, 60);

    /// <summary>
    /// Chance that a page is first shrunk by area averaging to about the size it shows at, as a lens and sensor would;
    /// otherwise it is warped straight from the full picture, which aliases its fine detail.
    /// </summary>
    public double PrefilterChance { get; init; }

    /// <summary>Chance of a hand over one edge of the page.</summary>
    public double HandChance { get; init; }

    /// <summary>Chance of light falling off across the page; <see cref="LightFalloff"/> is how dark its far side gets.</summary>
    public double UnevenLightChance { get; init; }

    public ValueRange LightFalloff { get; init; } = new(0.2, 0.5);

    /// <summary>Chance of a glare spot on the page.</summary>
    public double GlareChance { get; init; }

    /// <summary>Chance of motion blur, and its length in pixels.</summary>
    public double MotionBlurChance { get; init; }

    public ValueRange MotionBlurLength { get; init; } = new(2, 7);

    /// <summary>Chance of an untrained picture book lying on the table (page frames and negatives alike).</summary>
    public double OtherBookChance { get; init; }

    /// <summary>Untrained book pictures (BGR) to lay on the table; when empty, stand-in books are painted.</summary>
    public IReadOnlyList<Mat> OtherBooks { get; init; } = [];

    public static SyntheticSetOptions Default { get; } = new();

    /// <summary>
    /// 1280 x 720 frames; a book held at arm's length (25-50 % of the frame height), tilted 10-45° and turned up to 45°,
    /// with a hand, uneven light, glare, motion blur, noise, strong JPEG and other books on the table. The ranges are
    /// set so that the detector as first built and OpenCV's own pipeline at full resolution score on it what they score
    /// on a webcam-like set kept apart from the project (about 57 %, 76 % with 250 features, 94 % with 1,000).
    /// </summary>
    public static SyntheticSetOptions Hard { get; } = new()
    {
        FrameSize = new Size(1280, 720),
        PageHeight = new(0.25, 0.5),
        Tilt = new(10, 45),
        MaxRoll = 45,
        MaxBlurSigma = 2.0,
        Noise = new(3, 10),
        JpegQuality = new(30, 55),
        PrefilterChance = 0.5,
        HandChance = 0.6,
        UnevenLightChance = 0.8,
        GlareChance = 0.5,
        MotionBlurChance = 0.5,
        OtherBookChance = 0.5,
    };

    /// <summary>A preset by name: "default" or "hard".</summary>
    /// <exception cref="FormatException">The name is neither.</exception>
    public static SyntheticSetOptions Preset(string name) => name.ToLowerInvariant() switch
    {
        "default" => Default,
        "hard" => Hard,
        _ => throw new FormatException($"unknown preset '{name}'; use default or hard"),
    };
}

/// <summary>A closed range of numbers drawn uniformly.</summary>
public readonly record struct ValueRange(double Min, double Max)
{
    /// <summary>A value in the range; a range of one value draws nothing from <paramref name="rng"/>.</summary>
    public double Draw(Random rng) => Min == Max ? Min : Min + rng.NextDouble() * (Max - Min);

    /// <summary>Parses "LO-HI" or one number, checking <paramref name="lowest"/> ≤ LO ≤ HI ≤ <paramref name="highest"/>.</summary>
    /// <exception cref="FormatException">The text is not such a range.</exception>
    public static ValueRange Parse(string text, double lowest, double highest)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        var parts = text.Split('-');
        var values = new double[parts.Length];
        bool ok = parts.Length is 1 or 2;
        for (int i = 0; ok && i < parts.Length; i++)
            ok = double.TryParse(parts[i], System.Globalization.NumberStyles.Float, culture, out values[i]) && double.IsFinite(values[i]);
        if (ok)
        {
            var range = new ValueRange(values[0], values[^1]);
            if (range.Min >= lowest && range.Max <= highest && range.Min <= range.Max) return range;
        }
        throw new FormatException($"'{text}' is not a range LO-HI within {lowest.ToString(culture)}..{highest.ToString(culture)}");
    }
}
