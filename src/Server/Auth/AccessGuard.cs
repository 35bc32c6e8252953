/*
 * Turns the request's header into either a live session or a ready error answer. TokenOf extracts
 * the token, SessionService judges it, and CheckAsync words the failure for the user.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using PemiLumo.Server.Api;
using PemiLumo.Server.Data;

namespace PemiLumo.Server.Auth;

/// <summary>Checks the "Authorization" header (the bare access token) of a token-checked request.</summary>
public sealed class AccessGuard(SessionService sessions, ApiResults results)
{
    /// <summary>The token as sent; a leading "Bearer " is tolerated.</summary>
    public static string? TokenOf(HttpRequest request)
    {
        // A missing header reads as empty text, which ends as null and is reported as Missing.
        var value = request.Headers.Authorization.ToString().Trim();
        if (value.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
            value = value[7..].Trim();
        return value.Length == 0 ? null : value;
    }

    /// <summary>
    /// Exactly one member of the pair is non-null, so callers return the error if present and may
    /// then rely on the session.
    /// </summary>
    public async Task<(SessionRecord? Session, JsonHttpResult<ResultEnvelope<object>>? Error)> CheckAsync(HttpRequest request)
    {
        var (session, failure) = await sessions.CheckAccessAsync(TokenOf(request), request.HttpContext.RequestAborted);
        if (session is not null)
            return (session, null);
        // The reasons differ only in message; the result code is the same for all, and an unknown
        // token takes the default arm.
        var message = failure switch
        {
            SessionService.AccessFailure.Missing => "로그인이 필요해요. (Authorization 헤더 없음)",
            SessionService.AccessFailure.Expired => "접속 토큰이 만료됐어요.",
            SessionService.AccessFailure.OtherDevice => "다른 기기에서 로그인해 이 기기는 로그아웃됐어요.",
            SessionService.AccessFailure.Revoked => "로그아웃된 접속 토큰이에요.",
            _ => "접속 토큰이 올바르지 않아요.",
        };
        return (null, results.Fail(ResultCode.InValidToken, message));
    }
}
