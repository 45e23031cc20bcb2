namespace Hornbill.Engine.Serialization;

/// <summary>
/// A scene or template file that cannot be read or built. The message names the file, the object path and the
/// field (where known) and says what was expected; nothing of a failed build stays in the world.
/// </summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Compose(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file (a path on disk or an entry of a bundle).</summary>
    public string File { get; }
    public string? ObjectPath { get; }
    public string? Field { get; }

    /// <summary>What was wrong, without the location.</summary>
    public string Problem { get; }

    private static string Compose(string file, string? objectPath, string? field, string problem)
    {
        var where = $"'{file}'";
        if (!string.IsNullOrEmpty(objectPath)) where += $", object '{objectPath}'";
        if (!string.IsNullOrEmpty(field)) where += $", field '{field}'";
        return $"{where}: {problem}";
    }
}
