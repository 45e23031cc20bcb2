namespace Hornbill.Engine.Rendering;

/// <summary>Turns a reference inside an asset file (a glTF buffer URI, a material's texture) into a path beside that file.</summary>
internal static class RelatedPaths
{
    /// <summary>
    /// <paramref name="reference"/> (percent-decoded) joined to the folder of <paramref name="file"/>, with '/'
    /// separators. References that climb out of the source ("..") or are absolute are refused.
    /// </summary>
    public static string Beside(string file, string reference)
    {
        string decoded = Uri.UnescapeDataString(reference).Replace('\\', '/');
        if (decoded.StartsWith('/') || decoded.Contains(':') || decoded.Split('/').Contains(".."))
            throw new InvalidDataException($"'{file}' refers to '{reference}', which is outside its folder");
        int slash = file.Replace('\\', '/').LastIndexOf('/');
        return slash < 0 ? decoded : file[..(slash + 1)].Replace('\\', '/') + decoded;
    }
}
