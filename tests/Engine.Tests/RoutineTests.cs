/*
 * Checks how coroutines wait, nest, fail and work with async tasks. Each test starts routines on
 * an empty Host component and moves time on with Step, where one step is 1/60 s of unscaled time.
 * Local flags and lists record how far each routine has come, so the assertions between steps show
 * in which frame it resumed. StartCoroutine itself already runs a routine up to its first wait.
 */
using System.Collections;
using PemiLumo.Engine;

namespace PemiLumo.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Component { }

    private static Host NewHost() => new GameObject("host").AddComponent<Host>();

    [Fact]
    public void Time_scale_zero_stops_game_time_waits_but_not_real_time_waits()
    {
        using var e = new TestEngine();
        var host = NewHost();
        bool game = false, real = false;
        IEnumerator Game() { yield return new WaitForSeconds(1f); game = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); real = true; }
        host.StartCoroutine(Game());
        host.StartCoroutine(Real());
        Time.TimeScale = 0;
        e.Step(120);
        Assert.True(real);
        Assert.False(game);
        Assert.Equal(0f, Time.DeltaTime);
        Time.TimeScale = 1;
        // 59 frames give about 0.98 s of game time, just short of the 1 s wait; two more give
        // about 1.02 s. The 120 frames at scale zero must have added nothing.
        e.Step(59);
        Assert.False(game);
        e.Step(2);
        Assert.True(game);
    }

    [Fact]
    public void Nested_routines_waits_and_conditions_resume_in_order()
    {
        using var e = new TestEngine();
        var host = NewHost();
        var log = new List<string>();
        var flag = false;
        IEnumerator Child() { log.Add("child"); yield return null; log.Add("child done"); }
        IEnumerator Main()
        {
            // A yielded enumerator runs as part of this routine: its first half runs within
            // StartCoroutine, and when it ends the parent goes on in the same frame.
            yield return Child();
            log.Add("after child");
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            // Here the child is a coroutine of its own, which costs a frame more. The three steps
            // log "flag" and "child", then "child done", then "end".
            yield return host.StartCoroutine(Child());
            log.Add("end");
        }
        var co = host.StartCoroutine(Main());
        Assert.Equal(["child"], log);
        e.Step();
        Assert.Equal(["child", "child done", "after child"], log);
        e.Step(5);
        Assert.Equal(3, log.Count);
        flag = true;
        // A routine waiting on another resumes in the frame after that one ended.
        e.Step(3);
        Assert.Equal(["child", "child done", "after child", "flag", "child", "child done", "end"], log);
        Assert.True(co.IsFinished);
    }

    [Fact]
    public void An_exception_ends_the_routine_and_is_logged_while_the_frame_goes_on()
    {
        using var e = new TestEngine();
        var host = NewHost();
        var after = false;
        var other = 0;
        IEnumerator Inner() { yield return null; throw new InvalidOperationException("boom"); }
        // The exception leaves Inner in the first step and ends Outer with it, so the line after
        // the yield is never reached.
        IEnumerator Outer() { yield return Inner(); after = true; }
        IEnumerator Counter() { while (true) { other++; yield return null; } }
        var co = host.StartCoroutine(Outer());
        host.StartCoroutine(Counter());
        e.Step(3);
        Assert.False(after);
        Assert.True(co.IsFinished);
        Assert.IsType<InvalidOperationException>(co.Error);
        Assert.Contains(e.Log, l => l.Contains("boom") && l.Contains("Host"));
        // One pass at the start and one in each of three frames make 4, so the failure cost the
        // other routine no frame.
        Assert.Equal(4, other);
    }

    [Fact]
    public void Async_continuations_resume_on_the_main_thread_during_a_frame()
    {
        using var e = new TestEngine();
        var host = NewHost();
        int? resumedOn = null;
        var stepThread = Environment.CurrentManagedThreadId;
        async Task Work()
        {
            // ConfigureAwait(true) sends the rest of the method to the captured context, which has
            // to run it during a step, on the thread that calls Step.
            await Task.Delay(10).ConfigureAwait(true);
            resumedOn = Environment.CurrentManagedThreadId;
        }
        Task? task = null;
        IEnumerator Routine() { task = Work(); yield return task; }
        // Start inside a frame so the await captures the engine's context.
        MainThread.Run(() => host.StartCoroutine(Routine()));
        // The delay runs on the real clock, so the loop sleeps between steps, and the deadline
        // turns a lost continuation into a failed assertion instead of an endless loop.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (resumedOn == null && DateTime.UtcNow < deadline)
        {
            e.Step();
            Thread.Sleep(5);
        }
        Assert.Equal(stepThread, resumedOn);
    }
}
