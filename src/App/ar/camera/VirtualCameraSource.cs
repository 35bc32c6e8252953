using OpenCvSharp;
using PemiLumo.Engine.Camera;

namespace TavrinARForUnity;

/// <summary>
/// A camera looking at a table on which a chosen page moves gently (tilt, scale, drift) with slight blur and
/// sensor noise; with no page it shows the empty table. The default camera where no webcam exists.
/// </summary>
public sealed class VirtualCameraSource : ThreadedCameraSource
{
    readonly Func<int, string?> _coverPath;
    readonly Lock _coverLock = new();
    Mat? _cover;
    int _book;
    Mat? _table;
    Mat[] _noise = [];
    readonly Mat _frame = new();
    readonly Mat _wide = new();
    long _index;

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
            _book = book;
        }
    }

    /// <summary>The pose of the page at a time in seconds: a slow, smooth wander.</summary>
    public static PagePose PoseAt(double t) => new(
        CenterX: 0.5 + 0.04 * Math.Sin(0.31 * t),
        CenterY: 0.5 + 0.03 * Math.Sin(0.41 * t + 2),
        Height: 0.74 + 0.06 * Math.Sin(0.5 * t),
        Yaw: 9 * Math.Sin(0.37 * t),
        Pitch: 7 * Math.Sin(0.29 * t + 1),
        Roll: 4 * Math.Sin(0.23 * t));

    protected override bool Open()
    {
        var size = new Size(RequestedWidth, RequestedHeight);
        _table = TableBackground.Draw(size);
        var rng = new Random(11);
        _noise = new Mat[3];
        for (int i = 0; i < _noise.Length; i++)
        {
            _noise[i] = new Mat(size, MatType.CV_16SC3);
            Cv2.Randn(_noise[i], new Scalar(0, 0, 0), new Scalar(4, 4, 4));
        }
        return true;
    }

    protected override bool Read(Mat rgba)
    {
        if (_table is null) return false;
        _table.CopyTo(_frame);
        double t = _index / 30.0;
        lock (_coverLock)
        {
            if (_cover is not null) PoseAt(t).Draw(_cover, _frame);
        }
        if (Degrade)
        {
            Cv2.GaussianBlur(_frame, _frame, new Size(3, 3), 0.8);
            _frame.ConvertTo(_wide, MatType.CV_16SC3);
            Cv2.Add(_wide, _noise[_index % _noise.Length], _wide);
            _wide.ConvertTo(_frame, MatType.CV_8UC3);
        }
        _index++;
        Cv2.CvtColor(_frame, rgba, ColorConversionCodes.BGR2RGBA);
        return true;
    }

    protected override void Close()
    {
        _table?.Dispose();
        _table = null;
        foreach (var n in _noise) n.Dispose();
        _noise = [];
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (!disposing || !ProducerStopped) return;
        _frame.Dispose();
        _wide.Dispose();
        lock (_coverLock)
        {
            _cover?.Dispose();
            _cover = null;
        }
    }
}
