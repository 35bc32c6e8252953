namespace PemiLumo.Engine.Audio;

/// <summary>
/// How patiently a streamed media waits on the network: for the answer to a request, for the next bytes
/// of a body, and how many times a lost connection is asked again (from the first missing byte, each wait
/// twice the one before) before the media fails.
/// </summary>
public sealed record MediaNetworkPolicy(TimeSpan HeaderTimeout, TimeSpan StallTimeout, int Retries, TimeSpan FirstBackoff)
{
    /// <summary>8 s for an answer or for the next bytes, then three more tries after 0.5, 1 and 2 s.</summary>
    public static readonly MediaNetworkPolicy Default = new(TimeSpan.FromSeconds(8), TimeSpan.FromSeconds(8), 3, TimeSpan.FromSeconds(0.5));

    /// <summary>The wait before retry <paramref name="attempt"/> (1 = the first).</summary>
    public TimeSpan Backoff(int attempt) => FirstBackoff * Math.Pow(2, Math.Max(0, attempt - 1));
}
