using System.Collections;
using Container.AudioPlayer;
using Container.LoadingSystem;
using Container.UtilSystem;
using PemiLumo.Engine;

namespace Container.SceneSystem;

/// <summary>Switches screens: stops the sounds, unloads every scene but Container one at a time, then loads the target under the loading overlay.</summary>
public sealed class PemiLumoSceneManager : Component
{
    public static PemiLumoSceneManager? Instance { get; private set; }

    /// <summary>The screen most recently asked for; null until the first switch.</summary>
    public string? mSceneName;

    private readonly Queue<Scene> queue_unloadScene = new();
    private Action? dele_unloadSceneListener;

    // A newer switch makes the routines of older ones stop after their current step.
    private int n_unloadGeneration;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void loadScene(string sceneName)
    {
        SoundManager.Instance?.StopAllPlayingSound();
        mSceneName = sceneName;
        unloadAllScenes(null, onloadScene);
        LoadingManager.Instance?.ShowLoading(PemiLumoText.LOADING, 1f);
    }

    public void LoadIntroScene() => loadScene(PemiLumoText.SCENE_INTRO);
    public void LoadLoginScene() => loadScene(PemiLumoText.SCENE_LOGIN);
    public void loadListenNTogetherScene() => loadScene(PemiLumoText.SCENE_LISTENNTOGETHER);
    public void loadMyStudioScene() => loadScene(PemiLumoText.SCENE_MYSTUDIO);

    /// <summary>Opens ARMain in the camera view (<c>AR</c>) or the book menu (<c>Main</c>).</summary>
    public void loadARMainScene(MainEnumType.EARMainViewType type)
    {
        if (Container.InfoSystem.UserInfoManager.Instance is { } session) session.ARMainViewType = type;
        loadScene(PemiLumoText.SCENE_ARMAIN);
    }

    /// <summary>Opens StoryCollect on the recordings (<c>MYSTUDIO</c>) or the read books (<c>POCKET</c>).</summary>
    public void loadStoryCollectScene(MainEnumType.EMyCollectType type)
    {
        if (Container.InfoSystem.UserInfoManager.Instance is { } session) session.MyCollectType = type;
        loadScene(PemiLumoText.SCENE_STORYCOLLECT);
    }

    public bool IsSceneLoaded(string sceneName)
    {
        try
        {
            return SceneManager.IsSceneLoaded(sceneName);
        }
        catch (Exception e)
        {
            Debug.Log("Check scene load state error " + sceneName + " : " + e.Message);
            return false;
        }
    }

    /// <summary>Unloads every loaded scene except Container and <paramref name="arryAliveScene"/>, one at a time, then runs <paramref name="listener"/>.</summary>
    public void unloadAllScenes(string[]? arryAliveScene, Action? listener)
    {
        queue_unloadScene.Clear();
        dele_unloadSceneListener = listener;
        foreach (Scene scene in SceneManager.LoadedScenes)
        {
            if (scene.Name == PemiLumoText.SCENE_CONTAINER) continue;
            if (arryAliveScene != null && Array.IndexOf(arryAliveScene, scene.Name) >= 0) continue;
            queue_unloadScene.Enqueue(scene);
        }
        StartCoroutine(unloadRoutine(++n_unloadGeneration));
    }

    public void unloadScene(string sceneName)
    {
        if (IsSceneLoaded(sceneName)) SceneManager.UnloadSceneAsync(sceneName);
        else Debug.Log("unloadScene not loaded : " + sceneName);
    }

    /// <summary>Loads a scene additively and runs <paramref name="callback"/> once it is loaded; no overlay, nothing unloaded.</summary>
    public void LoadSceneCallback(string sceneName, Action? callback) => StartCoroutine(loadThen(sceneName, callback));

    /// <summary>Replaces every scene, Container included, with Intro: the start-up runs again.</summary>
    public void restartApp() => SceneManager.LoadSceneAsync(PemiLumoText.SCENE_INTRO, LoadSceneMode.Single);

    private IEnumerator unloadRoutine(int generation)
    {
        if (queue_unloadScene.Count > 0)
        {
            Scene scene = queue_unloadScene.Dequeue();
            // A switch restarted mid-way may list a scene whose earlier unload has finished since.
            if (scene.IsLoaded) yield return SceneManager.UnloadSceneAsync(scene);
            if (generation == n_unloadGeneration) StartCoroutine(unloadRoutine(generation));
            yield break;
        }

        // The screens just unloaded drop their pictures; free them now rather than at the next periodic sweep.
        Resources.UnloadUnusedAssets();
        Action? listener = dele_unloadSceneListener;
        dele_unloadSceneListener = null;
        listener?.Invoke();
    }

    private void onloadScene()
    {
        if (mSceneName is null) return;
        AsyncOperation op = SceneManager.LoadSceneAsync(mSceneName, LoadSceneMode.Additive);
        LoadingManager.Instance?.ShowLoading(op, PemiLumoText.LOADING, true, 1f);
    }

    private IEnumerator loadThen(string sceneName, Action? callback)
    {
        yield return SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        callback?.Invoke();
    }
}
