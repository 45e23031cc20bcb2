/*
 * Checks how raw reply texts become values, for the counter's "code|total" form and for the JSON
 * status and message.
 */
using Hornbill.App.Services;

namespace Hornbill.App.Tests.Services;

public sealed class RepliesTests
{
    /// <summary>
    /// The body is split at "|". The code is trimmed and must be 1, while the total keeps its
    /// spaces and line breaks, and a third part is ignored. "1" alone has no total and so fails;
    /// null reads like an empty body.
    /// </summary>
    [Theory]
    [InlineData("1|25", true, "1", "25")]
    [InlineData(" 1 |25", true, "1", "25")]
    [InlineData("1|25\n", true, "1", "25\n")]
    [InlineData("1| 25 |extra", true, "1", " 25 ")]
    [InlineData("1", false, "1", "")]
    [InlineData("0|no such marker", false, "0", "")]
    [InlineData("", false, "", "")]
    [InlineData(null, false, "", "")]
    public void Counter_replies(string? body, bool success, string code, string total) =>
        Assert.Equal(new CounterReply(success, code, total), CounterReply.Parse(body));

    /// <summary>
    /// A numeric status is read as text, so 200 and "200" compare equal. A missing status stays
    /// null, and unknown fields do no harm.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"200\",\"message\":\"ok\"}", "200", "ok")]
    [InlineData("{\"status\":200,\"message\":\"ok\",\"extra\":[1]}", "200", "ok")]
    [InlineData("{\"message\":\"Success\"}", null, "Success")]
    public void Json_objects_are_read_into_status_and_message(string text, string? status, string? message)
    {
        var result = API_Result.CreateFromJSON(text);
        Assert.NotNull(result);
        Assert.Equal((status, message), (result.status, result.message));
    }

    [Theory]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("[\"status\"]")]
    [InlineData("\"200\"")]
    [InlineData("")]
    [InlineData("{\"status\":")]
    public void Anything_but_a_json_object_reads_as_null(string text) => Assert.Null(API_Result.CreateFromJSON(text));
}
