using System.Collections;

namespace PemiLumo.Engine;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine : IYieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double WaitUntilTime;

    internal Coroutine(Component? owner, Scene? buildScene)
    {
        Owner = owner;
        BuildScene = buildScene;
    }

    /// <summary>The component that started it, or none for the engine's own routines.</summary>
    public Component? Owner { get; }

    internal Scene? BuildScene { get; }

    /// <summary>Ended: ran to the end, failed or stopped.</summary>
    public bool IsFinished { get; private set; }

    public Exception? Error { get; private set; }

    bool IYieldInstruction.KeepWaiting => !IsFinished;

    /// <summary>Raised once if the routine ends by an exception (after it was logged).</summary>
    internal event Action<Exception>? Failed;

    public void Stop() => End(null);

    internal void End(Exception? error)
    {
        if (IsFinished) return;
        IsFinished = true;
        Error = error;
        Stack.Clear();
        Waiting = null;
        if (error != null) Failed?.Invoke(error);
    }

    internal static Coroutine Finished(Component? owner)
    {
        var c = new Coroutine(owner, null);
        c.IsFinished = true;
        return c;
    }
}
