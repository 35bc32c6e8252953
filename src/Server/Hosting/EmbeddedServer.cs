using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace PemiLumo.Server.Hosting;

/// <summary>
/// The server running in-process on 127.0.0.1 with a free port, for the desktop app and tests.
/// <code>await using var server = await EmbeddedServer.StartAsync(new ServerSettings { DataFolder = d, ContentFolder = c });</code>
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    readonly WebApplication _app;

    EmbeddedServer(WebApplication app, string baseUrl, ServerSettings settings)
    {
        _app = app;
        BaseUrl = baseUrl;
        Settings = settings;
    }

    /// <summary>The origin to send requests to, such as "http://127.0.0.1:40123" (no trailing slash).</summary>
    public string BaseUrl { get; }

    public ServerSettings Settings { get; }

    /// <summary>The server's services (store, account service), for tools and tests that prepare data.</summary>
    public IServiceProvider Services => _app.Services;

    /// <param name="settings">Folders and settings; the folders are made absolute.</param>
    /// <param name="logging">Extra logging set-up; by default only warnings and errors are logged.</param>
    /// <param name="port">0 for a free port.</param>
    public static Task<EmbeddedServer> StartAsync(ServerSettings settings, Action<ILoggingBuilder>? logging = null,
        int port = 0, CancellationToken ct = default) => StartAsync(settings, logging, port, null, ct);

    /// <summary>
    /// Starts on a loopback socket the caller already bound and put to listening, so its address can be handed out
    /// before the server is built: connections made meanwhile wait in the socket's backlog until the server takes
    /// them. The server owns the socket from then on (also when the start fails).
    /// </summary>
    public static Task<EmbeddedServer> StartAsync(ServerSettings settings, Socket listening, CancellationToken ct = default) =>
        StartAsync(settings, null, ((IPEndPoint)listening.LocalEndPoint!).Port, listening, ct);

    static async Task<EmbeddedServer> StartAsync(ServerSettings settings, Action<ILoggingBuilder>? logging, int port,
        Socket? listening, CancellationToken ct)
    {
        var taken = false;
        try
        {
            return await Build(settings, logging, port, listening == null ? null : _ => { taken = true; return listening; }, ct);
        }
        finally
        {
            if (listening != null && !taken) listening.Dispose();
        }
    }

    static async Task<EmbeddedServer> Build(ServerSettings settings, Action<ILoggingBuilder>? logging, int port,
        Func<EndPoint, Socket>? listenSocket, CancellationToken ct)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, port));
        if (listenSocket != null) builder.WebHost.UseSockets(o => o.CreateBoundListenSocket = listenSocket);
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
        builder.Logging.AddConsole();
        logging?.Invoke(builder.Logging);
        ServerHost.Configure(builder, settings);
        var app = ServerHost.Finish(builder);
        try
        {
            await ServerHost.InitializeAsync(app, ct);
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var uri = new Uri(address);
        return new EmbeddedServer(app, $"http://127.0.0.1:{uri.Port}", settings);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync(TimeSpan.FromSeconds(5));
        await _app.DisposeAsync();
    }
}
