using System.Net;
using System.Net.Sockets;

namespace PemiLumo.Base;

/// <summary>Ports on 127.0.0.1.</summary>
public static class LoopbackPort
{
    /// <summary>A port no one listens on at this moment (the system's choice of a free one); another process may take it before it is used.</summary>
    public static int Free()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
