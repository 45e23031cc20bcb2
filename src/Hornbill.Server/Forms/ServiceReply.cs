using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

namespace Hornbill.Server.Forms;

/// <summary>The JSON reply of the registration and like services: <c>{"status":"200","message":"..."}</c>.</summary>
public sealed record ServiceReply(
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("message")] string Message)
{
    // Thai text goes out as UTF-8, not as \u escapes, so that the body reads plainly in logs
    private static readonly JsonSerializerOptions Json = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    /// <summary>A reply whose <c>status</c> is the HTTP status code as text, sent with that status code.</summary>
    public static IResult Send(int statusCode, string message) =>
        Results.Json(new ServiceReply(statusCode.ToString(CultureInfo.InvariantCulture), message), Json,
            "application/json; charset=utf-8", statusCode);
}
