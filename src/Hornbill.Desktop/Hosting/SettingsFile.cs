using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hornbill.Desktop.Hosting;

/// <summary>
/// Writes settings into <c>hornbill.json</c> (the file <see cref="DesktopSettings.Load"/> reads first) for the
/// commands that choose or measure something for the user: each key ("camera:calibration:fx") is set in its nested
/// object, found whatever the case of its name, and everything else in the file is kept. The file is replaced whole
/// (written beside it, then moved over it), so a crash never leaves half of it; a file that is not valid JSON is
/// left as it is and named in the error.
/// </summary>
public static class SettingsFile
{
    private static readonly JsonDocumentOptions Reading = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    private static readonly JsonSerializerOptions Writing = new() { WriteIndented = true };

    /// <summary>The settings file of <paramref name="workingFolder"/> (the current folder when null).</summary>
    public static string PathIn(string? workingFolder = null) =>
        Path.Combine(Path.GetFullPath(workingFolder ?? Directory.GetCurrentDirectory()), DesktopSettings.FileName);

    /// <summary>Sets each of <paramref name="values"/> (keys with ':' between the levels) in the file at <paramref name="path"/>, creating it when missing.</summary>
    /// <exception cref="SettingsException">The file cannot be read as JSON, a key's level is not an object, or the file cannot be written.</exception>
    public static void Merge(string path, IEnumerable<KeyValuePair<string, JsonNode?>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        JsonObject root;
        try
        {
            root = File.Exists(path)
                ? JsonNode.Parse(File.ReadAllText(path), documentOptions: Reading) as JsonObject
                    ?? throw new SettingsException($"Settings file {path} does not hold a JSON object; nothing was written to it")
                : [];
        }
        catch (JsonException e)
        {
            throw new SettingsException($"Settings file {path} is not valid JSON ({e.Message}); fix it or move it away, nothing was written to it", e);
        }
        catch (IOException e)
        {
            throw new SettingsException($"Settings file {path} cannot be read: {e.Message}", e);
        }
        foreach (var (key, value) in values) Set(root, key, value, path);
        string temporary = path + ".new";
        try
        {
            File.WriteAllText(temporary, root.ToJsonString(Writing) + Environment.NewLine);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); } catch (IOException) { } // the file itself is untouched either way
            throw new SettingsException($"Settings file {path} cannot be written: {e.Message}", e);
        }
    }

    private static void Set(JsonObject root, string key, JsonNode? value, string path)
    {
        string[] levels = key.Split(':');
        var node = root;
        for (int i = 0; i < levels.Length; i++)
        {
            // configuration keys are case-insensitive: "Camera" in the file is the same object as "camera"
            string name = node.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, levels[i], StringComparison.OrdinalIgnoreCase)) ?? levels[i];
            if (i == levels.Length - 1)
            {
                node[name] = value;
                return;
            }
            if (node[name] is null) node[name] = new JsonObject();
            node = node[name] as JsonObject
                ?? throw new SettingsException($"Settings file {path} has '{string.Join(':', levels[..(i + 1)])}' as a value, not an object; '{key}' cannot be stored in it");
        }
    }
}
