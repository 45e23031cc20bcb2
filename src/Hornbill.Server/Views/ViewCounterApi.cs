/*
 * Maps one POST route whose handler checks everything before it touches the store: problems with
 * the form come first, then the marker, then the action, and each ends the request with its own
 * status and a "0|" line. Only a request that passes them all calls IHornbillStore, and its total
 * goes back after "1|".
 */
using System.Globalization;
using Hornbill.Server.Forms;
using Hornbill.Server.Limits;
using Hornbill.Server.Store;

namespace Hornbill.Server.Views;

/// <summary>
/// The view-counter service: "action" = "count_marker" counts one view of "marker_name" and returns the new
/// total, "view_marker" returns the total only. Replies are plain text: "1|total" or "0|reason".
/// </summary>
public static class ViewCounterApi
{
    public const string Path = "/pagora/pages/con_base.php";

    public static IEndpointRouteBuilder MapViewCounterApi(this IEndpointRouteBuilder app)
    {
        // The failure reply keeps the "0|reason" shape of the handler's own replies, so a client
        // needs only one way to read an answer.
        app.MapPost(Path, CountAsync)
            .RequireRateLimiting(RateLimits.Policy)
            .OnStoreFailure(() => Reply(StatusCodes.Status503ServiceUnavailable, "0|store unavailable"));
        return app;
    }

    private static async Task<IResult> CountAsync(HttpRequest request, IHornbillStore store, HornbillServerOptions options,
        ILoggerFactory logs, CancellationToken ct)
    {
        var form = await ServiceForm.ReadAsync(request, options.MaxFormBytes, ct);
        if (form.Problem == FormProblem.TooLarge) return Reply(StatusCodes.Status413PayloadTooLarge, "0|form too large");
        if (form.Problem == FormProblem.TooSlow) return Reply(StatusCodes.Status408RequestTimeout, "0|form too slow");
        if (form.Problem == FormProblem.NotAForm) return Reply(StatusCodes.Status400BadRequest, "0|not a form");

        string action = form["action"], marker = form["marker_name"];
        // The marker is judged before the action, so a request wrong in both hears about
        // marker_name. A marker of exactly MaxFieldLength characters still passes the next check.
        if (marker.Length == 0) return Reply(StatusCodes.Status400BadRequest, "0|missing marker_name");
        if (marker.Length > options.MaxFieldLength) return Reply(StatusCodes.Status400BadRequest, "0|marker_name too long");

        long total;
        switch (action)
        {
            case "count_marker":
                total = await store.CountViewAsync(marker, ct);
                logs.CreateLogger(typeof(ViewCounterApi).FullName!).LogDebug("View counted for {MarkerName}: {Total}", marker, total);
                break;
            case "view_marker":
                total = await store.GetViewsAsync(marker, ct);
                break;
            default:
                return Reply(StatusCodes.Status400BadRequest, "0|unknown action");
        }
        // The invariant culture keeps the number free of the server's regional format: a total of
        // 1234 gives "1|1234".
        return Reply(StatusCodes.Status200OK, "1|" + total.ToString(CultureInfo.InvariantCulture));
    }

    internal static IResult Reply(int statusCode, string text) =>
        Results.Text(text, "text/plain; charset=utf-8", statusCode: statusCode);
}
