namespace PemiLumo.Server.Api;

/// <summary>The client's address as the limits count it (the forwarded one behind a trusted load balancer).</summary>
public static class ClientAddress
{
    public static string Of(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
