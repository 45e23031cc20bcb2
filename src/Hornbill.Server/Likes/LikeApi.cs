using System.Globalization;
using Hornbill.Server.Forms;
using Hornbill.Server.Limits;
using Hornbill.Server.Store;

namespace Hornbill.Server.Likes;

/// <summary>
/// The like service: one like per device and content. A repeated like is harmless and is answered like the
/// first, so that a device which lost its own record (a reinstall) learns the like is there.
/// </summary>
public static class LikeApi
{
    public const string Path = "/api/ar/like";

    /// <summary>The message the app takes as a confirmed like.</summary>
    public const string Success = "Success";

    public static IEndpointRouteBuilder MapLikeApi(this IEndpointRouteBuilder app)
    {
        app.MapPost(Path, LikeAsync)
            .RequireRateLimiting(RateLimits.Policy)
            .OnStoreFailure(() => ServiceReply.Send(StatusCodes.Status503ServiceUnavailable, UserMessages.Unavailable));
        return app;
    }

    private static async Task<IResult> LikeAsync(HttpRequest request, IHornbillStore store, HornbillServerOptions options,
        ILoggerFactory logs, CancellationToken ct)
    {
        var log = logs.CreateLogger(typeof(LikeApi).FullName!);
        var form = await ServiceForm.ReadAsync(request, options.MaxFormBytes, ct);
        if (form.Problem != FormProblem.None) return UserMessages.For(form.Problem);

        string deviceId = form["device_id"], appName = form["ar_applicationname"], comment = form["comment"];
        if (deviceId.Length == 0) return Refuse(log, "device", UserMessages.MissingDevice);
        if (!int.TryParse(form["ar_id"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int arId))
            return Refuse(log, "ar_id", UserMessages.BadContent);
        if (deviceId.Length > options.MaxFieldLength || appName.Length > options.MaxFieldLength || comment.Length > options.MaxFieldLength)
            return Refuse(log, "length", UserMessages.TooLong);

        bool added = await store.AddLikeAsync(new LikeRecord(deviceId, arId, appName, comment), ct);
        if (added) log.LogInformation("Like stored for {ArId}", arId);
        else log.LogInformation("Like repeated for {ArId}", arId);
        return ServiceReply.Send(StatusCodes.Status200OK, Success);
    }

    private static IResult Refuse(ILogger log, string code, string message)
    {
        log.LogInformation("Like refused: {Problem}", code);
        return ServiceReply.Send(StatusCodes.Status400BadRequest, message);
    }
}
