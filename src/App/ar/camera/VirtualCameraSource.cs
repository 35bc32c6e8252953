using OpenCvSharp;
using PemiLumo.Engine.Camera;

namespace TavrinARForUnity;

/// <summary>
/// A camera looking at a table on which a chosen page moves gently (tilt, scale, drift) with slight blur and
/// sensor noise; with no page it shows the empty table. The default camera where no webcam exists. Like a webcam it
/// gives the nearest of the sizes webcams offer (1280x720 when asked for 1280x800), and the page is shrunk once to
/// about the size it shows at, so a frame warps a picture of its own scale.
/// </summary>
public sealed class VirtualCameraSource : ThreadedCameraSource
{
    readonly Func<int, string?> _coverPath;
    readonly Lock _coverLock = new();
    Mat? _cover;
    bool _coverShrunk;
    int _book;
    // the still table with each of the noise patterns already on it; a frame adds noise only where the page is drawn
    Mat[] _tables = [];
    // sensor noise as what it adds and what it takes away, so that it takes two saturating 8-bit passes
    Mat[] _noiseUp = [], _noiseDown = [];
    long _index;

    /// <summary>Frame sizes webcams offer; the virtual camera gives the nearest to the one asked for.</summary>
    static readonly Size[] WebcamSizes = [new(640, 480), new(1280, 720), new(1920, 1080)];

    /// <summary>The page's largest height in a frame, as a share of the frame's (see <see cref="PoseAt"/>), with room for tilt.</summary>
    const double CoverShownHeight = 0.85;

    /// <param name="coverPath">The picture file of a book number's page, or null when there is none.</param>
    /// <param name="book">The book shown first; 0 shows the empty table.</param>
    public VirtualCameraSource(Func<int, string?> coverPath, int book)
    {
        _coverPath = coverPath;
        SelectBook(book);
    }

    public int Book => _book;
    public bool HasCover { get { lock (_coverLock) return _cover is not null; } }
    public override string Description => $"virtual:{_book}";

    /// <summary>Blur and noise on (the default); off gives clean frames.</summary>
    public bool Degrade { get; set; } = true;

    /// <summary>Shows another book's page (0: none). A book without a picture shows the empty table.</summary>
    public void SelectBook(int book)
    {
        Mat? cover = null;
        if (book > 0 && _coverPath(book) is { } path && File.Exists(path))
        {
            cover = Cv2.ImRead(path, ImreadModes.Color);
            if (cover.Empty())
            {
                cover.Dispose();
                cover = null;
            }
        }
        lock (_coverLock)
        {
            _cover?.Dispose();
            _cover = cover;
            _coverShrunk = false;
            _book = book;
        }
    }

    /// <summary>The webcam size nearest to a requested one.</summary>
    public static Size FrameSizeFor(int requestedWidth, int requestedHeight) =>
        WebcamSizes.MinBy(s => Math.Abs(s.Width - requestedWidth) + Math.Abs(s.Height - requestedHeight));

    /// <summary>The pose of the page at a time in seconds: a slow, smooth wander.</summary>
    public static PagePose PoseAt(double t) => new(
        CenterX: 0.5 + 0.04 * Math.Sin(0.31 * t),
        CenterY: 0.5 + 0.03 * Math.Sin(0.41 * t + 2),
        Height: 0.74 + 0.06 * Math.Sin(0.5 * t),
        Yaw: 9 * Math.Sin(0.37 * t),
        Pitch: 7 * Math.Sin(0.29 * t + 1),
        Roll: 4 * Math.Sin(0.23 * t));

    public override string FormatText => Width > 0 ? $"{Width}x{Height} virtual 30 fps" : "";

    protected override bool Open()
    {
        var size = FrameSizeFor(RequestedWidth, RequestedHeight);
        using var table = new Mat();
        using (var bgr = TableBackground.Draw(size)) Cv2.CvtColor(bgr, table, ColorConversionCodes.BGR2RGBA);
        if (Degrade) Cv2.GaussianBlur(table, table, new Size(3, 3), 0.8);
        Cv2.SetTheRNG(11);
        const int Patterns = 3;
        _noiseUp = new Mat[Patterns];
        _noiseDown = new Mat[Patterns];
        _tables = new Mat[Patterns];
        using var noise = new Mat(size, MatType.CV_16SC4);
        using var negative = new Mat();
        for (int i = 0; i < Patterns; i++)
        {
            // none in the alpha channel, which stays opaque
            Cv2.Randn(noise, new Scalar(0, 0, 0, 0), new Scalar(4, 4, 4, 0));
            _noiseUp[i] = new Mat();
            _noiseDown[i] = new Mat();
            noise.ConvertTo(_noiseUp[i], MatType.CV_8UC4);
            Cv2.Subtract(Scalar.All(0), noise, negative);
            negative.ConvertTo(_noiseDown[i], MatType.CV_8UC4);
            _tables[i] = table.Clone();
            if (Degrade) AddNoise(_tables[i], i, new Rect(0, 0, size.Width, size.Height));
        }
        return true;
    }

    void AddNoise(Mat frame, int pattern, Rect region)
    {
        using var part = new Mat(frame, region);
        using var up = new Mat(_noiseUp[pattern], region);
        using var down = new Mat(_noiseDown[pattern], region);
        Cv2.Add(part, up, part);
        Cv2.Subtract(part, down, part);
    }

    /// <summary>The cover as RGBA, shrunk by area to about its largest height in the frame (once per book), under the cover lock.</summary>
    void ShrinkCover(int frameHeight)
    {
        if (_cover is null || _coverShrunk) return;
        _coverShrunk = true;
        double scale = CoverShownHeight * frameHeight / _cover.Rows;
        using var small = new Mat();
        if (scale < 1) Cv2.Resize(_cover, small, new Size(), scale, scale, InterpolationFlags.Area);
        else _cover.CopyTo(small);
        Cv2.CvtColor(small, _cover, ColorConversionCodes.BGR2RGBA);
    }

    protected override bool Read(Mat rgba)
    {
        if (_tables.Length == 0) return false;
        int pattern = (int)(_index % _tables.Length);
        // drawn straight into the delivered frame, in its own channel order
        _tables[pattern].CopyTo(rgba);
        double t = _index / 30.0;
        var page = new Rect();
        lock (_coverLock)
        {
            ShrinkCover(rgba.Rows);
            if (_cover is not null) PoseAt(t).Draw(_cover, rgba, out page);
        }
        if (Degrade && page.Width > 0 && page.Height > 0)
        {
            using (var drawn = new Mat(rgba, page)) Cv2.GaussianBlur(drawn, drawn, new Size(3, 3), 0.8);
            AddNoise(rgba, pattern, page);
        }
        _index++;
        return true;
    }

    protected override void Close()
    {
        foreach (var m in _tables.Concat(_noiseUp).Concat(_noiseDown)) m.Dispose();
        _tables = _noiseUp = _noiseDown = [];
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (!disposing || !ProducerStopped) return;
        lock (_coverLock)
        {
            _cover?.Dispose();
            _cover = null;
        }
    }
}
