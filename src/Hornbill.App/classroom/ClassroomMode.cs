using Hornbill.Engine.Runtime;
using Hornbill.Tracking.Session;

namespace Hornbill.App.Classroom;

/// <summary>
/// Whether the app runs for a room: a document camera on the teacher's desk, the picture on a projector, a presenter
/// remote in the teacher's hand. The choice is stored in the stored settings under <see cref="StoredKey"/> (the
/// settings screen writes it); a program setting given at start overrides it for that run. Turning it on or off takes
/// effect at once: <see cref="Changed"/> lets the program go full screen or back to its window, the UI keeps its text
/// at least <see cref="TextShare"/> of the screen high, and the <see cref="PresenterRemote"/> takes its keys. Every page
/// of a spread under the camera shows its content, also beside a locked one (<see cref="AR.ObjectManagerVDO"/>).
/// Reached through <see cref="Of"/>.
/// </summary>
public sealed class ClassroomMode
{
    /// <summary>Stored setting: 1 while classroom mode is chosen, 0 (or absent) otherwise.</summary>
    public const string StoredKey = "Classroom";
    /// <summary>The smallest text in classroom mode, as a share of the screen's height: readable from a room's back rows.</summary>
    public const float TextShare = 0.03f;

    private readonly World _world;

    private ClassroomMode(World world) => _world = world;

    /// <summary>The world's classroom mode (off until <see cref="Start"/> or <see cref="Set"/> turns it on).</summary>
    public static ClassroomMode Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddService(w => new ClassroomMode(w));
    }

    public bool IsOn { get; private set; }

    /// <summary>Raised with the new state after it changed.</summary>
    public event Action<bool>? Changed;

    /// <summary>Whether the stored settings choose classroom mode.</summary>
    public bool IsStoredOn => _world.Settings.GetInt(StoredKey) == 1;

    /// <summary>
    /// At start-up: classroom mode as <paramref name="setting"/> says (the program's setting for this run), else as
    /// stored; installs the presenter remote.
    /// </summary>
    public void Start(bool? setting)
    {
        PresenterRemote.Install(_world);
        Apply(setting ?? IsStoredOn);
    }

    /// <summary>The settings screen's choice: stored for the next start and taken up at once.</summary>
    public void Set(bool on)
    {
        _world.Settings.SetInt(StoredKey, on ? 1 : 0);
        PresenterRemote.Install(_world);
        Apply(on);
    }

    private void Apply(bool on)
    {
        bool changed = on != IsOn;
        IsOn = on;
        _world.UI.MinimumTextShare = on ? TextShare : 0f;
        // Page Up and Page Down step the content for the remote, so the virtual desk leaves them alone
        _world.GetOrAddService(_ => new DeskKeyOptions()).PageKeysZoom = !on;
        if (changed) Changed?.Invoke(on);
    }
}
