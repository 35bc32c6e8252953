namespace Container.NetworkSystem;

/// <summary>The kinds of a book's resources; LISTENING and TOGETHER are also the activities of a reading record.</summary>
public static class ResourceKinds
{
    public const string LISTENING = "LISTENING";
    public const string TOGETHER = "TOGETHER";
    public const string RECORDING = "RECORDING";
    public const string ASSET_BOOK = "ASSET_BOOK";
}
