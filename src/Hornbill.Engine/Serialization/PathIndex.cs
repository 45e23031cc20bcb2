namespace Hornbill.Engine.Serialization;

/// <summary>
/// Object paths inside one file: names from a root down, joined by '/'. A sibling that shares its name with an
/// earlier sibling gets its rank among them in brackets ("Slot[1]" is the second child named "Slot").
/// </summary>
internal sealed class PathIndex(IReadOnlyList<ObjectData> roots)
{
    /// <summary>The path of the next sibling named <paramref name="name"/>; <paramref name="ranks"/> counts the names seen so far among its siblings.</summary>
    public static string PathOf(string? parentPath, string name, Dictionary<string, int> ranks)
    {
        ranks.TryGetValue(name, out int rank);
        ranks[name] = rank + 1;
        string segment = Segment(name, rank);
        return parentPath is null ? segment : parentPath + "/" + segment;
    }

    /// <summary>One path segment for the <paramref name="rank"/>-th sibling named <paramref name="name"/>.</summary>
    public static string Segment(string name, int rank) =>
        rank > 0 || LooksRanked(name) ? $"{name}[{rank}]" : name;

    public ObjectData? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        IReadOnlyList<ObjectData> level = roots;
        ObjectData? current = null;
        foreach (var segment in path.Split('/'))
        {
            var (name, rank) = Parse(segment);
            current = null;
            int seen = 0;
            foreach (var candidate in level)
                if (candidate.Name == name && seen++ == rank) { current = candidate; break; }
            if (current is null) return null;
            level = current.Children;
        }
        return current;
    }

    private static (string Name, int Rank) Parse(string segment)
    {
        if (!LooksRanked(segment)) return (segment, 0);
        int open = segment.LastIndexOf('[');
        return int.TryParse(segment.AsSpan(open + 1, segment.Length - open - 2), out int rank)
            ? (segment[..open], rank)
            : (segment, 0);
    }

    private static bool LooksRanked(string name)
    {
        if (name.Length < 3 || name[^1] != ']') return false;
        int open = name.LastIndexOf('[');
        if (open < 0 || open == name.Length - 2) return false;
        for (int i = open + 1; i < name.Length - 1; i++) if (!char.IsAsciiDigit(name[i])) return false;
        return true;
    }
}
