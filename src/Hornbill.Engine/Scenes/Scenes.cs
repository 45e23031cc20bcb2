using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Scenes;

/// <summary>A scene in the build list: its name, its build index and how to build its objects.</summary>
public sealed record SceneEntry(string Name, int BuildIndex, Action<World> Build);

/// <summary>
/// The scenes in build order. Opening one (by name, by build index, or reloading the current one) takes
/// effect at the end of the frame (step 14): every object is destroyed except those kept across loads,
/// then the new scene's objects are built and get their creation hooks; their first-start hooks run in the
/// next frame.
/// </summary>
public sealed class SceneRegistry
{
    private readonly World _world;
    private readonly List<SceneEntry> _entries = [];
    private SceneEntry? _pending;

    internal SceneRegistry(World world) => _world = world;

    public IReadOnlyList<SceneEntry> BuildOrder => _entries;

    /// <summary>The scene on show, or null before the first one opened.</summary>
    public SceneEntry? Current { get; private set; }

    public bool HasPendingSwitch => _pending is not null;

    /// <summary>How many scene switches have taken effect (a reload counts too).</summary>
    public long LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built, with its entry.</summary>
    public event Action<SceneEntry>? Loaded;

    /// <summary>Adds a scene at the end of the build order.</summary>
    public SceneEntry Add(string name, Action<World> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (Find(name) is not null) throw new ArgumentException($"Scene '{name}' is already in the build list", nameof(name));
        var entry = new SceneEntry(name, _entries.Count, build);
        _entries.Add(entry);
        return entry;
    }

    public SceneEntry? Find(string name) => _entries.Find(e => e.Name == name);

    /// <summary>Opens the scene named <paramref name="name"/> at the end of this frame.</summary>
    public void Load(string name) =>
        _pending = Find(name) ?? throw new ArgumentException($"Scene '{name}' is not in the build list; add it to the scene build order", nameof(name));

    /// <summary>Opens the scene at <paramref name="buildIndex"/> at the end of this frame.</summary>
    public void Load(int buildIndex) =>
        _pending = buildIndex >= 0 && buildIndex < _entries.Count
            ? _entries[buildIndex]
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build list has {_entries.Count} scenes");

    /// <summary>Opens the current scene again at the end of this frame.</summary>
    public void Reload() =>
        _pending = Current ?? throw new InvalidOperationException("No scene is open yet");

    /// <summary>Opens a scene immediately (used to open the first scene before the loop starts).</summary>
    public void LoadNow(string name)
    {
        Load(name);
        ApplyPendingSwitch();
    }

    /// <summary>Frame step 14.</summary>
    internal void ApplyPendingSwitch()
    {
        var next = _pending;
        if (next is null) return;
        _pending = null;
        _world.DestroySceneObjects();
        Current = next;
        LoadCount++;
        using (_world.BeginBuild())
        {
            try { next.Build(_world); }
            catch (Exception e) { _world.ReportException(e, null, $"building scene '{next.Name}'"); }
        }
        Loaded?.Invoke(next);
    }
}
