using System.Text.Json;
using Microsoft.Extensions.Options;
using PemiLumo.Server.Auth;

namespace PemiLumo.Server.Api;

/// <summary>
/// Answers a login that could not get a password check now (the checks and their queue are full, or this second's rate
/// is spent) before anything else runs: no routing, no body, no database, no log line, one answer made once a second.
/// A flood of logins then costs the server little more than reading its requests. The login endpoint still makes the
/// binding decision (<see cref="PasswordWork.TryEnter"/>) for every login let through.
/// </summary>
public static class LoginRefusal
{
    /// <summary>The message of the refusal, as the login endpoint words it.</summary>
    public const string Why = "로그인하는 사람이 많아요.";

    public static IApplicationBuilder UseLoginRefusal(this IApplicationBuilder app)
    {
        var work = app.ApplicationServices.GetRequiredService<PasswordWork>();
        var answer = new Answer(app.ApplicationServices.GetRequiredService<ApiResults>(),
            app.ApplicationServices.GetRequiredService<IOptions<Microsoft.AspNetCore.Http.Json.JsonOptions>>().Value.SerializerOptions);
        var gate = new AsyncGate(Slots);
        return app.Use((context, next) =>
        {
            var request = context.Request;
            if (!HttpMethods.IsPost(request.Method) || !string.Equals(request.Path.Value, ApiPaths.LOGIN, StringComparison.OrdinalIgnoreCase) ||
                work.HasRoom)
                return next(context);
            return RefuseAsync(context, gate, answer.Current());
        });
    }

    /// <summary>
    /// Refusals written at once. However many connections flood, their answers take this many places in the server's
    /// work: the rest wait for a place without using the cores that every other request needs.
    /// </summary>
    const int Slots = 1;

    static async Task RefuseAsync(HttpContext context, AsyncGate gate, byte[] body)
    {
        await gate.EnterAsync();
        try
        {
            var response = context.Response;
            response.StatusCode = StatusCodes.Status429TooManyRequests;
            response.ContentType = "application/json; charset=utf-8";
            response.ContentLength = body.Length;
            response.Headers.RetryAfter = "1";
            response.Headers.XContentTypeOptions = "nosniff";
            await response.Body.WriteAsync(body, context.RequestAborted);
            await response.CompleteAsync();
        }
        finally
        {
            gate.Leave();
        }
    }

    /// <summary>The refusal's envelope, made again when its time (whole seconds) moves on.</summary>
    sealed class Answer(ApiResults results, JsonSerializerOptions json)
    {
        sealed record Made(long Second, byte[] Body);

        Made _made = new(-1, []);

        public byte[] Current()
        {
            var second = Environment.TickCount64 / 1000;
            var made = Volatile.Read(ref _made);
            if (made.Second == second)
                return made.Body;
            var envelope = results.Envelope<object>(ResultCode.ETC_Error, AuthEndpoints.RetryMessage(Why, 1), null);
            made = new Made(second, JsonSerializer.SerializeToUtf8Bytes(envelope, json));
            Volatile.Write(ref _made, made);
            return made.Body;
        }
    }
}
