using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Hornbill.Server.Content;

/// <summary>
/// The files of the content folder that may be served: regular files whose path, with every symbolic link along
/// it followed, stays inside the folder, and no part of whose path (asked or resolved) is hidden (starts with ".").
/// A link that leads out of the folder or into a hidden folder reads as missing. Folders are never listed.
/// </summary>
internal sealed class ContentFileProvider : IFileProvider
{
    private const int MaxLinks = 32;
    private readonly string _root;

    public ContentFileProvider(string folder)
    {
        _root = Resolve(Path.GetFullPath(folder)) ?? Path.GetFullPath(folder);
    }

    public IFileInfo GetFileInfo(string subpath)
    {
        string[] parts = subpath.Split(['/', '\\'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts.Any(IsHiddenOrParent)) return new NotFoundFileInfo(subpath);
        string? resolved = Resolve(Path.Combine(_root, Path.Combine(parts)));
        if (resolved is null || !IsInsideAndVisible(resolved)) return new NotFoundFileInfo(subpath);
        var file = new FileInfo(resolved);
        return file.Exists ? new PhysicalFileInfo(file) : new NotFoundFileInfo(subpath);
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    private static bool IsHiddenOrParent(string part) => part.StartsWith('.');

    private bool IsInsideAndVisible(string resolved)
    {
        string relative = Path.GetRelativePath(_root, resolved);
        if (relative == "." || Path.IsPathRooted(relative)) return false;
        return !relative.Split(Path.DirectorySeparatorChar).Any(IsHiddenOrParent);
    }

    /// <summary>The path with every symbolic link in it followed, or null for a broken or looping link.</summary>
    private static string? Resolve(string path, int depth = 0)
    {
        if (depth > MaxLinks) return null;
        string root = Path.GetPathRoot(path)!;
        string current = root;
        foreach (string part in path[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            string? target = new FileInfo(current).LinkTarget;
            if (target is null) continue;
            // a relative target is relative to the link's own folder, whose path is already resolved
            string? followed = Resolve(Path.GetFullPath(target, Path.GetDirectoryName(current)!), depth + 1);
            if (followed is null) return null;
            current = followed;
        }
        return current;
    }
}
