using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>
/// The nearest pairs of every feature pass over one camera frame, in one query order, for one decision over them all.
/// A good match to a train feature that already has a good match from an earlier pass is left out: passes over the
/// same part of the frame find the same corners again, and one corner must not vote twice.
/// </summary>
internal sealed class PassMatches(int pageCount)
{
    readonly List<NearestPair> _all = [];
    readonly HashSet<(int Page, int Row)> _earlier = [];
    readonly int[] _good = new int[pageCount], _close = new int[pageCount];
    int _queryRows;

    public IReadOnlyList<NearestPair> All => _all;

    /// <summary>
    /// Good matches of the page that has the most (the first such page), and its close matches: those nearer than
    /// <paramref name="closeRatio"/> of their second neighbour, the good ones among them.
    /// </summary>
    public (int Good, int Close) Leader()
    {
        int best = 0;
        for (int page = 1; page < _good.Length; page++)
            if (_good[page] > _good[best]) best = page;
        return _good.Length == 0 ? (0, 0) : (_good[best], _close[best]);
    }

    /// <summary>Features of the last pass added.</summary>
    public int LastFeatures { get; private set; }

    /// <summary>Adds a pass's pairs; their query rows are renumbered to follow the earlier passes'.</summary>
    /// <param name="closeRatio">What <see cref="Leader"/> counts as a close match.</param>
    public void Add(NearestPair[] pairs, float closeRatio, int features = 0)
    {
        var keys = new HashSet<(int, int)>();
        foreach (var pair in pairs)
        {
            int page = pair.Best.ImgIdx;
            bool counted = page >= 0 && page < _good.Length;
            if (TavrinARDetector.IsGoodMatch(pair))
            {
                var key = (page, pair.Best.TrainIdx);
                if (_earlier.Contains(key)) continue;
                keys.Add(key);
                if (counted) _good[page]++;
            }
            if (counted && pair.Second is { } second && pair.Best.Distance < closeRatio * second.Distance) _close[page]++;
            _all.Add(Shift(pair, _queryRows));
        }
        _earlier.UnionWith(keys);
        _queryRows += pairs.Length;
        LastFeatures = features;
    }

    static NearestPair Shift(NearestPair pair, int offset) => offset == 0 ? pair : new(
        new DMatch(pair.Best.QueryIdx + offset, pair.Best.TrainIdx, pair.Best.ImgIdx, pair.Best.Distance),
        pair.Second is { } s ? new DMatch(s.QueryIdx + offset, s.TrainIdx, s.ImgIdx, s.Distance) : null);
}
