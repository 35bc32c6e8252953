/*
 * Runs coroutines as stacks of enumerators. Start pushes a routine and advances it at once; Step,
 * meant to run once per frame, advances the ones whose wait is over. Advance drives the top
 * enumerator until it yields something other than a nested enumerator and keeps that in Waiting,
 * which IsWaiting tests on later steps. Ending a coroutine only marks it finished, and the list is
 * pruned at the end of Step. An exception from a routine body or its wait condition goes to Fail,
 * which ends that routine alone.
 */
using System.Collections;

namespace PemiLumo.Engine;

/// <summary>Steps every routine once per frame, resuming those whose wait is over.</summary>
public sealed class RoutineRunner
{
    private readonly EngineRuntime _runtime;
    private readonly List<Coroutine> _running = new();

    internal RoutineRunner(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// Still counts routines that ended since the last Step, because finished ones stay listed
    /// until it prunes them.
    /// </summary>
    public int Count => _running.Count;

    /// <summary>Starts a routine and runs its first step at once.</summary>
    public Coroutine Start(IEnumerator routine, Component? owner, Scene? buildScene = null)
    {
        var co = new Coroutine(owner, buildScene);
        co.Stack.Push(routine);
        _running.Add(co);
        Advance(co);
        return co;
    }

    internal void StopOwnedBy(Component owner)
    {
        // End(null) neither touches _running nor raises Failed, so nothing changes the list during
        // this loop.
        foreach (var co in _running)
            if (co.Owner == owner) co.End(null);
    }

    /// <summary>One frame: resumes every routine whose wait is over, in start order.</summary>
    internal void Step()
    {
        // Resumed routines may call Start, which adds to _running and would break a direct
        // enumeration. One started here has already run its first step and is next resumed in the
        // following Step.
        var snapshot = _running.ToArray();
        foreach (var co in snapshot)
        {
            // A routine resumed earlier in this pass may have stopped this one.
            if (co.IsFinished) continue;
            // An inactive owner ends the routine for good; reactivating the object does not resume
            // it.
            if (co.Owner is { } owner && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
            {
                co.End(null);
                continue;
            }
            if (IsWaiting(co)) continue;
            Advance(co);
        }
        _running.RemoveAll(c => c.IsFinished);
    }

    private bool IsWaiting(Coroutine co)
    {
        var clock = _runtime.Clock;
        switch (co.Waiting)
        {
            case null:
                return false;
            case WaitForSeconds:
                // The small slack absorbs rounding in summed frame times: with WaitUntilTime 2.0,
                // a clock at 1.9999995 already resumes.
                return clock.Time < co.WaitUntilTime - 1e-6;
            case WaitForSecondsRealtime:
                return clock.UnscaledTime < co.WaitUntilTime - 1e-6;
            case IYieldInstruction y:
                return SafeKeepWaiting(co, y);
            case Task t:
                // Faulted and cancelled tasks count as completed too; their exception is not
                // rethrown here.
                return !t.IsCompleted;
            default:
                // Any other yielded object, like null, waits only until the next Step.
                return false;
        }
    }

    private static bool SafeKeepWaiting(Coroutine co, IYieldInstruction y)
    {
        try { return y.KeepWaiting; }
        catch (Exception e)
        {
            Fail(co, e);
            return true;
        }
    }

    /// <summary>Runs the routine until it yields a wait or ends; nested routines run inside it.</summary>
    private void Advance(Coroutine co)
    {
        co.Waiting = null;
        while (!co.IsFinished && co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool more;
            try
            {
                using (co.BuildScene != null ? _runtime.Scenes.Building(co.BuildScene) : null) more = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(co, e);
                return;
            }
            // The body may have stopped its own coroutine, which empties the stack, so Pop below
            // would throw.
            if (co.IsFinished) return;
            if (!more)
            {
                // The parent enumerator continues in this same call, so finishing a nested routine
                // costs no extra frame.
                co.Stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                co.Stack.Push(nested);
                continue;
            }
            // Time waits count from the moment they are yielded.
            co.Waiting = yielded;
            if (yielded is WaitForSeconds ws) co.WaitUntilTime = _runtime.Clock.Time + ws.Seconds;
            else if (yielded is WaitForSecondsRealtime wr) co.WaitUntilTime = _runtime.Clock.UnscaledTime + wr.Seconds;
            return;
        }
        if (!co.IsFinished) co.End(null);
    }

    private static void Fail(Coroutine co, Exception e)
    {
        var where = co.Owner != null ? $"{co.Owner.GetType().Name} on '{co.Owner.GameObject.Name}'" : "engine";
        Debug.Log($"Routine failed in {where} : {e.GetType().Name}: {e.Message}");
        co.End(e);
    }

    internal void Clear()
    {
        foreach (var co in _running) co.End(null);
        _running.Clear();
    }
}
