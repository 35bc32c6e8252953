namespace PemiLumo.App.Tests.Recognition;

/// <summary>The detector is process-wide: tests that train or match run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DetectorCollection
{
    public const string Name = "TavrinARDetector";
}
