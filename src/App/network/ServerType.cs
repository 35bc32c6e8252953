namespace Container.NetworkSystem;

/// <summary>Which API server the addresses point at.</summary>
public enum ServerType
{
    Dev = 0,
    Prod = 1,
}
