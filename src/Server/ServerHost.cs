using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.HttpOverrides;
using PemiLumo.Server.Api;
using PemiLumo.Server.Auth;
using PemiLumo.Server.Content;
using PemiLumo.Server.Data;
using PemiLumo.Server.Hosting;
using PemiLumo.Server.Mail;
using PemiLumo.Server.Membership;

namespace PemiLumo.Server;

/// <summary>Builds the content/API server and membership site, standalone or embedded in the desktop app.</summary>
public static class ServerHost
{
    /// <summary>Command-line switch of the standalone server that creates the demo account.</summary>
    public const string DemoSwitch = "--demo";

    /// <summary>The standalone server: configuration from appsettings, environment ("PEMILUMO_" prefix) and command line.</summary>
    public static WebApplication Build(string[] args)
    {
        // A public server has no account with a published password unless asked for one.
        var demo = args.Contains(DemoSwitch);
        args = args.Where(a => a != DemoSwitch).ToArray();
        var builder = WebApplication.CreateBuilder(args);
        builder.Configuration.AddEnvironmentVariables("PEMILUMO_");
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string>
        {
            ["--data"] = "Server:DataFolder",
            ["--content"] = "Server:ContentFolder",
        });
        var settings = new ServerSettings();
        settings.DemoAccount.Enabled = demo;
        builder.Configuration.GetSection("Server").Bind(settings);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
        Configure(builder, settings);
        return Finish(builder);
    }

    /// <summary>Registers the server's services for <paramref name="settings"/>.</summary>
    internal static void Configure(WebApplicationBuilder builder, ServerSettings settings)
    {
        settings.DataFolder = Path.GetFullPath(settings.DataFolder);
        settings.ContentFolder = Path.GetFullPath(settings.ContentFolder);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
        });
        builder.Services.AddSingleton(settings);
        // Made by factories, so the container disposes the store (and its connection pool) with the server.
        if (settings.Database.Length == 0)
            builder.Services.AddSingleton<IServerStore>(_ => settings.LookupCacheTime > TimeSpan.Zero
                ? new CachingServerStore(new SqliteServerStore(settings.DataFolder), settings.LookupCacheTime)
                : new SqliteServerStore(settings.DataFolder));
        else if (settings.LookupCacheTime <= TimeSpan.Zero)
            builder.Services.AddSingleton<IServerStore>(_ => new PostgresServerStore(settings.Database));
        else
        {
            // Several instances share this database: the cache answers from memory only what the change feed proves
            // no other instance has changed.
            builder.Services.AddSingleton(s => new PostgresChangeFeed(settings.Database, s.GetRequiredService<ILogger<PostgresChangeFeed>>()));
            builder.Services.AddHostedService(s => s.GetRequiredService<PostgresChangeFeed>());
            builder.Services.AddSingleton<IServerStore>(s =>
                new CachingServerStore(new PostgresServerStore(settings.Database), settings.LookupCacheTime, s.GetRequiredService<PostgresChangeFeed>()));
        }
        builder.Services.AddSingleton<ApiResults>();
        builder.Services.AddSingleton<AccountService>();
        builder.Services.AddSingleton<SessionService>();
        builder.Services.AddSingleton<AccessGuard>();
        builder.Services.AddSingleton<LoginLimits>();
        builder.Services.AddSingleton<PasswordWork>();
        builder.Services.AddSingleton<ResetCodes>();
        builder.Services.AddSingleton<Mailer>();
        builder.Services.AddHostedService(s => s.GetRequiredService<Mailer>());
        builder.Services.AddSingleton<CatalogProvider>();
        // The key ring lives in the store: antiforgery tokens stay valid across restarts and on every instance.
        builder.Services.AddDataProtection().SetApplicationName("PemiLumo.Server");
        builder.Services.AddOptions<KeyManagementOptions>()
            .Configure<IServerStore>((o, keys) => o.XmlRepository = new StoreKeyRepository(keys));
        builder.Services.ConfigureHttpJsonOptions(o => WireJson.Apply(o.SerializerOptions));
        builder.Services.AddAntiforgery(o =>
        {
            o.Cookie.Name = "pemilumo.af";
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.FormFieldName = "__af";
        });
        builder.Services.Configure<ForwardedHeadersOptions>(o =>
        {
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto | ForwardedHeaders.XForwardedHost;
            o.KnownIPNetworks.Clear();
            o.KnownProxies.Clear();
        });
    }

    internal static WebApplication Finish(WebApplicationBuilder builder)
    {
        var app = builder.Build();
        var settings = app.Services.GetRequiredService<ServerSettings>();
        if (settings.TrustForwardedHeaders)
            app.UseForwardedHeaders();
        app.UseLoginRefusal();
        app.UseHeaderRules();
        app.UseEnvelopeErrors();
        app.UsePathGuard();
        app.MapHelloEndpoints();
        app.MapAppInitEndpoints();
        app.MapAuthEndpoints();
        app.MapReadingEndpoints();
        app.MapContentEndpoints();
        app.MapMembershipEndpoints();
        app.MapStoreEndpoints();
        return app;
    }

    /// <summary>Creates or migrates the database and the demo account; run once before serving.</summary>
    public static async Task InitializeAsync(WebApplication app, CancellationToken ct = default)
    {
        await app.Services.GetRequiredService<IServerStore>().InitializeAsync(ct);
        await app.Services.GetRequiredService<AccountService>().EnsureDemoAccountAsync(ct);
        var catalog = app.Services.GetRequiredService<CatalogProvider>().Current;
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("PemiLumo.Server");
        var settings = app.Services.GetRequiredService<ServerSettings>();
        if (catalog is null)
            log.LogWarning("no content catalog in {Folder}; content answers wait until one appears", settings.ContentFolder);
    }
}
