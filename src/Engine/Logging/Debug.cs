namespace PemiLumo.Engine;

/// <summary>The app's entry to the engine log: <c>Debug.Log("label : " + value)</c>.</summary>
public static class Debug
{
    private static readonly EngineLog Fallback = new();

    /// <summary>The log of the running engine (a console-only log before one starts).</summary>
    public static EngineLog Current => EngineRuntime.CurrentOrNull?.Log ?? Fallback;

    public static void Log(string message) => Current.Write(message);

    public static void Log(object? message) => Current.Write(message?.ToString() ?? "Null");

    /// <summary>Logs an exception as one line: where, type and message.</summary>
    public static void LogException(Exception ex, string where) =>
        Current.Write($"{where} : {ex.GetType().Name}: {ex.Message}");
}
