namespace PemiLumo.ContentBuilder.Pipeline;

/// <summary>A build failure with a message meant for the person running the build.</summary>
public sealed class BuildException(string message) : Exception(message);
