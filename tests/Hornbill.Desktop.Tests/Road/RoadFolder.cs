namespace Hornbill.Desktop.Tests.Road;

/// <summary>
/// What a road test leaves in its folder (the app's data, the screenshots taken on the way, saved pictures): a
/// passing test leaves nothing, a failing one its screenshots, to look at. Kept after every run, the screenshots of
/// the page walk alone came to 170 MB a run and filled the disk of a machine that runs the tests all day.
/// </summary>
internal static class RoadFolder
{
    public const string Shots = "shots";

    public static void Leave(string root, bool passed)
    {
        if (!Directory.Exists(root)) return;
        var gone = passed ? [root] : Directory.GetDirectories(root).Where(d => Path.GetFileName(d) != Shots);
        foreach (string folder in gone)
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
