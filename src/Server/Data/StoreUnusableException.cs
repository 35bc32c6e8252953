namespace PemiLumo.Server.Data;

/// <summary>The store cannot be used at start: which file or folder, and why, in one line for the operator.</summary>
public sealed class StoreUnusableException(string path, string reason, Exception? inner = null)
    : Exception($"cannot use {path}: {reason}", inner)
{
    public string Path { get; } = path;
    public string Reason { get; } = reason;
}
