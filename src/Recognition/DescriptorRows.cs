using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>
/// A page's ORB descriptor rows (32 bytes each, row after row), held once in memory that never moves, so that the
/// page's image data shows them as a matrix and the matcher searches them without either copying them.
/// </summary>
public sealed class DescriptorRows
{
    public const int RowBytes = 32;

    /// <summary>Takes <paramref name="bytes"/> (allocated pinned) as the rows; its length must be a multiple of 32.</summary>
    DescriptorRows(byte[] bytes)
    {
        Bytes = bytes;
        Count = bytes.Length / RowBytes;
    }

    /// <summary>The rows, row-major; pinned, so pointers into it stay valid while the object lives.</summary>
    internal byte[] Bytes { get; }

    public int Count { get; }

    /// <summary>A pinned array of <paramref name="length"/> bytes for rows to be read into.</summary>
    internal static byte[] Allocate(int length) => GC.AllocateUninitializedArray<byte>(length, pinned: true);

    /// <summary>Rows over an array made by <see cref="Allocate"/>, taken as it is.</summary>
    /// <exception cref="ArgumentException">The array is not whole rows.</exception>
    internal static DescriptorRows Over(byte[] pinned) => pinned.Length % RowBytes == 0
        ? new DescriptorRows(pinned)
        : throw new ArgumentException($"{pinned.Length} bytes are not whole {RowBytes}-byte rows", nameof(pinned));

    /// <summary>A copy of a descriptor matrix's rows (CV_8UC1, 32 columns).</summary>
    /// <exception cref="ArgumentException">The matrix is not 32-byte ORB descriptors.</exception>
    public static unsafe DescriptorRows Copy(Mat descriptors)
    {
        int rows = descriptors.Rows;
        if (rows > 0 && (descriptors.Type() != MatType.CV_8UC1 || descriptors.Cols != RowBytes))
            throw new ArgumentException($"descriptors must be CV_8UC1 with {RowBytes} columns, got {descriptors.Type()} x {descriptors.Cols}", nameof(descriptors));
        var bytes = Allocate(rows * RowBytes);
        for (int r = 0; r < rows; r++)
            new ReadOnlySpan<byte>((void*)descriptors.Ptr(r), RowBytes).CopyTo(bytes.AsSpan(r * RowBytes, RowBytes));
        return new DescriptorRows(bytes);
    }

    /// <summary>A matrix header over the rows (no copy); valid while this object lives.</summary>
    public unsafe Mat View()
    {
        if (Count == 0) return new Mat(0, RowBytes, MatType.CV_8UC1);
        fixed (byte* p = Bytes) return Mat.FromPixelData(Count, RowBytes, MatType.CV_8UC1, (IntPtr)p);
    }
}
