using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>
/// Exact brute-force k = 2 Hamming matcher for 32-byte ORB descriptors over several train sets: the same nearest and
/// second-nearest as OpenCV's brute-force Hamming matcher (ties keep the earlier train row). The rows are searched
/// where they lie (a page's image data and the matcher share one copy), for a tile of queries at a time so that each
/// stretch of rows comes from memory once for all of them. Where the CPU has the 64-bit vector popcount and the native
/// library loads, the native search does the scan (<see cref="NativeHammingSearch"/>), and several cores share a frame
/// by the rows rather than by the queries. Else with AVX2 each stretch is first turned into blocks of four rows, word
/// by word, so that one pass of nibble-table popcounts and a sum of absolute differences yields four distances at
/// once; without either each pair is four ulongs compared with PopCount.
/// </summary>
public sealed class HammingMatcher
{
    public const int DescriptorBytes = DescriptorRows.RowBytes;
    const int Words = DescriptorBytes / sizeof(ulong);

    /// <summary>Queries searched together over the rows (their running results stay in registers and L1).</summary>
    const int QueryTile = 16;

    readonly List<DescriptorRows> _sets = [];
    int _rows;

    /// <summary>How many cores one <see cref="KnnMatch"/> may use; 1 keeps it on the calling thread.</summary>
    public int MaxDegreeOfParallelism { get; set; } = 1;

    /// <summary>Number of train sets added (the image index of the next one).</summary>
    public int SetCount => _sets.Count;

    /// <summary>Number of train descriptors over all sets.</summary>
    public int DescriptorCount => _rows;

    /// <summary>The fastest path this machine offers.</summary>
    public static HammingSearchPath BestPath { get; } =
        NativeHammingSearch.IsAvailable ? HammingSearchPath.Native : Avx2.IsSupported ? HammingSearchPath.Avx2 : HammingSearchPath.Scalar;

    /// <summary>Whether this machine can take <paramref name="path"/>.</summary>
    public static bool Offers(HammingSearchPath path) => path switch
    {
        HammingSearchPath.Native => NativeHammingSearch.IsAvailable,
        HammingSearchPath.Avx2 => Avx2.IsSupported,
        _ => true,
    };

    /// <summary>The path searches take; one this machine does not offer falls back to <see cref="BestPath"/>.</summary>
    public HammingSearchPath Path { get; set; } = BestPath;

    HammingSearchPath TakenPath => Offers(Path) ? Path : BestPath;

    /// <summary>Adds one train set, copying its rows; its image index is <see cref="SetCount"/> before the call.</summary>
    /// <exception cref="ArgumentException">The matrix is not 32-byte ORB descriptors.</exception>
    public void Add(Mat descriptors) => Add(DescriptorRows.Copy(descriptors));

    /// <summary>Adds one train set that shares its rows with whoever holds them.</summary>
    public void Add(DescriptorRows rows)
    {
        _sets.Add(rows);
        _rows += rows.Count;
    }

    public void Clear()
    {
        _sets.Clear();
        _rows = 0;
    }

    /// <summary>The two nearest train descriptors of every query row, in query order.</summary>
    /// <exception cref="ArgumentException">The query is not 32-byte ORB descriptors.</exception>
    public unsafe NearestPair[] KnnMatch(Mat query)
    {
        int q = query.Rows;
        if (q > 0 && (query.Type() != MatType.CV_8UC1 || query.Cols != DescriptorBytes))
            throw new ArgumentException($"descriptors must be CV_8UC1 with {DescriptorBytes} columns, got {query.Type()} x {query.Cols}", nameof(query));
        var result = new NearestPair[q];
        if (q == 0 || _rows == 0) return result;
        var queryWords = new ulong[q * Words];
        for (int r = 0; r < q; r++)
            new ReadOnlySpan<ulong>((void*)query.Ptr(r), Words).CopyTo(queryWords.AsSpan(r * Words, Words));
        var sets = _sets.ToArray();

        int workers = Math.Clamp(MaxDegreeOfParallelism, 1, (q + QueryTile - 1) / QueryTile);
        // splitting only pays once a frame has real work to share
        if (workers == 1 || (long)q * _rows < 200_000)
            Search(sets, queryWords, 0, q, result);
        else if (TakenPath == HammingSearchPath.Native)
            SearchNativeByRows(sets, queryWords, q, Math.Clamp(MaxDegreeOfParallelism, 1, sets.Length), _rows, result);
        else
        {
            int chunk = ((q + workers - 1) / workers + QueryTile - 1) / QueryTile * QueryTile;
            Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
            {
                int start = w * chunk, end = Math.Min(q, start + chunk);
                if (start < end) Search(sets, queryWords, start, end, result);
            });
        }
        return result;
    }

    /// <summary>Running nearest and second-nearest of one query: distance, set and row within the set (the native search's layout too).</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct Nearest
    {
        public int Best, BestSet, BestRow, Second, SecondSet, SecondRow;

        public static Nearest None => new() { Best = int.MaxValue, Second = int.MaxValue, BestSet = -1, BestRow = -1, SecondSet = -1, SecondRow = -1 };

        /// <summary>Takes a row seen after every row already taken, so an equal distance keeps the earlier one.</summary>
        public void Take(int distance, int set, int row)
        {
            if (distance >= Second) return;
            if (distance < Best)
            {
                (Second, SecondSet, SecondRow) = (Best, BestSet, BestRow);
                (Best, BestSet, BestRow) = (distance, set, row);
            }
            else (Second, SecondSet, SecondRow) = (distance, set, row);
        }

        public readonly NearestPair ToPair(int query) => new(new DMatch(query, BestRow, BestSet, Best),
            SecondRow < 0 ? null : new DMatch(query, SecondRow, SecondSet, Second));
    }

    /// <summary>Rows turned into blocks of four at a time for the vector search (fits the first-level cache).</summary>
    const int ChunkRows = 256;

    // The search loops are compiled fully at once: a frame's first searches would otherwise run unoptimised code for
    // tenths of a second while the runtime counts calls.

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    unsafe void Search(DescriptorRows[] sets, ulong[] queryWords, int start, int end, NearestPair[] result)
    {
        var path = TakenPath;
        if (path == HammingSearchPath.Native)
        {
            SearchNative(sets, queryWords, start, end, result);
            return;
        }
        bool vectors = path == HammingSearchPath.Avx2;
        var nearest = new Nearest[QueryTile];
        var blocks = vectors ? new ulong[ChunkRows * Words] : [];
        fixed (ulong* queries = queryWords)
        fixed (ulong* chunk = blocks)
        {
            for (int tile = start; tile < end; tile += QueryTile)
            {
                int n = Math.Min(QueryTile, end - tile);
                for (int k = 0; k < n; k++) nearest[k] = Nearest.None;
                ulong* tileQueries = queries + tile * Words;
                for (int s = 0; s < sets.Length; s++)
                {
                    fixed (byte* bytes = sets[s].Bytes)
                    {
                        var rows = (ulong*)bytes;
                        int count = sets[s].Count, whole = vectors ? count & ~3 : 0;
                        for (int from = 0; from < whole; from += ChunkRows)
                        {
                            int upTo = Math.Min(whole, from + ChunkRows);
                            ToBlocks(rows + from * Words, upTo - from, chunk);
                            for (int k = 0; k < n; k++) SearchBlocks(chunk, upTo - from, s, from, tileQueries + k * Words, ref nearest[k]);
                        }
                        SearchRows(rows, whole, count, s, tileQueries, n, nearest);
                    }
                }
                for (int k = 0; k < n; k++) result[tile + k] = nearest[k].ToPair(tile + k);
            }
        }
    }

    /// <summary>The queries start..end in one call of the native search over every set.</summary>
    static void SearchNative(DescriptorRows[] sets, ulong[] queryWords, int start, int end, NearestPair[] result)
    {
        var nearest = ScanNative(sets, 0, sets.Length, queryWords, start, end);
        for (int k = 0; k < nearest.Length; k++) result[start + k] = nearest[k].ToPair(start + k);
    }

    /// <summary>
    /// Every query over a share of the sets on each worker, then the shares' results merged in set order: each worker
    /// turns and streams a quarter of the rows rather than all of them for a quarter of the queries.
    /// </summary>
    static void SearchNativeByRows(DescriptorRows[] sets, ulong[] queryWords, int q, int workers, long rows, NearestPair[] result)
    {
        var bounds = new int[workers + 1];
        int w = 1;
        long seen = 0;
        for (int s = 0; s < sets.Length && w < workers; s++)
        {
            seen += sets[s].Count;
            if (seen * workers >= rows * w) bounds[w++] = s + 1;
        }
        for (; w <= workers; w++) bounds[w] = sets.Length;
        var shares = new Nearest[workers][];
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers },
            i => shares[i] = ScanNative(sets, bounds[i], bounds[i + 1], queryWords, 0, q));
        for (int k = 0; k < q; k++)
        {
            var x = shares[0][k];
            // a later share's rows all follow the earlier shares': taken in order, ties keep the earlier row
            for (int i = 1; i < workers; i++)
            {
                var y = shares[i][k];
                if (y.BestRow >= 0) x.Take(y.Best, y.BestSet, y.BestRow);
                if (y.SecondRow >= 0) x.Take(y.Second, y.SecondSet, y.SecondRow);
            }
            result[k] = x.ToPair(k);
        }
    }

    /// <summary>The running results of queries start..end over sets first..last (exclusive), with the sets' own indexes.</summary>
    static unsafe Nearest[] ScanNative(DescriptorRows[] sets, int first, int last, ulong[] queryWords, int start, int end)
    {
        var nearest = new Nearest[end - start];
        nearest.AsSpan().Fill(Nearest.None);
        int count = last - first;
        if (count == 0) return nearest;
        var pointers = new nint[count];
        var counts = new int[count];
        for (int s = 0; s < count; s++)
        {
            // the rows are allocated pinned: their address holds for as long as the set lives
            pointers[s] = (nint)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(sets[first + s].Bytes));
            counts[s] = sets[first + s].Count;
        }
        fixed (nint* p = pointers)
        fixed (int* c = counts)
        fixed (ulong* q = queryWords)
        fixed (Nearest* x = nearest)
            NativeHammingSearch.Run((ulong**)p, c, count, q + start * Words, end - start, x);
        GC.KeepAlive(sets);
        if (first > 0)
            for (int k = 0; k < nearest.Length; k++)
            {
                if (nearest[k].BestRow >= 0) nearest[k].BestSet += first;
                if (nearest[k].SecondRow >= 0) nearest[k].SecondSet += first;
            }
        return nearest;
    }

    /// <summary>Rows (a multiple of four) into blocks: block b holds word w of rows 4b..4b+3 at [16b + 4w ..].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static unsafe void ToBlocks(ulong* rows, int count, ulong* blocks)
    {
        for (int g = 0; g < count; g += 4, rows += 16, blocks += 16)
        {
            var r0 = Avx.LoadVector256(rows);
            var r1 = Avx.LoadVector256(rows + 4);
            var r2 = Avx.LoadVector256(rows + 8);
            var r3 = Avx.LoadVector256(rows + 12);
            var t0 = Avx2.UnpackLow(r0, r1);
            var t1 = Avx2.UnpackHigh(r0, r1);
            var t2 = Avx2.UnpackLow(r2, r3);
            var t3 = Avx2.UnpackHigh(r2, r3);
            Avx.Store(blocks, Avx2.Permute2x128(t0, t2, 0x20));
            Avx.Store(blocks + 4, Avx2.Permute2x128(t1, t3, 0x20));
            Avx.Store(blocks + 8, Avx2.Permute2x128(t0, t2, 0x31));
            Avx.Store(blocks + 12, Avx2.Permute2x128(t1, t3, 0x31));
        }
    }

    /// <summary>One query against blocks of four rows: the words XORed, nibble-table popcounts summed, then one sum of absolute differences gives four distances.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static unsafe void SearchBlocks(ulong* blocks, int count, int set, int firstRow, ulong* query, ref Nearest x)
    {
        var lowNibble = Vector256.Create((byte)0x0f);
        var table = Vector256.Create((byte)0, 1, 1, 2, 1, 2, 2, 3, 1, 2, 2, 3, 2, 3, 3, 4, 0, 1, 1, 2, 1, 2, 2, 3, 1, 2, 2, 3, 2, 3, 3, 4);
        var q0 = Vector256.Create(query[0]);
        var q1 = Vector256.Create(query[1]);
        var q2 = Vector256.Create(query[2]);
        var q3 = Vector256.Create(query[3]);
        var second = Vector256.Create((long)x.Second);
        ulong* b = blocks;
        for (int g = 0; g < count; g += 4, b += 16)
        {
            var c = Count((Avx.LoadVector256(b) ^ q0).AsByte(), table, lowNibble) + Count((Avx.LoadVector256(b + 4) ^ q1).AsByte(), table, lowNibble)
                  + Count((Avx.LoadVector256(b + 8) ^ q2).AsByte(), table, lowNibble) + Count((Avx.LoadVector256(b + 12) ^ q3).AsByte(), table, lowNibble);
            var d = Avx2.SumAbsoluteDifferences(c, Vector256<byte>.Zero).AsInt64();
            var closer = Avx2.CompareGreaterThan(second, d);
            if (Avx.TestZ(closer, closer)) continue;
            for (int lane = 0; lane < 4; lane++) x.Take((int)d.GetElement(lane), set, firstRow + g + lane);
            second = Vector256.Create((long)x.Second);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<byte> Count(Vector256<byte> x, Vector256<byte> table, Vector256<byte> lowNibble)
    {
        var lo = x & lowNibble;
        var hi = Avx2.ShiftRightLogical(x.AsUInt16(), 4).AsByte() & lowNibble;
        return Avx2.Shuffle(table, lo) + Avx2.Shuffle(table, hi);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static unsafe void SearchRows(ulong* rows, int from, int count, int set, ulong* queries, int n, Nearest[] nearest)
    {
        for (int r = from; r < count; r++)
        {
            ulong* t = rows + r * Words;
            for (int k = 0; k < n; k++)
            {
                ulong* q = queries + k * Words;
                int d = BitOperations.PopCount(t[0] ^ q[0]) + BitOperations.PopCount(t[1] ^ q[1])
                      + BitOperations.PopCount(t[2] ^ q[2]) + BitOperations.PopCount(t[3] ^ q[3]);
                nearest[k].Take(d, set, r);
            }
        }
    }
}

/// <summary>Nearest and second-nearest train descriptor of one query descriptor.</summary>
public readonly record struct NearestPair(DMatch Best, DMatch? Second);
