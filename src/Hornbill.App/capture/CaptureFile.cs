namespace Hornbill.App.Capture;

/// <summary>Writes a capture file whole or not at all.</summary>
public static class CaptureFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>, replacing any earlier file only once the new one
    /// is complete (written beside it, then renamed), so a full disk never leaves half a picture behind.
    /// </summary>
    public static bool TryWrite(string path, byte[] bytes, out string? error)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(bytes);
        string temp = path + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            error = e.Message;
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
