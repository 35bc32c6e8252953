using PemiLumo.Engine.Web;

namespace PemiLumo.Engine;

/// <summary>Who the engine runs for: the names it gives the app's folders, its secrets and the web view's bridge.</summary>
public sealed record EngineIdentity
{
    /// <summary>The app's reverse-domain identifier, as <see cref="AppInfo.Identifier"/> gives it.</summary>
    public required string Identifier { get; init; }

    /// <summary>The folder name of the app's data under the user's data home, and of its key under the config home.</summary>
    public required string FolderName { get; init; }

    /// <summary>The service the desktop keyring files the app's secrets under.</summary>
    public required string KeyringService { get; init; }

    /// <summary>The names pages use to send the app messages.</summary>
    public required WebViewBridge Bridge { get; init; }

    /// <summary>For runs that are no particular app: tests of the engine, benchmarks.</summary>
    public static EngineIdentity Anonymous { get; } = new()
    {
        Identifier = "engine.anonymous",
        FolderName = "EngineAnonymous",
        KeyringService = "engine.anonymous",
        Bridge = new WebViewBridge("engine", "engineBridge", "engineApp"),
    };
}
