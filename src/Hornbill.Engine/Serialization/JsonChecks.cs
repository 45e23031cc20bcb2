using System.Text.Json;

namespace Hornbill.Engine.Serialization;

/// <summary>Checks on a parsed file before it is read as a scene.</summary>
internal static class JsonChecks
{
    /// <summary>
    /// Refuses an object that names a key twice: the JSON reader keeps both, and which one counts would depend on
    /// how each reader looks the key up.
    /// </summary>
    public static void RejectDuplicateKeys(JsonElement root, string file)
    {
        var path = new List<string>();
        Walk(root, file, path);
    }

    private static void Walk(JsonElement e, string file, List<string> path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
            {
                HashSet<string>? seen = null;
                foreach (var p in e.EnumerateObject())
                {
                    seen ??= new HashSet<string>(StringComparer.Ordinal);
                    if (!seen.Add(p.Name))
                        throw new SceneFileException(file, null, null, $"key \"{Shorten(p.Name)}\" appears twice in one object (at {Where(path)})");
                    path.Add(p.Name);
                    Walk(p.Value, file, path);
                    path.RemoveAt(path.Count - 1);
                }
                break;
            }
            case JsonValueKind.Array:
            {
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    path.Add($"[{i++}]");
                    Walk(item, file, path);
                    path.RemoveAt(path.Count - 1);
                }
                break;
            }
        }
    }

    private static string Where(List<string> path) =>
        path.Count == 0 ? "the top" : string.Concat(path.Select(s => s.StartsWith('[') ? s : "." + s)).TrimStart('.');

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "…";
}
