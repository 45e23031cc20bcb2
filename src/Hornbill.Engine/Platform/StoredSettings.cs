using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hornbill.Engine.Platform;

/// <summary>
/// String keys to string or int values, kept in one JSON file in the persistent data folder.
/// Every accepted change is written at once to a temporary file that is flushed and then renamed
/// over the old one, so a crash or kill leaves either the old or the new file, never a torn one.
/// Main-thread only.
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly Action<string>? _warn;

    public StoredSettings(string folder, Action<string>? warn = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Directory.CreateDirectory(folder);
        _path = Path.Combine(folder, FileName);
        _warn = warn;
        Load();
    }

    public string FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, value);
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Persist();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Persist();
    }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    private void Set(string key, object value)
    {
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        Persist();
    }

    private void Persist()
    {
        var root = new JsonObject();
        foreach (var (key, value) in _values)
            root[key] = value is int i ? JsonValue.Create(i) : JsonValue.Create((string)value);
        string temp = _path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                root.WriteTo(writer);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, _path, overwrite: true);
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                ?? throw new JsonException("the file is not a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is JsonValue value && value.TryGetValue(out int i)) _values[key] = i;
                else if (node is JsonValue text && text.TryGetValue(out string? s)) _values[key] = s;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            // only something outside the app can leave this file unreadable; keep it for inspection
            string aside = _path + ".unreadable";
            File.Copy(_path, aside, overwrite: true);
            _warn?.Invoke($"Stored settings in {_path} were unreadable ({e.Message}); kept as {aside}, starting empty");
            _values.Clear();
        }
    }
}
