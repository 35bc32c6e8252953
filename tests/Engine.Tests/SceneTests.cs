/*
 * Checks loading, unloading and failed building of scenes. A test registers a builder coroutine
 * under a name, starts an operation through SceneManager and steps the engine until the operation
 * is done. SlowBuilder makes one root with a Probe and spreads its progress over several frames.
 * Probe writes to a static list shared by the tests, so a test that reads the list clears it
 * first.
 */
using System.Collections;
using PemiLumo.Engine;

namespace PemiLumo.Engine.Tests;

public class SceneTests
{
    private sealed class Probe : Component
    {
        public static readonly List<string> Events = new();
        /// <summary>
        /// The builder sets this after AddComponent has returned. An event "A:Awake" therefore
        /// proves that Awake was held back until later; an Awake inside AddComponent would log
        /// ":Awake".
        /// </summary>
        public string Tag = "";
        protected internal override void Awake() => Events.Add($"{Tag}:Awake");
        protected internal override void OnDestroy() => Events.Add($"{Tag}:OnDestroy");
    }

    private static IEnumerator SlowBuilder(SceneBuildContext ctx, string tag, int steps)
    {
        var root = new GameObject(tag + "Root");
        root.AddComponent<Probe>().Tag = tag;
        for (var i = 1; i <= steps; i++)
        {
            // The cast keeps the fraction: with 4 steps the values are 0.25, 0.5, 0.75 and 1,
            // where integer division would give 0 until the last.
            ctx.Progress = i / (float)steps;
            yield return null;
        }
    }

    [Fact]
    public void Additive_load_reports_rising_progress_and_wakes_objects_when_done()
    {
        using var e = new TestEngine(withScene: false);
        Probe.Events.Clear();
        e.Runtime.Scenes.Registry.Register("A", ctx => SlowBuilder(ctx, "A", 4));
        var op = SceneManager.LoadSceneAsync("A", LoadSceneMode.Additive);
        var seen = new List<float> { op.Progress };
        // The cap on the samples makes a load that never finishes fail instead of looping for
        // ever.
        while (!op.IsDone) { e.Step(); seen.Add(op.Progress); Assert.True(seen.Count < 20); }
        // A list equal to its sorted self never falls; equal neighbours are allowed.
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.Contains(seen, p => p > 0 && p < 0.9f);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(["A:Awake"], Probe.Events);
        Assert.True(SceneManager.IsSceneLoaded("A"));
        Assert.NotNull(GameObject.Find("ARoot"));
    }

    [Fact]
    public void Unload_destroys_only_that_scene_and_single_mode_replaces_all()
    {
        using var e = new TestEngine(withScene: false);
        Probe.Events.Clear();
        // The loop variable is new in each pass, so each builder keeps its own name although it
        // runs later.
        foreach (var n in new[] { "A", "B", "C" }) e.Runtime.Scenes.Registry.Register(n, ctx => SlowBuilder(ctx, n, 1));
        var a = SceneManager.LoadSceneAsync("A", LoadSceneMode.Additive);
        var b = SceneManager.LoadSceneAsync("B", LoadSceneMode.Additive);
        Assert.True(e.Runtime.StepUntil(() => a.IsDone && b.IsDone, 10));
        var u = SceneManager.UnloadSceneAsync("A");
        Assert.True(e.Runtime.StepUntil(() => u.IsDone, 10));
        Assert.Equal(["B"], SceneManager.LoadedScenes.Select(s => s.Name));
        Assert.Contains("A:OnDestroy", Probe.Events);
        Assert.DoesNotContain("B:OnDestroy", Probe.Events);
        // No mode is given, and the default replaces the loaded scenes: B goes although nothing
        // unloads it by name.
        var c = SceneManager.LoadSceneAsync("C");
        Assert.True(e.Runtime.StepUntil(() => c.IsDone, 10));
        Assert.Equal(["C"], SceneManager.LoadedScenes.Select(s => s.Name));
        Assert.Contains("B:OnDestroy", Probe.Events);
        Assert.Equal("C", SceneManager.GetActiveScene()?.Name);
    }

    [Fact]
    public void A_failing_builder_is_logged_and_its_operation_ends_with_the_error()
    {
        using var e = new TestEngine(withScene: false);
        // The object is made before the failure so that the test can see whether a half-built
        // scene is cleared away.
        static IEnumerator Broken(SceneBuildContext ctx) { new GameObject("half"); yield return null; throw new IOException("texture missing"); }
        e.Runtime.Scenes.Registry.Register("Broken", Broken);
        var op = SceneManager.LoadSceneAsync("Broken", LoadSceneMode.Additive);
        Assert.True(e.Runtime.StepUntil(() => op.IsDone, 10));
        Assert.Contains("texture missing", op.Error);
        Assert.False(SceneManager.IsSceneLoaded("Broken"));
        // Inactive objects are searched too, because a leftover that was merely asleep would
        // otherwise go unnoticed.
        Assert.Null(GameObject.Find("half", includeInactive: true));
        Assert.Contains(e.Log, l => l.Contains("Scene build failed Broken"));
        // An unknown name fails at the call itself, whereas a failing builder reports through its
        // operation.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nope"));
    }
}
