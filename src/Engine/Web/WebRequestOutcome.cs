namespace PemiLumo.Engine.Web;

/// <summary>How a web request ended at the transport level.</summary>
public enum WebRequestOutcome
{
    /// <summary>Still running.</summary>
    InProgress = 0,
    /// <summary>An answer arrived; any HTTP status, error statuses included.</summary>
    Completed = 1,
    /// <summary>No answer: connection, name resolution or TLS failure, or the body could not be read.</summary>
    ConnectionError = 2,
    /// <summary>No answer within the request's timeout.</summary>
    TimedOut = 3,
    /// <summary>The caller cancelled or disposed the request.</summary>
    Cancelled = 4,
}
