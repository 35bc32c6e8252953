namespace Container.NetworkSystem;

/// <summary>
/// The start of a server the launcher runs in this process. Its address is handed out at once, so requests made
/// before it answers wait for it here (bounded) and end with a clear reason when it does not come.
/// </summary>
public static class ServerReadiness
{
    static Task? starting;

    /// <summary>Set by the launcher with the server's start; null when the server runs elsewhere.</summary>
    public static void Track(Task? start) => starting = start;

    /// <summary>Null once the server is ready (or none is tracked); otherwise why it is not, after waiting up to <paramref name="limit"/>.</summary>
    public static async Task<string?> WaitAsync(TimeSpan limit)
    {
        var start = starting;
        if (start == null || start.IsCompletedSuccessfully) return null;
        if (!start.IsCompleted && await Task.WhenAny(start, Task.Delay(limit)) != start)
            return $"Embedded server not ready after {limit.TotalSeconds:0.#} s";
        if (start.IsCompletedSuccessfully) return null;
        var error = start.Exception?.GetBaseException().Message ?? "cancelled";
        return "Embedded server did not start : " + error;
    }
}
