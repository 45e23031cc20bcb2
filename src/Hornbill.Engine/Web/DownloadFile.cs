namespace Hornbill.Engine.Web;

/// <summary>Writes a download beside its target and renames it into place only when the whole body is written.</summary>
internal static class DownloadFile
{
    // a part file not written to for this long belongs to a run that was killed, not to a download under way
    private static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    public static async Task WriteAsync(string target, Func<FileStream, Task> write, Func<bool> aborted)
    {
        string temp = target + "." + Guid.NewGuid().ToString("N")[..8] + PartExtension;
        try
        {
            FileStream file;
            try
            {
                string? folder = Path.GetDirectoryName(target);
                if (!string.IsNullOrEmpty(folder)) { Directory.CreateDirectory(folder); RemoveStaleParts(folder, target); }
                file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 0, FileOptions.Asynchronous);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new FileWriteException(target, e); }
            await using (file) await write(file).ConfigureAwait(false);
            // a request aborted after its last byte must not replace the old file either
            if (aborted()) throw new OperationCanceledException();
            try { File.Move(temp, target, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new FileWriteException(target, e); }
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private const string PartExtension = ".part";

    /// <summary>Whether a path has the shape of a part file: the target's name, eight hex digits, ".part".</summary>
    public static bool IsPartName(string path)
    {
        string name = Path.GetFileName(path);
        if (!name.EndsWith(PartExtension, StringComparison.Ordinal) || name.Length < PartExtension.Length + 10) return false;
        string tag = name[^(PartExtension.Length + 9)..^PartExtension.Length];
        return tag[0] == '.' && tag[1..].All(char.IsAsciiHexDigitLower);
    }

    private static void RemoveStaleParts(string folder, string target)
    {
        try
        {
            foreach (var part in Directory.EnumerateFiles(folder, Path.GetFileName(target) + ".*.part"))
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(part) > StaleAfter) File.Delete(part);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>The temporary files that downloads to a file write beside their targets until the whole body is in.</summary>
public static class DownloadParts
{
    /// <summary>
    /// Removes, in <paramref name="folder"/> and its subfolders, the part files of downloads that were killed
    /// mid-way: those not written to for <paramref name="notWrittenFor"/> (a download under way writes at least once
    /// per idle timeout of its request). Returns the bytes freed; files it cannot remove are left.
    /// </summary>
    public static long RemoveStale(string folder, TimeSpan notWrittenFor)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        long freed = 0;
        try
        {
            foreach (var part in Directory.EnumerateFiles(folder, "*.part", SearchOption.AllDirectories))
            {
                if (!DownloadFile.IsPartName(part)) continue;
                try
                {
                    var info = new FileInfo(part);
                    if (DateTime.UtcNow - info.LastWriteTimeUtc <= notWrittenFor) continue;
                    long size = info.Length;
                    info.Delete();
                    freed += size;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return freed;
    }
}

/// <summary>The download's file could not be written; the transfer ends in <see cref="WebResult.DataError"/>.</summary>
internal sealed class FileWriteException(string path, Exception inner)
    : Exception($"Cannot write '{path}': {inner.Message}", inner);
