namespace PemiLumo.Engine;

/// <summary>Scene loading and queries of the running engine.</summary>
public static class SceneManager
{
    private static SceneSystem System => EngineRuntime.Current.Scenes;

    public static SceneRegistry Registry => System.Registry;

    /// <summary>Loads a registered scene; the returned operation reports progress and completion.</summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        System.LoadSceneAsync(name, mode);

    /// <summary>Destroys the objects of a loaded scene (OnDisable, OnDestroy) in the next frame.</summary>
    public static AsyncOperation UnloadSceneAsync(string name) => System.UnloadSceneAsync(name);

    public static AsyncOperation UnloadSceneAsync(Scene scene) => System.UnloadSceneAsync(scene);

    public static IReadOnlyList<Scene> LoadedScenes => System.LoadedScenes;

    public static int SceneCount => System.LoadedScenes.Count;

    public static Scene GetSceneAt(int index) => System.LoadedScenes[index];

    public static Scene? GetSceneByName(string name) => System.GetSceneByName(name);

    public static bool IsSceneLoaded(string name) => System.IsLoaded(name);

    public static Scene? GetActiveScene() => System.ActiveScene;

    public static void SetActiveScene(Scene scene) => System.SetActiveScene(scene);

    public static Scene CreateScene(string name) => System.CreateScene(name);
}
