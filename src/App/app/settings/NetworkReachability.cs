using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Container.UtilSystem;

/// <summary>
/// Whether the app can talk to anything: a network interface other than loopback is up, or the configured
/// API server answers a TCP connect (which covers the embedded server on 127.0.0.1). Callers ask every frame
/// on the main thread, so the probe runs on a pool thread and callers get its last answer; an answer older
/// than half a second starts a new probe.
/// </summary>
public sealed class NetworkReachability
{
    static readonly TimeSpan CacheFor = TimeSpan.FromMilliseconds(500);
    static readonly TimeSpan ConnectTimeout = TimeSpan.FromMilliseconds(300);

    readonly Func<bool> interfacesUp;
    readonly Func<bool> serverAnswers;
    readonly object gate = new();
    long answeredAt;
    Task? probing;
    bool? answer;

    public NetworkReachability(Func<string?> apiBase, Func<bool>? interfacesUp = null, Func<bool>? serverAnswers = null)
    {
        this.interfacesUp = interfacesUp ?? AnyInterfaceUp;
        this.serverAnswers = serverAnswers ?? (() => ServerAnswers(apiBase()));
    }

    /// <summary>
    /// The last answer, never waiting for a connect. Before the first probe has answered, an interface that is up
    /// answers at once; otherwise the answer is false until the server probe says more.
    /// </summary>
    public bool IsReachable()
    {
        lock (gate)
        {
            if (answer is { } known)
            {
                if (Stopwatch.GetElapsedTime(answeredAt) >= CacheFor) StartProbe();
                return known;
            }
        }
        if (interfacesUp())
        {
            lock (gate)
            {
                if (answer == null)
                {
                    answer = true;
                    answeredAt = Stopwatch.GetTimestamp();
                }
                return answer.Value;
            }
        }
        lock (gate) StartProbe();
        return false;
    }

    /// <summary>Counts the answer as old, so the next call starts a new probe.</summary>
    public void Refresh()
    {
        lock (gate) answeredAt = Stopwatch.GetTimestamp() - (long)(CacheFor.TotalSeconds * Stopwatch.Frequency);
    }

    /// <summary>A probe, started now unless one runs; completes when its answer is in (for callers that can wait).</summary>
    public Task Probe()
    {
        lock (gate) return StartProbe();
    }

    Task StartProbe()
    {
        if (probing is { IsCompleted: false }) return probing;
        return probing = Task.Run(() =>
        {
            bool reachable;
            try
            {
                reachable = interfacesUp() || serverAnswers();
            }
            catch (Exception e) when (e is SocketException or NetworkInformationException or InvalidOperationException)
            {
                reachable = false;
            }
            lock (gate)
            {
                answer = reachable;
                answeredAt = Stopwatch.GetTimestamp();
            }
        });
    }

    public static bool AnyInterfaceUp()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up
                && n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel));
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    public static bool ServerAnswers(string? apiBase)
    {
        if (!Uri.TryCreate(apiBase, UriKind.Absolute, out var uri)) return false;
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(uri.Host, uri.Port).Wait(ConnectTimeout) && client.Connected;
        }
        catch (AggregateException)
        {
            return false;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
