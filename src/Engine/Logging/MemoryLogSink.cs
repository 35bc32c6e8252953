namespace PemiLumo.Engine;

/// <summary>Keeps every log line in memory; tests read it and wait on it.</summary>
public sealed class MemoryLogSink
{
    private readonly object _gate = new();
    private readonly List<string> _lines = new();

    /// <summary>Raised on the writing thread after a line was added.</summary>
    public event Action<string>? LineAdded;

    public int Count { get { lock (_gate) return _lines.Count; } }

    public IReadOnlyList<string> Snapshot() { lock (_gate) return _lines.ToArray(); }

    internal void Add(string line)
    {
        lock (_gate) _lines.Add(line);
        LineAdded?.Invoke(line);
    }

    /// <summary>Index of the first line at or after <paramref name="start"/> that contains <paramref name="text"/>, or -1.</summary>
    public int IndexOf(string text, int start = 0)
    {
        lock (_gate)
        {
            for (var i = Math.Max(0, start); i < _lines.Count; i++)
                if (_lines[i].Contains(text, StringComparison.Ordinal)) return i;
            return -1;
        }
    }

    public bool Contains(string text) => IndexOf(text) >= 0;

    /// <summary>Waits on any thread until a line containing the text appears (or was already there).</summary>
    public async Task<bool> WaitForAsync(string text, TimeSpan timeout)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnLine(string l) { if (l.Contains(text, StringComparison.Ordinal)) tcs.TrySetResult(); }
        LineAdded += OnLine;
        try
        {
            if (Contains(text)) return true;
            var done = await Task.WhenAny(tcs.Task, Task.Delay(timeout)).ConfigureAwait(false);
            return done == tcs.Task;
        }
        finally { LineAdded -= OnLine; }
    }

    public void Clear() { lock (_gate) _lines.Clear(); }
}
