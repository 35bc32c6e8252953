/*
 * Collects server log output in memory, so that tests can search it for text that must or must not
 * have been logged.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace PemiLumo.Server.Tests.Support;

/// <summary>Keeps every log line (all levels, with exceptions) the server writes.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    /// <summary>
    /// Requests log from several threads at once, hence a concurrent queue.
    /// </summary>
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    sealed class Logger(CapturedLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Appending the exception adds its type name and stack trace, which is how a search for
        /// "SqliteException" finds it.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue($"{category} {logLevel} {formatter(state, exception)} {exception}");
    }
}
