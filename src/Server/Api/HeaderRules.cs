namespace PemiLumo.Server.Api;

/// <summary>Rules every request and answer follow, whatever endpoint serves them.</summary>
public static class HeaderRules
{
    public static IApplicationBuilder UseHeaderRules(this IApplicationBuilder app) => app.Use(async (context, next) =>
    {
        // What the lookup cache answers must hold every change committed before this moment.
        Data.RequestArrival.Mark();
        // Set when the answer starts, so error pages that clear the headers keep it too.
        context.Response.OnStarting(static state =>
        {
            ((HttpResponse)state).Headers.XContentTypeOptions = "nosniff";
            return Task.CompletedTask;
        }, context.Response);
        // Byte ranges are the only unit served; a range in any other unit asks for the whole file.
        var range = context.Request.Headers.Range;
        if (range.Count > 0 && !IsByteRange(range.ToString()))
        {
            context.Request.Headers.Remove("Range");
            context.Request.Headers.Remove("If-Range");
        }
        await next(context);
    });

    static bool IsByteRange(string value) => value.TrimStart().StartsWith("bytes=", StringComparison.OrdinalIgnoreCase);
}
