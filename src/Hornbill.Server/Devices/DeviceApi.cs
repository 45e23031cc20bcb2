/*
 * Takes a device's registration over HTTP and stores it. A POST passes the rate limit policy, then
 * a filter that answers 503 when the store throws a database exception, then the handler. The
 * handler reads the body as a form, validates its fields and only then calls the store, so a
 * refused form never reaches it. Replies are JSON built by ServiceReply, and refusals are logged
 * by code, without the submitted values.
 */
using System.Security.Cryptography;
using System.Text;
using Hornbill.Server.Forms;
using Hornbill.Server.Limits;
using Hornbill.Server.Store;

namespace Hornbill.Server.Devices;

/// <summary>The registration service: a device posts its user's registration form once, on the app's first run.</summary>
public static class DeviceApi
{
    public const string Path = "/api/ar/devices";

    public static IEndpointRouteBuilder MapDeviceApi(this IEndpointRouteBuilder app)
    {
        app.MapPost(Path, RegisterAsync)
            .RequireRateLimiting(RateLimits.Policy)
            .OnStoreFailure(() => ServiceReply.Send(StatusCodes.Status503ServiceUnavailable, UserMessages.Unavailable));
        return app;
    }

    private static async Task<IResult> RegisterAsync(HttpRequest request, IHornbillStore store, HornbillServerOptions options,
        ILoggerFactory logs, CancellationToken ct)
    {
        var log = logs.CreateLogger(typeof(DeviceApi).FullName!);
        var form = await ServiceForm.ReadAsync(request, options.MaxFormBytes, ct);
        // Must come before validation: an unreadable form gives empty text for each field, which
        // would be reported as missing entries rather than as a 400, 408 or 413 for the body.
        if (form.Problem != FormProblem.None)
        {
            log.LogInformation("Registration refused: {Problem}", form.Problem);
            return UserMessages.For(form.Problem);
        }

        var (registration, problems) = DeviceForm.Validate(form, options.MaxFieldLength);
        if (registration is null)
        {
            log.LogInformation("Registration refused: {Problems}", string.Join(",", problems.Select(p => p.Code)));
            // All problems go back in one reply, one message per line, so the user can correct
            // them together.
            return ServiceReply.Send(StatusCodes.Status400BadRequest, string.Join("\n", problems.Select(p => p.Message)));
        }

        await store.RegisterDeviceAsync(registration, ct);
        // Logs the first 4 bytes of the identifier's SHA-256 as 8 lowercase hex digits; the name
        // and school stay out of the log.
        log.LogInformation("Device {DeviceKey} registered as user type {UserType}, grade {Grade}",
            DeviceKey(registration.DeviceId), registration.UserType, registration.Grade);
        return ServiceReply.Send(StatusCodes.Status200OK, UserMessages.Registered);
    }

    /// <summary>A short pseudonym of a device identifier, so that logs can follow one device without naming it.</summary>
    internal static string DeviceKey(string deviceId) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(deviceId)), 0, 4).ToLowerInvariant();
}
