using System.Text.Json;
using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>The ORB features of one image: a camera picture, or a trained page read from its train data.</summary>
public sealed class TavrinARImageData : IDisposable
{
    /// <summary>The version the writer stamps, and the lowest the reader accepts.</summary>
    public const int DATA_VERSION = 0;

    static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    /// <summary>Grey (possibly scaled) picture the features came from; null for train data.</summary>
    public Mat? Image { get; set; }

    /// <summary>ORB keypoints of <see cref="Image"/>; null for train data.</summary>
    public KeyPoint[]? Keypoints { get; set; }

    /// <summary>One row of 32 bytes per keypoint (CV_8UC1).</summary>
    public Mat Descriptors { get; set; }

    /// <summary>Corners of <see cref="Image"/>: top-left, top-right, bottom-right, bottom-left; null for train data.</summary>
    public Point2f[]? Points2f { get; set; }

    /// <summary>Reads a page's train-data text.</summary>
    /// <exception cref="JsonException">The text is not JSON or "data" holds a value outside 0..255.</exception>
    /// <exception cref="TrainDataVersionException">"version" is below <see cref="DATA_VERSION"/>.</exception>
    /// <exception cref="InvalidDataException">"width" × "height" does not match the length of "data".</exception>
    public TavrinARImageData(string trainData)
    {
        var saved = JsonSerializer.Deserialize<TavrinARTrainDataForSave>(trainData, JsonOptions)
            ?? throw new JsonException("train data is JSON null");
        if (saved.version < DATA_VERSION) throw new TrainDataVersionException();
        saved.data ??= [];
        if (saved.width < 0 || saved.height < 0 || (long)saved.width * saved.height != saved.data.Length)
            throw new InvalidDataException(
                $"train data size {saved.width} x {saved.height} does not fit its {saved.data.Length} data bytes");

        if (saved.width == DescriptorRows.RowBytes)
        {
            // ORB rows: the matrix shows the parsed bytes themselves, which the matcher then searches without a copy
            _rows = DescriptorRows.Over(saved.data);
            Descriptors = _rowsView = _rows.View();
            return;
        }
        var descriptors = new Mat(saved.height, saved.width, MatType.CV_8UC1);
        if (saved.data.Length > 0)
            System.Runtime.InteropServices.Marshal.Copy(saved.data, 0, descriptors.Data, saved.data.Length);
        Descriptors = descriptors;
    }

    readonly DescriptorRows? _rows;
    readonly Mat? _rowsView;

    /// <summary>The rows <see cref="Descriptors"/> shows, for train data of 32-byte rows while its matrix is the one read; else null.</summary>
    public DescriptorRows? Rows => _rows is not null && ReferenceEquals(Descriptors, _rowsView) ? _rows : null;

    /// <summary>Takes ownership of a picture, its keypoints and descriptors, and fills the corner points.</summary>
    public TavrinARImageData(Mat image, KeyPoint[] keypoints, Mat descriptors)
    {
        Image = image;
        Keypoints = keypoints;
        Descriptors = descriptors;
        float cols = image.Cols, rows = image.Rows;
        Points2f = [new(0, 0), new(cols, 0), new(cols, rows), new(0, rows)];
    }

    /// <summary>The train-data text of these descriptors (compact JSON).</summary>
    public string GenerateDataString()
    {
        var saved = new TavrinARTrainDataForSave
        {
            version = DATA_VERSION,
            width = Descriptors.Cols,
            height = Descriptors.Rows,
            data = DescriptorBytes(),
        };
        return JsonSerializer.Serialize(saved, JsonOptions);
    }

    /// <summary>The descriptor matrix content, row-major.</summary>
    public byte[] DescriptorBytes() => BytesOf(Descriptors);

    /// <summary>A descriptor matrix's content, row-major.</summary>
    internal static byte[] BytesOf(Mat descriptors)
    {
        var bytes = new byte[descriptors.Total() * descriptors.ElemSize()];
        if (bytes.Length == 0) return bytes;
        if (descriptors.IsContinuous())
            System.Runtime.InteropServices.Marshal.Copy(descriptors.Data, bytes, 0, bytes.Length);
        else
        {
            using var copy = descriptors.Clone();
            System.Runtime.InteropServices.Marshal.Copy(copy.Data, bytes, 0, bytes.Length);
        }
        return bytes;
    }

    /// <summary>A debugging picture: <see cref="Image"/> with its keypoints drawn, as RGBA; null for train data.</summary>
    public Mat? GetImageWithKeypointsRgba()
    {
        if (Image is null || Keypoints is null) return null;
        using var drawn = new Mat(Image.Size(), Image.Type());
        Cv2.DrawKeypoints(Image, Keypoints, drawn);
        var rgba = new Mat();
        Cv2.CvtColor(drawn, rgba, ColorConversionCodes.BGR2RGBA);
        return rgba;
    }

    public void Dispose()
    {
        Image?.Dispose();
        Descriptors.Dispose();
        // the matrix read from train data, when Descriptors was replaced since (disposing a header twice is harmless)
        _rowsView?.Dispose();
        Image = null;
    }
}
