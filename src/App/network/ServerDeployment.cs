namespace Container.NetworkSystem;

/// <summary>
/// The hosts of one deployment, given by the launcher: the API base addresses (origins, no path)
/// and the membership site. The desktop app uses its embedded server for all of them unless told otherwise.
/// </summary>
public sealed record ServerDeployment
{
    public ServerDeployment(string prodApiBase, string? devApiBase = null, string? membershipSite = null)
    {
        ProdApiBase = Origin(prodApiBase, nameof(prodApiBase));
        DevApiBase = Origin(devApiBase ?? prodApiBase, nameof(devApiBase));
        MembershipSite = Origin(membershipSite ?? prodApiBase, nameof(membershipSite));
    }

    public string ProdApiBase { get; }
    public string DevApiBase { get; }
    public string MembershipSite { get; }

    /// <summary>Reduces an http(s) address to its origin; anything else is refused with a clear message.</summary>
    public static string Origin(string address, string what)
    {
        if (!Uri.TryCreate(address?.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"{what}: \"{address}\" is not an http(s) address.", what);
        if (uri.AbsolutePath is not ("/" or "") || uri.Query.Length > 0)
            throw new ArgumentException($"{what}: \"{address}\" must be an origin without a path.", what);
        return uri.GetLeftPart(UriPartial.Authority);
    }
}
