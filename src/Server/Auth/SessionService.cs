using PemiLumo.Server.Data;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Server.Auth;

/// <summary>The issued token values of a new or renewed session (returned once, never stored).</summary>
public sealed record IssuedTokens(long SessionId, string AccessToken, string RefreshToken);

/// <summary>Opens, renews, checks and closes login sessions.</summary>
public sealed class SessionService(IServerStore store, ServerSettings settings)
{
    DateTimeOffset Now => settings.Clock.GetUtcNow();

    /// <summary>Opens a session for the device; true in the flag when the account was live on another device, now logged out.</summary>
    public async Task<(IssuedTokens Tokens, bool OtherDevice)> OpenAsync(long accountSno, string deviceSn, CancellationToken ct)
    {
        var now = Now;
        await store.PurgeExpiredSessionsAsync(accountSno, now, ct);
        var otherDevice = false;
        foreach (var live in await store.ActiveSessionsAsync(accountSno, now, ct))
        {
            var elsewhere = !string.Equals(live.DeviceSn, deviceSn, StringComparison.Ordinal);
            otherDevice |= elsewhere;
            await store.RevokeSessionAsync(live.Id, elsewhere ? RevokeReason.OtherDevice : RevokeReason.Replaced, ct);
        }
        var (access, refresh, tokens) = NewTokens(now);
        var id = await store.CreateSessionAsync(accountSno, deviceSn, tokens, ct);
        return (new IssuedTokens(id, access, refresh), otherDevice);
    }

    public enum RenewFailure { None, Unknown, Expired, Reused, OtherDevice, Revoked }

    /// <summary>Gives a new access token (and, when rotating, a new refresh token) for a refresh token.</summary>
    public async Task<(IssuedTokens? Tokens, RenewFailure Failure)> RenewAsync(string refreshToken, CancellationToken ct)
    {
        var hash = TokenFactory.HashOf(refreshToken);
        var session = await store.FindSessionByRefreshAsync(hash, ct);
        if (session is null)
        {
            var spentBy = await store.FindSessionBySpentRefreshAsync(hash, ct);
            if (spentBy is null)
                return (null, RenewFailure.Unknown);
            // A replaced refresh token came back: whoever holds the live one may be a thief, so end the session.
            await store.RevokeSessionAsync(spentBy.Value, RevokeReason.RefreshReuse, ct);
            return (null, RenewFailure.Reused);
        }
        if (session.Revoked == RevokeReason.OtherDevice)
            return (null, RenewFailure.OtherDevice);
        if (session.Revoked is not null)
            return (null, RenewFailure.Revoked);
        var now = Now;
        if (session.RefreshExpires <= now)
            return (null, RenewFailure.Expired);

        var (access, refresh, tokens) = NewTokens(now);
        if (!settings.RotateRefreshTokens)
        {
            refresh = refreshToken;
            tokens = tokens with { RefreshHash = hash, RefreshExpires = session.RefreshExpires };
        }
        if (!await store.RenewSessionAsync(session.Id, hash, tokens, settings.RotateRefreshTokens, ct))
            return (null, RenewFailure.Reused);
        return (new IssuedTokens(session.Id, access, refresh), RenewFailure.None);
    }

    public enum AccessFailure { None, Missing, Unknown, Expired, OtherDevice, Revoked }

    /// <summary>The live session of an access token.</summary>
    public async Task<(SessionRecord? Session, AccessFailure Failure)> CheckAccessAsync(string? accessToken, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(accessToken))
            return (null, AccessFailure.Missing);
        if (accessToken.Length > 512)
            return (null, AccessFailure.Unknown);
        var session = await store.FindSessionByAccessAsync(TokenFactory.HashOf(accessToken), ct);
        if (session is null)
            return (null, AccessFailure.Unknown);
        if (session.Revoked == RevokeReason.OtherDevice)
            return (null, AccessFailure.OtherDevice);
        if (session.Revoked is not null)
            return (null, AccessFailure.Revoked);
        if (session.AccessExpires <= Now)
            return (null, AccessFailure.Expired);
        return (session, AccessFailure.None);
    }

    /// <summary>Ends the session of an access token, expired or not; false when there is none.</summary>
    public async Task<bool> CloseAsync(string? accessToken, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(accessToken) || accessToken.Length > 512)
            return false;
        var session = await store.FindSessionByAccessAsync(TokenFactory.HashOf(accessToken), ct);
        if (session is null || session.Revoked is not null)
            return false;
        await store.RevokeSessionAsync(session.Id, RevokeReason.Logout, ct);
        return true;
    }

    (string Access, string Refresh, SessionTokens Tokens) NewTokens(DateTimeOffset now)
    {
        var access = TokenFactory.NewToken();
        var refresh = TokenFactory.NewToken();
        return (access, refresh, new SessionTokens(
            TokenFactory.HashOf(access), now + settings.AccessTokenLifetime,
            TokenFactory.HashOf(refresh), now + settings.RefreshTokenLifetime));
    }
}
