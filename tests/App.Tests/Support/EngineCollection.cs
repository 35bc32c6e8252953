namespace PemiLumo.App.Tests.Support;

/// <summary>Tests that run an engine: one engine per process, so they never overlap.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "engine";
}
