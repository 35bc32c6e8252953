namespace TavrinARForUnity;

/// <summary>Where the recognition classes write their log lines; the app points it at the engine's log.</summary>
public static class ARLog
{
    public static Action<string> Sink { get; set; } = PemiLumo.Engine.Debug.Log;

    public static void Write(string line) => Sink(line);
}
