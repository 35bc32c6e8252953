using PemiLumo.Engine;

namespace TavrinARForUnity;

/// <summary>The AR manager and one trackable per shipped train-data text, as a scene's root object.</summary>
public sealed record TavrinARSceneContent(GameObject Root, TavrinARManager Manager, IReadOnlyList<TavrinARTrackable> Trackables)
{
    public const string RootName = "TavrinARManager";

    /// <summary>Adds the manager and the trackables to the scene being built; <paramref name="arAssets"/> defaults to <see cref="ARAssets.Folder"/>.</summary>
    public static TavrinARSceneContent Create(SceneBuildContext context, string? arAssets = null)
    {
        var root = context.CreateRoot(RootName);
        var manager = root.AddComponent<TavrinARManager>();
        var pages = ARAssets.ReadFolder(arAssets ?? ARAssets.Folder);
        var trackables = new List<TavrinARTrackable>(pages.Count);
        foreach (var (name, text) in pages) trackables.Add(TavrinARTrackable.Create(root, name, text));
        if (pages.Count == 0) Debug.Log($"TavrinARManager train data : none in {arAssets ?? ARAssets.Folder}");
        return new TavrinARSceneContent(root, manager, trackables);
    }
}
