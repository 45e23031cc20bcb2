using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hornbill.Studio.Volumes;

/// <summary>One textbook volume as its author describes it in <c>content/volumes/NAME.json</c>.</summary>
public sealed record VolumeSource
{
    public required string Id { get; init; }
    public required string Title { get; init; }
    public string TitleThai { get; init; } = "";
    public required string SubjectPath { get; init; }
    public required string FolderPath { get; init; }
    public required string Dataset { get; init; }
    public string Colour { get; init; } = "#2E7D32";
    public List<PageSource> Pages { get; init; } = [];

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads a volume file; the message of a failure names the file and what is wrong.</summary>
    public static VolumeSource Load(string path)
    {
        try
        {
            var volume = JsonSerializer.Deserialize<VolumeSource>(File.ReadAllText(path), Json)
                ?? throw new InvalidDataException("the file is empty");
            volume.Validate();
            return volume;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>Every volume file of a content folder, in name order.</summary>
    public static IReadOnlyList<VolumeSource> LoadAll(string contentFolder) =>
        Directory.GetFiles(Path.Combine(contentFolder, "volumes"), "*.json").Order(StringComparer.Ordinal).Select(Load).ToArray();

    private void Validate()
    {
        if (Pages.Count == 0) throw new InvalidDataException($"volume '{Id}' has no pages");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var page in Pages)
        {
            if (!seen.Add(page.Name)) throw new InvalidDataException($"page name '{page.Name}' appears twice");
            if (page.Name.Any(c => !(char.IsAsciiLetterOrDigit(c) || c == '_')))
                throw new InvalidDataException($"page name '{page.Name}' may hold only letters, digits and '_' (it becomes a folder and file name)");
        }
    }
}

public sealed record PageSource
{
    public required string Name { get; init; }
    public int ArId { get; init; }
    public required string Title { get; init; }
    public string TitleThai { get; init; } = "";
    public string Diagram { get; init; } = "";
    public List<string> Labels { get; init; } = [];
    public List<string> Paragraphs { get; init; } = [];
    public string Thai { get; init; } = "";
    public string Fact { get; init; } = "";
    public ContentSource Content { get; init; } = new();
}

/// <summary>What appears over the page: a model, a video, a model with narration, a full-screen content, or an activity content (labels, stages, swaps, zoom).</summary>
public sealed record ContentSource
{
    public string Kind { get; init; } = "model";
    public string Model { get; init; } = "";
    public string Animation { get; init; } = "";
    public string Video { get; init; } = "";
    /// <summary>Further videos of a content that shows several at once, after <see cref="Video"/>.</summary>
    public List<string> Videos { get; init; } = [];
    public string Narration { get; init; } = "";
    /// <summary>Gestures of the model's own (see <see cref="Packs.ContentGestures"/>): "turnAndMove", "turn" or "drag"; none by default.</summary>
    public string Gestures { get; init; } = "";
    /// <summary>An intro panel shown in front of the content until its start button is pressed.</summary>
    public Lessons.IntroText? Intro { get; init; }

    /// <summary>Every video file of the content, in order.</summary>
    [JsonIgnore]
    public IReadOnlyList<string> AllVideos => Video.Length == 0 ? Videos : [Video, .. Videos];
    /// <summary>For kind "guided": the guided animation lesson that opens over the page.</summary>
    public Lessons.GuidedSource? Guided { get; init; }
    /// <summary>For kind "lesson": the activity that opens over the page.</summary>
    public Lessons.LessonSource? Lesson { get; init; }
}
