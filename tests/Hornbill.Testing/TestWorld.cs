using Hornbill.Engine.Core;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Platform;
using Hornbill.Engine.Runtime;

namespace Hornbill.Testing;

/// <summary>
/// A headless world on a virtual clock with its own temporary folders and a captured log.
/// Each test makes its own and disposes it; nothing is shared between tests.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly string _root;

    public TestWorld(RuntimePlatform platform = RuntimePlatform.Desktop, string? root = null)
    {
        _root = root ?? Path.Combine(Path.GetTempPath(), "hornbill-test-" + Guid.NewGuid().ToString("N"));
        OwnsRoot = root is null;
        World = new World(new WorldOptions
        {
            Paths = AppPaths.UnderRoot(_root),
            Platform = platform,
            LogSinks = [Capture],
        });
    }

    public World World { get; }
    public CaptureLogSink Capture { get; } = new();
    public string Root => _root;
    private bool OwnsRoot { get; }

    /// <summary>Texts of the captured log lines, optionally of one level.</summary>
    public IReadOnlyList<string> LogLines(LogLevel? level = null) => Capture.Lines(level);

    /// <summary>A new root object (or a child of <paramref name="parent"/>).</summary>
    public SceneObject Create(string name = "Object", SceneObject? parent = null) =>
        new(World, name, parent?.Transform);

    /// <summary>A new object carrying one component of type <typeparamref name="T"/>.</summary>
    public T Add<T>(string name = "Object", SceneObject? parent = null) where T : Component, new() =>
        Create(name, parent).AddComponent<T>();

    public void Step(float seconds = FrameSeconds) => World.Step(seconds);

    public void Steps(int frames, float seconds = FrameSeconds) => World.StepFrames(frames, seconds);

    public void Advance(float seconds, float frameSeconds = FrameSeconds) => World.Advance(seconds, frameSeconds);

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600, float seconds = FrameSeconds, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            World.Step(seconds);
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"Condition not met after {maxFrames} frames{(what is null ? "" : ": " + what)}");
    }

    /// <summary>Steps frames (sleeping a little in real time) until background work finishes.</summary>
    public void StepUntilReal(Func<bool> condition, TimeSpan? timeout = null, float seconds = FrameSeconds, string? what = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(20));
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException($"Timed out{(what is null ? "" : ": " + what)}");
            World.Step(seconds);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        if (!OwnsRoot) return;
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
