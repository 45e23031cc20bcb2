using Hornbill.Engine.Logging;
using Hornbill.Engine.Platform;

namespace Hornbill.Engine.Runtime;

/// <summary>How a <see cref="World"/> is set up: its folders, the platform it reports, and its log sinks.</summary>
public sealed class WorldOptions
{
    /// <summary>The app's folders; by default a fresh folder under the system's temporary folder.</summary>
    public AppPaths? Paths { get; init; }

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;

    /// <summary>Log sinks; none means the console.</summary>
    public ILogSink[]? LogSinks { get; init; }
}
