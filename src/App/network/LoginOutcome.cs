namespace Container.NetworkSystem;

/// <summary>How a login answer ended, for a caller that has to go on from it (the automatic login at start).</summary>
public enum LoginOutcome
{
    /// <summary>Signed in: the main screen opens, at once or from the duplicated-login popup.</summary>
    SignedIn = 0,
    /// <summary>The server turned the credentials down (wrong password, account not allowed...).</summary>
    Refused = 1,
    /// <summary>No usable answer: offline, the transport failed, the server failed or sent a broken answer.</summary>
    Failed = 2,
}
