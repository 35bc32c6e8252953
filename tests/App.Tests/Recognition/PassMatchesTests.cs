using OpenCvSharp;
using TavrinARForUnity;

namespace PemiLumo.App.Tests.Recognition;

public sealed class PassMatchesTests
{
    /// <summary>A good match (ratio 0.25) of one query to a train row of page 0.</summary>
    static NearestPair Good(int query, int row) => new(new DMatch(query, row, 0, 10), new DMatch(query, row + 1000, 1, 40));

    static NearestPair[] Pass(params int[] rows) => [.. rows.Select((row, q) => Good(q, row))];

    static readonly TavrinARTrackable[] Page = [new() { pageName = "PELU001" }];

    public static TheoryData<string, int[][], int?> Passes => new()
    {
        // a later pass over the same part of the frame finds the same corners: counted twice they would make 8
        { "the same train features again in a later pass count once", [[1, 2, 3, 4], [1, 2, 3, 4]], null },
        { "new train features in a later pass add up", [[1, 2, 3, 4], [5, 6, 7, 8]], 8 },
        { "a later pass adds only what is new", [[1, 2, 3], [1, 2, 3, 4, 5, 6]], null },
        { "within one pass the detector's own rule holds: every good match counts", [[1, 1, 2, 2, 3, 3, 4]], 7 },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_train_feature_counts_once_over_the_passes_of_a_frame(string name, int[][] passes, int? found)
    {
        var matches = new PassMatches(Page.Length);
        foreach (var rows in passes) matches.Add(Pass(rows), 0.8f);
        var infos = TavrinARDetector.SelectPages(matches.All, Page);
        Assert.True(found == infos?[0].matches.Count, $"{name}: {infos?[0].matches.Count.ToString() ?? "nothing"} found, {found?.ToString() ?? "nothing"} expected");
        // each query keeps its own row number over the passes, as the page's matches refer to them
        if (infos is not null) Assert.Equal(infos[0].matches.Count, infos[0].matches.Select(m => m.QueryIdx).Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(45)]
    [InlineData(90)]
    [InlineData(135)]
    public void A_squeezed_picture_keeps_all_of_the_region_at_its_squeezed_area(int degrees)
    {
        using var picture = new Mat(120, 200, MatType.CV_8UC1, Scalar.All(0));
        Cv2.Rectangle(picture, new Rect(20, 20, 160, 80), Scalar.All(255), -1);
        using var squeezed = ARFrameSearch.Scaled(picture, degrees * Math.PI / 180, 0.74);
        double white = Cv2.CountNonZero(squeezed.GreaterThan(127));
        Assert.InRange(white, 0.74 * 160 * 80 * 0.95, 0.74 * 160 * 80 * 1.05);
        // nothing of the rectangle touches the border: it was not cut off
        using var edge = squeezed.Clone();
        Cv2.Rectangle(edge, new Rect(1, 1, edge.Cols - 2, edge.Rows - 2), Scalar.All(0), -1);
        Assert.Equal(0, Cv2.CountNonZero(edge.GreaterThan(127)));
    }
}
