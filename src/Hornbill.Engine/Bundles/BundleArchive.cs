using System.IO.Compression;

namespace Hornbill.Engine.Bundles;

/// <summary>
/// The zip inside a bundle, read defensively: entry names must be plain relative paths, each name appears once,
/// the entry count and declared sizes are capped, and reading an entry never produces more bytes than it
/// declares. Entries are read one at a time under a lock (the zip reader is not thread-safe).
/// </summary>
internal sealed class BundleArchive : IDisposable
{
    private readonly Lock _gate = new();
    private readonly string _bundle;
    private readonly ZipArchive _zip;
    private readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.Ordinal);
    private bool _disposed;

    private BundleArchive(string bundle, ZipArchive zip)
    {
        _bundle = bundle;
        _zip = zip;
    }

    public IReadOnlyCollection<string> Names => _entries.Keys;

    public bool Contains(string name) => _entries.ContainsKey(name);

    /// <summary>The size an entry declares (reading it never gives more).</summary>
    public long LengthOf(string name) => _entries.TryGetValue(name, out var entry) ? entry.Length : 0;

    public static BundleArchive Open(byte[] data, string bundle, ContentLimits limits)
    {
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new BundleException(bundle, null, $"not a readable zip file ({e.Message})", e);
        }
        var archive = new BundleArchive(bundle, zip);
        try
        {
            archive.Index(limits);
            return archive;
        }
        catch
        {
            zip.Dispose();
            throw;
        }
    }

    private void Index(ContentLimits limits)
    {
        IReadOnlyCollection<ZipArchiveEntry> entries;
        try { entries = _zip.Entries; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new BundleException(_bundle, null, $"the zip directory is damaged ({e.Message})", e);
        }
        if (entries.Count > limits.MaxEntries)
            throw new BundleException(_bundle, null, $"it has {entries.Count} entries, more than the limit of {limits.MaxEntries}");
        long total = 0;
        foreach (var entry in entries)
        {
            string name = entry.FullName;
            if (name.EndsWith('/') && entry.Length == 0 && CheckName(name.TrimEnd('/')) is null) continue; // a folder
            if (CheckName(name) is { } problem) throw new BundleException(_bundle, Printable(name), problem);
            if (!_entries.TryAdd(name, entry)) throw new BundleException(_bundle, name, "the name appears twice");
            if (entry.Length < 0 || entry.Length > limits.MaxEntryBytes)
                throw new BundleException(_bundle, name, $"it declares {entry.Length} bytes, more than the limit of {limits.MaxEntryBytes}");
            total += entry.Length;
            if (total > limits.MaxTotalBytes)
                throw new BundleException(_bundle, null, $"its entries declare more than {limits.MaxTotalBytes} bytes together");
        }
    }

    /// <summary>Why an entry name is not a plain relative path, or null when it is one.</summary>
    public static string? CheckName(string name)
    {
        if (name.Length == 0) return "the entry name is empty";
        if (name.Length > 512) return "the entry name is longer than 512 characters";
        if (name.Contains('\\')) return "the entry name holds a backslash";
        if (name.Contains(':')) return "the entry name holds a drive or stream separator ':'";
        if (name[0] == '/') return "the entry name is an absolute path";
        foreach (char c in name) if (char.IsControl(c)) return "the entry name holds a control character";
        foreach (var segment in name.Split('/'))
            if (segment is "" or "." or "..") return "the entry name holds an empty, '.' or '..' segment";
        return null;
    }

    /// <summary>Reads a whole entry; at most the size it declares, and exactly that much.</summary>
    public byte[] Read(string name)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_entries.TryGetValue(name, out var entry)) throw new BundleException(_bundle, name, "there is no such entry");
            try
            {
                var bytes = new byte[entry.Length];
                using var stream = entry.Open();
                int read = 0;
                while (read < bytes.Length)
                {
                    int n = stream.Read(bytes, read, bytes.Length - read);
                    if (n == 0) throw new BundleException(_bundle, name, $"the entry ends after {read} of the {bytes.Length} bytes it declares");
                    read += n;
                }
                // the declared size is not trusted: one byte more means the data would inflate past it
                if (stream.ReadByte() != -1) throw new BundleException(_bundle, name, "the entry inflates to more bytes than it declares");
                // the zip reader stops at the declared size, so data that would inflate further shows up here
                if (Crc32.Compute(bytes) != entry.Crc32)
                    throw new BundleException(_bundle, name, "the entry's data does not match its checksum (it is damaged, or inflates past its declared size)");
                return bytes;
            }
            catch (BundleException) { throw; }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new BundleException(_bundle, name, $"the entry cannot be read ({e.Message})", e);
            }
        }
    }

    private static string Printable(string name) =>
        new(name.Take(120).Select(c => char.IsControl(c) ? '?' : c).ToArray());

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _zip.Dispose();
        }
    }
}
