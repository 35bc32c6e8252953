namespace PemiLumo.Engine;

/// <summary>Asset housekeeping.</summary>
public static class Resources
{
    /// <summary>
    /// Frees memory of assets nothing references any more (textures, clips): a full collection, then the backend
    /// releases GPU copies of textures that were disposed or collected. Done when it returns.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var released = EngineRuntime.Current.Backend.ReleaseUnusedResources();
        var op = new AsyncOperation();
        op.Finish();
        if (released > 0) Debug.Log($"Released unused textures : {released}");
        return op;
    }
}
