using System.Reflection;
using Hornbill.Engine.Assets;

namespace Hornbill.Engine.Bundles;

/// <summary>
/// The asset loaders by kind and by file extension. <see cref="Default"/> holds every public
/// <see cref="IAssetLoader"/> class of the engine's assembly; more come from <see cref="AddFrom"/> or
/// <see cref="Register"/>. Thread-safe: bundles look loaders up from worker threads.
/// </summary>
public sealed class AssetLoaders
{
    private static readonly Lazy<AssetLoaders> DefaultLoaders = new(() =>
    {
        var loaders = new AssetLoaders();
        loaders.AddFrom(typeof(AssetLoaders).Assembly);
        return loaders;
    });

    private readonly Lock _gate = new();
    private readonly Dictionary<string, IAssetLoader> _byKind = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IAssetLoader> _byExtension = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The loaders the engine uses unless told otherwise.</summary>
    public static AssetLoaders Default => DefaultLoaders.Value;

    /// <summary>Adds a loader; one of the same kind is replaced, and its extensions go to the new one.</summary>
    public T Register<T>(T loader) where T : IAssetLoader
    {
        ArgumentNullException.ThrowIfNull(loader);
        if (string.IsNullOrWhiteSpace(loader.Kind)) throw new ArgumentException($"{loader.GetType().Name} has no kind", nameof(loader));
        lock (_gate)
        {
            _byKind[loader.Kind] = loader;
            foreach (var ext in loader.Extensions)
            {
                if (!ext.StartsWith('.')) throw new ArgumentException($"{loader.GetType().Name}: extension '{ext}' must start with a dot", nameof(loader));
                _byExtension[ext] = loader;
            }
        }
        return loader;
    }

    /// <summary>Registers every public, concrete <see cref="IAssetLoader"/> class of <paramref name="assembly"/> that has a public parameterless constructor.</summary>
    public void AddFrom(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var types = assembly.GetExportedTypes()
            .Where(t => !t.IsAbstract && typeof(IAssetLoader).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        var kinds = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in types)
        {
            var loader = (IAssetLoader)Activator.CreateInstance(type)!;
            if (kinds.TryGetValue(loader.Kind, out var other))
                throw new InvalidOperationException($"{type.FullName} and {other.FullName} both load kind '{loader.Kind}'; give one another kind");
            kinds[loader.Kind] = type;
            Register(loader);
        }
    }

    public IAssetLoader? ForKind(string kind)
    {
        lock (_gate) return _byKind.GetValueOrDefault(kind);
    }

    public IAssetLoader? ForExtension(string extension)
    {
        lock (_gate) return _byExtension.GetValueOrDefault(extension);
    }

    /// <summary>The loader for a file: by <paramref name="kind"/> when given, else by extension, else raw bytes.</summary>
    public IAssetLoader? Find(string path, string? kind)
    {
        if (!string.IsNullOrEmpty(kind)) return ForKind(kind);
        return ForExtension(Path.GetExtension(path)) ?? ForKind(BytesLoader.KindName);
    }

    public IReadOnlyCollection<string> Kinds
    {
        get { lock (_gate) return _byKind.Keys.ToArray(); }
    }

    /// <summary>Decodes and finishes one file at once, on the calling (main) thread. Bad data throws <see cref="InvalidDataException"/>.</summary>
    public Asset Load(string path, ReadOnlyMemory<byte> bytes, string? kind = null, ContentLimits? limits = null)
    {
        var loader = Find(path, kind) ?? throw new InvalidDataException($"'{path}': no loader for kind '{kind}'");
        return Decode(loader, new AssetInput(path, bytes, limits)).Finish();
    }

    /// <summary>Runs a loader, turning whatever it throws into <see cref="InvalidDataException"/> naming the file.</summary>
    internal static DecodedAsset Decode(IAssetLoader loader, AssetInput input)
    {
        try
        {
            return loader.Decode(input);
        }
        catch (InvalidDataException) { throw; }
        catch (OperationCanceledException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{input.Path}' could not be loaded as {loader.Kind}: {e.GetType().Name}: {e.Message}", e);
        }
    }
}
