using System.Text.Json;

namespace Hornbill.App.Services;

/// <summary>The reply of the registration and like services: a JSON object read into <see cref="status"/> and <see cref="message"/>.</summary>
public class API_Result
{
    public string? status;
    public string? message;

    /// <summary>
    /// Reads <paramref name="text"/> as a JSON object; members other than "status" and "message" are ignored, and
    /// numbers or booleans in them are read as their text. Null when the text is not a JSON object.
    /// </summary>
    public static API_Result? CreateFromJSON(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var json = JsonDocument.Parse(text);
            if (json.RootElement.ValueKind != JsonValueKind.Object) return null;
            return new API_Result { status = Member(json.RootElement, "status"), message = Member(json.RootElement, "message") };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? Member(JsonElement root, string name) =>
        !root.TryGetProperty(name, out var value) ? null : value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Null or JsonValueKind.Undefined => null,
            JsonValueKind.Object or JsonValueKind.Array => null,
            _ => value.GetRawText(),
        };
}
