namespace PemiLumo.Server;

/// <summary>Builds the content/API server, standalone or embedded in the desktop app.</summary>
public static class ServerHost
{
    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        var app = builder.Build();
        app.MapGet("/hello", () => "hello");
        return app;
    }
}
