/*
 * Opens a bundle from a file or from bytes already in memory, through the same steps. Work gets
 * the bytes, has ContentBundle.FromBytes check them and stores the bundle in _opened, which
 * Complete then hands over. Reading fills progress up to 0.9, and the checks make up the rest.
 */
namespace Hornbill.Engine.Bundles;

/// <summary>Opening a bundle file: reading it (most of <see cref="ContentOperation{T}.Progress"/>), then checking its zip directory and manifest.</summary>
public sealed class BundleOpenOperation : ContentOperation<ContentBundle>
{
    /// <summary>
    /// The most asked for in one read, and so the step between progress reports: a 1 MiB file read
    /// in full chunks reports 0.225, 0.45, 0.675 and 0.9.
    /// </summary>
    private const int Chunk = 256 * 1024;

    private readonly string _path;
    private readonly ContentLimits _limits;
    private readonly AssetLoaders _loaders;
    /// <summary>
    /// Null means the bytes come from the file at _path; otherwise _path is only the name used in
    /// messages.
    /// </summary>
    private readonly byte[]? _data;
    private ContentBundle? _opened;

    private BundleOpenOperation(string path, ContentLimits limits, AssetLoaders loaders, byte[]? data = null)
    {
        _path = path;
        _data = data;
        _limits = limits;
        _loaders = loaders;
    }

    /// <summary>The opened bundle once done; null while running or after an error.</summary>
    public ContentBundle? Bundle => ResultOrNull;

    internal static BundleOpenOperation StartFile(string path, ContentLimits limits, AssetLoaders loaders)
    {
        var op = new BundleOpenOperation(path, limits, loaders);
        op.Start();
        return op;
    }

    internal static ContentBundle RunFile(string path, ContentLimits limits, AssetLoaders loaders) =>
        new BundleOpenOperation(path, limits, loaders).RunNow();

    internal static ContentBundle RunBytes(byte[] data, string name, ContentLimits limits, AssetLoaders loaders) =>
        new BundleOpenOperation(name, limits, loaders, data).RunNow();

    protected override void Work()
    {
        var data = _data ?? ReadFile();
        // ReadFile has reached this value already unless the file is empty; bytes from memory jump
        // straight to it.
        ReportProgress(0.9f);
        _opened = ContentBundle.FromBytes(data, _path, _limits, _loaders);
    }

    private byte[] ReadFile()
    {
        try
        {
            // A buffer size of 1 turns off the stream's own buffering, which the large reads below
            // don't need.
            using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = file.Length;
            // Checked before the array is allocated, so an oversized file costs no memory.
            if (length > _limits.MaxBundleBytes)
                throw new BundleException(_path, null, $"the file is {length} bytes, more than the limit of {_limits.MaxBundleBytes}");
            var data = new byte[length];
            int read = 0;
            while (read < data.Length)
            {
                // A read may return fewer bytes than asked for, hence the loop; zero means the end
                // came before the length taken above.
                int n = file.Read(data, read, Math.Min(Chunk, data.Length - read));
                if (n == 0) throw new BundleException(_path, null, "the file became shorter while it was read");
                read += n;
                ReportProgress(0.9f * read / data.Length);
            }
            return data;
        }
        catch (FileNotFoundException e) { throw new BundleException(_path, null, "the file does not exist", e); }
        catch (DirectoryNotFoundException e) { throw new BundleException(_path, null, "the file does not exist", e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The two not-found exceptions are IOExceptions too, so their catches must stay ahead
            // of this one. A BundleException thrown above is neither type and leaves unchanged.
            throw new BundleException(_path, null, "the file cannot be read: " + e.Message, e);
        }
    }

    protected override ContentBundle Complete() => _opened!;

    protected override BundleException Describe(Exception e) =>
        new(_path, null, $"it could not be opened ({e.GetType().Name}: {e.Message})", e);
}
