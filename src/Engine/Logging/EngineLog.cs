namespace PemiLumo.Engine;

/// <summary>The engine's debug log: one line per event, written to stdout, a file and memory.</summary>
public sealed class EngineLog : IDisposable
{
    public const string FileName = "engine.log";

    private readonly object _gate = new();
    private StreamWriter? _file;

    /// <summary>Every line of this run, for tests and diagnostics.</summary>
    public MemoryLogSink Memory { get; } = new();

    /// <summary>Whether lines also go to standard output.</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>Starts appending to <see cref="FileName"/> in the given folder.</summary>
    public void OpenFile(string folder)
    {
        lock (_gate)
        {
            _file?.Dispose();
            var stream = new FileStream(Path.Combine(folder, FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
    }

    public void Write(string line)
    {
        // One event is one line: a message with line breaks is joined so the file stays line-based.
        if (line.Contains('\n')) line = line.Replace("\r", "").Replace('\n', ' ');
        lock (_gate)
        {
            if (WriteToConsole) Console.Out.WriteLine(line);
            _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }
        Memory.Add(line);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
