namespace Hornbill.Server.Health;

/// <summary>"/health": 200 "Healthy" while the store answers and can write, 503 "Unhealthy" otherwise.</summary>
public static class HealthEndpoint
{
    public const string Path = "/health";

    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapHealthChecks(Path);
        return app;
    }
}
