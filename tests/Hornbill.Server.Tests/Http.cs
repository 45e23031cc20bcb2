/*
 * Turns fields into a URL-encoded form, posts it to a server and unpacks the JSON answer, usually
 * chained as Form, PostAsync and Reply.
 */
using System.Text.Json;

namespace Hornbill.Server.Tests;

/// <summary>Small helpers to speak the services' forms and replies.</summary>
public static class Http
{
    public static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));

    public static async Task<(int Code, string Body)> PostAsync(this HttpClient client, Uri server, string path, HttpContent content)
    {
        // A leading slash would make the path replace any path in the base address, so it is
        // trimmed.
        using var response = await client.PostAsync(new Uri(server, path.TrimStart('/')), content);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public static (string Status, string Message) Reply(string body)
    {
        using var json = JsonDocument.Parse(body);
        return (json.RootElement.GetProperty("status").GetString()!, json.RootElement.GetProperty("message").GetString()!);
    }
}
