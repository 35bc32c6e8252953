using System.Net;
using System.Net.Sockets;
using Container.NetworkSystem;
using PemiLumo.Engine;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Desktop;

/// <summary>
/// Points the app at its server before the first scene: the one given with --server, or the embedded server on
/// 127.0.0.1, which starts in the background while the intro plays.
/// </summary>
public static class ServerStartup
{
    /// <summary>Key of <see cref="AppHost.Values"/> holding the running <see cref="EmbeddedServer"/> task.</summary>
    public const string EMBEDDED_SERVER = "embedded-server";

    /// <summary>Key of <see cref="AppHost.Values"/> holding the API origin in use.</summary>
    public const string SERVER_URL = "server-url";

    /// <summary>Server settings the embedded server starts with; tests change them (clock, versions, iterations).</summary>
    public static Func<AppHost, ServerSettings> EmbeddedSettings { get; set; } = DefaultSettings;

    public static void Hook(AppHost host)
    {
        if (host.Options.ServerUrl is { } remote)
        {
            ServerDeployment hosts;
            try { hosts = new ServerDeployment(remote); }
            catch (ArgumentException e) { throw new StartupException("--server: " + e.Message); }
            PemiLumoURI.Deploy(hosts);
            ServerReadiness.Track(null);
            host.Values[SERVER_URL] = hosts.ProdApiBase;
            Debug.Log("Server : " + hosts.ProdApiBase);
            return;
        }
        var settings = EmbeddedSettings(host);
        // The socket listens before its address is handed out: a request made while the server is still being
        // built waits in its backlog, and no other program can take the port in between.
#pragma warning disable CA2000 // the embedded server takes the socket over (StartAsync below) and closes it with itself
        var listening = ListenOnLoopback();
#pragma warning restore CA2000
        string origin = $"http://127.0.0.1:{((IPEndPoint)listening.LocalEndPoint!).Port}";
        PemiLumoURI.Deploy(new ServerDeployment(origin));
        host.Values[SERVER_URL] = origin;
        // Building the host, migrating the database and the first password hash run before the server's first
        // await; on a pool thread they overlap the window's start instead of delaying its first frame.
        var starting = Task.Run(() => StartAsync(settings, listening));
        ServerReadiness.Track(starting);
        host.Values[EMBEDDED_SERVER] = starting;
        host.Own(new ServerLease(starting));
    }

    static async Task<EmbeddedServer> StartAsync(ServerSettings settings, Socket listening)
    {
        try
        {
            var server = await EmbeddedServer.StartAsync(settings, listening).ConfigureAwait(false);
            Debug.Log("Embedded server : " + server.BaseUrl);
            _ = WarmUpAsync(server.BaseUrl);
            return server;
        }
        catch (Exception e)
        {
            Debug.Log("Embedded server did not start : " + e.Message);
            throw;
        }
    }

    /// <summary>
    /// While the intro plays, one app-init round trip takes the server's cold-path cost (code compiled on first use)
    /// that would otherwise delay the first screen after it. The app's side needs none: its answer records are mapped
    /// by build-time metadata. A failure is not reported here; the real request reports its own.
    /// </summary>
    static async Task WarmUpAsync(string origin)
    {
        using var request = new PemiLumo.Engine.Web.WebRequest(origin + ApiPaths.INIT + AppInitCodes.AOS, "POST") { Timeout = TimeSpan.FromSeconds(5) };
        request.SetRequestHeader(WireHeaders.CONTENT_TYPE, WireHeaders.JSON);
        request.SetRequestHeader(WireHeaders.COLLECTION_SNO, ServiceRequest.COLLECTION_SNO);
        await request.SendAsync().ConfigureAwait(false);
    }

    static ServerSettings DefaultSettings(AppHost host) => new()
    {
        DataFolder = Path.Combine(host.DataFolder, "server"),
        ContentFolder = FindContentFolder(),
    };

    /// <summary>The builder's output: var/content of the checkout the app runs from, else of the working folder.</summary>
    public static string FindContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "var", "content");
            if (File.Exists(Path.Combine(candidate, "catalog.json"))) return candidate;
        }
        return Path.GetFullPath(Path.Combine("var", "content"));
    }

    static Socket ListenOnLoopback()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>Stops the embedded server with the host.</summary>
    sealed class ServerLease(Task<EmbeddedServer> starting) : IDisposable
    {
        public void Dispose()
        {
            ServerReadiness.Track(null);
            EmbeddedServer server;
            try
            {
                server = starting.GetAwaiter().GetResult();
            }
            catch (Exception) when (starting.IsFaulted || starting.IsCanceled)
            {
                return; // logged when it failed; its socket is closed
            }
            try
            {
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or OperationCanceledException)
            {
                Debug.Log("Embedded server stop : " + e.Message);
            }
        }
    }
}
