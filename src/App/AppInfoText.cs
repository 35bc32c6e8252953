using Container.NetworkSystem;
using PemiLumo.Engine;
using PemiLumo.Engine.Web;

namespace PemiLumo;

/// <summary>The app's identity.</summary>
public static class AppIdentity
{
    public const string Title = "페미루모의 옛날이야기";

    /// <summary>The name of the app's data folder (under the user's data home) and of its key folder.</summary>
    public const string FolderName = "PemiLumo";

    /// <summary>What the engine runs as: identifier, folders, keyring service, web-view bridge.</summary>
    public static EngineIdentity Engine { get; } = new()
    {
        Identifier = ApiPaths.APP_IDENTIFIER,
        FolderName = FolderName,
        KeyringService = ApiPaths.APP_IDENTIFIER,
        Bridge = new WebViewBridge(BridgeNames.SCHEME, BridgeNames.FUNCTION, BridgeNames.APP_OBJECT),
    };
}
