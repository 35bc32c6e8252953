namespace PemiLumo.Server.Api;

/// <summary>A plain liveness answer; also the baseline the benchmarks compare token-checked calls with.</summary>
public static class HelloEndpoints
{
    public static void MapHelloEndpoints(this IEndpointRouteBuilder app) =>
        app.MapGet("/hello", () => TypedResults.Text("hello"));
}
