using System.Diagnostics;

namespace PemiLumo.Server.Data;

/// <summary>
/// When the request being served came in (a <see cref="Stopwatch"/> timestamp). The lookup cache's answers must hold
/// every change committed before that moment; all lookups of one request can then share one catch-up.
/// </summary>
public static class RequestArrival
{
    static readonly AsyncLocal<long> Current = new();

    /// <summary>Marks the request that the calling flow serves from now on as arrived now.</summary>
    public static void Mark() => Current.Value = Stopwatch.GetTimestamp();

    /// <summary>The arrival of the request being served, or now outside a request.</summary>
    public static long Now => Current.Value is var at and > 0 ? at : Stopwatch.GetTimestamp();
}
