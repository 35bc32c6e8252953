using System.Numerics;
using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>
/// Exact brute-force k = 2 Hamming matcher for 32-byte ORB descriptors over several train sets.
/// Gives the same nearest and second-nearest as OpenCV's brute-force Hamming matcher (ties keep the
/// earlier train row), several times faster: each descriptor is four ulongs compared with PopCount.
/// </summary>
public sealed class HammingMatcher
{
    public const int DescriptorBytes = 32;
    const int Words = DescriptorBytes / sizeof(ulong);

    ulong[] _train = new ulong[Words * 1024];
    int[] _rowImage = new int[1024];
    int[] _rowLocal = new int[1024];
    int _rows;
    int _sets;

    /// <summary>How many cores one <see cref="KnnMatch"/> may use; 1 keeps it on the calling thread.</summary>
    public int MaxDegreeOfParallelism { get; set; } = 1;

    /// <summary>Number of train sets added (the image index of the next one).</summary>
    public int SetCount => _sets;

    /// <summary>Number of train descriptors over all sets.</summary>
    public int DescriptorCount => _rows;

    /// <summary>Adds one train set; its image index is <see cref="SetCount"/> before the call.</summary>
    public void Add(Mat descriptors)
    {
        CheckDescriptors(descriptors, nameof(descriptors));
        int n = descriptors.Rows;
        EnsureCapacity(_rows + n);
        CopyRows(descriptors, _train.AsSpan(_rows * Words, n * Words));
        for (int i = 0; i < n; i++)
        {
            _rowImage[_rows + i] = _sets;
            _rowLocal[_rows + i] = i;
        }
        _rows += n;
        _sets++;
    }

    public void Clear()
    {
        _rows = 0;
        _sets = 0;
    }

    /// <summary>The two nearest train descriptors of every query row, in query order.</summary>
    public NearestPair[] KnnMatch(Mat query)
    {
        CheckDescriptors(query, nameof(query));
        int q = query.Rows;
        var queryWords = new ulong[q * Words];
        CopyRows(query, queryWords);
        var result = new NearestPair[q];
        if (q == 0 || _rows == 0) return result;

        int workers = Math.Clamp(MaxDegreeOfParallelism, 1, q);
        // Splitting only pays once a frame has real work to share.
        if (workers == 1 || (long)q * _rows < 200_000)
            Search(queryWords, 0, q, result);
        else
        {
            int chunk = (q + workers - 1) / workers;
            Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
            {
                int start = w * chunk;
                int end = Math.Min(q, start + chunk);
                if (start < end) Search(queryWords, start, end, result);
            });
        }
        return result;
    }

    unsafe void Search(ulong[] queryWords, int start, int end, NearestPair[] result)
    {
        int rows = _rows;
        fixed (ulong* train = _train)
        fixed (ulong* query = queryWords)
        {
            for (int qi = start; qi < end; qi++)
            {
                ulong* qp = query + qi * Words;
                ulong q0 = qp[0], q1 = qp[1], q2 = qp[2], q3 = qp[3];
                int best = int.MaxValue, second = int.MaxValue, bestRow = -1, secondRow = -1;
                ulong* t = train;
                for (int r = 0; r < rows; r++, t += Words)
                {
                    int d = BitOperations.PopCount(t[0] ^ q0) + BitOperations.PopCount(t[1] ^ q1)
                          + BitOperations.PopCount(t[2] ^ q2) + BitOperations.PopCount(t[3] ^ q3);
                    if (d < second)
                    {
                        if (d < best)
                        {
                            second = best; secondRow = bestRow;
                            best = d; bestRow = r;
                        }
                        else
                        {
                            second = d; secondRow = r;
                        }
                    }
                }
                result[qi] = new NearestPair(ToMatch(qi, bestRow, best), secondRow < 0 ? null : ToMatch(qi, secondRow, second));
            }
        }
    }

    DMatch ToMatch(int queryIdx, int row, int distance) => new(queryIdx, _rowLocal[row], _rowImage[row], distance);

    static void CheckDescriptors(Mat m, string name)
    {
        if (m.Rows > 0 && (m.Type() != MatType.CV_8UC1 || m.Cols != DescriptorBytes))
            throw new ArgumentException($"descriptors must be CV_8UC1 with {DescriptorBytes} columns, got {m.Type()} x {m.Cols}", name);
    }

    static unsafe void CopyRows(Mat m, Span<ulong> dst)
    {
        int rows = m.Rows;
        for (int r = 0; r < rows; r++)
        {
            var src = new ReadOnlySpan<ulong>((void*)m.Ptr(r), Words);
            src.CopyTo(dst.Slice(r * Words, Words));
        }
    }

    void EnsureCapacity(int rows)
    {
        if (rows <= _rowImage.Length) return;
        int cap = Math.Max(rows, _rowImage.Length * 2);
        Array.Resize(ref _train, cap * Words);
        Array.Resize(ref _rowImage, cap);
        Array.Resize(ref _rowLocal, cap);
    }
}

/// <summary>Nearest and second-nearest train descriptor of one query descriptor.</summary>
public readonly record struct NearestPair(DMatch Best, DMatch? Second);
