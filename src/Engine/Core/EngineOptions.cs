namespace PemiLumo.Engine;

/// <summary>How an engine run is set up.</summary>
public sealed record EngineOptions
{
    /// <summary>The data folder (must exist and be writable; see <see cref="DataFolder.Prepare"/>).</summary>
    public required string DataFolder { get; init; }

    /// <summary>The app's names: identifier, folder name, keyring service, web-view bridge.</summary>
    public required EngineIdentity Identity { get; init; }

    /// <summary>Log lines also go to stdout.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Where the secure store keeps its key; default: the identity's folder under the user's config folder.</summary>
    public string? SecureKeyFile { get; init; }

    /// <summary>Use the desktop keyring when it answers (tests turn it off to stay inside their temp folder).</summary>
    public bool UseKeyring { get; init; } = true;
}
