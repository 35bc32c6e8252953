using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Container.UtilSystem;

/// <summary>
/// Whether the app can talk to anything: a network interface other than loopback is up, or the configured
/// API server answers a TCP connect (which covers the embedded server on 127.0.0.1). Answers are cached for
/// a short while because callers ask every frame.
/// </summary>
public sealed class NetworkReachability
{
    static readonly TimeSpan CacheFor = TimeSpan.FromMilliseconds(500);
    static readonly TimeSpan ConnectTimeout = TimeSpan.FromMilliseconds(300);

    readonly Func<bool> interfacesUp;
    readonly Func<bool> serverAnswers;
    readonly Stopwatch age = new();
    bool cached;

    public NetworkReachability(Func<string?> apiBase, Func<bool>? interfacesUp = null, Func<bool>? serverAnswers = null)
    {
        this.interfacesUp = interfacesUp ?? AnyInterfaceUp;
        this.serverAnswers = serverAnswers ?? (() => ServerAnswers(apiBase()));
    }

    public bool IsReachable()
    {
        if (age.IsRunning && age.Elapsed < CacheFor) return cached;
        cached = interfacesUp() || serverAnswers();
        age.Restart();
        return cached;
    }

    /// <summary>Forgets the cached answer so the next call looks again.</summary>
    public void Refresh() => age.Reset();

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
