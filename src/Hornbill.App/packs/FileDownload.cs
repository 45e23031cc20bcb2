namespace Hornbill.App.Packs;

/// <summary>
/// One content entry of a pack: the author sets <see cref="contentName"/> and <see cref="vdo"/>; the pack screen
/// fills the rest when it starts.
/// </summary>
public sealed class FileDownload
{
    /// <summary>The entry's folder name on server and device, the stem of its bundle file, the content's asset name.</summary>
    public string contentName = "";
    /// <summary>File names of the entry's videos, in order.</summary>
    public string[] vdo = [];

    public string contentFilename = "";
    public string urlContent = "";
    public string[] urlVDO = [];
    public string localFileFolder = "";
    public string localVdoFolder = "";
    public int numberOfFiles;
}

/// <summary>Joins path or URL parts with one "/" between them, none when the left part already ends in a separator.</summary>
public static class PackPath
{
    public static string Join(string left, string right) =>
        left.Length == 0 || left.EndsWith('/') || left.EndsWith(Path.DirectorySeparatorChar) ? left + right : left + "/" + right;

    public static string Join(string a, string b, string c) => Join(Join(a, b), c);
}
