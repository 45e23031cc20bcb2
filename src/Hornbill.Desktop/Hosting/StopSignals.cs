using System.Runtime.InteropServices;

namespace Hornbill.Desktop.Hosting;

/// <summary>
/// Ctrl+C in the terminal (SIGINT), a kill (SIGTERM) and a closed terminal (SIGHUP) end the program as closing its
/// window does: the frame under way finishes, then the host shuts down in order (services, camera, window). A second
/// signal while that takes its time ends the process at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile string? _received;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    /// <summary>The name of the first stop signal received ("SIGTERM"), or null while none came.</summary>
    public string? Received => _received;

    private void OnSignal(PosixSignalContext context)
    {
        if (_received is not null) return; // the second one takes the default way out
        context.Cancel = true;
        _received = context.Signal.ToString();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
