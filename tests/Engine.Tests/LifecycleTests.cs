/*
 * Pins down when the engine calls a component's callbacks, how objects are found by path, and what
 * ends a coroutine. Recorder writes each callback into a list in call order, and the tests compare
 * that list after creating, stepping, switching and destroying objects. Looper counts the passes
 * of an endless coroutine, so a count that stands still shows that it stopped. A TestEngine has to
 * exist before the first GameObject is made, and frames advance only through its Step.
 */
using System.Collections;
using PemiLumo.Engine;

namespace PemiLumo.Engine.Tests;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Callbacks_follow_creation_frames_deactivation_and_destroy()
    {
        using var e = new TestEngine();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // No frame has run yet, so both calls came from inside AddComponent; Start waits for the
        // first frame.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        e.Step(2);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate"], r.Calls);
        r.Calls.Clear();
        go.SetActive(false);
        e.Step();
        go.SetActive(true);
        go.Destroy();
        // The step while inactive adds nothing, and waking again repeats OnEnable but not Awake.
        // Destroy disables first, and its two calls are checked without another step, so they run
        // inside Destroy.
        Assert.Equal(["OnDisable", "OnEnable", "OnDisable", "OnDestroy"], r.Calls);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void Component_on_an_inactive_object_wakes_only_when_activated()
    {
        using var e = new TestEngine();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent);
        // The child's own switch is still on; only its parent keeps it asleep, which holds back
        // even Awake.
        var r = child.AddComponent<Recorder>();
        e.Step();
        Assert.Empty(r.Calls);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        e.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], r.Calls);
    }

    [Fact]
    public void Find_walks_paths_and_skips_inactive_unless_asked()
    {
        using var e = new TestEngine();
        var canvas = new GameObject("Canvas");
        var popup = new GameObject("PopupView", canvas);
        var ok = new GameObject("btn_ok", popup);
        Assert.Same(ok, GameObject.Find("Canvas/PopupView/btn_ok"));
        Assert.Same(ok, GameObject.Find("btn_ok"));
        popup.SetActive(false);
        Assert.Null(GameObject.Find("Canvas/PopupView/btn_ok"));
        Assert.Same(ok, GameObject.Find("Canvas/PopupView/btn_ok", includeInactive: true));
        Assert.Equal("Canvas/PopupView/btn_ok", ok.Path);
        Assert.Null(GameObject.Find("Canvas/Nope/btn_ok", includeInactive: true));
    }

    private sealed class Looper : Component
    {
        public int Ticks;
        public IEnumerator Loop() { while (true) { Ticks++; yield return null; } }
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_or_destroyed()
    {
        using var e = new TestEngine();
        var go = new GameObject("a");
        var l = go.AddComponent<Looper>();
        var co = l.StartCoroutine(l.Loop());
        // StartCoroutine runs the body up to its first yield, so the count is 1 before any frame;
        // three frames then make it 4.
        Assert.Equal(1, l.Ticks);
        e.Step(3);
        Assert.Equal(4, l.Ticks);
        go.SetActive(false);
        e.Step(3);
        Assert.Equal(4, l.Ticks);
        // Deactivation ends the routine for good instead of pausing it, which is why a new one is
        // started after reactivation.
        Assert.True(co.IsFinished);
        go.SetActive(true);
        l.StartCoroutine(l.Loop());
        go.Destroy();
        e.Step(2);
        // The second start added one pass at once, 4 + 1 = 5, and Destroy came before the next
        // frame could add another.
        Assert.Equal(5, l.Ticks);
    }
}
