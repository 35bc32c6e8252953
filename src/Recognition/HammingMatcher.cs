using System.Numerics;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>
/// Exact brute-force k = 2 Hamming matcher for 32-byte ORB descriptors over several train sets.
/// Gives the same nearest and second-nearest as OpenCV's brute-force Hamming matcher (ties keep the
/// earlier train row), several times faster. With AVX2 the train rows are also kept in blocks of four,
/// word-interleaved, so that one pass of nibble-table popcounts and a sum of absolute differences yields
/// four distances at once; without it each pair is four ulongs compared with PopCount.
/// </summary>
public sealed class HammingMatcher
{
    public const int DescriptorBytes = 32;
    const int Words = DescriptorBytes / sizeof(ulong);

    ulong[] _train = new ulong[Words * 1024];
    // block b holds word w of rows 4b..4b+3 at [16b + 4w .. 16b + 4w + 3]
    ulong[] _blocks = new ulong[Words * 1024];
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
            int row = _rows + i;
            _rowImage[row] = _sets;
            _rowLocal[row] = i;
            for (int w = 0; w < Words; w++)
                _blocks[(row >> 2) * 16 + w * 4 + (row & 3)] = _train[row * Words + w];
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

    void Search(ulong[] queryWords, int start, int end, NearestPair[] result)
    {
        if (Avx2.IsSupported && UseVectors) SearchBlocks(queryWords, start, end, result);
        else SearchRows(queryWords, start, end, result);
    }

    /// <summary>Off forces the PopCount path (for tests on machines with AVX2).</summary>
    internal bool UseVectors { get; set; } = true;

    unsafe void SearchBlocks(ulong[] queryWords, int start, int end, NearestPair[] result)
    {
        int rows = _rows;
        int blocks = (rows + 3) >> 2;
        var lowNibble = Vector256.Create((byte)0x0f);
        var table = Vector256.Create((byte)0, 1, 1, 2, 1, 2, 2, 3, 1, 2, 2, 3, 2, 3, 3, 4, 0, 1, 1, 2, 1, 2, 2, 3, 1, 2, 2, 3, 2, 3, 3, 4);
        fixed (ulong* planes = _blocks)
        fixed (ulong* query = queryWords)
        {
            for (int qi = start; qi < end; qi++)
            {
                ulong* qp = query + qi * Words;
                var q0 = Vector256.Create(qp[0]);
                var q1 = Vector256.Create(qp[1]);
                var q2 = Vector256.Create(qp[2]);
                var q3 = Vector256.Create(qp[3]);
                int best = int.MaxValue, second = int.MaxValue, bestRow = -1, secondRow = -1;
                var secondVec = Vector256.Create((long)int.MaxValue);
                ulong* b = planes;
                for (int blk = 0; blk < blocks; blk++, b += 16)
                {
                    var x0 = Avx.LoadVector256(b) ^ q0;
                    var x1 = Avx.LoadVector256(b + 4) ^ q1;
                    var x2 = Avx.LoadVector256(b + 8) ^ q2;
                    var x3 = Avx.LoadVector256(b + 12) ^ q3;
                    var c = Count(x0.AsByte(), table, lowNibble) + Count(x1.AsByte(), table, lowNibble)
                          + Count(x2.AsByte(), table, lowNibble) + Count(x3.AsByte(), table, lowNibble);
                    var d = Avx2.SumAbsoluteDifferences(c, Vector256<byte>.Zero).AsInt64();
                    var closer = Avx2.CompareGreaterThan(secondVec, d);
                    if (Avx.TestZ(closer, closer)) continue;
                    for (int lane = 0; lane < 4; lane++)
                    {
                        int r = blk * 4 + lane;
                        if (r >= rows) break;
                        int dist = (int)d.GetElement(lane);
                        if (dist >= second) continue;
                        if (dist < best)
                        {
                            second = best; secondRow = bestRow;
                            best = dist; bestRow = r;
                        }
                        else
                        {
                            second = dist; secondRow = r;
                        }
                    }
                    secondVec = Vector256.Create((long)second);
                }
                result[qi] = new NearestPair(ToMatch(qi, bestRow, best), secondRow < 0 ? null : ToMatch(qi, secondRow, second));
            }
        }
    }

    static Vector256<byte> Count(Vector256<byte> x, Vector256<byte> table, Vector256<byte> lowNibble)
    {
        var lo = x & lowNibble;
        var hi = Avx2.ShiftRightLogical(x.AsUInt16(), 4).AsByte() & lowNibble;
        return Avx2.Shuffle(table, lo) + Avx2.Shuffle(table, hi);
    }

    unsafe void SearchRows(ulong[] queryWords, int start, int end, NearestPair[] result)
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
        Array.Resize(ref _blocks, (cap + 3) / 4 * 16);
        Array.Resize(ref _rowImage, cap);
        Array.Resize(ref _rowLocal, cap);
    }
}

/// <summary>Nearest and second-nearest train descriptor of one query descriptor.</summary>
public readonly record struct NearestPair(DMatch Best, DMatch? Second);
