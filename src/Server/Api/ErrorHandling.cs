/*
 * Turns refused addresses, thrown exceptions and bare status codes into readable answers.
 * UsePathGuard stops suspicious paths before the rest of the pipeline. UseEnvelopeErrors stacks
 * three layers: an outer exception handler, a filler for error statuses without a body, and an
 * inner catch for busy and malformed requests. All of them end in WriteAsync, which picks a page
 * or an envelope by address.
 */
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http.Features;
using PemiLumo.Server.Auth;
using PemiLumo.Server.Membership;

namespace PemiLumo.Server.Api;

/// <summary>
/// Keeps every failure an answer the client understands: an envelope on API addresses, a Korean page on the
/// membership site. No stack trace ever leaves the server.
/// </summary>
public static class ErrorHandling
{
    /// <summary>Refuses addresses that try to climb out of a folder or hide a separator, before routing sees them.</summary>
    public static IApplicationBuilder UsePathGuard(this IApplicationBuilder app) => app.Use(async (context, next) =>
    {
        // The raw target still has the escapes that the server decodes for Path, so both forms are
        // checked. A doubly escaped %252f, for example, shows up as %2f only in the decoded path.
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        // The query is cut off first, so an escaped slash in a query value is not refused.
        var pathPart = raw.Split('?', 2)[0];
        if (IsTricky(pathPart) || IsTricky(context.Request.Path.Value ?? ""))
        {
            await WriteAsync(context, StatusCodes.Status400BadRequest, "주소에 허용되지 않는 경로가 있어요.");
            return;
        }
        await next(context);
    });

    /// <summary>
    /// Escapes are compared in lower case, so %2F and %2f both match. Dots count only as a whole
    /// segment: "/a/../b" is refused while "/a..b" passes.
    /// </summary>
    static bool IsTricky(string path)
    {
        if (path.Contains('\\') || path.Contains('\0'))
            return true;
        var lowered = path.ToLowerInvariant();
        if (lowered.Contains("%2f") || lowered.Contains("%5c") || lowered.Contains("%2e") || lowered.Contains("%00"))
            return true;
        foreach (var segment in path.Split('/'))
            if (segment is "." or "..")
                return true;
        return false;
    }

    public static IApplicationBuilder UseEnvelopeErrors(this WebApplication app)
    {
        // Registered first, so it wraps the two layers below and receives what they let through.
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = async context =>
            {
                var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
                // An exception that is not a bad request gets a general 500 message; its own text
                // is not sent to the client.
                var (status, message) = error switch
                {
                    BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge } =>
                        (StatusCodes.Status413PayloadTooLarge, "요청 본문이 너무 커요."),
                    BadHttpRequestException bad => (bad.StatusCode, "요청을 읽을 수 없어요."),
                    _ => (StatusCodes.Status500InternalServerError, "일시적인 서버 오류예요. 잠시 후 다시 시도해 주세요."),
                };
                await WriteAsync(context, status, message);
            },
        });
        // Acts only on statuses from 400 to 599 whose answer has no body yet, so envelopes written
        // by the endpoints pass through unchanged.
        app.UseStatusCodePages(async status =>
        {
            var context = status.HttpContext;
            var message = context.Response.StatusCode switch
            {
                StatusCodes.Status404NotFound => "없는 주소예요.",
                StatusCodes.Status405MethodNotAllowed => "이 주소는 그 방식으로 부를 수 없어요.",
                StatusCodes.Status413PayloadTooLarge => "요청 본문이 너무 커요.",
                StatusCodes.Status415UnsupportedMediaType => "지원하지 않는 형식이에요.",
                _ => "요청을 처리할 수 없어요.",
            };
            await WriteAsync(context, context.Response.StatusCode, message);
        });
        // A client that breaks HTTP (bad chunking, a body over the limit) made a mistake, not the server: one line, no trace.
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (ServerBusyException)
            {
                context.Response.Headers.RetryAfter = "1";
                await WriteAsync(context, StatusCodes.Status429TooManyRequests, "지금은 요청이 많아요. 잠시 후 다시 시도해 주세요.");
            }
            catch (BadHttpRequestException bad)
            {
                // Caught here, the exception does not reach the outer handler, and the log gets
                // the message without the exception object.
                context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("PemiLumo.Server.Requests")
                    .LogWarning("bad request : {Method} {Path} : {Status} {Reason}", context.Request.Method, context.Request.Path.Value,
                        bad.StatusCode, bad.Message);
                await WriteAsync(context, bad.StatusCode,
                    bad.StatusCode == StatusCodes.Status413PayloadTooLarge ? "요청 본문이 너무 커요." : "요청을 읽을 수 없어요.");
            }
        });
        return app;
    }

    static async Task WriteAsync(HttpContext context, int status, string message)
    {
        // Once the answer has begun, its status can no longer change and Clear would throw, so a
        // half-sent answer is left as it is.
        if (context.Response.HasStarted)
            return;
        // Clear resets the status and empties the headers, so the status and content type must be
        // set after it.
        context.Response.Clear();
        context.Response.StatusCode = status;
        // Compares whole path segments, so an address that merely begins with the same letters
        // still gets an envelope.
        if (context.Request.Path.StartsWithSegments(MembershipEndpoints.SitePrefix))
        {
            context.Response.ContentType = "text/html; charset=utf-8";
            await context.Response.WriteAsync(MembershipPage.ErrorPage(message));
            return;
        }
        var results = context.RequestServices.GetRequiredService<ApiResults>();
        // The status is passed on explicitly, since ETC_Error alone would map to 500.
        await results.Fail(ResultCode.ETC_Error, message, status).ExecuteAsync(context);
    }
}
