using System.Threading.RateLimiting;
using Hornbill.Server.Devices;
using Hornbill.Server.Forms;
using Hornbill.Server.Likes;
using Hornbill.Server.Views;
using Microsoft.AspNetCore.RateLimiting;

namespace Hornbill.Server.Limits;

/// <summary>
/// A fixed window of service requests per client (remote address); a refusal's Retry-After is the time left in it. Content packs are not limited: they are
/// plain files meant to be served by any static server or CDN as well.
/// </summary>
public static class RateLimits
{
    public const string Policy = "per-client";

    public static IServiceCollection AddHornbillRateLimits(this IServiceCollection services, HornbillServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        services.AddRateLimiter(limiter =>
        {
            limiter.AddPolicy(Policy, context => options.RateLimitPermits == 0
                ? RateLimitPartition.GetNoLimiter("all")
                : RateLimitPartition.Get(context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                    _ => new ClientWindowLimiter(options.RateLimitPermits, TimeSpan.FromSeconds(options.RateLimitWindowSeconds), TimeProvider.System)));
            limiter.OnRejected = RejectAsync;
        });
        return services;
    }

    // each service answers in its own reply format, so that the app shows or logs a refusal it understands
    private static async ValueTask RejectAsync(OnRejectedContext rejected, CancellationToken ct)
    {
        var http = rejected.HttpContext;
        string path = http.Request.Path.Value ?? "";
        http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(RateLimits).FullName!)
            .LogWarning("Rate limit reached on {Path}", path);
        if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retry))
            http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        IResult reply = path.Equals(ViewCounterApi.Path, StringComparison.OrdinalIgnoreCase)
            ? ViewCounterApi.Reply(StatusCodes.Status429TooManyRequests, "0|rate limited")
            : ServiceReply.Send(StatusCodes.Status429TooManyRequests, UserMessages.TooManyRequests);
        await reply.ExecuteAsync(http);
    }
}
